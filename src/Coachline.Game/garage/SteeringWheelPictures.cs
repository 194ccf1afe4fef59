/*
 * Draws three steering-wheel textures in code and hands them out as one array. The first read of
 * All runs the three paint methods and stores the result in a static field, so later reads return
 * the same array and textures. Each method layers shapes round the centre of a square canvas, rim
 * first and hub last.
 */
using Coachline.Engine;
using Coachline.Game.Menu;

namespace Coachline.Game.Garage;

/// <summary>The pictures the on-screen steering wheel can show: a classic three-spoke wheel, a sporty flat-bottomed one and a wooden four-spoke one.</summary>
public static class SteeringWheelPictures
{
    public const int Size = 192;

    private static Texture[]? _pictures;

    /// <summary>
    /// The order must match Names, since an index is the only link between a picture and its name.
    /// </summary>
    public static Texture[] All => _pictures ??= [Classic(), Sport(), Wooden()];

    public static readonly string[] Names = ["Classic", "Sport", "Wooden"];

    private static Texture Classic()
    {
        var p = new PicturePainter("SteeringClassic", Size);
        // The centre is 96, so the rim's outer radius of 90 leaves a margin of 6 on each side.
        float c = Size / 2f;
        var rim = Color.Hex("#22262E");
        var spoke = Color.Hex("#3A404C");
        p.Ring(c, c, 72f, 90f, rim);
        p.Ring(c, c, 84f, 88f, Color.White.WithAlpha(0.12f));
        p.Bar(c - 76f, c - 4f, c + 76f, c - 4f, 18f, spoke);
        p.Bar(c, c, c, c + 78f, 20f, spoke);
        p.Disc(c, c, 26f, Color.Hex("#2C313B"));
        p.Disc(c, c, 14f, Color.Hex("#FF8A1F"));
        return p.Texture;
    }

    private static Texture Sport()
    {
        var p = new PicturePainter("SteeringSport", Size);
        float c = Size / 2f;
        var rim = Color.Hex("#15161A");
        var red = Color.Hex("#F0514A");
        p.Ring(c, c, 70f, 90f, rim);
        // This rim-coloured bar, from x = 44 to 148 at y = 166, makes the flat edge.
        p.Bar(c - 52f, c + 70f, c + 52f, c + 70f, 18f, rim);
        p.Bar(c - 6f, c - 82f, c + 6f, c - 82f, 8f, red);
        p.Bar(c - 74f, c + 6f, c - 22f, c + 14f, 16f, Color.Hex("#2A2C33"));
        p.Bar(c + 74f, c + 6f, c + 22f, c + 14f, 16f, Color.Hex("#2A2C33"));
        p.RoundBox(c - 28f, c - 18f, c + 28f, c + 32f, 14f, Color.Hex("#2A2C33"));
        p.Disc(c, c + 6f, 12f, red);
        return p.Texture;
    }

    private static Texture Wooden()
    {
        var p = new PicturePainter("SteeringWooden", Size);
        float c = Size / 2f;
        p.Ring(c, c, 72f, 90f, Color.Hex("#8B5A2B"));
        p.Ring(c, c, 78f, 82f, Color.Hex("#A8743F"));
        p.Ring(c, c, 86f, 88f, Color.Hex("#6E431E"));
        var chrome = Color.Hex("#C9CED6");
        // Two crossing diagonals make four spokes; each end lies about 78 from the centre (55 ×
        // √2), inside the rim's band of 72 to 90.
        p.Bar(c - 55f, c - 55f, c + 55f, c + 55f, 10f, chrome);
        p.Bar(c - 55f, c + 55f, c + 55f, c - 55f, 10f, chrome);
        p.Disc(c, c, 28f, chrome);
        p.Disc(c, c, 20f, Color.Hex("#14213D"));
        p.Disc(c, c, 8f, Color.Hex("#FFC83D"));
        return p.Texture;
    }
}
