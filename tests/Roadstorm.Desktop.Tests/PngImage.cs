/*
 * Decodes a PNG file into packed colours so that tests can compare pixels and colour statistics.
 * Read is the way in, as the constructor is private: it walks the chunks, joins the IDAT bodies,
 * inflates them as one zlib stream and undoes each row's filter with the help of the row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Roadstorm.Desktop.Tests;

/// <summary>A small PNG reader for 8-bit RGB and RGBA images (what raylib writes), to look at screenshots.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>0xRRGGBB per pixel, row by row.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// Counted afresh on each read, over the whole picture.
    /// </summary>
    public int DistinctColours => Pixels.Distinct().Count();

    /// <summary>The share of pixels that have the most common colour.</summary>
    public double LargestFlatShare => Pixels.GroupBy(p => p).Max(g => g.Count()) / (double)Pixels.Length;

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colourType = body[9];
                interlace = body[12];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 bytes are the length, type and checksum fields, four each; the checksum is
            // passed over. An IHDR at 8 with 13 bytes of body leads to 33.
            pos += 12 + length;
        }
        // A file without an IHDR is turned away here too, since its bit depth is still 0.
        if (bitDepth != 8 || interlace != 0 || (colourType != 2 && colourType != 6))
            throw new InvalidDataException($"unsupported PNG: depth {bitDepth}, colour type {colourType}, interlace {interlace}");
        var channels = colourType == 6 ? 4 : 3;
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        // The first row has no row above it, and its filters count that row as zeros, which a new
        // array already holds.
        var previous = new byte[stride];
        var current = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            // One filter byte precedes each row: at 4 RGB pixels the stride is 12, so row 2 starts
            // at 26.
            var row = y * (stride + 1);
            var filter = bytes[row];
            for (var i = 0; i < stride; i++)
            {
                var x = bytes[row + 1 + i];
                // The neighbours are the same channel one pixel to the left, above, and above
                // left, so the step back is a whole pixel, not a byte. Alpha must be decoded as
                // well, although it is dropped from the result.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // The casts keep the low byte, as PNG filters add modulo 256: 250 + 10 gives 4.
                current[i] = filter switch
                {
                    0 => x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + (a + b) / 2),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
            }
            for (var px = 0; px < width; px++)
            {
                var o = px * channels;
                pixels[y * width + px] = (uint)(current[o] << 16 | current[o + 1] << 8 | current[o + 2]);
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, an order the decoder
    /// must keep. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
