/*
 * Builds the splash in one call: the 3D backdrop first, then a canvas of text and a progress bar,
 * then an object whose behaviours run the bar and the splash itself.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

/// <summary>Build index 1: the game's name over a sunny road with a bus going by, and a bar that fills for the 3 seconds it lasts.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        // A speed above zero is what makes TownWithBus add a Cruise; at zero the bus would stay
        // parked at its start position.
        ScreenKit.Backdrop(scene, new Vector3(2.6f, 0f, 30f), busSpeed: 5f, new Vector3(9f, 2.4f, -10f), new Vector3(0f, 1.8f, 2f), orbitSpeed: -6f);

        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        var title = UiFactory.Title(canvas, "Title", "COACHLINE", 200f);
        title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1600f, 260f), new Vector2(0f, 170f));
        title.ShadowColor = Color.Hex("#00000088");
        title.ShadowOffset = new Vector2(0f, 10f);
        var tagline = UiFactory.Label(canvas, "Tagline", "Every stop, every passenger, on time.", 52f, UiPalette.White, bold: true);
        tagline.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1600f, 80f), new Vector2(0f, 420f));

        var bar = ScreenKit.ProgressBar(canvas, new Vector2(0f, -120f));
        var loading = UiFactory.Label(canvas, "LoadingText", "Warming up the engine…", UiStyle.BodyFontSize, UiPalette.OffWhite);
        loading.RectTransform.SetAnchored(UiAnchor.Bottom, new Vector2(900f, 60f), new Vector2(0f, -170f));

        var splash = scene.CreateObject("Splash");
        // Shares its duration with splashtomain. ProgressFill sets the bar's right anchor to
        // elapsed / Seconds, so halfway through it stands at 0.5, and it holds at 1 afterwards.
        splash.AddComponent(new ProgressFill { Fill = bar, Seconds = splashtomain.SplashSeconds });
        splash.AddComponent<splashtomain>();
    }
}
