using Roadstorm.Testing.Reliability;

namespace Roadstorm.Soak;

public static class Program
{
    // One word picks the mode; the rest of the command line belongs to it.
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.Ordinal)
    {
        [SoakMode.Name] = SoakMode.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Modes.TryGetValue(args[0], out var mode)) return mode(args[1..]);
        Console.Error.WriteLine($"usage: Roadstorm.Soak <{string.Join('|', Modes.Keys)}> [options]");
        return args.Length == 0 ? 0 : 1;
    }
}
