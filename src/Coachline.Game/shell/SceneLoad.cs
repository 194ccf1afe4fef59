using Coachline.Engine;

namespace Coachline.Game.Shell;

/// <summary>The loader scene's job: on its first frame, put the player's stored volume on and load the splash (build index 1).</summary>
public sealed class SceneLoad : Behaviour
{
    protected override void Start()
    {
        Menu.SoundManager.ApplyStoredVolume(Host);
        Scenes.Load(GameScenes.SplashIndex);
    }
}
