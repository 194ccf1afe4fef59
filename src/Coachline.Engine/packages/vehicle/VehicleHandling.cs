namespace Coachline.Engine;

/// <summary>
/// How one kind of vehicle drives: its engine, brakes, drag and lean. A vehicle's handling is
/// data, applied to its <see cref="CarController"/> once when it is rigged.
/// </summary>
public sealed record VehicleHandling
{
    /// <summary>A 12-tonne city bus: 0-50 km/h in about ten seconds, coasts to a stop from 50 in about 25.</summary>
    public static readonly VehicleHandling CityBus = new();

    /// <summary>The coach: a stronger engine for its extra tonne and a higher top speed, a little quicker off the line.</summary>
    public static readonly VehicleHandling Coach = new()
    {
        EngineTorque = 1200f,
        MaxSpeedKmh = 80f,
        EngineBraking = 0.36f,
        RollPerAcceleration = 0.9f,
    };

    public float EngineTorque { get; init; } = 1000f;

    public float MaxSpeedKmh { get; init; } = 70f;

    public float MaxReverseKmh { get; init; } = 12f;

    public float BrakeDeceleration { get; init; } = 5.5f;

    public float BrakeRampSeconds { get; init; } = 0.3f;

    public float RollingResistance { get; init; } = 0.012f;

    public float EngineBraking { get; init; } = 0.4f;

    public float KeySteerSeconds { get; init; } = 0.9f;

    public float KeyCentreSeconds { get; init; } = 0.6f;

    public float RollPerAcceleration { get; init; } = 0.8f;

    public float PitchPerAcceleration { get; init; } = 0.45f;

    public void ApplyTo(CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.EngineTorque = EngineTorque;
        car.MaxSpeedKmh = MaxSpeedKmh;
        car.MaxReverseKmh = MaxReverseKmh;
        car.BrakeDeceleration = BrakeDeceleration;
        car.BrakeRampSeconds = BrakeRampSeconds;
        car.RollingResistance = RollingResistance;
        car.EngineBraking = EngineBraking;
        car.KeySteerSeconds = KeySteerSeconds;
        car.KeyCentreSeconds = KeyCentreSeconds;
        car.RollPerAcceleration = RollPerAcceleration;
        car.PitchPerAcceleration = PitchPerAcceleration;
    }
}
