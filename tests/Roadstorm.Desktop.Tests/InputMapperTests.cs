/*
 * Feeds the input mapper hand-made frames of key, mouse and pad events and checks which button
 * events and what tilt reach the game session. One FrameInput serves a whole test: BeginFrame
 * opens the next frame, events are added, and Update turns them into input on the session.
 * SeenInputs listens on the session and keeps the events in order. HitRegions tells the mapper
 * which controls are on screen and where, and RunSession supplies a run with the driving controls
 * already up.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The input mapper fed one frame of events by hand, on a headless session.</summary>
[Collection(GameSessionCollection.Name)]
public class InputMapperTests
{
    /// <summary>
    /// A made-up place for the control; the mouse tests press at its centre, and keys and pad do
    /// not need it.
    /// </summary>
    private static readonly ScreenRect PlayRect = new(460, 300, 360, 84);

    public enum Device { Mouse, EnterKey, SpaceKey, PadA }

    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.EnterKey)]
    [InlineData(Device.SpaceKey)]
    [InlineData(Device.PadA)]
    public void A_press_and_release_inside_one_frame_taps_the_control(Device device)
    {
        var session = GameSession.Start();
        var seen = new SeenInputs(session);
        var regions = RegionsWith(session, (MenuControls.Play, PlayRect));
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();
        frame.PadConnection(true);
        // The pad's connection gets a frame of its own, so the next one holds nothing but the tap.
        mapper.Update(session, frame, regions, 1 / 60f, 1f);

        frame.BeginFrame();
        var inside = PlayRect.Center;
        switch (device)
        {
            // Down and up are both queued before the one Update. A mapper that looked only at the
            // state at the end of the frame would find nothing pressed and lose the tap.
            case Device.Mouse: frame.MouseButton(true, inside); frame.MouseButton(false, inside); break;
            case Device.EnterKey: frame.Key(KeyboardKey.Enter, true); frame.Key(KeyboardKey.Enter, false); break;
            case Device.SpaceKey: frame.Key(KeyboardKey.Space, true); frame.Key(KeyboardKey.Space, false); break;
            case Device.PadA: frame.PadButton(GamepadButton.RightFaceDown, true); frame.PadButton(GamepadButton.RightFaceDown, false); break;
        }
        mapper.Update(session, frame, regions, 1 / 60f, 1f);
        // The step lets the menu act on the tap. The car choice that appears shows that it reached
        // the game, not just the observer.
        session.Step();

        Assert.Contains(InputEvent.Tap(MenuControls.Play), seen.Events);
        Assert.NotNull(session.FindButton(MenuControls.SelectCar1));
    }

    [Fact]
    public void Space_confirms_the_tutorial_page_without_firing_and_fires_once_no_page_is_up()
    {
        var session = RunSession(teach: 0f);
        // With the teach value at 0 the tutorial still has to be shown, and its page comes up by
        // itself within 300 steps.
        Assert.True(session.StepUntil(() => session.FindButton(RunControls.TutorialMissBarGotIt) is not null, 300), "no tutorial page");
        var seen = new SeenInputs(session);
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();
        var page = new ScreenRect(500, 400, 280, 80);
        var fire = new ScreenRect(900, 560, 160, 150);
        // Fire is in both sets of regions, so the page alone decides what Space does.
        var withPage = RegionsWith(session, (RunControls.Fire, fire), (RunControls.TutorialMissBarGotIt, page));
        var withoutPage = RegionsWith(session, (RunControls.Fire, fire));

        Tap(mapper, session, frame, KeyboardKey.Space, withPage);
        Assert.Contains(InputEvent.Tap(RunControls.TutorialMissBarGotIt), seen.Events);
        Assert.DoesNotContain(InputEvent.Tap(RunControls.Fire), seen.Events);

        // The session has not been stepped since the first tap. Leaving the page out of the
        // regions is what makes the same key fire.
        Tap(mapper, session, frame, KeyboardKey.Space, withoutPage);
        Assert.Single(seen.Events, InputEvent.Tap(RunControls.Fire));
    }

    [Fact]
    public void A_click_pressed_on_one_control_and_let_go_over_another_taps_neither()
    {
        var session = GameSession.Start();
        var seen = new SeenInputs(session);
        var quit = new ScreenRect(460, 590, 360, 70);
        var regions = RegionsWith(session, (MenuControls.Play, PlayRect), (MenuControls.Quit, quit));
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();

        frame.MouseButton(true, PlayRect.Center);
        frame.MouseButton(false, quit.Center);
        mapper.Update(session, frame, regions, 1 / 60f, 1f);

        // The release goes to the control the press began on. Play gets it without a tap, and Quit
        // gets no event at all.
        Assert.Equal([InputEvent.Press(MenuControls.Play), InputEvent.Release(MenuControls.Play)], seen.Events.Where(e => e.IsButton));
    }

    public enum Physical { Space, KeyF, PadA, PadX, RightStickUp }

    /// <summary>
    /// Confirm is rebound or emptied along with fire, so the old input keeps no action from it. The
    /// minus in "RightY-" picks the negative half of the axis, which Use reaches with -0.9 and
    /// leaves with 0.
    /// </summary>
    [Theory]
    [InlineData("[keys]\nfire = [\"F\"]\nconfirm = [\"Enter\"]", Physical.Space, Physical.KeyF)]
    [InlineData("[pad]\nfire = [\"RightFaceLeft\"]\nconfirm = []", Physical.PadA, Physical.PadX)]
    [InlineData("[pad]\nfire = [\"RightY-\"]\nconfirm = []", Physical.PadA, Physical.RightStickUp)]
    public void An_input_rebound_in_settings_toml_does_the_new_action_and_the_old_one_no_longer_does(string toml, Physical old, Physical rebound)
    {
        var messages = new List<string>();
        var settings = SettingsFile.Parse(toml, messages);
        // No messages means the text was taken as written, so the test does not run on a setting
        // that was turned down.
        Assert.Empty(messages);
        var session = RunSession();
        var seen = new SeenInputs(session);
        var mapper = new InputMapper(ActionMap.From(settings));
        var frame = new FrameInput();
        frame.PadConnection(true);

        // The old input has to go first, while the list can still be free of fire taps.
        Use(mapper, session, frame, old);
        Assert.DoesNotContain(InputEvent.Tap(RunControls.Fire), seen.Events);

        Use(mapper, session, frame, rebound);
        Assert.Single(seen.Events, InputEvent.Tap(RunControls.Fire));
    }

    /// <summary>
    /// Here the input goes down in one frame and up in the next, the ordinary press, unlike the
    /// taps inside one frame tested above.
    /// </summary>
    private static void Use(InputMapper mapper, GameSession session, FrameInput frame, Physical input)
    {
        switch (input)
        {
            case Physical.Space: Tap(mapper, session, frame, KeyboardKey.Space); break;
            case Physical.KeyF: Tap(mapper, session, frame, KeyboardKey.F); break;
            case Physical.PadA: Press(mapper, session, frame, () => frame.PadButton(GamepadButton.RightFaceDown, true), () => frame.PadButton(GamepadButton.RightFaceDown, false)); break;
            case Physical.PadX: Press(mapper, session, frame, () => frame.PadButton(GamepadButton.RightFaceLeft, true), () => frame.PadButton(GamepadButton.RightFaceLeft, false)); break;
            case Physical.RightStickUp: Press(mapper, session, frame, () => frame.Axis(GamepadAxis.RightY, -0.9f), () => frame.Axis(GamepadAxis.RightY, 0f)); break;
        }
    }

    [Fact]
    public void Held_keys_hold_the_pedals_and_a_pedal_tap_inside_one_frame_still_presses_and_releases()
    {
        var session = RunSession();
        var seen = new SeenInputs(session);
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();

        frame.Key(KeyboardKey.W, true);
        frame.Key(KeyboardKey.W, false);
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
        // The events are read only after a second, empty frame, so the release may come in either
        // one. What counts is one press, then one release, and no tap.
        frame.BeginFrame();
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);

        Assert.Equal([InputEvent.Press(RunControls.Accelerate), InputEvent.Release(RunControls.Accelerate)], seen.Events.Where(e => e.IsButton));
    }

    [Fact]
    public void The_stick_steers_straight_through_its_curve_and_a_pulled_out_pad_lets_go()
    {
        var session = RunSession();
        var mapper = new InputMapper(ActionMap.From(DesktopSettings.Default));
        var frame = new FrameInput();
        frame.PadConnection(true);

        frame.Axis(GamepadAxis.LeftX, 0.1f);
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
        // Exactly zero, not merely small: a stick resting slightly off centre must not make the
        // car drift.
        Assert.Equal(0f, session.Tilt);

        frame.Axis(GamepadAxis.LeftX, -1f);
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
        // One update of 1/60 s takes the tilt from the centre to full lock, so the stick does not
        // go through the ramp that steering keys use.
        Assert.Equal(-1f, session.Tilt, 3);

        // Half the travel at 0.575 puts the end of the dead zone at 0.15: (0.575 - 0.15) / (1 -
        // 0.15) = 0.5.
        frame.Axis(GamepadAxis.LeftX, 0.575f);
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
        // Half the travel past the dead zone gives a third of the lock, not half: fine control near the centre.
        Assert.InRange(session.Tilt, 0.3f, 0.35f);

        // The stick still stands at 0.575 and no axis event brings it back, so the mapper itself
        // has to drop the tilt when the pad goes.
        frame.PadConnection(false);
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
        Assert.Equal(0f, session.Tilt);
    }

    /// <summary>
    /// The events come as actions because each has to be added after its own BeginFrame. The
    /// regions are empty, so the input is judged by its binding alone.
    /// </summary>
    private static void Press(InputMapper mapper, GameSession session, FrameInput frame, Action down, Action up)
    {
        frame.BeginFrame();
        down();
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
        frame.BeginFrame();
        up();
        mapper.Update(session, frame, new HitRegions(), 1 / 60f, 1f);
    }

    /// <summary>
    /// The session is not stepped here, so a caller sees what the mapper sent and not how the game
    /// reacted.
    /// </summary>
    private static void Tap(InputMapper mapper, GameSession session, FrameInput frame, KeyboardKey key, HitRegions? regions = null)
    {
        regions ??= new HitRegions();
        frame.BeginFrame();
        frame.Key(key, true);
        mapper.Update(session, frame, regions, 1 / 60f, 1f);
        frame.BeginFrame();
        frame.Key(key, false);
        mapper.Update(session, frame, regions, 1 / 60f, 1f);
    }

    /// <summary>A run with the tutorial done, so the driving controls are on screen.</summary>
    internal static GameSession RunSession(float teach = 100f)
    {
        // The values have to be in the store before Start, which opens straight in the run scene.
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(Roadstorm.Run.SavedKeys.TeachPlayer, teach);
        prefs.SetInt(Roadstorm.Run.SavedKeys.Missiles, 50);
        prefs.SetInt(Roadstorm.Run.SavedKeys.Road, 6);
        prefs.SetFloat(Roadstorm.Run.SavedKeys.Time, 9999f);
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Prefs = prefs });
        // Stops a test at its setup if the run did not come up with the fire control, instead of
        // letting it fail later on a missing event.
        Assert.NotNull(session.FindButton(RunControls.Fire));
        return session;
    }

    internal static HitRegions RegionsWith(GameSession session, params (string Name, ScreenRect Rect)[] controls)
    {
        var regions = new HitRegions();
        // The button is looked up in the session as it is now, so call this while the control is
        // on screen. A name that is not there throws with that name.
        foreach (var (name, rect) in controls) regions.AddButton(session.FindButton(name) ?? throw new InvalidOperationException(name + " is not on screen"), rect);
        return regions;
    }

    private sealed class SeenInputs : IInputObserver
    {
        /// <summary>
        /// Only input sent after this is recorded, so create it once the setup is done.
        /// </summary>
        public SeenInputs(GameSession session) => session.AddInputObserver(this);

        public List<InputEvent> Events { get; } = new();

        /// <summary>
        /// The frame number is dropped: tests compare which events came and in what order, not
        /// when.
        /// </summary>
        public void OnInput(long frame, in InputEvent input) => Events.Add(input);
    }
}
