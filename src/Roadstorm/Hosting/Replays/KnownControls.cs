using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Roadstorm.Hosting;

/// <summary>Every on-screen control name the game has (the constants of the control name classes).</summary>
public static class KnownControls
{
    public static IReadOnlySet<string> All { get; } = Collect();

    private static HashSet<string> Collect()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        AddConstants(names, typeof(RunControls));
        AddConstants(names, typeof(MenuControls));
        AddConstants(names, typeof(PlatformControls));
        return names;
    }

    // The annotation keeps the constants of each holder in a trimmed build, where they are read only here.
    private static void AddConstants(HashSet<string> names, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type holder)
    {
        foreach (var field in holder.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string name)
                names.Add(name);
    }
}
