using System.Numerics;

namespace Coachline.Engine;

/// <summary>The minimap's small pictures, drawn once by code: a ringed dot and the vehicle's arrow.</summary>
internal static class MinimapPictures
{
    private const int Size = 32;

    private static Texture? _dot;
    private static Texture? _arrow;

    public static Texture Dot => _dot ??= Draw("MinimapDot", static (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f));
        return r <= 0.30f ? Color.White
            : r <= 0.44f ? Color.FromBytes(40, 40, 48)
            : r <= 0.48f ? Color.FromBytes(40, 40, 48, 120)
            : Color.Clear;
    });

    /// <summary>Pointing up, the way the vehicle drives on a heading-up map.</summary>
    public static Texture Arrow => _arrow ??= Draw("MinimapArrow", static (x, y) =>
    {
        // A chevron: inside the triangle (0.5, 0.08) - (0.12, 0.9) - (0.88, 0.9) and outside the notch.
        bool inside = y >= 0.08f && y <= 0.9f && MathF.Abs(x - 0.5f) <= (y - 0.08f) * 0.46f;
        bool notch = y > 0.62f && MathF.Abs(x - 0.5f) <= (y - 0.62f) * 0.8f;
        bool edge = y >= 0.04f && y <= 0.94f && MathF.Abs(x - 0.5f) <= ((y - 0.04f) * 0.46f) + 0.04f
            && !(y > 0.66f && MathF.Abs(x - 0.5f) <= (y - 0.66f) * 0.8f);
        return inside && !notch ? Color.White : edge ? Color.FromBytes(30, 30, 36) : Color.Clear;
    });

    private static Texture Draw(string name, Func<float, float, Color> shade)
    {
        var texture = new Texture(name, Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                texture.SetPixel(x, y, shade((x + 0.5f) / Size, (y + 0.5f) / Size));
            }
        }
        return texture;
    }
}
