/*
 * Turns an X11 window dump into pixel colours that a test can compare. The constructor decodes the
 * header once and rejects layouts it cannot read, so the indexer only has to locate and unpack a
 * pixel, and Mean averages through the indexer.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Spider.Tests;

/// <summary>Reads the screen dumps of `xwd -root` (Z-pixmap, true colour), enough to check pixels of a real window.</summary>
public sealed class Xwd
{
    private readonly byte[] _data;
    private readonly int _offset, _bytesPerLine, _bytesPerPixel;
    private readonly bool _msbFirst;
    private readonly uint _red, _green, _blue;

    private Xwd(byte[] data)
    {
        _data = data;
        // Header word i, big-endian whatever the pixels' own byte order: F(4) reads bytes 16 to
        // 19.
        uint F(int i) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4 * i));
        var headerSize = (int)F(0);
        if (F(1) != 7 || F(2) != 2) throw new InvalidDataException("not a version-7 Z-pixmap screen dump");
        width = (int)F(4);
        height = (int)F(5);
        _msbFirst = F(7) != 0;
        _bytesPerPixel = (int)F(11) / 8;
        _bytesPerLine = (int)F(12);
        (_red, _green, _blue) = (F(14), F(15), F(16));
        // Pixels follow the header and a colour map of 12 bytes an entry: a 100-byte header with
        // 256 entries puts them at 3172.
        _offset = headerSize + (int)F(19) * 12;
        if (_bytesPerPixel is not (3 or 4) || _offset + _bytesPerLine * height > data.Length) throw new InvalidDataException("unexpected pixel layout");
    }

    public int width { get; }
    public int height { get; }

    public static Xwd Read(string file) => new(File.ReadAllBytes(file));

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            // Rows are stepped by the stored line length, which may include padding beyond the
            // last pixel.
            var at = _offset + y * _bytesPerLine + x * _bytesPerPixel;
            uint v = 0;
            // Bytes 11 22 33 become 0x112233 with the high byte first, otherwise 0x332211.
            for (var i = 0; i < _bytesPerPixel; i++)
                v = _msbFirst ? (v << 8) | _data[at + i] : v | ((uint)_data[at + i] << (8 * i));
            return (Channel(v, _red), Channel(v, _green), Channel(v, _blue));
        }
    }

    /// <summary>
    /// With mask 0xFF00, 0x123456 gives 0x3400, shifted down by 8 to 0x34.
    /// </summary>
    private static int Channel(uint v, uint mask) => mask == 0 ? 0 : (int)((v & mask) >> BitOperations.TrailingZeroCount(mask));

    /// <summary>Mean of the three channels over a rectangle.</summary>
    public (float r, float g, float b) Mean(int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        // x1 and y1 are excluded, and the rectangle is clipped to the image.
        for (var y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                var p = this[x, y];
                (r, g, b, n) = (r + p.r, g + p.g, b + p.b, n + 1);
            }
        // An empty or wholly outside rectangle gives zeros instead of dividing by zero.
        return n == 0 ? (0, 0, 0) : ((float)r / n, (float)g / n, (float)b / n);
    }
}
