using Raylib_cs;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Input;

/// <summary>
/// The bindings of the settings, parsed once: which keys and pad inputs trigger each action, and
/// whether an action was asked for in a frame.
/// </summary>
public sealed class ActionMap
{
    private readonly InputBinding[][] keys;
    private readonly InputBinding[][] pad;

    public ActionMap(KeyBindings keyNames, PadBindings padNames)
    {
        var count = ActionTable.Rows.Count;
        keys = new InputBinding[count][];
        pad = new InputBinding[count][];
        foreach (var row in ActionTable.Rows)
        {
            keys[(int)row.Action] = Parse(row.Keys(keyNames), InputBinding.TryParseKey);
            pad[(int)row.Action] = Parse(row.Pad(padNames), InputBinding.TryParsePad);
        }
        SteerAxis = padNames.SteerAxis == "RightX" ? GamepadAxis.RightX : GamepadAxis.LeftX;
    }

    public static ActionMap From(DesktopSettings settings) => new(settings.Keys, settings.Pad);

    public GamepadAxis SteerAxis { get; }

    public IReadOnlyList<InputBinding> KeysOf(InputAction action) => keys[(int)action];
    public IReadOnlyList<InputBinding> PadOf(InputAction action) => pad[(int)action];

    /// <summary>Held at the end of the frame.</summary>
    public bool Held(InputAction action, FrameInput frame)
    {
        foreach (var b in keys[(int)action]) if (frame.IsHeld(b)) return true;
        foreach (var b in pad[(int)action]) if (frame.IsHeld(b)) return true;
        return false;
    }

    /// <summary>Pressed at some moment of the frame, even if let go again before its end.</summary>
    public bool WentDown(InputAction action, FrameInput frame)
    {
        foreach (var b in keys[(int)action]) if (frame.WentDown(b)) return true;
        foreach (var b in pad[(int)action]) if (frame.WentDown(b)) return true;
        return false;
    }

    /// <summary>How many times it was pressed during the frame (several quick presses in one slow frame each count).</summary>
    public int Presses(InputAction action, FrameInput frame)
    {
        var count = 0;
        var edges = frame.Edges;
        for (var i = 0; i < edges.Count; i++)
            if (edges[i].Down && edges[i].Input.Source != InputSource.Mouse && IsBound(action, edges[i].Input)) count++;
        return count;
    }

    /// <summary>Held now or pressed during the frame: a press too short to see held still counts once.</summary>
    public bool Active(InputAction action, FrameInput frame) => Held(action, frame) || WentDown(action, frame);

    public bool IsBound(InputAction action, InputBinding input) =>
        Array.IndexOf(keys[(int)action], input) >= 0 || Array.IndexOf(pad[(int)action], input) >= 0;

    private delegate bool Parser(string name, out InputBinding binding);

    private static InputBinding[] Parse(IReadOnlyList<string> names, Parser parse)
    {
        var list = new List<InputBinding>();
        foreach (var n in names)
            if (parse(n, out var b) && !list.Contains(b)) list.Add(b);
        return list.ToArray();
    }
}
