using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A rectangle, rounded if asked, filled with a colour or a picture, with an optional
/// outline and drop shadow. Sizes are canvas units.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Fewer layers than this make a blurred shadow look banded; more cost draws for nothing.</summary>
    private const int ShadowLayers = 3;

    /// <summary>The picture, tinted by the colour; none fills the rectangle with the colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>What a camera drew into a picture (the minimap); drawn instead of <see cref="Texture"/>.</summary>
    public RenderTarget? RenderTarget { get; set; }

    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow falls, in canvas units; (0, 8) is just below.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 8f);

    /// <summary>How far the shadow spreads softly beyond the shape; 0 gives a hard copy.</summary>
    public float ShadowBlur { get; set; }

    /// <summary>Fits the picture inside the rectangle at its own aspect ratio, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var rect = context.DrawRect;
        float ppu = context.PixelsPerUnit;
        float radius = CornerRadius * ppu;
        var tint = Tint;
        float alpha = context.Alpha * tint.A;

        if (ShadowColor.A > 0f && alpha > 0f)
        {
            EmitShadow(list, rect, radius, ppu, alpha);
        }

        var fill = Faded(Color * tint, context.Alpha);
        if (fill.A > 0f)
        {
            if (RenderTarget is not null)
            {
                list.Target(Fit(rect, RenderTarget.Width, RenderTarget.Height), RenderTarget, fill);
            }
            else if (Texture is not null)
            {
                list.Image(Fit(rect, Texture.Width, Texture.Height), Texture, fill, radius);
            }
            else
            {
                list.Rect(rect, fill, radius);
            }
        }

        if (OutlineWidth > 0f)
        {
            var outline = Faded(OutlineColor, alpha);
            if (outline.A > 0f)
            {
                list.Outline(rect, outline, OutlineWidth * ppu, radius);
            }
        }
    }

    private void EmitShadow(UiDrawList list, RectF rect, float radius, float ppu, float alpha)
    {
        var shifted = new RectF(rect.X + (ShadowOffset.X * ppu), rect.Y + (ShadowOffset.Y * ppu), rect.Width, rect.Height);
        if (ShadowBlur <= 0f)
        {
            list.Rect(shifted, Faded(ShadowColor, alpha), radius);
            return;
        }
        // Nested translucent copies, widest first: dense in the middle, fading at the rim.
        var layer = Faded(ShadowColor, alpha / ShadowLayers);
        float blur = ShadowBlur * ppu;
        for (int i = ShadowLayers; i >= 1; i--)
        {
            float grow = blur * i / ShadowLayers;
            var r = new RectF(shifted.X - grow, shifted.Y - grow, shifted.Width + (2f * grow), shifted.Height + (2f * grow));
            list.Rect(r, layer, radius + grow);
        }
    }

    private RectF Fit(RectF rect, int pictureWidth, int pictureHeight)
    {
        if (!PreserveAspect || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        float aspect = pictureWidth / (float)pictureHeight;
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return new RectF(rect.X + ((rect.Width - width) / 2f), rect.Y, width, rect.Height);
        }
        float height = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - height) / 2f), rect.Width, height);
    }
}
