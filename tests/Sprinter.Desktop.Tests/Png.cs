/*
 * Decodes a PNG file into one int per pixel, so that tests can compare colours. Read walks the
 * chunks, gathers the compressed data, inflates it in one go, then undoes each row's filter from
 * top to bottom, since a row may depend on the one above it. Files of other formats are refused
 * with an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sprinter.Desktop.Tests;

/// <summary>Just enough of a PNG reader to look at the program's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int width, height;
    /// <summary>Pixels as 0xRRGGBB, row by row from the top.</summary>
    public int[] pixels = Array.Empty<int>();

    /// <summary>
    /// Expects x below width and y below height. With a width of 10, At(3, 2) reads index 23.
    /// </summary>
    public int At(int x, int y) => pixels[y * width + x];

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P' || data[2] != (byte)'N' || data[3] != (byte)'G')
            throw new InvalidDataException($"{path} is not a PNG");
        var png = new Png();
        int colorType = 0, bitDepth = 0, interlace = 0;
        // The image may be split over several IDAT chunks that form a single zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                png.width = BinaryPrimitives.ReadInt32BigEndian(body);
                png.height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body.
            pos += 12 + length;
        }
        // A file without IHDR ends up here too, as its depth stays 0.
        if (bitDepth != 8 || (colorType != 2 && colorType != 6) || interlace != 0)
            throw new InvalidDataException($"unsupported PNG: depth {bitDepth}, colour type {colorType}, interlace {interlace}");
        int bpp = colorType == 6 ? 4 : 3;
        int stride = png.width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row has a filter byte in front: 10 RGB pixels take 31 bytes.
        var raw = new byte[(stride + 1) * png.height];
        int read = 0;
        // A single Read may return fewer bytes than asked for.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG data ends early");
            read += n;
        }
        // Starts as zeros, which is what the filters assume above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        png.pixels = new int[png.width * png.height];
        for (int y = 0; y < png.height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above left, counted in bytes of the same channel; left of the
                // first pixel counts as 0. The sum wraps at 256, so 250 + 10 gives 4.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < png.width; x++)
                png.pixels[y * png.width + x] = cur[x * bpp] << 16 | cur[x * bpp + 1] << 8 | cur[x * bpp + 2];
            (prev, cur) = (cur, prev);
        }
        return png;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the target
    /// is 18, so 20 is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
