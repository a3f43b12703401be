using System.Buffers.Binary;

namespace Roadstorm.Engine;

/// <summary>
/// The 32-byte header of a SQLite write-ahead log: SQLite applies a WAL only when this header is
/// sound (magic, version, checksum), and every frame it applies carries the header's two salts.
/// </summary>
public readonly record struct WalHeader(uint PageSize, uint CheckpointSequence, uint Salt1, uint Salt2)
{
    public const int Size = 32;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const uint Version = 3007000;

    /// <summary>The header of the WAL at <paramref name="path"/>, or null when it is absent or SQLite would ignore it.</summary>
    public static WalHeader? Read(string path)
    {
        Span<byte> bytes = stackalloc byte[Size];
        try
        {
            // Never waits on a FIFO put where the WAL goes; elsewhere the WAL is shared with SQLite's writer.
            using var file = OperatingSystem.IsLinux()
                ? RegularFile.OpenRead(path, long.MaxValue)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(bytes, Size, throwOnEndOfStream: false) < Size) return null;
        }
        catch (Exception)
        {
            return null;
        }
        return Parse(bytes);
    }

    public static WalHeader? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Size) return null;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (magic is not (MagicLittleEndian or MagicBigEndian)) return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]) != Version) return null;
        var (s1, s2) = Checksum(bytes[..24], bigEndian: magic == MagicBigEndian);
        if (s1 != BinaryPrimitives.ReadUInt32BigEndian(bytes[24..]) || s2 != BinaryPrimitives.ReadUInt32BigEndian(bytes[28..])) return null;
        return new WalHeader(
            BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]),
            BinaryPrimitives.ReadUInt32BigEndian(bytes[12..]),
            BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]),
            BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]));
    }

    /// <summary>SQLite's running checksum over 32-bit words in the byte order the magic names.</summary>
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian)
    {
        uint s1 = 0, s2 = 0;
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s1 += x0 + s2;
                s2 += x1 + s1;
            }
        }
        return (s1, s2);
    }
}
