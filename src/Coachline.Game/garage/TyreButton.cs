#pragma warning disable IDE1006 // names the scenes know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>A garage button that puts one tyre variant on all four wheels of a vehicle and remembers it.</summary>
public sealed class TyreButton : Behaviour
{
    public List<SceneObject?> RR_Tyres = [];

    public List<SceneObject?> RL_Tyres = [];

    public List<SceneObject?> FL_Tyres = [];

    public List<SceneObject?> FR_Tyres = [];

    public int tyreIndexToActivate;

    public int playerID;

    public void SetTyre()
    {
        ApplyTyre(RR_Tyres);
        ApplyTyre(RL_Tyres);
        ApplyTyre(FL_Tyres);
        ApplyTyre(FR_Tyres);
        Prefs.SetInt(PrefKeys.PlayerTyre(playerID), tyreIndexToActivate);
        Prefs.Flush();
    }

    public void ApplyTyre(List<SceneObject?> tyreGroup) => TyreLoader.Switch(tyreGroup, tyreIndexToActivate);
}
