using Coachline.Engine;
using Coachline.Game.Scenes;

namespace Coachline.Game.Shell;

/// <summary>The build list: the loader at 0, the splash at 1, then the two named scenes.</summary>
public static class GameScenes
{
    public const int LoaderIndex = 0;
    public const int SplashIndex = 1;
    public const string Loader = "Loader";
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";

    public static void Register(SceneManager scenes)
    {
        scenes.Add(Loader, LoaderScene.Build);
        scenes.Add(Splash, SplashScene.Build);
        scenes.Add(MainMenu, MainMenuScene.Build);
        scenes.Add(GamePlay, GamePlayScene.Build);
        // Last, so the build indices above never move: the town on its own, to look at and measure.
        scenes.Add(Scenes.Town.TownTourScene.Tour, Scenes.Town.TownTourScene.BuildTour);
        scenes.Add(Scenes.Town.TownTourScene.Vehicles, Scenes.Town.TownTourScene.BuildVehicles);
        scenes.Add(Scenes.Town.TownTourScene.Views, Scenes.Town.TownTourScene.BuildViews);
    }
}
