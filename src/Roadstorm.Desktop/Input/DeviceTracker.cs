namespace Roadstorm.Desktop.Input;

/// <summary>
/// Follows the device the player last used: a key press means the keyboard, a pad button or a
/// stick pushed past its threshold the pad, a click or a real move of the mouse the mouse. It also
/// tells when the pad in use was pulled out or one was plugged in during this frame.
/// </summary>
public sealed class DeviceTracker
{
    private bool padWasConnected;

    /// <summary>A desktop game starts on the keyboard until something else is touched.</summary>
    public InputDevice Device { get; private set; } = InputDevice.Keyboard;

    /// <summary>The family of the connected pad (generic when none is).</summary>
    public PadFamily Family { get; private set; }

    /// <summary>Keys or a pad were used since the mouse last moved: the cursor stays hidden.</summary>
    public bool HidesCursor { get; private set; }

    /// <summary>The connected pad went away this frame.</summary>
    public bool PadLost { get; private set; }

    /// <summary>A pad was plugged in this frame.</summary>
    public bool PadFound { get; private set; }

    /// <summary>With the mouse (or touch) the game's on-screen driving buttons are drawn; with keys or a pad they are not.</summary>
    public bool ShowsTouchButtons => Device == InputDevice.Mouse;

    public void Update(FrameInput frame, string? padName)
    {
        PadLost = padWasConnected && !frame.PadConnected;
        PadFound = !padWasConnected && frame.PadConnected;
        padWasConnected = frame.PadConnected;
        if (frame.PadConnected) Family = PadFamilies.FromName(padName);
        if (PadLost && Device == InputDevice.Pad) Device = InputDevice.Keyboard;
        // The last event of the frame decides; a mouse move counts only when nothing was pressed after it.
        InputDevice? used = null;
        var edges = frame.Edges;
        for (var i = 0; i < edges.Count; i++)
        {
            if (!edges[i].Down) continue;
            used = edges[i].Input.Source switch
            {
                InputSource.Key => InputDevice.Keyboard,
                InputSource.Mouse => InputDevice.Mouse,
                _ => InputDevice.Pad,
            };
        }
        if (used is null && frame.PointerMoved && frame.Pointer.X >= 0) used = InputDevice.Mouse;
        if (used is not { } device) return;
        Device = device;
        HidesCursor = device != InputDevice.Mouse;
    }
}
