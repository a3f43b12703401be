/*
 * Checks the desktop host's small decisions without opening the game's window: how many fixed
 * steps a frame gets, how keys and stick become tilt, which addresses may be opened, and whether
 * an X display can be used. Each test builds its own objects and passes values in directly, with
 * delegates in place of the environment's variables. The two X tests listen on a Unix socket under
 * the name a client derives from the display number, so the probes connect to the test itself. For
 * the early probe the test also plays the server's half of the handshake.
 */
using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Tests;

public class HostLogicTests
{
    [Fact]
    public void The_fixed_step_clock_runs_60_steps_a_second_and_caps_a_stall()
    {
        var clock = new FixedStepClock();
        var steps = 0;
        // Each call brings half a step, so the clock has to carry the remainder over: two calls of
        // 1/120 s yield one step, 120 calls yield 60.
        for (var i = 0; i < 120; i++) steps += clock.Advance(1 / 120.0);
        Assert.Equal(60, steps);

        // Three seconds would be 180 steps; only the cap comes out.
        Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.Advance(3.0));
        // The stall is forgotten, not paid back over the next frames.
        Assert.Equal(1, clock.Advance(FixedStepClock.Step));
    }

    [Fact]
    public void Steering_keys_ramp_the_tilt_up_to_the_sensitivity_and_back_to_the_centre()
    {
        var ramp = new TiltRamp();
        var afterTap = ramp.Update(1, 0.05f, 1f);
        Assert.InRange(afterTap, 0.01f, 0.5f);

        // A held key settles at the hold tilt scaled by the sensitivity, not at full lock.
        for (var i = 0; i < 60; i++) ramp.Update(1, 1 / 60f, 0.6f);
        // Sixty updates of 1/60 s make one second, by which time the ramp must have settled.
        Assert.Equal(TiltRamp.HoldTilt * 0.6f, ramp.Value, 3);

        for (var i = 0; i < 60; i++) ramp.Update(0, 1 / 60f, 0.6f);
        // Compared without a tolerance: a released key has to land exactly on zero, not hover
        // around it.
        Assert.Equal(0f, ramp.Value);

        for (var i = 0; i < 60; i++) ramp.Update(-1, 1 / 60f, 1f);
        Assert.Equal(-TiltRamp.HoldTilt, ramp.Value, 3);
    }

    /// <summary>
    /// Both ends of the axis matter: 0.1 and -0.14 count as rest, yet 1 still gives 1. NaN fails
    /// every comparison, so it needs an answer of its own, the centre.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void The_stick_has_a_dead_zone_and_still_reaches_full_lock(float axis, float expected) =>
        Assert.Equal(expected, TiltRamp.Stick(axis, 1f), 3);

    [Theory]
    [InlineData("https://www.youtube.com/@roadstorm.game", true)]
    [InlineData("http://example.org/page?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened) =>
        Assert.Equal(opened, DesktopAppServices.IsWebAddress(url));

    [Fact]
    [Trait("Category", "Reliability")]
    public void Without_a_display_variable_the_window_is_not_tried()
    {
        // The lookup is passed in, so the variables of the machine running the test have no
        // influence.
        var none = DisplayCheck.Problem(_ => null);
        var x11 = DisplayCheck.Problem(name => name == "DISPLAY" ? ":0" : null);
        var wayland = DisplayCheck.Problem(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null);

        // The missing display is asserted on Linux only; one variable being set must give no
        // problem on any system.
        if (OperatingSystem.IsLinux()) Assert.Equal(DisplayCheck.NoDisplayLine, none);
        Assert.Null(x11);
        Assert.Null(wayland);
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void The_x_probe_finds_a_listening_server_and_names_a_display_that_has_none()
    {
        // Without Linux or a loadable libX11 the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _)) return;
        // A display number no X server takes, listened on under its abstract socket name.
        var number = 60000 + Environment.ProcessId % 5000;
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // The leading \0 puts the name in Linux's abstract namespace: no file is created, and the
        // name goes away with the socket.
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        // Nothing here accepts, so a connection waiting in the backlog has to be enough for
        // ProbeX11.
        server.Listen(1);

        Assert.Null(DisplayCheck.ProbeX11($":{number}"));
        // A "unix" host and a screen suffix must lead to the same socket as the bare number.
        Assert.Null(DisplayCheck.ProbeX11($"unix:{number}.0"));
        Assert.Equal($"no X server answers on DISPLAY \":{number + 1}\"", DisplayCheck.ProbeX11($":{number + 1}"));
        Assert.Equal("DISPLAY \"nonsense\" is not a display name", DisplayCheck.ProbeX11("nonsense"));
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void The_early_probe_keeps_its_connection_until_the_window_has_its_own()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _)) return;
        // The 2500 keeps this display apart from the other X test's in the same process: process
        // id 7000 gives 62000 there and 64500 here, so neither number nor its successor clashes.
        var number = 60000 + (Environment.ProcessId + 2500) % 5000;
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        server.Listen(1);

        // Start has to return before the handshake is over, because this same thread then accepts
        // and answers.
        using var probe = DisplayProbe.Start(name => name == "DISPLAY" ? $":{number}" : null);
        using var client = server.Accept();
        AnswerAsAnXServerWithGlx(client);
        Assert.Null(probe.Problem());
        // Readable would mean the probe had hung up already.
        Assert.False(client.Poll(TimeSpan.FromMilliseconds(200), System.Net.Sockets.SelectMode.SelectRead));
        // Disposed by hand to watch the hang-up, so the using disposes it a second time at the
        // end.
        probe.Dispose();
        Assert.True(client.Poll(TimeSpan.FromSeconds(5), System.Net.Sockets.SelectMode.SelectRead));
        // A socket is readable both for data and for a closed peer; zero bytes received tells that
        // it was closed.
        Assert.Equal(0, client.Receive(new byte[1]));

        using var dead = DisplayProbe.Start(name => name == "DISPLAY" ? $":{number + 1}" : null);
        Assert.Equal(DisplayCheck.Unusable($"no X server answers on DISPLAY \":{number + 1}\""), dead.Problem());
    }

    /// <summary>The probe asks the server to take it and whether it has GLX: a setup accepted, then "present".</summary>
    private static void AnswerAsAnXServerWithGlx(System.Net.Sockets.Socket client)
    {
        // An X client opens with 12 fixed bytes; bytes 6-7 and 8-9 hold the lengths of the
        // authorisation name and data, read here low byte first.
        var setup = new byte[12];
        client.Receive(setup);
        // Both parts are padded to a multiple of four: lengths 18 and 16 take 20 + 16 = 36 bytes.
        // They must be drained, or the next Receive would take them for the GLX query.
        var cookie = ((setup[6] | setup[7] << 8) + 3 & ~3) + ((setup[8] | setup[9] << 8) + 3 & ~3);
        if (cookie > 0) client.Receive(new byte[cookie]);
        // Success, protocol 11.0, and a length of zero for what follows, so the client waits for
        // no more setup data.
        client.Send([1, 0, 11, 0, 0, 0, 0, 0]);
        client.Receive(new byte[12]); // QueryExtension "GLX"
        // X replies are 32 bytes long: byte 0 marks a reply, byte 8 says the extension is present.
        var reply = new byte[32];
        reply[0] = 1;
        reply[8] = 1;
        client.Send(reply);
    }
}
