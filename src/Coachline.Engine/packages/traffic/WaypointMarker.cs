using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A point of a traffic lane. A <see cref="TrafficCar"/> drives from marker to marker and
/// reads what each one asks of it when it gets there.
/// </summary>
public class WaypointMarker : Behaviour
{
    /// <summary>Colour of the marker's sphere where markers are shown for laying out lanes.</summary>
    public Color Color { get; set; } = Color.Hex("#FFB000");

    public float Radius { get; set; } = 0.25f;

    /// <summary>Name of a small picture shown above the marker when markers are shown; empty for none.</summary>
    public string IconName { get; set; } = "";

    /// <summary>Seconds a car waits here before going on.</summary>
    public float Delay { get; set; }

    /// <summary>Degrees; carried for lanes that want it, not used by the cars.</summary>
    public float Angle { get; set; }

    /// <summary>A parameterless method called on the car's object when the car gets here.</summary>
    public string CallFunction { get; set; } = "";

    /// <summary>A parameterless method called on the car's object when the car leaves here.</summary>
    public string CallExitFunction { get; set; } = "";

    /// <summary>From here on the car drives at this speed (world units a second); 0 leaves it as it was.</summary>
    public float NewMoverSpeed { get; set; }

    /// <summary>Where the sphere of radius <see cref="Radius"/> and the icon stand: the icon 1.5 radii above.</summary>
    public Vector3 IconPosition => Transform.Position + (Vector3.UnitY * (1.5f * Radius));
}
