/*
 * Feeds settings text to SettingsFile and checks both the settings that come out and the messages
 * collected on the way. Parse works on text alone, LoadOrCreate adds the file on disk and creates
 * it when missing, and ParseAhead does the reading early for a later LoadOrCreate. The rule behind
 * most of the tests is that bad input does not throw: it costs a message, the default stands in,
 * and good lines elsewhere still count. Messages are added to a list the caller passes in, so a
 * list used for two calls holds the lines of both. WindowSettings is a second, quicker reader that
 * must agree with the full one.
 */
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Tests;

public class SettingsFileTests
{
    /// <summary>
    /// The values are picked to be hard to write: a path with quotes, a space and a backslash, a
    /// negative window position, an address with a query, and an empty pad list. A new setting
    /// belongs here with a value other than its default, or losing it on the way through the file
    /// would go unnoticed.
    /// </summary>
    public static TheoryData<string, DesktopSettings> ChangedSettings => new()
    {
        {
            "every setting", new DesktopSettings
            {
                WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, VSync = false, Multisample = false,
                RenderScale = 0.75f, MaxFps = 144, RestFps = 30,
                MusicVolume = 0.25f, EffectsVolume = 0.5f, TiltSensitivity = 1.7f, PauseOnFocusLoss = false,
                FontPath = "/fonts/My \"Bold\" Font\\x.ttf", Ghost = false,
                WindowPosition = new WindowPosition(-1920, 40), ScreenShake = false, Flashes = false, TextSize = 150, ShowAds = true,
                Keys = new KeyBindings { Left = ["J"], Right = ["L", "Kp6"], Accelerate = ["I"], Brake = ["K"], Fire = ["LeftControl"], Pause = ["P"], Screenshot = ["F9"] },
                NoAds = true, AdApplicationId = "app-1", BannerUnitId = "banner-2", FullScreenUnitId = "full-3",
                FacebookUrl = "https://example.org/f", InstagramUrl = "http://example.org/i", YouTubeUrl = "https://example.org/y?a=1&b=2",
                StorePageUrl = "https://example.org/store",
            }
        },
        {
            "pad bindings and the menu actions", new DesktopSettings
            {
                Keys = new KeyBindings { Confirm = ["Y"], Back = ["Backspace"], FocusUp = ["I"], Fullscreen = ["F10"] },
                Pad = new PadBindings { Fire = ["RightFaceLeft", "LeftTrigger1"], Screenshot = ["MiddleLeft"], Back = [], SteerAxis = "RightX", Mapping = "030000005e040000ea02000000000000,Pad,a:b0,b:b1,platform:Linux," },
            }
        },
    };

    /// <summary>
    /// Write and Parse must be inverses, and the written text must not raise a message. The first
    /// argument only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangedSettings))]
    public void Changed_settings_survive_a_write_and_a_read(string what, DesktopSettings changed)
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse(SettingsFile.Write(changed), messages);

        Assert.Empty(messages);
        Assert.True(read.SameAs(changed), $"{what} read back as {read}");
        // Guards the data: if the changed settings equalled the defaults, a reader that ignored
        // the file would pass too.
        Assert.False(read.SameAs(DesktopSettings.Default));
    }

    /// <summary>
    /// The first call finds no file, writes one and returns the defaults; the second reads what the
    /// first wrote.
    /// </summary>
    [Fact]
    public void A_missing_file_is_created_with_comments_and_reads_back_as_the_defaults()
    {
        using var dir = new DataDir();
        var messages = new List<string>();

        var first = SettingsFile.LoadOrCreate(dir.SettingsPath, messages);
        var text = File.ReadAllText(dir.SettingsPath);
        // The same message list is passed again, so a complaint about the freshly written file
        // would break the count below.
        var again = SettingsFile.LoadOrCreate(dir.SettingsPath, messages);

        Assert.True(first.SameAs(DesktopSettings.Default));
        Assert.True(again.SameAs(DesktopSettings.Default));
        Assert.Contains("# ", text);
        Assert.Contains("music_volume = ", text);
        Assert.Single(messages); // "wrote the defaults", and nothing on the second read
    }

    /// <summary>
    /// Each row has one fault: a wrong type, a number out of range or not a number, an unknown
    /// name, or a link that is not a web address. Near misses count as well: a text size of 110 is
    /// refused although 150 is accepted, and an empty list is refused for the left key although the
    /// pad's back action may have one.
    /// </summary>
    [Theory]
    [InlineData("[audio]\nmusic_volume = 1.5", "audio.music_volume")]
    [InlineData("[audio]\neffects_volume = \"loud\"", "audio.effects_volume")]
    [InlineData("[window]\nwidth = \"big\"", "window.width")]
    [InlineData("[window]\nheight = 100", "window.height")]
    [InlineData("[window]\nvsync = 1", "window.vsync")]
    [InlineData("[window]\nmultisample = \"sometimes\"", "window.multisample")]
    [InlineData("[window]\nrender_scale = 0.2", "window.render_scale")]
    [InlineData("[window]\nrender_scale = \"half\"", "window.render_scale")]
    [InlineData("[window]\nmax_fps = 5", "window.max_fps")]
    [InlineData("[window]\nmax_fps = -60", "window.max_fps")]
    [InlineData("[window]\nrest_fps = 5", "window.rest_fps")]
    [InlineData("[window]\nrest_fps = 2.5", "window.rest_fps")]
    [InlineData("[controls]\ntilt_sensitivity = nan", "controls.tilt_sensitivity")]
    [InlineData("[keys]\nfire = [\"Space\", \"Banana\"]", "keys.fire")]
    [InlineData("[keys]\nleft = []", "keys.left")]
    [InlineData("[keys]\nconfirm = [\"65\"]", "keys.confirm")]
    [InlineData("[pad]\nfire = [\"RightFaceDown\", \"Banana\"]", "pad.fire")]
    [InlineData("[pad]\nfocus_left = [\"LeftX*\"]", "pad.focus_left")]
    [InlineData("[pad]\nback = 3", "pad.back")]
    [InlineData("[pad]\nsteer_axis = \"LeftTrigger\"", "pad.steer_axis")]
    [InlineData("[pad]\nmapping = \"xinput,a:b0\"", "pad.mapping")]
    [InlineData("[pad]\nmapping = \"030000005e040000ea02000000000000,Pad,a=b0\"", "pad.mapping")]
    [InlineData("[links]\nfacebook = \"javascript:alert(1)\"", "links.facebook")]
    [InlineData("[links]\nstore_page = \"file:///etc/passwd\"", "links.store_page")]
    [InlineData("[ads]\nno_ads = \"yes\"", "ads.no_ads")]
    [InlineData("[interface]\nghost = \"off\"", "interface.ghost")]
    [InlineData("[interface]\ntext_size = 110", "interface.text_size")]
    [InlineData("[interface]\ntext_size = \"150%\"", "interface.text_size")]
    [InlineData("[interface]\nscreen_shake = 0", "interface.screen_shake")]
    [InlineData("[window]\nposition = [1, 2, 3]", "window.position")]
    [InlineData("[window]\nposition = [10.5, 20]", "window.position")]
    [InlineData("[window]\nposition = [99999999, 0]", "window.position")]
    [InlineData("[window]\nposition = \"top left\"", "window.position")]
    [InlineData("[ads]\nshow_ads = 1", "ads.show_ads")]
    [Trait("Category", "Reliability")]
    public void A_bad_value_is_named_in_one_message_and_its_default_is_used(string toml, string key)
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse(toml, messages);

        var message = Assert.Single(messages);
        // The message names the key with its table, in quotes, so a player can find the line.
        Assert.Contains($"\"{key}\"", message);
        Assert.Contains("default", message);
        // Comparing all settings also shows that the bad line did not spill into another one.
        Assert.True(read.SameAs(DesktopSettings.Default), $"read as {read}");
    }

    /// <summary>
    /// The fallback is per key: the 9 for the music volume is out of range, while its neighbour in
    /// the same table and the width in the next keep their values.
    /// </summary>
    [Fact]
    [Trait("Category", "Reliability")]
    public void A_bad_value_leaves_the_good_ones_beside_it()
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse("[audio]\nmusic_volume = 9\neffects_volume = 0.25\n[window]\nwidth = 1024", messages);

        Assert.Single(messages);
        Assert.Equal(DesktopSettings.Default.MusicVolume, read.MusicVolume);
        Assert.Equal(0.25f, read.EffectsVolume);
        Assert.Equal(1024, read.WindowWidth);
    }

    /// <summary>
    /// Null stands for auto in the multisample and scale results. An absent key and the word auto,
    /// in either case, both give it, and a whole number such as 1 is accepted as a scale. The first
    /// row also fixes the defaults: 0 for max_fps and 20 for rest_fps.
    /// </summary>
    [Theory]
    [InlineData("", null, null, 0, 20)]
    [InlineData("multisample = \"auto\"\nrender_scale = \"AUTO\"", null, null, 0, 20)]
    [InlineData("multisample = true\nrender_scale = 1\nmax_fps = 75\nrest_fps = 0", true, 1f, 75, 0)]
    [InlineData("multisample = false\nrender_scale = 0.5\nmax_fps = 0\nrest_fps = 30", false, 0.5f, 0, 30)]
    public void The_drawing_settings_read_auto_or_a_value(string window, bool? multisample, float? scale, int maxFps, int restFps)
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse("[window]\n" + window, messages);

        Assert.Empty(messages);
        Assert.Equal((multisample, scale, maxFps, restFps), (read.Multisample, read.RenderScale, read.MaxFps, read.RestFps));
        // Auto has to survive being written as well, and come back as null and not as a fixed
        // value.
        Assert.True(SettingsFile.Parse(SettingsFile.Write(read), messages).SameAs(read));
    }

    /// <summary>
    /// The rows aim at places where a simpler reader could drift from the full one: comments,
    /// missing spaces, values out of range or of the wrong type, and the same key under another
    /// table. In the third row the width must stay 1024 although the audio table has a width of
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[window]\nwidth = 1600\nheight = 900\nfullscreen = true\nvsync = false")]
    [InlineData("[window]  # the window\n  width = 1024 # narrow\nheight=600\n[audio]\nwidth = 2000")]
    [InlineData("[audio]\nvsync = false\n[window]\nfullscreen = true")]
    [InlineData("[window]\nwidth = 100\nheight = 99999\nvsync = 1\nfullscreen = \"yes\"")]
    [InlineData("[window]\nwidth = -1280\nheight = 720.5")]
    [InlineData("[window]\nposition = [-1920, 40]\nfullscreen = true")]
    [InlineData("[window]\nposition = \"auto\"")]
    [InlineData("[window]\nposition = [1, 2, 3]")]
    [InlineData("[window]\nposition = [10.5, 20]")]
    public void The_quick_read_before_the_window_agrees_with_the_full_reader(string toml)
    {
        // The messages are thrown away, because only the resulting values have to agree.
        var full = SettingsFile.Parse(toml, new List<string>());

        Assert.Equal(WindowSettings.Of(full), WindowSettings.Read(toml));
    }

    /// <summary>
    /// Nothing has written the settings file in this data folder, so the quick reader has to manage
    /// without one.
    /// </summary>
    [Fact]
    public void The_quick_read_of_a_missing_file_is_the_defaults()
    {
        using var dir = new DataDir();

        Assert.Equal(WindowSettings.Of(DesktopSettings.Default), WindowSettings.Peek(dir.SettingsPath));
    }

    /// <summary>
    /// The message texts are compared word for word, so a change of wording in the reader must be
    /// made here too. A bad table header takes the lines under it along without a message for each:
    /// the misspelt table has two settings and still costs one line. The twenty-digit number does
    /// not fit a 64-bit integer and is reported like any other value out of range.
    /// </summary>
    [Theory]
    [InlineData("[window\nwidth = = 3", "line 1 (\"[window\") is not a table header; the settings under it are ignored")]
    [InlineData("[[window]]\nwidth = 1024", "line 1 (\"[[window]]\") is not a table header; the settings under it are ignored")]
    [InlineData("[windwo]\nwidth = 1024\nheight = 600", "[windwo] is not a table of settings; the settings under it are ignored")]
    [InlineData("[window]\nwidht = 1024", "\"window.widht\" is not a setting; it is ignored")]
    [InlineData("volume = 1", "\"volume\" is not a setting; it is ignored")]
    [InlineData("[window]\nwidth 1024", "line 2 (\"width 1024\") is not a setting; it is ignored")]
    [InlineData("[window]\nmax_fps = 99999999999999999999", "\"window.max_fps\" must be 0 or a whole number from 15 to 1000; using the default 0")]
    [InlineData("[window]\nwidth = = 3", "\"window.width\" must be a whole number from 640 to 16384; using the default 1280")]
    [InlineData("[interface]\nfont = \"/fonts/open.ttf", "\"interface.font\" must be a quoted text; using the default \"\"")]
    [InlineData("[keys]\nfire = [\"Space\", \"Space\"]", "\"keys.fire\" lists Space twice; once is enough")]
    [Trait("Category", "Reliability")]
    public void A_line_that_cannot_be_used_costs_one_message_and_nothing_else(string broken, string message)
    {
        var messages = new List<string>();

        // Good lines of other tables follow the broken one: they still apply.
        var read = SettingsFile.Parse(broken + "\n[audio]\nmusic_volume = 0.25\n[controls]\ntilt_sensitivity = 2", messages);

        // One message and no more, even though more lines follow the broken one.
        Assert.Equal("Settings: " + message, Assert.Single(messages));
        Assert.Equal((0.25f, 2f), (read.MusicVolume, read.TiltSensitivity));
        // The width stays at its default even in rows that say 1024, since a line under a refused
        // header or with a misspelt key must have no effect.
        Assert.Equal(DesktopSettings.Default.WindowWidth, read.WindowWidth);
        Assert.Equal(DesktopSettings.Default.Keys.Fire, read.Keys.Fire);
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void A_key_set_twice_keeps_the_first_with_one_message()
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse("[window]\nwidth = 1024\nheight = 600\nwidth = 1600", messages);

        Assert.Equal("Settings: \"window.width\" is set again on line 4; the one on line 2 is used", Assert.Single(messages));
        Assert.Equal((1024, 600), (read.WindowWidth, read.WindowHeight));
    }

    /// <summary>
    /// A dotted key ahead of any header reaches into its table. The list spans lines, with a
    /// comment inside and a comma after its last entry, and the key after the closing bracket must
    /// still be read.
    /// </summary>
    [Fact]
    public void Values_may_run_over_lines_and_keys_may_be_dotted()
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse("audio.music_volume = 0.5\n[keys]\nfire = [\n  \"LeftControl\", # the left one\n  \"RightControl\",\n]\npause = \"P\"\n", messages);

        Assert.Empty(messages);
        Assert.Equal(0.5f, read.MusicVolume);
        Assert.Equal(["LeftControl", "RightControl"], read.Keys.Fire);
        Assert.Equal(["P"], read.Keys.Pause);
    }

    /// <summary>
    /// The missing bracket must not swallow the following line: fire falls back to its default with
    /// one message, and pause is still read as its own key.
    /// </summary>
    [Fact]
    [Trait("Category", "Reliability")]
    public void A_list_left_open_stops_at_the_next_key()
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse("[keys]\nfire = [\"LeftControl\"\npause = [\"P\"]", messages);

        Assert.Equal("Settings: \"keys.fire\" must be a key name or a list of key names; using the default [\"Space\"]", Assert.Single(messages));
        Assert.Equal(["P"], read.Keys.Pause);
    }

    /// <summary>
    /// In loserRule the parts are the action that keeps the key, the action that loses it, and what
    /// the loser ends up with. In the second row J goes to fire, so left is reported and keeps only
    /// its Left key. In the last row brake asks for a button fire already has and, left with
    /// nothing, gets its own defaults back.
    /// </summary>
    [Theory]
    // Fire and pause both on A, which also steers left: the later ones lose it and, left with nothing, get their own back.
    [InlineData("[keys]\nfire = [\"A\"]\npause = [\"A\"]", "keys", "fire", "Space", "left|pause|Escape")]
    // Within the file the earlier line keeps the key: fire (line 2) before left (line 3).
    [InlineData("[keys]\nfire = [\"J\", \"Space\"]\nleft = [\"J\", \"Left\"]", "keys", "fire", "J,Space", "fire|left|Left")]
    // The screenshot key works everywhere, so a menu key may not take it either.
    [InlineData("[keys]\nconfirm = [\"Enter\", \"F2\"]", "keys", "confirm", "Enter", "screenshot|confirm|Enter")]
    [InlineData("[pad]\nbrake = [\"RightFaceDown\"]", "pad", "brake", "LeftTrigger2,LeftTrigger+", "fire|brake|LeftTrigger2,LeftTrigger+")]
    [Trait("Category", "Reliability")]
    public void A_binding_that_clashes_with_another_action_loses_the_key_with_a_line(string toml, string table, string action, string expected, string loserRule)
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse(toml, messages);

        var row = ActionTable.Rows.Single(r => r.Name == action);
        // The action table gives access to key and pad bindings by action name, so one test serves
        // both tables.
        var bound = table == "keys" ? row.Keys(read.Keys) : row.Pad(read.Pad);
        Assert.Equal(expected.Split(','), bound);
        var (winner, loser, kept) = (loserRule.Split('|')[0], loserRule.Split('|')[1], loserRule.Split('|')[2]);
        // The search is for the loser's own line, because the first row gives two messages, one
        // for fire and one for pause.
        var line = Assert.Single(messages, m => m.Contains($"\"{table}.{loser}\" binds", StringComparison.Ordinal));
        Assert.Contains($"which \"{table}.{winner}\" already has", line);
        var loserRow = ActionTable.Rows.Single(r => r.Name == loser);
        Assert.Equal(kept.Split(','), table == "keys" ? loserRow.Keys(read.Keys) : loserRow.Pad(read.Pad));
        Assert.True(messages.Count <= 2, string.Join("\n", messages));
    }

    /// <summary>
    /// The defaults must pass the clash check themselves, or a freshly written file would raise
    /// messages. Fire may share a key with confirm but not with steering left, as those two are
    /// both used while driving.
    /// </summary>
    [Fact]
    public void The_defaults_share_keys_only_between_driving_and_menus()
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse(SettingsFile.Write(DesktopSettings.Default), messages);

        Assert.Empty(messages);
        Assert.True(read.SameAs(DesktopSettings.Default));
        Assert.False(BindingClashes.Clash(Input.InputAction.Fire, Input.InputAction.Confirm));
        Assert.True(BindingClashes.Clash(Input.InputAction.Fire, Input.InputAction.SteerLeft));
    }

    /// <summary>
    /// A result read early is only a shortcut, and in all three cases the outcome must equal a
    /// plain read of the file as it stands at the time of loading.
    /// </summary>
    [Theory]
    // what happens to the file between the read ahead and the read: nothing, rewritten, removed
    [InlineData("unchanged")]
    [InlineData("rewritten")]
    [InlineData("removed")]
    public async Task The_settings_read_ahead_are_used_only_when_the_file_still_says_the_same(string between)
    {
        using var dir = new DataDir();
        Directory.CreateDirectory(dir.Path);
        var path = Path.Combine(dir.Path, "settings.toml");
        File.WriteAllText(path, "[window]\nmax_fps = 90\nno_such_key = 1\n");

        // This result carries the settings and the message about the unknown key, both from the
        // text with max_fps 90.
        var ahead = await SettingsFile.ParseAhead(path);
        Assert.NotNull(ahead);
        if (between == "rewritten") File.WriteAllText(path, "[window]\nmax_fps = 45\n");
        if (between == "removed") File.Delete(path);
        var messages = new List<string>();
        var read = SettingsFile.LoadOrCreate(path, messages, ahead);

        var plain = new List<string>();
        // The removed case needs a second path, because the load above has just created the file
        // at the first one again.
        var expected = between == "removed" ? SettingsFile.LoadOrCreate(Path.Combine(dir.Path, "fresh.toml"), plain) : SettingsFile.Parse(File.ReadAllText(path), plain);
        Assert.True(read.SameAs(expected), $"{between}: max_fps {read.MaxFps}, expected {expected.MaxFps}");
        if (between == "unchanged")
        {
            // The same object, not just equal values, shows that the early result was used and the
            // file not parsed anew. Its messages must still reach the caller. After a rewrite, an
            // empty list shows that the old complaint was dropped along with the old settings.
            Assert.Same(ahead.Settings, read);
            Assert.Equal(plain, messages);
            Assert.Contains(messages, m => m.Contains("no_such_key"));
        }
        else if (between == "rewritten") Assert.Empty(messages);
        else Assert.Contains(messages, m => m.StartsWith("Settings: wrote the defaults to"));
    }
}
