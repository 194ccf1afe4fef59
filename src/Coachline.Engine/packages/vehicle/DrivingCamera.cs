using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The chase camera: follows <see cref="Target"/> from behind and above, swinging round
/// after it smoothly, and pulls in when a wall, a post or a tree stands between it and the
/// target (a ball of <see cref="Radius"/> swept out from the target), so it never looks through
/// one or sits inside one. Where pulling in would put it inside the vehicle's own body, it
/// climbs higher over the roof instead. While the vehicle reverses it swings round to the
/// other end, behind the way it is going. Put it on the (root) object that carries the
/// <see cref="Camera"/>; it moves in <c>LateUpdate</c>, after everything else has.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    private float _yaw;
    private float _distance;
    private bool _placed;
    private float _shakeLeft;
    private float _shakeLength;
    private float _shakeStrength;
    private float _shakeClock;
    private float _backingFor;
    private bool _backing;

    // Steeper and steeper ways up from the target tried when the usual one is blocked close in: degrees above the level.
    private static readonly float[] Climbs = [0f, 22f, 40f, 58f, 76f];

    // Cameras switched on, in every running game of the process (tests run several at once).
    private static readonly List<DrivingCamera> Active = [];

    /// <summary>The driving camera switched on last that follows <paramref name="target"/>, if any.</summary>
    public static DrivingCamera? Following(Transform target)
    {
        lock (Active)
        {
            for (int i = Active.Count - 1; i >= 0; i--)
            {
                if (Active[i].Target == target)
                {
                    return Active[i];
                }
            }
        }
        return null;
    }

    public Transform? Target { get; set; }

    /// <summary>Metres behind the target.</summary>
    public float Distance { get; set; } = 15f;

    /// <summary>Metres above the target's origin.</summary>
    public float Height { get; set; } = 5.5f;

    /// <summary>The point looked at, metres above the target's origin.</summary>
    public float LookHeight { get; set; } = 2.2f;

    /// <summary>How quickly the camera swings round after the target; higher is stiffer.</summary>
    public float Smoothing { get; set; } = 4f;

    /// <summary>Layers the camera keeps out of.</summary>
    public int ObstacleMask { get; set; } = PhysicsLayers.DefaultRaycastLayers;

    /// <summary>Kept between the camera and a wall it backs up against, metres.</summary>
    public float WallMargin { get; set; } = 0.5f;

    /// <summary>The camera's own size: the ball kept clear of everything solid, metres.</summary>
    public float Radius { get; set; } = 0.45f;

    /// <summary>True while the camera has swung round to look along a reversing vehicle's way.</summary>
    public bool FacingReverse => _backing;

    public bool Shaking => _shakeLeft > 0f;

    /// <summary>How far the camera stands from the point it looks at (shorter when a wall is behind).</summary>
    public float CurrentDistance => _distance;

    /// <summary>Off, the view never shakes (for players whom a shaking picture upsets).</summary>
    public bool ShakeEnabled { get; set; } = true;

    /// <summary>Shakes the view for <paramref name="seconds"/>, at most <paramref name="strength"/> metres, fading out.</summary>
    public void Shake(float seconds, float strength)
    {
        if (!ShakeEnabled || !(seconds > 0f) || !(strength > 0f))
        {
            return;
        }
        _shakeLength = MathF.Max(_shakeLeft, seconds);
        _shakeLeft = _shakeLength;
        _shakeStrength = MathF.Max(strength, _shakeLeft > 0f ? _shakeStrength : 0f);
    }

    /// <summary>Puts the camera straight at its resting place behind the target.</summary>
    public void SnapToTarget()
    {
        _placed = false;
        Follow(0f);
    }

    protected internal override void OnEnable()
    {
        lock (Active)
        {
            Active.Add(this);
        }
        _placed = false;
    }

    protected internal override void OnDisable()
    {
        lock (Active)
        {
            Active.Remove(this);
        }
    }

    protected internal override void LateUpdate() => Follow(Time.DeltaTime);

    private void Follow(float dt)
    {
        var target = Target;
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }
        var car = target.SceneObject.GetComponent<CarController>();
        TrackReversing(car, dt);
        var forward = _backing ? -target.Forward : target.Forward;
        float targetYaw = MathF.Atan2(-forward.X, -forward.Z);
        if (!_placed)
        {
            _yaw = targetYaw;
            _distance = float.MaxValue;
            _placed = true;
        }
        else
        {
            float delta = WrapAngle(targetYaw - _yaw);
            _yaw = WrapAngle(_yaw + delta * (1f - MathF.Exp(-Smoothing * dt)));
        }

        var pivot = target.Position + new Vector3(0f, LookHeight, 0f);
        var behind = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var offset = behind * Distance + new Vector3(0f, Height - LookHeight, 0f);
        float full = offset.Length();
        float level = MathF.Atan2(Height - LookHeight, Distance);
        var ignore = target.SceneObject.GetComponent<RigidBody>();
        var body = ignore?.SceneObject.GetComponent<Collider>();

        // The usual way out first; if a wall close behind would push the camera into the
        // vehicle's own body, a steeper way over the roof.
        var direction = offset / full;
        float allowed = full;
        for (int i = 0; i < Climbs.Length; i++)
        {
            float pitch = MathF.Max(level, Climbs[i] * (MathF.PI / 180f));
            var way = Vector3.Normalize((behind * MathF.Cos(pitch)) + new Vector3(0f, MathF.Sin(pitch), 0f));
            float reach = Clearance(pivot, way, full, ignore);
            direction = way;
            allowed = reach;
            if (body is null || !InsideBody(body, pivot + (way * reach)))
            {
                break;
            }
        }
        // In at once (never through a wall), back out gently.
        if (allowed <= _distance || dt <= 0f)
        {
            _distance = allowed;
        }
        else
        {
            _distance = MathF.Min(allowed, _distance + (full - _distance) * (1f - MathF.Exp(-2.5f * dt)));
        }

        var position = pivot + direction * _distance;
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(0f, _shakeLeft - Time.UnscaledDeltaTime);
            _shakeClock += Time.UnscaledDeltaTime;
            float fade = _shakeLength > 0f ? _shakeLeft / _shakeLength : 0f;
            float s = _shakeStrength * fade;
            position += new Vector3(
                MathF.Sin(_shakeClock * 53f) * s,
                MathF.Sin(_shakeClock * 71f + 1.3f) * s * 0.6f,
                MathF.Sin(_shakeClock * 61f + 2.1f) * s * 0.5f);
        }
        Transform.Position = position;
        Transform.Rotation = Rotations.LookRotation(pivot - position, Vector3.UnitY);
    }

    /// <summary>How far out along <paramref name="way"/> the camera's ball gets before it would touch something, metres.</summary>
    private float Clearance(Vector3 pivot, Vector3 way, float full, RigidBody? ignore)
    {
        float allowed = full;
        if (Host.Physics.SphereCast(pivot, Radius, way, full + WallMargin, ObstacleMask, out var hit, ignore))
        {
            allowed = MathF.Max(1.5f, hit.Distance - WallMargin * 0.5f);
        }
        return allowed;
    }

    /// <summary>True when a ball of the camera's size at <paramref name="point"/> would be inside the vehicle's body box.</summary>
    private bool InsideBody(Collider body, Vector3 point)
    {
        var local = body.Transform.InverseTransformPoint(point) - body.Center;
        var half = (body.Size * 0.5f) + new Vector3(Radius);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    // Reversing for a moment swings the view round; driving forward again swings it back.
    private void TrackReversing(CarController? car, float dt)
    {
        float speed = car?.SpeedKmh ?? 0f;
        if (!_backing)
        {
            _backingFor = speed < -2f ? _backingFor + dt : 0f;
            _backing = _backingFor > 0.6f;
        }
        else if (speed > 1f || car is null || !car.Reverse && speed > -0.5f)
        {
            _backing = false;
            _backingFor = 0f;
        }
    }

    private static float WrapAngle(float radians)
    {
        while (radians > MathF.PI)
        {
            radians -= 2f * MathF.PI;
        }
        while (radians < -MathF.PI)
        {
            radians += 2f * MathF.PI;
        }
        return radians;
    }
}
