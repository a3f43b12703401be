using Raylib_cs;

namespace Roadstorm.Desktop.Input;

/// <summary>
/// Reads the window library's input into a <see cref="FrameInput"/>. Key presses come from its
/// queue, which keeps a press even when the key was let go again before the frame was read; the
/// mouse and the pad are read as changes since the last read. Pads are looked for every read, so
/// one plugged in or pulled out while playing is picked up (and named in the log).
/// </summary>
public sealed class RaylibInputReader : IDisposable
{
    private const int MaxGamepads = 4;
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Distinct().ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    private readonly List<KeyboardKey> queued = new();
    private readonly HashSet<GamepadButton> padDown = new();
    private readonly EngineLog log;
    private readonly X11RawInput? rawInput;
    private bool mouseDown;
    private Vector2? startPointer;
    private bool pointerMoved;

    public RaylibInputReader(EngineLog log)
    {
        this.log = log;
        rawInput = X11RawInput.Open(out var problem);
        if (rawInput is null && OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            log.Write($"Input: clicks shorter than a frame may be missed ({problem})");
    }

    /// <summary>Where the mouse points in the window at the last read, or (−1, −1) when that is not known.</summary>
    public Vector2 Pointer { get; private set; } = new(-1, -1);

    /// <summary>The gamepad in use, or −1.</summary>
    public int Gamepad { get; private set; } = -1;

    /// <summary>The name the pad in use reports (its family's buttons are drawn from it), or null.</summary>
    public string? PadName { get; private set; }

    /// <summary>
    /// Sleeps until the timeout or the first input <paramref name="wake"/> takes, true when woken
    /// early; without the X server's raw events it sleeps the whole time.
    /// </summary>
    public bool SleepUntilInput(TimeSpan timeout, InputWake wake)
    {
        if (rawInput is not null) return rawInput.WaitForInput(timeout, wake);
        Thread.Sleep(timeout);
        return false;
    }

    /// <summary>Adds what happened since the last read to the frame.</summary>
    public void Read(FrameInput frame)
    {
        Keys(frame);
        MouseButton(frame);
        Pad(frame);
    }

    /// <summary>Hands an SDL mapping line to the window library; one log line says whether it took.</summary>
    public void AddMapping(string mapping)
    {
        if (string.IsNullOrWhiteSpace(mapping)) return;
        var added = Raylib.SetGamepadMappings(mapping);
        log.Write(added > 0 ? "Gamepad: added the mapping from the settings" : "Gamepad: the window library refused the mapping from the settings");
    }

    private void Keys(FrameInput frame)
    {
        queued.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) queued.Add((KeyboardKey)key);
        foreach (var key in queued)
        {
            frame.Key(key, down: true);
            // Pressed and let go again before this read: the release belongs to the same frame.
            if (!Raylib.IsKeyDown(key)) frame.Key(key, down: false);
        }
        foreach (var key in AllKeys)
        {
            var input = InputBinding.Key(key);
            if (frame.IsHeld(input) && !Raylib.IsKeyDown(key)) frame.Key(key, down: false);
            // A key held down when the window got the focus has no press in the queue.
            else if (!frame.IsHeld(input) && Raylib.IsKeyDown(key) && !queued.Contains(key)) frame.Key(key, down: true);
        }
    }

    private void MouseButton(FrameInput frame)
    {
        var point = Pointer = PointerNow();
        frame.MovePointer(point);
        var down = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        if ((pressed || down) && !mouseDown) frame.MouseButton(down: true, point);
        if ((released || !down) && (mouseDown || pressed)) frame.MouseButton(down: false, point);
        // The window library saw no change, but the X server had whole clicks in between: each is a
        // press and a release where the pointer is.
        rawInput?.Read();
        var (presses, releases) = rawInput?.Clicks.Drain() ?? (0, 0);
        if (!pressed && !released && !down && !mouseDown && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
            for (var i = Math.Min(presses, releases); i > 0; i--)
            {
                frame.MouseButton(down: true, point);
                frame.MouseButton(down: false, point);
            }
        mouseDown = down;
    }

    // Until the mouse first moves, the library's position is one it made up at start; off the
    // window it is the last one seen. Neither is where the player points.
    private Vector2 PointerNow()
    {
        var raw = Raylib.GetMousePosition();
        startPointer ??= raw;
        pointerMoved |= raw != startPointer;
        return pointerMoved && Raylib.IsCursorOnScreen() ? raw : new Vector2(-1, -1);
    }

    private void Pad(FrameInput frame)
    {
        var pad = FindGamepad();
        if (pad != Gamepad)
        {
            PadName = pad >= 0 ? Raylib.GetGamepadName_(pad) : null;
            if (pad >= 0) log.Write($"Gamepad connected: {PadName}");
            else log.Write("Gamepad disconnected");
            Gamepad = pad;
            padDown.Clear();
        }
        frame.PadConnection(pad >= 0);
        if (pad < 0) return;
        foreach (var button in AllButtons)
        {
            var down = Raylib.IsGamepadButtonDown(pad, button);
            if (down == padDown.Contains(button)) continue;
            if (down) padDown.Add(button);
            else padDown.Remove(button);
            frame.PadButton(button, down);
        }
        var count = Raylib.GetGamepadAxisCount(pad);
        foreach (var axis in AllAxes)
            if ((int)axis < count) frame.Axis(axis, Raylib.GetGamepadAxisMovement(pad, axis));
    }

    public void Dispose() => rawInput?.Dispose();

    private static int FindGamepad()
    {
        for (var i = 0; i < MaxGamepads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
