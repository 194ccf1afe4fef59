using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The five levels. Level 1 is laid out in full; levels 2 to 5 are, for now, a pick-up and a
/// finish each on their own stretch of town, so the level list and "next" always lead to a
/// level that can be driven to its end.
/// </summary>
public static class LevelLayouts
{
    /// <summary>What the passengers call the town's stops (before the levels that use them).</summary>
    public static readonly IReadOnlyDictionary<string, string> StopNames = new Dictionary<string, string>
    {
        ["StopA"] = "Maple Street",
        ["StopB"] = "Canal Side",
        ["StopC"] = "Station Road",
        ["StopD"] = "Hill Street",
        ["StopE"] = "Market Square",
        ["StopF"] = "Canal Street",
    };

    public static IReadOnlyList<LevelLayout> All { get; } =
    [
        Level1Layout.Create(),
        Simple(1, "StopB", "StopC", TownLayout.WestRoad, TownLayout.NorthWestRoad, TownLayout.NorthEastRoad, TownLayout.EastRoad),
        Simple(2, "StopA", "StopE", TownLayout.WestRoad, TownLayout.NorthWestRoad, TownLayout.CentreRoad),
        Simple(3, "StopB", "StopD", TownLayout.WestRoad, TownLayout.NorthWestRoad, TownLayout.NorthEastRoad, TownLayout.EastRoad, TownLayout.SouthEastRoad),
        Simple(4, "StopE", "StopF", TownLayout.WestRoad, TownLayout.NorthWestRoad, TownLayout.CentreRoad, TownLayout.SouthWestRoad),
    ];

    /// <summary>From the depot along <paramref name="roads"/>, each a right turn from the last, to a pick-up and then the finish.</summary>
    private static LevelLayout Simple(int levelNo, string pickStop, string finishStop, params TownRoad[] roads)
    {
        var places = TownLayout.Places;
        var start = places["Depot"];
        var pick = places[pickStop];
        var finish = places[finishStop];
        var legs = new RouteLeg[roads.Length];
        for (int i = 0; i < roads.Length; i++)
        {
            float from = i == 0 ? start.Distance : 0f;
            float to = i == roads.Length - 1 ? finish.Distance + 20f : roads[i].Length;
            legs[i] = new RouteLeg(roads[i], from, to);
        }
        int n = levelNo + 1;
        var zones = new List<ZonePlan>
        {
            new($"PickTrigerL{n}", "Pick", pick.Road, pick.Distance - 7f, ZoneStage.FirstPick) { Label = StopNames[pickStop] },
            new($"EndTrigerL{n}", "Finish_CubeL2", finish.Road, finish.Distance - 7f, ZoneStage.AfterPick) { Label = StopNames[finishStop] + ", the terminus" },
        };
        // Every gate or barrier on the way opens for the bus.
        foreach (var (place, tag) in new[] { ("Gate", "Barrier3"), ("Barrier1", "Barrier1"), ("Barrier2", "Barrier2") })
        {
            var at = places[place];
            if (roads.Contains(at.Road))
            {
                zones.Add(new($"{tag}ZoneL{n}", tag, at.Road, at.Distance, ZoneStage.Always) { Size = new System.Numerics.Vector3(9f, 5f, 60f) });
            }
        }
        return new LevelLayout
        {
            LevelNO = levelNo,
            Start = start,
            Pick = pick,
            Finish = finish,
            Route = RoutePlan.Build(legs),
            Zones = zones,
        };
    }
}
