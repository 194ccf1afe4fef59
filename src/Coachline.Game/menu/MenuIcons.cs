/*
 * Paints the padlock picture in code on first use and keeps it in a static field, so later reads
 * share one texture.
 */
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>Small pictures of the menus: the padlock of locked buses and levels.</summary>
public static class MenuIcons
{
    private static Texture? _lock;

    public static Texture Lock => _lock ??= PaintLock();

    private static Texture PaintLock()
    {
        var p = new PicturePainter("Lock", 128);
        var metal = Color.Hex("#C9CED6");
        // Drawn before the body, which then covers the ring's lower half and leaves an arch.
        p.Ring(64f, 52f, 22f, 33f, metal);
        p.RoundBox(24f, 52f, 104f, 118f, 16f, Color.Hex("#FFC83D"));
        // Inset 6 on every side (24 to 30, 104 to 98), leaving the lighter box as a rim.
        p.RoundBox(30f, 58f, 98f, 112f, 12f, Color.Hex("#F2B01E"));
        p.Disc(64f, 80f, 9f, Color.Hex("#5A3A08"));
        p.Bar(64f, 82f, 64f, 100f, 8f, Color.Hex("#5A3A08"));
        return p.Texture;
    }
}
