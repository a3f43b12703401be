using System.Reflection;

namespace Roadstorm.Hosting;

/// <summary>The game's version, as a replay records it.</summary>
public static class GameVersion
{
    /// <summary>
    /// The version of the game assembly without build metadata: "0.1.0", not "0.1.0+3f2c…", so a
    /// rebuild of the same version still plays its replays.
    /// </summary>
    public static string Current { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
