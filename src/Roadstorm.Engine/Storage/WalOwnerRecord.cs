using System.Globalization;
using System.Text;

namespace Roadstorm.Engine;

/// <summary>
/// What the store last knew of its own WAL, kept beside the database ("progress.db.wal-owner"): the
/// session id its first write of a launch put in the database, and the salts of the WAL it writes.
/// A WAL found at open is the store's own only when it agrees with this record. The record has a
/// fixed size and is rewritten in place, so keeping it up to date needs no new disk space.
/// </summary>
public sealed record WalOwnerRecord(ulong Session, bool FreshWalPending, uint Salt1, uint Salt2)
{
    public const string Suffix = ".wal-owner";
    private const string Tag = "roadstorm-wal-owner 1";
    private const int RecordBytes = 64;

    // A WAL starts over after a full checkpoint, with the first salt one higher; the store notes the
    // new salts within seconds, and a few restarts it missed (a kill, another table's writer) still count.
    private const uint RestartsTolerated = 64;

    /// <summary>True when <paramref name="header"/> is the WAL this record describes, or one it restarted into.</summary>
    public bool Owns(WalHeader header) =>
        header.Salt1 == Salt1 && header.Salt2 == Salt2 || unchecked(header.Salt1 - Salt1) is >= 1 and <= RestartsTolerated;

    public static WalOwnerRecord? Read(string databasePath)
    {
        try
        {
            var path = databasePath + Suffix;
            if (!File.Exists(path)) return null;
            var parts = RegularFile.ReadAllText(path, RecordBytes).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length < 6 || parts[0] + " " + parts[1] != Tag) return null;
            return new WalOwnerRecord(
                ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                parts[3] == "1",
                uint.Parse(parts[4], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                uint.Parse(parts[5], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Writes the record over the old one in place; false when it could not be written.</summary>
    public bool TryWrite(string databasePath)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Tag} {Session:x16} {(FreshWalPending ? 1 : 0)} {Salt1:x8} {Salt2:x8}").PadRight(RecordBytes - 1) + "\n";
        try
        {
            using var file = RegularFile.OpenWriteInPlace(databasePath + Suffix);
            file.Write(Encoding.ASCII.GetBytes(text));
            file.SetLength(RecordBytes);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
