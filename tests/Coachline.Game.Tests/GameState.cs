using Coachline.Game.Garage;
using Coachline.Game.Level;

namespace Coachline.Game.Tests;

/// <summary>Puts the cross-scene statics back to how a fresh start of the app has them.</summary>
internal static class GameState
{
    public static void Reset()
    {
        levels_Selection.LevelNO = 0;
        VehicleSelectionAfterAd._index = 0;
        Game_Manager.clickCounter = 0;
        Game_Manager.adShownForButton.Clear();
        VehicleSelectionAfterAd.adShownForButton.Clear();
    }
}
