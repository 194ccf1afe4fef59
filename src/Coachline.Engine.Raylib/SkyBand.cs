namespace Coachline.Engine.Raylib;

/// <summary>
/// The sky of a perspective view in one picture: the gradient from the horizon up with the
/// clouds already laid over it, worked out once on the processor and drawn as one opaque band
/// round the eye, the horizon and above. Below it the picture is the clear colour, the horizon's,
/// so the sky costs one pass over the pixels the world left empty instead of two blended ones.
/// </summary>
public sealed class SkyBand
{
    /// <summary>Elevations (radians) of the band's rows of quads, bottom to top.</summary>
    public static ReadOnlySpan<float> Rows => RowElevations;

    // Spans of constants are read from arrays made once: a span written as a list of numbers
    // allocates on every read in a debug build (what `dotnet run` makes), every frame here.
    private static readonly float[] RowElevations = [-0.6f, -0.25f, 0.02f, 0.12f, 0.3f, 0.62f, 1.2f];

    /// <summary>
    /// Elevations of the rows drawn. The picture's lowest row, far below the horizon, is left out:
    /// there the picture holds the horizon colour alone, which is the clear colour, and the ground
    /// hides it all (down to the horizon the band still covers the last few metres before the far
    /// plane, where the ground is fog). From the band's top a cap of the top colour closes it at
    /// the zenith.
    /// </summary>
    public static ReadOnlySpan<float> DrawnRows => DrawnRowElevations;

    private static readonly float[] DrawnRowElevations = [-0.25f, 0.02f, 0.12f, 0.3f, 0.62f, 1.2f, MathF.PI / 2f];

    public static float Bottom => Rows[0];

    /// <summary>The band's distance from the eye as a share of the far plane's: just inside it.</summary>
    public const float RadiusOfFar = 0.97f;

    /// <summary>Below this elevation the picture is the horizon colour alone (see <see cref="Blend"/> and the clouds' fade).</summary>
    public const float PlainBelow = 0.02f;

    /// <summary>
    /// Where the band's lowest row may start for an eye <paramref name="heightAboveLowest"/> above
    /// the lowest point of anything drawn that reaches past the band (negative infinity when
    /// nothing does). Below the band the picture is the clear colour, the horizon's, as the
    /// band's lowest row is; the row is only needed to cover what lies past the band, which,
    /// standing no lower than that point, shows no lower than this. A little lower still, so
    /// the band's flat quads, inside the sphere they are set on, cover it too.
    /// </summary>
    public static float LowestEdge(float heightAboveLowest, float radius)
    {
        if (!(heightAboveLowest < radius))
        {
            return DrawnRows[0];
        }
        float lowest = MathF.Asin(Math.Clamp(-heightAboveLowest / radius, -1f, 1f)) - EdgeMargin;
        return Math.Clamp(lowest, DrawnRows[0], PlainBelow);
    }

    private const float EdgeMargin = 0.02f;

    /// <summary>
    /// How far (0 to 1) up the straight edge between the band's points at elevations
    /// <paramref name="from"/> and <paramref name="to"/> (same azimuth, same radius) the eye sees
    /// <paramref name="elevation"/>: 0 at or below the edge's foot, 1 at or above its top.
    /// </summary>
    public static float EdgeFraction(float from, float to, float elevation)
    {
        if (elevation <= from)
        {
            return 0f;
        }
        if (elevation >= to)
        {
            return 1f;
        }
        float slope = MathF.Tan(elevation);
        float acrossFrom = MathF.Cos(from);
        float upFrom = MathF.Sin(from);
        float t = ((slope * acrossFrom) - upFrom) / ((MathF.Sin(to) - upFrom) - (slope * (MathF.Cos(to) - acrossFrom)));
        return Math.Clamp(t, 0f, 1f);
    }

    public static float Top => Rows[^1];

    private const int Height = 96;
    private const int PlainWidth = 4;

    private Texture? _picture;
    private Texture? _clouds;
    private int _cloudsVersion;
    private Color _horizon;
    private Color _top;
    private Color _tint;

    /// <summary>The band's picture for these colours and clouds, made again only when one of them changed.</summary>
    public Texture Picture(Color horizon, Color top, Texture? clouds, Color tint)
    {
        if (_picture is not null && horizon == _horizon && top == _top && tint == _tint
            && ReferenceEquals(clouds, _clouds) && (clouds is null || clouds.Version == _cloudsVersion))
        {
            return _picture;
        }
        _horizon = horizon;
        _top = top;
        _tint = tint;
        _clouds = clouds;
        _cloudsVersion = clouds?.Version ?? 0;
        _picture = Paint(horizon, top, clouds, tint);
        return _picture;
    }

    /// <summary>
    /// The picture's v for an elevation: row 0 (the top) holds the band's top edge and the last
    /// row its bottom edge, texel centres on the edges, so filtering never wraps one edge into the other.
    /// </summary>
    public static float V(float elevation) => (0.5f + ((Top - MathF.Min(elevation, Top)) / (Top - Bottom) * (Height - 1))) / Height;

    /// <summary>How far up the gradient an elevation (radians) is: horizon colour low down, deepening quickly, the top colour from about 35 degrees.</summary>
    public static float Blend(float elevation) => MathF.Pow(Math.Clamp((elevation - PlainBelow) / 0.6f, 0f, 1f), 0.6f);

    private static Texture Paint(Color horizon, Color top, Texture? clouds, Color tint)
    {
        int width = clouds?.Width ?? PlainWidth;
        // Spread over most of the screen, the band is always drawn larger than it is.
        var picture = new Texture("SkyBand", width, Height) { NeverSmaller = true };
        var pixels = picture.Pixels;
        for (int y = 0; y < Height; y++)
        {
            float elevation = Top - ((float)y / (Height - 1) * (Top - Bottom));
            var sky = Color.Lerp(horizon, top, Blend(elevation));
            float fade = CloudFade(elevation) * tint.A;
            float cloudRow = CloudV(elevation) * (clouds?.Height ?? 1);
            for (int x = 0; x < width; x++)
            {
                var c = sky;
                if (clouds is not null && fade > 0f)
                {
                    var cloud = Sample(clouds, x, cloudRow);
                    float a = cloud.A * fade;
                    c = new Color(
                        (sky.R * (1f - a)) + (cloud.R * tint.R * a),
                        (sky.G * (1f - a)) + (cloud.G * tint.G * a),
                        (sky.B * (1f - a)) + (cloud.B * tint.B * a));
                }
                int i = ((y * width) + x) * 4;
                pixels[i] = c.R8;
                pixels[i + 1] = c.G8;
                pixels[i + 2] = c.B8;
                pixels[i + 3] = 255;
            }
        }
        return picture;
    }

    // The clouds fade in above the horizon and out toward the top; their picture's bottom row sits low.
    private static readonly float[] CloudElevations = [PlainBelow, 0.3f, 1.0f];

    private static readonly float[] CloudVs = [1f, 0.55f, 0.02f];

    private static readonly float[] CloudAlphas = [0f, 1f, 0.25f];

    private static float CloudFade(float elevation) => Piecewise(elevation, CloudAlphas, outside: 0f);

    private static float CloudV(float elevation) => Piecewise(elevation, CloudVs, outside: -1f);

    private static float Piecewise(float elevation, ReadOnlySpan<float> values, float outside)
    {
        var at = CloudElevations;
        if (elevation < at[0] || elevation > at[^1])
        {
            return outside;
        }
        for (int k = 0; k + 1 < at.Length; k++)
        {
            if (elevation <= at[k + 1])
            {
                float t = (elevation - at[k]) / (at[k + 1] - at[k]);
                return values[k] + ((values[k + 1] - values[k]) * t);
            }
        }
        return values[^1];
    }

    /// <summary>The clouds' colour at column <paramref name="x"/>, blended between the two rows around <paramref name="row"/>.</summary>
    private static Color Sample(Texture clouds, int x, float row)
    {
        float r = Math.Clamp(row - 0.5f, 0f, clouds.Height - 1);
        int y0 = (int)r;
        int y1 = Math.Min(clouds.Height - 1, y0 + 1);
        float t = r - y0;
        return Color.Lerp(clouds.GetPixel(x, y0), clouds.GetPixel(x, y1), t);
    }
}
