using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A car that drives round a lane of <see cref="WaypointMarker"/>s, a loop, at its own speed
/// in scaled time. It looks ahead along its heading: another car or a
/// <see cref="TrafficObstacle"/> in its lane makes it slow down to keep
/// <see cref="StopDistance"/> of clear road in front, and stop when it must. At a marker it
/// waits the marker's delay, takes its new speed and calls its functions.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    private WaypointMarker[] _markers = [];
    private PathLine? _lane;
    private int _nextMarker;
    private float _markerSpeed;
    private float _waitLeft;
    private WaypointMarker? _waitingAt;

    /// <summary>World units a second on an open road.</summary>
    public float MaxSpeed { get; set; } = 8f;

    public float Acceleration { get; set; } = 3f;

    public float Braking { get; set; } = 7f;

    /// <summary>Clear road kept between this car's front and what is ahead of it.</summary>
    public float StopDistance { get; set; } = 3f;

    /// <summary>How far ahead of its front the car looks.</summary>
    public float LookAhead { get; set; } = 16f;

    public float Length { get; set; } = 4.2f;

    public float Width { get; set; } = 1.9f;

    /// <summary>
    /// Layers of solid colliders the car also looks for with a ray straight ahead from its
    /// front, at <see cref="RayHeight"/>: anything with a collider there stops it (the bus's
    /// body, a fallen pole). 0, the default, looks only at cars and <see cref="TrafficObstacle"/>s.
    /// </summary>
    public int RayLayers { get; set; }

    public float RayHeight { get; set; } = 0.8f;

    /// <summary>Degrees a second the car turns toward its lane.</summary>
    public float TurnSpeed { get; set; } = 120f;

    /// <summary>Speed through a right-angle corner; gentler bends are taken faster.</summary>
    public float CornerSpeed { get; set; } = 3.5f;

    /// <summary>A lane to start on by itself: the markers among this object's children.</summary>
    public SceneObject? LaneRoot { get; set; }

    /// <summary>Where on <see cref="LaneRoot"/> the car starts, in world units along the loop.</summary>
    public float StartDistance { get; set; }

    /// <summary>World units a second now.</summary>
    public float Speed { get; private set; }

    /// <summary>How far round its lane the car is.</summary>
    public float Distance { get; private set; }

    /// <summary>Held up by a car or an obstacle ahead (not by a marker's delay).</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>What the car waits behind, while it is blocked.</summary>
    public Component? BlockedBy { get; private set; }

    /// <summary>Clear road ahead at the last look, up to <see cref="LookAhead"/>.</summary>
    public float GapAhead { get; private set; }

    public PathLine? Lane => _lane;

    /// <summary>Drives round <paramref name="markers"/> in order, starting <paramref name="startDistance"/> along the loop.</summary>
    public void SetLane(IReadOnlyList<WaypointMarker> markers, float startDistance = 0f)
    {
        _markers = [.. markers];
        var anchors = new Transform[_markers.Length];
        for (int i = 0; i < anchors.Length; i++)
        {
            anchors[i] = _markers[i].Transform;
        }
        _lane = PathLine.FromMarkers(anchors, closed: true);
        Distance = _lane.Wrap(startDistance);
        _nextMarker = 0;
        while (_nextMarker < _markers.Length && _lane.DistanceAt(_nextMarker) < Distance - 1e-4f)
        {
            _nextMarker++;
        }
        _nextMarker %= Math.Max(1, _markers.Length);
        _waitLeft = 0f;
        _waitingAt = null;
        _markerSpeed = 0f;
        Place(instant: true);
    }

    /// <summary>The markers among the children of <paramref name="laneRoot"/>, in order.</summary>
    public static List<WaypointMarker> MarkersOf(SceneObject laneRoot)
    {
        var found = new List<WaypointMarker>();
        for (int i = 0; i < laneRoot.ChildCount; i++)
        {
            if (laneRoot.GetChild(i).GetComponent<WaypointMarker>() is { } marker)
            {
                found.Add(marker);
            }
        }
        return found;
    }

    protected internal override void Start()
    {
        if (_lane is null && LaneRoot is not null)
        {
            SetLane(MarkersOf(LaneRoot), StartDistance);
        }
    }

    protected internal override void OnEnable() => TrafficRegistry.For(Host).Add(this);

    protected internal override void OnDisable() => TrafficRegistry.For(Host).Remove(this);

    protected internal override void Update()
    {
        var lane = _lane;
        float dt = Time.DeltaTime;
        if (lane is null || lane.Length <= 0f || dt <= 0f)
        {
            return;
        }
        float target = _markerSpeed > 0f ? _markerSpeed : MaxSpeed;
        if (_waitLeft > 0f)
        {
            _waitLeft -= dt;
            target = 0f;
            if (_waitLeft <= 0f)
            {
                LeaveMarker();
            }
        }
        target = MathF.Min(target, BendSpeed(lane, target));
        float gap = LookForward();
        GapAhead = gap;
        if (gap < LookAhead)
        {
            // Slow enough to stop StopDistance short of what is ahead.
            float room = MathF.Max(0f, gap - StopDistance);
            target = MathF.Min(target, MathF.Sqrt(2f * Braking * room));
        }
        IsBlocked = gap < LookAhead && target < 0.05f;
        if (!IsBlocked)
        {
            BlockedBy = null;
        }
        Speed = target < Speed ? MathF.Max(target, Speed - (Braking * dt)) : MathF.Min(target, Speed + (Acceleration * dt));
        if (Speed <= 0f)
        {
            return;
        }
        float before = Distance;
        Distance += Speed * dt;
        PassMarkers(lane, before);
        Distance = lane.Wrap(Distance);
        Place(instant: false);
    }

    /// <summary>Slower into a bend coming up: by how far the lane turns over the next stretch.</summary>
    private float BendSpeed(PathLine lane, float cruise)
    {
        var now = lane.DirectionAt(Distance);
        var soon = lane.DirectionAt(lane.Wrap(Distance + MathF.Max(6f, Speed * 1.2f)));
        float cos = Math.Clamp((now.X * soon.X) + (now.Z * soon.Z), -1f, 1f);
        float turn = MathF.Acos(cos) / (MathF.PI / 2f); // 1 for a right angle
        return cruise + ((CornerSpeed - cruise) * MathF.Min(1f, turn));
    }

    private void PassMarkers(PathLine lane, float before)
    {
        if (_markers.Length == 0 || _waitLeft > 0f)
        {
            return;
        }
        float at = lane.DistanceAt(_nextMarker);
        // The first marker of the loop sits at 0 and again at the lap's length.
        if (_nextMarker == 0 && before > 0f)
        {
            at = lane.Length;
        }
        if (before <= at && Distance >= at)
        {
            var marker = _markers[_nextMarker];
            _nextMarker = (_nextMarker + 1) % _markers.Length;
            ArriveAt(marker);
            if (_waitLeft > 0f)
            {
                Distance = at;
            }
        }
    }

    private void ArriveAt(WaypointMarker marker)
    {
        if (marker.NewMoverSpeed > 0f)
        {
            _markerSpeed = marker.NewMoverSpeed;
        }
        Call(marker.CallFunction);
        if (marker.Delay > 0f)
        {
            _waitLeft = marker.Delay;
            _waitingAt = marker;
            Speed = 0f;
        }
        else
        {
            Call(marker.CallExitFunction);
        }
    }

    private void LeaveMarker()
    {
        _waitLeft = 0f;
        if (_waitingAt is { } marker)
        {
            _waitingAt = null;
            Call(marker.CallExitFunction);
        }
    }

    private void Call(string method)
    {
        if (string.IsNullOrEmpty(method))
        {
            return;
        }
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && b.HasInvokeTarget(method))
            {
                b.Invoke(method, 0f);
            }
        }
    }

    /// <summary>Clear road ahead of the front bumper, up to <see cref="LookAhead"/>.</summary>
    private float LookForward()
    {
        var registry = TrafficRegistry.For(Host);
        var position = Transform.Position;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            return LookAhead;
        }
        forward = Vector3.Normalize(forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float halfLength = Length * 0.5f;
        float best = LookAhead;
        Component? blocker = null;

        // Only cars that could be within the look ahead: as far as the front bumper looks, and as wide as the lane it checks.
        var cars = registry.CarsNear(position, halfLength + LookAhead + (Width * 0.5f) + 0.3f, Time.FrameCount);
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (other == this)
            {
                continue;
            }
            // Two cars that only see each other (a crossing) would both wait for ever: the
            // one that is waiting on this car goes first.
            if (other.BlockedBy == this && other.IsBlocked)
            {
                continue;
            }
            float gap = GapTo(position, forward, right, halfLength, other.Transform, new Vector2(other.Width * 0.5f, other.Length * 0.5f));
            if (gap < best)
            {
                best = gap;
                blocker = other;
            }
        }
        var obstacles = registry.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            float gap = GapTo(position, forward, right, halfLength, obstacle.Transform, obstacle.HalfSize);
            if (gap < best)
            {
                best = gap;
                blocker = obstacle;
            }
        }
        if (RayLayers != 0)
        {
            var origin = position + (forward * halfLength) + (Vector3.UnitY * RayHeight);
            if (Host.Physics.Raycast(origin, forward, best, RayLayers, out var hit) && !IsOwn(hit.Collider) && hit.Distance < best)
            {
                best = hit.Distance;
                blocker = hit.Collider;
            }
        }
        if (blocker is not null)
        {
            BlockedBy = blocker;
        }
        return best;
    }

    private bool IsOwn(Collider collider)
    {
        for (var o = collider.SceneObject; o is not null; o = o.Parent)
        {
            if (o == SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gap from this car's front to the nearest point of a footprint ahead in its lane; LookAhead when none.</summary>
    private float GapTo(Vector3 position, Vector3 forward, Vector3 right, float halfLength, Transform other, Vector2 otherHalf)
    {
        var rel = other.Position - position;
        if (MathF.Abs(rel.Y) > 4f)
        {
            return LookAhead;
        }
        float along = (rel.X * forward.X) + (rel.Z * forward.Z);
        float across = (rel.X * right.X) + (rel.Z * right.Z);
        // The footprint's reach along this car's heading and across it, whatever way it faces.
        var of = other.Forward;
        var oflat = new Vector2(of.X, of.Z);
        float ofLength = oflat.Length();
        oflat = ofLength > 1e-4f ? oflat / ofLength : new Vector2(0f, -1f);
        float cos = MathF.Abs((oflat.X * forward.X) + (oflat.Y * forward.Z));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        float reachAlong = (otherHalf.Y * cos) + (otherHalf.X * sin);
        float reachAcross = (otherHalf.Y * sin) + (otherHalf.X * cos);
        if (MathF.Abs(across) > (Width * 0.5f) + reachAcross + 0.3f)
        {
            return LookAhead;
        }
        float gap = along - halfLength - reachAlong;
        if (along <= 0f || gap > LookAhead)
        {
            return LookAhead;
        }
        return MathF.Max(0f, gap);
    }

    private void Place(bool instant)
    {
        var lane = _lane!;
        var position = lane.PointAt(Distance);
        Transform.Position = position;
        // Face a point a little ahead, so corners are taken round rather than snapped.
        var ahead = lane.PointAt(lane.Wrap(Distance + MathF.Max(1.5f, Length * 0.6f))) - position;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f)
        {
            return;
        }
        var goal = Rotations.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
        Transform.Rotation = instant ? goal : Rotations.RotateTowards(Transform.Rotation, goal, TurnSpeed * Time.DeltaTime);
    }
}
