using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>Starts the built game (the Roadstorm.Desktop beside the tests) and waits for it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Roadstorm.Desktop.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 240)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(GamePath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A window opens only on the display a test hands over, never on the terminal's own.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Kills a game a test started itself once the test is done with it, passed or failed: a copy left
    /// idling on a headless menu would otherwise spin for ever after a failed assert.
    /// </summary>
    public static IDisposable KilledAtEnd(Process game) => new KillAtEnd(game);

    private sealed class KillAtEnd(Process game) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            game.Dispose();
        }
    }
}

/// <summary>A fresh folder for one launch's store, log and settings.</summary>
public sealed class DataDir : IDisposable
{
    /// <summary>
    /// Path's initializer runs before this body, so the name is already set.
    /// </summary>
    public DataDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roadstorm-test-" + Guid.NewGuid().ToString("N"));
    public string LogPath => System.IO.Path.Combine(Path, UserFolders.LogFileName);
    public string SettingsPath => System.IO.Path.Combine(Path, UserFolders.SettingsFileName);
    public string StorePath => System.IO.Path.Combine(Path, UserFolders.StoreFileName);

    public string[] LogLines() => File.Exists(LogPath) ? File.ReadAllLines(LogPath) : [];

    public void Dispose()
    {
        // A folder that is still in use or already gone raises IOException, which must not fail a
        // test that passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
