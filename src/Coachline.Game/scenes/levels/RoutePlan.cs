using System.Numerics;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// One stretch of a route: along a road from one distance to another, on the lane that runs
/// the road's way (<paramref name="Forward"/>) or on the lane against it (distances then fall).
/// </summary>
public readonly record struct RouteLeg(TownRoad Road, float From, float To, bool Forward = true)
{
    /// <summary>The whole lane of a road, junction to junction.</summary>
    public static RouteLeg Along(TownRoad road, bool forward = true) =>
        forward ? new(road, 0f, road.Length) : new(road, road.Length, 0f, Forward: false);

    public Vector3 Direction => Forward ? Road.Direction : -Road.Direction;

    /// <summary>The junction the leg drives into.</summary>
    public TownJunction EndJunction => Forward ? Road.To : Road.From;

    public TownJunction StartJunction => Forward ? Road.From : Road.To;
}

/// <summary>A route that cannot be driven: the message says which leg and why.</summary>
public sealed class RouteException(string message) : ArgumentException(message);

/// <summary>
/// Lays a route on the lane centre lines of the town: straight along each road, and at each
/// junction straight over, round a right or a left turn on an arc that keeps the bus in its
/// lane and clear of the kerb's rounded corner, or back the way it came round a loop inside
/// the junction's square. Every point is checked to lie on asphalt.
/// </summary>
public static class RoutePlan
{
    /// <summary>Metres between points on a straight.</summary>
    public const float Spacing = 10f;

    /// <summary>Where a turn leaves the lane: this far before the junction's centre.</summary>
    public static float TurnStart => TownJunction.HalfExtent;

    /// <summary>Radius of a right turn on the lane's centre line.</summary>
    public static float TurnRadius => TownLayout.CornerRadius + (TownLayout.LaneWidth / 2f);

    /// <summary>Radius of a left turn, which crosses the other lane to reach its own.</summary>
    public static float LeftTurnRadius => TurnStart + (TownLayout.LaneWidth / 2f);

    /// <summary>Radius of the loop a U-turn drives inside a junction's square.</summary>
    public const float UTurnRadius = 9f;

    /// <summary>
    /// The lane centre line through <paramref name="legs"/>, each joined to the next at the
    /// junction where the first ends and the second begins.
    /// </summary>
    public static IReadOnlyList<Vector3> Build(params RouteLeg[] legs)
    {
        if (legs.Length == 0)
        {
            throw new RouteException("a route needs at least one leg");
        }
        var points = new List<Vector3>();
        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            float length = leg.Road.Length;
            if (leg.From is < 0f || leg.From > length || leg.To < 0f || leg.To > length)
            {
                throw new RouteException($"leg {i + 1} on {leg.Road.Name} runs off the road ({leg.From:0} to {leg.To:0} m of {length:0} m)");
            }
            if (leg.Forward != (leg.To >= leg.From))
            {
                throw new RouteException($"leg {i + 1} on {leg.Road.Name} runs against its own lane");
            }
            // Along the lane's own distance: forward from the start junction.
            float Along(float d) => leg.Forward ? d : length - d;
            float from = i == 0 ? Along(leg.From) : TurnStart;
            float to = i == legs.Length - 1 ? Along(leg.To) : length - TurnStart;
            int steps = Math.Max(1, (int)MathF.Ceiling(Math.Abs(to - from) / Spacing));
            for (int s = i == 0 ? 0 : 1; s <= steps; s++)
            {
                float d = from + ((to - from) * s / steps);
                points.Add(leg.Road.LaneCentreAt(Along(d), leg.Forward));
            }
            if (i < legs.Length - 1)
            {
                AddTurn(points, leg, legs[i + 1], i + 1);
            }
        }
        for (int i = 0; i < points.Count; i++)
        {
            if (!TownLayout.IsOnRoad(points[i]))
            {
                throw new RouteException($"the route leaves the asphalt at ({points[i].X:0}, {points[i].Z:0})");
            }
        }
        return points;
    }

    private static void AddTurn(List<Vector3> points, RouteLeg from, RouteLeg to, int number)
    {
        var junction = from.EndJunction;
        if (junction != to.StartJunction)
        {
            throw new RouteException($"leg {number} on {from.Road.Name} ends at {junction.Name}, but leg {number + 1} on {to.Road.Name} starts at {to.StartJunction.Name}");
        }
        var a = from.Direction;
        var b = to.Direction;
        var right = TownLayout.RightOf(a);
        var j = junction.Position;
        var first = to.Road.LaneCentreAt(to.Forward ? TurnStart : to.Road.Length - TurnStart, to.Forward);
        if (Vector3.Distance(a, b) < 0.01f)
        {
            // Straight over the junction, in the same small steps as the road.
            var last = points[^1];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(last, first) / Spacing));
            for (int s = 1; s <= steps; s++)
            {
                points.Add(Vector3.Lerp(last, first, (float)s / steps));
            }
            return;
        }
        if (Vector3.Distance(b, right) < 0.01f)
        {
            Arc(points, j + ((b - a) * TurnStart), a, b, TurnRadius);
        }
        else if (Vector3.Distance(b, -right) < 0.01f)
        {
            Arc(points, j + ((b - a) * TurnStart), a, b, LeftTurnRadius);
        }
        else if (Vector3.Distance(b, -a) < 0.01f && from.Road == to.Road)
        {
            UTurn(points, j, a);
        }
        else
        {
            throw new RouteException($"no way from {from.Road.Name} onto {to.Road.Name} at {junction.Name}");
        }
        points.Add(first);
    }

    /// <summary>A quarter circle from heading <paramref name="a"/> to heading <paramref name="b"/> about <paramref name="centre"/>.</summary>
    private static void Arc(List<Vector3> points, Vector3 centre, Vector3 a, Vector3 b, float radius)
    {
        const int steps = 6;
        for (int s = 1; s < steps; s++)
        {
            float angle = MathF.PI / 2f * s / steps;
            points.Add(centre - (b * radius * MathF.Cos(angle)) + (a * radius * MathF.Sin(angle)));
        }
    }

    /// <summary>
    /// Back the way it came: out to the junction square's far side of the lane, round a loop
    /// about the junction's centre, and into the other lane.
    /// </summary>
    private static void UTurn(List<Vector3> points, Vector3 j, Vector3 a)
    {
        var right = TownLayout.RightOf(a);
        float lane = TownLayout.LaneWidth / 2f;
        const int ease = 4;
        for (int s = 1; s <= ease; s++)
        {
            float t = (float)s / ease;
            float side = lane + ((UTurnRadius - lane) * (0.5f - (0.5f * MathF.Cos(MathF.PI * t))));
            points.Add(j - (a * TurnStart * (1f - t)) + (right * side));
        }
        const int steps = 10;
        for (int s = 1; s < steps; s++)
        {
            float angle = MathF.PI * s / steps;
            points.Add(j + (right * UTurnRadius * MathF.Cos(angle)) + (a * UTurnRadius * MathF.Sin(angle)));
        }
        for (int s = 0; s < ease; s++)
        {
            float t = (float)s / ease;
            float side = UTurnRadius - ((UTurnRadius - lane) * (0.5f - (0.5f * MathF.Cos(MathF.PI * t))));
            points.Add(j - (a * TurnStart * t) - (right * side));
        }
    }
}
