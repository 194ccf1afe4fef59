using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

/// <summary>Pieces that several scenes share: the sun and sky, the loading cover, the town backdrop.</summary>
public static class ScreenKit
{
    public static void DaylightSky(Scene scene)
    {
        scene.Lighting.SkyTop = Palette.SkyTop;
        scene.Lighting.SkyHorizon = Palette.SkyHorizon;
        scene.Lighting.FogColor = Palette.SkyHorizon;
        scene.Lighting.FogStart = 60f;
        scene.Lighting.FogEnd = 220f;
        scene.Lighting.Ambient = new Color(0.5f, 0.52f, 0.58f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-55f, 35f, 0f);
        sun.AddComponent(new Light { Color = Color.Hex("#FFF4DE"), Intensity = 0.7f });
    }

    public static Camera MainCamera(Scene scene, float farClip = 300f)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        return cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClipPlane = farClip });
    }

    /// <summary>
    /// The sunny town every placeholder screen stands in front of: sky, sun, road, a bus (parked
    /// or cruising) and a camera that follows it from <paramref name="cameraOffset"/>.
    /// </summary>
    public static SceneObject Backdrop(Scene scene, Vector3 busAt, float busSpeed, Vector3 cameraOffset, Vector3 lookAt, float orbitSpeed = 0f)
    {
        DaylightSky(scene);
        var bus = TownWithBus(scene, busAt, busSpeed);
        MainCamera(scene).SceneObject.AddComponent(new ChaseCamera
        {
            Target = bus.Transform,
            Offset = cameraOffset,
            LookAt = lookAt,
            OrbitSpeed = orbitSpeed,
        });
        return bus;
    }

    /// <summary>A road through a little town with a bus on it; returns the bus.</summary>
    public static SceneObject TownWithBus(Scene scene, Vector3 busAt, float busSpeed)
    {
        RoadScenery.Build(scene);
        var traffic = scene.CreateObject("Traffic");
        var bus = BusModel.Build(traffic, "Bus", Palette.BusBody);
        bus.Transform.LocalPosition = busAt;
        if (busSpeed > 0f)
        {
            bus.AddComponent(new Cruise { Speed = busSpeed, Stretch = 150f });
        }
        return bus;
    }

    /// <summary>A rounded track near the bottom of <paramref name="parent"/>; returns its fill, empty to begin with.</summary>
    public static RectTransform ProgressBar(SceneObject parent, Vector2 offset)
    {
        var size = new Vector2(900f, 36f);
        var track = UiFactory.Panel(parent, "ProgressBar", size, UiPalette.Track, cornerRadius: size.Y / 2f);
        track.RectTransform.SetAnchored(UiAnchor.Bottom, size, offset);
        var fill = UiFactory.Image(track.SceneObject, "Fill", color: UiPalette.SunnyYellow);
        fill.CornerRadius = size.Y / 2f;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        return fill.RectTransform;
    }

    /// <summary>The full-screen cover of the covered transitions; off until a transition turns it on.</summary>
    public static SceneObject LoadingPanel(SceneObject canvas)
    {
        var panel = UiFactory.Image(canvas, "LoadingPanel", color: UiPalette.Navy).SceneObject;
        var title = UiFactory.Label(panel, "Loading", "Loading…", UiStyle.HeadingFontSize, UiPalette.SunnyYellow, bold: true);
        title.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(900f, 120f));
        var hint = UiFactory.Label(panel, "Hint", "Buckle up, the next stop is coming.", UiStyle.BodyFontSize, UiPalette.OffWhite);
        hint.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(1200f, 80f), new Vector2(0f, 110f));
        var bar = ProgressBar(panel, new Vector2(0f, -160f));
        panel.AddComponent(new ProgressFill
        {
            Fill = bar,
            Seconds = Shell.CoveredTransition.CoverSeconds + Shell.CoveredTransition.AfterAdvertSeconds,
        });
        panel.SetActive(false);
        return panel;
    }
}
