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

    /// <summary>Stores <paramref name="mode"/> and switches the controls to it.</summary>
    public static void Choose(GameHost host, int mode)
    {
        host.Prefs.SetInt(PrefKeys.MobileControl, mode);
        Switch(host, mode);
    }

    /// <summary>Switches the controls without storing anything (the level's cycling button).</summary>
    public static void Switch(GameHost host, int mode)
    {
        MobileController.SetMode(ToPackage(mode));
        host.Log.Info("Driving controls: " + Name(mode));
    }

    /// <summary>The package's mode for the game's stored number; anything unknown is touch buttons.</summary>
    public static MobileControlMode ToPackage(int mode) => mode switch
    {
        SteeringWheel => MobileControlMode.SteeringWheel,
        Tilt => MobileControlMode.Tilt,
        _ => MobileControlMode.TouchButtons,
    };

    public static string Name(int mode) => mode switch
    {
        SteeringWheel => "steering wheel",
        TouchButtons => "touch buttons",
        Tilt => "tilt",
        _ => "unknown",
    };
}
