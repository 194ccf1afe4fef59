namespace Coachline.Engine;

public enum SelectableState
{
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>Held down by the pointer, which is still over it.</summary>
    Pressed,

    /// <summary>Not interactable: by its own flag or a canvas group's.</summary>
    Disabled,
}
