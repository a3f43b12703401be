using System.Buffers.Binary;

namespace Roadstorm.Hosting.Ghosts;

/// <summary>
/// A ghost on disk, little-endian: the tag "RSGHOST1", the level, the car and the frame count as
/// 32-bit integers, three 32-bit floats per frame, then an FNV-1a hash of everything before it. It
/// is written to a fresh temporary file and moved into place, so a crash mid-write leaves the old ghost.
/// </summary>
public static class GhostFile
{
    private static readonly byte[] Tag = "RSGHOST1"u8.ToArray();
    private const int HeaderSize = 8 + 4 * 3;

    /// <summary>An hour of frames: anything longer is not a real run.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    public static byte[] ToBytes(GhostRun run)
    {
        // Two frames take 20 + 2 * 12 + 4 = 48 bytes.
        var data = new byte[HeaderSize + run.Frames * 12 + 4];
        Tag.CopyTo(data, 0);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), run.Level);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(12), run.Car);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), run.Frames);
        var at = HeaderSize;
        foreach (var p in run.Positions)
        {
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(at), p.X);
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(at + 4), p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(at + 8), p.Z);
            at += 12;
        }
        // By now at is just past the last position, so the hash covers tag, header and positions
        // and fills the last four bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at), Hash(data.AsSpan(0, at)));
        return data;
    }

    public static GhostRun FromBytes(ReadOnlySpan<byte> data)
    {
        // The shortest ghost has one frame, 36 bytes; testing the length first keeps the header
        // reads in range.
        if (data.Length < HeaderSize + 12 + 4 || !data[..8].SequenceEqual(Tag)) throw new GhostFormatException("not a ghost file");
        var level = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        var car = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
        var frames = BinaryPrimitives.ReadInt32LittleEndian(data[16..]);
        // The range test runs before the multiplication, so a damaged count cannot overflow it: at
        // most 216000 * 12 = 2592000.
        if (frames <= 0 || frames > MaxFrames || data.Length != HeaderSize + frames * 12 + 4)
            throw new GhostFormatException("the ghost is cut short or too long");
        var end = HeaderSize + frames * 12;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[end..]) != Hash(data[..end])) throw new GhostFormatException("the ghost is damaged");
        var positions = new Vector3[frames];
        for (var i = 0; i < frames; i++)
        {
            var at = data[(HeaderSize + i * 12)..];
            positions[i] = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(at),
                BinaryPrimitives.ReadSingleLittleEndian(at[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(at[8..]));
            // A matching hash only shows the bytes are as written, and NaN or infinity can be
            // written too.
            if (!float.IsFinite(positions[i].X) || !float.IsFinite(positions[i].Y) || !float.IsFinite(positions[i].Z))
                throw new GhostFormatException("the ghost holds a position that is not a number");
        }
        return new GhostRun(level, car, positions);
    }

    /// <summary>The largest file a ghost of <see cref="MaxFrames"/> frames makes; a larger one is not read.</summary>
    public const long MaxFileBytes = HeaderSize + MaxFrames * 12L + 4;

    public static void Write(string path, GhostRun run) => AtomicFile.ReplaceBytes(path, ToBytes(run));

    /// <summary>Reads a ghost; a FIFO, a device or a file too large for a ghost is an <see cref="IOException"/> before anything is read.</summary>
    public static GhostRun Read(string path) => FromBytes(RegularFile.ReadAllBytes(path, MaxFileBytes));

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        var h = 2166136261u;
        // The product must wrap at 32 bits, and the XOR comes before the multiplication; changing
        // either makes existing ghosts read as damaged.
        foreach (var b in bytes) h = (h ^ b) * 16777619u;
        return h;
    }
}
