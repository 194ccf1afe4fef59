using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Level;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes.Levels;

/// <summary>The objects of the level screen that the controllers switch, by the name of the field that holds them.</summary>
public sealed class LevelScreen
{
    public required SceneObject Canvas { get; init; }
    public required SceneObject StartBtn { get; init; }
    public required Text LevelText { get; init; }
    public required SceneObject LoadingPanel { get; init; }
    public required SceneObject Sub_TitleImage { get; init; }
    public required SceneObject Subtitles { get; init; }
    public required SceneObject Black_Screen { get; init; }
    public required SceneObject Complete_Panel { get; init; }
    public required Text Coins { get; init; }
    public required SceneObject Controlers { get; init; }
    public required SceneObject Mirrors_Control { get; init; }

    /// <summary>Stands where the mirror's picture does; on while the mirror is unfolded, so the next-stop label keeps off it.</summary>
    public required SceneObject MirrorPictureBand { get; init; }
    public required SceneObject PointerIndicator { get; init; }
    public required SceneObject HudBar { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required SceneObject RestartPanel { get; init; }
    public required SceneObject DragONImg { get; init; }
    public required SceneObject RedFuel { get; init; }
    public required SceneObject FuelBarL2 { get; init; }
    public required SceneObject GreenFuelL2 { get; init; }
    public required SceneObject[] Instruction_Panels { get; init; }
    public required Button[] UI_Buttons { get; init; }

    /// <summary>Follows the bus along the level's route: the next stop, its distance and the point the arrow leads to.</summary>
    public required RouteGuide Guide { get; init; }

    /// <summary>Canvas units the level screen needs for its panels between the adverts, at any interface scale.</summary>
    public static readonly Vector2 MinimumSize = new(1440f, 810f);

    /// <summary>Canvas units the big panels (pause, completion, the instructions) need between the adverts.</summary>
    public static readonly Vector2 PanelMinimumSize = new(1920f, 1080f);

    /// <summary>Lays out the level screen and binds its buttons to <paramref name="gm"/>.</summary>
    public static LevelScreen Build(Scene scene, Game_Manager gm)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        var scaling = canvas.AddComponent(new InterfaceScaleFollower { MinimumSize = MinimumSize, PanelMinimumSize = PanelMinimumSize });
        // Adverts come and go over the level screen; what the player reads or presses moves out from under them.
        var clear = canvas.AddComponent<BannerClearance>();

        var levelPanel = UiFactory.Panel(canvas, "LevelPanel", new Vector2(300f, 110f)).SceneObject;
        clear.Keep(levelPanel.Rect(), UiAnchor.Top, new Vector2(300f, 110f), new Vector2(0f, 24f), obstacle: true);
        var caption = UiFactory.Label(levelPanel, "Caption", "LEVEL", 34f, UiPalette.OffWhite, TextAlignment.MiddleLeft, bold: true);
        caption.RectTransform.SetStretch(40f, 10f, 120f, 10f);
        var levelText = UiFactory.Label(levelPanel, "LevelText", "1", 72f, UiPalette.SunnyYellow, TextAlignment.MiddleRight, bold: true);
        levelText.RectTransform.SetStretch(150f, 4f, 40f, 8f);

        var hud = UiObjects.Create(canvas, "Hud");
        hud.Rect().SetStretch();
        var pause = SmallButton(hud, "Pause", "II", UiPalette.SkyBlueDark, UiAnchor.TopLeft, new Vector2(30f, 30f));
        var restart = SmallButton(hud, "Restart", "↻", UiPalette.SkyBlueDark, UiAnchor.TopLeft, new Vector2(170f, 30f));
        var help = SmallButton(hud, "Help", "?", UiPalette.SkyBlueDark, UiAnchor.TopRight, new Vector2(-30f, 30f));
        var hint = BadgeButton(hud, "Hint", "i", UiPalette.GrassGreen, UiAnchor.TopRight, new Vector2(-170f, 30f));
        // Under the pause button, clear of the minimap on the right: the driving controls in turn, and skipping the level.
        var cycle = SmallButton(hud, "ButtonClick", "⇄", UiPalette.SkyBlue, UiAnchor.TopLeft, new Vector2(30f, 170f));
        var skip = SmallButton(hud, "Skip", "⇥", UiPalette.BusOrange, UiAnchor.TopLeft, new Vector2(30f, 310f));

        var pointerPill = UiFactory.Panel(hud, "PointerIndicator", new Vector2(640f, 64f), cornerRadius: 32f);
        var pointerText = UiFactory.Label(pointerPill.SceneObject, "Label", "", 34f, UiPalette.SunnyYellow, bold: true);
        pointerText.RectTransform.SetStretch(24f, 4f, 24f, 6f);
        pointerText.BestFit = true;
        pointerText.MinFontSize = 20f;
        pointerText.MaxFontSize = 34f;
        var lead = scene.CreateObject("RouteLead");
        lead.SetActive(false);
        var guide = canvas.AddComponent(new RouteGuide { Lead = lead });
        pointerPill.SceneObject.AddComponent(new NextStopLabel { Label = pointerText, Guide = guide });
        var pointer = pointerPill;
        pointer.SceneObject.SetActive(false);

        var controls = UiObjects.Create(canvas, "Controlers");
        controls.Rect().SetStretch();
        controls.AddComponent<MobileController>().LatchPedals = PlayerSettings.PedalToggle(scene.Host.Prefs);
        controls.SetActive(false);
        var mirrors = UiObjects.Create(canvas, "Mirrors_Control");
        mirrors.Rect().SetAnchored(UiAnchor.TopRight, MirrorSize, MirrorOffset);
        mirrors.SetActive(false);

        var fuel = UiFactory.Panel(canvas, "FuelBarL2", new Vector2(420f, 60f)).SceneObject;
        fuel.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(420f, 60f), new Vector2(330f, 50f));
        UiFactory.Label(fuel, "Label", "FUEL", 30f, UiPalette.OffWhite, TextAlignment.MiddleLeft, bold: true).RectTransform.SetStretch(20f, 0f, 300f, 0f);
        var fuelFill = UiFactory.Image(fuel, "Fill", color: UiPalette.GrassGreen);
        fuelFill.CornerRadius = 12f;
        fuelFill.RectTransform.SetStretch(120f, 14f, 20f, 14f);
        // The bar drains once its animator is switched on, from green to red by the time the warning comes.
        fuel.AddComponent(new Animator { Controller = FuelDrain(fuelFill), Enabled = false });
        fuel.SetActive(false);
        var redFuel = UiFactory.Label(canvas, "RedFuel", "LOW FUEL", 40f, UiPalette.StopRed, bold: true).SceneObject;
        redFuel.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(300f, 60f), new Vector2(360f, 120f));
        redFuel.SetActive(false);
        var greenFuel = UiFactory.Label(canvas, "GreenFuelL2", "FUEL FULL", 40f, UiPalette.GrassGreen, bold: true).SceneObject;
        greenFuel.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(300f, 60f), new Vector2(360f, 120f));
        greenFuel.SetActive(false);

        var dashboard = BuildSpeedometer(controls);
        var roadFade = UiFactory.Image(canvas, "RoadFade", color: Color.Black.WithAlpha(0f));
        roadFade.RectTransform.SetStretch();
        roadFade.SceneObject.SetActive(false);
        var back = UiFactory.Button(controls, "BackToRoad", "Back to the road", UiPalette.BusOrange, new Vector2(300f, 76f), 30f);
        // Beside the control-mode and skip column, under the fuel warnings.
        back.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(300f, 76f), new Vector2(170f, 190f));
        var backToRoad = canvas.AddComponent(new BackToRoad { Guide = guide, Fade = roadFade, Controls = controls });
        canvas.AddComponent<ConsentFormAside>();
        back.OnClick.AddListener(backToRoad.Press);
        var subtitles = UiObjects.Create(canvas, "Subtitles");
        var subtitleImage = UiFactory.Panel(subtitles, "Sub_TitleImage").SceneObject;
        subtitleImage.SetActive(false);
        // The player's subtitle size and background; as designed unless they picked others.
        var prefs = scene.Host.Prefs;
        float subtitleScale = PlayerSettings.SubtitleSize(prefs) / 100f;
        if (PlayerSettings.SolidSubtitles(prefs))
        {
            subtitleImage.GetComponent<Image>()!.Color = SolidSubtitleColor;
        }

        var start = UiFactory.Button(canvas, "StartBtn", "Start", UiPalette.GrassGreen, new Vector2(460f, 150f), 72f);
        clear.Keep(start.RectTransform, UiAnchor.Bottom, new Vector2(460f, 150f), new Vector2(0f, -240f));
        start.OnClick.AddListener(gm.StartButn);
        start.OnClick.AddListener(() => start.SceneObject.SetActive(false));

        var instructions = new SceneObject[5];
        for (int n = 0; n < instructions.Length; n++)
        {
            var panel = UiFactory.Panel(canvas, $"Instruction_Panel{n + 1}", new Vector2(1100f, 420f)).SceneObject;
            UiFactory.Title(panel, "Title", $"Level {n + 1}", 72f).RectTransform.AnchoredPosition = new Vector2(0f, 30f);
            var body = UiFactory.Label(panel, "Body", LevelLines.Instructions[n], 40f, UiPalette.OffWhite);
            body.RectTransform.SetStretch(60f, 150f, 60f, 40f);
            clear.Keep(panel.Rect(), UiAnchor.Center, new Vector2(1100f, 420f));
            panel.SetActive(false);
            instructions[n] = panel;
        }

        var dragOn = UiFactory.Panel(canvas, "DragONImg", new Vector2(1100f, 300f)).SceneObject;
        var dragText = UiFactory.Label(dragOn, "Body", LevelLines.DrivingHint, 40f, UiPalette.OffWhite);
        dragText.RectTransform.SetStretch(50f, 30f, 50f, 30f);
        clear.Keep(dragOn.Rect(), UiAnchor.Center, new Vector2(1100f, 300f));
        dragOn.SetActive(false);

        var pausePanel = BuildPausePanel(canvas, gm);
        var restartPanel = BuildRestartPanel(canvas, gm);
        clear.Keep(pausePanel.Find("Panel")!.Rect(), UiAnchor.Center, PausePanelSize);
        clear.Keep(restartPanel.Find("Panel")!.Rect(), UiAnchor.Center, new Vector2(900f, 460f));
        pause.OnClick.AddListener(gm.pausebtn);
        pause.OnClick.AddListener(() => pausePanel.SetActive(true));
        canvas.AddComponent(new PauseKey { Pause = pause, Resume = pausePanel.Find("Panel/Resume")!.GetComponent<Button>(), PausePanel = pausePanel });
        restart.OnClick.AddListener(gm.RestartPanelBtn);
        restart.OnClick.AddListener(() => restartPanel.SetActive(true));
        help.OnClick.AddListener(gm.InstPanelBtn);
        hint.OnClick.AddListener(gm.DragONBtn);
        hint.OnClick.AddListener(() => gm.Reward_Ads(0));

        // Start hands the bus to the player: the driving controls come on and the keyboard drives.
        start.OnClick.AddListener(() =>
        {
            controls.SetActive(true);
            mirrors.SetActive(true);
            pointer.SceneObject.SetActive(true);
            if (Player.INSTANCE?.Car is { } car)
            {
                car.InputEnabled = true;
            }
        });

        // A skipped level switches the drive's camera off: a cover like the loading screen's stands
        // over the empty view and the buttons, with the card in its middle and a bar that fills
        // until the coins are paid. It stays under the completion panel that follows.
        var skipCover = UiFactory.Image(canvas, "SkipCover", color: UiPalette.Navy).SceneObject;
        var skipping = UiObjects.Create(skipCover, "Skipping");
        skipping.Rect().SetStretch();
        var skipCard = UiFactory.Panel(skipping, "SkipCard", new Vector2(760f, 200f)).SceneObject;
        clear.Keep(skipCard.Rect(), UiAnchor.Center, new Vector2(760f, 200f));
        var skipText = UiFactory.Label(skipCard, "Label", "", 52f, UiPalette.OffWhite, bold: true);
        skipText.RectTransform.SetStretch(30f, 20f, 30f, 20f);
        var skipHint = UiFactory.Label(skipping, "Hint", $"It counts as driven: {Player.FinishReward} coins are on their way.", UiStyle.BodyFontSize, UiPalette.OffWhite);
        skipHint.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(1200f, 80f), new Vector2(0f, 170f));
        skipping.AddComponent(new ProgressFill { Fill = ScreenKit.ProgressBar(skipping, new Vector2(0f, -160f)), Seconds = Game_Manager.SkipSeconds });
        skipCover.SetActive(false);

        var (complete, coins) = BuildCompletePanel(canvas, gm);
        clear.Keep(complete.Find("Panel")!.Rect(), UiAnchor.Center, new Vector2(1000f, 700f));

        cycle.OnClick.AddListener(gm.ButtonClick);
        var flow = canvas.AddComponent(new SkipFlow
        {
            Manager = gm,
            Cover = skipCover,
            Card = skipping,
            CardText = skipText,
            CompletePanel = complete,
            Coins = coins,
            Hidden = [controls, pointer.SceneObject, mirrors, start.SceneObject],
        });
        skip.OnClick.AddListener(() => flow.Skip(fromPause: false));
        // Beside Restart and Menu, clear of the title.
        var skipLevel = UiFactory.Button(pausePanel.Find("Panel")!, "SkipLevel", "Skip level", UiPalette.BusOrange, new Vector2(250f, 100f), 40f);
        skipLevel.RectTransform.AnchoredPosition = new Vector2(270f, 10f);
        skipLevel.OnClick.AddListener(() =>
        {
            pausePanel.SetActive(false);
            flow.Skip(fromPause: true);
        });

        // Placed last, so the panels above stand where they were designed and only these move.
        // The on-screen steering and pedals hold the bottom corners while they show: the
        // dashboard and the subtitles keep off them.
        foreach (var (name, corner) in (ReadOnlySpan<(string, Vector2)>)[("LeftControlsBand", UiAnchor.BottomLeft), ("RightControlsBand", UiAnchor.BottomRight)])
        {
            var band = UiObjects.Create(controls, name);
            // Tall enough for the wheel's rim, which stands higher than the buttons.
            clear.Keep(band.Rect(), corner, ControlsBand + new Vector2(0f, 40f), Vector2.Zero, obstacle: true);
        }
        clear.Keep(dashboard.Rect(), UiAnchor.Bottom, SpeedometerSize, new Vector2(0f, -24f), obstacle: true);
        // Last of all: the next-stop label keeps off the buttons beside it, and where a large
        // interface leaves too little room between them, it drops below them.
        var mirrorBand = UiObjects.Create(controls, "MirrorBand");
        // Where the mirror's fold button stands: centred under the mirror.
        clear.Keep(mirrorBand.Rect(), UiAnchor.TopRight, MirrorButtonSize, new Vector2(MirrorOffset.X - ((MirrorSize.X - MirrorButtonSize.X) / 2f), MirrorOffset.Y + MirrorSize.Y + MirrorButtonDrop - MirrorButtonSize.Y), obstacle: true);
        // Where the mirror's picture stands, switched on only while the mirror is unfolded: the
        // label then moves along, out from under it.
        var mirrorPicture = UiObjects.Create(controls, "MirrorPictureBand");
        clear.Keep(mirrorPicture.Rect(), UiAnchor.TopRight, MirrorSize, MirrorOffset, obstacle: true);
        mirrorPicture.SetActive(false);
        clear.Keep(back.RectTransform, UiAnchor.TopLeft, new Vector2(300f, 76f), new Vector2(170f, 190f), obstacle: true);
        clear.Keep(pointerPill.RectTransform, UiAnchor.Top, new Vector2(640f, 64f), new Vector2(0f, 146f));
        // The subtitles last: where a large interface brings Back to the road down to them, they keep off it too.
        clear.Keep(subtitles.Rect(), UiAnchor.Bottom, new Vector2(1150f, SubtitleHeight(subtitleScale)), new Vector2(0f, -(ControlsBand.Y + 16f)));

        var curtain = UiFactory.Image(canvas, "Black_Screen", color: Color.Black).SceneObject;
        curtain.AddComponent(new Animator { Controller = AnimatorPresets.FadeCurtain() });
        curtain.SetActive(false);

        var loading = ScreenKit.LoadingPanel(canvas);
        scaling.Panels = [pausePanel, restartPanel, complete, dragOn, skipCover, .. instructions];

        return new LevelScreen
        {
            Canvas = canvas,
            StartBtn = start.SceneObject,
            LevelText = levelText,
            LoadingPanel = loading,
            Sub_TitleImage = subtitleImage,
            Subtitles = subtitles,
            Black_Screen = curtain,
            Complete_Panel = complete,
            Coins = coins,
            Controlers = controls,
            Mirrors_Control = mirrors,
            MirrorPictureBand = mirrorPicture,
            PointerIndicator = pointer.SceneObject,
            HudBar = hud,
            PausePanel = pausePanel,
            RestartPanel = restartPanel,
            DragONImg = dragOn,
            RedFuel = redFuel,
            FuelBarL2 = fuel,
            GreenFuelL2 = greenFuel,
            Instruction_Panels = instructions,
            UI_Buttons = [hint],
            Guide = guide,
            SubtitleFontSize = DesignSubtitleFontSize * subtitleScale,
        };
    }

    private const float DesignSubtitleFontSize = 42f;

    /// <summary>Room for two lines as designed; larger letters wrap the longest line to three, and the box grows to hold them.</summary>
    private static float SubtitleHeight(float scale) =>
        scale <= 1f ? 130f : 20f + (3f * DesignSubtitleFontSize * scale * 1.25f);

    /// <summary>The subtitles' background when the player asks for a solid one: opaque, dark, the white words on it at full contrast.</summary>
    public static readonly Color SolidSubtitleColor = Color.Hex("#0B1324");

    /// <summary>The subtitles' letter size, in canvas units: the design's times the player's subtitle size.</summary>
    public float SubtitleFontSize { get; init; } = 42f;

    /// <summary>How far the mirror's fold button reaches below the mirror.</summary>
    public const float MirrorButtonDrop = 84f;

    /// <summary>The rear-view mirror's frame, in canvas units, and where it stands from the top right corner.</summary>
    public static readonly Vector2 MirrorSize = new(360f, 150f);

    public static readonly Vector2 MirrorOffset = new(-330f, 24f);

    public static readonly Vector2 MirrorButtonSize = new(170f, 70f);

    /// <summary>Room the on-screen steering (bottom left) and pedals (bottom right) take, with a little to spare.</summary>
    public static readonly Vector2 ControlsBand = new(360f, 200f);

    private static readonly Vector2 SpeedometerSize = new(300f, 120f);

    /// <summary>The dashboard under the view: the speed, km/h, and the gears R N D; shown with the driving controls.</summary>
    private static SceneObject BuildSpeedometer(SceneObject controls)
    {
        var panel = UiFactory.Panel(controls, "Speedometer", SpeedometerSize, cornerRadius: 28f);
        panel.RaycastTarget = false;
        var speed = UiFactory.Label(panel.SceneObject, "Speed", "0", 66f, UiPalette.White, TextAlignment.MiddleRight, bold: true);
        speed.RectTransform.SetStretch(14f, 6f, 170f, 30f);
        var unit = UiFactory.Label(panel.SceneObject, "Unit", "km/h", 24f, UiPalette.OffWhite, TextAlignment.MiddleCenter);
        unit.RectTransform.SetAnchored(UiAnchor.BottomLeft, new Vector2(116f, 30f), new Vector2(14f, -6f));
        var gears = new Text?[3];
        for (int i = 0; i < gears.Length; i++)
        {
            var letter = UiFactory.Label(panel.SceneObject, "Gear" + "RND"[i], "RND"[i].ToString(), 46f, UiPalette.MutedText, TextAlignment.MiddleCenter, bold: true);
            letter.RectTransform.SetAnchored(UiAnchor.Right, new Vector2(46f, 70f), new Vector2(-20f - ((2 - i) * 48f), 0f));
            gears[i] = letter;
        }
        panel.SceneObject.AddComponent(new Speedometer { Speed = speed, Gears = gears });
        return panel.SceneObject;
    }

    // Short enough to fit below the header between the top and bottom adverts on a 16:9 window.
    private static readonly Vector2 PausePanelSize = new(900f, 700f);

    /// <summary>
    /// Puts the minimap (made after the screen) in its place among the screen's layers: over the
    /// view and the HUD, under every panel, the dimming, the curtain and the loading screen.
    /// </summary>
    public void PlaceMap(SceneObject map)
    {
        map.Transform.SetSiblingIndex(HudBar.Transform.SiblingIndex + 1);
    }

    /// <summary>A subtitle line over the shared background; hidden until a sequence shows it.</summary>
    public SceneObject Subtitle(string name, string line)
    {
        var text = UiFactory.Label(Subtitles, name, line, SubtitleFontSize, UiPalette.White, bold: true);
        text.RectTransform.SetStretch(40f, 10f, 40f, 10f);
        if (SubtitleFontSize > DesignSubtitleFontSize)
        {
            // A line longer than the box holds shrinks a little rather than spill out of it.
            text.BestFit = true;
            text.MaxFontSize = SubtitleFontSize;
            text.MinFontSize = SubtitleFontSize * 0.8f;
        }
        text.SceneObject.SetActive(false);
        return text.SceneObject;
    }

    private static SceneObject BuildPausePanel(SceneObject canvas, Game_Manager gm)
    {
        var dim = UiFactory.Image(canvas, "PausePanel", color: UiPalette.Dim).SceneObject;
        var panel = UiFactory.Panel(dim, "Panel", PausePanelSize).SceneObject;
        UiFactory.Title(panel, "Title", "Paused", 88f).RectTransform.AnchoredPosition = new Vector2(0f, 30f);
        var resume = UiFactory.Button(panel, "Resume", "Resume", UiPalette.GrassGreen, new Vector2(520f, 120f), 56f);
        resume.RectTransform.AnchoredPosition = new Vector2(0f, -130f);
        resume.OnClick.AddListener(gm.resume);
        resume.OnClick.AddListener(() => dim.SetActive(false));
        var restart = UiFactory.Button(panel, "Restart", "Restart", UiPalette.BusOrange, new Vector2(250f, 100f), 44f);
        restart.RectTransform.AnchoredPosition = new Vector2(-270f, 10f);
        restart.OnClick.AddListener(gm.Restart);
        var home = UiFactory.Button(panel, "Home", "Menu", UiPalette.SkyBlueDark, new Vector2(250f, 100f), 44f);
        home.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        home.OnClick.AddListener(gm.Home);

        var modes = UiFactory.Label(panel, "ControlsLabel", "Controls", 36f, UiPalette.OffWhite, bold: true);
        modes.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(600f, 60f), new Vector2(0f, 120f));
        ModeButton(panel, "Steering", "Wheel", -260f, gm.Steering);
        ModeButton(panel, "Buttens", "Buttons", 0f, gm.Buttens);
        ModeButton(panel, "Tilt", "Tilt", 260f, gm.Tilt);
        dim.SetActive(false);
        return dim;
    }

    private static void ModeButton(SceneObject panel, string name, string label, float x, Action click)
    {
        var button = UiFactory.Button(panel, name, label, UiPalette.SkyBlue, new Vector2(240f, 96f), 40f);
        button.RectTransform.AnchoredPosition = new Vector2(x, 220f);
        button.OnClick.AddListener(click);
    }

    private static SceneObject BuildRestartPanel(SceneObject canvas, Game_Manager gm)
    {
        var dim = UiFactory.Image(canvas, "RestartPanel", color: UiPalette.Dim).SceneObject;
        var panel = UiFactory.Panel(dim, "Panel", new Vector2(900f, 460f)).SceneObject;
        UiFactory.Title(panel, "Title", "Restart the level?", 72f).RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        var yes = UiFactory.Button(panel, "Yes", "Yes", UiPalette.BusOrange, new Vector2(300f, 120f), 56f);
        yes.RectTransform.AnchoredPosition = new Vector2(-180f, 80f);
        yes.OnClick.AddListener(gm.Yes_Restartbtn);
        var no = UiFactory.Button(panel, "No", "No", UiPalette.GrassGreen, new Vector2(300f, 120f), 56f);
        no.RectTransform.AnchoredPosition = new Vector2(180f, 80f);
        no.OnClick.AddListener(gm.No_resume);
        no.OnClick.AddListener(() => dim.SetActive(false));
        dim.SetActive(false);
        return dim;
    }

    private static (SceneObject Panel, Text Coins) BuildCompletePanel(SceneObject canvas, Game_Manager gm)
    {
        var dim = UiFactory.Image(canvas, "Complete_Panel", color: UiPalette.Dim).SceneObject;
        var panel = UiFactory.Panel(dim, "Panel", new Vector2(1000f, 700f)).SceneObject;
        UiFactory.Title(panel, "Title", "Level complete!", 96f).RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        var reward = UiFactory.Label(panel, "Reward", "+500 coins", 56f, UiPalette.GrassGreen, bold: true);
        reward.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(700f, 80f), new Vector2(0f, -110f));
        var label = UiFactory.Label(panel, "CoinsLabel", "Coins", 44f, UiPalette.OffWhite, TextAlignment.MiddleRight);
        label.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(300f, 80f), new Vector2(-170f, -10f));
        var coins = UiFactory.Label(panel, "coins", "0", 64f, UiPalette.SunnyYellow, TextAlignment.MiddleLeft, bold: true);
        coins.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(300f, 90f), new Vector2(170f, -10f));
        // The run's time and the level's best, filled in by the run's recorder as the panel shows.
        var runTime = UiFactory.Label(panel, "RunTime", "", 40f, UiPalette.White, TextAlignment.MiddleRight, bold: true);
        runTime.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(420f, 60f), new Vector2(-230f, 78f));
        var bestTime = UiFactory.Label(panel, "BestTime", "", 40f, UiPalette.SunnyYellow, TextAlignment.MiddleLeft, bold: true);
        bestTime.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(420f, 60f), new Vector2(230f, 78f));
        var next = UiFactory.Button(panel, "Next", "Next", UiPalette.GrassGreen, new Vector2(280f, 120f), 56f);
        next.RectTransform.AnchoredPosition = new Vector2(-300f, 180f);
        next.OnClick.AddListener(gm.next);
        var again = UiFactory.Button(panel, "Restart", "Restart", UiPalette.BusOrange, new Vector2(280f, 120f), 48f);
        again.RectTransform.AnchoredPosition = new Vector2(0f, 180f);
        again.OnClick.AddListener(gm.Restart);
        var home = UiFactory.Button(panel, "Home", "Menu", UiPalette.SkyBlueDark, new Vector2(280f, 120f), 48f);
        home.RectTransform.AnchoredPosition = new Vector2(300f, 180f);
        home.OnClick.AddListener(gm.Home);
        dim.SetActive(false);
        return (dim, coins);
    }

    /// <summary>Seconds the fuel bar takes to run from full to nearly empty.</summary>
    public const float FuelDrainSeconds = 40f;

    private static AnimatorController FuelDrain(Image fill) =>
        new AnimatorController().State("Drain", FuelDrainSeconds, pose: (_, _, f) =>
        {
            fill.RectTransform.SetStretch(120f, 14f, 20f + (280f * 0.85f * f), 14f);
            fill.Color = Color.Lerp(UiPalette.GrassGreen, UiPalette.StopRed, Math.Clamp((f - 0.4f) / 0.5f, 0f, 1f));
        });

    private static Button SmallButton(SceneObject parent, string name, string label, Color color, Vector2 anchor, Vector2 offset)
    {
        var button = UiFactory.Button(parent, name, label, color, new Vector2(110f, 110f), 56f);
        button.RectTransform.SetAnchored(anchor, new Vector2(110f, 110f), offset);
        return button;
    }

    /// <summary>A small button whose first child is its ad badge, drawn over its top-right corner.</summary>
    private static Button BadgeButton(SceneObject parent, string name, string label, Color color, Vector2 anchor, Vector2 offset)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetAnchored(anchor, new Vector2(110f, 110f), offset);
        var badge = UiFactory.Image(created, "AdBadge", color: UiPalette.SunnyYellow, size: new Vector2(58f, 36f));
        badge.CornerRadius = 10f;
        badge.RaycastTarget = false;
        badge.RectTransform.SetAnchored(UiAnchor.TopRight, new Vector2(58f, 36f), new Vector2(16f, -14f));
        var badgeText = UiFactory.Label(badge.SceneObject, "Label", "AD", 24f, UiPalette.Navy, bold: true);
        badgeText.ShadowColor = Color.Clear;
        var image = created.AddComponent<Image>();
        image.Color = color;
        UiFactory.ButtonFace(image);
        var button = created.AddComponent<Button>();
        var text = UiFactory.Label(created, "Label", label, 56f, UiPalette.White, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.SetStretch(12f, 8f, 12f, 12f);
        return button;
    }
}
