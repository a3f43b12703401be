using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close the way the window's close button does: the loop
/// sees <see cref="Requested"/> on its own thread and leaves, so the close line is logged and the
/// settings, the recording and the progress are saved. A second signal of the same kind is not held
/// back, so a game that no longer reaches its loop can still be stopped.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? requestedBy;

    private CloseSignals() { }

    /// <summary>Starts listening; dispose when the loop that watches <see cref="Requested"/> is over.</summary>
    public static CloseSignals Listen()
    {
        var signals = new CloseSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, context => signals.OnSignal(context, name)));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no counterpart on Windows; the others still close the game.
            }
        }
        return signals;
    }

    public bool Requested => requestedBy is not null;

    /// <summary>The signal that asked for the close ("SIGTERM"), or null.</summary>
    public string? RequestedBy => requestedBy;

    /// <summary>The line the loop logs when it leaves because of a signal.</summary>
    public string? CloseLine => requestedBy is { } name ? $"Closing on {name}" : null;

    private void OnSignal(PosixSignalContext context, string name)
    {
        if (requestedBy is not null) return; // the second one takes its usual course
        requestedBy = name;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
