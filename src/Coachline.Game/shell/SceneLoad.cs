using Coachline.Engine;

namespace Coachline.Game.Shell;

/// <summary>The loader scene's only job: on its first frame, load the splash (build index 1).</summary>
public sealed class SceneLoad : Behaviour
{
    protected override void Start() => Scenes.Load(GameScenes.SplashIndex);
}
