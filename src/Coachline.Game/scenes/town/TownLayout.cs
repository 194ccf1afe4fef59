using System.Numerics;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Where everything of the town stands, shared by all five levels: a loop of straight two-lane
/// roads with a road through the middle (1.7 km in all, about three and a half minutes at 30 km/h),
/// six junctions, a canal across the middle with three bridges, and the named places that levels
/// lay their routes on. North is -Z (the engine's forward), east is +X; traffic keeps right.
/// Coordinates are in metres and stay put: levels are laid out on them.
/// </summary>
public static class TownLayout
{
    public const float LaneWidth = 4f;
    public const float RoadWidth = 2f * LaneWidth;
    public const float PavementWidth = 3f;
    public const float KerbHeight = 0.15f;

    /// <summary>Radius of the kerb's rounded corner at a junction, wide enough for a bus to turn.</summary>
    public const float CornerRadius = 8f;

    /// <summary>The canal runs east to west across the town along this line.</summary>
    public const float CanalZ = 0f;
    public const float CanalWidth = 14f;
    public const float CanalHalfLength = 330f;
    public const float WaterLevel = -1.6f;

    /// <summary>The ground around the town reaches this far from the middle, east-west and north-south.</summary>
    public static readonly Vector2 GroundHalfSize = new(340f, 280f);

    public static readonly TownJunction NorthWest = new("NorthWest", new Vector3(-200f, 0f, -150f));
    public static readonly TownJunction North = new("North", new Vector3(0f, 0f, -150f));
    public static readonly TownJunction NorthEast = new("NorthEast", new Vector3(200f, 0f, -150f));
    public static readonly TownJunction SouthEast = new("SouthEast", new Vector3(200f, 0f, 150f));
    public static readonly TownJunction South = new("South", new Vector3(0f, 0f, 150f));
    public static readonly TownJunction SouthWest = new("SouthWest", new Vector3(-200f, 0f, 150f));

    public static readonly IReadOnlyList<TownJunction> Junctions = [NorthWest, North, NorthEast, SouthEast, South, SouthWest];

    /// <summary>Forward along the loop is clockwise seen from above: east along the north, south along the east side.</summary>
    public static readonly TownRoad NorthWestRoad = new("NorthWestRoad", NorthWest, North);
    public static readonly TownRoad NorthEastRoad = new("NorthEastRoad", North, NorthEast);
    public static readonly TownRoad EastRoad = new("EastRoad", NorthEast, SouthEast);
    public static readonly TownRoad SouthEastRoad = new("SouthEastRoad", SouthEast, South);
    public static readonly TownRoad SouthWestRoad = new("SouthWestRoad", South, SouthWest);
    public static readonly TownRoad WestRoad = new("WestRoad", SouthWest, NorthWest);

    /// <summary>North to south through the middle of the town, over the middle bridge.</summary>
    public static readonly TownRoad CentreRoad = new("CentreRoad", North, South);

    public static readonly IReadOnlyList<TownRoad> Roads =
        [NorthWestRoad, NorthEastRoad, EastRoad, SouthEastRoad, SouthWestRoad, WestRoad, CentreRoad];

    private static readonly TownPlace[] PlaceList =
    [
        new("Depot", TownPlaceKind.Start, WestRoad, 60f, Forward: true),
        new("StopA", TownPlaceKind.Stop, NorthWestRoad, 100f, Forward: true),
        new("StopB", TownPlaceKind.Stop, NorthEastRoad, 110f, Forward: true),
        new("StopC", TownPlaceKind.Stop, EastRoad, 70f, Forward: true),
        new("StopD", TownPlaceKind.Stop, SouthEastRoad, 120f, Forward: true),
        new("StopE", TownPlaceKind.Stop, CentreRoad, 220f, Forward: true),
        new("StopF", TownPlaceKind.Stop, SouthWestRoad, 80f, Forward: true),
        new("FuelStation", TownPlaceKind.FuelStation, EastRoad, 230f, Forward: true),
        new("ServiceBay", TownPlaceKind.ServiceBay, SouthWestRoad, 150f, Forward: true),
        new("Gate", TownPlaceKind.Gate, CentreRoad, 45f, Forward: true),
        new("Barrier1", TownPlaceKind.Barrier, CentreRoad, 270f, Forward: true),
        new("Barrier2", TownPlaceKind.Barrier, EastRoad, 25f, Forward: true),
        new("BridgeWest", TownPlaceKind.Bridge, WestRoad, 150f, Forward: true),
        new("BridgeCentre", TownPlaceKind.Bridge, CentreRoad, 150f, Forward: true),
        new("BridgeEast", TownPlaceKind.Bridge, EastRoad, 150f, Forward: true),
        new("Finish", TownPlaceKind.Finish, SouthWestRoad, 88f, Forward: true),
    ];

    /// <summary>Every named place by name ("StopA", "FuelStation", "ServiceBay", "Gate", "BridgeCentre", ...).</summary>
    public static readonly IReadOnlyDictionary<string, TownPlace> Places = PlaceList.ToDictionary(p => p.Name);

    /// <summary>The places in a fixed order (the order above), for builders that walk them all.</summary>
    public static IReadOnlyList<TownPlace> AllPlaces => PlaceList;

    /// <summary>How deep the service bay's hall reaches back from the pavement; the shutter is on the pavement side.</summary>
    public const float ServiceBayDepth = 16f;
    public const float ServiceBayWidth = 7f;

    /// <summary>The pose of a vehicle parked inside the service bay: nose in, facing away from the road.</summary>
    public static Vector3 ServiceBayInsidePosition => Places["ServiceBay"].Beside(ServiceBayDepth / 2f);

    public static float ServiceBayInsideHeading => HeadingOf(RightOf(Places["ServiceBay"].Direction));

    public static float TotalRoadLength => Roads.Sum(r => r.Length);

    /// <summary>The right-hand side of a driver heading along <paramref name="direction"/> (y up).</summary>
    public static Vector3 RightOf(Vector3 direction) => Vector3.Normalize(new Vector3(-direction.Z, 0f, direction.X));

    /// <summary>The yaw in degrees that turns the engine's forward (-Z) onto <paramref name="direction"/>.</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * (180f / MathF.PI);

    /// <summary>True when <paramref name="point"/> lies on the asphalt of a road or a junction square.</summary>
    public static bool IsOnRoad(Vector3 point)
    {
        foreach (var junction in Junctions)
        {
            var d = point - junction.Position;
            if (MathF.Abs(d.X) <= TownJunction.HalfExtent && MathF.Abs(d.Z) <= TownJunction.HalfExtent)
            {
                return true;
            }
        }
        foreach (var road in Roads)
        {
            if (road.DistanceFromCentreLine(point) <= RoadWidth / 2f)
            {
                return true;
            }
        }
        return false;
    }
}
