/*
 * Checks the --feel option through the real command line, then samples the engine's pitch and the
 * wind's volume over the speed range. The option tests pass a callback in place of the game: it
 * either keeps the parsed options or throws if it is reached. The sound tests call pure functions
 * of speed, given as a fraction where 1 is top speed, and compare neighbouring samples instead of
 * fixed values, so the curves can be retuned as long as their shape holds.
 */
using Roadstorm.Desktop.Audio.Feel;
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Rendering.Feel;

namespace Roadstorm.Desktop.Tests;

/// <summary>The bench's switch for the speed effects, and the engine's and the wind's voice through the speeds.</summary>
public class FeelSwitchTests
{
    /// <summary>
    /// Entries of a list apply from left to right: "off,+streaks" turns everything off and then
    /// streaks back on. Spaces around an entry are ignored.
    /// </summary>
    public static TheoryData<string[], string[]> Lists => new()
    {
        // The command line, and the effects left off.
        { [], [] },
        { ["--feel", "on"], [] },
        { ["--feel", "off"], FeelSwitches.Names },
        { ["--feel", "-bend,-sound"], ["bend", "sound"] },
        { ["--feel", "off,+streaks"], FeelSwitches.Names.Except(["streaks"]).ToArray() },
        { ["--feel", " -light , -shake "], ["light", "shake"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_feel_option_turns_off_what_it_names_and_leaves_the_rest_on(string[] args, string[] off)
    {
        LaunchOptions? seen = null;
        var errors = new StringWriter();

        Assert.Equal(0, CommandLine.Run(args, o => { seen = o; return 0; }, errors));

        Assert.Equal("", errors.ToString());
        // Without the option Feel may be null, which stands for the defaults, with nothing off.
        var switches = seen!.Feel ?? new FeelSwitches();
        Assert.Equal(off.Order(), FeelSwitches.Names.Where(n => !switches.Get(n)).Order());
    }

    [Theory]
    [InlineData("-wobble")]
    [InlineData("fast")]
    public void An_effect_the_game_does_not_have_is_one_usage_line(string list)
    {
        var errors = new StringWriter();
        // The callback throws, so a bad list that got as far as starting the game would fail the
        // test.
        var code = CommandLine.Run(["--feel", list], _ => throw new InvalidOperationException("must not run"), errors);

        Assert.Equal(CommandLine.ExitUsage, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--feel", line);
        Assert.Contains($"'{list}'", line);
    }

    [Fact]
    public void The_engine_note_climbs_through_each_gear_drops_at_each_change_and_ends_higher_than_it_began()
    {
        Assert.Equal(0f, EngineNote.Pitch(0f));
        var tops = EngineNote.GearTops;
        var peaks = new List<float>();
        var bottom = 0f;
        foreach (var top in tops)
        {
            // Within a gear the note only rises.
            var last = 0f;
            // Starts just above the last change, as the note at the change itself belongs to the
            // gear below.
            for (var f = bottom + 0.005f; f < top; f += 0.005f)
            {
                var pitch = EngineNote.Pitch(f);
                Assert.True(pitch > last, $"the note falls at {f:0.000} within a gear");
                last = pitch;
            }
            // The gear's peak is its last sample, up to 0.005 short of the change.
            peaks.Add(last);
            // The change up drops the note.
            if (top < 1f) Assert.True(EngineNote.Pitch(top + 0.001f) < last, $"no drop at the change at {top}");
            bottom = top;
        }
        // Each gear must also peak above the one before, or the drops would cancel the climb.
        for (var g = 1; g < peaks.Count; g++) Assert.True(peaks[g] > peaks[g - 1], $"gear {g + 1} tops out no higher than gear {g}");
        Assert.True(EngineNote.Pitch(1f) > 1.5f * EngineNote.Pitch(0.05f));
    }

    [Fact]
    public void The_wind_is_silent_slow_and_grows_to_its_loudest_at_top_speed()
    {
        Assert.Equal(0f, FeelAudio.WindVolume(0f));
        Assert.Equal(0f, FeelAudio.WindVolume(0.1f));
        var last = 0f;
        // From 0.2 to 1 in steps of 0.05; the first sample must already be louder than silence.
        for (var i = 4; i <= 20; i++)
        {
            var f = i / 20f;
            Assert.True(FeelAudio.WindVolume(f) > last, $"the wind is no louder at {f:0.00}");
            last = FeelAudio.WindVolume(f);
        }
        // Past top speed the volume stays where it was at 1.
        Assert.Equal(last, FeelAudio.WindVolume(1.4f));
    }
}
