namespace Roadstorm.Hosting;

/// <summary>The scene names a replay file uses for the scene a run starts in.</summary>
internal static class ReplayScenes
{
    private static readonly (string Name, int Index)[] Scenes = [("Menu", GameScenes.Menu), ("Run", GameScenes.Run)];

    public static string NameOf(int index)
    {
        foreach (var (name, i) in Scenes)
            if (i == index) return name;
        throw new ArgumentOutOfRangeException(nameof(index), index, "No scene has this index.");
    }

    public static int? IndexOf(string name)
    {
        foreach (var (n, i) in Scenes)
            if (n == name) return i;
        return null;
    }

    public static string Names => string.Join(", ", Scenes.Select(s => s.Name));
}
