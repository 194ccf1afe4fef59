/*
 * Builds the main menu's garage: a panel with the bus's name and price, the buy, unlock and select
 * buttons, the side column, a paint and tyre card per bus, and the low-coins message. The
 * VehicleSelectionAfterAd controller is added to the panel first, because the buttons bind their
 * clicks to that instance; the widgets are then handed to its fields as they are made. A bus is
 * known by its place in the world's vehicle list, and prices, names and paint cards go by the same
 * index. The panel is switched off once all its children exist, and is returned together with the
 * controller.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Menu;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// Pairs the panel, which the caller has to switch on to show the garage, with the controller
    /// that sits on it.
    /// </summary>
    private sealed record Garage(SceneObject Panel, VehicleSelectionAfterAd Controller);

    /// <summary>
    /// Prices and VehicleNames need at least one entry, since entry 0 fills the card at first, and
    /// VehicleNames needs one for each vehicle, since the paint cards are named from it.
    /// </summary>
    private static Garage BuildGaragePanel(SceneObject canvas, Scene scene, MainMenu menu, World world)
    {
        var panel = UiObjects.Create(canvas, "GaragePanel");
        panel.Rect().SetStretch();
        // The spreads make new collections, so a vehicle or price added later to the source lists
        // does not reach the controller.
        var controller = panel.AddComponent(new VehicleSelectionAfterAd
        {
            Vehicle = [.. world.Vehicles],
            CarPrice = [.. Prices],
            GaragePanel = panel,
        });
        // Gathers the garage's own buttons as they are made and goes to the controller as
        // GPanelBtns at the end; a new button on this panel has to be added here too.
        var controls = new List<SceneObject?>();

        var back = MenuKit.Button(panel, "Back", "Back", UiPalette.PanelNavyLight, new Vector2(200f, 96f), UiAnchor.TopLeft, new Vector2(40f, 36f), 42f).WithKey(Key.Escape);
        back.OnClick.AddListener(controller.Back);
        controls.Add(back.SceneObject);
        // Beside the Back button: the top banner takes the middle of the top edge.
        var title = UiFactory.Label(panel, "Title", "Garage", 72f, UiPalette.SunnyYellow, TextAlignment.MiddleLeft, bold: true);
        // Starts 24 units right of Back, which ends at 40 + 200 = 240, and shares its height and
        // top offset so the two line up.
        title.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(260f, 96f), new Vector2(264f, 36f));
        // BaseOffset reads the title's position, so this has to follow SetAnchored.
        title.SceneObject.AddComponent(new MenuCardClearance
        {
            Target = title.RectTransform,
            BaseOffset = title.RectTransform.AnchoredPosition,
            BesideTopBanner = true,
            SmallestPixelsPerUnit = InterfaceScaleFollower.SmallestWindowScale,
            HideInsteadOfStepping = true,
        });
        var coins = MenuKit.CoinPill(panel, "Coins", "totalCoins", UiAnchor.TopRight, new Vector2(-40f, 36f));
        BesideTopBanner(panel.Find("Coins")!);
        // One label fills both coin fields, so whatever the controller writes to either shows on
        // the same pill.
        controller.totalCoins = coins;
        controller.coinText = coins;

        var left = MenuKit.Button(panel, "BtnLeft", "<", UiPalette.SkyBlueDark, new Vector2(130f, 190f), UiAnchor.Left, new Vector2(40f, 80f), 90f).WithKey(Key.Left);
        left.OnClick.AddListener(controller.Left);
        var right = MenuKit.Button(panel, "BtnRight", ">", UiPalette.SkyBlueDark, new Vector2(130f, 190f), UiAnchor.Right, new Vector2(-40f, 80f), 90f).WithKey(Key.Right);
        right.OnClick.AddListener(controller.Right);
        controller.BtnLeft = left.SceneObject;
        controller.BtnRight = right.SceneObject;
        controls.Add(left.SceneObject);
        controls.Add(right.SceneObject);

        // The lock over a locked bus.
        var lockImage = UiFactory.Image(panel, "lockImage", MenuIcons.Lock);
        lockImage.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(150f, 150f), new Vector2(0f, 170f));
        lockImage.PreserveAspect = true;
        // Lets pointer input pass through the lock picture to what lies behind it.
        lockImage.RaycastTarget = false;
        controller.lockImage = lockImage.SceneObject;

        // The card along the bottom: the bus's name and price, and what can be done with it.
        var cardSize = new Vector2(1180f, 270f);
        var card = UiFactory.Panel(panel, "Card", cardSize, MenuKit.CardColor);
        card.RectTransform.SetAnchored(UiAnchor.Bottom, cardSize, Vector2.Zero);
        card.SceneObject.AddComponent(new MenuCardClearance { Target = card.RectTransform, ClearBottomBanner = true });
        var nameText = UiFactory.Label(card.SceneObject, "VehicleName", VehicleNames[0], 60f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        nameText.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(560f, 80f), new Vector2(50f, 30f));
        card.SceneObject.AddComponent(new VehicleNameLabel { Label = nameText, Names = VehicleNames });
        var priceRow = UiObjects.Create(card.SceneObject, "Price");
        priceRow.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(400f, 70f), new Vector2(50f, 120f));
        MenuKit.Coin(priceRow, "Coin", 56f, Vector2.Zero, UiAnchor.Left);
        // The invariant culture keeps the number's form the same whatever the machine's language.
        var price = UiFactory.Label(priceRow, "PriceText", Prices[0].ToString(System.Globalization.CultureInfo.InvariantCulture), 52f, MenuKit.CoinGold, TextAlignment.MiddleLeft, bold: true);
        // The left inset of 76 clears the 56-unit coin and leaves a gap of 20.
        price.RectTransform.SetStretch(76f, 0f, 0f, 0f);
        controller.PriceText = price;
        var owned = UiFactory.Label(card.SceneObject, "Owned", "In your garage", 44f, UiPalette.GrassGreen, TextAlignment.MiddleLeft, bold: true);
        owned.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(400f, 70f), new Vector2(50f, 120f));
        // The price row and the owned label fill the same rectangle, so they must not show
        // together. The choice hangs on the lock picture's object, the same one the controller
        // holds as lockImage.
        card.SceneObject.AddComponent(new LockedLook { Lock = lockImage.SceneObject, ShownWhileLocked = [priceRow], ShownWhileOpen = [owned.SceneObject] });
        var note = UiFactory.Label(card.SceneObject, "Note", "Each finished level pays 500 coins.", 30f, UiPalette.MutedText, TextAlignment.MiddleLeft);
        note.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(560f, 50f), new Vector2(50f, 196f));

        var buy = MenuKit.Button(card.SceneObject, "BuyCoins", "Buy", UiPalette.BusOrange, new Vector2(260f, 110f), UiAnchor.Right, new Vector2(-330f, -50f));
        buy.OnClick.AddListener(controller.Buy_Coin);
        var unlock = MenuKit.Button(card.SceneObject, "BuyAd", "Watch ad", Color.Hex("#9B5DE5"), new Vector2(260f, 110f), UiAnchor.Right, new Vector2(-50f, -50f), 38f);
        unlock.OnClick.AddListener(controller.Buy_AD);
        controller.Buy_Buttons = [buy.SceneObject, unlock.SceneObject];
        // Covers the same stretch as Buy and Watch ad together: 260 + 20 + 260 = 540, ending 50
        // from the right edge. The controller holds the pair and this button in separate fields,
        // and showing both sets at once would stack them.
        var select = MenuKit.Button(card.SceneObject, "selectButton", "Select", UiPalette.GrassGreen, new Vector2(540f, 120f), UiAnchor.Right, new Vector2(-50f, -50f), 56f).WithKey(Key.Enter);
        select.OnClick.AddListener(controller.SelectVehicle);
        controller.selectButton = select.SceneObject;
        controls.Add(buy.SceneObject);
        controls.Add(unlock.SceneObject);
        controls.Add(select.SceneObject);

        // The side column: paint and tyres, and the camera's views.
        var paint = MenuKit.BadgeButton(panel, "Paint", "Paint & tyres", UiPalette.BusOrange, new Vector2(340f, 100f), UiAnchor.TopRight, new Vector2(-40f, 170f), 40f);
        paint.OnClick.AddListener(controller.TextureUnlockBtn);
        // The number passed is the button's index in UI_Buttons below: 0 for paint, 1 for the next
        // view. Reordering that list means changing these arguments; the previous view has no such
        // call and is not in the list.
        paint.OnClick.AddListener(() => controller.Reward_Ads(0));
        var nextView = MenuKit.BadgeButton(panel, "NextView", "Next view", UiPalette.SkyBlueDark, new Vector2(340f, 100f), UiAnchor.TopRight, new Vector2(-40f, 280f), 40f);
        nextView.OnClick.AddListener(world.Camera.MoveToNextPosition);
        nextView.OnClick.AddListener(() => controller.Reward_Ads(1));
        var previousView = MenuKit.Button(panel, "PreviousView", "Previous view", UiPalette.SkyBlueDark, new Vector2(340f, 100f), UiAnchor.TopRight, new Vector2(-40f, 390f), 40f);
        previousView.OnClick.AddListener(world.Camera.MoveToPreviousPosition);
        controller.UI_Buttons = [paint, nextView];
        // On a short canvas (a large interface) the arrows step down below the side column, both alike.
        foreach (var arrow in new[] { left, right })
        {
            // Done here and not where the arrows are made, because Below needs the previous-view
            // button, which comes last in the side column.
            arrow.SceneObject.AddComponent(new MenuCardClearance { Target = arrow.RectTransform, BaseOffset = arrow.RectTransform.AnchoredPosition, Below = previousView.RectTransform });
        }
        controls.Add(paint.SceneObject);
        controls.Add(nextView.SceneObject);
        controls.Add(previousView.SceneObject);
        controller.GPanelBtns = controls;

        // The index i travels into the panel as its player id, and the panel lands at the same
        // index in the list, so the order of world.Vehicles must be kept.
        controller.VehiclesText_panl = [.. world.Vehicles.Select((v, i) => (SceneObject?)BuildPaintPanel(panel, v, i))];
        controller.LowCash_Panel = BuildLowCash(panel, menu, controller);
        panel.SetActive(false);
        return new Garage(panel, controller);
    }

    /// <summary>
    /// OK runs both the menu's and the controller's handler, and answers to Enter and Escape as
    /// well. The 500 coins are written out here and in the card's note, so the two texts have to
    /// change together.
    /// </summary>
    private static SceneObject BuildLowCash(SceneObject panel, MainMenu menu, VehicleSelectionAfterAd controller)
    {
        var (root, card) = MenuKit.Modal(panel, "LowCash_Panel", new Vector2(1000f, 500f), "Not enough coins");
        card.AddComponent(new MenuCardClearance { Target = card.Rect(), ClearConsent = true, ClearBanners = true });
        var text = UiFactory.Label(card, "Message", "Finish levels to earn 500 coins each, or unlock this bus by watching an advert.", 40f, UiPalette.OffWhite);
        text.RectTransform.SetStretch(70f, 150f, 70f, 170f);
        text.WordWrap = true;
        var ok = MenuKit.Button(card, "OK", "OK", UiPalette.GrassGreen, new Vector2(300f, 110f), UiAnchor.Bottom, new Vector2(0f, -40f)).WithKey(Key.Enter, Key.Escape);
        ok.OnClick.AddListener(menu.Low_Okay);
        ok.OnClick.AddListener(controller.CloseLowCash);
        return root;
    }

    /// <summary>The paint and tyre choices of one bus, on a card at the right; off until opened.</summary>
    private static SceneObject BuildPaintPanel(SceneObject garage, SceneObject vehicle, int playerId)
    {
        // The vehicle must carry VehicleParts; without it the build fails on the first use of
        // parts.
        var parts = vehicle.GetComponent<VehicleParts>()!;
        var (root, card) = MenuKit.Modal(garage, "Paint" + VehicleNames[playerId].Replace(" ", "", StringComparison.Ordinal), new Vector2(760f, 640f), "Paint & tyres");
        // Clears the modal's backdrop so the bus stays visible, untinted, while its paint is being
        // chosen.
        root.GetComponent<Image>()!.Color = Color.Clear;
        card.Rect().SetAnchored(UiAnchor.TopRight, new Vector2(760f, 640f), new Vector2(-40f, 130f));
        card.Find("Title")!.Rect().AnchoredPosition = new Vector2(0f, 16f);
        // Comes after the card is moved to the right, since BaseOffset takes the position it has
        // at this moment.
        card.AddComponent(new MenuCardClearance { Target = card.Rect(), BaseOffset = card.Rect().AnchoredPosition, ClearBanners = true });

        var paintLabel = UiFactory.Label(card, "PaintLabel", "Body", 42f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        paintLabel.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(400f, 60f), new Vector2(50f, 116f));
        var swatches = new Image?[parts.BodyTextures.Count];
        for (int i = 0; i < parts.BodyTextures.Count; i++)
        {
            var texture = parts.BodyTextures[i];
            // Three swatches to a row, 225 apart across and 136 down: i = 4 is column 1, row 1, so
            // x = 275 and y = 314.
            var button = MenuKit.PictureButton(card, "Texture" + i, texture, new Vector2(200f, 120f), UiAnchor.TopLeft, new Vector2(50f + ((i % 3) * 225f), 178f + ((i / 3) * 136f)));
            button.SceneObject.AddComponent(new TextureButton { sharedTexture = texture, targetMaterial = parts.BodyMaterial, playerID = playerId });
            swatches[i] = button.GetComponent<Image>();
        }
        var material = parts.BodyMaterial;
        var textures = parts.BodyTextures;
        // The highlight reads the material's texture through a delegate, so it sees the present
        // paint and not the one at build time. Swatch i stands for texture i, which is why
        // IndexOf's result can pick from the swatches.
        root.AddComponent(new ChoiceHighlight { Choices = swatches, Current = () => IndexOf(textures, material.MainTexture) });

        // Adding 2 before dividing rounds the rows up, so the tyres start under the last row: 6
        // textures give 2 rows and 450, 7 give 3 rows and 586.
        float tyreTop = 178f + (((parts.BodyTextures.Count + 2) / 3) * 136f);
        var tyreLabel = UiFactory.Label(card, "TyreLabel", "Tyres", 42f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        tyreLabel.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(400f, 60f), new Vector2(50f, tyreTop));
        var groups = parts.TyreGroups;
        var tyreImages = new Image?[VehicleModels.TyreVariants];
        // Needs a name for every variant: a higher TyreVariants would run past the end of this
        // array.
        string[] tyreNames = ["Classic", "Sport", "White wall"];
        for (int k = 0; k < VehicleModels.TyreVariants; k++)
        {
            var button = MenuKit.Button(card, "Tyre" + k, tyreNames[k], UiPalette.PanelNavyLight, new Vector2(200f, 96f), UiAnchor.TopLeft, new Vector2(50f + (k * 225f), tyreTop + 62f), 36f);
            // The groups are taken in the order rear right, rear left, front left, front right, so
            // TyreGroups must hold four in that order.
            var tyres = button.SceneObject.AddComponent(new TyreButton
            {
                RR_Tyres = Children(groups[0]),
                RL_Tyres = Children(groups[1]),
                FL_Tyres = Children(groups[2]),
                FR_Tyres = Children(groups[3]),
                tyreIndexToActivate = k,
                playerID = playerId,
            });
            button.OnClick.AddListener(tyres.SetTyre);
            tyreImages[k] = button.GetComponent<Image>();
        }
        // One wheel speaks for all four, which holds as long as the groups switch tyres alike.
        var firstGroup = groups[0];
        root.AddComponent(new ChoiceHighlight { Choices = tyreImages, Current = () => ActiveChild(firstGroup) });

        var close = MenuKit.Button(card, "Close", "Done", UiPalette.GrassGreen, new Vector2(300f, 96f), UiAnchor.Bottom, new Vector2(0f, -28f)).WithKey(Key.Escape, Key.Enter);
        close.OnClick.AddListener(() => root.SetActive(false));
        return root;
    }

    /// <summary>
    /// Lists the direct children in their order, so place k is tyre k. The list is filled once, so
    /// the tyres must be in the group before the paint panel is built.
    /// </summary>
    private static List<SceneObject?> Children(Transform group)
    {
        var list = new List<SceneObject?>();
        for (int i = 0; i < group.ChildCount; i++)
        {
            list.Add(group.GetChild(i).SceneObject);
        }
        return list;
    }

    /// <summary>
    /// Goes by the child's own switch, whatever its parents' state. Returns the first one that is
    /// on, or -1 when none is or the group is empty.
    /// </summary>
    private static int ActiveChild(Transform group)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (group.GetChild(i).SceneObject.ActiveSelf)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Compares by identity: an equal-looking but separate texture does not match. A material
    /// without a texture gives -1, meaning no swatch.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Texture> textures, Texture? texture)
    {
        for (int i = 0; i < textures.Count; i++)
        {
            if (ReferenceEquals(textures[i], texture))
            {
                return i;
            }
        }
        return -1;
    }
}
