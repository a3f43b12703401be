using System.Diagnostics;

namespace Roadstorm.Desktop.App;

/// <summary>Quitting and opening web pages for the game, as a desktop application does them.</summary>
public sealed class DesktopAppServices(EngineLog log) : IAppServices
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Write($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            // No shell: the address is one argument and cannot be read as a command.
            var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e)
        {
            log.Write($"Could not open {url} ({e.Message.TrimEnd('.')})");
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
