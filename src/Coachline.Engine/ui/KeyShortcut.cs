namespace Coachline.Engine;

/// <summary>
/// Lets a key press the button on the same object, as a click would: Escape on a panel's
/// back or close button, Enter on a dialog's confirm button, Left and Right on a pair of
/// arrows (those four keys are the ones that press buttons). When several buttons carry the
/// same key, the one drawn on top wins, and only while nothing covers it and no text field
/// is being edited (there the keys belong to the typing).
/// </summary>
public sealed class KeyShortcut : UiBehaviour
{
    public Key Key { get; set; } = Key.Escape;

    /// <summary>A second key that does the same (Enter and Escape both close a notice); none by default.</summary>
    public Key AlsoKey { get; set; } = Key.None;

    internal bool Answers(Key key) => key != Key.None && (Key == key || AlsoKey == key);
}
