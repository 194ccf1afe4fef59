namespace Coachline.Engine;

/// <summary>
/// Tints a selectable multiplies into its target graphic's colour in each state, and how
/// long the change takes in real (unscaled) seconds. Channels above 1 brighten.
/// </summary>
public readonly record struct SelectableColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    /// <summary>Brighter under the pointer, clearly darker when pressed, greyed and see-through when disabled.</summary>
    public static readonly SelectableColors Default = new(
        Color.White,
        new Color(1.1f, 1.1f, 1.1f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.7f, 0.7f, 0.7f, 0.55f));

    public Color For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}
