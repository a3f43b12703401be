/*
 * Checks that the repository's icon PNGs still match what the drawing code produces, and that the
 * .ico and .icns packers lay those PNGs out correctly. Expected pictures come either from the kept
 * files or straight from IconArt, and PNG bytes are turned back into pixels by a small decoder
 * here rather than by the code under test. That decoder asserts as it reads, so a bad checksum or
 * row filter fails whichever test called it. The container tests walk the packed bytes by hand and
 * compare each embedded picture with its source PNG.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;

namespace Roadstorm.IconMaker.Tests;

/// <summary>The icon PNGs kept in the repository, and the .ico and .icns packed from them for the packages.</summary>
public class IconFilesTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so callers must pass nothing. Two folders up
    /// from it is the repository root; moving this file to another depth breaks the lookup.
    /// </summary>
    private static string IconsFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "packaging", "icons"));

    private static byte[] Kept(int size) => File.ReadAllBytes(Path.Combine(IconsFolder(), $"roadstorm-{size}.png"));

    [Fact]
    public void The_kept_pngs_are_what_the_drawing_gives_today()
    {
        // An edit to the art that was not drawn out again would ship the old icon. Pixels, not bytes:
        // another zlib may pack the same picture differently.
        foreach (var size in Program.Sizes)
        {
            var kept = Kept(size);
            // Checked before decoding, because Decode sizes its buffers from the expected side and
            // not from the PNG header.
            Assert.Equal((size, size), PngFile.Size(kept));
            Assert.True(Decode(kept, size).AsSpan().SequenceEqual(IconArt.Draw(size)),
                $"packaging/icons/roadstorm-{size}.png is not what IconMaker draws: run `dotnet run --project packaging/IconMaker -- draw packaging/icons`");
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(512)]
    public void A_drawn_png_decodes_to_the_pixels_it_was_given_with_every_checksum_right(int size)
    {
        var rgba = IconArt.Draw(size);
        var png = PngFile.Encode(rgba, size, size);
        Assert.Equal((size, size), PngFile.Size(png));
        Assert.Equal(rgba, Decode(png, size));
        // A rounded square on a clear background: corners see-through, the middle opaque.
        Assert.Equal(0, rgba[3]);
        // Four bytes a pixel with alpha last: at size 16 the middle is pixel 8 * 16 + 8 = 136, so
        // its alpha is byte 547.
        Assert.Equal(255, rgba[((size / 2) * size + size / 2) * 4 + 3]);
    }

    [Fact]
    public void An_ico_lists_each_png_at_its_place_with_256_written_as_zero()
    {
        int[] sizes = [16, 32, 256];
        var pngs = sizes.Select(Kept).ToList();
        var ico = IconContainers.Ico(pngs);

        Assert.Equal([0, 0, 1, 0], ico[..4]); // reserved, then type 1: an icon
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Picture data starts right after the 6-byte header and the 16-byte entries, at byte 54
        // for three pictures.
        var end = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // Each side is stored in one byte, which cannot hold 256.
            var side = sizes[i] == 256 ? 0 : sizes[i];
            Assert.Equal((side, side), (entry[0], entry[1]));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // packed one after another, none overlapping
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(pngs[i]));
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void An_icns_holds_each_png_under_the_type_of_its_size_and_every_length_adds_up()
    {
        int[] sizes = [16, 32, 64, 128, 256, 512];
        var pngs = sizes.Select(Kept).ToList();
        var icns = IconContainers.Icns(pngs);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, byte[])>();
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // The length counts the chunk's own 8-byte header, so 9 means at least one byte of
            // data. The bounds also keep the loop moving forward and the slice below inside the
            // file.
            Assert.InRange(length, 9, icns.Length - at);
            found.Add((Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]));
            at += length;
        }
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09"], found.Select(f => f.Item1));
        for (var i = 0; i < sizes.Length; i++) Assert.Equal(pngs[i], found[i].Item2);
    }

    [Fact]
    public void Pictures_a_container_cannot_hold_are_refused_not_packed_wrong()
    {
        // Assert.Throws wants exactly ArgumentException, so a missing kept file or a derived
        // exception fails the test too.
        Assert.Throws<ArgumentException>(() => IconContainers.Ico([Kept(512)]));
        Assert.Throws<ArgumentException>(() => IconContainers.Icns([Kept(24)]));
        Assert.Throws<ArgumentException>(() => IconContainers.Icns([PngFile.Encode(new byte[32 * 16 * 4], 32, 16)]));
        Assert.Throws<ArgumentException>(() => IconContainers.Ico([Encoding.ASCII.GetBytes("GIF89a, not a PNG at all")]));
    }

    /// <summary>The RGBA pixels of a PNG as <see cref="PngFile"/> writes them (no filter on any row), checking each chunk's CRC.</summary>
    private static byte[] Decode(byte[] png, int size)
    {
        using var idat = new MemoryStream();
        // Starts past the 8-byte signature. A chunk is length, type, data and CRC, 12 bytes
        // besides its data; the CRC covers type and data but not the length.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), Crc32(typeAndData));
            // The compressed stream may be split over several IDAT chunks, so they are joined
            // before inflating.
            if (Encoding.ASCII.GetString(typeAndData[..4]) == "IDAT") idat.Write(typeAndData[4..]);
            at += 12 + length;
        }
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row has a filter byte before its pixels: at size 16, 16 rows of 65 bytes make 1040.
        var raw = new byte[size * (1 + size * 4)];
        zlib.ReadExactly(raw);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            // Filter 0 means the row is stored as it is; any other would have to be undone before
            // copying.
            Assert.Equal(0, raw[y * (1 + size * 4)]);
            Array.Copy(raw, y * (1 + size * 4) + 1, pixels, y * size * 4, size * 4);
        }
        return pixels;
    }

    // Bit by bit, as the PNG standard gives it (the writer uses a table).
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
