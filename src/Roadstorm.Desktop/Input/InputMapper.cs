using Raylib_cs;
using Roadstorm.Desktop.Ui;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Input;

/// <summary>
/// Maps one frame of keyboard, gamepad and mouse events onto what the game reads: the tilt, and
/// presses, releases and taps of its on-screen controls, including the focused one. Everything
/// goes through the session's input path, by control name, so a recording sees every input the
/// player gave. It reads no device itself, so a test can feed it a frame by hand.
/// </summary>
public sealed class InputMapper
{
    private static readonly InputBinding Mouse = new(InputSource.Mouse, 0);
    private static readonly InputBinding[] AltKeys = [InputBinding.Key(KeyboardKey.LeftAlt), InputBinding.Key(KeyboardKey.RightAlt)];

    private readonly TiltRamp ramp = new();
    private readonly HeldControl accelerate = new(RunControls.Accelerate);
    private readonly HeldControl brake = new(RunControls.Brake);
    private Button? mouseHeld;

    public InputMapper(ActionMap map) => Map = map;

    public ActionMap Map { get; private set; }

    public FocusNavigator Focus { get; } = new();

    /// <summary>The run's end panel as the window last drew it; the draw keeps it up to date.</summary>
    public EndPanelGuard EndPanel { get; } = new();

    /// <summary>The game control the mouse holds down (drawn pressed).</summary>
    public Button? MouseHeld => mouseHeld;

    public void Bind(ActionMap map) => Map = map;

    /// <param name="regions">Where the last drawn frame put its controls.</param>
    public void Update(GameSession session, FrameInput frame, HitRegions regions, float seconds, float sensitivity)
    {
        var direction = (Map.Held(InputAction.SteerRight, frame) ? 1 : 0) - (Map.Held(InputAction.SteerLeft, frame) ? 1 : 0);
        var pressed = Map.WentDown(InputAction.SteerRight, frame) ? 1 : Map.WentDown(InputAction.SteerLeft, frame) ? -1 : 0;
        var tilt = ramp.Update(direction, seconds, sensitivity, pressed);
        tilt += TiltRamp.Stick(frame.AxisValue(Map.SteerAxis), sensitivity);
        session.Tilt = tilt;

        // Nothing reaches an end panel while it comes in, and a click begun before it never lands on it.
        var confirmed = EndPanel.Arriving ? DropPresses(session) : Menus(session, frame, regions);

        accelerate.Update(session, Map.Active(InputAction.Accelerate, frame), RunState.CountdownOver);
        brake.Update(session, Map.Active(InputAction.Brake, frame), RunState.CountdownOver);
        // A confirm key that is also a fire key (Space, pad A) only fires when no menu took it.
        if (Map.WentDown(InputAction.Fire, frame) && !confirmed) session.Tap(RunControls.Fire);

        if (!EndPanel.Arriving) MouseClicks(session, frame, regions);
    }

    private bool DropPresses(GameSession session)
    {
        if (mouseHeld is not null && mouseHeld.IsAlive()) session.Release(mouseHeld.GameObject.Name);
        mouseHeld = null;
        // Taken, so a fire key mashed through the end taps nothing either.
        return true;
    }

    /// <summary>Focus moves and the confirm on the focused control; true when a confirm was used.</summary>
    private bool Menus(GameSession session, FrameInput frame, HitRegions regions)
    {
        Focus.Refresh(regions);
        if (frame.PointerMoved) Focus.Hover(frame.Pointer);
        if (!Focus.HasTargets) return false;
        Move(frame, InputAction.FocusUp, new Vector2(0, -1));
        Move(frame, InputAction.FocusDown, new Vector2(0, 1));
        Move(frame, InputAction.FocusLeft, new Vector2(-1, 0));
        Move(frame, InputAction.FocusRight, new Vector2(1, 0));
        // Alt+Enter is the fullscreen switch, not a confirm.
        var alt = frame.IsHeld(AltKeys[0]) || frame.IsHeld(AltKeys[1]);
        if (!ConfirmWentDown(frame) || alt || !Focus.HasFocus) return false;
        if (Focus.FocusedHost is { } host) host.Press();
        else session.Tap(Focus.Focused!.GameObject.Name);
        return true;
    }

    /// <summary>
    /// A confirm of the frame. On a run's end panel a key that also fires (Space, pad A) is still
    /// the player's trigger finger, not an answer: there Enter confirms, and on a pad Start does.
    /// </summary>
    private bool ConfirmWentDown(FrameInput frame)
    {
        if (!EndPanel.Up) return Map.WentDown(InputAction.Confirm, frame);
        var edges = frame.Edges;
        for (var i = 0; i < edges.Count; i++)
        {
            var input = edges[i].Input;
            if (!edges[i].Down || input.Source == InputSource.Mouse || Map.IsBound(InputAction.Fire, input)) continue;
            if (Map.IsBound(InputAction.Confirm, input)) return true;
            if (input.Source != InputSource.Key && Map.IsBound(InputAction.Pause, input) && !Map.IsBound(InputAction.Back, input)) return true;
        }
        return false;
    }

    private void Move(FrameInput frame, InputAction action, Vector2 direction)
    {
        for (var i = Map.Presses(action, frame); i > 0; i--) Focus.Move(direction);
    }

    /// <summary>Lets go of everything held (the game pauses, or the scene changes under the pointer).</summary>
    public void ReleaseAll(GameSession session)
    {
        accelerate.Release(session);
        brake.Release(session);
        if (mouseHeld is not null && mouseHeld.IsAlive()) session.Release(mouseHeld.GameObject.Name);
        mouseHeld = null;
        ramp.Reset();
        session.Tilt = 0;
    }

    // Every press and release of the frame in order, so a click shorter than a frame still taps.
    private void MouseClicks(GameSession session, FrameInput frame, HitRegions regions)
    {
        if (mouseHeld is not null && !mouseHeld.IsAlive()) mouseHeld = null;
        // Indexed: a foreach over the interface would allocate every frame.
        for (var i = 0; i < frame.Edges.Count; i++)
        {
            var edge = frame.Edges[i];
            if (edge.Input != Mouse) continue;
            if (edge.Down)
            {
                // A host button takes its own clicks (it draws them); the game's control under it gets none.
                var under = regions.ButtonAt(edge.Position);
                // By name, as a replay names it; controls are unique by name within a scene.
                mouseHeld = under is not null && session.Press(under.GameObject.Name) ? under : null;
            }
            else if (mouseHeld is not null)
            {
                var name = mouseHeld.GameObject.Name;
                session.Release(name);
                if (ReferenceEquals(regions.ButtonAt(edge.Position), mouseHeld)) session.Tap(name);
                mouseHeld = null;
            }
        }
    }
}
