using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Drives a vehicle with a <see cref="RigidBody"/> on ray-cast wheels (<see cref="CarWheel"/>
/// children): suspension, engine and automatic gears, brakes, reverse, speed-sensitive
/// steering and tyre grip. It reads the player's axes ("Steer", "Throttle", "Brake") and the
/// on-screen controls, or <see cref="InputOverride"/> when one is set.
/// </summary>
public class CarController : Behaviour
{
    /// <summary>The steering actually applied, -1 (left) to 1 (right).</summary>
    public float Steer { get; private set; }

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>True while the gearbox is in reverse: the brake pedal then drives backwards.</summary>
    public bool Reverse { get; private set; }

    /// <summary>Forward speed in km/h; negative while rolling backwards.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>-1 reverse, 0 neutral (engine off), 1 and up forward gears.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    public bool EngineRunning { get; private set; } = true;

    /// <summary>When on, a hit dents and scuffs the body and shakes the driving camera.</summary>
    public bool CollisionDamage { get; set; }

    /// <summary>Read instead of the player's controls while set (the autopilot).</summary>
    public IDriverInput? InputOverride { get; set; }

    /// <summary>False: the player's controls are ignored and the car brakes to rest (a cut-scene holds it).</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Fastest forward speed under power, km/h.</summary>
    public float MaxSpeedKmh { get; set; } = 80f;

    public float MaxReverseKmh { get; set; } = 15f;

    /// <summary>Steering lock at walking pace, degrees; it narrows as speed rises.</summary>
    public float MaxSteerAngle { get; set; } = 38f;

    /// <summary>Steering lock at <see cref="MaxSpeedKmh"/>, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 7f;

    /// <summary>The wheels found below this object when it woke.</summary>
    public IReadOnlyList<CarWheel> Wheels => _wheels;

    /// <summary>Dents and scuffs so far, 0 (new) to 1 (battered).</summary>
    public float Damage { get; private set; }

    /// <summary>How many hits have dented the body.</summary>
    public int Hits { get; private set; }

    private readonly List<CarWheel> _wheels = [];

    public void StopEngine() => EngineRunning = false;

    public void StartEngine() => EngineRunning = true;
}
