using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Makes a vehicle model drivable in one call. The model's origin sits on the ground under
/// the middle of the vehicle, facing -Z (its forward); each wheel object is a child placed at
/// its wheel's centre. Wheels ahead of the middle steer, the others are driven.
/// </summary>
public static class VehicleRig
{
    /// <summary>Height of the body's underside above the ground, metres: kerbs pass under it.</summary>
    public const float GroundClearance = 0.45f;

    /// <summary>
    /// Adds the body collider (a box of the vehicle's size above the clearance), a rigid
    /// body with a low centre of mass, a <see cref="CarWheel"/> on each wheel object and the
    /// <see cref="CarController"/>. Tuned for a city bus of 12 x 2.5 x 3.2 m and 12 t.
    /// </summary>
    public static CarController Attach(SceneObject vehicle, Vector3 size, float mass, float wheelRadius, params SceneObject[] wheels) =>
        Attach(vehicle, size, mass, wheelRadius, VehicleHandling.CityBus, wheels);

    /// <summary>As <see cref="Attach(SceneObject, Vector3, float, float, SceneObject[])"/>, driving as <paramref name="handling"/> says.</summary>
    public static CarController Attach(SceneObject vehicle, Vector3 size, float mass, float wheelRadius, VehicleHandling handling, params SceneObject[] wheels)
    {
        ArgumentNullException.ThrowIfNull(handling);
        ArgumentNullException.ThrowIfNull(vehicle);
        ArgumentNullException.ThrowIfNull(wheels);
        foreach (var wheel in wheels)
        {
            var z = vehicle.Transform.InverseTransformPoint(wheel.Transform.Position).Z;
            bool front = z < 0f;
            wheel.AddComponent(new CarWheel { Radius = wheelRadius, Steered = front, Driven = !front });
        }
        float bodyHeight = MathF.Max(0.5f, size.Y - GroundClearance);
        vehicle.AddComponent(new Collider
        {
            Size = new Vector3(size.X, bodyHeight, size.Z),
            Center = new Vector3(0f, GroundClearance + bodyHeight * 0.5f, 0f),
        });
        vehicle.AddComponent(new RigidBody
        {
            Mass = mass,
            CenterOfMass = new Vector3(0f, 0.9f, 0f),
            AngularDrag = 0.6f,
            ContinuousCollision = true,
        });
        var car = vehicle.AddComponent(new CarController());
        handling.ApplyTo(car);
        return car;
    }

    /// <summary>A city bus: 12 m long, 2.5 m wide, 3.2 m high, 12 t, wheels of 0.5 m radius.</summary>
    public static CarController AttachCityBus(SceneObject vehicle, params SceneObject[] wheels) =>
        Attach(vehicle, new Vector3(2.5f, 3.2f, 12f), 12000f, 0.5f, VehicleHandling.CityBus, wheels);

    /// <summary>A coach: 12.5 m long, 2.55 m wide, 3.5 m high, 13 t.</summary>
    public static CarController AttachCoach(SceneObject vehicle, params SceneObject[] wheels) =>
        Attach(vehicle, new Vector3(2.55f, 3.5f, 12.5f), 13000f, 0.5f, VehicleHandling.Coach, wheels);
}
