using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Level 5, about 720 m at dusk in a storm: from the top of the east road to Station Road
/// (stop C) for the last passengers, round the south of the town to the service bay, where the
/// bus is driven in, repainted and reversed out, and right up the west road home to the depot.
/// </summary>
public static class Level5Layout
{
    public static readonly TownPlace Start = new("EastDepot", TownPlaceKind.Start, TownLayout.EastRoad, 36f, Forward: true);

    /// <summary>The pose before the service hall's door, in the lane, from where the bus drives itself in.</summary>
    public static readonly TownPlace BayStart = new("BayStart", TownPlaceKind.ServiceBay, TownLayout.SouthWestRoad, TownLayout.Places["ServiceBay"].Distance - ServiceBayRig.TurnRadius, Forward: true);

    public static LevelLayout Create()
    {
        var places = TownLayout.Places;
        var east = TownLayout.EastRoad;
        var southWest = TownLayout.SouthWestRoad;
        var west = TownLayout.WestRoad;
        var pick = places["StopC"];
        var finish = places["Depot"];
        return new LevelLayout
        {
            LevelNO = 4,
            Start = Start,
            Dusk = true,
            Route = RoutePlan.Build(
                new RouteLeg(east, Start.Distance, east.Length),
                RouteLeg.Along(TownLayout.SouthEastRoad),
                RouteLeg.Along(southWest),
                new RouteLeg(west, 0f, finish.Distance + 20f)),
            Zones =
            [
                ZonePlan.StopBefore("PickTrigerL5", "Pick", pick, ZoneStage.FirstPick, "Station Road"),
                new("PassengerVoiceL5", "Voice_MidTrigger", TownLayout.SouthEastRoad, 60f, ZoneStage.AfterPick),
                new("CheckPointL5", "CP", TownLayout.SouthEastRoad, 150f, ZoneStage.Always),
                ZonePlan.StopBefore("ServiceTrigerL5", "TextureChange", BayStart, ZoneStage.AfterPick, "the service bay", before: 4f),
                new("EndVoiceL5", "E_VoiceTrigger", west, 15f, ZoneStage.AfterService),
                ZonePlan.StopBefore("EndTrigerL5", "Finish_CubeL2", finish, ZoneStage.AfterService, "the depot, home"),
            ],
            Aids =
            [
                new(AidKind.Hazard, TownLayout.SouthEastRoad, 100f),
                new(AidKind.Pedestrian, southWest, 60f, Offset: 4.6f),
            ],
        };
    }
}
