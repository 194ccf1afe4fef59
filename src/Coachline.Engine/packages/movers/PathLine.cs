using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A line through world points, open or closed into a loop, measured along its length. A
/// path made from marker objects re-reads their world positions on <see cref="Refresh"/>,
/// so a walking path laid out beside a bus follows the bus to wherever it stopped.
/// </summary>
public sealed class PathLine
{
    private readonly Transform[]? _anchors;
    private readonly Vector3[] _points;
    private readonly float[] _cumulative;

    public PathLine(IReadOnlyList<Vector3> points, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = [.. points];
        _cumulative = new float[_points.Length + 1];
        Closed = closed;
        Measure();
    }

    private PathLine(Transform[] anchors, bool closed)
    {
        _anchors = anchors;
        _points = new Vector3[anchors.Length];
        _cumulative = new float[anchors.Length + 1];
        Closed = closed;
        Refresh();
    }

    /// <summary>The path through the children of <paramref name="parent"/>, in child order.</summary>
    public static PathLine FromChildren(SceneObject parent, bool closed = false)
    {
        var anchors = new Transform[parent.ChildCount];
        for (int i = 0; i < anchors.Length; i++)
        {
            anchors[i] = parent.GetChild(i).Transform;
        }
        return new PathLine(anchors, closed);
    }

    /// <summary>The path through these marker objects, in the order given.</summary>
    public static PathLine FromMarkers(IReadOnlyList<Transform> markers, bool closed = false) => new([.. markers], closed);

    /// <summary>Joins the last point back to the first.</summary>
    public bool Closed { get; }

    /// <summary>How a mover on this path faces, when the path says (a way out that is reversed along); else the mover's own setting.</summary>
    public PathFacing? Facing { get; init; }

    public int Count => _points.Length;

    public Vector3 this[int index] => _points[index];

    /// <summary>Length in world units, including the closing segment of a loop.</summary>
    public float Length { get; private set; }

    /// <summary>Distance along the path at which point <paramref name="index"/> lies.</summary>
    public float DistanceAt(int index) => _cumulative[index];

    /// <summary>Reads the marker objects' world positions again; a path of plain points stays as it is.</summary>
    public void Refresh()
    {
        if (_anchors is null)
        {
            return;
        }
        for (int i = 0; i < _anchors.Length; i++)
        {
            _points[i] = _anchors[i].Position;
        }
        Measure();
    }

    /// <summary>The point <paramref name="distance"/> along the path; a loop wraps, an open path clamps at its ends.</summary>
    public Vector3 PointAt(float distance)
    {
        if (_points.Length == 0)
        {
            return Vector3.Zero;
        }
        int segment = SegmentAt(distance, out float t);
        return Vector3.Lerp(_points[segment], _points[Next(segment)], t);
    }

    /// <summary>The unit direction of travel <paramref name="distance"/> along the path (zero for a path of one point).</summary>
    public Vector3 DirectionAt(float distance)
    {
        if (_points.Length < 2)
        {
            return Vector3.Zero;
        }
        int segment = SegmentAt(distance, out _);
        var d = _points[Next(segment)] - _points[segment];
        float length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    /// <summary>Brings a distance into the path's range: wrapped on a loop, clamped on an open path.</summary>
    public float Wrap(float distance)
    {
        if (Length <= 0f)
        {
            return 0f;
        }
        if (Closed)
        {
            distance %= Length;
            return distance < 0f ? distance + Length : distance;
        }
        return Math.Clamp(distance, 0f, Length);
    }

    /// <summary>Distance along the path of the point on it nearest to <paramref name="position"/>.</summary>
    public float NearestDistance(Vector3 position)
    {
        float best = 0f;
        float bestSq = float.MaxValue;
        int segments = SegmentCount;
        for (int i = 0; i < segments; i++)
        {
            var a = _points[i];
            var ab = _points[Next(i)] - a;
            float lengthSq = ab.LengthSquared();
            float t = lengthSq > 1e-12f ? Math.Clamp(Vector3.Dot(position - a, ab) / lengthSq, 0f, 1f) : 0f;
            float dSq = Vector3.DistanceSquared(position, a + (ab * t));
            if (dSq < bestSq)
            {
                bestSq = dSq;
                best = _cumulative[i] + (t * (_cumulative[i + 1] - _cumulative[i]));
            }
        }
        return best;
    }

    private int SegmentCount => _points.Length < 2 ? 0 : Closed ? _points.Length : _points.Length - 1;

    private int Next(int index) => index + 1 < _points.Length ? index + 1 : Closed ? 0 : index;

    private int SegmentAt(float distance, out float t)
    {
        int segments = SegmentCount;
        if (segments == 0)
        {
            t = 0f;
            return 0;
        }
        distance = Wrap(distance);
        // Binary search over the cumulative lengths: a long route has many points.
        int lo = 0;
        int hi = segments - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_cumulative[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        float span = _cumulative[lo + 1] - _cumulative[lo];
        t = span > 1e-6f ? Math.Clamp((distance - _cumulative[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    private void Measure()
    {
        float total = 0f;
        _cumulative[0] = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            if (i + 1 < _points.Length)
            {
                total += Vector3.Distance(_points[i], _points[i + 1]);
            }
            else if (Closed && _points.Length > 1)
            {
                total += Vector3.Distance(_points[i], _points[0]);
            }
            _cumulative[i + 1] = total;
        }
        Length = total;
    }
}
