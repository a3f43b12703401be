/*
 * Drives an InputMapper frame by frame on a headless session and reads back, through an observer,
 * the button events it sends to the game. The first test shows the game-over panel and acts out
 * one kind of player's hand for 1.2 s, checking whether REPLAY gets tapped. The second holds the
 * accelerator from before the countdown and steps the session until two seconds after the start.
 * The session's game keeps state in static members, such as the countdown's flag and the car's
 * speed, so the class shares a test collection and does not run in parallel with others in it.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Tests;

/// <summary>The window's input around a run's end panel and its start, fed by hand on a headless session.</summary>
[Collection(GameSessionCollection.Name)]
public class EndPanelInputTests
{
    /// <summary>
    /// Where the REPLAY button is placed for the mapper; its centre, at (640, 462), is where the
    /// click goes down and up.
    /// </summary>
    private static readonly ScreenRect ReplayRect = new(460, 420, 360, 84);
    private const float Frame = 1 / 60f;

    public enum Hand { SpaceMashed, EnterDuringArrival, PadAMashed, ClickBegunWhileArriving, EnterAfterArrival, PadStartAfterArrival }

    [Theory]
    [InlineData(Hand.SpaceMashed, false)]
    [InlineData(Hand.EnterDuringArrival, false)]
    [InlineData(Hand.PadAMashed, false)]
    [InlineData(Hand.ClickBegunWhileArriving, false)]
    [InlineData(Hand.EnterAfterArrival, true)]
    [InlineData(Hand.PadStartAfterArrival, true)]
    public void The_game_over_panel_is_answered_only_by_a_fresh_confirm_once_it_has_come_in(Hand hand, bool replays)
    {
        var session = InputMapperTests.RunSession();
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();
        frame.PadConnection(true);
        var taps = new List<string>();
        session.AddInputObserver(new Taps(taps));
        var watch = RunWatch.Of(session.Runtime)!;

        // One frame with the panel still hidden and no regions, so the panel appears to a mapper
        // that is already running.
        mapper.Update(session, frame, new HitRegions(), Frame, 1f);
        watch.gameOverMenu!.SetActive(true);
        var regions = InputMapperTests.RegionsWith(session, (RunControls.GameOverReplay, ReplayRect));

        // 1.2 s of frames from the one the panel shows on: the hand does what it does in each.
        for (var i = 0; i < 72; i++)
        {
            // The guard's clock is advanced ahead of the mapper's update, so the input of this
            // frame is judged by the panel's current age.
            mapper.EndPanel.Update(panelUp: true, Frame);
            frame.BeginFrame();
            // The 0.05 s margin keeps clear of the exact moment of arrival. Frame 50 is at 0.83 s,
            // so the two confirming cases tap only if the arrival takes less than about 0.78 s;
            // otherwise they fail for want of a replay.
            var arrived = i * Frame > EndPanelGuard.ArrivalSeconds + 0.05f;
            switch (hand)
            {
                // A tap every 0.1 s, twelve in all from frame 0 to 66, so the mashing goes on
                // after the panel has arrived and must still not answer it.
                case Hand.SpaceMashed when i % 6 == 0: Tap(frame, InputBinding.Key(KeyboardKey.Space)); break;
                case Hand.PadAMashed when i % 6 == 0: Tap(frame, InputBinding.Pad(GamepadButton.RightFaceDown)); break;
                case Hand.EnterDuringArrival when i == 20: Tap(frame, InputBinding.Key(KeyboardKey.Enter)); break;
                // Pressed at 0.08 s and released on the button at 0.83 s: a click counts by when
                // it began, not by when it ended.
                case Hand.ClickBegunWhileArriving when i == 5: frame.MouseButton(true, ReplayRect.Center); break;
                case Hand.ClickBegunWhileArriving when i == 50: frame.MouseButton(false, ReplayRect.Center); break;
                case Hand.EnterAfterArrival when arrived && i == 50: Tap(frame, InputBinding.Key(KeyboardKey.Enter)); break;
                case Hand.PadStartAfterArrival when arrived && i == 50: Tap(frame, InputBinding.Pad(GamepadButton.MiddleRight)); break;
            }
            mapper.Update(session, frame, regions, Frame, 1f);
        }

        // Taps of the fire control are left out, since the mashed inputs may fire as well; beyond
        // those, just the one REPLAY tap or nothing is allowed.
        Assert.Equal(replays ? ["tap " + RunControls.GameOverReplay] : [], taps.Where(t => t != "tap " + RunControls.Fire));
    }

    [Fact]
    public void A_pedal_held_through_the_countdown_is_pressed_again_when_the_run_goes_live_and_the_car_gets_going()
    {
        var session = InputMapperTests.RunSession();
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();
        var presses = new List<(long Frame, string Line)>();
        session.AddInputObserver(new Taps(null, presses));
        // Pressed once and never released, so after the first frame the mapper has only the held
        // state to go by.
        frame.Key(KeyboardKey.W, true);
        long? go = null;
        // Gives up after 600 frames, ten seconds at 60 a second, if the countdown never ends;
        // otherwise runs 120 frames past GO.
        for (var i = 0; i < 600 && (go is null || session.Frame < go + 120); i++)
        {
            mapper.Update(session, frame, new HitRegions(), Frame, 1f);
            frame.BeginFrame();
            session.Step();
            // Read after the step, so it is the frame number that the mapper's next update will
            // send its events under.
            if (go is null && CountDownScript.start2ndScene) go = session.Frame;
        }
        Assert.NotNull(go);
        // Once during the countdown (dropped by the game), once more right at GO.
        Assert.Equal(2, presses.Count(p => p.Line == "press " + RunControls.Accelerate));
        Assert.Equal(go, presses.Last().Frame);
        Assert.True(CarController.isRaceBtnDown);
        // The read-out shows half the speed: past 100 km/h within two seconds of GO.
        Assert.True(DriveCar.speed * 0.5f > 100f, $"only {DriveCar.speed * 0.5f:0} km/h two seconds after GO");
    }

    /// <summary>
    /// Press and release fall within one frame, the shortest tap there is; the mapper has to notice
    /// it although the input is up again when it looks.
    /// </summary>
    private static void Tap(FrameInput frame, InputBinding input)
    {
        if (input.Source == InputSource.Key)
        {
            frame.Key((KeyboardKey)input.Code, true);
            frame.Key((KeyboardKey)input.Code, false);
        }
        else
        {
            frame.PadButton((GamepadButton)input.Code, true);
            frame.PadButton((GamepadButton)input.Code, false);
        }
    }

    /// <summary>
    /// Writes button events down as the kind in lower case, a space and the control, as in "tap "
    /// plus the control's name. Either list may be null: the first takes taps alone, the second
    /// takes button events of each kind with their frame.
    /// </summary>
    private sealed class Taps(List<string>? taps, List<(long, string)>? all = null) : IInputObserver
    {
        public void OnInput(long frame, in InputEvent input)
        {
            if (!input.IsButton) return;
            var line = input.Kind.ToString().ToLowerInvariant() + " " + input.Control;
            if (input.Kind == InputKind.Tap) taps?.Add(line);
            all?.Add((frame, line));
        }
    }
}
