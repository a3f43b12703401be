namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// Which of the speed effects are on. The player's Gameplay settings turn shake and flashes off;
/// the rest are switched only for the bench, which times a run frame with and without them
/// (<c>--feel off</c>, or a list such as <c>--feel -bend,-streaks</c>).
/// </summary>
public sealed class FeelSwitches
{
    /// <summary>The names the bench's list takes, in the order they are described.</summary>
    public static readonly string[] Names = ["bend", "fov", "streaks", "shake", "flashes", "warnings", "nearmiss", "sound", "light"];

    public bool Bend { get; set; } = true;
    public bool Fov { get; set; } = true;
    public bool Streaks { get; set; } = true;
    public bool Shake { get; set; } = true;
    public bool Flashes { get; set; } = true;
    public bool Warnings { get; set; } = true;
    public bool NearMiss { get; set; } = true;
    public bool Sound { get; set; } = true;
    public bool Light { get; set; } = true;

    /// <summary>Every effect on or off at once.</summary>
    public void SetAll(bool on)
    {
        foreach (var name in Names) Set(name, on);
    }

    public bool Get(string name) => name switch
    {
        "bend" => Bend,
        "fov" => Fov,
        "streaks" => Streaks,
        "shake" => Shake,
        "flashes" => Flashes,
        "warnings" => Warnings,
        "nearmiss" => NearMiss,
        "sound" => Sound,
        "light" => Light,
        _ => false,
    };

    private bool Set(string name, bool on)
    {
        switch (name)
        {
            case "bend": Bend = on; break;
            case "fov": Fov = on; break;
            case "streaks": Streaks = on; break;
            case "shake": Shake = on; break;
            case "flashes": Flashes = on; break;
            case "warnings": Warnings = on; break;
            case "nearmiss": NearMiss = on; break;
            case "sound": Sound = on; break;
            case "light": Light = on; break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// "on", "off", or a comma list of names, each optionally "-" (off) or "+" (on), applied to
    /// everything on. Null with a one-line reason when a word is not known.
    /// </summary>
    public static FeelSwitches? Parse(string text, out string problem)
    {
        problem = "";
        var switches = new FeelSwitches();
        var words = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var word in words)
        {
            if (word is "on" or "all") continue;
            if (word is "off" or "none")
            {
                switches.SetAll(false);
                continue;
            }
            var on = word[0] != '-';
            var name = word.TrimStart('-', '+');
            if (!switches.Set(name, on))
            {
                problem = $"'{word}' is not one of on, off, {string.Join(", ", Names)} (a name may start with - or +)";
                return null;
            }
        }
        return switches;
    }
}
