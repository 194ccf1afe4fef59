using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// Paints the body pictures of the vehicles and registers each under "Textures/" + its name, where
/// the garage and the levels load them. A picture holds four parts: the sides (top half), the front
/// and the back (third quarter, left and right), and the roof (bottom quarter).
/// </summary>
public static class VehicleTextures
{
    public const string ResourceFolder = "Textures/";
    public const int Width = 256;
    public const int Height = 128;

    public static readonly Vector4 SideUv = new(0f, 0f, 1f, 0.5f);
    public static readonly Vector4 FrontUv = new(0f, 0.5f, 0.5f, 0.75f);
    public static readonly Vector4 BackUv = new(0.5f, 0.5f, 1f, 0.75f);
    public static readonly Vector4 RoofUv = new(0f, 0.75f, 1f, 1f);

    public static readonly Livery[] CityBusLiveries =
    [
        new("CityBus_Sunrise", Color.Hex("#F6A623"), Color.Hex("#D64541"), Color.Hex("#FFE08A"), Color.Hex("#FFFFFF")),
        new("CityBus_Harbour", Color.Hex("#F2F4F7"), Color.Hex("#1F6FD1"), Color.Hex("#49C2F2"), Color.Hex("#1F6FD1")),
        new("CityBus_Meadow", Color.Hex("#5BBF4A"), Color.Hex("#F5D33B"), Color.Hex("#2E7D32"), Color.Hex("#FFFFFF")),
    ];

    public static readonly Livery[] CoachLiveries =
    [
        new("Coach_Express", Color.Hex("#F7F7F2"), Color.Hex("#C62828"), Color.Hex("#FF8A65"), Color.Hex("#C62828")),
        new("Coach_Midnight", Color.Hex("#1E2A4A"), Color.Hex("#E0B43A"), Color.Hex("#7A8BB8"), Color.Hex("#E0B43A")),
        new("Coach_Coast", Color.Hex("#1AA39A"), Color.Hex("#FFFFFF"), Color.Hex("#0D6E68"), Color.Hex("#FFFFFF")),
    ];

    private static readonly object Gate = new();

    /// <summary>The painted pictures of a set of liveries, painted and registered on first use.</summary>
    public static Texture[] For(IReadOnlyList<Livery> liveries)
    {
        var textures = new Texture[liveries.Count];
        lock (Gate)
        {
            for (int i = 0; i < liveries.Count; i++)
            {
                string path = ResourceFolder + liveries[i].Name;
                textures[i] = TextureResources.Load(path) ?? TextureResources.Register(path, Paint(liveries[i]));
            }
        }
        return textures;
    }

    /// <summary>Registers every vehicle picture, so a saved name can be loaded before any vehicle was built.</summary>
    public static void RegisterAll()
    {
        For(CityBusLiveries);
        For(CoachLiveries);
    }

    public static Texture Paint(Livery livery)
    {
        var texture = new Texture(livery.Name, Width, Height);
        var skirt = Color.Lerp(livery.Body, Color.Black, 0.55f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                texture.SetPixel(x, y, PixelAt(livery, skirt, x, y));
            }
        }
        return texture;
    }

    private static Color PixelAt(Livery livery, Color skirt, int x, int y)
    {
        float u = (x + 0.5f) / Width;
        float v = (y + 0.5f) / Height;
        if (v < 0.5f)
        {
            return Side(livery, skirt, u, v / 0.5f);
        }
        if (v < 0.75f)
        {
            float fu = u < 0.5f ? u / 0.5f : (u - 0.5f) / 0.5f;
            return EndFace(livery, skirt, fu, (v - 0.5f) / 0.25f, front: u < 0.5f);
        }
        // Roof: the body colour, lighter, with a faint seam every few metres.
        var roof = Color.Lerp(livery.Body, Color.White, 0.25f);
        return (x % 64) < 2 ? Color.Lerp(roof, Color.Black, 0.12f) : roof;
    }

    /// <summary>The side below the windows, u from one end to the other, v from its top (0) to the ground (1).</summary>
    private static Color Side(Livery livery, Color skirt, float u, float v)
    {
        if (v > 0.88f)
        {
            return skirt;
        }
        // The stripe rises from the back to the front in a gentle sweep.
        float sweep = 0.55f - (0.25f * MathF.Sin(u * MathF.PI));
        if (v > sweep && v < sweep + 0.12f)
        {
            return livery.Stripe;
        }
        if (v > sweep + 0.16f && v < sweep + 0.2f)
        {
            return livery.Accent;
        }
        // The emblem in the middle of each side: a ring with a wheel hub.
        // The side is about eight times as long as it is high: scale across so the emblem comes out round.
        float dx = (u - 0.5f) * 8f;
        float dy = (v - 0.3f) * 1f;
        float r = MathF.Sqrt((dx * dx) + (dy * dy));
        if (r < 0.22f)
        {
            if (r < 0.07f || (r > 0.15f && r < 0.22f))
            {
                return livery.Emblem;
            }
            return livery.Stripe;
        }
        // A thin pin line under the windows.
        if (v < 0.05f)
        {
            return livery.Accent;
        }
        return livery.Body;
    }

    /// <summary>The front or back below the windscreen: a grille or a plate panel and the stripe across.</summary>
    private static Color EndFace(Livery livery, Color skirt, float u, float v, bool front)
    {
        if (v > 0.85f)
        {
            return skirt;
        }
        if (v > 0.4f && v < 0.52f)
        {
            return livery.Stripe;
        }
        if (front && v > 0.62f && v < 0.8f && u > 0.3f && u < 0.7f)
        {
            // Grille slats.
            return ((int)(v * 60f) % 2 == 0) ? Color.Hex("#2A2E35") : Color.Hex("#50565F");
        }
        if (!front && v > 0.6f && v < 0.78f && u > 0.38f && u < 0.62f)
        {
            return Color.Hex("#F3F3F3");
        }
        return livery.Body;
    }
}
