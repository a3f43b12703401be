using Roadstorm.Desktop.Audio;

namespace Roadstorm.Desktop.Tests;

/// <summary>A window test that also records what the game plays, through a private PulseAudio null sink.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute(params string[] tools) => Skip = WindowTestGate.SkipReason(tools) ?? NullSink.Missing();
}

/// <summary>
/// What is heard while a guest session (a daily attempt) stands in for the player's: the guest's own
/// sound, never the player's under it, and afterwards the player's again from where it was held.
/// Music only (effects at 0), so every stretch of sound is one loop whose place can be told.
/// </summary>
public class GuestSoundWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const double Margin = 0.06;

    [SoundWindowFact("xdotool")]
    public void A_daily_attempt_plays_its_own_music_over_the_players_held_music_which_goes_on_from_where_it_was_once_the_attempt_is_over()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var sink = new NullSink();
        using var dir = new DataDir();
        File.WriteAllText(dir.SettingsPath, "[audio]\nmusic_volume = 1.0\neffects_volume = 0.0\n");
        sink.StartRecording();
        float[] heard;
        using (var game = RecordedGame.WithSound(display.Name!, dir, sink, "--seed", "5"))
        {
            var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);
            Thread.Sleep(3000);
            // DAILY stands two above SETTINGS, the lowest of the host's buttons.
            KeyPlay.Presses(keys, "Down", 7);
            KeyPlay.Presses(keys, "Up", 2);
            keys.Press("Return", 2);
            Assert.DoesNotContain(dir.LogLines(), l => l.StartsWith("Playing Daily", StringComparison.Ordinal));
            // Play: the attempt starts on its own main menu, with its own music.
            keys.Press("Return", 0.5);
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l.StartsWith("Playing Daily", StringComparison.Ordinal)), 30), "the daily attempt never started");
            Thread.Sleep(5000);
            // Esc leaves the attempt's menu for the DAILY screen, and that for the player's own menu.
            keys.Press("Escape", 2);
            keys.Press("Escape", 4.5);
            Assert.False(game.Process.HasExited, "the game closed");
            heard = sink.StopRecording();
        }
        Assert.DoesNotContain(dir.LogLines(), l => l == RaylibAudioBackend.NoDeviceLine);

        // Sound, silence (DAILY), sound (the attempt), silence (DAILY again), sound (the player's menu).
        var parts = Stretches(heard);
        Assert.True(parts.Count == 3, $"heard {parts.Count} stretches of sound, not 3: {string.Join(", ", parts.Select(p => $"{p.Start / (double)NullSink.Rate:0.00}-{p.End / (double)NullSink.Rate:0.00} s"))}");
        var (player, guest, resumed) = (parts[0], parts[1], parts[2]);
        var music = new LoopMatch(ClipSynth.Make("bg", 16f));

        var held = PlaceAtEnd(music, heard, player);
        Assert.True(music.Apart(held, 0) > 1, $"the player's music was held {held:0.00} s in, too near its start to tell it from the guest's");
        var guestStart = PlaceAtStart(music, heard, guest);
        Assert.True(music.Apart(guestStart, 0) < 0.3, $"the attempt's first sound is the music {guestStart:0.00} s in, not the guest's own from its start (the player's was held at {held:0.00} s)");
        var resumedAt = PlaceAtStart(music, heard, resumed);
        Assert.True(music.Apart(resumedAt, held) < 0.15, $"the player's music went on {resumedAt:0.00} s in, not where it was held ({held:0.00} s)");
        // One voice at a time all through: the player's never plays under the guest's, nor the guest's
        // on after it. Two voices leave about half of every stretch unexplained; a frame the loaded
        // machine drew late (the stream then plays a stale stretch again) spoils only a chunk or two.
        foreach (var (part, name) in new[] { (player, "the player's menu"), (guest, "the attempt"), (resumed, "the player's menu again") })
        {
            var lefts = new List<double>();
            for (var at = part.Start + NullSink.Rate / 4; at + LoopMatch.Window < part.End - NullSink.Rate / 10; at += NullSink.Rate)
                lefts.Add(music.Find(heard, at).Left);
            var clean = lefts.Count(l => l < 0.2);
            Assert.True(lefts.Count >= 3 && clean >= lefts.Count * 0.8,
                $"{name} is not one copy of the music: {clean} of {lefts.Count} stretches are; left over: {string.Join(" ", lefts.Select(l => l.ToString("P0", System.Globalization.CultureInfo.InvariantCulture)))}");
        }
    }

    // Where the loop is at a stretch's first sample: the median of a few chunks' places, leaving out
    // chunks a late frame spoiled.
    private static double PlaceAtStart(LoopMatch music, float[] heard, (int Start, int End) part) =>
        Place(music, heard, Enumerable.Range(0, 3).Select(k => part.Start + (int)(Margin * NullSink.Rate) + k * LoopMatch.Window), part.Start);

    private static double PlaceAtEnd(LoopMatch music, float[] heard, (int Start, int End) part) =>
        Place(music, heard, Enumerable.Range(1, 3).Select(k => part.End - (int)(Margin * NullSink.Rate) - k * LoopMatch.Window), part.End);

    private static double Place(LoopMatch music, float[] heard, IEnumerable<int> chunks, int at)
    {
        var places = new List<(double Place, double Left)>();
        foreach (var chunk in chunks)
        {
            var (seconds, left) = music.Find(heard, chunk);
            var place = (seconds + (at - chunk) / (double)NullSink.Rate) % music.LoopSeconds;
            places.Add((place < 0 ? place + music.LoopSeconds : place, left));
        }
        var clean = places.Where(p => p.Left < 0.2).Select(p => p.Place).Order().ToList();
        return clean.Count > 0 ? clean[clean.Count / 2] : places[0].Place;
    }

    /// <summary>The stretches of sound at least a second long, split where there is a quarter of a second or more of silence.</summary>
    private static List<(int Start, int End)> Stretches(float[] heard)
    {
        const int block = 441;
        var parts = new List<(int Start, int End)>();
        int? start = null;
        var lastLoud = 0;
        for (var at = 0; at + block <= heard.Length; at += block)
        {
            double energy = 0;
            for (var i = at; i < at + block; i++) energy += heard[i] * heard[i];
            var loud = Math.Sqrt(energy / block) > 1e-3;
            if (loud)
            {
                start ??= at;
                lastLoud = at + block;
            }
            else if (start is { } s && at - lastLoud >= NullSink.Rate / 4)
            {
                parts.Add((s, lastLoud));
                start = null;
            }
        }
        if (start is { } open) parts.Add((open, lastLoud));
        return parts.Where(p => p.End - p.Start >= NullSink.Rate).ToList();
    }
}
