using System.Buffers.Binary;

namespace Spider.Platform;

/// <summary>
/// Reads just the sizes of images (PNG header) and the lengths of sounds (WAV header), for running without
/// a GPU or a sound device.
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

    /// <summary>Seconds of audio in a PCM WAV file; 0 when it cannot be read.</summary>
    public static float WavLength(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            int pos = 12, byteRate = 0;
            while (pos + 8 <= bytes.Length)
            {
                var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
                var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
                if (id == "fmt ") byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 16));
                if (id == "data") return byteRate == 0 ? 0 : (float)size / byteRate;
                pos += 8 + size + (size & 1);
            }
        }
        catch (IOException) { }
        return 0;
    }
}
