#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>The driving-control buttons: three that pick a mode and save it, one that steps through them.</summary>
public sealed partial class Game_Manager
{
    public void Steering()
    {
        Prefs.SetInt(PrefKeys.MobileControl, 0);
        MobileController.SetMode(MobileControlMode.SteeringWheel);
    }

    public void Buttens()
    {
        Prefs.SetInt(PrefKeys.MobileControl, 1);
        MobileController.SetMode(MobileControlMode.TouchButtons);
    }

    public void Tilt()
    {
        Prefs.SetInt(PrefKeys.MobileControl, 2);
        MobileController.SetMode(MobileControlMode.Tilt);
    }

    /// <summary>Touch buttons, tilt, steering wheel, and round again; the position is kept for the app's run, not saved.</summary>
    public void ButtonClick()
    {
        int c = clickCounter;
        clickCounter++;
        switch (c)
        {
            case 0:
                MobileController.SetMode(MobileControlMode.TouchButtons);
                break;
            case 1:
                MobileController.SetMode(MobileControlMode.Tilt);
                break;
            case 2:
                MobileController.SetMode(MobileControlMode.SteeringWheel);
                clickCounter = 0;
                break;
            default:
                clickCounter = 0;
                break;
        }
    }
}
