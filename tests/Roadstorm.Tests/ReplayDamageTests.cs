/*
 * Checks that a replay file which cannot be used is refused with one line naming the file, the
 * line at fault and the reason. The cases go in at three levels: text straight to
 * ReplayReader.Parse, paths to ReplayReader.ReadFile, and whole files to
 * ReplayCommands.PlayHeadless, where the exit code and both output streams count as well. The
 * messages are compared nearly always in full, so rewording one in the reader means changing it
 * here too. One test covers files that are accepted but cut short, with a notice.
 */
namespace Roadstorm.Tests;

public class ReplayDamageTests
{
    /// <summary>
    /// Put into the sample texts so that they get past the version check and reach the fault they
    /// are meant to show, whatever the current version is.
    /// </summary>
    private static readonly string V = GameVersion.Current;

    // Each case: the file's text, the line at fault and the message after "replay.txt line N: ".
    public static TheoryData<string, int, string> DamagedFiles => new()
    {
        { "", 1, "the file is empty (a replay begins with 'roadstorm-replay 1')" },
        { "hello\n", 1, "not a Roadstorm replay: the first line must be 'roadstorm-replay 1'" },
        { "roadstorm-replay 2\n", 1, "replay format 2 is not one this game reads (it reads format 1)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\n30 tap Fire\n", 6, "the file ends without an 'end <frame>' line: it was cut short" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\n30 ta", 5, "unknown event 'ta' (an event is tilt, press, release, tap or call)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\n30", 5, "an event line needs what happened after its frame (tilt, press, release, tap or call)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 jump Accelerate\nend 1\n", 4, "unknown event 'jump' (an event is tilt, press, release, tap or call)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\n\n\n9 tap Turbo\nend 9\n", 7, "unknown control 'Turbo'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n9 call quit\nend 9\n", 4, "unknown host call 'quit' (the calls are back, continue)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n9 call\nend 9\n", 4, "too short: expected '<frame> call <operation>'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n40 press Accelerate\n30 tap Fire\nend 50\n", 5, "frame 30 comes after frame 40 of line 4: frames go backwards" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n40 press Accelerate\nend 30\n", 5, "the run ends at frame 30, before the event at frame 40 of line 4" },
        { "roadstorm-replay 1\nseed 1\nversion 0.0.1-old\nend 0\n", 3, $"recorded with version 0.0.1-old, this game is version {V}" },
        { "roadstorm-replay 1\nseed -1\n", 2, "bad seed '-1'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n1x press Accelerate\n", 4, "bad frame number '1x'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n-3 press Accelerate\n", 4, "bad frame number '-3'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n3 tilt left\n", 4, "bad tilt 'left'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n3 tilt NaN\n", 4, "bad tilt 'NaN'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n3 tilt 1.5\n", 4, "tilt 1.5 is outside -1..1" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n3 press Accelerate Brake\n", 4, "unexpected 'Brake' after '<frame> press <control>'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\npref missiles int many\n", 4, "bad int 'many' for pref 'missiles'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\npref level double 2\n", 4, "unknown pref type 'double' (int, float or string)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\npref note string \"open\n", 4, "a quoted text is not closed" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\npref note string \"bad \\q\"\n", 4, "unknown escape '\\q'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\npref level float 1\npref level float 2\n", 5, "pref 'level' is given twice" },
        { $"roadstorm-replay 1\nseed 1\nseed 2\n", 3, "a second 'seed' line" },
        { $"roadstorm-replay 1\nversion {V}\n0 press Accelerate\n", 3, "an event comes before the 'seed' line" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\npref missiles int 3\n", 5, "'pref' lines must come before the events" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\nscene Garage\n", 4, "unknown scene 'Garage' (the scenes are Menu, Run)" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\nend 5\n6 tap Fire\n", 5, "more follows the 'end' line" },
        { "roadstorm-replay 1\nend 5\n", 2, "no 'seed' line" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\nlaunchdays 0\n", 4, "bad launch day count '0'" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n0 tap MenuPlay\nlaunchdays 3\n", 5, "'launchdays' must come before the events" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\npref note string \"{new string('x', ReplayReader.MaxLineChars)}\"\nend 5\n", 4, "the line is longer than 8192 characters" },
        { $"roadstorm-replay 1\n{new string('#', ReplayReader.MaxLineChars + 1)}", 2, "the line is longer than 8192 characters" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\nend 9223372036854775807\n", 4, "frame 9223372036854775807 is beyond 5184000 frames, a day of play, the longest replay this game plays" },
        { $"roadstorm-replay 1\nseed 1\nversion {V}\n5184001 tap MenuPlay\nend 5184001\n", 4, "frame 5184001 is beyond 5184000 frames, a day of play, the longest replay this game plays" },
    };

    /// <summary>
    /// The limit is 216000 frames past the last input, an hour at 60 frames a second, and counts
    /// from frame 0 when there is no input. An end at exactly 216000 is kept and 216001 is cut.
    /// With a tap at frame 10, the run is cut to 10 + 216000 = 216010, and the notice gives the
    /// idle length as 5184000 - 10 = 5183990. The last case is long but ends 30 frames after its
    /// last input, so it stays whole.
    /// </summary>
    [Theory]
    [InlineData("end 216000", 216000, null)]
    [InlineData("end 216001", 216000, "line 4: the run ends 216001 frames after its last input; it is played to frame 216000, an hour past it")]
    [InlineData("10 tap MenuPlay\nend 5184000", 216010, "line 5: the run ends 5183990 frames after its last input; it is played to frame 216010, an hour past it")]
    [InlineData("10 tap MenuPlay\n5000000 tap MenuPlay\nend 5000030", 5000030, null)]
    public void A_run_that_idles_on_long_after_its_last_input_is_cut_an_hour_past_it_with_one_line(string body, long endFrame, string? notice)
    {
        var replay = ReplayReader.Parse($"roadstorm-replay 1\nseed 1\nversion {V}\n{body}\n", "idle.txt");

        Assert.Equal(endFrame, replay.EndFrame);
        Assert.Equal(notice is null ? null : "idle.txt " + notice, replay.Notice);
    }

    /// <summary>
    /// A method rather than a fixed list, since the FIFO and device cases are added only on Linux.
    /// </summary>
    public static TheoryData<string, string> NotRegularFiles()
    {
        var data = new TheoryData<string, string> { { "folder", "is a folder, not a regular file" } };
        if (OperatingSystem.IsLinux())
        {
            data.Add("fifo", "is a FIFO, not a regular file");
            data.Add("/dev/zero", "is a character device, not a regular file");
        }
        // One byte over the limit, the smallest size that must be refused.
        data.Add("huge", $"is {ReplayReader.MaxFileBytes + 1} bytes, more than the {ReplayReader.MaxFileBytes} bytes it may hold");
        return data;
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task Only_a_regular_file_of_bounded_size_is_read_and_nothing_blocks(string kind, string reason)
    {
        using var folder = new ReplayFolder();
        // A kind that begins with a slash is a path that already exists on the system. It is used
        // as it stands and needs no case in the switch below.
        var path = kind.StartsWith('/') ? kind : folder.File(kind);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // Through a link, as a player's shortcut would name it.
                File.CreateSymbolicLink(path + ".link", Fifo(path));
                // From here on the link is the path under test: the message must name the link,
                // while the reason describes the FIFO it leads to.
                path += ".link";
                break;
            case "huge":
                // Sparse: the size is there, the disk blocks are not.
                using (var f = File.Create(path)) f.SetLength(ReplayReader.MaxFileBytes + 1);
                break;
        }

        // Read on another thread, so a reader that blocks fails the test instead of hanging it.
        var read = Task.Run(() => Record.Exception(() => ReplayReader.ReadFile(path)));
        // Record.Exception turns a throw into a result, so the task finishes normally when the
        // file is refused. If the read hangs, the delay finishes first after 30 seconds and the
        // assertion below fails.
        var done = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(done == read, $"reading {kind} blocked");

        var e = Assert.IsType<ReplayFormatException>(await read);
        Assert.Equal($"{path} line 1: cannot be read: {reason}", e.Message);
    }

    /// <summary>
    /// Makes a FIFO with the mkfifo command and waits for it to exit, so the pipe exists before a
    /// link to it is made. A non-zero exit code fails the test here, rather than later with a
    /// misleading message.
    /// </summary>
    private static string Fifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_gives_one_clear_line_naming_its_line(string text, int line, string reason)
    {
        var e = Assert.ThrowsAny<ReplayFormatException>(() => ReplayReader.Parse(text, "replay.txt"));

        Assert.Equal(line, e.Line);
        Assert.Equal(reason, e.Reason);
        Assert.Equal($"replay.txt line {line}: {reason}", e.Message);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the current version cannot be built into these
    /// strings. They carry the mark {V} instead, which the test replaces in both the file text and
    /// the expected message.
    /// </summary>
    [Theory]
    [InlineData("roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\n30 tap Fire\n", "line 6: the file ends without an 'end <frame>' line: it was cut short")]
    [InlineData("roadstorm-replay 1\nseed 1\nversion {V}\n0 press Accelerate\n9 tap Turbo\nend 9\n", "line 5: unknown control 'Turbo'")]
    [InlineData("roadstorm-replay 1\nseed 1\nversion {V}\n40 press Accelerate\n30 tap Fire\nend 50\n", "line 5: frame 30 comes after frame 40 of line 4: frames go backwards")]
    [InlineData("roadstorm-replay 1\nseed 1\nversion 9.9.9\nend 0\n", "line 3: recorded with version 9.9.9, this game is version {V}")]
    public void Playing_a_damaged_file_exits_with_code_2_and_the_line_on_stderr(string text, string expected)
    {
        using var folder = new ReplayFolder();
        var path = folder.File("run.txt");
        File.WriteAllText(path, text.Replace("{V}", V));
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ReplayCommands.PlayHeadless(path, output, errors);

        Assert.Equal(ReplayCommands.ExitBadReplay, code);
        // Comparing the whole error text, line break included, shows that exactly one line was
        // written and no stack trace came with it.
        Assert.Equal($"{path} {expected.Replace("{V}", V)}{Environment.NewLine}", errors.ToString());
        // Nothing may reach the normal output when the replay is refused.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void A_missing_file_is_one_line_too()
    {
        using var folder = new ReplayFolder();
        var path = folder.File("nowhere.txt");
        var errors = new StringWriter();

        // The output writer is null here, so this path must report the missing file without
        // writing to it.
        var code = ReplayCommands.PlayHeadless(path, null, errors);

        Assert.Equal(ReplayCommands.ExitBadReplay, code);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, because the rest of the reason is not fixed by this test.
        Assert.StartsWith($"{path} line 1: cannot be read: ", line);
    }
}
