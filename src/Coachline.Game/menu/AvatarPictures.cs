/*
 * Draws the avatar portraits in code from a small table of looks, so no image files are loaded.
 * The first read of the picture list paints a texture for each row and keeps the array; later
 * reads return that same array, so callers share the textures. Each portrait is built back to
 * front on one square canvas, where later shapes cover earlier ones, so the order of the drawing
 * calls matters as much as their coordinates. Y grows downwards, and nearly all positions are
 * offsets from the centre.
 */
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>
/// The avatars a player can pick: friendly faces on coloured discs, each with its own skin,
/// hair and headwear (one wears a driver's cap). Painted once and shared by every screen.
/// </summary>
public static class AvatarPictures
{
    public const int Size = 160;

    private sealed record Look(string Name, string Background, string Skin, string Hair, HairStyle Style, string Shirt, bool Cap = false, bool Glasses = false);

    private enum HairStyle
    {
        Short,
        Long,
        Bun,
        Curly,
        Bald,
        Spiky,
    }

    /// <summary>
    /// A row's position is its avatar index, because the pictures are painted in this order;
    /// inserting or moving a row changes which face an index shows.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("Driver", "#38B6FF", "#F2C9A0", "#4A3020", HairStyle.Short, "#1E3A8A", Cap: true),
        new("Ava", "#FF8A1F", "#E0A77A", "#2B1B12", HairStyle.Long, "#43C465"),
        new("Kofi", "#43C465", "#8D5A3B", "#151010", HairStyle.Curly, "#F0514A"),
        new("Mei", "#F0514A", "#F5D3B0", "#101018", HairStyle.Bun, "#FFC83D", Glasses: true),
        new("Omar", "#FFC83D", "#C68B59", "#2A2A2A", HairStyle.Bald, "#1E88E5", Glasses: true),
        new("Lena", "#9B5DE5", "#F7D9C4", "#E0A030", HairStyle.Spiky, "#14213D"),
    ];

    private static Texture[]? _pictures;

    /// <summary>Every avatar, by avatar index.</summary>
    public static Texture[] All => _pictures ??= Paint();

    /// <summary>
    /// Read from the table, so asking for the count does not paint anything.
    /// </summary>
    public static int Count => Looks.Length;

    private static Texture[] Paint()
    {
        var pictures = new Texture[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            pictures[i] = Paint(Looks[i]);
        }
        return pictures;
    }

    private static Texture Paint(Look look)
    {
        var p = new PicturePainter("Avatar" + look.Name, Size);
        float c = Size / 2f;
        var skin = Color.Hex(look.Skin);
        var hair = Color.Hex(look.Hair);
        // Ears and neck use a darker skin tone so the face stands out. Blue is cut most, which
        // keeps the shade warm: 242, 201, 160 becomes about 206, 161, 125.
        var shade = new Color(skin.R * 0.85f, skin.G * 0.8f, skin.B * 0.78f);
        p.Disc(c, c, c - 2f, Color.Hex(look.Background));
        p.Disc(c, c, c - 12f, Color.Hex(look.Background).WithAlpha(0.6f) with { R = 1f, G = 1f, B = 1f, A = 0.18f });

        // Long hair hangs behind the neck and head, so it goes down first. It spans x 40 to 120
        // and the face 45 to 115, leaving a strip showing on each side.
        if (look.Style == HairStyle.Long)
        {
            p.RoundBox(c - 40f, c - 34f, c + 40f, c + 34f, 26f, hair);
        }
        // Shoulders and shirt, then the neck.
        p.Ellipse(c, Size - 8f, 54f, 40f, Color.Hex(look.Shirt));
        p.RoundBox(c - 12f, c + 18f, c + 12f, c + 46f, 8f, shade);
        // Ears and head.
        p.Disc(c - 35f, c - 4f, 9f, shade);
        p.Disc(c + 35f, c - 4f, 9f, shade);
        p.Ellipse(c, c - 8f, 35f, 40f, skin);

        switch (look.Style)
        {
            case HairStyle.Short:
            case HairStyle.Long:
                p.UpperEllipse(c, c - 14f, 38f, 38f, c - 20f, hair);
                break;
            case HairStyle.Bun:
                p.Disc(c, c - 56f, 15f, hair);
                p.UpperEllipse(c, c - 14f, 37f, 37f, c - 22f, hair);
                break;
            case HairStyle.Curly:
                for (int k = -3; k <= 3; k++)
                {
                    // The discs sit 11 apart with radius 12, so they overlap into one mass, and
                    // they drop towards the sides: y is 38 in the middle and 50 at the ends.
                    p.Disc(c + (k * 11f), c - 42f + (MathF.Abs(k) * 4f), 12f, hair);
                }
                break;
            case HairStyle.Spiky:
                for (int k = -2; k <= 2; k++)
                {
                    // Tips are spaced wider than roots (15 against 12), so the spikes fan out.
                    p.Bar(c + (k * 12f), c - 34f, c + (k * 15f), c - 58f, 14f, hair);
                }
                p.UpperEllipse(c, c - 16f, 37f, 34f, c - 26f, hair);
                break;
            case HairStyle.Bald:
                p.Ellipse(c + 14f, c - 34f, 8f, 5f, Color.White.WithAlpha(0.35f));
                break;
        }

        // Painted after the hair so that it covers the crown.
        if (look.Cap)
        {
            var cap = Color.Hex("#1E3A8A");
            p.UpperEllipse(c, c - 22f, 40f, 30f, c - 26f, cap);
            p.RoundBox(c - 44f, c - 30f, c + 44f, c - 20f, 5f, Color.Hex("#14213D"));
            p.Disc(c, c - 38f, 6f, Color.Hex("#FFC83D"));
        }

        // Eyes, cheeks and a smile.
        var eye = Color.Hex("#1A1A22");
        p.Disc(c - 13f, c - 6f, 5f, eye);
        p.Disc(c + 13f, c - 6f, 5f, eye);
        p.Disc(c - 11f, c - 8f, 1.6f, Color.White);
        p.Disc(c + 15f, c - 8f, 1.6f, Color.White);
        p.Disc(c - 22f, c + 8f, 6f, Color.Hex("#FF7A7A").WithAlpha(0.35f));
        p.Disc(c + 22f, c + 8f, 6f, Color.Hex("#FF7A7A").WithAlpha(0.35f));
        p.LowerArc(c, c + 4f, 11f, 14.5f, 2f, Color.Hex("#7A2E2E"));
        if (look.Glasses)
        {
            var frame = Color.Hex("#202030");
            // The inner radius of 8.5 clears the eye's 5, so the eyes stay visible inside the
            // frames.
            p.Ring(c - 13f, c - 6f, 8.5f, 11f, frame);
            p.Ring(c + 13f, c - 6f, 8.5f, 11f, frame);
            p.Bar(c - 3f, c - 7f, c + 3f, c - 7f, 2.5f, frame);
        }
        return p.Texture;
    }
}
