using System.Globalization;
using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

public enum PlaybackAsk { None, TogglePause, FrameBack, FrameForward, Seek, Slower, Faster, Close }

/// <summary>
/// What the controls were asked this frame; <see cref="Frame"/> is where a seek goes. A seek of a
/// drag under way is a <see cref="Scrub"/> (shown at once, near the frame); the drag's end seeks exactly.
/// </summary>
public readonly record struct PlaybackCommand(PlaybackAsk Ask, long Frame = 0, bool Scrub = false);

/// <summary>What the controls show: where the playback is and how it plays.</summary>
public readonly record struct PlaybackState(long Frame, long EndFrame, bool Paused, float Speed, InputsAt Inputs, string Title);

/// <summary>
/// The controls over a replay being watched: a timeline bar (a click seeks there), buttons for
/// back to the start, 5 s back and on, one frame back and on, pause, slower and faster, and the
/// input display (steer, accelerate, brake, fire as the player pressed them). Left and right move
/// the focus along the buttons and confirm presses one; Space pauses, comma and full stop step a
/// frame, Page Up / Page Down or the pad's shoulders jump 5 s, up and down change the speed.
/// </summary>
public sealed class PlaybackControls
{
    public const long JumpFrames = 5 * FrameClock.FramesPerSecond;

    private static readonly Rgba Blue = new(40, 110, 200, 235);
    private static readonly Rgba Green = new(46, 160, 80, 235);
    private static readonly Rgba Grey = new(90, 96, 110, 235);
    private static readonly Color Gold = new(255, 196, 0, 255);
    private static readonly Color Pale = new(220, 226, 236, 255);
    private static readonly string[] Labels = ["Start", "5 s back", "Frame back", "Pause", "Frame on", "5 s on", "Slower", "Faster", "Close"];

    private readonly TextPainter text;
    private readonly HostButton buttons;
    private ActionMap map;
    private int focus = 3;
    private bool dragging;
    private bool dragged;

    public PlaybackControls(TextPainter text, ActionMap map)
    {
        this.text = text;
        this.map = map;
        buttons = new HostButton(text);
    }

    public void Bind(ActionMap actions) => map = actions;

    /// <summary>Focus back on pause, for a new playback.</summary>
    public void Reset()
    {
        focus = 3;
        dragging = false;
    }

    /// <summary>The timeline bar on a window of this size.</summary>
    public static ScreenRect BarRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        return new ScreenRect(40 * scale, height - 150 * scale, width - 80 * scale, 22 * scale);
    }

    /// <summary>The frame a point on the bar stands for.</summary>
    public static long FrameAt(ScreenRect bar, float x, long endFrame) =>
        (long)MathF.Round(Math.Clamp((x - bar.X) / MathF.Max(1f, bar.Width), 0f, 1f) * endFrame);

    public static string TimeText(long frame)
    {
        var tenths = frame * 10 / FrameClock.FramesPerSecond;
        return $"{(tenths / 600).ToString(CultureInfo.InvariantCulture)}:{(tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture)}.{(tenths % 10).ToString(CultureInfo.InvariantCulture)}";
    }

    public static string SpeedText(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";

    /// <summary>The area the controls cover (for the toast to keep clear of).</summary>
    public static ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        return new ScreenRect(0, height - 200 * scale, width, 200 * scale);
    }

    public PlaybackCommand Draw(int width, int height, FrameInput frame, in PlaybackState state, IEnumerable<long> checkpoints)
    {
        var scale = UiLayout.Scale(width, height);
        var command = Keys(frame, state);
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        var confirmed = map.WentDown(InputAction.Confirm, frame) && !alt && !frame.WentDown(InputBinding.Key(KeyboardKey.Space));
        var sideways = map.Presses(InputAction.FocusRight, frame) - map.Presses(InputAction.FocusLeft, frame);
        focus = ((focus + sideways) % Labels.Length + Labels.Length) % Labels.Length;

        var panel = PanelRect(width, height);
        // Solid enough that the run's own on-screen buttons under it do not read through.
        Raylib.DrawRectangleGradientV((int)panel.X, (int)panel.Y, (int)panel.Width, (int)(24 * scale), new Color(8, 12, 22, 0), new Color(8, 12, 22, 225));
        Raylib.DrawRectangle((int)panel.X, (int)(panel.Y + 24 * scale), (int)panel.Width, (int)(panel.Height - 24 * scale) + 1, new Color(8, 12, 22, 225));
        var bar = BarRect(width, height);
        if (Bar(bar, frame, state, checkpoints, scale) is { } seek) command = seek;
        var info = new ScreenRect(bar.X, bar.Y - 36 * scale, bar.Width, 30 * scale);
        text.Draw($"{TimeText(state.Frame)} / {TimeText(state.EndFrame)}   ·   frame {state.Frame.ToString(CultureInfo.InvariantCulture)}", info, 22 * scale, TextAlign.Left, Color.White, true);
        text.Draw(state.Paused ? "PAUSED" : $"playing {SpeedText(state.Speed)}", info, 24 * scale, TextAlign.Center, state.Paused ? Gold : Color.White, true);
        text.Draw(state.Title, info, 20 * scale, TextAlign.Right, Pale, true);

        var size = new Vector2(128 * scale, 50 * scale);
        var gap = 10 * scale;
        var x = (width - (size.X * Labels.Length + gap * (Labels.Length - 1))) / 2;
        var y = bar.Y + bar.Height + 22 * scale;
        for (var i = 0; i < Labels.Length; i++)
        {
            var rect = new ScreenRect(x + i * (size.X + gap), y, size.X, size.Y);
            if (frame.PointerMoved && rect.Contains(frame.Pointer)) focus = i;
            var label = i == 3 ? (state.Paused ? "Play" : "Pause") : Labels[i];
            var color = i == 3 ? Green : i == Labels.Length - 1 ? Grey : Blue;
            if (!buttons.Draw(i, rect, label, scale, color, frame, focused: i == focus, confirmed)) continue;
            command = i switch
            {
                0 => new PlaybackCommand(PlaybackAsk.Seek, 0),
                1 => new PlaybackCommand(PlaybackAsk.Seek, state.Frame - JumpFrames),
                2 => new PlaybackCommand(PlaybackAsk.FrameBack),
                3 => new PlaybackCommand(PlaybackAsk.TogglePause),
                4 => new PlaybackCommand(PlaybackAsk.FrameForward),
                5 => new PlaybackCommand(PlaybackAsk.Seek, state.Frame + JumpFrames),
                6 => new PlaybackCommand(PlaybackAsk.Slower),
                7 => new PlaybackCommand(PlaybackAsk.Faster),
                _ => new PlaybackCommand(PlaybackAsk.Close),
            };
        }
        InputDisplay(width, scale, state.Inputs);
        return command;
    }

    private PlaybackCommand Keys(FrameInput frame, in PlaybackState state)
    {
        bool Down(KeyboardKey key) => frame.WentDown(InputBinding.Key(key));
        bool Pad(GamepadButton button) => frame.WentDown(InputBinding.Pad(button));
        if (Down(KeyboardKey.Space)) return new(PlaybackAsk.TogglePause);
        if (Down(KeyboardKey.Comma)) return new(PlaybackAsk.FrameBack);
        if (Down(KeyboardKey.Period)) return new(PlaybackAsk.FrameForward);
        if (Down(KeyboardKey.PageUp) || Pad(GamepadButton.LeftTrigger1)) return new(PlaybackAsk.Seek, state.Frame - JumpFrames);
        if (Down(KeyboardKey.PageDown) || Pad(GamepadButton.RightTrigger1)) return new(PlaybackAsk.Seek, state.Frame + JumpFrames);
        if (Down(KeyboardKey.Home)) return new(PlaybackAsk.Seek, 0);
        if (Down(KeyboardKey.End)) return new(PlaybackAsk.Seek, state.EndFrame);
        if (map.Presses(InputAction.FocusUp, frame) > 0) return new(PlaybackAsk.Faster);
        if (map.Presses(InputAction.FocusDown, frame) > 0) return new(PlaybackAsk.Slower);
        return default;
    }

    /// <summary>Draws the bar; the frame asked for by a click or a drag on it.</summary>
    private PlaybackCommand? Bar(ScreenRect bar, FrameInput frame, in PlaybackState state, IEnumerable<long> checkpoints, float scale)
    {
        var mouse = new InputBinding(InputSource.Mouse, 0);
        PlaybackCommand? asked = null;
        for (var i = 0; i < frame.Edges.Count; i++)
        {
            var edge = frame.Edges[i];
            if (edge.Input != mouse) continue;
            var grab = new ScreenRect(bar.X, bar.Y - 10 * scale, bar.Width, bar.Height + 20 * scale);
            if (edge.Down && grab.Contains(edge.Position))
            {
                dragging = true;
                dragged = false;
                asked = new(PlaybackAsk.Seek, FrameAt(bar, edge.Position.X, state.EndFrame));
            }
            else if (!edge.Down)
            {
                // Let go after a drag: the exact frame where it ended.
                if (dragging && dragged) asked = new(PlaybackAsk.Seek, FrameAt(bar, edge.Position.X, state.EndFrame));
                dragging = false;
            }
        }
        if (dragging && frame.IsHeld(mouse) && frame.PointerMoved)
        {
            dragged = true;
            asked = new(PlaybackAsk.Seek, FrameAt(bar, frame.Pointer.X, state.EndFrame), Scrub: true);
        }
        UiRenderer.DrawRounded(bar, bar.Height / 2, new Color(255, 255, 255, 50));
        var share = state.EndFrame > 0 ? Math.Clamp((float)state.Frame / state.EndFrame, 0f, 1f) : 0f;
        if (share > 0) UiRenderer.DrawRounded(bar with { Width = MathF.Max(bar.Height, bar.Width * share) }, bar.Height / 2, new Color(255, 196, 0, 200));
        // Ticks where a seek starts from a checkpoint: seeking near them is quickest.
        foreach (var c in checkpoints)
        {
            var tx = bar.X + bar.Width * c / MathF.Max(1, state.EndFrame);
            Raylib.DrawRectangle((int)tx, (int)(bar.Y + bar.Height), (int)MathF.Max(1, 2 * scale), (int)(6 * scale), new Color(255, 255, 255, 110));
        }
        var knob = new Vector2(bar.X + bar.Width * share, bar.Y + bar.Height / 2);
        Raylib.DrawCircleV(knob, bar.Height * 0.8f, Color.White);
        Raylib.DrawCircleV(knob, bar.Height * 0.5f, Gold);
        return asked;
    }

    private void InputDisplay(int width, float scale, InputsAt inputs)
    {
        // Under the run's left panels, clear of its buttons on the right.
        var box = new ScreenRect(20 * scale, 250 * scale, 300 * scale, 128 * scale);
        UiRenderer.DrawRounded(box, 12 * scale, new Color(0, 0, 0, 160));
        text.Draw("Inputs", new ScreenRect(box.X + 14 * scale, box.Y + 6 * scale, box.Width, 26 * scale), 19 * scale, TextAlign.Left, Pale, false);
        var steer = new ScreenRect(box.X + 20 * scale, box.Y + 40 * scale, box.Width - 40 * scale, 16 * scale);
        UiRenderer.DrawRounded(steer, 8 * scale, new Color(255, 255, 255, 45));
        var mid = steer.X + steer.Width / 2;
        var reach = steer.Width / 2 * Math.Clamp(inputs.Steer, -1f, 1f);
        var from = MathF.Min(mid, mid + reach);
        Raylib.DrawRectangle((int)from, (int)steer.Y, (int)MathF.Max(2 * scale, MathF.Abs(reach)), (int)steer.Height, new Color(80, 170, 255, 255));
        Raylib.DrawRectangle((int)(mid - scale), (int)(steer.Y - 3 * scale), (int)MathF.Max(2, 2 * scale), (int)(steer.Height + 6 * scale), Color.White);
        text.Draw($"steer {inputs.Steer.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture)}", new ScreenRect(box.X, box.Y + 6 * scale, box.Width - 14 * scale, 26 * scale), 18 * scale, TextAlign.Right, Pale, false);
        var lamp = new Vector2(84 * scale, 44 * scale);
        var lx = box.X + 20 * scale;
        var ly = box.Y + 70 * scale;
        Lamp(new ScreenRect(lx, ly, lamp.X, lamp.Y), "ACCEL", inputs.Accelerate, new Color(60, 190, 90, 255), scale);
        Lamp(new ScreenRect(lx + lamp.X + 8 * scale, ly, lamp.X, lamp.Y), "BRAKE", inputs.Brake, new Color(220, 70, 60, 255), scale);
        Lamp(new ScreenRect(lx + (lamp.X + 8 * scale) * 2, ly, lamp.X, lamp.Y), "FIRE", inputs.Fire, new Color(255, 170, 0, 255), scale);
    }

    private void Lamp(ScreenRect rect, string label, bool lit, Color color, float scale)
    {
        UiRenderer.DrawRounded(rect, 8 * scale, lit ? color : new Color(255, 255, 255, 30));
        text.Draw(label, rect, 19 * scale, TextAlign.Center, lit ? Color.White : new Color(150, 156, 170, 255), lit);
    }
}
