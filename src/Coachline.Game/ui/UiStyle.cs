/*
 * Supplies the default sizes UiFactory dresses widgets with; several floats must stay const
 * because they serve as default parameter values there.
 */
using System.Numerics;

namespace Coachline.Game.Ui;

/// <summary>Sizes of the game's interface in canvas units (1920 x 1080 reference), so every screen looks of one family.</summary>
public static class UiStyle
{
    public const float ButtonCornerRadius = 24f;
    public const float PanelCornerRadius = 32f;
    public const float FieldCornerRadius = 20f;
    public const float ButtonFontSize = 48f;
    public const float TitleFontSize = 96f;
    public const float HeadingFontSize = 64f;
    public const float BodyFontSize = 40f;
    /// <summary>
    /// Panels double this to 20, while slider handles and input fields halve it to 5.
    /// </summary>
    public const float ShadowBlur = 10f;
    public const float OutlineWidth = 4f;

    public static readonly Vector2 ButtonSize = new(420f, 120f);
    public static readonly Vector2 SliderSize = new(600f, 40f);
    public static readonly Vector2 SliderHandleSize = new(64f, 64f);
    public static readonly Vector2 FieldSize = new(700f, 110f);
    public static readonly Vector2 ShadowOffset = new(0f, 8f);
    /// <summary>
    /// Holds for text at BodyFontSize; UiFactory scales it in proportion, so a 96-unit title gets 3
    /// * 96 / 40 = 7.2.
    /// </summary>
    public static readonly Vector2 TextShadowOffset = new(0f, 3f);
}
