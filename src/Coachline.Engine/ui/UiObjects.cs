using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Makes interface objects: scene objects that carry a <see cref="RectTransform"/>, and working
/// widgets built from them in a plain look (white, black and grey) for a game to dress in its own.
/// Sizes are canvas units.
/// </summary>
public static class UiObjects
{
    public const float DefaultFontSize = 40f;

    public static readonly Vector2 DefaultButtonSize = new(420f, 120f);
    public static readonly Vector2 DefaultSliderSize = new(600f, 40f);
    public static readonly Vector2 DefaultHandleSize = new(64f, 64f);
    public static readonly Vector2 DefaultFieldSize = new(700f, 110f);

    public static readonly Color PlainFace = Color.Hex("#E0E0E0");
    public static readonly Color PlainTrack = Color.Hex("#9E9E9E");
    public static readonly Color PlainFill = Color.Hex("#424242");
    public static readonly Color PlainHint = Color.Hex("#808080");

    /// <summary>A child of <paramref name="parent"/> with a rect transform (centred, 100 x 100 units).</summary>
    public static SceneObject Create(SceneObject parent, string name)
    {
        var created = parent.CreateChild(name);
        created.AddComponent<RectTransform>();
        return created;
    }

    public static SceneObject CreateUiChild(this SceneObject parent, string name) => Create(parent, name);

    /// <summary>A root object of <paramref name="scene"/> holding a canvas.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var root = scene.CreateObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The object's rect transform; throws when it is not an interface object.</summary>
    public static RectTransform Rect(this SceneObject sceneObject) =>
        sceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{sceneObject.Path}' has no RectTransform.");

    /// <summary>A picture or colour block (white unless told): centred at <paramref name="size"/>, or filling its parent.</summary>
    public static Image Image(SceneObject parent, string name, Texture? texture = null, Color? color = null, Vector2? size = null)
    {
        var created = Create(parent, name);
        Place(created.Rect(), size);
        var image = created.AddComponent<Image>();
        image.Texture = texture;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Text filling its parent (black unless told).</summary>
    public static Text Text(
        SceneObject parent,
        string name,
        string text,
        float fontSize = DefaultFontSize,
        Color? color = null,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        bool bold = false)
    {
        var created = Create(parent, name);
        created.Rect().SetStretch();
        var label = created.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.Black;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A centred button: an image face with the <see cref="Engine.Button"/> on it and its text in a
    /// child named "Label", inset from the face's edges.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, Color? color = null, Vector2? size = null, float fontSize = DefaultFontSize)
    {
        var created = Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.Center, size ?? DefaultButtonSize);
        var face = created.AddComponent<Image>();
        face.Color = color ?? PlainFace;
        var button = created.AddComponent<Button>();

        var text = Text(created, "Label", label, fontSize);
        text.RectTransform.SetStretch(24f, 8f, 24f, 12f);
        return button;
    }

    /// <summary>
    /// A centred slider: the track is the slider's own image, with a "Fill" child that follows the
    /// value and a square "Handle" child at least <paramref name="minHandleSize"/> and half as big
    /// again as the track is thick. The fill lets the pointer through to the track.
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null, Vector2? minHandleSize = null)
    {
        var bar = size ?? DefaultSliderSize;
        var created = Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.Center, bar);
        var track = created.AddComponent<Image>();
        track.Color = PlainTrack;

        var fillObject = Create(created, "Fill");
        var fillRect = fillObject.Rect();
        fillRect.SetStretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Color = PlainFill;
        fill.RaycastTarget = false;

        var handleObject = Create(created, "Handle");
        var handleRect = handleObject.Rect();
        handleRect.AnchorMin = new Vector2(0f, 0.5f);
        handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handleRect.Pivot = new Vector2(0.5f, 0.5f);
        handleRect.SizeDelta = Vector2.Max(minHandleSize ?? DefaultHandleSize, new Vector2(bar.Y * 1.5f));
        var handle = handleObject.AddComponent<Image>();
        handle.Color = Color.White;

        var slider = created.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.MinValue = Math.Min(min, max);
        slider.MaxValue = Math.Max(min, max);
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A centred text field: a white box holding a masked "TextArea" with a grey "Placeholder"
    /// and the typed "Text" (black), both left-aligned on one line.
    /// </summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", Vector2? size = null, int characterLimit = 0, float fontSize = DefaultFontSize)
    {
        var created = Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.Center, size ?? DefaultFieldSize);
        var box = created.AddComponent<Image>();
        box.Color = Color.White;

        var area = Create(created, "TextArea");
        area.Rect().SetStretch(28f, 10f, 28f, 10f);
        area.AddComponent<RectMask>();

        var hint = FieldText(area, "Placeholder", placeholder, fontSize, PlainHint);
        var shown = FieldText(area, "Text", "", fontSize, Color.Black);

        var field = created.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        field.TextComponent = shown;
        field.Placeholder = hint;
        return field;
    }

    private static Text FieldText(SceneObject parent, string name, string value, float fontSize, Color color)
    {
        var text = Text(parent, name, value, fontSize, color, TextAlignment.MiddleLeft);
        text.WordWrap = false;
        return text;
    }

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
