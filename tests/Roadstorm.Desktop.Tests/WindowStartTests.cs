/*
 * Checks how the game gets through to an X server, or gives up on one, at three depths. The cookie
 * lookup runs on authority bytes built in memory, the display probe talks to a socket on which the
 * test itself plays the server, and whole games are launched against X servers started with
 * special arguments. Those launches open their own display, because a shared one could not carry a
 * test's arguments. Entry and Secret supply the cookie data for the lookup and for the server that
 * demands a cookie.
 */
using System.Text;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Tests;

/// <summary>An X server that will not give the game a window: one line and exit code 2, never a crash.</summary>
[Trait("Category", "Reliability")]
public class WindowStartTests
{
    /// <summary>
    /// The bytes run 7, 14, 21 up to 112, all different, so a cookie cut at the wrong offset does
    /// not compare equal.
    /// </summary>
    private static readonly byte[] Secret = Enumerable.Range(1, 16).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>One Xauthority entry, as xauth writes it.</summary>
    private static byte[] Entry(ushort family, string address, string number, byte[] cookie)
    {
        var fields = new[] { Encoding.ASCII.GetBytes(address), Encoding.ASCII.GetBytes(number), "MIT-MAGIC-COOKIE-1"u8.ToArray(), cookie };
        // Numbers go high byte first whatever the machine's own order: family 256 becomes 1, 0.
        var bytes = new List<byte> { (byte)(family >> 8), (byte)family };
        foreach (var field in fields)
        {
            // Each field is a two-byte length and then its bytes, so "box" gives 0, 3, b, o, x,
            // and an empty address gives just 0, 0.
            bytes.Add((byte)(field.Length >> 8));
            bytes.Add((byte)field.Length);
            bytes.AddRange(field);
        }
        return [.. bytes];
    }

    [Theory]
    [InlineData("this host, display 5", true)]
    [InlineData("any host, display 5", true)]
    [InlineData("this host, display 6", false)]
    [InlineData("other host, display 5", false)]
    [InlineData("cut short", false)]
    public void The_cookie_is_the_entry_for_this_hosts_display(string entry, bool found)
    {
        // Placed ahead of the entry under test, so the lookup has to step over a whole entry by
        // its lengths to reach the right one.
        var decoy = Entry(256, "elsewhere", "0", new byte[16]);
        // The lookup below asks for host "box" and display "5" in each case. The cut entry matches
        // both, but its cookie field announces 16 bytes and only 12 are left, so it must count as
        // not found.
        var file = entry switch
        {
            "this host, display 5" => [.. decoy, .. Entry(256, "box", "5", Secret)],
            "any host, display 5" => [.. decoy, .. Entry(65535, "", "5", Secret)],
            "this host, display 6" => [.. decoy, .. Entry(256, "box", "6", Secret)],
            "other host, display 5" => [.. decoy, .. Entry(256, "other", "5", Secret)],
            _ => Entry(256, "box", "5", Secret)[..^4],
        };

        var cookie = X11Handshake.FindCookie(file, "box", "5");

        Assert.Equal(found, cookie is not null);
        if (found) Assert.Equal(Secret, cookie!.Value.Data);
    }

    [Fact]
    public async Task A_server_that_drops_the_probe_while_it_resets_is_asked_again_not_refused()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Gives 60000 to 64999, varying with the process so that test runs side by side seldom
        // collide: process 4000 gets 234 above the base, display 60234.
        var number = 60000 + (Environment.ProcessId + 1234) % 5000;
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // The leading zero character puts the name in Linux's abstract socket namespace, so no
        // file is created in /tmp.
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        server.Listen(4);
        // Accept blocks until somebody connects, so the server side has to run beside the probe.
        var answering = Task.Run(() =>
        {
            // An Xvfb whose last client just left closes what it has and starts over.
            server.Accept().Dispose();
            // Reached only when the probe connects a second time after being dropped.
            var client = server.Accept();
            var setup = new byte[12];
            client.Receive(setup);
            // An X11 setup answer: 1 for success, then protocol version 11.0 with the low byte
            // first, and no further data.
            client.Send([1, 0, 11, 0, 0, 0, 0, 0]);
            client.Receive(new byte[12]);
            // An X reply is 32 bytes and starts with 1; in the answer to an extension query, byte
            // 8 says the extension is present.
            var reply = new byte[32];
            reply[0] = 1;
            reply[8] = 1;
            client.Send(reply);
            return client;
        });

        // The probe sees only DISPLAY; other variables read as unset, so the tester's own X
        // settings cannot leak in.
        using var probe = DisplayProbe.Start(name => name == "DISPLAY" ? $":{number}" : null);

        Assert.Null(probe.Problem());
        // Brings out any failure of the server task, and closes the second connection only after
        // the probe has given its verdict.
        using var answered = await answering.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [WindowFact]
    public void A_server_without_glx_is_one_line_and_exit_code_2()
    {
        using var display = VirtualDisplay.Open(out var problem, serverArguments: ["-extension", "GLX"]);
        Assert.True(display is not null, problem);
        using var dir = new DataDir();

        var run = GameProcess.Run(["--frames", "5", "--mute", "--data-dir", dir.Path], new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(LaunchTests.Lines(run.Errors));
        Assert.Contains($"the X server on DISPLAY \"{display.Name}\" has no GLX extension", line);
        // The same line must be in the log, for a player who never sees the error output.
        Assert.Contains(line, dir.LogLines());
    }

    [WindowFact]
    public void A_server_that_wants_a_cookie_refuses_a_launch_without_it_in_one_line_and_takes_one_with_it()
    {
        // Declared before the display and so disposed after it: the folder holding the server's
        // cookie file outlasts the server.
        using var dir = new DataDir();
        var cookies = Path.Combine(dir.Path, "server.auth");
        // The server reads its cookie for whatever number it gets: one entry for any display.
        File.WriteAllBytes(cookies, Entry(65535, "", "", Secret));
        using var display = VirtualDisplay.Open(out var problem, serverArguments: ["-auth", cookies]);
        Assert.True(display is not null, problem);
        // Drops the colon, since an entry holds the bare number: ":7" becomes "7".
        var number = display.Name![1..];
        var mine = Path.Combine(dir.Path, "client.auth");
        // The file read ends in a newline, which would otherwise count as part of the address and
        // spoil the match with this host.
        File.WriteAllBytes(mine, Entry(256, File.ReadAllText("/proc/sys/kernel/hostname").Trim(), number, Secret));

        // XAUTHORITY names a file that is never created, replacing any value the test runner has,
        // so this launch has no cookie to offer.
        var refused = GameProcess.Run(["--frames", "5", "--mute", "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = Path.Combine(dir.Path, "none") });
        var taken = GameProcess.Run(["--frames", "5", "--mute", "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = mine });

        Assert.Equal(2, refused.ExitCode);
        Assert.Contains($"the X server on DISPLAY \"{display.Name}\" refused the connection", Assert.Single(LaunchTests.Lines(refused.Errors)));
        Assert.True(taken.ExitCode == 0, taken.Errors);
        Assert.Contains(dir.LogLines(), l => l.StartsWith("Roadstorm started: ", StringComparison.Ordinal));
    }
}
