using System.Numerics;
using Coachline.Game.Level;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The five levels, each its own way through the town. A layout is made when first asked for,
/// and checked: a route that cannot be driven or a zone no earlier stop switches on stops the
/// game's build of the scene with a message naming the level, not the type's start-up.
/// </summary>
public static class LevelLayouts
{
    public const int Count = 5;

    /// <summary>A gate's or barrier's sensor: over both lanes and well ahead, so it opens in time.</summary>
    public static readonly Vector3 GateZone = new(9f, 5f, 60f);

    /// <summary>A cone at the kerb.</summary>
    public static readonly Vector3 PoleZone = new(0.6f, 1.2f, 0.6f);

    /// <summary>A zone over the whole road that cannot be driven round.</summary>
    public static readonly Vector3 WideZone = new(9f, 5f, 6f);

    private static readonly Func<LevelLayout>[] Makers =
        [Level1Layout.Create, Level2Layout.Create, Level3Layout.Create, Level4Layout.Create, Level5Layout.Create];

    private static readonly Lazy<IReadOnlyList<LevelLayout>> Made = new(() => [.. Enumerable.Range(0, Count).Select(Make)]);

    public static IReadOnlyList<LevelLayout> All => Made.Value;

    /// <summary>Makes and checks one level's layout.</summary>
    public static LevelLayout Make(int levelNo)
    {
        LevelLayout layout;
        try
        {
            layout = Makers[levelNo]();
        }
        catch (RouteException e)
        {
            throw new InvalidOperationException($"Level {levelNo + 1}'s route cannot be driven: {e.Message}", e);
        }
        Check(layout);
        return layout;
    }

    /// <summary>
    /// Every zone that waits for a group is switched on by a stop before it, every stop has its
    /// pose, and the level ends in exactly one finish.
    /// </summary>
    public static void Check(LevelLayout layout)
    {
        string level = $"Level {layout.LevelNO + 1}";
        var opened = new HashSet<ZoneStage> { ZoneStage.Always, ZoneStage.FirstPick };
        int finishes = 0;
        var names = new HashSet<string>();
        foreach (var zone in layout.Zones)
        {
            if (!names.Add(zone.Name))
            {
                throw new InvalidOperationException($"{level} has two zones named {zone.Name}");
            }
            if (zone.Kind is null)
            {
                throw new InvalidOperationException($"{level}'s zone {zone.Name} has the tag \"{zone.Tag}\", which no zone kind knows");
            }
            if (!opened.Contains(zone.Stage))
            {
                throw new InvalidOperationException($"{level}'s zone {zone.Name} waits for {zone.Stage}, which no stop before it switches on");
            }
            if (zone.Kind.IsStop && zone.Pose is null)
            {
                throw new InvalidOperationException($"{level}'s stop {zone.Name} has no pose for the bus");
            }
            if (zone.Kind.Opens is { } next)
            {
                opened.Add(next);
            }
            finishes += zone.Tag == "Finish_CubeL2" ? 1 : 0;
        }
        if (finishes != 1)
        {
            throw new InvalidOperationException($"{level} has {finishes} finishes; it needs one");
        }
    }
}
