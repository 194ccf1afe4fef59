using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coachline.Engine;

/// <summary>
/// A body in the physics world: either a <see cref="RigidBody"/> component's, or the fixed
/// body of one collider with no rigid body above it. Keeps the poses of the last two steps
/// so the transform can show the body interpolated between them.
/// </summary>
internal sealed class BodyHandle
{
    private readonly PhysicsWorld _world;
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _currentPosition;
    private Quaternion _currentRotation = Quaternion.Identity;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;
    private Vector3 _comOffset;
    private Vector3 _force;
    private Vector3 _torque;
    private Vector3? _moveTarget;
    private Quaternion? _rotateTarget;

    public BodyHandle(PhysicsWorld world, JBody body, RigidBody? owner, Transform transform)
    {
        _world = world;
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
    }

    public JBody Body { get; }

    /// <summary>The component, or null for a fixed collider's own body.</summary>
    public RigidBody? Owner { get; }

    /// <summary>The transform that follows the body (the owner's, or the fixed collider's).</summary>
    public Transform Transform { get; }

    // Room for the collider it is made for: a switched-off zone made ready at load takes it
    // back mid-drive without growing the list.
    public List<ColliderHandle> Colliders { get; } = new(2);

    public bool IsDynamicOrKinematic => Owner is not null;

    public Vector3 Velocity => Body.Velocity.ToNumerics();

    public Vector3 AngularVelocity => Body.AngularVelocity.ToNumerics();

    /// <summary>The owner's origin at the last step (not the centre of mass).</summary>
    public Vector3 Position => _currentPosition;

    public Quaternion Rotation => _currentRotation;

    public Vector3 CenterOfMassWorld => Body.Position.ToNumerics();

    /// <summary>The body's own frame in the world: its origin sits at the centre of mass.</summary>
    public Matrix4x4 BodyFrame => Matrix4x4.CreateFromQuaternion(Body.Orientation.ToNumerics()) * Matrix4x4.CreateTranslation(Body.Position.ToNumerics());

    /// <summary>Where the body's frame is by its transform (which may show an interpolated pose).</summary>
    public Matrix4x4 FrameFromTransform()
    {
        var rotation = Transform.Rotation;
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position + Vector3.Transform(_comOffset, rotation));
    }

    /// <summary>Puts the body where its transform is, velocities kept.</summary>
    public void PlaceAtTransform()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Owner is not null)
        {
            var scale = JitterConvert.LossyScale(Transform.LocalToWorld);
            _comOffset = Owner.CenterOfMass * scale;
        }
        Body.Position = (position + Vector3.Transform(_comOffset, rotation)).ToJ();
        Body.Orientation = rotation.ToJ();
        _previousPosition = _currentPosition = _writtenPosition = position;
        _previousRotation = _currentRotation = _writtenRotation = rotation;
    }

    public void ApplySettings()
    {
        if (Owner is null)
        {
            Body.MotionType = MotionType.Static;
            // Fixed bodies sleep for good: the world never wakes them, so they cost no step.
            Body.SetActivationState(false);
            return;
        }
        var owner = Owner;
        var wanted = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            Body.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
        }
        Body.AffectedByGravity = owner.UseGravity;
        var axes = MotionAxes.Linear;
        if (!owner.FreezeRotationX)
        {
            axes |= MotionAxes.AngularX;
        }
        if (!owner.FreezeRotationY)
        {
            axes |= MotionAxes.AngularY;
        }
        if (!owner.FreezeRotationZ)
        {
            axes |= MotionAxes.AngularZ;
        }
        if (Body.AllowedMotion != axes)
        {
            Body.AllowedMotion = axes;
        }
        float step = Time.FixedDeltaTime;
        Body.Damping = (1f - 1f / (1f + owner.Drag * step), 1f - 1f / (1f + owner.AngularDrag * step));
        Body.EnableCcd = owner.ContinuousCollision;
        UpdateMass();
    }

    public void UpdateMass()
    {
        if (Owner is null || Body.MotionType == MotionType.Static)
        {
            return;
        }
        Body.SetMassInertia(Owner.Mass);
    }

    /// <summary>Builds every collider again, as after a change of centre of mass.</summary>
    public void Rebuild()
    {
        var colliders = Colliders.ToArray();
        foreach (var c in colliders)
        {
            _world.Leave(c.Collider);
        }
        PlaceAtTransform();
        foreach (var c in colliders)
        {
            _world.Join(c.Collider);
        }
    }

    public void SetVelocity(Vector3 value) => Body.Velocity = value.ToJ();

    public void SetAngularVelocity(Vector3 value) => Body.AngularVelocity = value.ToJ();

    public void MovePosition(Vector3 position) => _moveTarget = position;

    public void MoveRotation(Quaternion rotation) => _rotateTarget = Quaternion.Normalize(rotation);

    public void AddForce(Vector3 force, Vector3? position)
    {
        _force += force;
        if (position is { } at)
        {
            _torque += Vector3.Cross(at - Body.Position.ToNumerics(), force);
        }
    }

    public void AddImpulse(Vector3 impulse, Vector3 position)
    {
        if (Body.MotionType != MotionType.Dynamic)
        {
            return;
        }
        var i = impulse.ToJ();
        var p = position.ToJ();
        Body.ApplyImpulse(i, p);
    }

    public void AddTorque(Vector3 torque) => _torque += torque;

    /// <summary>Before a step: follow a transform someone moved, apply moves and forces.</summary>
    public void BeforeStep(float dt)
    {
        if (Owner is null)
        {
            return;
        }
        FollowTeleport();
        if (Body.MotionType == MotionType.Kinematic)
        {
            KinematicMove(dt);
        }
        else
        {
            DynamicMove();
            if (_force != Vector3.Zero || _torque != Vector3.Zero)
            {
                float inverseMass = 1f / Owner.Mass;
                Body.Velocity += (_force * (dt * inverseMass)).ToJ();
                if (_torque != Vector3.Zero)
                {
                    var angularImpulse = (_torque * dt).ToJ();
                    Body.AngularVelocity += JVector.Transform(angularImpulse, Body.Data.InverseInertiaWorld);
                }
            }
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    // The transform was set from outside (a teleport by the game): the body follows at once.
    private bool FollowTeleport()
    {
        if (Transform.Position == _writtenPosition && Transform.Rotation == _writtenRotation)
        {
            return false;
        }
        var velocity = Body.Velocity;
        var angular = Body.AngularVelocity;
        PlaceAtTransform();
        if (Body.MotionType == MotionType.Dynamic)
        {
            Body.Velocity = velocity;
            Body.AngularVelocity = angular;
        }
        return true;
    }

    private void KinematicMove(float dt)
    {
        var velocity = Vector3.Zero;
        var angular = Vector3.Zero;
        if (_moveTarget is { } target)
        {
            var com = target + Vector3.Transform(_comOffset, _rotateTarget ?? _currentRotation);
            velocity = (com - Body.Position.ToNumerics()) / dt;
            _moveTarget = null;
        }
        if (_rotateTarget is { } rotation)
        {
            var delta = rotation * Quaternion.Inverse(Body.Orientation.ToNumerics());
            if (delta.W < 0f)
            {
                delta = Quaternion.Negate(delta);
            }
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
            _rotateTarget = null;
        }
        Body.Velocity = velocity.ToJ();
        Body.AngularVelocity = angular.ToJ();
    }

    private void DynamicMove()
    {
        if (_moveTarget is null && _rotateTarget is null)
        {
            return;
        }
        var rotation = _rotateTarget ?? _currentRotation;
        var position = _moveTarget ?? _currentPosition;
        Body.Orientation = rotation.ToJ();
        Body.Position = (position + Vector3.Transform(_comOffset, rotation)).ToJ();
        _currentPosition = _previousPosition = position;
        _currentRotation = _previousRotation = rotation;
        _moveTarget = null;
        _rotateTarget = null;
    }

    /// <summary>After a step: record the new pose and show it on the transform.</summary>
    public void AfterStep()
    {
        if (Owner is null)
        {
            return;
        }
        _previousPosition = _currentPosition;
        _previousRotation = _currentRotation;
        _currentRotation = Quaternion.Normalize(Body.Orientation.ToNumerics());
        _currentPosition = Body.Position.ToNumerics() - Vector3.Transform(_comOffset, _currentRotation);
        Write(_currentPosition, _currentRotation);
    }

    /// <summary>Shows the pose <paramref name="alpha"/> of the way from the previous step to the last.</summary>
    public void Interpolate(float alpha)
    {
        if (Owner is null || FollowTeleport() || (_previousPosition == _currentPosition && _previousRotation == _currentRotation))
        {
            return;
        }
        Write(Vector3.Lerp(_previousPosition, _currentPosition, alpha), Quaternion.Slerp(_previousRotation, _currentRotation, alpha));
    }

    private void Write(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }

    public void AddShapes(ColliderHandle collider)
    {
        foreach (var shape in collider.Shapes)
        {
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        Colliders.Add(collider);
        UpdateMass();
    }

    public void RemoveShapes(ColliderHandle collider)
    {
        foreach (var shape in collider.Shapes)
        {
            if (shape.RigidBody == Body)
            {
                Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        Colliders.Remove(collider);
        UpdateMass();
    }

    internal static World? WorldOf(JBody body) => body.World;
}
