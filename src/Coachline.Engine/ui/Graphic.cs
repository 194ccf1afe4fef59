namespace Coachline.Engine;

/// <summary>
/// Something the interface draws in its object's rectangle. One graphic per object (put a
/// second one on a child); a disabled graphic is neither drawn nor hit.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>The graphic's own colour, before the tint of a button's state.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic. A fully transparent graphic is still hit: an invisible blocker.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a selectable that uses this graphic to show its state; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour as drawn, groups' alpha aside.</summary>
    public Color DrawnColor => Color * Tint;

    internal abstract void Emit(UiDrawList list, in UiDrawContext context);

    protected internal override void OnAttached()
    {
        base.OnAttached();
        var rect = RectTransform;
        if (rect.Graphic is { IsDestroyed: false } other && other != this)
        {
            throw new InvalidOperationException($"'{SceneObject.Path}' already has the graphic {other.GetType().Name}; put the {GetType().Name} on a child.");
        }
        rect.Graphic = this;
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.Graphic == this)
        {
            RectTransform.Graphic = null;
        }
    }

    /// <summary>The colour with the groups' alpha applied.</summary>
    internal static Color Faded(Color color, float alpha) => alpha >= 1f ? color : color with { A = color.A * alpha };
}
