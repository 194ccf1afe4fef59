/*
 * Builds styled interface objects by composing smaller builders: Panel styles what Image makes,
 * Title re-anchors a Label, and Button puts a Label inside its own image. A builder creates an
 * object under the parent, places its rectangle, adds components and fills in values from
 * UiPalette and UiStyle. Slider and InputField make their child objects first, then add the
 * controlling component and hand it references to them. Nothing is kept between calls, so
 * repeating a call builds a second set of objects.
 */
using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Ready-made pieces in the game's look, for scene builders: each call makes the objects,
/// fills in the style, and returns the main component, whose
/// <see cref="UiBehaviour.RectTransform"/> places it. Sizes are canvas units.
/// </summary>
public static class UiFactory
{
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0) => UiObjects.CreateCanvas(scene, name, sortOrder);

    /// <summary>A dark, see-through, rounded panel with a soft shadow: centred at <paramref name="size"/>, or filling its parent when no size is given.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2? size = null, Color? color = null, float cornerRadius = UiStyle.PanelCornerRadius)
    {
        var image = Image(parent, name, color: color ?? UiPalette.PanelNavy, size: size);
        image.CornerRadius = cornerRadius;
        image.ShadowColor = UiPalette.Shadow;
        image.ShadowOffset = UiStyle.ShadowOffset;
        image.ShadowBlur = UiStyle.ShadowBlur * 2f;
        image.OutlineColor = UiPalette.White.WithAlpha(0.08f);
        image.OutlineWidth = 2f;
        return image;
    }

    /// <summary>A plain picture or colour block: centred at <paramref name="size"/>, or filling its parent.</summary>
    public static Image Image(SceneObject parent, string name, Texture? texture = null, Color? color = null, Vector2? size = null)
    {
        var created = UiObjects.Create(parent, name);
        Place(created.Rect(), size);
        var image = created.AddComponent<Image>();
        image.Texture = texture;
        // The colour tints the picture, so the white default leaves a texture's own colours as
        // they are.
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Text filling its parent, centred, white with a faint shadow for reading over the 3D picture.</summary>
    public static Text Label(
        SceneObject parent,
        string name,
        string text,
        float fontSize = UiStyle.BodyFontSize,
        Color? color = null,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        bool bold = false)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetStretch();
        var label = created.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? UiPalette.White;
        label.Alignment = alignment;
        label.Bold = bold;
        label.ShadowColor = UiPalette.TextShadow;
        // The offset grows with the text to keep the shadow in proportion: at twice the body size
        // it is twice as far away.
        label.ShadowOffset = UiStyle.TextShadowOffset * (fontSize / UiStyle.BodyFontSize);
        return label;
    }

    /// <summary>A big bold heading along the top of its parent.</summary>
    public static Text Title(SceneObject parent, string name, string text, float fontSize = UiStyle.TitleFontSize, Color? color = null)
    {
        var title = Label(parent, name, text, fontSize, color ?? UiPalette.SunnyYellow, TextAlignment.MiddleCenter, bold: true);
        var rect = title.RectTransform;
        // Label has already stretched the rectangle over the whole parent; these settings replace
        // that with a strip that follows only the parent's width.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // With the anchors spanning the full width, the negative value is an inset: 80 units
        // narrower than the parent, 40 on each side because the pivot is centred. The height
        // follows the font, so size 50 gives 80.
        rect.SizeDelta = new Vector2(-80f, fontSize * 1.6f);
        rect.AnchoredPosition = new Vector2(0f, 40f);
        return title;
    }

    /// <summary>A bright rounded button with a soft shadow and a bold white label that shrinks to fit.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color? color = null, Vector2? size = null, float fontSize = UiStyle.ButtonFontSize)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.Center, size ?? UiStyle.ButtonSize);
        var image = created.AddComponent<Image>();
        image.Color = color ?? UiPalette.BusOrange;
        image.CornerRadius = UiStyle.ButtonCornerRadius;
        image.ShadowColor = UiPalette.Shadow;
        image.ShadowOffset = UiStyle.ShadowOffset;
        image.ShadowBlur = UiStyle.ShadowBlur;
        image.OutlineColor = UiPalette.White.WithAlpha(0.35f);
        image.OutlineWidth = 3f;
        var button = created.AddComponent<Button>();

        var text = Label(created, "Label", label, fontSize, UiPalette.White, TextAlignment.MiddleCenter, bold: true);
        // Replaces the plain stretch that Label set, keeping the words off the button's rounded
        // edges.
        text.RectTransform.SetStretch(24f, 8f, 24f, 12f);
        text.BestFit = true;
        text.MaxFontSize = fontSize;
        // Shrinking stops at half the requested size, but not below 12: a 40 label may go down to
        // 20, a 20 label to 12 rather than 10.
        text.MinFontSize = Math.Max(12f, fontSize * 0.5f);
        return button;
    }

    /// <summary>A rounded track with a sunny fill and a round white handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null)
    {
        // Resolved once because the track's size, both corner radii and the handle's minimum size
        // depend on it.
        var bar = size ?? UiStyle.SliderSize;
        var created = UiObjects.Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.Center, bar);
        var track = created.AddComponent<Image>();
        track.Color = UiPalette.Track;
        // Half the height turns the ends into half circles; a bar 24 high gets a radius of 12. The
        // fill uses the same radius so that its ends match.
        track.CornerRadius = bar.Y / 2f;
        track.OutlineColor = UiPalette.White.WithAlpha(0.2f);
        track.OutlineWidth = 2f;

        var fillObject = UiObjects.Create(created, "Fill");
        var fillRect = fillObject.Rect();
        fillRect.SetStretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Color = UiPalette.SunnyYellow;
        fill.CornerRadius = bar.Y / 2f;
        // Only the fill opts out of raycasts here; the track and handle keep the Image default.
        fill.RaycastTarget = false;

        var handleObject = UiObjects.Create(created, "Handle");
        var handleRect = handleObject.Rect();
        // The maximum is taken per axis, so the handle is at least one and a half bar heights both
        // ways: a bar 60 high asks for 90 by 90, and a larger style size wins.
        var handleSize = Vector2.Max(UiStyle.SliderHandleSize, new Vector2(bar.Y * 1.5f));
        // Both anchors meet at the middle of the track's left edge, and the centred pivot puts the
        // handle's centre, not its corner, on that point.
        handleRect.AnchorMin = new Vector2(0f, 0.5f);
        handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handleRect.Pivot = new Vector2(0.5f, 0.5f);
        handleRect.SizeDelta = handleSize;
        var handle = handleObject.AddComponent<Image>();
        handle.Color = UiPalette.White;
        handle.CornerRadius = handleSize.Y / 2f;
        handle.ShadowColor = UiPalette.Shadow;
        handle.ShadowOffset = new Vector2(0f, 4f);
        handle.ShadowBlur = UiStyle.ShadowBlur / 2f;
        handle.OutlineColor = UiPalette.BusOrange;
        handle.OutlineWidth = UiStyle.OutlineWidth;

        var slider = created.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        // Bounds given in the wrong order are swapped, so 10 and 0 still make a range from 0 to
        // 10. The range is set before the value, which is a position within it.
        slider.MinValue = Math.Min(min, max);
        slider.MaxValue = Math.Max(min, max);
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A white rounded box with a sky-blue outline, navy text and a grey placeholder.</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", Vector2? size = null, int characterLimit = 0, float fontSize = UiStyle.BodyFontSize)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.Center, size ?? UiStyle.FieldSize);
        var box = created.AddComponent<Image>();
        box.Color = UiPalette.OffWhite;
        box.CornerRadius = UiStyle.FieldCornerRadius;
        box.OutlineColor = UiPalette.SkyBlue;
        box.OutlineWidth = UiStyle.OutlineWidth;
        box.ShadowColor = UiPalette.Shadow;
        box.ShadowOffset = new Vector2(0f, 6f);
        box.ShadowBlur = UiStyle.ShadowBlur / 2f;

        var area = UiObjects.Create(created, "TextArea");
        area.Rect().SetStretch(28f, 10f, 28f, 10f);
        // Both texts are children of this inset area, so the mask here applies to the placeholder
        // and the typed text alike, but not to the box or its outline.
        area.AddComponent<RectMask>();

        var hint = FieldText(area, "Placeholder", placeholder, fontSize, UiPalette.MutedText);
        var shown = FieldText(area, "Text", "", fontSize, UiPalette.Navy);

        // The field sits on the box object itself, and is added once both texts exist so that they
        // can be linked below.
        var field = created.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        field.TextComponent = shown;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// Makes the text directly instead of through Label, which would centre it and give it a
    /// shadow. The placeholder and the typed text share this setup, so they line up and differ only
    /// in wording and colour.
    /// </summary>
    private static Text FieldText(SceneObject parent, string name, string value, float fontSize, Color color)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetStretch();
        var text = created.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleLeft;
        // Without wrapping, a long value is not broken at spaces and runs on past the area's edge,
        // where the mask takes over.
        text.WordWrap = false;
        return text;
    }

    /// <summary>
    /// Only a missing size means filling the parent; a size of zero still counts as given and makes
    /// a centred rectangle with no extent.
    /// </summary>
    private static void Place(RectTransform rect, Vector2? size)
    {
        if (size is { } fixedSize)
        {
            rect.SetAnchored(UiAnchor.Center, fixedSize);
        }
        else
        {
            rect.SetStretch();
        }
    }
}
