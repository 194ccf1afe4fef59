using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Level 2, about 1.1 km: from the depot round the north of the town to Canal Side (stop B),
/// where a group walks aboard and the tank turns out to be low; right down the east road
/// through the barrier to the fuel station, then right along the south-east road to Hill
/// Street (stop D), the terminus.
/// </summary>
public static class Level2Layout
{
    public static LevelLayout Create()
    {
        var places = TownLayout.Places;
        var west = TownLayout.WestRoad;
        var east = TownLayout.EastRoad;
        var southEast = TownLayout.SouthEastRoad;
        var start = places["Depot"];
        var pick = places["StopB"];
        var fuel = places["FuelStation"];
        var finish = places["StopD"];
        return new LevelLayout
        {
            LevelNO = 1,
            Start = start,
            Route = RoutePlan.Build(
                new RouteLeg(west, start.Distance, west.Length),
                RouteLeg.Along(TownLayout.NorthWestRoad),
                RouteLeg.Along(TownLayout.NorthEastRoad),
                RouteLeg.Along(east),
                new RouteLeg(southEast, 0f, finish.Distance + 20f)),
            Zones =
            [
                new("CheckPointL2", "CP", TownLayout.NorthWestRoad, 120f, ZoneStage.Always),
                ZonePlan.StopBefore("PickTrigerL2", "PickL2", pick, ZoneStage.FirstPick, "Canal Side"),
                new("Barrier2ZoneL2", "Barrier2", east, places["Barrier2"].Distance, ZoneStage.Always) { Size = LevelLayouts.GateZone },
                new("PassengerVoiceL2", "Voice_MidTrigger", east, 90f, ZoneStage.AfterPick),
                ZonePlan.StopBefore("FuelTriggerL2", "FuelTriggerL2", fuel, ZoneStage.AfterPick, "the fuel station"),
                new("EndVoiceL2", "E_VoiceTrigger", southEast, 40f, ZoneStage.AfterFuel),
                ZonePlan.StopBefore("EndTrigerL2", "Finish_CubeL2", finish, ZoneStage.AfterFuel, "Hill Street, the terminus"),
            ],
            Aids =
            [
                new(AidKind.Pedestrian, TownLayout.NorthEastRoad, 40f, Offset: 4.6f),
                new(AidKind.Hazard, east, 160f),
            ],
        };
    }
}
