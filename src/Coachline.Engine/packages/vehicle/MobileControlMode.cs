namespace Coachline.Engine;

/// <summary>The on-screen driving controls the player picked.</summary>
public enum MobileControlMode
{
    TouchButtons,
    SteeringWheel,
    Tilt,
}
