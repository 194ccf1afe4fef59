using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Drives its object round the town's outer loop in the right-hand lane,
/// clockwise, at a steady town pace, easing round the corners. Scenery traffic and the tour camera's bus.
/// </summary>
public sealed class LoopDriver : Behaviour
{
    private static readonly TownRoad[] Loop =
    [
        TownLayout.NorthWestRoad, TownLayout.NorthEastRoad, TownLayout.EastRoad,
        TownLayout.SouthEastRoad, TownLayout.SouthWestRoad, TownLayout.WestRoad,
    ];

    private Vector3[] _points = [];
    private int _next;

    /// <summary>Metres per second; 8.3 is 30 km/h.</summary>
    public float Speed { get; set; } = 8.3f;

    /// <summary>Index into the loop's corner points to start from (0 is the north-west corner).</summary>
    public int StartPoint { get; set; }

    public static Vector3[] Route()
    {
        var points = new List<Vector3>();
        foreach (var road in Loop)
        {
            points.Add(road.LaneCentreAt(road.StartDistance, forward: true));
            points.Add(road.LaneCentreAt(road.EndDistance, forward: true));
            // Round the corner into the next road: a few points on a quarter circle.
            var next = Loop[(Array.IndexOf(Loop, road) + 1) % Loop.Length];
            var a = road.LaneCentreAt(road.EndDistance, forward: true);
            var b = next.LaneCentreAt(next.StartDistance, forward: true);
            var corner = new Vector3(road.Direction.X != 0f ? b.X : a.X, 0f, road.Direction.Z != 0f ? b.Z : a.Z);
            for (int k = 1; k < 4; k++)
            {
                float t = k / 4f;
                var p = Vector3.Lerp(Vector3.Lerp(a, corner, t), Vector3.Lerp(corner, b, t), t);
                points.Add(p);
            }
        }
        return [.. points];
    }

    protected override void Start()
    {
        _points = Route();
        _next = (StartPoint + 1) % _points.Length;
        Transform.Position = _points[StartPoint % _points.Length];
        var ahead = _points[_next] - Transform.Position;
        Transform.Rotation = Rotations.Yaw(TownLayout.HeadingOf(Vector3.Normalize(ahead)));
    }

    protected override void Update()
    {
        float step = Speed * Time.DeltaTime;
        var at = Transform.Position;
        while (step > 0f)
        {
            var target = _points[_next];
            var to = target - at;
            float left = to.Length();
            if (left <= step)
            {
                at = target;
                step -= left;
                _next = (_next + 1) % _points.Length;
                continue;
            }
            at += to / left * step;
            step = 0f;
        }
        Transform.Position = at;
        var direction = _points[_next] - at;
        if (direction.LengthSquared() > 1e-6f)
        {
            var want = Rotations.Yaw(TownLayout.HeadingOf(Vector3.Normalize(direction)));
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, 60f * Time.DeltaTime);
        }
    }
}
