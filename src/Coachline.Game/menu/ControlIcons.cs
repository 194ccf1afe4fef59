/*
 * Paints two control pictures in code, each on its first read, and returns the same texture from
 * then on. Shapes are layered back to front on a 192-pixel square.
 */
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>Pictures of the driving controls on the mode panel: the arrow buttons and a tilted phone.</summary>
public static class ControlIcons
{
    private static Texture? _buttons;
    private static Texture? _tilt;

    public static Texture Buttons => _buttons ??= PaintButtons();

    public static Texture Tilt => _tilt ??= PaintTilt();

    private static Texture PaintButtons()
    {
        var p = new PicturePainter("ControlButtons", 192);
        var pad = Color.Hex("#38B6FF");
        var arrow = Color.White;
        // The two pads mirror each other about x = 96, the middle of the canvas.
        p.RoundBox(14f, 60f, 88f, 134f, 20f, pad);
        p.RoundBox(104f, 60f, 178f, 134f, 20f, pad);
        // Each arrow is two bars meeting at its tip, at y = 97, halfway down the pad.
        p.Bar(62f, 78f, 38f, 97f, 10f, arrow);
        p.Bar(38f, 97f, 62f, 116f, 10f, arrow);
        p.Bar(130f, 78f, 154f, 97f, 10f, arrow);
        p.Bar(154f, 97f, 130f, 116f, 10f, arrow);
        return p.Texture;
    }

    private static Texture PaintTilt()
    {
        var p = new PicturePainter("ControlTilt", 192);
        p.Bar(60f, 150f, 132f, 42f, 64f, Color.Hex("#22262E"));
        // Narrower and shorter than the dark bar beneath, so a rim remains around it as the
        // phone's case.
        p.Bar(62f, 146f, 130f, 46f, 50f, Color.Hex("#38B6FF"));
        p.LowerArc(96f, 40f, 120f, 130f, 92f, Color.Hex("#FFC83D"));
        p.Disc(166f, 150f, 8f, Color.Hex("#FFC83D"));
        p.Disc(26f, 150f, 8f, Color.Hex("#FFC83D"));
        return p.Texture;
    }
}
