using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Makes its object move under physics: gravity, contacts and forces, stepped at the fixed
/// step. Every collider on the object and below it (down to another body) moves with it.
/// A kinematic body moves only where <see cref="MovePosition"/> and <see cref="MoveRotation"/>
/// take it, and pushes dynamic bodies aside. The object's transform shows the body's pose
/// interpolated between the last two steps, so a camera following it at the frame rate
/// sees smooth motion; set the transform to teleport the body.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotationX;
    private bool _freezeRotationY;
    private bool _freezeRotationZ;
    private Vector3 _centerOfMass;

    internal BodyHandle? Handle { get; set; }

    /// <summary>True while the body is part of the physics world.</summary>
    public bool InWorld => Handle is not null;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive.");
            Handle?.ApplySettings();
        }
    }

    /// <summary>Slows the body's motion: each second of drag d keeps about 1 / (1 + d) of the speed.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Handle?.ApplySettings();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Handle?.ApplySettings();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            Handle?.ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Handle?.ApplySettings();
        }
    }

    /// <summary>No turning about the world's X axis (pitch), whatever hits the body.</summary>
    public bool FreezeRotationX
    {
        get => _freezeRotationX;
        set
        {
            _freezeRotationX = value;
            Handle?.ApplySettings();
        }
    }

    public bool FreezeRotationY
    {
        get => _freezeRotationY;
        set
        {
            _freezeRotationY = value;
            Handle?.ApplySettings();
        }
    }

    public bool FreezeRotationZ
    {
        get => _freezeRotationZ;
        set
        {
            _freezeRotationZ = value;
            Handle?.ApplySettings();
        }
    }

    /// <summary>Freezes all three rotations at once.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotationX && _freezeRotationY && _freezeRotationZ;
        set
        {
            _freezeRotationX = _freezeRotationY = _freezeRotationZ = value;
            Handle?.ApplySettings();
        }
    }

    /// <summary>The centre of mass in the object's local frame; low on a bus so it sits firm.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            Handle?.Rebuild();
        }
    }

    /// <summary>Continuous collision checks, for bodies fast enough to skip through a thin wall.</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Metres a second, world frame.</summary>
    public Vector3 Velocity
    {
        get => Handle?.Velocity ?? Vector3.Zero;
        set => Handle?.SetVelocity(value);
    }

    /// <summary>Radians a second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle?.AngularVelocity ?? Vector3.Zero;
        set => Handle?.SetAngularVelocity(value);
    }

    /// <summary>The body's pose at the last fixed step (the transform shows it interpolated).</summary>
    public Vector3 Position => Handle?.Position ?? Transform.Position;

    public Quaternion Rotation => Handle?.Rotation ?? Transform.Rotation;

    /// <summary>Takes the body to <paramref name="position"/> by the next step; a kinematic body sweeps there, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Handle is null)
        {
            Transform.Position = position;
            return;
        }
        Handle.MovePosition(position);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Handle is null)
        {
            Transform.Rotation = rotation;
            return;
        }
        Handle.MoveRotation(rotation);
    }

    /// <summary>A force in newtons through the centre of mass, for the next step.</summary>
    public void AddForce(Vector3 force) => Handle?.AddForce(force, null);

    /// <summary>A force in newtons applied at a world point, for the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position) => Handle?.AddForce(force, position);

    /// <summary>A change of momentum applied at once, at a world point.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 position) => Handle?.AddImpulse(impulse, position);

    public void AddTorque(Vector3 torque) => Handle?.AddTorque(torque);

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Handle is null)
        {
            return Vector3.Zero;
        }
        return Handle.Velocity + Vector3.Cross(Handle.AngularVelocity, worldPoint - Handle.Position);
    }

    protected internal override void OnActivated() => Host.Physics.Join(this);

    protected internal override void OnDeactivated() => Host.Physics.Leave(this);

    protected internal override void OnDetached()
    {
        if (InWorld)
        {
            Host.Physics.Leave(this);
        }
        Host.Physics.Orphaned(this);
    }
}
