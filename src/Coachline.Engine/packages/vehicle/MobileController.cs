namespace Coachline.Engine;

/// <summary>
/// The on-screen driving controls of the level: pedals and either steering buttons, a
/// steering wheel to drag, or tilt (on the desktop: the pointer held left or right of the
/// screen's middle). The mode is kept for the whole process; <see cref="SetMode"/> switches
/// the shown controls and the input they feed at once.
/// </summary>
public sealed class MobileController : Behaviour
{
    /// <summary>The controls in use; touch buttons until the player picks another.</summary>
    public static MobileControlMode Mode { get; private set; } = MobileControlMode.TouchButtons;

    /// <summary>The controls on screen now, if a level shows any.</summary>
    public static MobileController? Current { get; private set; }

    /// <summary>Switches the controls: the shown widgets and the input source change together.</summary>
    public static void SetMode(MobileControlMode mode)
    {
        Mode = mode;
    }

    /// <summary>Back to how a fresh start of the app has it.</summary>
    public static void ResetMode()
    {
        Mode = MobileControlMode.TouchButtons;
    }

    /// <summary>Steering fed by the shown controls, -1 to 1.</summary>
    public float Steer { get; private set; }

    public float Throttle { get; private set; }

    public float Brake { get; private set; }
}
