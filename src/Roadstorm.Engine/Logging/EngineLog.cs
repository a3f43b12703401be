using System.Globalization;
using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>Receives finished log lines.</summary>
public interface ILogSink
{
    void WriteLine(ReadOnlySpan<char> line);
    void Flush();
}

/// <summary>
/// The engine log: one line per call, no level or prefix. Lines can be built from parts without
/// allocating (<see cref="Begin"/>), since some behaviours write one every frame.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = new();
    private char[] buffer = new char[256];
    private int length;
    private bool building;

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);
    public IReadOnlyList<ILogSink> Sinks => sinks;

    /// <summary>Lines written so far.</summary>
    public long LineCount { get; private set; }

    public void Write(string text)
    {
        Begin().Append(text).End();
    }

    public void Write(int value) => Begin().Append(value).End();
    public void Write(float value) => Begin().Append(value).End();
    public void Write(bool value) => Begin().Append(value).End();
    public void Write(Vector3 value) => Begin().Append(value).End();

    public LineBuilder Begin()
    {
        if (building) EmitCurrent();
        building = true;
        length = 0;
        return new LineBuilder(this);
    }

    public void Flush()
    {
        foreach (var sink in sinks) sink.Flush();
    }

    internal void EmitCurrent()
    {
        building = false;
        LineCount++;
        var line = new ReadOnlySpan<char>(buffer, 0, length);
        foreach (var sink in sinks) sink.WriteLine(line);
    }

    private Span<char> Room(int needed)
    {
        if (length + needed > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + needed));
        return buffer.AsSpan(length);
    }

    internal void AppendText(ReadOnlySpan<char> text)
    {
        text.CopyTo(Room(text.Length));
        length += text.Length;
    }

    internal void AppendFormattable<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(Room(32), out written, format, CultureInfo.InvariantCulture))
            Array.Resize(ref buffer, buffer.Length * 2);
        length += written;
    }

    /// <summary>Parts of one log line; <see cref="End"/> writes it.</summary>
    public readonly ref struct LineBuilder
    {
        private readonly EngineLog log;
        internal LineBuilder(EngineLog log) => this.log = log;

        public LineBuilder Append(string? text) { log.AppendText(text); return this; }
        public LineBuilder Append(ReadOnlySpan<char> text) { log.AppendText(text); return this; }
        public LineBuilder Append(int value) { log.AppendFormattable(value, null); return this; }
        public LineBuilder Append(long value) { log.AppendFormattable(value, null); return this; }
        public LineBuilder Append(float value) { log.AppendFormattable(value, null); return this; }
        public LineBuilder Append(double value) { log.AppendFormattable(value, null); return this; }
        public LineBuilder Append(bool value) { log.AppendText(value ? "True" : "False"); return this; }

        /// <summary>A vector as "(x, y, z)" with two decimals.</summary>
        public LineBuilder Append(Vector3 v)
        {
            log.AppendText("(");
            log.AppendFormattable(LogText.TwoDecimals(v.X), "F2");
            log.AppendText(", ");
            log.AppendFormattable(LogText.TwoDecimals(v.Y), "F2");
            log.AppendText(", ");
            log.AppendFormattable(LogText.TwoDecimals(v.Z), "F2");
            log.AppendText(")");
            return this;
        }

        public void End() => log.EmitCurrent();
    }
}

/// <summary>Keeps lines in memory (tests read them); a limit keeps long runs bounded.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly int limit;
    private readonly Queue<string> lines = new();

    public MemoryLogSink(int limit = 200_000) => this.limit = limit;

    public IReadOnlyCollection<string> Lines => lines;

    public void WriteLine(ReadOnlySpan<char> line)
    {
        if (lines.Count >= limit) lines.Dequeue();
        lines.Enqueue(line.ToString());
    }

    public void Clear() => lines.Clear();
    public void Flush() { }
}

/// <summary>Echoes lines to a text writer (the console).</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void WriteLine(ReadOnlySpan<char> line) => writer.WriteLine(line);
    public void Flush() => writer.Flush();
}

/// <summary>Formats values the way the log does, for labels and tests.</summary>
public static class LogText
{
    public static string Vector(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({TwoDecimals(v.X):F2}, {TwoDecimals(v.Y):F2}, {TwoDecimals(v.Z):F2})");

    /// <summary>A value that shows as zero at two decimals prints "0.00", not "-0.00".</summary>
    internal static float TwoDecimals(float value) => MathF.Round(value, 2) == 0f ? 0f : value;
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
