/*
 * Builds a single texture in code, pixel by pixel, the first time Texture is read, and hands out
 * the rectangle each tile occupies in it. Paint walks the tiles and asks PixelOf for every pixel;
 * PixelOf picks the painter for that tile, which works only from x and y inside the tile, with y
 * growing downward in the picture. Uv does not touch the texture, so meshes can be built before
 * anything is painted. Paint and Uv each derive a tile's cell from its enum value, and the two
 * calculations must stay in step.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Paints the town's atlas: windows, doors, shutters, roof tiles, signs and leaves, 64 pixels
/// each, eight to a row. Tinted tiles (brick, roof, leaves, paving) are painted in light greys
/// so a face's colour gives them their hue.
/// </summary>
public static class TownAtlas
{
    public const int Tile = 64;
    public const int PerRow = 8;
    public const int Size = Tile * PerRow;

    /// <summary>
    /// Being lazy matters for order too: the colour fields further down are initialised after this
    /// one, so calling Paint directly here would read them before they are set.
    /// </summary>
    private static readonly Lazy<Texture> Painted = new(Paint);

    public static Texture Texture => Painted.Value;

    /// <summary>The part of the atlas a tile covers, inset half a pixel so neighbours never bleed in.</summary>
    public static Vector4 Uv(AtlasTile tile)
    {
        // The enum value fixes the cell: 10 gives column 2, row 1, so u starts at 0.25 and v at
        // 0.125 before the inset. Eight rows of eight hold values 0 to 63; a larger one would fall
        // outside the texture.
        int i = (int)tile;
        float inset = 0.5f / Size;
        float u0 = (float)(i % PerRow) / PerRow;
        // The inner division is between integers and drops the remainder, giving the row; casting
        // earlier would slide the tile down by a fraction.
        float v0 = (float)(i / PerRow) / PerRow;
        float step = 1f / PerRow;
        return new Vector4(u0 + inset, v0 + inset, u0 + step - inset, v0 + step - inset);
    }

    private static Texture Paint()
    {
        // Sampled without smoothing: crisp window frames and paving lines, and about a tenth
        // less work for a software renderer, which fetches one texel instead of four.
        var texture = new Texture("TownAtlas", Size, Size) { Filtered = false };
        foreach (var tile in Enum.GetValues<AtlasTile>())
        {
            int ox = ((int)tile % PerRow) * Tile;
            int oy = ((int)tile / PerRow) * Tile;
            for (int y = 0; y < Tile; y++)
            {
                for (int x = 0; x < Tile; x++)
                {
                    texture.SetPixel(ox + x, oy + y, PixelOf(tile, x, y));
                }
            }
        }
        return texture;
    }

    private static readonly Color White = Color.White;
    private static readonly Color Frame = Color.Hex("#F4F1EA");
    private static readonly Color GlassTop = Color.Hex("#9CC9EE");
    private static readonly Color GlassBottom = Color.Hex("#3F6E9E");

    private static Color Glass(int y, int top, int bottom)
    {
        // The clamp holds rows outside the pane to the end colours, and Max avoids dividing by
        // zero for an empty span. With top 10 and bottom 52, y = 31 gives 0.5.
        float t = Math.Clamp((float)(y - top) / Math.Max(1, bottom - top), 0f, 1f);
        return Color.Lerp(GlassTop, GlassBottom, t);
    }

    /// <summary>
    /// The upper bound is excluded, so In(x, 30, 34) covers four pixels, 30 to 33, and adjoining
    /// ranges neither overlap nor leave a gap.
    /// </summary>
    private static bool In(int v, int from, int to) => v >= from && v < to;

    private static Color PixelOf(AtlasTile tile, int x, int y) => tile switch
    {
        AtlasTile.Plain => White,
        AtlasTile.HouseWindow => HouseWindow(x, y),
        AtlasTile.OfficeWindow => In(x, 2, 62) && In(y, 2, 62)
            ? ((y % 8) < 2 ? Color.Hex("#DDE8F2") : Glass(y, 2, 62))
            : Color.Hex("#B9C3CC"),
        AtlasTile.ShopWindow => ShopWindow(x, y),
        AtlasTile.WoodDoor => WoodDoor(x, y),
        AtlasTile.GlassDoor => In(x, 6, 58) && In(y, 4, 64)
            ? (In(x, 30, 34) ? Color.Hex("#8A939C") : Glass(y, 4, 64))
            : Color.Hex("#8A939C"),
        AtlasTile.Shutter => (y % 6) < 1 ? Color.Hex("#7E858C") : ((y % 6) < 3 ? Color.Hex("#C9CED3") : Color.Hex("#AEB4BA")),
        AtlasTile.RoofTiles => ((y % 12) < 2 || ((x + ((y / 12) % 2 * 8)) % 16) < 1) ? Color.Hex("#9A9A9A") : Color.Hex("#E6E6E6"),
        AtlasTile.Brick => ((y % 10) < 1 || ((x + ((y / 10) % 2 * 10)) % 20) < 1) ? Color.Hex("#C8C8C8") : Color.Hex("#F2F2F2"),
        AtlasTile.BusSign => Sign(x, y, Color.Hex("#1F6FD1"), BusPictogram),
        AtlasTile.FuelSign => Sign(x, y, Color.Hex("#D62F2F"), PumpPictogram),
        AtlasTile.ServiceSign => Sign(x, y, Color.Hex("#2E7D32"), WrenchPictogram),
        AtlasTile.Awning => (x / 8) % 2 == 0 ? Color.Hex("#E53935") : Color.Hex("#FAFAFA"),
        AtlasTile.Leaves => Leaves(x, y),
        AtlasTile.Planks => (y % 8) < 1 ? Color.Hex("#B0B0B0") : Color.Hex("#EAEAEA"),
        AtlasTile.Paving => ((x % 16) < 1 || (y % 16) < 1) ? Color.Hex("#BDBDBD") : Color.Hex("#F0F0F0"),
        _ => White,
    };

    private static Color HouseWindow(int x, int y)
    {
        // Wall colour round the frame is left white, so the house's own colour shows there.
        if (!In(x, 8, 56) || !In(y, 6, 58))
        {
            return White;
        }
        // Tested before the frame, so the sill runs the full width from 8 to 55.
        if (In(y, 52, 58))
        {
            return Color.Hex("#D7D2C8"); // sill
        }
        if (!In(x, 12, 52) || !In(y, 10, 52) || In(x, 30, 34) || In(y, 28, 31))
        {
            return Frame;
        }
        return Glass(y, 10, 52);
    }

    private static Color ShopWindow(int x, int y)
    {
        if (!In(x, 3, 61) || !In(y, 3, 61))
        {
            return Color.Hex("#5A4636");
        }
        if (In(y, 44, 50) && In(x, 8, 56))
        {
            return Color.Hex("#FFFFFF"); // shelf
        }
        if (In(y, 30, 44) && (x / 7) % 2 == 0 && In(x, 8, 56))
        {
            // Even seven-pixel columns fall wholly within one fourteen-pixel group, so each block
            // has one colour: x 14 to 20 pink, 28 to 34 green, 42 to 48 amber.
            return ((x / 14) % 3) switch { 0 => Color.Hex("#F9A825"), 1 => Color.Hex("#E91E63"), _ => Color.Hex("#43A047") };
        }
        return Glass(y, 3, 61);
    }

    private static Color WoodDoor(int x, int y)
    {
        if (!In(x, 6, 58) || !In(y, 2, 64))
        {
            return Color.Hex("#E8E2D6");
        }
        // The knob overlaps the right-hand panel from y = 34, so it must be tested first.
        if (In(x, 46, 51) && In(y, 32, 37))
        {
            return Color.Hex("#E0C050"); // knob
        }
        bool panel = (In(x, 12, 30) || In(x, 34, 52)) && (In(y, 8, 28) || In(y, 34, 58));
        return panel ? Color.Hex("#8D5A33") : Color.Hex("#A66B3D");
    }

    private static Color Leaves(int x, int y)
    {
        // A hash of the position gives speckle that is the same on every run. The cast to unsigned
        // keeps the remainder below from going negative.
        uint h = (uint)((x * 73856093) ^ (y * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return (h % 7) switch { 0 => Color.Hex("#B8B8B8"), 1 or 2 => Color.Hex("#D6D6D6"), _ => Color.Hex("#F4F4F4") };
    }

    private static Color Sign(int x, int y, Color background, Func<int, int, bool> pictogram)
    {
        // 31.5 is the middle of pixels 0 to 63, which keeps the disc symmetrical.
        float dx = x - 31.5f;
        float dy = y - 31.5f;
        float r = MathF.Sqrt((dx * dx) + (dy * dy));
        if (r > 31f)
        {
            return Color.Hex("#FAFAFA");
        }
        if (r > 28f)
        {
            return Color.Hex("#FFFFFF");
        }
        return pictogram(x, y) ? Color.White : background;
    }

    /// <summary>
    /// Windows are cut out of the body, except where x % 8 is 3, leaving white posts at 27, 35 and
    /// 43.
    /// </summary>
    private static bool BusPictogram(int x, int y) =>
        (In(x, 16, 48) && In(y, 16, 42) && !(In(y, 20, 30) && In(x, 20, 44) && (x % 8) != 3))
        || ((In(x, 18, 26) || In(x, 38, 46)) && In(y, 42, 48));

    private static bool PumpPictogram(int x, int y) =>
        (In(x, 20, 36) && In(y, 16, 50) && !(In(x, 23, 33) && In(y, 20, 28)))
        || (In(x, 36, 44) && In(y, 20, 23)) || (In(x, 41, 44) && In(y, 20, 40)) || (In(x, 16, 40) && In(y, 48, 52));

    private static bool WrenchPictogram(int x, int y)
    {
        // A diagonal handle with a ring at its top end.
        int d = x - (63 - y);
        float dx = x - 42f;
        float dy = y - 22f;
        float r = MathF.Sqrt((dx * dx) + (dy * dy));
        // The last condition opens a gap in the ring toward the upper left.
        return (Math.Abs(d) < 4 && In(x, 16, 40)) || (r < 10f && r > 4.5f && !(dx < 0 && dy < 0 && MathF.Abs(dx - dy) < 5f));
    }
}
