using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Level 3, about 700 m: from the top of the centre road down through the gate, where a man
/// waves the bus down and boards at Market Square (stop E); under the barrier and right along
/// the south road to Canal Street (stop F), where the passengers get off, then right up the
/// west road over the bridge to Riverside, the terminus.
/// </summary>
public static class Level3Layout
{
    public static readonly TownPlace Start = new("CentreDepot", TownPlaceKind.Start, TownLayout.CentreRoad, 16f, Forward: true);

    /// <summary>The terminus, on the west road past its bridge.</summary>
    public static readonly TownPlace Finish = new("Riverside", TownPlaceKind.Stop, TownLayout.WestRoad, 215f, Forward: true);

    public static TownPlace Drop => TownLayout.Places["StopF"];

    public static LevelLayout Create()
    {
        var places = TownLayout.Places;
        var centre = TownLayout.CentreRoad;
        var southWest = TownLayout.SouthWestRoad;
        var west = TownLayout.WestRoad;
        var boarding = places["StopE"];
        return new LevelLayout
        {
            LevelNO = 2,
            Start = Start,
            Route = RoutePlan.Build(
                new RouteLeg(centre, Start.Distance, centre.Length),
                RouteLeg.Along(southWest),
                new RouteLeg(west, 0f, Finish.Distance + 20f)),
            Zones =
            [
                new("GateZoneL3", "Barrier3", centre, places["Gate"].Distance, ZoneStage.Always) { Size = LevelLayouts.GateZone },
                new("WaveZoneL3", "Ani_Change", centre, boarding.Distance - 75f, ZoneStage.FirstPick) { Size = LevelLayouts.WideZone },
                new("StandZoneL3", "Ani_Change2", centre, boarding.Distance - 32f, ZoneStage.FirstPick) { Size = LevelLayouts.WideZone },
                ZonePlan.StopBefore("MidTrigerL3", "Mid_CubeL3", boarding, ZoneStage.FirstPick, "Market Square"),
                new("BarrierZoneL3", "Barrier1", centre, places["Barrier1"].Distance, ZoneStage.Always) { Size = LevelLayouts.GateZone },
                new("PassengerVoiceL3", "Voice_MidTrigger", southWest, 25f, ZoneStage.AfterMidway),
                ZonePlan.StopBefore("DropTrigerL3", "Drop_CubeL3_1", Drop, ZoneStage.AfterMidway, "Canal Street"),
                new("EndVoiceL3", "E_VoiceTrigger", west, 60f, ZoneStage.AfterDrop),
                ZonePlan.StopBefore("EndTrigerL3", "Finish_CubeL2", Finish, ZoneStage.AfterDrop, "Riverside, the terminus"),
            ],
            Aids =
            [
                new(AidKind.Pedestrian, centre, 100f, Offset: 4.6f),
                new(AidKind.Hazard, southWest, 140f),
                new(AidKind.Pedestrian, west, 110f, Offset: 4.6f),
            ],
        };
    }
}
