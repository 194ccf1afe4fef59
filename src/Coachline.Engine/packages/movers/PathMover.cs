using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Moves its object along a <see cref="PathLine"/> at <see cref="Speed"/> in scaled time,
/// turning to face the way it travels (upright: only about the vertical).
/// <list type="bullet">
/// <item>Enabling a mover whose path is set starts it moving; after <see cref="SetPath"/> it
/// starts from the path's first point, otherwise it resumes where it was disabled.</item>
/// <item><see cref="StopMoving"/> holds the object where it is; <see cref="StartMoving"/> goes on.</item>
/// <item>An open path ends at its last point (<see cref="Finished"/>, <see cref="ReachedEnd"/>);
/// with <see cref="Loop"/> it starts again from the first point, a closed path goes round.</item>
/// </list>
/// </summary>
public sealed class PathMover : Behaviour
{
    private PathLine? _path;
    private bool _fromStart;
    private bool _moving = true;
    private bool _approaching;

    /// <summary>World units a second.</summary>
    public float Speed { get; set; } = 1.4f;

    /// <summary>Degrees a second the object turns toward its heading; 0 turns at once.</summary>
    public float TurnSpeed { get; set; } = 360f;

    public PathFacing Facing { get; set; } = PathFacing.Forward;

    /// <summary>An open path starts over from its first point when its end is reached.</summary>
    public bool Loop { get; set; }

    /// <summary>Start by jumping to the path's first point (true) or by walking there from where the object stands.</summary>
    public bool SnapToStart { get; set; } = true;

    public PathLine? Path => _path;

    /// <summary>How far along the path the object is, in world units.</summary>
    public float Distance { get; private set; }

    /// <summary>Enabled, with a path, told to move, and not yet at the end.</summary>
    public bool IsMoving => IsActiveAndEnabled && _moving && _path is { Count: > 0 } && !Finished;

    /// <summary>The end of an open path has been reached.</summary>
    public bool Finished { get; private set; }

    /// <summary>Raised once each time the end of an open path is reached (and each lap of a loop).</summary>
    public event Action<PathMover>? ReachedEnd;

    /// <summary>
    /// Follows <paramref name="path"/> from its start (null clears it and the mover stands).
    /// A mover already enabled begins the new path on its next frame.
    /// </summary>
    public void SetPath(PathLine? path)
    {
        _path = path;
        Finished = false;
        Distance = 0f;
        _fromStart = path is not null;
        _approaching = false;
        _moving = true;
        if (IsActiveAndEnabled && path is not null)
        {
            Begin();
        }
    }

    public void StartMoving()
    {
        _moving = true;
    }

    /// <summary>Holds the object where it is until <see cref="StartMoving"/>.</summary>
    public void StopMoving() => _moving = false;

    protected internal override void OnEnable()
    {
        _moving = true;
        if ((_fromStart || Finished) && _path is not null)
        {
            Begin();
        }
    }

    private void Begin()
    {
        _fromStart = false;
        _path!.Refresh();
        Distance = 0f;
        Finished = false;
        if (_path.Count == 0)
        {
            return;
        }
        if (SnapToStart)
        {
            Transform.Position = _path[0];
            Face(_path.DirectionAt(0f), instant: true);
        }
        else
        {
            _approaching = true;
        }
    }

    protected internal override void Update()
    {
        if (!IsMoving)
        {
            return;
        }
        float step = Speed * Time.DeltaTime;
        if (step <= 0f)
        {
            return;
        }
        var path = _path!;
        if (_approaching)
        {
            var to = path[0] - Transform.Position;
            float gap = to.Length();
            if (gap <= step)
            {
                Transform.Position = path[0];
                _approaching = false;
                step -= gap;
            }
            else
            {
                Transform.Position += to * (step / gap);
                Face(to, instant: false);
                return;
            }
        }
        bool wraps = path.Closed || Loop;
        float next = Distance + step;
        if (path.Length <= 0f)
        {
            Arrive(path);
            return;
        }
        if (next >= path.Length)
        {
            if (!wraps)
            {
                Distance = path.Length;
                Transform.Position = path.PointAt(Distance);
                Arrive(path);
                return;
            }
            next -= path.Length;
            if (!path.Closed)
            {
                next = MathF.Min(next, path.Length);
            }
            ReachedEnd?.Invoke(this);
        }
        Distance = next;
        Transform.Position = path.PointAt(Distance);
        Face(path.DirectionAt(Distance), instant: false);
    }

    private void Arrive(PathLine path)
    {
        Finished = true;
        if (path.Count > 1)
        {
            Face(path.DirectionAt(path.Length), instant: false);
        }
        ReachedEnd?.Invoke(this);
    }

    private void Face(Vector3 direction, bool instant)
    {
        var facing = _path?.Facing ?? Facing;
        if (facing == PathFacing.Keep)
        {
            return;
        }
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        if (facing == PathFacing.Backward)
        {
            direction = -direction;
        }
        var target = Rotations.YawToward(direction);
        Transform.Rotation = instant || TurnSpeed <= 0f
            ? target
            : Rotations.RotateTowards(Transform.Rotation, target, TurnSpeed * Time.DeltaTime);
    }
}
