/*
 * Packs finished PNG files, byte for byte, into one Windows or macOS icon built in memory. Both
 * methods take each picture's size from its PNG header through PngFile.Size and throw
 * ArgumentException for a picture the format has no room for. Ico puts a directory with absolute
 * offsets before the pictures, in little-endian; Icns chains blocks that each carry their type and
 * length, in big-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Roadstorm.IconMaker;

/// <summary>Icon files that hold PNGs as they are: .ico (Windows Vista and later) and .icns (macOS).</summary>
public static class IconContainers
{
    public static byte[] Ico(IReadOnlyList<byte[]> pngs)
    {
        const int HeaderSize = 6, EntrySize = 16;
        using var output = new MemoryStream();
        var writer = new BinaryWriter(output);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)pngs.Count);
        // The first picture starts right after the directory: three PNGs give 6 + 3 * 16 = 54. If
        // the first is 1000 bytes long, the second starts at 1054, so the pictures must be written
        // below in the same order as their entries.
        var offset = HeaderSize + EntrySize * pngs.Count;
        foreach (var png in pngs)
        {
            var (width, height) = PngFile.Size(png);
            if (width > 256 || height > 256) throw new ArgumentException($"a {width}x{height} picture is larger than a Windows icon holds (256x256)");
            // The field is one byte, so 256 does not fit and is stored as 0.
            writer.Write((byte)(width == 256 ? 0 : width));
            writer.Write((byte)(height == 256 ? 0 : height));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var png in pngs) writer.Write(png);
        writer.Flush();
        return output.ToArray();
    }

    // The PNG-holding icon types of .icns, by the picture's side.
    private static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    public static byte[] Icns(IReadOnlyList<byte[]> pngs)
    {
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var png in pngs)
        {
            var (width, height) = PngFile.Size(png);
            // A 24 or 48 pixel picture is fine in a Windows icon but throws here.
            if (width != height || !IcnsTypes.TryGetValue(width, out var type))
                throw new ArgumentException($"a {width}x{height} picture has no place in a macOS icon (square, 16 to 1024, powers of two)");
            body.Write(Encoding.ASCII.GetBytes(type));
            // The length counts its own four bytes and the four of the type: a 1000-byte PNG is
            // written as 1008.
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }
        using var output = new MemoryStream();
        output.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, (int)body.Length + 8);
        output.Write(length);
        body.WriteTo(output);
        return output.ToArray();
    }
}
