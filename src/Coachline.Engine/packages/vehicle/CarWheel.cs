using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Marks a child object of a car as one of its wheels: placed at the wheel's centre with
/// the suspension at rest, its mesh (or its children's) drawn as the tyre. The car
/// controller casts a ray down from here, and turns this object to show spin and steer.
/// </summary>
public sealed class CarWheel : Component
{
    /// <summary>Metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Turns with the steering (front wheels).</summary>
    public bool Steered { get; set; }

    /// <summary>The engine drives it (rear wheels of a bus).</summary>
    public bool Driven { get; set; }

    /// <summary>Suspension travel in metres above and below the rest position.</summary>
    public float SuspensionTravel { get; set; } = 0.25f;

    /// <summary>True while the tyre touches something.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>0 (fully out) to 1 (fully in).</summary>
    public float Compression { get; internal set; }

    /// <summary>Where the tyre touched, world frame; meaningful while <see cref="Grounded"/>.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Spin angle in radians, growing as the wheel rolls forward.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Steer angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    internal Vector3 RestLocalPosition;

    /// <summary>The wheel centre at rest, in the car's frame.</summary>
    internal Vector3 Mount;

    /// <summary>Up (+) or down (-) from the rest position, metres.</summary>
    internal float Offset;
    internal Quaternion RestLocalRotation = Quaternion.Identity;
    internal float PreviousCompression;
}
