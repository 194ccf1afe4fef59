using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>"GamePlay": the town, the buses, the five levels' zones and the level screen.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        ScreenKit.DaylightSky(scene);
    }
}
