using System.Numerics;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// A straight two-lane road between two junctions, traffic on the right. "Forward" runs from
/// <see cref="From"/> to <see cref="To"/>; distances are measured from the centre of <see cref="From"/>.
/// </summary>
public sealed record TownRoad(string Name, TownJunction From, TownJunction To)
{
    public float Length => Vector3.Distance(From.Position, To.Position);

    /// <summary>Unit direction from <see cref="From"/> to <see cref="To"/>.</summary>
    public Vector3 Direction => Vector3.Normalize(To.Position - From.Position);

    /// <summary>The right-hand side of <see cref="Direction"/>, seen by a driver going forward.</summary>
    public Vector3 Right => TownLayout.RightOf(Direction);

    /// <summary>Where the asphalt of the road itself begins and ends, between the junction squares.</summary>
    public float StartDistance => TownJunction.HalfExtent;

    public float EndDistance => Length - TownJunction.HalfExtent;

    public Vector3 CentreAt(float distance) => From.Position + (Direction * distance);

    /// <summary>A point on the centre line of the lane going forward (or backward, against the road's direction).</summary>
    public Vector3 LaneCentreAt(float distance, bool forward) =>
        CentreAt(distance) + ((forward ? Right : -Right) * (TownLayout.LaneWidth / 2f));

    /// <summary>A point on the kerb line on the right of a driver going forward (or backward).</summary>
    public Vector3 KerbAt(float distance, bool forward) =>
        CentreAt(distance) + ((forward ? Right : -Right) * (TownLayout.RoadWidth / 2f));

    /// <summary>How far <paramref name="point"/> lies from the road's centre line, sideways and along (clamped to the road).</summary>
    public float DistanceFromCentreLine(Vector3 point)
    {
        var flat = new Vector3(point.X, 0f, point.Z);
        float along = Math.Clamp(Vector3.Dot(flat - From.Position, Direction), 0f, Length);
        return Vector3.Distance(flat, CentreAt(along));
    }
}
