using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>A tiling picture of canal water: deep blue-green with light ripple streaks.</summary>
public static class WaterTexture
{
    public const int Size = 64;

    private static readonly Lazy<Texture> Painted = new(Paint);

    public static Texture Texture => Painted.Value;

    private static Texture Paint()
    {
        var texture = new Texture("CanalWater", Size, Size);
        var deep = Color.Hex("#2F7E9A");
        var light = Color.Hex("#8FD3E0");
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Ripples that wrap round the tile's edges, so the tiles meet without a seam.
                float a = MathF.Sin((x * MathF.Tau / Size * 2f) + (MathF.Sin(y * MathF.Tau / Size) * 2f));
                float b = MathF.Sin((y * MathF.Tau / Size * 3f) + (x * MathF.Tau / Size));
                float t = Math.Clamp(((a * b) - 0.55f) * 2.2f, 0f, 1f);
                texture.SetPixel(x, y, Color.Lerp(deep, light, t));
            }
        }
        return texture;
    }
}
