namespace Coachline.Game.Scenes.Props;

/// <summary>The measurements a vehicle model is built from, in metres; the model's front is at -Z.</summary>
public sealed record VehicleShape(
    float Length,
    float Width,
    float SkirtBottom,
    float WindowBottom,
    float WindowTop,
    float RoofTop,
    float FrontAxle,
    float RearAxle,
    float WheelRadius,
    int SeatRows);
