using Raylib_cs;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// One displayed frame's picture, in layers: the world (or the frozen backdrop behind an
/// end-of-run menu), the host's effects under the interface, the interface, the focus ring or the
/// demo banner, the host's overlays over it, the pause menu, the toast, then the screenshots.
/// </summary>
internal sealed class FrameDrawing
{
    private const string DemoBanner = "DEMO  ·  press any key to play";
    private const float MinimumCapHeight = 12f;
    private static readonly Input.FrameInput NoInput = new();

    private readonly DesktopParts parts;
    private readonly HostKeys keys;
    // The world's copy is first made after the menu's first frame is up: making it costs that frame time.
    private long framesDrawn;

    public FrameDrawing(DesktopParts parts, HostKeys keys)
    {
        this.parts = parts;
        this.keys = keys;
    }

    /// <summary>Whether the last frame drawn showed an end-of-run menu (read once a frame, where it is drawn).</summary>
    private bool EndMenuDrawn { get; set; }

    /// <summary>
    /// A menu, a paused run or a finished one that the player has in hand: nothing on screen moves
    /// fast of itself. What the autopilot, a replay or the demo plays moves on by itself, so it never rests.
    /// </summary>
    public bool ShowsStill => !parts.Attract.Active && parts.Driver.PlayerPlays && parts.Bench?.Plays != true && !parts.Theatre.Watching
        && (!parts.InRun || parts.Pause.IsOpen || EndMenuDrawn && !parts.Input.EndPanel.Arriving);

    public void Draw(bool finalFrame, bool saveShot)
    {
        var window = parts.Window;
        var scene = parts.Scene;
        var view = parts.View;
        var backdrop = parts.Backdrop;
        var attract = parts.Attract;
        var feedback = parts.Feedback;
        var pause = parts.Pause;
        var ui = parts.Ui;
        var width = window.Width;
        var height = window.Height;
        Raylib.BeginDrawing();
        var shown = parts.Shown;
        scene.Blend = pause.IsOpen ? 1f : parts.Clock.Leftover;
        scene.HandOverEarly = view.Software && !parts.Rest.Resting;
        // The host's effects belong to the player's session, not to the attract demo.
        scene.Overlay = attract.Active || parts.Theatre.Watching ? null : feedback;
        ui.Pictures = parts.Pictures;
        // Behind the end-of-run menus the run's last picture stays, frozen, instead of the emptied road.
        var watch = attract.Active ? null : RunWatch.Of(shown);
        var (menuUp, runOver) = watch is null ? (false, false) : (watch.EndMenuUp, watch.RunOver);
        EndMenuDrawn = menuUp;
        parts.Input.EndPanel.Update(menuUp, (float)parts.Pacing.FrameSeconds);
        ui.Arriving = (menuUp ? watch!.ShownEndMenu : null, parts.Input.EndPanel.Arrival);
        if (!menuUp && !runOver) backdrop.Release();
        if (menuUp && backdrop.Holding) backdrop.Draw(width, height);
        else
        {
            parts.RestingWorld.Begin(shown, scene, width, height, DrawsFromCopy(finalFrame, saveShot, width, height));
            view.Begin(width, height);
            scene.Draw(shown, view.Width, view.Height);
            view.End(width, height);
            parts.RestingWorld.End(scene, width, height);
            if (menuUp || runOver) backdrop.Capture(width, height);
            if (menuUp) backdrop.Draw(width, height);
        }
        if (!attract.Active) feedback.DrawUnderUi(scene.LastView, scene.Blend, width, height);
        var settingsOpen = parts.SettingsScreen.IsOpen;
        var pointer = pause.IsOpen || attract.Active || settingsOpen || parts.Theatre.TakesFrame ? new Vector2(-1, -1) : parts.Reader.Pointer;
        // No text under the legible size of a 1280x800 window, scaled with the interface.
        ui.Text.MinimumSize = ui.Text.SizeForCapHeight(MinimumCapHeight) * UiLayout.Scale(width, height);
        ui.Text.BeginFrame();
        ui.Draw(shown, width, height, pointer, parts.Input.MouseHeld);
        var playerHere = parts.Driver.PlayerPlays && !attract.Active && !pause.IsOpen && !parts.Theatre.TakesFrame;
        var menuInput = settingsOpen ? NoInput : parts.Frame;
        // A guest's main menu (the daily challenge's, a race of a replay) is not the player's: none of the host's menu buttons there.
        var ownMenu = playerHere && parts.Guest is null;
        if (ownMenu) parts.MenuButtons.Draw(ui.Regions, width, height, menuInput);
        if (!attract.Active) MusicMark.Draw(shown, ui.Regions, ui.Text, width, height);
        if (ownMenu) DiamondsCard.Draw(parts.Runtime, ui.Regions, ui.Text, width, height);
        if (playerHere && !settingsOpen) DrawFocus(width, height);
        if (ownMenu && parts.Continue.Draw(parts.Runtime, width, height, ui.Regions, menuInput, parts.Input.Map, parts.Devices.Device, parts.Devices.Family)
            && !parts.Session.Apply(InputEvent.Call(HostCalls.Continue)))
            parts.Log.Write("The main menu is not ready to continue from here");
        if (attract.Active) DrawDemoBanner(width, height);
        else if (!parts.Theatre.Watching)
        {
            feedback.DrawOverUi(ui.Text, ui.Pops, scene.LastView, scene.Blend, width, height);
            // Once an end-of-run menu is up its panel says how the race went; nothing of the race draws over it.
            if (!menuUp) parts.RaceHud.Draw(ui.Text, scene.LastView, width, height);
        }
        // Keys or a pad drive: their prompts stand where the touch buttons would.
        if (ui.TouchButtonsHidden > 0 && !pause.IsOpen && !attract.Active && !parts.Theatre.Watching)
            parts.Prompts.DrawRun(width, height, parts.Input.Map, parts.Devices.Device, parts.Devices.Family);
        parts.Theatre.Draw(width, height);
        keys.DrawPause(width, height);
        parts.Toast.Draw(width, height, Raylib.GetTime(), ui.Regions, pause.IsOpen ? pause.PanelRect(width, height) : parts.Theatre.PanelRect(width, height));
        if (saveShot) keys.SaveScreenshot();
        if (!attract.Active) parts.FeelShots?.AfterDraw(feedback.Feel);
        if (finalFrame && parts.Options.Screenshot is { } path)
        {
            if (ScreenCapture.SaveFrame(path, out var problem))
            {
                parts.Log.Write($"Screenshot saved to {Path.GetFullPath(path)}");
                parts.Log.Write(SmallestTextLine(ui.Text));
            }
            else parts.Log.Write($"Could not save the screenshot to {path} ({problem})");
        }
        Raylib.EndDrawing();
        framesDrawn++;
        // The car pictures show on a card a tap away from the main menu: they are made once its first frame is up.
        parts.Pictures.Prepare(scene);
    }

    /// <summary>
    /// The world may come from the copy of the last frame's: a menu at rest on a software
    /// rasterizer, no input this frame, drawn straight into the window at full size. A screenshot is
    /// always drawn afresh; a run's world (with its effects) is never kept.
    /// </summary>
    private bool DrawsFromCopy(bool finalFrame, bool saveShot, int width, int height)
    {
        var view = parts.View;
        var (viewWidth, viewHeight) = WorldTarget.SizeFor(width, height, view.Scale);
        return view.Software && parts.Rest.Resting && framesDrawn > 0 && ShowsStill && !parts.InRun && !finalFrame && !saveShot
            && !Input.ActivityWatch.AnyInput(parts.Frame) && parts.Feedback.Recent.Count == 0
            && !view.Multisample && viewWidth == width && viewHeight == height
            && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
    }

    /// <summary>The line that says how small the text of a screenshot got, for checking legibility.</summary>
    public static string SmallestTextLine(TextPainter text) =>
        text.SmallestText.Length == 0
            ? "Smallest text in the screenshot: none"
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Smallest text in the screenshot: {text.SmallestCapHeight:0.0} px cap height (\"{text.SmallestText.ReplaceLineEndings(" ")}\")");

    private void DrawFocus(int width, int height)
    {
        var focus = parts.Input.Focus;
        focus.Refresh(parts.Ui.Regions);
        if (focus.HasFocus) FocusRing.Draw(focus.FocusedRect, UiLayout.Scale(width, height));
    }

    private void DrawDemoBanner(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var box = new ScreenRect(width / 2f - 260 * scale, 128 * scale, 520 * scale, 46 * scale);
        UiRenderer.DrawRounded(box, 12 * scale, new Color(0, 0, 0, 170));
        parts.Ui.Text.Draw(DemoBanner, box, 24 * scale, TextAlign.Center, new Color(255, 196, 0, 255), false);
    }
}
