using System.Diagnostics;
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The replays in the window: the REPLAYS screen over the main menu, watching one with the
/// playback controls (pause, frame steps, seeks, speeds, the input display), and from the list
/// racing one (a guest session with its run as the ghost). While any of it is up the player's own
/// session is held where it was; watching shows the replay's session instead, in its own values.
/// </summary>
internal sealed class ReplayTheatre
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    // Re-simulation spent on checkpoints between displayed frames: a few milliseconds at the headless rate.
    private const long PrepareWhilePlaying = 300;
    private const long PrepareWhilePaused = 1500;
    private const long VerifyPerFrame = 600;

    private readonly DesktopParts parts;
    private readonly ReplaysScreen list;
    private readonly DailyScreen daily;
    private readonly DailyRecords dailyRecords;
    private readonly PlaybackControls controls;
    private readonly CatalogVerification verification;
    private readonly ReplayCatalog catalog;
    private ReplayTimeline? timeline;
    // The chosen row's timeline, its checkpoints made while the list is up, so a seek soon after
    // Watch does not re-simulate from the start.
    private (Replay Replay, ReplayTimeline Timeline)? warm;
    private ReplayInputs? inputs;
    private string title = "";
    private bool paused;
    private int speed = 2;
    private double owed;
    private string? stopped;
    private long stoppedAt;

    public ReplayTheatre(DesktopParts parts)
    {
        this.parts = parts;
        list = new ReplaysScreen(parts.Ui.Text, parts.Input.Map);
        daily = new DailyScreen(parts.Ui.Text, parts.Input.Map);
        dailyRecords = DailyRecords.In(parts.Services.Folders.DataFolder);
        controls = new PlaybackControls(parts.Ui.Text, parts.Input.Map);
        catalog = new ReplayCatalog(RunRecording.FolderIn(parts.Services.Folders.DataFolder));
        verification = new CatalogVerification(Quiet);
    }

    public bool ListOpen => list.IsOpen;
    public bool Watching => timeline is not null;

    /// <summary>The theatre has the frame: the player's session neither steps nor takes input.</summary>
    public bool TakesFrame => list.IsOpen || daily.IsOpen || Watching;

    /// <summary>The replay's session while one is watched.</summary>
    public GameRuntime? Shown => timeline?.Session.Runtime;

    public float Speed => Speeds[speed];
    public bool Paused => paused;
    public long? Frame => timeline?.Frame;

    /// <summary>The replay sessions' host parts: the settings' configuration, no sound, no log.</summary>
    private GameSessionOptions Quiet(GameSessionOptions o) => o with { Config = parts.Settings.ToGameConfig(parts.Options.NoAds) };

    public void OpenList()
    {
        if (TakesFrame || parts.Guest is not null) return;
        if (parts.Driver.PlayerPlays) parts.Input.ReleaseAll(parts.Session);
        list.Bind(parts.Input.Map);
        list.Open(catalog, verification);
        parts.Log.Write($"Replays opened: {list.Entries.Count} in {catalog.Folder}");
    }

    /// <summary>Esc or the pad's back: leaves what is up, one level at a time.</summary>
    public void Back()
    {
        if (Watching) StopWatching();
        else if (daily.IsOpen)
        {
            daily.Close();
            parts.Clock.Reset();
        }
        else if (list.IsOpen)
        {
            list.Back();
            if (list.IsOpen) return;
            warm = null;
            parts.Clock.Reset();
        }
    }

    /// <summary>The pause key while watching pauses the playback.</summary>
    public void PauseKey()
    {
        if (Watching) paused = !paused;
    }

    /// <summary>The frame's work instead of the player's session: play the watched replay, or check the list's claims.</summary>
    public void Simulate(float seconds)
    {
        if (timeline is null)
        {
            if (!list.IsOpen) return;
            verification.Advance(VerifyPerFrame);
            Warm(list.Selected?.Replay);
            return;
        }
        if (!paused && stopped is null)
        {
            owed = Math.Min(owed + seconds * FrameClock.FramesPerSecond * Speed, 16);
            while (owed >= 1)
            {
                owed--;
                if (!StepWatched()) break;
                parts.Scene.Motion.Capture(timeline.Session.Runtime);
            }
            if (timeline.AtEnd) paused = true;
        }
        timeline.Prepare(paused ? PrepareWhilePaused : PrepareWhilePlaying);
    }

    private bool StepWatched()
    {
        try
        {
            return timeline!.Step();
        }
        catch (ReplayFormatException e)
        {
            Stop(e.Message);
            return false;
        }
    }

    private void Stop(string line)
    {
        stopped = line;
        stoppedAt = timeline?.Frame ?? 0;
        paused = true;
        parts.Log.Write(line);
        parts.Toast.Show(line, Raylib.GetTime(), seconds: 10);
    }

    public void Draw(int width, int height)
    {
        if (parts.Guest is { } guest && !parts.InRun) DrawGuestBanner(guest, width, height);
        if (timeline is not null)
        {
            var state = new PlaybackState(timeline.Frame, timeline.EndFrame, paused, Speed, inputs!.At(timeline.Frame), title);
            Apply(controls.Draw(width, height, parts.Frame, state, timeline.Checkpoints));
            return;
        }
        if (daily.IsOpen)
        {
            switch (daily.Draw(width, height, parts.Frame))
            {
                case DailyChoice.Play: PlayDaily(daily.Challenge!); break;
                case DailyChoice.Close: parts.Clock.Reset(); break;
            }
            return;
        }
        switch (list.Draw(width, height, parts.Frame))
        {
            case ReplaysChoice.Watch when list.Selected is { Replay: { } replay } entry:
                Watch(replay, entry.Name);
                break;
            case ReplaysChoice.Race when list.Selected is { Replay: { } replay } entry:
                Race(replay, entry.Name);
                break;
            case ReplaysChoice.Close:
                warm = null;
                parts.Clock.Reset();
                break;
        }
    }

    /// <summary>Where the toast must keep clear of.</summary>
    public ScreenRect? PanelRect(int width, int height) =>
        Watching ? PlaybackControls.PanelRect(width, height) : list.IsOpen ? list.PanelRect(width, height) : daily.IsOpen ? daily.PanelRect(width, height) : null;

    private void Warm(Replay? chosen)
    {
        if (!ReferenceEquals(warm?.Replay, chosen)) warm = null;
        if (chosen is null) return;
        try
        {
            warm ??= (chosen, new ReplayTimeline(chosen, Quiet));
        }
        catch (ReplayFormatException)
        {
            // Watch says why.
            return;
        }
        var t = warm.Value.Timeline;
        t.Enter();
        try
        {
            t.Prepare(PrepareWhilePaused);
        }
        finally
        {
            t.Leave();
        }
    }

    public void Watch(Replay replay, string name)
    {
        try
        {
            timeline = ReferenceEquals(warm?.Replay, replay) ? warm!.Value.Timeline : new ReplayTimeline(replay, Quiet);
            warm = null;
        }
        catch (ReplayFormatException e)
        {
            list.Say(e.Message);
            return;
        }
        timeline.Enter();
        inputs = new ReplayInputs(replay);
        title = name;
        paused = false;
        speed = 2;
        owed = 0;
        stopped = null;
        controls.Bind(parts.Input.Map);
        controls.Reset();
        parts.Scene.Motion.Capture(timeline.Session.Runtime);
        parts.Log.Write($"Watching {name}: {replay.EndFrame} frames");
    }

    private void StopWatching()
    {
        timeline?.Leave();
        timeline = null;
        inputs = null;
        parts.Clock.Reset();
        parts.Scene.Motion.Capture(parts.Shown);
        list.Refresh();
    }

    private void Apply(PlaybackCommand command)
    {
        var t = timeline!;
        switch (command.Ask)
        {
            case PlaybackAsk.TogglePause:
                if (stopped is null && t.AtEnd) SeekTo(0);
                paused = !paused;
                break;
            case PlaybackAsk.FrameBack:
                paused = true;
                SeekTo(t.Frame - 1);
                break;
            case PlaybackAsk.FrameForward:
                paused = true;
                if (stopped is null && StepWatched()) CaptureTwice();
                break;
            case PlaybackAsk.Seek:
                SeekTo(command.Frame, command.Scrub);
                break;
            case PlaybackAsk.Slower:
                speed = Math.Max(0, speed - 1);
                break;
            case PlaybackAsk.Faster:
                speed = Math.Min(Speeds.Length - 1, speed + 1);
                break;
            case PlaybackAsk.Close:
                StopWatching();
                break;
        }
    }

    private void SeekTo(long frame, bool scrub = false)
    {
        var t = timeline!;
        var from = t.Frame;
        var watch = Stopwatch.StartNew();
        try
        {
            if (scrub) t.ScrubTo(frame);
            else t.SeekTo(frame);
            // Back before where it stopped, it plays again.
            if (stopped is not null && t.Frame < stoppedAt) stopped = null;
        }
        catch (ReplayFormatException e)
        {
            Stop(e.Message);
        }
        watch.Stop();
        if (t.Frame == from) return;
        owed = 0;
        CaptureTwice();
        parts.Log.Write($"Replay sought to frame {t.Frame}: {t.LastSeekFrames} frames re-simulated in {watch.Elapsed.TotalMilliseconds:0.0} ms");
    }

    // After a jump nothing is drawn part of the way from where it was.
    private void CaptureTwice()
    {
        var runtime = timeline!.Session.Runtime;
        parts.Scene.Motion.Capture(runtime);
        parts.Scene.Motion.Capture(runtime);
    }

    /// <summary>Starts the replay's first run's level for the player, with that run as the ghost.</summary>
    public void Race(Replay replay, string name)
    {
        var race = ReplayRace.Prepare(replay, out var problem);
        if (race is null)
        {
            list.Say($"{name}: {problem}");
            return;
        }
        list.Close();
        warm = null;
        var sound = parts.Sound?.OpenGuest();
        var configure = SessionFactory.Configure(parts.Services, parts.Options, (IAudioBackend?)sound ?? new SilentAudioBackend(), app: null);
        var guest = GuestPlay.Start($"Racing {name}", () => GameSession.Start(race.Options(configure)), sound: sound);
        guest.Seat(parts, new GhostView(new Roadstorm.Hosting.Ghosts.GhostLibrary(Path.Combine(parts.Services.Folders.DataFolder, "ghosts")),
            show: true, record: false, parts.Log) { Fixed = race.Ghost });
        parts.Log.Write($"Racing {name}: level {race.ShownLevel}, its run as the ghost ({race.Ghost.Frames} frames)");
        parts.Toast.Show($"Level {race.ShownLevel}: race the replay's run, the ghost car", Raylib.GetTime(), seconds: 6);
    }

    /// <summary>The DAILY screen: today's challenge, its attempts and best, the last days' bests.</summary>
    public void OpenDaily()
    {
        if (TakesFrame || parts.Guest is not null) return;
        if (parts.Driver.PlayerPlays) parts.Input.ReleaseAll(parts.Session);
        daily.Open(DailyChallenge.Today(TimeProvider.System), dailyRecords, parts.Input.Map);
    }

    /// <summary>An attempt at the day's challenge, kept with its replay when its run ends; the DAILY screen comes back after.</summary>
    private void PlayDaily(DailyChallenge challenge)
    {
        var sound = parts.Sound?.OpenGuest();
        var configure = SessionFactory.Configure(parts.Services, parts.Options, (IAudioBackend?)sound ?? new SilentAudioBackend(), app: null);
        var guest = GuestPlay.Start(challenge.Title, () => challenge.Start(configure), oneRun: true, sound);
        var kept = false;
        guest.Claimed += claim =>
        {
            if (kept) return;
            kept = true;
            string line;
            try
            {
                var attempt = dailyRecords.Save(challenge.Date, guest.Recording, claim);
                line = $"{DailyRun.ResultLine(challenge, claim)}  ·  attempt {NumberText.Of(attempt.Number)} kept";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                line = $"{DailyRun.ResultLine(challenge, claim)}  ·  could not keep the attempt: {e.Message}";
            }
            parts.Log.Write(line);
            parts.Toast.Show(line, Raylib.GetTime(), seconds: 10);
        };
        guest.Unseated += OpenDaily;
        // No ghost of the ladder's levels: the challenge is its own.
        guest.Seat(parts, new GhostView(new Roadstorm.Hosting.Ghosts.GhostLibrary(dailyRecords.Folder), show: false, record: false, parts.Log));
        parts.Log.Write($"Playing {challenge.Title}");
    }

    // On a guest's main menu, which looks like the player's own: whose it is and the way out.
    private void DrawGuestBanner(GuestPlay guest, int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var box = new ScreenRect(width / 2f - 330 * scale, 24 * scale, 660 * scale, 40 * scale);
        UiRenderer.DrawRounded(box, 12 * scale, new Color(0, 0, 0, 170));
        parts.Ui.Text.Draw($"{guest.Title}  ·  {InputNames.ForAction(parts.Input.Map, InputAction.Back, InputDevice.Keyboard, PadFamily.Generic)} leaves", box, 21 * scale, TextAlign.Center, new Color(255, 196, 0, 255), false);
    }
}
