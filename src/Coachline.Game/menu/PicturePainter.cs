using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>
/// Paints the menu's little pictures (avatars, steering wheels) into a texture: soft-edged
/// discs, rings, ellipses and rounded boxes laid over each other, each edge smoothed over
/// one pixel. Coordinates are in pixels from the top left.
/// </summary>
public sealed class PicturePainter
{
    private readonly Texture _texture;

    public PicturePainter(string name, int size)
    {
        _texture = new Texture(name, size, size) { Filtered = true };
        Size = size;
    }

    public int Size { get; }

    public Texture Texture => _texture;

    public void Disc(float cx, float cy, float r, Color color) =>
        Fill(cx - r, cy - r, cx + r, cy + r, color, (x, y) => r - MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))));

    public void Ring(float cx, float cy, float inner, float outer, Color color) =>
        Fill(cx - outer, cy - outer, cx + outer, cy + outer, color, (x, y) =>
        {
            float d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
            return MathF.Min(outer - d, d - inner);
        });

    /// <summary>A ring cut to the part below <paramref name="cy"/> + <paramref name="fromY"/> (a smile, a wheel's lower rim).</summary>
    public void LowerArc(float cx, float cy, float inner, float outer, float fromY, Color color) =>
        Fill(cx - outer, cy + fromY, cx + outer, cy + outer, color, (x, y) =>
        {
            float d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
            return MathF.Min(MathF.Min(outer - d, d - inner), y - (cy + fromY));
        });

    public void Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, color, (x, y) =>
        {
            float nx = (x - cx) / rx;
            float ny = (y - cy) / ry;
            return (1f - MathF.Sqrt((nx * nx) + (ny * ny))) * MathF.Min(rx, ry);
        });

    /// <summary>An ellipse cut off below <paramref name="cutY"/> (hair, a cap's crown).</summary>
    public void UpperEllipse(float cx, float cy, float rx, float ry, float cutY, Color color) =>
        Fill(cx - rx, cy - ry, cx + rx, cutY, color, (x, y) =>
        {
            float nx = (x - cx) / rx;
            float ny = (y - cy) / ry;
            return MathF.Min((1f - MathF.Sqrt((nx * nx) + (ny * ny))) * MathF.Min(rx, ry), cutY - y);
        });

    public void RoundBox(float left, float top, float right, float bottom, float radius, Color color) =>
        Fill(left, top, right, bottom, color, (x, y) =>
        {
            float qx = MathF.Max(MathF.Abs(x - ((left + right) / 2f)) - (((right - left) / 2f) - radius), 0f);
            float qy = MathF.Max(MathF.Abs(y - ((top + bottom) / 2f)) - (((bottom - top) / 2f) - radius), 0f);
            float inside = MathF.Min(MathF.Max(MathF.Abs(x - ((left + right) / 2f)) - ((right - left) / 2f), MathF.Abs(y - ((top + bottom) / 2f)) - ((bottom - top) / 2f)), 0f);
            return radius - MathF.Sqrt((qx * qx) + (qy * qy)) - inside;
        });

    /// <summary>A straight bar of <paramref name="width"/> from one point to another, round at the ends.</summary>
    public void Bar(float x0, float y0, float x1, float y1, float width, Color color)
    {
        float half = width / 2f;
        Fill(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half, color, (x, y) =>
        {
            float dx = x1 - x0;
            float dy = y1 - y0;
            float t = Math.Clamp((((x - x0) * dx) + ((y - y0) * dy)) / MathF.Max(1e-6f, (dx * dx) + (dy * dy)), 0f, 1f);
            float px = x0 + (dx * t) - x;
            float py = y0 + (dy * t) - y;
            return half - MathF.Sqrt((px * px) + (py * py));
        });
    }

    /// <summary>Lays <paramref name="color"/> over the pixels where <paramref name="inside"/> (pixels inside the edge, negative outside) is above -0.5.</summary>
    private void Fill(float left, float top, float right, float bottom, Color color, Func<float, float, float> inside)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        int x1 = Math.Min(Size - 1, (int)MathF.Ceiling(right) + 1);
        int y1 = Math.Min(Size - 1, (int)MathF.Ceiling(bottom) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage * color.A);
                }
            }
        }
    }

    private void Blend(int x, int y, Color color, float alpha)
    {
        var under = _texture.GetPixel(x, y);
        float outA = alpha + (under.A * (1f - alpha));
        if (outA <= 0f)
        {
            return;
        }
        float Mix(float top, float bottom) => ((top * alpha) + (bottom * under.A * (1f - alpha))) / outA;
        _texture.SetPixel(x, y, new Color(Mix(color.R, under.R), Mix(color.G, under.G), Mix(color.B, under.B), outA));
    }
}
