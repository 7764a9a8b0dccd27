using System.Buffers.Binary;

namespace Spider.Platform;

/// <summary>
/// Reads just the sizes of images (PNG header) and the lengths of sounds (WAV header), for running without
/// a GPU or a sound device; and checks that those files are whole before anything decodes them.
/// </summary>
public sealed class HeaderOnlyDecoder : IAssetDecoder
{
    public DecodedImage DecodeImage(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(file);
        if (f.Read(head) < 24) return new DecodedImage(0, 0, null);
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return new DecodedImage(w, h, null);
    }

    public object? Upload(DecodedImage image) => null;

    public (float length, object? native) LoadSound(string file) =>
        (file.EndsWith(".qoa", StringComparison.Ordinal) ? QoaLength(file) : WavLength(file), null);

    /// <summary>Seconds of a QOA file, from its header: the samples of one channel over the first frame's rate; 0 if damaged.</summary>
    public static float QoaLength(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[16];
            using var f = File.OpenRead(file);
            return f.Read(head) < 16 ? 0 : ReadQoa(head).length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Length of a QOA file from its first 16 bytes, or what is wrong with them.</summary>
    public static (float length, string? problem) ReadQoa(ReadOnlySpan<byte> head)
    {
        if (head.Length < 16 || !head[..4].SequenceEqual("qoaf"u8)) return (0, "not a QOA sound");
        var samples = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
        var channels = head[8];
        var rate = (head[9] << 16) | (head[10] << 8) | head[11];
        if (samples == 0 || channels is 0 or > 8 || rate is < 1000 or > 192000) return (0, "damaged (its header makes no sense)");
        return ((float)samples / rate, null);
    }

    /// <summary>Seconds of audio in a PCM WAV file; 0 when it cannot be read or is damaged.</summary>
    public static float WavLength(string file)
    {
        try
        {
            return ReadWav(File.ReadAllBytes(file)).length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Walks the chunks of a WAV file: its length in seconds, or what is wrong with it. Every chunk size is
    /// checked against the bytes that are there, so a damaged size can neither loop nor read outside.
    /// </summary>
    public static (float length, string? problem) ReadWav(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return (0, "not a WAV file");
        int pos = 12, byteRate = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            if (size > (uint)(bytes.Length - pos - 8)) return (0, "cut short or damaged (a chunk runs past the end of the file)");
            var body = bytes.Slice(pos + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return (0, "damaged (its format chunk is too short)");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0) return (0, "damaged (no usable format before the samples)");
                if (format is not (1 or 3 or 0xFFFE)) return (0, $"not a PCM sound (sample format {format})");
                return ((float)size / byteRate, null);
            }
            // Chunks are padded to an even size; the pad byte may be missing at the very end.
            pos += 8 + (int)size + (int)(size & 1);
        }
        return (0, "damaged (no samples in it)");
    }

    private static readonly uint[] Crc = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// What is wrong with a PNG file, or null when it is whole: the signature, a header first, every chunk
    /// inside the file with its checksum right, image data, and the end marker.
    /// </summary>
    public static string? PngProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8 || !bytes[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            return "not a PNG image";
        var pos = 8;
        var chunks = 0;
        var sawData = false;
        while (true)
        {
            if (pos + 12 > bytes.Length) return "cut short";
            var size = BinaryPrimitives.ReadUInt32BigEndian(bytes[pos..]);
            if (size > (uint)(bytes.Length - pos - 12)) return "cut short";
            var typeAndData = bytes.Slice(pos + 4, 4 + (int)size);
            if (Crc32(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(bytes[(pos + 8 + (int)size)..]))
                return "damaged (a checksum does not match)";
            var type = typeAndData[..4];
            if (chunks++ == 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || size != 13) return "damaged (no image header)";
                var w = BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]);
                var h = BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..]);
                if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return $"damaged (a size of {w} x {h} pixels)";
            }
            if (type.SequenceEqual("IDAT"u8)) sawData = true;
            if (type.SequenceEqual("IEND"u8)) return sawData ? null : "damaged (no image data)";
            pos += 12 + (int)size;
        }
    }

    /// <summary>
    /// What is wrong with a TrueType font file, or null when it is whole: its table directory inside the file, the
    /// tables a renderer reads present, and every table's checksum right. The font library that draws the text trusts
    /// the file's offsets, so a damaged font must be found here, before it is handed over.
    /// </summary>
    public static string? FontProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return "cut short";
        var version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (tables == 0 || 12 + 16 * tables > bytes.Length) return "cut short";
        var seen = new HashSet<string>();
        for (var t = 0; t < tables; t++)
        {
            var entry = bytes.Slice(12 + 16 * t, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var sum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset > (uint)bytes.Length || length > (uint)bytes.Length - offset) return "cut short";
            var data = bytes.Slice((int)offset, (int)length);
            // The head table's own checksum is taken with its whole-file adjustment counted as zero.
            if (TableSum(data, tag == "head" ? 8 : -1) != sum) return $"damaged (the checksum of its {Log.Quote(tag.Trim())} table does not match)";
            seen.Add(tag);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" })
            if (!seen.Contains(needed)) return $"damaged (no {needed} table)";
        return null;
    }

    private static uint TableSum(ReadOnlySpan<byte> data, int skipAt)
    {
        uint sum = 0;
        for (var i = 0; i < data.Length; i += 4)
        {
            if (i == skipAt) continue;
            uint word = 0;
            for (var j = 0; j < 4; j++) word = (word << 8) | (i + j < data.Length ? data[i + j] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
