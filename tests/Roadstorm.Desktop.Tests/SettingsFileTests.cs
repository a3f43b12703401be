using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Tests;

public class SettingsFileTests
{
    public static TheoryData<string, DesktopSettings> ChangedSettings => new()
    {
        {
            "every setting", new DesktopSettings
            {
                WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, VSync = false, Multisample = false,
                RenderScale = 0.75f, MaxFps = 144, RestFps = 30,
                MusicVolume = 0.25f, EffectsVolume = 0.5f, TiltSensitivity = 1.7f, PauseOnFocusLoss = false,
                FontPath = "/fonts/My \"Bold\" Font\\x.ttf", Ghost = false,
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
                Pad = new PadBindings { Fire = ["RightFaceLeft", "RightTrigger+"], Screenshot = ["MiddleLeft"], Back = [], SteerAxis = "RightX", Mapping = "030000005e040000ea02000000000000,Pad,a:b0,b:b1,platform:Linux," },
            }
        },
    };

    [Theory]
    [MemberData(nameof(ChangedSettings))]
    public void Changed_settings_survive_a_write_and_a_read(string what, DesktopSettings changed)
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse(SettingsFile.Write(changed), messages);

        Assert.Empty(messages);
        Assert.True(read.SameAs(changed), $"{what} read back as {read}");
        Assert.False(read.SameAs(DesktopSettings.Default));
    }

    [Fact]
    public void A_missing_file_is_created_with_comments_and_reads_back_as_the_defaults()
    {
        using var dir = new DataDir();
        var messages = new List<string>();

        var first = SettingsFile.LoadOrCreate(dir.SettingsPath, messages);
        var text = File.ReadAllText(dir.SettingsPath);
        var again = SettingsFile.LoadOrCreate(dir.SettingsPath, messages);

        Assert.True(first.SameAs(DesktopSettings.Default));
        Assert.True(again.SameAs(DesktopSettings.Default));
        Assert.Contains("# ", text);
        Assert.Contains("music_volume = ", text);
        Assert.Single(messages); // "wrote the defaults", and nothing on the second read
    }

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
    [Trait("Category", "Reliability")]
    public void A_bad_value_is_named_in_one_message_and_its_default_is_used(string toml, string key)
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse(toml, messages);

        var message = Assert.Single(messages);
        Assert.Contains($"\"{key}\"", message);
        Assert.Contains("default", message);
        Assert.True(read.SameAs(DesktopSettings.Default), $"read as {read}");
    }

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
        Assert.True(SettingsFile.Parse(SettingsFile.Write(read), messages).SameAs(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[window]\nwidth = 1600\nheight = 900\nfullscreen = true\nvsync = false")]
    [InlineData("[window]  # the window\n  width = 1024 # narrow\nheight=600\n[audio]\nwidth = 2000")]
    [InlineData("[audio]\nvsync = false\n[window]\nfullscreen = true")]
    [InlineData("[window]\nwidth = 100\nheight = 99999\nvsync = 1\nfullscreen = \"yes\"")]
    [InlineData("[window]\nwidth = -1280\nheight = 720.5")]
    public void The_quick_read_before_the_window_agrees_with_the_full_reader(string toml)
    {
        var full = SettingsFile.Parse(toml, new List<string>());

        Assert.Equal(WindowSettings.Of(full), WindowSettings.Read(toml));
    }

    [Fact]
    public void The_quick_read_of_a_missing_file_is_the_defaults()
    {
        using var dir = new DataDir();

        Assert.Equal(WindowSettings.Of(DesktopSettings.Default), WindowSettings.Peek(dir.SettingsPath));
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void A_file_that_is_not_toml_gives_one_message_and_the_defaults()
    {
        var messages = new List<string>();

        var read = SettingsFile.Parse("[window\nwidth = = 3", messages);

        Assert.Single(messages);
        Assert.Contains("not valid TOML", messages[0]);
        Assert.True(read.SameAs(DesktopSettings.Default));
    }
}
