namespace Roadstorm.Engine;

/// <summary>What the application offers the game beyond the scene: quitting and opening web pages.</summary>
public interface IAppServices
{
    void Quit();

    /// <summary>Opens a web page in the system browser; returns false when the address is refused.</summary>
    bool OpenUrl(string url);
}

/// <summary>Remembers requests instead of acting on them (headless runs and tests).</summary>
public sealed class RecordingAppServices : IAppServices
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
