using System.Globalization;
using Roadstorm.Engine;

namespace Roadstorm.Testing.Reliability;

/// <summary>
/// The writes the crash test makes, numbered 1, 2, 3...: write n sets one of <see cref="Slots"/> keys,
/// as an int, a float or a string (some long enough to need overflow pages). The state after write N
/// is known exactly, so a recovered file can be checked for holes and mixes, not only for the last value.
/// </summary>
public static class WriteSequence
{
    public const int Slots = 16;

    private static string Key(long n) => "slot" + (n % Slots).ToString(CultureInfo.InvariantCulture);

    private static int Kind(long slot) => (int)(slot % 3);

    public static void Apply(IPreferenceStore store, long n)
    {
        var key = Key(n);
        switch (Kind(n % Slots))
        {
            case 0: store.SetInt(key, checked((int)n)); break;
            case 1: store.SetFloat(key, n); break;
            default: store.SetString(key, Text(n)); break;
        }
    }

    private static string Text(long n) =>
        "write " + n.ToString(CultureInfo.InvariantCulture) + " " + new string('x', (int)(n % 7) * 900);

    /// <summary>The write number a slot holds, 0 when absent, -1 when it holds something no write made.</summary>
    private static long Held(IPreferenceStore store, int slot)
    {
        var key = "slot" + slot.ToString(CultureInfo.InvariantCulture);
        if (!store.HasKey(key)) return 0;
        switch (Kind(slot))
        {
            case 0:
                return store.GetInt(key, -1);
            case 1:
                var f = store.GetFloat(key, -1);
                return f == MathF.Floor(f) && f >= 0 ? (long)f : -1;
            default:
                var text = store.GetString(key);
                var parts = text.Split(' ');
                return parts.Length == 3 && parts[0] == "write" && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var n)
                       && text == Text(n) ? n : -1;
        }
    }

    /// <summary>
    /// Finds the last write the store holds and checks it holds exactly the state after that write.
    /// Returns null when it does, else what is wrong.
    /// </summary>
    public static string? Check(IPreferenceStore store, out long last)
    {
        var held = new long[Slots];
        last = 0;
        for (var s = 0; s < Slots; s++)
        {
            held[s] = Held(store, s);
            if (held[s] < 0) return $"slot{s} holds a value no write made";
            last = Math.Max(last, held[s]);
        }
        for (var s = 0; s < Slots; s++)
        {
            // After write N, slot s holds the latest n <= N with n % Slots == s (none while N < s).
            var expected = last - ((last - s) % Slots + Slots) % Slots;
            if (expected <= 0) expected = 0;
            if (held[s] != expected) return $"after write {last}, slot{s} holds write {held[s]} instead of {expected} (a hole or a mix)";
        }
        return null;
    }
}
