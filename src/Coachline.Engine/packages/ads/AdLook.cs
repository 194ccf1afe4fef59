using System.Numerics;

namespace Coachline.Engine.Ads;

/// <summary>
/// The simulated ad network's own look for its banners, full-screen adverts and consent form:
/// its colours, and its cards, labels and buttons dressed on the engine's plain widgets.
/// </summary>
internal static class AdLook
{
    public static readonly Color White = Color.White;
    public static readonly Color OffWhite = Color.Hex("#F4F7FB");
    public static readonly Color Navy = Color.Hex("#14213D");
    public static readonly Color NavyLight = Color.Hex("#24365CE6");
    public static readonly Color Yellow = Color.Hex("#FFC83D");
    public static readonly Color Blue = Color.Hex("#38B6FF");
    public static readonly Color Red = Color.Hex("#F0514A");
    public static readonly Color Green = Color.Hex("#43C465");
    public static readonly Color Shadow = Color.Hex("#00000066");
    public static readonly Color TextShadow = Color.Hex("#0000007A");

    private const float ShadowBlur = 10f;
    private static readonly Vector2 ShadowOffset = new(0f, 8f);

    /// <summary>A centred rounded card with a soft shadow and a faint light edge.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Color color)
    {
        var card = UiObjects.Image(parent, name, color: color, size: size);
        card.CornerRadius = 32f;
        card.ShadowColor = Shadow;
        card.ShadowOffset = ShadowOffset;
        card.ShadowBlur = ShadowBlur * 2f;
        card.OutlineColor = White.WithAlpha(0.08f);
        card.OutlineWidth = 2f;
        return card;
    }

    /// <summary>Text filling its parent with a faint drop shadow in proportion to its size.</summary>
    public static Text Label(
        SceneObject parent,
        string name,
        string text,
        float fontSize,
        Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        bool bold = false)
    {
        var label = UiObjects.Text(parent, name, text, fontSize, color, alignment, bold);
        Shade(label);
        return label;
    }

    /// <summary>A rounded button with a soft shadow and a bold white label that shrinks to fit.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, Vector2 size, float fontSize)
    {
        var button = UiObjects.Button(parent, name, label, color, size, fontSize);
        var face = button.GetComponent<Image>()!;
        face.CornerRadius = 24f;
        face.ShadowColor = Shadow;
        face.ShadowOffset = ShadowOffset;
        face.ShadowBlur = ShadowBlur;
        face.OutlineColor = White.WithAlpha(0.35f);
        face.OutlineWidth = 3f;

        var text = button.LabelText!;
        text.Color = White;
        text.Bold = true;
        Shade(text);
        text.ShrinkToFit(fontSize);
        return button;
    }

    private static void Shade(Text text)
    {
        text.ShadowColor = TextShadow;
        text.ShadowOffset = new Vector2(0f, 3f) * (text.FontSize / 40f);
    }
}
