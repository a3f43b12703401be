using Raylib_cs;

namespace Roadstorm.Desktop.Input;

/// <summary>One change of an input in the order it happened: down or up, with the pointer's place for clicks.</summary>
public readonly record struct InputEdge(InputBinding Input, bool Down, Vector2 Position);

/// <summary>
/// Everything the player did during one displayed frame, as events in order (so a press and a
/// release that both fall inside the frame are both there), plus what is held at its end. The
/// window fills it; tests fill it by hand.
/// </summary>
public sealed class FrameInput
{
    public const float StickThreshold = 0.5f;
    // Triggers rest at −1; past the middle counts as pulled.
    public const float TriggerThreshold = 0f;

    private readonly List<InputEdge> edges = new();
    private readonly HashSet<InputBinding> held = new();
    private readonly float[] axes = new float[6];

    public IReadOnlyList<InputEdge> Edges => edges;

    /// <summary>The held inputs, for the host's own reading of them.</summary>
    public IReadOnlyCollection<InputBinding> Held => held;

    public Vector2 Pointer { get; private set; } = new(-1, -1);
    public bool PointerMoved { get; private set; }

    /// <summary>A gamepad is connected (its axes are read).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>Starts a new frame: the events go, what is held stays held.</summary>
    public void BeginFrame()
    {
        edges.Clear();
        PointerMoved = false;
    }

    public void Key(KeyboardKey key, bool down) => Change(InputBinding.Key(key), down, Pointer);

    public void PadButton(GamepadButton button, bool down) => Change(InputBinding.Pad(button), down, Pointer);

    public void MouseButton(bool down, Vector2 position)
    {
        MovePointer(position);
        Change(new InputBinding(InputSource.Mouse, 0), down, position);
    }

    public void MovePointer(Vector2 position)
    {
        if (position == Pointer) return;
        Pointer = position;
        PointerMoved = true;
    }

    /// <summary>An axis value; crossing a threshold either way is a press or release of that direction.</summary>
    public void Axis(GamepadAxis axis, float value)
    {
        var index = (int)axis;
        if (index < 0 || index >= axes.Length) return;
        if (!float.IsFinite(value)) value = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f;
        axes[index] = value;
        var trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        var threshold = trigger ? TriggerThreshold : StickThreshold;
        Set(InputBinding.Axis(axis, positive: true), value > threshold);
        if (!trigger) Set(InputBinding.Axis(axis, positive: false), value < -threshold);
    }

    public void PadConnection(bool connected)
    {
        if (PadConnected == connected) return;
        PadConnected = connected;
        if (connected) return;
        // A pad pulled out lets go of everything it held.
        foreach (var input in held.Where(h => h.Source is InputSource.PadButton or InputSource.PadAxis).ToList()) Change(input, false, Pointer);
        Array.Clear(axes);
    }

    public float AxisValue(GamepadAxis axis) => (int)axis < axes.Length && PadConnected ? axes[(int)axis] : 0f;

    public bool IsHeld(InputBinding input) => held.Contains(input);

    public bool WentDown(InputBinding input)
    {
        foreach (var e in edges)
            if (e.Down && e.Input == input) return true;
        return false;
    }

    private void Set(InputBinding input, bool down)
    {
        if (held.Contains(input) != down) Change(input, down, Pointer);
    }

    private void Change(InputBinding input, bool down, Vector2 position)
    {
        if (down) held.Add(input);
        else held.Remove(input);
        edges.Add(new InputEdge(input, down, position));
    }
}
