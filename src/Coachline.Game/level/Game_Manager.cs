#pragma warning disable IDE1006 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>The level controller of the driving scene.</summary>
public sealed partial class Game_Manager : Behaviour
{
    /// <summary>The running level controller; the newest one wins.</summary>
    public static Game_Manager? INSTANCE;

    /// <summary>Where the control-mode cycle button is; survives scene loads.</summary>
    public static int clickCounter;

    /// <summary>Ad badges of the level screen used in this run of the app, by button index.</summary>
    public static readonly Dictionary<int, bool> adShownForButton = [];
}
