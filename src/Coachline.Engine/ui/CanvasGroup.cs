namespace Coachline.Engine;

/// <summary>
/// Fades, locks or lets clicks through a whole branch of the interface at once: its alpha
/// multiplies everything drawn below it, and its flags combine with those of groups above.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every selectable below it non-interactable, without changing their own flags.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the graphics below it, to whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Group ??= this;
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.Group == this)
        {
            RectTransform.Group = null;
        }
    }
}
