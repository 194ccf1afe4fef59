namespace Coachline.Engine;

/// <summary>
/// Clips what its object's children draw to the object's rectangle (a text field's long
/// text, a scrolling list); the pointer does not hit clipped-away parts either.
/// </summary>
public sealed class RectMask : UiBehaviour
{
    protected internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Mask ??= this;
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.Mask == this)
        {
            RectTransform.Mask = null;
        }
    }
}
