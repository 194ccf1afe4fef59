using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;

namespace Coachline.Game.Scenes;

/// <summary>"GamePlay", for now an honest placeholder: the bus on a town road, the chosen level's number, and the way home.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        ScreenKit.Backdrop(scene, new Vector3(2.6f, 0f, 60f), busSpeed: 4f, new Vector3(0f, 4.5f, 13f), new Vector3(0f, 2f, -4f));

        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        var top = UiFactory.Panel(canvas, "LevelPanel", new Vector2(760f, 200f)).SceneObject;
        top.Rect().SetAnchored(UiAnchor.Top, new Vector2(760f, 200f), new Vector2(0f, 40f));
        var levelText = UiFactory.Label(top, "LevelText", "Level 1", 72f, UiPalette.SunnyYellow, bold: true);
        levelText.RectTransform.SetStretch(20f, 10f, 20f, 80f);
        var note = UiFactory.Label(top, "Note", "Routes, stops and passengers are on their way.", 32f, UiPalette.OffWhite);
        note.RectTransform.SetStretch(20f, 120f, 20f, 16f);

        var controller = scene.CreateObject("LevelController").AddComponent(new PlaceholderLevel { LevelText = levelText });
        var home = UiFactory.Button(canvas, "Home", "Menu", UiPalette.BusOrange, new Vector2(300f, 110f), 48f);
        home.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(300f, 110f), new Vector2(40f, 40f));
        home.OnClick.AddListener(controller.Home);
        controller.LoadingPanel = ScreenKit.LoadingPanel(canvas);
    }
}
