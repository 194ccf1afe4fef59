namespace Coachline.Engine;

/// <summary>
/// The controls a car drives by in one fixed step. The three axes are whole multiples of
/// 1/<see cref="Resolution"/>, so that a step is written down exactly in a few bits and
/// played back to the bit.
/// </summary>
public struct DriverControls
{
    /// <summary>Steps of an axis from 0 to 1: far finer than any stick or trigger.</summary>
    public const int Resolution = 4096;

    public float Steer;
    public float Throttle;
    public float Brake;
    public bool Handbrake;

    /// <summary>The driving came from keys (on or off), which the car eases in.</summary>
    public bool Keys;

    public static DriverControls Rounded(float steer, float throttle, float brake, bool handbrake, bool keys) => new()
    {
        Steer = FromSteps(ToSteps(steer)),
        Throttle = FromSteps(ToSteps(throttle)),
        Brake = FromSteps(ToSteps(brake)),
        Handbrake = handbrake,
        Keys = keys,
    };

    /// <summary>An axis in whole steps of 1/<see cref="Resolution"/>.</summary>
    public static int ToSteps(float value) => (int)MathF.Round(Math.Clamp(value, -1f, 1f) * Resolution);

    public static float FromSteps(int steps) => steps / (float)Resolution;
}

/// <summary>Sees the controls of every fixed step of a car, and may replace them.</summary>
public interface IControlsTap
{
    void Step(ref DriverControls controls);
}
