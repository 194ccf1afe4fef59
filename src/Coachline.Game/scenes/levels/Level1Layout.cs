using System.Numerics;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Level 1, about 820 m: from the depot north along the west road, right at the corner to
/// Maple Street (stop A) to pick passengers up, right again down the centre road through the
/// gate and over the bridge to Market Square (stop E) where one gets off, past the barrier,
/// and right along the south road to Canal Street (stop F), the terminus.
/// </summary>
public static class Level1Layout
{
    public static LevelLayout Create()
    {
        var places = TownLayout.Places;
        var west = TownLayout.WestRoad;
        var northWest = TownLayout.NorthWestRoad;
        var centre = TownLayout.CentreRoad;
        var southWest = TownLayout.SouthWestRoad;
        var start = places["Depot"];
        var pick = places["StopA"];
        var mid = places["StopE"];
        var finish = places["StopF"];
        float gate = places["Gate"].Distance;
        float barrier = places["Barrier1"].Distance;

        return new LevelLayout
        {
            LevelNO = 0,
            Start = start,
            Route = RoutePlan.Build(
                new RouteLeg(west, start.Distance, west.Length),
                RouteLeg.Along(northWest),
                RouteLeg.Along(centre),
                new RouteLeg(southWest, 0f, finish.Distance + 20f)),
            Zones =
            [
                new("CheckPointL1", "CP", west, 200f, ZoneStage.Always),
                ZonePlan.StopBefore("PickTrigerL1", "Pick", pick, ZoneStage.FirstPick, "Maple Street"),
                new("GateZoneL1", "Barrier3", centre, gate, ZoneStage.Always) { Size = LevelLayouts.GateZone },
                new("PassengerVoiceL1", "Voice_MidTrigger", centre, 95f, ZoneStage.AfterPick),
                new("PoleL1a", "poles", centre, 182f, ZoneStage.Always) { Size = LevelLayouts.PoleZone, Offset = 2.6f },
                new("PoleL1b", "poles", centre, 186f, ZoneStage.Always) { Size = LevelLayouts.PoleZone, Offset = 2.6f },
                new("PoleL1c", "poles", centre, 190f, ZoneStage.Always) { Size = LevelLayouts.PoleZone, Offset = 2.6f },
                ZonePlan.StopBefore("MidTrigerL1", "Mid_CubeL1", mid, ZoneStage.AfterPick, "Market Square"),
                new("BarrierZoneL1", "Barrier1", centre, barrier, ZoneStage.Always) { Size = LevelLayouts.GateZone },
                new("EndVoiceL1", "E_VoiceTrigger", southWest, 24f, ZoneStage.AfterMidway),
                ZonePlan.StopBefore("EndTrigerL1", "Finish_CubeL2", finish, ZoneStage.AfterMidway, "Canal Street, the terminus"),
            ],
            Aids =
            [
                new(AidKind.Pedestrian, west, 130f, Offset: 4.6f),
                new(AidKind.Hazard, centre, 120f),
                new(AidKind.HelloCube, west, 90f, Offset: 6f),
            ],
            // The route backwards, high enough to read the streets: the terminus at Canal Street,
            // Market Square, up the centre road over the canal, Maple Street, then down the west
            // road to the depot and in behind the bus.
            IntroFlight =
            [
                (finish.Position + new Vector3(30f, 38f, 55f), finish.Position + new Vector3(-10f, 0f, -10f)),
                (mid.Position + new Vector3(40f, 34f, 45f), mid.Position + new Vector3(0f, 0f, -20f)),
                (new Vector3(30f, 30f, -5f), new Vector3(0f, 0f, -70f)),
                (pick.Position + new Vector3(45f, 30f, 40f), pick.Position),
                (new Vector3(-165f, 26f, -70f), new Vector3(-200f, 0f, 30f)),
                (start.Position + new Vector3(0f, 5.5f, 14f), start.Position + new Vector3(0f, 2f, 0f)),
            ],
        };
    }
}
