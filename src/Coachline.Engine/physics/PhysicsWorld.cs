using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The physics world of a running game (<c>Host.Physics</c>): the colliders and bodies of
/// every active object, stepped at the fixed step with trigger and collision callbacks after
/// each step.
/// </summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameHost host)
    {
        Host = host;
    }

    internal GameHost Host { get; }

    public PhysicsLayers Layers { get; } = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, PhysicsLayers.DefaultRaycastLayers, out hit);

    internal void Join(Collider collider)
    {
    }

    internal void Leave(Collider collider)
    {
    }

    internal void Join(RigidBody body)
    {
    }

    internal void Leave(RigidBody body)
    {
    }

    internal void Step(float deltaTime)
    {
    }

    internal void Interpolate(float alpha)
    {
    }
}

internal sealed class ColliderHandle
{
}

internal sealed class BodyHandle
{
    public Vector3 Velocity { get; private set; }

    public Vector3 AngularVelocity { get; private set; }

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public void ApplySettings()
    {
    }

    public void Rebuild()
    {
    }

    public void SetVelocity(Vector3 value) => Velocity = value;

    public void SetAngularVelocity(Vector3 value) => AngularVelocity = value;

    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public void AddForce(Vector3 force, Vector3? position)
    {
    }

    public void AddImpulse(Vector3 impulse, Vector3 position)
    {
    }

    public void AddTorque(Vector3 torque)
    {
    }
}
