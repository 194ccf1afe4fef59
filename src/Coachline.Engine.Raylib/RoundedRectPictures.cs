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

    /// <summary>Pixels along a side of the picture for a shape whose outermost corner radius is <paramref name="radius"/>.</summary>
    public static int Side(float radius) => (2 * CornerCells(radius)) + 1;

    /// <summary>Coverage (0 to 1) of a filled rounded rectangle: the whole square, corner radius <paramref name="radius"/>.</summary>
    public static float[] Fill(float radius)
    {
        var values = new float[Side(radius) * Side(radius)];
        Fill(radius, values);
        return values;
    }

    /// <inheritdoc cref="Fill(float)"/>
    public static void Fill(float radius, Span<float> into) => Paint(new Shape(0, radius, 0f, 0f, 1, 0f), into);

    /// <summary>
    /// Coverage of an outline <paramref name="thickness"/> wide along the inside of the square's
    /// edge, its outer corners of radius <paramref name="radius"/> and the inner ones
    /// <paramref name="thickness"/> less.
    /// </summary>
    public static float[] Outline(float radius, float thickness)
    {
        var values = new float[Side(radius) * Side(radius)];
        Outline(radius, thickness, values);
        return values;
    }

    /// <inheritdoc cref="Outline(float, float)"/>
    public static void Outline(float radius, float thickness, Span<float> into) => Paint(new Shape(1, radius, thickness, 0f, 1, 0f), into);

    /// <summary>
    /// Opacity of <paramref name="layers"/> nested layers, each <paramref name="step"/> inside the
    /// one before with a corner radius <paramref name="step"/> smaller, the innermost of radius
    /// <paramref name="innerRadius"/>, blended over each other at <paramref name="alpha"/> each.
    /// The corners are concentric, so the middle stretches like any other nine-slice.
    /// </summary>
    public static float[] Stack(float innerRadius, float step, int layers, float alpha)
    {
        float outer = StackRadius(innerRadius, step, layers);
        var values = new float[Side(outer) * Side(outer)];
        Stack(innerRadius, step, layers, alpha, values);
        return values;
    }

    /// <inheritdoc cref="Stack(float, float, int, float)"/>
    public static void Stack(float innerRadius, float step, int layers, float alpha, Span<float> into) =>
        Paint(new Shape(2, StackRadius(innerRadius, step, layers), 0f, step, layers, alpha), into);

    /// <summary>The outermost corner radius of a stack.</summary>
    public static float StackRadius(float innerRadius, float step, int layers) => innerRadius + ((layers - 1) * step);

    private readonly record struct Shape(int Kind, float Radius, float Thickness, float Step, int Layers, float Alpha)
    {
        public float At(float x, float y)
        {
            switch (Kind)
            {
                case 0:
                    return Coverage(x, y, 0f, Radius);
                case 1:
                    return MathF.Max(0f, Coverage(x, y, 0f, Radius) - Coverage(x, y, Thickness, MathF.Max(0f, Radius - Thickness)));
                default:
                    float clear = 1f;
                    for (int i = 0; i < Layers; i++)
                    {
                        // Layer i from the outside: inset i steps, radius i steps smaller.
                        clear *= 1f - (Alpha * Coverage(x, y, i * Step, Radius - (i * Step)));
                    }
                    return 1f - clear;
            }
        }
    }

    private static void Paint(in Shape shape, Span<float> values)
    {
        int k = CornerCells(shape.Radius);
        int size = (2 * k) + 1;
        if (values.Length < size * size)
        {
            throw new ArgumentException($"A picture {size} pixels square needs {size * size} values, not {values.Length}.", nameof(values));
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Mirror into the top-left corner cell: the picture is the same in all four.
                float px = x <= k ? x + 0.5f : size - x - 0.5f;
                float py = y <= k ? y + 0.5f : size - y - 0.5f;
                values[(y * size) + x] = shape.At(px, py);
            }
        }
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
