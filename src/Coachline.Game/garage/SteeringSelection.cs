using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>The steering-wheel picture buttons: each stores its own index as the picture the on-screen wheel shows.</summary>
public sealed class SteeringSelection : Behaviour
{
    public void SelectSteering(int index)
    {
        Prefs.SetInt(PrefKeys.SelectedSteering, index);
        Prefs.Flush();
        Log.Info("Steering " + index.ToString(CultureInfo.InvariantCulture) + " selected");
    }
}
