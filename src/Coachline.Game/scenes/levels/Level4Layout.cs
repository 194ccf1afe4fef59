using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Level 4, about 1 km: from the north road's west end to Maple Street (stop A), on along the
/// north and right down the east road through the barrier to Station Road (stop C) where one
/// gets off, round the south-east corner, and right at the south junction up the centre road
/// against its way, under the barrier, to Canal Bridge, the terminus.
/// </summary>
public static class Level4Layout
{
    public static readonly TownPlace Start = new("NorthDepot", TownPlaceKind.Start, TownLayout.NorthWestRoad, 35f, Forward: true);

    public static readonly TownPlace Finish = new("CanalBridge", TownPlaceKind.Stop, TownLayout.CentreRoad, 190f, Forward: false);

    public static LevelLayout Create()
    {
        var places = TownLayout.Places;
        var east = TownLayout.EastRoad;
        var centre = TownLayout.CentreRoad;
        var pick = places["StopA"];
        var mid = places["StopC"];
        return new LevelLayout
        {
            LevelNO = 3,
            Start = Start,
            Route = RoutePlan.Build(
                new RouteLeg(TownLayout.NorthWestRoad, Start.Distance, TownLayout.NorthWestRoad.Length),
                RouteLeg.Along(TownLayout.NorthEastRoad),
                RouteLeg.Along(east),
                RouteLeg.Along(TownLayout.SouthEastRoad),
                new RouteLeg(centre, centre.Length, Finish.Distance - 20f, Forward: false)),
            Zones =
            [
                ZonePlan.StopBefore("PickTrigerL4", "Pick", pick, ZoneStage.FirstPick, "Maple Street"),
                new("CheckPointL4", "CP", TownLayout.NorthEastRoad, 100f, ZoneStage.Always),
                new("Barrier2ZoneL4", "Barrier2", east, places["Barrier2"].Distance, ZoneStage.Always) { Size = LevelLayouts.GateZone },
                new("PassengerVoiceL4", "Voice_MidTrigger", east, 40f, ZoneStage.AfterPick),
                ZonePlan.StopBefore("MidTrigerL4", "Mid_CubeL4", mid, ZoneStage.AfterPick, "Station Road"),
                new("PoleL4a", "poles", TownLayout.SouthEastRoad, 60f, ZoneStage.Always) { Size = LevelLayouts.PoleZone, Offset = 2.6f },
                new("PoleL4b", "poles", TownLayout.SouthEastRoad, 64f, ZoneStage.Always) { Size = LevelLayouts.PoleZone, Offset = 2.6f },
                new("EndVoiceL4", "E_VoiceTrigger", TownLayout.SouthEastRoad, 150f, ZoneStage.AfterMidway),
                new("BarrierZoneL4", "Barrier1", centre, places["Barrier1"].Distance, ZoneStage.Always) { Size = LevelLayouts.GateZone, Forward = false },
                ZonePlan.StopBefore("EndTrigerL4", "Finish_CubeL2", Finish, ZoneStage.AfterMidway, "Canal Bridge, the terminus"),
            ],
            Aids =
            [
                new(AidKind.Hazard, TownLayout.NorthEastRoad, 150f),
                new(AidKind.Pedestrian, east, 200f, Offset: 4.6f),
            ],
        };
    }
}
