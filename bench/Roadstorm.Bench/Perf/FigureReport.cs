using System.Globalization;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// The figures of a bench run: each printed as `name: value unit` the moment it is known, and
/// gathered for the table at the end.
/// </summary>
public sealed class FigureReport
{
    private readonly List<(string Name, string Value, string Unit, string Goal)> figures = new();

    public void Add(string name, double value, string unit, string format = "F1", string goal = "")
    {
        Add(name, value.ToString(format, CultureInfo.InvariantCulture), unit, goal);
    }

    public void Add(string name, string value, string unit, string goal = "")
    {
        figures.Add((name, value, unit, goal));
        Console.WriteLine(unit.Length > 0 ? $"{name}: {value} {unit}" : $"{name}: {value}");
    }

    /// <summary>A figure that could not be taken, with the reason on the same line.</summary>
    public void Skip(string name, string reason)
    {
        figures.Add((name, "skipped", "", reason));
        Console.WriteLine($"{name}: skipped ({reason})");
    }

    public void Note(string text) => Console.WriteLine("  " + text);

    public void PrintTable()
    {
        Console.WriteLine();
        var width = Math.Max(6, figures.Max(f => f.Name.Length));
        var valueWidth = Math.Max(5, figures.Max(f => (f.Value + " " + f.Unit).Trim().Length));
        Console.WriteLine($"{"figure".PadRight(width)} | {"value".PadRight(valueWidth)} | goal / note");
        Console.WriteLine($"{new string('-', width)} | {new string('-', valueWidth)} | -----------");
        foreach (var (name, value, unit, goal) in figures)
            Console.WriteLine($"{name.PadRight(width)} | {(value + " " + unit).Trim().PadRight(valueWidth)} | {goal}");
    }
}
