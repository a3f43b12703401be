/*
 * Feeds hand-made frames of key, mouse and pad events to a DeviceTracker and checks which device
 * it takes to be in use, what that hides or shows, and when it reports a pad coming or going. Each
 * frame follows the same order: BeginFrame, then the events, then Update with the pad's name, or
 * null when there is no pad. The tracker carries its state from one Update to the next, so the
 * checks depend on the frames before them. The last test needs no tracker and maps reported names
 * straight to families.
 */
using System.Numerics;
using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Tests;

/// <summary>The device in use, told from each frame's events, and the pad's family from its name.</summary>
public class DeviceTrackerTests
{
    /// <summary>
    /// What the player does in the one frame under test; the two combined values differ only in the
    /// order of their events, which must not matter.
    /// </summary>
    public enum Touch { Key, MouseMove, Click, PadButton, Stick, KeyThenMouseMove, MouseMoveThenKey, PointerLeaves }

    [Theory]
    [InlineData(Touch.Key, InputDevice.Keyboard)]
    [InlineData(Touch.MouseMove, InputDevice.Mouse)]
    [InlineData(Touch.Click, InputDevice.Mouse)]
    [InlineData(Touch.PadButton, InputDevice.Pad)]
    [InlineData(Touch.Stick, InputDevice.Pad)]
    // A move in the same frame as a press is the hand on the desk, not a change of device.
    [InlineData(Touch.KeyThenMouseMove, InputDevice.Keyboard)]
    [InlineData(Touch.MouseMoveThenKey, InputDevice.Keyboard)]
    // The pointer leaving the window is no move of the player's.
    [InlineData(Touch.PointerLeaves, InputDevice.Pad)]
    public void The_last_device_touched_is_the_one_in_use_and_only_the_mouse_shows_the_cursor_and_touch_buttons(Touch touch, InputDevice expected)
    {
        var tracker = new DeviceTracker();
        var frame = new FrameInput();
        frame.PadConnection(true);
        // Gives the pointer a known place, so that the later moves are real changes of position
        // and the click can land on the same spot without moving.
        frame.MovePointer(new Vector2(300, 200));
        // Start from the pad, so every case has to change something (or keep it) on its own.
        frame.PadButton(GamepadButton.RightFaceDown, true);
        tracker.Update(frame, "Xbox Wireless Controller");
        Assert.Equal(InputDevice.Pad, tracker.Device);
        // Let go before BeginFrame, so the release belongs to the frame already read and the next
        // one holds just the case's own event.
        frame.PadButton(GamepadButton.RightFaceDown, false);

        frame.BeginFrame();
        switch (touch)
        {
            case Touch.Key: frame.Key(KeyboardKey.W, true); break;
            case Touch.MouseMove: frame.MovePointer(new Vector2(310, 205)); break;
            case Touch.Click: frame.MouseButton(true, new Vector2(300, 200)); break;
            case Touch.PadButton: frame.PadButton(GamepadButton.RightFaceRight, true); break;
            // Pushed nearly all the way left, well clear of a stick's resting position.
            case Touch.Stick: frame.Axis(GamepadAxis.LeftX, -0.9f); break;
            case Touch.KeyThenMouseMove: frame.Key(KeyboardKey.W, true); frame.MovePointer(new Vector2(320, 200)); break;
            case Touch.MouseMoveThenKey: frame.MovePointer(new Vector2(320, 200)); frame.Key(KeyboardKey.W, true); break;
            // The pad must stay in use here, although the pointer's position did change.
            case Touch.PointerLeaves: frame.MovePointer(new Vector2(-1, -1)); break;
        }
        tracker.Update(frame, "Xbox Wireless Controller");

        Assert.Equal(expected, tracker.Device);
        Assert.Equal(expected != InputDevice.Mouse, tracker.HidesCursor);
        Assert.Equal(expected == InputDevice.Mouse, tracker.ShowsTouchButtons);
        // The family follows the name passed in, so it holds even when the keyboard or mouse has
        // taken over.
        Assert.Equal(PadFamily.Xbox, tracker.Family);
    }

    [Fact]
    public void A_pad_pulled_out_is_told_once_and_one_plugged_in_is_told_once()
    {
        var tracker = new DeviceTracker();
        var frame = new FrameInput();
        // Before any event the keyboard is the device in use.
        Assert.Equal(InputDevice.Keyboard, tracker.Device);

        frame.PadConnection(true);
        // The connection and a trigger press share one frame: the first sets PadFound, and the
        // device must be the pad by the end of it.
        frame.PadButton(GamepadButton.LeftTrigger2, true);
        tracker.Update(frame, "Sony DualSense");
        Assert.True(tracker.PadFound);
        Assert.Equal((InputDevice.Pad, PadFamily.PlayStation), (tracker.Device, tracker.Family));

        // A quiet frame with the pad still connected: PadFound lasts for one Update only, and
        // staying connected is no loss.
        frame.BeginFrame();
        tracker.Update(frame, "Sony DualSense");
        Assert.False(tracker.PadFound);
        Assert.False(tracker.PadLost);

        frame.BeginFrame();
        frame.PadConnection(false);
        tracker.Update(frame, null);
        Assert.True(tracker.PadLost);
        // The prompts go back to the keys the player is left with.
        Assert.Equal(InputDevice.Keyboard, tracker.Device);

        // Still unplugged, but the loss was already told in the frame before.
        frame.BeginFrame();
        tracker.Update(frame, null);
        Assert.False(tracker.PadLost);

        // Plugging in again is told anew, without a button press, and the family changes from
        // PlayStation to that of the new name.
        frame.BeginFrame();
        frame.PadConnection(true);
        tracker.Update(frame, "Nintendo Switch Pro Controller");
        Assert.True(tracker.PadFound);
        Assert.Equal(PadFamily.Nintendo, tracker.Family);
    }

    [Theory]
    [InlineData("Xbox 360 Controller", PadFamily.Xbox)]
    [InlineData("Microsoft X-Box One S pad", PadFamily.Xbox)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadFamily.PlayStation)]
    [InlineData("DualSense Wireless Controller", PadFamily.PlayStation)]
    [InlineData("PS4 Controller", PadFamily.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadFamily.Nintendo)]
    [InlineData("Joy-Con (L/R)", PadFamily.Nintendo)]
    // Made for a Nintendo console, laid out as one, whatever it says first.
    [InlineData("PowerA Xbox-style pad for Nintendo Switch", PadFamily.Nintendo)]
    [InlineData("8BitDo SN30 Pro", PadFamily.Generic)]
    [InlineData("", PadFamily.Generic)]
    [InlineData(null, PadFamily.Generic)]
    public void A_pads_family_comes_from_the_name_it_reports(string? name, PadFamily expected) =>
        Assert.Equal(expected, PadFamilies.FromName(name));
}
