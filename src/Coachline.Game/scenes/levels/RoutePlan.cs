using System.Numerics;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>One stretch of a route: along a road, forward, from one distance to another.</summary>
public readonly record struct RouteLeg(TownRoad Road, float From, float To);

/// <summary>
/// Lays a route on the lane centre lines of the town: straight along each road, and round a
/// right-hand turn (or straight over) at each junction on an arc that keeps the bus in its lane and clear of the
/// kerb's rounded corner.
/// </summary>
public static class RoutePlan
{
    /// <summary>Metres between points on a straight.</summary>
    public const float Spacing = 10f;

    /// <summary>Where a right turn leaves the lane: this far before the junction's centre.</summary>
    public static float TurnStart => TownJunction.HalfExtent;

    /// <summary>Radius of a right turn on the lane's centre line.</summary>
    public static float TurnRadius => TownLayout.CornerRadius + (TownLayout.LaneWidth / 2f);

    /// <summary>
    /// The lane centre line through <paramref name="legs"/>, each joined to the next by a right
    /// turn at the junction where the first ends and the second begins.
    /// </summary>
    public static IReadOnlyList<Vector3> Build(params RouteLeg[] legs)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            float from = i == 0 ? leg.From : TurnStart;
            float to = i == legs.Length - 1 ? leg.To : leg.Road.Length - TurnStart;
            int steps = Math.Max(1, (int)MathF.Ceiling((to - from) / Spacing));
            for (int s = i == 0 ? 0 : 1; s <= steps; s++)
            {
                points.Add(leg.Road.LaneCentreAt(from + ((to - from) * s / steps), forward: true));
            }
            if (i < legs.Length - 1)
            {
                AddRightTurn(points, leg.Road, legs[i + 1].Road);
            }
        }
        return points;
    }

    private static void AddRightTurn(List<Vector3> points, TownRoad from, TownRoad to)
    {
        var a = from.Direction;
        var b = to.Direction;
        if (from.To == to.From && Vector3.Distance(a, b) < 0.01f)
        {
            points.Add(to.LaneCentreAt(TurnStart, forward: true)); // straight over the junction
            return;
        }
        if (Vector3.Distance(b, TownLayout.RightOf(a)) > 0.01f || from.To != to.From)
        {
            throw new ArgumentException($"{from.Name} to {to.Name} is not a right turn at one junction");
        }
        var centre = from.To.Position + ((b - a) * TurnStart);
        const int steps = 6;
        for (int s = 1; s < steps; s++)
        {
            float angle = MathF.PI / 2f * s / steps;
            points.Add(centre - (b * TurnRadius * MathF.Cos(angle)) + (a * TurnRadius * MathF.Sin(angle)));
        }
        points.Add(to.LaneCentreAt(TurnStart, forward: true));
    }
}
