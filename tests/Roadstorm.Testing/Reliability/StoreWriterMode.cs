using System.Globalization;
using Roadstorm.Engine;

namespace Roadstorm.Testing.Reliability;

/// <summary>
/// The child the crash test kills: opens the store, continues the write sequence where the file
/// left off, and prints each write number once its call has returned. Bursts of writes with short
/// pauses, so kills land both inside writes and between them.
/// Output: "ready N" (the last write found at open), then "N." per write.
/// </summary>
public static class StoreWriterMode
{
    public const string Name = "store-writer";

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: {Name} <store path> <seed>");
            return 1;
        }
        var log = new EngineLog();
        log.AddSink(new StandardErrorLogSink());
        var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
        var store = SqlitePreferenceStore.Open(args[0], log);
        var problem = WriteSequence.Check(store, out var n);
        if (problem != null)
        {
            Console.Error.WriteLine("found at open: " + problem);
            return 3;
        }

        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        output.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        while (true)
        {
            for (var burst = random.Next(1, 17); burst > 0; burst--)
            {
                WriteSequence.Apply(store, ++n);
                output.Write(n.ToString(CultureInfo.InvariantCulture));
                output.WriteLine('.');
                output.Flush();
            }
            Thread.Sleep(random.Next(0, 3));
        }
    }

    private sealed class StandardErrorLogSink : ILogSink
    {
        public void WriteLine(ReadOnlySpan<char> line) => Console.Error.WriteLine(line.ToString());
        public void Flush() => Console.Error.Flush();
    }
}
