namespace Roadstorm.Engine;

/// <summary>
/// Named numbers a game keeps beside its saved progress (personal bests): a missing name has no
/// value yet. Writes are kept at once; a failing table never throws at the game.
/// </summary>
public interface IRecordTable
{
    bool TryGet(string name, out double value);
    void Set(string name, double value);
}

/// <summary>A record table that lives in memory only (tests, demos, replays).</summary>
public sealed class MemoryRecordTable : IRecordTable
{
    private readonly Dictionary<string, double> values = new(StringComparer.Ordinal);

    public bool TryGet(string name, out double value) => values.TryGetValue(name, out value);

    public void Set(string name, double value) => values[name] = value;
}
