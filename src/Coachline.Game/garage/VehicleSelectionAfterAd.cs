#pragma warning disable IDE1006 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Garage;

/// <summary>The garage. Holds the chosen vehicle for the whole run of the app.</summary>
public sealed partial class VehicleSelectionAfterAd : Behaviour
{
    /// <summary>The garage on screen; the newest one wins.</summary>
    public static VehicleSelectionAfterAd? Instance;

    /// <summary>0-based vehicle chosen in the garage; survives scene loads, 0 at app start.</summary>
    public static int _index;

    /// <summary>Ad badges of the garage used in this run of the app, by button index (separate from the level screen's).</summary>
    public static readonly Dictionary<int, bool> adShownForButton = [];
}
