using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>
/// The driving-control choice shared by the menu's and the level screen's mode buttons:
/// store the game's number for the mode ("MobileControl": 0 steering wheel, 1 touch
/// buttons, 2 tilt), then switch the on-screen controls, in that order. The stored value is
/// only a record of the last choice; the controls keep their mode for the rest of the run.
/// </summary>
public static class DrivingControls
{
    public const int SteeringWheel = 0;
    public const int TouchButtons = 1;
    public const int Tilt = 2;

    /// <summary>The mode the on-screen controls were last switched to; touch buttons until a choice.</summary>
    public static int Current { get; private set; } = TouchButtons;

    /// <summary>Stores <paramref name="mode"/> and switches the controls to it.</summary>
    public static void Choose(GameHost host, int mode)
    {
        host.Prefs.SetInt(PrefKeys.MobileControl, mode);
        Switch(host, mode);
    }

    /// <summary>Switches the controls without storing anything (the level's cycling button).</summary>
    public static void Switch(GameHost host, int mode)
    {
        Current = mode;
        host.Log.Info("Driving controls: " + Name(mode));
    }

    public static string Name(int mode) => mode switch
    {
        SteeringWheel => "steering wheel",
        TouchButtons => "touch buttons",
        Tilt => "tilt",
        _ => "unknown",
    };

    /// <summary>Back to how a fresh start of the app has it (tests).</summary>
    public static void Reset() => Current = TouchButtons;
}
