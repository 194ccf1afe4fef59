/*
 * Builds the driver's profile panel, where the player types a name and picks a face. The card
 * shows a live preview on the left and the name field and faces on the right. A UserInfo component
 * ties them together: it receives the preview, the field and the matching widgets of the main
 * panel, and clicks on a face or on Save go to it. The main panel must already be built, because
 * its chip is looked up by path.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>What the driver's badge says before a name is given.</summary>
    private const string NoName = "New driver";

    /// <summary>
    /// Returns the panel together with its UserInfo, so the caller can show the one and work with
    /// the other without searching for it.
    /// </summary>
    private sealed record Profile(SceneObject Panel, UserInfo Info);

    private static Profile BuildProfilePanel(SceneObject canvas, Scene scene, SceneObject main)
    {
        var panel = UiObjects.Create(canvas, "profilepnl");
        panel.Rect().SetStretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = Color.Hex("#0A102070");

        // Low enough to stand below the first-run consent card while that is up.
        var cardSize = new Vector2(1560f, 680f);
        var card = UiFactory.Panel(panel, "Card", cardSize, MenuKit.CardColor).SceneObject;
        card.AddComponent(new MenuCardClearance { Target = card.Rect(), ClearConsent = true, ClearBanners = true });
        var title = UiFactory.Label(card, "Title", "Welcome aboard, driver!", 76f, UiPalette.SunnyYellow, bold: true);
        title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1400f, 100f), new Vector2(0f, 20f));
        var hint = UiFactory.Label(card, "Hint", "Type your name and pick a face for your driver's badge.", 34f, UiPalette.OffWhite);
        hint.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1400f, 50f), new Vector2(0f, 118f));

        // The badge preview on the left: the picked face and the saved name under it.
        var preview = UiFactory.Panel(card, "Info_Penel", new Vector2(440f, 440f), UiPalette.PanelNavyLight);
        // The preview ends at 510 across, 70 units before the right-hand column, which starts at
        // 580.
        preview.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(440f, 440f), new Vector2(70f, 190f));
        var face = UiFactory.Image(preview.SceneObject, "InfoProfile", AvatarPictures.All[0]);
        face.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(240f, 240f), new Vector2(0f, 30f));
        // Half of the 240 side, which turns the square picture into a circle. The radii in the
        // loop below follow the same rule: 68 for a 136 tile and 62 for a 124 picture.
        face.CornerRadius = 120f;
        face.RaycastTarget = false;
        var holder = UiFactory.Label(preview.SceneObject, "Nameholder", NoName, 48f, UiPalette.White, bold: true);
        holder.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(400f, 70f), new Vector2(0f, 290f));
        // A long name shrinks from 48 down to 24 to stay inside the preview, while the saved name
        // below keeps its size and is cut with an ellipsis.
        holder.BestFit = true;
        holder.MaxFontSize = 48f;
        holder.MinFontSize = 24f;
        var saved = UiFactory.Label(preview.SceneObject, "getname", "", 32f, UiPalette.SunnyYellow);
        saved.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(400f, 50f), new Vector2(0f, 362f));
        saved.Overflow = TextOverflow.Ellipsis;
        saved.WordWrap = false;

        // The name field and the faces on the right.
        var nameLabel = UiFactory.Label(card, "NameLabel", "Your name", 40f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        nameLabel.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(500f, 60f), new Vector2(580f, 190f));
        var field = UiFactory.InputField(card, "NAMEInpit", "Type a name…", new Vector2(900f, 100f), PlayerNames.MaxLength, 46f);
        field.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(900f, 100f), new Vector2(580f, 252f));

        panel.AddComponent(new FocusOnShow { Field = field });
        // The badge shows the name as it is typed, so the player sees what will be saved.
        field.OnValueChanged.AddListener(typed => holder.Value = PlayerNames.Clean(typed) is { Length: > 0 } name ? name : NoName);

        var faces = UiObjects.Create(card, "Select_penel");
        faces.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(900f, 200f), new Vector2(580f, 372f));
        var buttons = new SceneObject?[AvatarPictures.Count];
        // Created before the face tiles because their click handlers call it; the tiles themselves
        // are handed over after the loop. The two lookups in the main panel give null when the
        // path or component is missing, so the chip's object names must stay as they are.
        var info = panel.AddComponent(new UserInfo
        {
            Nameholder = holder,
            MenuName = main.Find("Profile/getname")?.GetComponent<Text>(),
            getname = saved,
            InfoPanel = panel,
            Manupanel = main,
            Select_penel = faces,
            MenuProfile = main.Find("Profile/InfoProfile")?.GetComponent<Image>(),
            InfoProfile = face,
            Pictures = AvatarPictures.All,
            Info_Pics = AvatarPictures.All,
            NAMEInpit = field,
        });
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each handler needs its own index; sharing i would make every face select the number
            // one past the last.
            int index = i;
            var tile = UiObjects.Create(faces, "Avatar" + i);
            // The row is laid out for six faces: the sixth starts at 760 and ends at 896 of the
            // 900 available. The vertical offset is 0 for all of them, so a second row would need
            // one of its own.
            tile.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(136f, 136f), new Vector2((i % 6) * 152f, 0f));
            var back = tile.AddComponent<Image>();
            back.Color = UiPalette.PanelNavyLight;
            back.CornerRadius = 68f;
            back.OutlineColor = UiPalette.White.WithAlpha(0.25f);
            back.OutlineWidth = 3f;
            var button = tile.AddComponent<Button>();
            MenuKit.SelectionRing(tile).GetComponent<Image>()!.CornerRadius = 78f;
            var picture = UiFactory.Image(tile, "Picture", AvatarPictures.All[i]);
            picture.RectTransform.SetStretch(6f, 6f, 6f, 6f);
            picture.CornerRadius = 62f;
            // The picture covers nearly the whole tile, so clicks must pass through it to the
            // button.
            picture.RaycastTarget = false;
            button.OnClick.AddListener(() => info.SelectProfile(index));
            buttons[i] = tile;
        }
        // The array is in the same order as AvatarPictures.All, so a tile's position equals the
        // index sent to SelectProfile.
        info.playerimages = buttons;
        var tip = UiFactory.Label(faces, "Tip", "Up to 24 letters. You can change your name later.", 30f, UiPalette.MutedText, TextAlignment.MiddleLeft);
        tip.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(900f, 50f), new Vector2(0f, 146f));

        // Space is tight here: the tip above ends at 568 from the card's top and this button
        // starts at 680 - 24 - 86 = 570.
        var save = MenuKit.Button(card, "Save_Continue", "Save & continue", UiPalette.GrassGreen, new Vector2(480f, 86f), UiAnchor.BottomRight, new Vector2(-70f, -24f), 46f).WithKey(Key.Enter);
        save.OnClick.AddListener(info.Save);
        info.Save_Continue = save.SceneObject;
        return new Profile(panel, info);
    }
}
