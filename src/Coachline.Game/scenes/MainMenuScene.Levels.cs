/*
 * Builds the last two steps of the way from the menu to a drive: the panel for choosing the
 * controls, then the list of levels. Each builder returns its panel hidden, and its Back button
 * hides that panel and shows the one before it. The earlier panel is passed in as an argument, so
 * the garage panel must exist before the mode panel, and the mode panel before the level panel.
 * LevelNames sets how many level tiles are made; LevelButton draws one tile and BuildLevelPanel
 * connects its click to the selection list.
 */
using System.Globalization;
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Menu;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// The position in this array is the level's index: it goes to SelectLevel and to the best-time
    /// lookup, while the player sees index + 1. Reordering names therefore changes which level each
    /// one opens.
    /// </summary>
    public static readonly string[] LevelNames = ["First route", "Fuel run", "Market loop", "Canal line", "Night express"];

    /// <summary>The mode panel: the three driving controls, then on to the level list.</summary>
    private static SceneObject BuildModePanel(SceneObject canvas, MainMenu menu, SceneObject garagePanel)
    {
        var panel = UiObjects.Create(canvas, "ModePanel");
        panel.Rect().SetStretch();
        var cardSize = new Vector2(1500f, 800f);
        var card = UiFactory.Panel(panel, "Card", cardSize, MenuKit.CardColor).SceneObject;
        var title = UiFactory.Label(card, "Title", "How do you want to drive?", 76f, UiPalette.SunnyYellow, bold: true);
        title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1400f, 110f), new Vector2(0f, 30f));
        // The tiles hang from the card's bottom edge: where a large interface leaves no room for
        // the question, the card loses its top and the tiles keep their size.
        card.AddComponent(new MenuCardClearance { Target = card.Rect(), ClearBanners = true, Header = [title.SceneObject], HeaderHeight = 130f });

        // The order is a contract with ModeIcon and CurrentModeIndex, which both work by position:
        // 0 wheel, 1 buttons, 2 tilt. Moving an entry without changing them would show the wrong
        // icon and highlight the wrong tile.
        var modes = new (string Name, string Label, string Hint, Action Click)[]
        {
            ("Steering", "Steering wheel", "Drag the wheel to steer", menu.Steering),
            ("Buttens", "Buttons", "Tap left and right", menu.Buttens),
            ("Tilt", "Tilt", "Lean the way you go", menu.Tilt),
        };
        var images = new Image?[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            // (i - 1) centres three tiles, at -450, 0 and 450. At 420 wide they leave gaps of 30
            // and span 1320 of the card's 1500. A fourth mode would need new spacing.
            var tile = MenuKit.Button(card, modes[i].Name, modes[i].Label, UiPalette.PanelNavyLight, new Vector2(420f, 440f), UiAnchor.Bottom, new Vector2((i - 1) * 450f, -200f), 50f);
            tile.OnClick.AddListener(modes[i].Click);
            var label = tile.LabelText!;
            // The insets stack the text under the icon: in a 440 high tile the icon ends at 280,
            // the label runs from 300 to 370 and the hint from 370 to 424.
            label.RectTransform.SetStretch(20f, 300f, 20f, 70f);
            var hint = UiFactory.Label(tile.SceneObject, "Hint", modes[i].Hint, 30f, UiPalette.OffWhite);
            hint.RectTransform.SetStretch(20f, 370f, 20f, 16f);
            var icon = UiFactory.Image(tile.SceneObject, "Icon", ModeIcon(i));
            icon.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(250f, 250f), new Vector2(0f, 30f));
            icon.PreserveAspect = true;
            // The icon lies over the tile, so it must let clicks through to the button beneath.
            icon.RaycastTarget = false;
            // The wheel tile alone gets ApplySteering, which holds this icon and the list of wheel
            // pictures. The other two keep the texture that ModeIcon gave them.
            if (i == 0)
            {
                icon.SceneObject.AddComponent(new ApplySteering { targetSteeringImage = icon, steeringSprites = [.. SteeringWheelPictures.All] });
            }
            images[i] = tile.GetComponent<Image>();
        }
        // The highlight is given the method, not its present result, so the mode can be read again
        // after it changes, also when it was changed in the settings.
        panel.AddComponent(new ChoiceHighlight { Choices = images, Current = CurrentModeIndex });

        var back = MenuKit.Button(card, "Back", "Back", UiPalette.PanelNavyLight, new Vector2(260f, 110f), UiAnchor.BottomLeft, new Vector2(60f, -50f)).WithKey(Key.Escape);
        back.OnClick.AddListener(() =>
        {
            panel.SetActive(false);
            garagePanel.SetActive(true);
        });
        MenuKit.Button(card, "Next", "Next", UiPalette.GrassGreen, new Vector2(340f, 110f), UiAnchor.BottomRight, new Vector2(-60f, -50f)).WithKey(Key.Enter);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The last arm takes 2 and any other number, so a new mode would show the tilt icon until it
    /// gets an arm of its own.
    /// </summary>
    private static Texture ModeIcon(int mode) => mode switch
    {
        0 => SteeringWheelPictures.All[0],
        1 => ControlIcons.Buttons,
        _ => ControlIcons.Tilt,
    };

    /// <summary>The level list: five buttons showing done, next and locked.</summary>
    private static SceneObject BuildLevelPanel(SceneObject canvas, Scene scene, SceneObject modePanel)
    {
        var panel = UiObjects.Create(canvas, "LevelSelection");
        panel.Rect().SetStretch();
        var cardSize = new Vector2(1640f, 720f);
        var card = UiFactory.Panel(panel, "Card", cardSize, MenuKit.CardColor).SceneObject;
        card.AddComponent(new MenuCardClearance { Target = card.Rect(), ClearBanners = true });
        var title = UiFactory.Label(card, "Title", "Choose a level", 80f, UiPalette.SunnyYellow, bold: true);
        title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1400f, 110f), new Vector2(0f, 30f));

        var list = panel.AddComponent<levels_Selection>();
        var buttons = new SceneObject?[LevelNames.Length];
        // Without a data folder there is no shelf, so each best time below is null and its label
        // stays empty.
        var shelf = scene.Host.DataFolder is { } folder ? Replays.ReplayShelf.In(folder, scene.Host.Log) : null;
        for (int i = 0; i < buttons.Length; i++)
        {
            // The click handler needs its own copy. All handlers would otherwise share i, which is
            // 5 after the loop, and every tile would select level 5.
            int level = i;
            buttons[i] = LevelButton(card, i, shelf?.BestTime(i, GamePlayScene.VehicleCount));
            buttons[i]!.GetComponent<Button>()!.OnClick.AddListener(() => list.SelectLevel(level));
        }
        list.ModeLevels = buttons;

        var back = MenuKit.Button(card, "Back", "Back", UiPalette.PanelNavyLight, new Vector2(260f, 110f), UiAnchor.BottomLeft, new Vector2(60f, -46f)).WithKey(Key.Escape);
        back.OnClick.AddListener(() =>
        {
            panel.SetActive(false);
            modePanel.SetActive(true);
        });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A level tile: child 0 the "next" ribbon, child 1 the lock cover, then the number and the name.</summary>
    private static SceneObject LevelButton(SceneObject card, int index, double? bestSeconds)
    {
        var size = new Vector2(280f, 380f);
        var tile = UiObjects.Create(card, "Level" + (index + 1).ToString(CultureInfo.InvariantCulture));
        // With five tiles the offsets are -608, -304, 0, 304 and 608, so 280 wide tiles have gaps
        // of 24. The 2 is the middle index and must change with the number of levels.
        tile.Rect().SetAnchored(UiAnchor.Top, size, new Vector2((index - 2) * 304f, 160f));
        var image = tile.AddComponent<Image>();
        image.Color = UiPalette.SkyBlueDark;
        UiFactory.ButtonFace(image, cornerRadius: 30f);
        tile.AddComponent<Button>();

        // The ribbon and then the lock are created before the labels because creation order gives
        // them child places 0 and 1. A child added earlier would shift both.
        var next = UiFactory.Image(tile, "Next", color: UiPalette.SunnyYellow);
        // The negative offset lifts the ribbon 24 units over the tile's top edge, leaving 32 of
        // its 56 units on the tile.
        next.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(200f, 56f), new Vector2(0f, -24f));
        next.CornerRadius = 28f;
        next.RaycastTarget = false;
        var nextText = UiFactory.Label(next.SceneObject, "Tag", "NEXT", 34f, UiPalette.Navy, bold: true);
        nextText.ShadowColor = Color.Clear;

        var locked = UiFactory.Image(tile, "Lock", MenuIcons.Lock);
        locked.RectTransform.SetAnchored(UiAnchor.TopRight, new Vector2(96f, 96f), new Vector2(24f, -24f));
        locked.PreserveAspect = true;
        locked.RaycastTarget = false;

        var number = UiFactory.Label(tile, "Label", (index + 1).ToString(CultureInfo.InvariantCulture), 150f, UiPalette.White, bold: true);
        number.RectTransform.SetStretch(10f, 50f, 10f, 150f);
        var name = UiFactory.Label(tile, "Name", LevelNames[index], 34f, UiPalette.OffWhite, bold: true);
        name.RectTransform.SetStretch(16f, 236f, 16f, 74f);
        name.BestFit = true;
        name.MaxFontSize = 34f;
        name.MinFontSize = 20f;
        // The level's best completed run with either bus, from the replays kept of it.
        var best = UiFactory.Label(tile, "BestTime", bestSeconds is double s ? "Best " + Replays.RunRecorder.FormatTime(s) : "", 28f, UiPalette.SunnyYellow, bold: true);
        best.RectTransform.SetStretch(16f, 312f, 16f, 22f);
        // Hands over the parts whose look depends on the lock; the number, name and best time are
        // passed together as one group of texts.
        tile.AddComponent(new LockedLook { Lock = locked.SceneObject, Background = image, Texts = [number, name, best] });
        return tile;
    }
}
