/*
 * Gathers by reflection, once when the type is initialized, the string constants of three control
 * classes into the ordinal set that ReplayReader checks press, release and tap lines against by
 * default.
 */
using System.Reflection;

namespace Roadstorm.Hosting;

/// <summary>Every on-screen control name the game has (the constants of the control name classes).</summary>
public static class KnownControls
{
    public static IReadOnlySet<string> All { get; } = Collect(typeof(RunControls), typeof(MenuControls), typeof(PlatformControls));

    private static HashSet<string> Collect(params Type[] holders)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Only literals count: a static readonly string is passed over, so its name would be
        // unknown.
        foreach (var type in holders)
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string name)
                    names.Add(name);
        return names;
    }
}
