using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Roadstorm.Tests;

/// <summary>
/// Every mutable static field of the game, found by reflection: a holder left out of the reset, or a
/// starting value written apart from its reset, would carry one game's state into the next (say a
/// player's game after an attract demo).
/// </summary>
public class GameStateTests
{
    private static readonly Assembly Game = typeof(GameState).Assembly;

    private static List<FieldInfo> MutableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
            .ToList();

    /// <summary>A value of the field's type that differs from <paramref name="current"/>.</summary>
    private static object? Other(Type type, object? current) => current switch
    {
        bool b => !b,
        int i => i + 7,
        float f => f + 7.5f,
        string s => s + "x",
        null => RuntimeHelpers.GetUninitializedObject(Concrete(type)),
        _ => type.IsValueType ? throw new InvalidOperationException($"no other value for {type}") : null,
    };

    private static Type Concrete(Type type) =>
        !type.IsAbstract && !type.IsInterface
            ? type
            : Game.GetTypes().First(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface);

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    [Fact]
    public void Every_mutable_static_field_of_the_game_comes_back_on_reset()
    {
        GameState.ResetAll();
        var fields = MutableStatics(Game);
        var start = fields.Select(f => f.GetValue(null)).ToList();

        foreach (var f in fields) f.SetValue(null, Other(f.FieldType, f.GetValue(null)));
        var changed = fields.Where((f, i) => !Equals(f.GetValue(null), start[i])).Select(Name).ToList();
        GameState.ResetAll();
        var notBack = fields.Where((f, i) => !Equals(f.GetValue(null), start[i])).Select(Name).ToList();

        Assert.Equal(fields.Select(Name), changed);
        Assert.Empty(notBack);
        // Every holder is in the reset table, and the table names no class without state.
        Assert.Equal(fields.Select(f => f.DeclaringType!).Distinct().OrderBy(t => t.FullName),
            GameState.StateHolders.OrderBy(t => t.FullName));
    }

    [Fact]
    public void A_fresh_process_starts_from_the_values_a_reset_gives()
    {
        // A second copy of the game assembly has never been reset: its static constructors alone
        // give its starting values.
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(Game.Location);
            var fields = MutableStatics(fresh);
            var atStart = fields.Select(f => f.GetValue(null)).ToList();
            fresh.GetType(typeof(GameState).FullName!)!.GetMethod(nameof(GameState.ResetAll))!.Invoke(null, null);

            Assert.NotEmpty(fields);
            Assert.Equal(fields.Select((f, i) => (Name(f), atStart[i])), fields.Select(f => (Name(f), f.GetValue(null))));
        }
        finally
        {
            context.Unload();
        }
    }
}
