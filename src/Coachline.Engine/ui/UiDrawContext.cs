using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// What a graphic needs to draw itself: its laid-out rectangle, the canvas scale and the
/// draw-only scaling of pressed buttons and pop-ins above it (screen point p is drawn at
/// p x <see cref="VisualScale"/> + <see cref="VisualOffset"/>), and the alpha of groups above.
/// </summary>
internal readonly struct UiDrawContext(RectF canvasRect, RectF screenRect, float unitScale, float visualScale, Vector2 visualOffset, float alpha)
{
    /// <summary>The graphic's rectangle in canvas units.</summary>
    public RectF CanvasRect { get; } = canvasRect;

    /// <summary>The graphic's rectangle where it is drawn, in pixels.</summary>
    public RectF DrawRect { get; } = Map(screenRect, visualScale, visualOffset);

    /// <summary>Pixels per canvas unit, the draw-only scaling included.</summary>
    public float PixelsPerUnit { get; } = unitScale * visualScale;

    public float UnitScale { get; } = unitScale;

    public float VisualScale { get; } = visualScale;

    public Vector2 VisualOffset { get; } = visualOffset;

    public float Alpha { get; } = alpha;

    /// <summary>A point in canvas units to where it is drawn in pixels.</summary>
    public Vector2 ToDrawn(Vector2 canvasPoint) => (canvasPoint * UnitScale * VisualScale) + VisualOffset;

    public RectF ToDrawn(in RectF screen) => Map(screen, VisualScale, VisualOffset);

    private static RectF Map(in RectF r, float s, Vector2 o) => new((r.X * s) + o.X, (r.Y * s) + o.Y, r.Width * s, r.Height * s);
}
