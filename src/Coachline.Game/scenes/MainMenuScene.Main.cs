/*
 * Builds the menu's front panel: the driver's chip, the coins, the card of main buttons, the link
 * column and the settings, notice and exit dialogs. BuildMainPanel creates them all under one
 * object and gives MainMenu the widgets it works with, while button clicks go to MainMenu's
 * methods or to short handlers that also show or hide a dialog. Pieces that could meet an advert
 * or the consent card carry a MenuCardClearance. The profile panel later finds the chip's picture
 * and name by path, so this panel has to be built first.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Menu;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// The steering selection and the controller are only passed on to the settings here. Unlike
    /// the mode and level panels, the result is returned without being hidden.
    /// </summary>
    private static SceneObject BuildMainPanel(SceneObject canvas, MainMenu menu, SteeringSelection steering, SceneObject controller)
    {
        var main = UiObjects.Create(canvas, "Mainpanel");
        main.Rect().SetStretch();

        // The driver's chip (top left) and the coins (top right).
        // Narrow enough to stay left of the top banner on a 4:3 window.
        var chip = UiFactory.Panel(main, "Profile", new Vector2(470f, 120f), MenuKit.CardColor, cornerRadius: 60f);
        // The position has to be set before the clearance component is added, because BaseOffset
        // is read from it at that moment. The menu card and the link column depend on the same
        // order.
        chip.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(470f, 120f), new Vector2(40f, 36f));
        // Where staying beside the top banner would draw it smaller than at 100 % (a large
        // interface on a square window) it steps down below the banner instead.
        chip.SceneObject.AddComponent(new MenuCardClearance { Target = chip.RectTransform, BaseOffset = chip.RectTransform.AnchoredPosition, BesideTopBanner = true, SmallestPixelsPerUnit = InterfaceScaleFollower.SmallestWindowScale });
        // The object names matter: BuildProfilePanel looks up "Profile/InfoProfile" and
        // "Profile/getname". After a rename those lookups would give null without an error, and
        // the profile code would have no chip to update.
        var avatar = UiFactory.Image(chip.SceneObject, "InfoProfile", AvatarPictures.All[0]);
        avatar.RectTransform.SetAnchored(UiAnchor.Left, new Vector2(100f, 100f), new Vector2(10f, 0f));
        avatar.CornerRadius = 50f;
        avatar.RaycastTarget = false;
        var caption = UiFactory.Label(chip.SceneObject, "Caption", "DRIVER", 30f, UiPalette.SunnyYellow, TextAlignment.MiddleLeft, bold: true);
        caption.RectTransform.SetStretch(130f, 14f, 30f, 66f);
        var name = UiFactory.Label(chip.SceneObject, "getname", NoName, 46f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        name.RectTransform.SetStretch(130f, 42f, 30f, 10f);
        name.Overflow = TextOverflow.Ellipsis;
        name.WordWrap = false;
        menu.InfoProfile = avatar;
        menu.getname = name;
        menu.Pictures = AvatarPictures.All;
        menu.totalcoins = MenuKit.CoinPill(main, "Coins", "totalcoins", UiAnchor.TopRight, new Vector2(-40f, 36f));
        // The name must match the one given to CoinPill just above, since the lookup result is
        // used without a null check.
        BesideTopBanner(main.Find("Coins")!);

        // The menu card on the left, below the chip. Its buttons hang from its bottom edge, so
        // that where a large interface leaves no room for the heading they keep their places.
        var cardSize = new Vector2(640f, 740f);
        // Measured from the card's bottom edge, Quit takes 50 to 134, Settings and Tours 154 to
        // 250, Garage 266 to 370 and Play 392 to 522. The tagline ends at 550, so a taller button
        // means moving those above it.
        var card = UiFactory.Panel(main, "Menu", cardSize, MenuKit.CardColor);
        card.RectTransform.SetAnchored(UiAnchor.Left, cardSize, new Vector2(70f, 20f));
        var title = UiFactory.Label(card.SceneObject, "Title", "COACHLINE", 96f, UiPalette.SunnyYellow, bold: true);
        title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(600f, 120f), new Vector2(0f, 26f));
        var tagline = UiFactory.Label(card.SceneObject, "Tagline", "Drive the city's buses", 34f, UiPalette.OffWhite);
        tagline.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(600f, 50f), new Vector2(0f, 140f));

        var play = MenuKit.Button(card.SceneObject, "Play", "Play", UiPalette.GrassGreen, new Vector2(520f, 130f), UiAnchor.Bottom, new Vector2(0f, -392f), 64f);
        // Play and Garage share one handler, so a change to GarageBtn affects both buttons.
        play.OnClick.AddListener(menu.GarageBtn);
        var garage = MenuKit.Button(card.SceneObject, "Garage", "Garage", UiPalette.BusOrange, new Vector2(520f, 104f), UiAnchor.Bottom, new Vector2(0f, -266f));
        garage.OnClick.AddListener(menu.GarageBtn);
        // The half-width pair lines up with the buttons above: two of 254 at -133 and 133 leave a
        // gap of 12, which makes 520 in all.
        var settings = MenuKit.Button(card.SceneObject, "Settings", "Settings", UiPalette.SkyBlueDark, new Vector2(254f, 96f), UiAnchor.Bottom, new Vector2(-133f, -154f), 42f);
        var tours = MenuKit.Button(card.SceneObject, "Tours", "Tours", Color.Hex("#9B5DE5"), new Vector2(254f, 96f), UiAnchor.Bottom, new Vector2(133f, -154f), 42f);
        var quit = MenuKit.Button(card.SceneObject, "Quit", "Quit", UiPalette.StopRed, new Vector2(300f, 84f), UiAnchor.Bottom, new Vector2(0f, -50f), 40f).WithKey(Key.Escape);
        // Below ties the card to the chip, which can itself step down under the banner. Header
        // names the two labels that may give way when height is short, and HeaderHeight is the
        // room they take.
        card.SceneObject.AddComponent(new MenuCardClearance
        {
            Target = card.RectTransform,
            BaseOffset = card.RectTransform.AnchoredPosition,
            ClearBanners = true,
            ClearConsent = true,
            Below = chip.RectTransform,
            Header = [title.SceneObject, tagline.SceneObject],
            HeaderHeight = 180f,
        });

        BuildLinks(main, menu);
        var settingsPanel = BuildSettings(main, menu, steering, controller);
        // MainMenu is told first and the panel is shown after. The closing half of this pair is
        // the Done button in BuildSettings, which calls menu.save and hides the panel.
        settings.OnClick.AddListener(() =>
        {
            menu.setting();
            settingsPanel.SetActive(true);
        });

        var notice = BuildNotice(main, menu);
        // MainMenu receives the notice itself because no handler here shows or hides it: both
        // Tours and OK only call MainMenu methods.
        menu.Devel_Pnl = notice;
        tours.OnClick.AddListener(menu.Travel_Mode);

        var exit = BuildExit(main, menu);
        // The exit question is shown here, and its Stay button hides it again after telling
        // MainMenu.
        quit.OnClick.AddListener(() =>
        {
            menu.exitbtn();
            exit.SetActive(true);
        });
        return main;
    }

    /// <summary>The outbound links, a column down the right edge, where no banner ever stands.</summary>
    private static void BuildLinks(SceneObject main, MainMenu menu)
    {
        var row = UiObjects.Create(main, "Links");
        var buttonSize = new Vector2(270f, 84f);
        const float step = 100f;
        var links = new (string Name, string Label, Action Open)[]
        {
            ("rateus", "Rate us", menu.rateus),
            ("More", "More games", menu.More),
            ("modeAd", "Coach Tours", menu.modeAd),
            ("mainAd", "Target Range", menu.mainAd),
            ("privacy", "Privacy", menu.privacy),
        };
        // The column's height follows the number of links: five give 4 * 100 + 84 = 484. It is
        // anchored by its middle, so an added link lengthens it by 50 at each end.
        row.Rect().SetAnchored(UiAnchor.Right, new Vector2(buttonSize.X, (step * (links.Length - 1)) + buttonSize.Y), new Vector2(-40f, 40f));
        row.AddComponent(new MenuCardClearance { Target = row.Rect(), BaseOffset = row.Rect().AnchoredPosition, ClearConsent = true });
        for (int i = 0; i < links.Length; i++)
        {
            // Positions count down from the top of the column; a step of 100 with 84 high buttons
            // leaves gaps of 16.
            var button = MenuKit.Button(row, links[i].Name, links[i].Label, UiPalette.PanelNavyLight, buttonSize, UiAnchor.Top, new Vector2(0f, i * step), 34f);
            button.OnClick.AddListener(links[i].Open);
        }
    }

    private static SceneObject BuildNotice(SceneObject main, MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(main, "Devel_Pnl", new Vector2(1100f, 520f), "City tours");
        // This dialog does not ask to avoid the rectangle advert, whereas the exit and settings
        // dialogs do.
        ClearOfAdverts(card, rectangle: false);
        var text = UiFactory.Label(card, "Message", "Sightseeing tours are being planned. Until they open, the city routes are waiting for you!", 40f, UiPalette.OffWhite);
        text.RectTransform.SetStretch(70f, 150f, 70f, 170f);
        text.WordWrap = true;
        // There is only one answer, so both the confirming and the cancelling key press it.
        var ok = MenuKit.Button(card, "Okay", "OK", UiPalette.GrassGreen, new Vector2(300f, 110f), UiAnchor.Bottom, new Vector2(0f, -40f)).WithKey(Key.Enter, Key.Escape);
        ok.OnClick.AddListener(menu.Okay);
        return root;
    }

    private static SceneObject BuildExit(SceneObject main, MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(main, "ExitPanel", new Vector2(1000f, 480f), "Leave Coachline?");
        // This call adds the MenuCardClearance that is fetched and adjusted next, so it must come
        // first; the fetch assumes the component is there.
        ClearOfAdverts(card, rectangle: true);
        // Beside the rectangle on a square window the question narrows rather than shrinks.
        card.GetComponent<MenuCardClearance>()!.NarrowestWidth = 760f;
        var text = UiFactory.Label(card, "Message", "Your coins and buses are saved.", 40f, UiPalette.OffWhite);
        text.RectTransform.SetStretch(60f, 150f, 60f, 170f);
        // Enter leaves and Escape stays. The buttons sit at -180 and 180, which at 300 wide keeps
        // 60 units between the two opposite answers.
        var yes = MenuKit.Button(card, "YesQuit", "Leave", UiPalette.StopRed, new Vector2(300f, 110f), UiAnchor.Bottom, new Vector2(-180f, -40f)).WithKey(Key.Enter);
        yes.OnClick.AddListener(menu.Quit);
        var no = MenuKit.Button(card, "NoStay", "Stay", UiPalette.GrassGreen, new Vector2(300f, 110f), UiAnchor.Bottom, new Vector2(180f, -40f)).WithKey(Key.Escape);
        no.OnClick.AddListener(() =>
        {
            menu.Noexitbtn();
            root.SetActive(false);
        });
        return root;
    }

    /// <summary>Keeps a centred dialog card between the banners, clear of the consent card and, where its screen shows it, of the rectangle advert.</summary>
    private static void ClearOfAdverts(SceneObject card, bool rectangle) =>
        card.AddComponent(new MenuCardClearance { Target = card.Rect(), ClearRectangle = rectangle, ClearConsent = true, ClearBanners = true });

    /// <summary>Keeps what stands in a top corner to its side of the top banner, drawn smaller where the window is too narrow for it.</summary>
    private static void BesideTopBanner(SceneObject item) =>
        item.AddComponent(new MenuCardClearance { Target = item.Rect(), BaseOffset = item.Rect().AnchoredPosition, BesideTopBanner = true });
}
