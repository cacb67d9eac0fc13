/*
 * Decodes a PNG file into one integer per pixel. Read walks the chunks, takes the size and format
 * from IHDR and joins the IDAT data, then inflates it into filtered rows. Unfilter undoes the row
 * filters from top to bottom, since a row may depend on the one above, and packs the colours.
 * Unsupported formats and unknown filters throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pellamor.Tests.Support;

/// <summary>
/// Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced. Pixels come out as
/// 0xRRGGBB, alpha dropped.
/// </summary>
public sealed class PngPixels
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly int[] pixels;

    private PngPixels(int width, int height, int[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Pixels are stored row by row from the top left: with a width of 10, x = 3, y = 2 is index
    /// 23.
    /// </summary>
    public int this[int x, int y] => pixels[y * Width + x];

    public IEnumerable<int> All => pixels;

    public static PngPixels Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        var packed = new MemoryStream();
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var (depth, colour, interlace) = (data[8], data[9], data[12]);
                // Colour type 2 is RGB and 6 is RGBA; 0 marks the rest as unsupported for the
                // check below.
                channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read here (depth {depth}, colour type {colour})");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream that may be split anywhere, so
                // they are joined before inflating.
                packed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // A chunk has 4 bytes each of length, type and checksum around its data: IHDR at 8
            // with 13 data bytes puts the next chunk at 33. The checksum is skipped, not verified.
            at += 12 + length;
        }
        packed.Position = 0;
        var stride = width * channels;
        // Each row is preceded by one filter byte: 3 RGB pixels take 9 + 1 = 10 bytes.
        var raw = new byte[(stride + 1) * height];
        using (var inflate = new ZLibStream(packed, CompressionMode.Decompress)) inflate.ReadExactly(raw);
        return new PngPixels(width, height, Unfilter(raw, width, height, channels));
    }

    private static int[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // Starts as zeros, which is what PNG prescribes for the row above the first.
        var previous = new byte[stride];
        var current = new byte[stride];
        var pixels = new int[width * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left means the same channel of the previous pixel, already unfiltered in this
                // pass, so bytes must be handled in ascending order.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256 as PNG requires: 200 + 100 gives 44.
                current[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => (byte)up,
                    3 => (byte)((left + up) / 2),
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                pixels[y * width + x] = (current[p] << 16) | (current[p + 1] << 8) | current[p + 2];
            }
            (previous, current) = (current, previous);
        }
        return pixels;
    }

    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c wins.
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
