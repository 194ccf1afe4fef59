using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

/// <summary>The menu scene's building blocks, in the game's look: cards, modal dialogs, pills, badges and markers.</summary>
public static class MenuKit
{
    public static readonly Color CardColor = Color.Hex("#14213DE8");
    public static readonly Color CoinGold = Color.Hex("#FFC83D");

    /// <summary>A full-screen dimmed layer that swallows the pointer, with a card in its middle; off to begin with.</summary>
    public static (SceneObject Root, SceneObject Card) Modal(SceneObject parent, string name, Vector2 size, string title)
    {
        var root = UiFactory.Image(parent, name, color: UiPalette.Dim).SceneObject;
        var card = UiFactory.Panel(root, "Card", size, CardColor).SceneObject;
        var heading = UiFactory.Label(card, "Title", title, UiStyle.HeadingFontSize, UiPalette.SunnyYellow, bold: true);
        heading.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(size.X - 80f, 100f), new Vector2(0f, 30f));
        root.SetActive(false);
        return (root, card);
    }

    /// <summary>A button placed at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, Vector2 size, Vector2 anchor, Vector2 offset, float fontSize = UiStyle.ButtonFontSize)
    {
        var button = UiFactory.Button(parent, name, label, color, size, fontSize);
        button.RectTransform.SetAnchored(anchor, size, offset);
        return button;
    }

    /// <summary>Lets <paramref name="key"/> press the button.</summary>
    public static Button WithKey(this Button button, Key key, Key alsoKey = Key.None)
    {
        button.SceneObject.AddComponent(new KeyShortcut { Key = key, AlsoKey = alsoKey });
        return button;
    }

    /// <summary>A rounded dark pill with a gold coin at its left and the number beside it; returns the number's text.</summary>
    public static Text CoinPill(SceneObject parent, string pillName, string textName, Vector2 anchor, Vector2 offset)
    {
        var size = new Vector2(330f, 96f);
        var pill = UiFactory.Panel(parent, pillName, size, CardColor, cornerRadius: size.Y / 2f);
        pill.RectTransform.SetAnchored(anchor, size, offset);
        Coin(pill.SceneObject, "Coin", 64f, new Vector2(18f, 0f), UiAnchor.Left);
        var amount = UiFactory.Label(pill.SceneObject, textName, "0", 52f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        amount.RectTransform.SetStretch(100f, 6f, 24f, 6f);
        amount.BestFit = true;
        amount.MaxFontSize = 52f;
        amount.MinFontSize = 24f;
        return amount;
    }

    /// <summary>A round gold coin with a darker rim and a "C" stamped on it.</summary>
    public static SceneObject Coin(SceneObject parent, string name, float size, Vector2 offset, Vector2 anchor)
    {
        var rim = UiFactory.Image(parent, name, color: Color.Hex("#E0A21E"));
        rim.RectTransform.SetAnchored(anchor, new Vector2(size, size), offset);
        rim.CornerRadius = size / 2f;
        rim.RaycastTarget = false;
        var face = UiFactory.Image(rim.SceneObject, "Face", color: CoinGold);
        face.RectTransform.SetStretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
        face.CornerRadius = size * 0.4f;
        face.RaycastTarget = false;
        var mark = UiFactory.Label(face.SceneObject, "Mark", "C", size * 0.55f, Color.Hex("#B87A0A"), bold: true);
        mark.ShadowColor = Color.Clear;
        return rim.SceneObject;
    }

    /// <summary>
    /// A button whose first child is an "AD" tag on its top-right corner: the ad badge, shown
    /// until the button's first use on this install. Otherwise as <see cref="Button(SceneObject, string, string, Color, Vector2, Vector2, Vector2, float)"/>.
    /// </summary>
    public static Button BadgeButton(SceneObject parent, string name, string label, Color color, Vector2 size, Vector2 anchor, Vector2 offset, float fontSize = UiStyle.ButtonFontSize)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetAnchored(anchor, size, offset);
        var image = created.AddComponent<Image>();
        image.Color = color;
        UiFactory.ButtonFace(image);
        var button = created.AddComponent<Button>();

        var badge = UiFactory.Image(created, "AdBadge", color: UiPalette.StopRed);
        badge.RectTransform.SetAnchored(UiAnchor.TopRight, new Vector2(84f, 46f), new Vector2(18f, -18f));
        badge.CornerRadius = 14f;
        badge.OutlineColor = UiPalette.White;
        badge.OutlineWidth = 3f;
        badge.RaycastTarget = false;
        var tag = UiFactory.Label(badge.SceneObject, "Tag", "AD", 28f, UiPalette.White, bold: true);
        tag.ShadowColor = Color.Clear;

        var text = UiFactory.Label(created, "Label", label, fontSize, UiPalette.White, TextAlignment.MiddleCenter, bold: true);
        text.RectTransform.SetStretch(24f, 8f, 24f, 12f);
        text.ShrinkToFit(fontSize);
        return button;
    }

    /// <summary>A bright rounded ring around its parent, off to begin with (the chosen avatar or picture).</summary>
    public static SceneObject SelectionRing(SceneObject parent, string name = "Selected")
    {
        var ring = UiFactory.Image(parent, name, color: Color.Clear);
        ring.RectTransform.SetStretch(-10f, -10f, -10f, -10f);
        ring.CornerRadius = 34f;
        ring.OutlineColor = UiPalette.SunnyYellow;
        ring.OutlineWidth = 8f;
        ring.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }

    /// <summary>A picture button: a light rounded tile showing <paramref name="picture"/>.</summary>
    public static Button PictureButton(SceneObject parent, string name, Texture picture, Vector2 size, Vector2 anchor, Vector2 offset)
    {
        var tile = UiObjects.Create(parent, name);
        tile.Rect().SetAnchored(anchor, size, offset);
        var back = tile.AddComponent<Image>();
        back.Color = UiPalette.PanelNavyLight;
        back.CornerRadius = 28f;
        back.OutlineColor = UiPalette.White.WithAlpha(0.25f);
        back.OutlineWidth = 3f;
        var button = tile.AddComponent<Button>();
        var image = UiFactory.Image(tile, "Picture", picture);
        image.RectTransform.SetStretch(10f, 10f, 10f, 10f);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return button;
    }
}
