using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Coachline.Engine;

/// <summary>
/// The physics library keeps the pairs of bodies whose boxes overlap in an open hash table of
/// at least 16,384 slots, and walks every slot each step to find the pairs to test: a fifth
/// of a headless frame, for the handful of pairs a drive has (a level's first step has about
/// 700, the fixed scenery touching itself before it sleeps; then one to five). A new world's
/// table is swapped for an empty one of <see cref="Slots"/>. The table still grows as the
/// library grows it, the first time it is half full, so nothing is lost with more pairs.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots of a new world's table: room for a level's first step without growing.</summary>
    public const int Slots = 2048;

    private static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>Swaps <paramref name="world"/>'s empty pair table for a smaller one; false where the library is not as expected (it is then left as it is).</summary>
    public static bool Trim(World world)
    {
        var tree = world.DynamicTree;
        if (tree.HashSetInfo.Count != 0 || TableField?.GetValue(tree) is not { } table
            || table.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance) is not { } slotsField
            || slotsField.GetValue(table) is not Array { Length: > Slots } slots
            || slots.GetType().GetElementType() is not { } pair)
        {
            return false;
        }
        slotsField.SetValue(table, Array.CreateInstance(pair, Slots));
        return tree.HashSetInfo.TotalSize == Slots;
    }
}
