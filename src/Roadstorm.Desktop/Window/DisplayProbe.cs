namespace Roadstorm.Desktop.Window;

/// <summary>
/// The display check run on its own thread from the moment the process starts, so the X server is
/// looked for (its library loaded, its socket connected) while the command line and the log are
/// still being read. <see cref="Problem"/> waits for the answer; the connection the probe made is
/// held until <see cref="Dispose"/>, which the window calls once it has its own.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private readonly Thread thread;
    private readonly Lock gate = new();
    private readonly Func<string, string?> environment;
    private string? problem;
    private IDisposable? connection;
    private bool disposed;

    private DisplayProbe(Func<string, string?> environment)
    {
        this.environment = environment;
        // A background thread: a launch that ends early (bad arguments, --help) never waits for it.
        thread = new Thread(Probe) { IsBackground = true, Name = "Display probe" };
    }

    public static DisplayProbe Start(Func<string, string?> environment)
    {
        var probe = new DisplayProbe(environment);
        probe.thread.Start();
        return probe;
    }

    /// <summary>
    /// Whether the launch will open a window, judged from the raw arguments before they are parsed:
    /// a wrong guess costs only a connection opened and closed again.
    /// </summary>
    public static bool Wanted(IReadOnlyList<string> args) =>
        !args.Any(a => a is "--headless" or "--show-progress" or "--help" or "-h" or "-?" or "/h" or "/?" or "--version");

    /// <summary>What <see cref="DisplayCheck.Problem"/> says, once the probe has finished.</summary>
    public string? Problem()
    {
        thread.Join();
        return problem;
    }

    private void Probe()
    {
        IDisposable? opened = null;
        var found = DisplayCheck.Problem(environment, name => DisplayCheck.ProbeX11(name, out opened) ?? DisplayCheck.AcceptsWindows(name, ref opened, environment));
        if (found is not null)
        {
            opened?.Dispose();
            opened = null;
        }
        lock (gate)
        {
            problem = found;
            if (disposed) opened?.Dispose();
            else connection = opened;
        }
    }

    /// <summary>Closes the probe's connection, now or as soon as the probe has made it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }
}
