using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Ui;

/// <summary>
/// Ready-made pieces in the game's look, for scene builders: each call makes the engine's
/// plain widget, dresses it in the game's colours and sizes, and returns the main component,
/// whose <see cref="UiBehaviour.RectTransform"/> places it. Sizes are canvas units.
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
    public static Image Image(SceneObject parent, string name, Texture? texture = null, Color? color = null, Vector2? size = null) =>
        UiObjects.Image(parent, name, texture, color, size);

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
        var label = UiObjects.Text(parent, name, text, fontSize, color ?? UiPalette.White, alignment, bold);
        Shade(label);
        return label;
    }

    /// <summary>A big bold heading along the top of its parent.</summary>
    public static Text Title(SceneObject parent, string name, string text, float fontSize = UiStyle.TitleFontSize, Color? color = null)
    {
        var title = Label(parent, name, text, fontSize, color ?? UiPalette.SunnyYellow, TextAlignment.MiddleCenter, bold: true);
        var rect = title.RectTransform;
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-80f, fontSize * 1.6f);
        rect.AnchoredPosition = new Vector2(0f, 40f);
        return title;
    }

    /// <summary>A bright rounded button with a soft shadow and a bold white label that shrinks to fit.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color? color = null, Vector2? size = null, float fontSize = UiStyle.ButtonFontSize)
    {
        var button = UiObjects.Button(parent, name, label, color ?? UiPalette.BusOrange, size ?? UiStyle.ButtonSize, fontSize);
        ButtonFace(button.GetComponent<Image>()!);

        var text = button.LabelText!;
        text.Color = UiPalette.White;
        text.Bold = true;
        Shade(text);
        text.ShrinkToFit(fontSize);
        return button;
    }

    /// <summary>Dresses <paramref name="face"/> as every button of the game is: rounded, a soft shadow, a light edge.</summary>
    public static Image ButtonFace(Image face, float cornerRadius = UiStyle.ButtonCornerRadius)
    {
        face.CornerRadius = cornerRadius;
        face.ShadowColor = UiPalette.Shadow;
        face.ShadowOffset = UiStyle.ShadowOffset;
        face.ShadowBlur = UiStyle.ShadowBlur;
        face.OutlineColor = UiPalette.White.WithAlpha(0.35f);
        face.OutlineWidth = 3f;
        return face;
    }

    /// <summary>A rounded track with a sunny fill and a round white handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null)
    {
        var bar = size ?? UiStyle.SliderSize;
        var slider = UiObjects.Slider(parent, name, min, max, value, bar, UiStyle.SliderHandleSize);
        var track = slider.GetComponent<Image>()!;
        track.Color = UiPalette.Track;
        track.CornerRadius = bar.Y / 2f;
        track.OutlineColor = UiPalette.White.WithAlpha(0.2f);
        track.OutlineWidth = 2f;

        var fill = slider.FillRect!.GetComponent<Image>()!;
        fill.Color = UiPalette.SunnyYellow;
        fill.CornerRadius = bar.Y / 2f;

        var handleRect = slider.HandleRect!;
        var handle = handleRect.GetComponent<Image>()!;
        handle.Color = UiPalette.White;
        handle.CornerRadius = handleRect.SizeDelta.Y / 2f;
        handle.ShadowColor = UiPalette.Shadow;
        handle.ShadowOffset = new Vector2(0f, 4f);
        handle.ShadowBlur = UiStyle.ShadowBlur / 2f;
        handle.OutlineColor = UiPalette.BusOrange;
        handle.OutlineWidth = UiStyle.OutlineWidth;
        return slider;
    }

    /// <summary>A white rounded box with a sky-blue outline, navy text and caret, and a grey placeholder.</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", Vector2? size = null, int characterLimit = 0, float fontSize = UiStyle.BodyFontSize)
    {
        var field = UiObjects.InputField(parent, name, placeholder, size ?? UiStyle.FieldSize, characterLimit, fontSize);
        var box = field.GetComponent<Image>()!;
        box.Color = UiPalette.OffWhite;
        box.CornerRadius = UiStyle.FieldCornerRadius;
        box.OutlineColor = UiPalette.SkyBlue;
        box.OutlineWidth = UiStyle.OutlineWidth;
        box.ShadowColor = UiPalette.Shadow;
        box.ShadowOffset = new Vector2(0f, 6f);
        box.ShadowBlur = UiStyle.ShadowBlur / 2f;

        field.Placeholder!.Color = UiPalette.MutedText;
        field.TextComponent!.Color = UiPalette.Navy;
        field.CaretColor = UiPalette.Navy;
        return field;
    }

    /// <summary>The faint drop shadow under the game's texts, in proportion to the text's size.</summary>
    private static void Shade(Text text)
    {
        text.ShadowColor = UiPalette.TextShadow;
        text.ShadowOffset = UiStyle.TextShadowOffset * (text.FontSize / UiStyle.BodyFontSize);
    }
}
