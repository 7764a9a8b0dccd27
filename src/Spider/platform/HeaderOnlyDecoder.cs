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

    public (float length, object? native) LoadSound(string file) => (WavLength(file), null);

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
}
