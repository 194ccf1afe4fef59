using System.Reflection;
using System.Runtime.CompilerServices;
using Coachline.Game.Level;

namespace Coachline.Game.Tests;

/// <summary>
/// Puts every static of the game back to how a fresh start of the app has them, found by
/// reflection so that a new cross-scene value is covered the day it is declared. The values
/// are taken when this test assembly loads, before any test runs: a field that can be
/// assigned gets its first value back; a read-only collection that started empty (the badge
/// maps, a cache) is emptied again; a read-only collection that started filled is a table,
/// and is left alone.
/// </summary>
internal static class GameState
{
    private static readonly List<(FieldInfo Field, object? Value)> Assignable = [];
    private static readonly List<FieldInfo> StartedEmpty = [];

    [ModuleInitializer]
    internal static void TakeSnapshot()
    {
        foreach (var type in typeof(Game_Manager).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral)
                {
                    continue;
                }
                object? value = field.GetValue(null);
                if (!field.IsInitOnly)
                {
                    Assignable.Add((field, value));
                }
                else if (value is not null && !value.GetType().IsArray && Count(value) == 0 && ClearMethod(value) is not null)
                {
                    StartedEmpty.Add(field);
                }
            }
        }
    }

    /// <summary>The statics the reset covers, for the test that checks the cross-scene ones are among them.</summary>
    public static IEnumerable<FieldInfo> Covered => Assignable.Select(a => a.Field).Concat(StartedEmpty);

    public static void Reset()
    {
        Engine.MobileController.ResetMode(); // the engine's one process-wide choice the game makes

        foreach (var (field, value) in Assignable)
        {
            field.SetValue(null, value);
        }
        foreach (var field in StartedEmpty)
        {
            var collection = field.GetValue(null)!;
            ClearMethod(collection)!.Invoke(collection, null);
        }
    }

    private static int? Count(object collection) => collection.GetType().GetProperty("Count")?.GetValue(collection) as int?;

    private static MethodInfo? ClearMethod(object collection) => collection.GetType().GetMethod("Clear", Type.EmptyTypes);
}
