#pragma warning disable IDE1006 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>The level list. Holds the chosen level for the whole run of the app.</summary>
public sealed partial class levels_Selection : Behaviour
{
    /// <summary>0-based level being played (0 to 4); survives scene loads, 0 at app start.</summary>
    public static int LevelNO;
}
