using Roadstorm.Testing.Reliability;

namespace Roadstorm.Testing;

/// <summary>The child processes the reliability checks start (<see cref="ChildProcess"/>): one word picks the mode.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == StoreWriterMode.Name) return StoreWriterMode.Run(args[1..]);
        Console.Error.WriteLine($"usage: Roadstorm.Testing {StoreWriterMode.Name} <store path> <seed>");
        return 1;
    }
}
