namespace Coachline.Engine.Raylib;

/// <summary>
/// The pictures rounded panels, buttons, outlines and soft shadows are drawn from, as nine-slice
/// textures: a square of (2K+1) pixels whose corners hold the curves and whose middle row and
/// column stretch to any size. Made by our own code, once per corner size; each pixel holds how
/// much of it the shape covers, so the edges come out smooth.
/// </summary>
public static class RoundedRectPictures
{
    /// <summary>Corner cell size in pixels for a shape whose outermost corner radius is <paramref name="radius"/>.</summary>
    public static int CornerCells(float radius) => Math.Max(1, (int)MathF.Ceiling(radius));

    /// <summary>Coverage (0 to 1) of a filled rounded rectangle: the whole square, corner radius <paramref name="radius"/>.</summary>
    public static float[] Fill(float radius)
    {
        int k = CornerCells(radius);
        return Paint(k, (x, y) => Coverage(x, y, 0f, radius));
    }

    /// <summary>
    /// Coverage of an outline <paramref name="thickness"/> wide along the inside of the square's
    /// edge, its outer corners of radius <paramref name="radius"/> and the inner ones
    /// <paramref name="thickness"/> less.
    /// </summary>
    public static float[] Outline(float radius, float thickness)
    {
        int k = CornerCells(radius);
        float inner = MathF.Max(0f, radius - thickness);
        return Paint(k, (x, y) => MathF.Max(0f, Coverage(x, y, 0f, radius) - Coverage(x, y, thickness, inner)));
    }

    /// <summary>
    /// Opacity of <paramref name="layers"/> nested layers, each <paramref name="step"/> inside the
    /// one before with a corner radius <paramref name="step"/> smaller, the innermost of radius
    /// <paramref name="innerRadius"/>, blended over each other at <paramref name="alpha"/> each.
    /// The corners are concentric, so the middle stretches like any other nine-slice.
    /// </summary>
    public static float[] Stack(float innerRadius, float step, int layers, float alpha)
    {
        float outer = innerRadius + ((layers - 1) * step);
        int k = CornerCells(outer);
        return Paint(k, (x, y) =>
        {
            float clear = 1f;
            for (int i = 0; i < layers; i++)
            {
                // Layer i from the outside: inset i steps, radius i steps smaller.
                clear *= 1f - (alpha * Coverage(x, y, i * step, outer - (i * step)));
            }
            return 1f - clear;
        });
    }

    private static float[] Paint(int k, Func<float, float, float> coverage)
    {
        int size = (2 * k) + 1;
        var values = new float[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Mirror into the top-left corner cell: the picture is the same in all four.
                float px = x <= k ? x + 0.5f : size - x - 0.5f;
                float py = y <= k ? y + 0.5f : size - y - 0.5f;
                values[(y * size) + x] = coverage(px, py);
            }
        }
        return values;
    }

    /// <summary>
    /// How much of the pixel centred at (<paramref name="x"/>, <paramref name="y"/>), measured from the
    /// square's top-left corner, lies inside a rounded rectangle inset <paramref name="inset"/> from
    /// the edges with corner radius <paramref name="radius"/>: one minus its distance outside the
    /// edge, over a pixel's width. Straight edges on whole pixels stay crisp.
    /// </summary>
    private static float Coverage(float x, float y, float inset, float radius)
    {
        x -= inset;
        y -= inset;
        float inside;
        if (x < radius && y < radius)
        {
            float dx = radius - x;
            float dy = radius - y;
            inside = radius - MathF.Sqrt((dx * dx) + (dy * dy));
        }
        else
        {
            inside = MathF.Min(x, y);
        }
        return Math.Clamp(inside + 0.5f, 0f, 1f);
    }
}
