namespace Roadstorm.Platform;

/// <summary>Opens web pages from the configuration in the system browser; nothing but http(s) is ever opened.</summary>
public static class ProfilePages
{
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    public static bool Open(GameRuntime runtime, string? url)
    {
        if (!IsWebAddress(url))
        {
            runtime.Log.Write("refused to open a page that is not a web address: " + (url ?? ""));
            return false;
        }
        return runtime.App.OpenUrl(url!);
    }
}
