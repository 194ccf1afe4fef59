using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Menu;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

/// <summary>
/// "MainMenu": the two buses on a turntable stage at the depot under an orbiting camera,
/// with traffic passing and clouds drifting behind; over it the first-run profile panel,
/// the main panel with its settings, notice and exit dialogs, the garage, the control-mode
/// panel and the level list, and the loading cover of the covered transitions.
/// Objects that the controllers refer to carry the names of the controllers' fields.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>The buses of the garage, by vehicle index, and what each costs.</summary>
    public static readonly int[] Prices = [0, 1500];

    public static readonly string[] VehicleNames = ["City Bus", "Touring Coach"];

    /// <summary>
    /// Canvas units the menus keep at least as the interface grows: their cards fit themselves
    /// into what the adverts leave, so a large interface grows fully on a 1280 x 720 window.
    /// </summary>
    public static readonly Vector2 MenuMinimumSize = new(1280f, 720f);

    /// <summary>The garage stands many controls round the bus and needs more of the designed screen.</summary>
    public static readonly Vector2 GarageMinimumSize = new(1600f, 900f);

    public static void Build(Scene scene)
    {
        BuildMusicPlayer(scene);
        var world = BuildWorld(scene);

        PlayerSettings.LoadBindings(scene.Host);
        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        var scaling = canvas.AddComponent(new InterfaceScaleFollower { MinimumSize = MenuMinimumSize, PanelMinimumSize = GarageMinimumSize });
        var controller = scene.CreateObject("MenuController");
        var menu = controller.AddComponent<MainMenu>();
        var steering = controller.AddComponent<SteeringSelection>();

        var main = BuildMainPanel(canvas, menu, steering, controller);
        var profile = BuildProfilePanel(canvas, scene, main);
        // The driver's chip opens the profile again, to change the name or the face.
        main.Find("Profile")!.AddComponent<Button>().OnClick.AddListener(() =>
        {
            main.SetActive(false);
            profile.Panel.SetActive(true);
        });
        var garage = BuildGaragePanel(canvas, scene, menu, world);
        scaling.Panels = [garage.Panel];
        var mode = BuildModePanel(canvas, menu, garage.Panel);
        var levels = BuildLevelPanel(canvas, scene, mode);
        garage.Controller.ModePanel = mode;
        mode.Find("Card/Next")!.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            mode.SetActive(false);
            levels.SetActive(true);
        });

        // The cover is made last, so it lies over every panel and nothing under it can be pressed.
        var loading = ScreenKit.LoadingPanel(canvas);

        menu.Mainpanel = main;
        menu.LoadingPanel = loading;
        menu.profilepnl = profile.Panel;
        menu.GaragePanel = garage.Panel;
        profile.Info.lodinpanl = loading;
        garage.Controller.loadingpanel = loading;
        levels.GetComponent<levels_Selection>()!.loding = loading;

        BuildAlertDialog(scene);
        menu.ShowSaved();
    }

    /// <summary>
    /// The music lives on an object kept across loads, so it plays on into the levels; the
    /// copy built on a later visit to the menu removes itself.
    /// </summary>
    private static void BuildMusicPlayer(Scene scene)
    {
        var root = scene.CreateObject("MusicPlayer");
        var clips = MusicLibrary.Tracks;
        var tracks = new AudioSource?[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            tracks[i] = root.CreateChild($"Track{i}").AddComponent(new AudioSource { Clip = clips[i], Volume = 0.8f });
        }
        root.AddComponent(new MusicLooper { musicTracks = tracks });
        root.AddComponent<PluginManager>();
    }

    /// <summary>The alert dialog on a canvas of its own, above every other; hidden until a screen opens it.</summary>
    public static AlertMessage BuildAlertDialog(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "AlertCanvas", sortOrder: 20).SceneObject;
        var holder = UiObjects.Create(canvas, "AlertMessage");
        holder.Rect().SetStretch();
        var panel = UiFactory.Image(holder, "alertPanel", color: UiPalette.Dim).SceneObject;
        var box = UiFactory.Panel(panel, "dialogueBox", new Vector2(1200f, 200f), MenuKit.CardColor);
        var bar = UiFactory.Panel(box.SceneObject, "TitleBar", new Vector2(0f, 96f), UiPalette.SkyBlueDark, cornerRadius: 28f);
        bar.RectTransform.AnchorMin = new Vector2(0f, 0f);
        bar.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 96f);
        bar.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        var title = UiFactory.Label(bar.SceneObject, "titleText", "", 52f, UiPalette.White, bold: true);
        var message = UiFactory.Label(box.SceneObject, "messageText", "", UiStyle.BodyFontSize, UiPalette.OffWhite);
        message.RectTransform.SetStretch(48f, 0f, 48f, 0f);
        var buttons = UiObjects.Create(box.SceneObject, "Buttons");
        buttons.Rect().AnchorMin = new Vector2(0f, 1f);
        buttons.Rect().AnchorMax = new Vector2(1f, 1f);
        buttons.Rect().Pivot = new Vector2(0.5f, 0f);
        buttons.Rect().SizeDelta = new Vector2(0f, 120f);
        buttons.Rect().AnchoredPosition = new Vector2(0f, 24f);
        var ok = MenuKit.Button(buttons, "OK", "OK", UiPalette.GrassGreen, new Vector2(300f, 110f), UiAnchor.Center, Vector2.Zero).WithKey(Key.Enter);
        var yes = MenuKit.Button(buttons, "Yes", "Yes", UiPalette.GrassGreen, new Vector2(300f, 110f), UiAnchor.Center, new Vector2(-180f, 0f)).WithKey(Key.Enter);
        var no = MenuKit.Button(buttons, "No", "No", UiPalette.StopRed, new Vector2(300f, 110f), UiAnchor.Center, new Vector2(180f, 0f)).WithKey(Key.Escape);
        var alert = holder.AddComponent(new AlertMessage
        {
            alertPanel = panel,
            titleText = title,
            dialogueBoxRect = box.RectTransform,
            messageText = message,
            yesButton = yes,
            noButton = no,
            okayButton = ok,
            canvasRect = canvas.Rect(),
        });
        panel.SetActive(false);
        return alert;
    }
}
