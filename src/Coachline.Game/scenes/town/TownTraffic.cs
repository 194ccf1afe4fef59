using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Cars going round the outer ring the other way from the buses: west along the north roads,
/// south down the west road, east along the south roads and north up the east road, in the
/// lane opposite the bus's. They only turn left, round the outside of each corner, so they
/// never cross a bus's path; the centre road with its gate is left to the buses. The east
/// road's barrier lifts for them as they come (<see cref="CarBarrier"/>).
/// </summary>
public static class TownTraffic
{
    public const string RootName = "Traffic";

    public const int CarCount = 8;

    /// <summary>Metres of lane before the east road's barrier where no car starts.</summary>
    public const float ClearBeforeBarrier = 340f;

    /// <summary>Metres between the markers of the lane along a straight.</summary>
    public const float Spacing = 20f;

    /// <summary>The ring the cars drive, in the order they drive it, each road against its own direction.</summary>
    public static readonly IReadOnlyList<TownRoad> Ring =
    [
        TownLayout.NorthEastRoad, TownLayout.NorthWestRoad, TownLayout.WestRoad,
        TownLayout.SouthWestRoad, TownLayout.SouthEastRoad, TownLayout.EastRoad,
    ];

    /// <summary>Radius of a left turn round the outside of a corner, on the lane's centre line.</summary>
    public static float TurnRadius => TownJunction.HalfExtent + (TownLayout.LaneWidth / 2f);

    /// <summary>The lane's centre line round the ring, a closed loop starting at the north-east corner.</summary>
    public static IReadOnlyList<Vector3> LanePoints()
    {
        var points = new List<Vector3>();
        float t = TownJunction.HalfExtent;
        for (int i = 0; i < Ring.Count; i++)
        {
            var road = Ring[i];
            var next = Ring[(i + 1) % Ring.Count];
            bool straightOn = Vector3.Distance(road.Direction, next.Direction) < 0.01f;
            // Driven backwards: from near the road's To end to near its From end.
            float from = road.Length - t;
            float to = straightOn ? -t : t;
            int steps = Math.Max(1, (int)MathF.Ceiling((from - to) / Spacing));
            for (int s = 0; s < steps; s++)
            {
                points.Add(road.LaneCentreAt(from + ((to - from) * s / steps), forward: false));
            }
            if (!straightOn)
            {
                LeftTurn(points, -road.Direction, -next.Direction, road.From.Position, t);
            }
        }
        return points;
    }

    private static void LeftTurn(List<Vector3> points, Vector3 a, Vector3 b, Vector3 junction, float t)
    {
        var centre = junction + ((b - a) * t);
        float r = TurnRadius;
        const int steps = 6;
        for (int s = 0; s < steps; s++)
        {
            float angle = MathF.PI / 2f * s / steps;
            points.Add(centre - (b * r * MathF.Cos(angle)) + (a * r * MathF.Sin(angle)));
        }
    }

    /// <summary>Builds the lane and the cars under the town's root, spread evenly round the ring.</summary>
    public static SceneObject Build(SceneObject town)
    {
        var root = town.CreateChild(RootName);
        root.AddComponent(new TrafficSystem());
        var lane = root.CreateChild("Lane");
        var points = LanePoints();
        for (int i = 0; i < points.Count; i++)
        {
            lane.CreateChild("Marker" + i).Transform.LocalPosition = points[i];
            lane.GetChild(i).AddComponent(new EasyWaypoint { radius = 0.25f, iconName = "" });
        }
        // Spread out from just beyond the east road's barrier, leaving the stretch before it clear,
        // so no car comes to the barrier in the first half minute of a level.
        var ring = new PathLine(points, closed: true);
        var stop = TownLayout.Places["Barrier2"];
        float barrierAt = ring.NearestDistance(stop.Road.LaneCentreAt(stop.Distance, forward: false));
        float spread = ring.Length - ClearBeforeBarrier - 15f;
        var random = new Random(31);
        for (int i = 0; i < CarCount; i++)
        {
            var car = TownCarModel.Build(root, "Car" + i, TownCarModel.Paints[i % TownCarModel.Paints.Length], hatchback: i % 3 == 1);
            car.AddComponent(new TrafficCar
            {
                LaneRoot = lane,
                StartDistance = ring.Wrap(barrierAt + 15f + (spread * i / (CarCount - 1))),
                MaxSpeed = 7.5f + ((float)random.NextDouble() * 2f),
                Length = TownCarModel.Length,
                Width = TownCarModel.Width,
                StopDistance = 4f,
            });
        }
        var barrier = town.Find("Barriers/Barrier2");
        barrier?.AddComponent(new CarBarrier());
        return root;
    }
}
