using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Scenes;

/// <summary>
/// Build index 0: what the app opens on. It holds the objects that live for the whole run
/// (the ads facade, the plug-in holder) and <see cref="SceneLoad"/>, which moves on to the
/// splash on the first frame.
/// </summary>
public static class LoaderScene
{
    public static void Build(Scene scene)
    {
        MusicLibrary.Prefetch();
        scene.Lighting.SkyTop = Palette.SkyTop;
        scene.Lighting.SkyHorizon = Palette.SkyHorizon;

        AdsSetup.Build(scene);
        scene.CreateObject("PluginManager").AddComponent<PluginManager>();
        scene.CreateObject("SceneLoad").AddComponent<SceneLoad>();
    }
}
