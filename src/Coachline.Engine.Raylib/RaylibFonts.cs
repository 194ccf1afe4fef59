using System.Numerics;
using System.Text;
using RlColor = Raylib_cs.Color;

namespace Coachline.Engine.Raylib;

/// <summary>
/// The interface fonts: a regular and a bold TrueType file of this machine, each at a few
/// sizes (the bigger ones loaded on first use). Text is drawn with the nearest size at or above the one asked for, scaled
/// down, so it stays sharp. Measuring walks the very advances that drawing uses, so layout
/// and picture agree.
/// </summary>
public sealed class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Sizes loaded, in pixels; anything bigger than the last is the last, scaled up.</summary>
    public static readonly int[] Sizes = [20, 32, 48, 72];

    /// <summary>Line pitch as a share of the font size; the headless metrics use the same.</summary>
    public const float LineSpacing = 1.2f;

    private const int TabWidthInSpaces = 4;

    private readonly FontSizes _regular;
    private readonly FontSizes _bold;

    /// <summary>Loads the fonts <see cref="FontLocator"/> finds. Needs the window.</summary>
    public RaylibFonts(Log log)
        : this(log, FontLocator.Candidates(bold: false), FontLocator.Candidates(bold: true))
    {
    }

    public RaylibFonts(Log log, IReadOnlyList<string> regularCandidates, IReadOnlyList<string> boldCandidates)
    {
        // A candidate that fails is passed over quietly while another may still work.
        _regular = LoadFirst(regularCandidates, null) ?? FontSizes.BuiltIn();
        _bold = _regular.Path is null ? _regular : LoadFirst(boldCandidates, _regular) ?? _regular;
        if (_regular.Path is null)
        {
            log.Warning("No TrueType font found; using the built-in font.");
        }
        else
        {
            log.Info("Interface fonts: " + _regular.Path + (HasBoldFace ? ", " + _bold.Path : " (no bold face)"));
        }
    }

    /// <summary>The regular font file; null when raylib's built-in font stands in.</summary>
    public string? FontPath => _regular.Path;

    public string? BoldFontPath => HasBoldFace ? _bold.Path : null;

    public bool UsesBuiltInFont => _regular.Path is null;

    /// <summary>False when bold text has to be drawn with the regular face, twice, a pixel apart.</summary>
    public bool HasBoldFace => !ReferenceEquals(_bold, _regular);

    /// <summary>Some sizes are still being rasterised: text drawn now may be in a stand-in face.</summary>
    public bool Settling => _regular.Rasterising || _bold.Rasterising;

    /// <summary>Takes the atlases rasterised since the last frame. Call between frames.</summary>
    public void TakeReady()
    {
        _regular.TakeReady();
        if (HasBoldFace)
        {
            _bold.TakeReady();
        }
    }

    /// <summary>Loads every size of both faces now; otherwise each loads when text of its size first shows.</summary>
    public void LoadAllSizes()
    {
        _regular.LoadAll();
        _bold.LoadAll();
    }

    private static FontSizes? LoadFirst(IReadOnlyList<string> candidates, FontSizes? alreadyLoaded)
    {
        foreach (var path in candidates)
        {
            if (alreadyLoaded is not null && string.Equals(path, alreadyLoaded.Path, StringComparison.Ordinal))
            {
                // Only the regular file is left: there is no bold face on this machine.
                return null;
            }
            if (FontSizes.TryLoad(path) is { } loaded)
            {
                return loaded;
            }
        }
        return null;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => Measure(_regular, text, fontSize);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        Measure(bold ? _bold : _regular, text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    private static float Measure(FontSizes font, ReadOnlySpan<char> text, float fontSize)
    {
        if (fontSize <= 0f || text.IsEmpty)
        {
            return 0f;
        }
        var face = font.For(fontSize);
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            width += Advance(face, NextCodepoint(text, ref i));
        }
        return width * (fontSize / face.BaseSize);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>; no string is made.</summary>
    internal void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, bool bold, RlColor tint)
    {
        if (fontSize <= 0f || text.IsEmpty || tint.A == 0)
        {
            return;
        }
        // Whole pixels for the start keep small text crisp; advances stay exact so widths match.
        var start = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var font = bold ? _bold : _regular;
        DrawLine(font, text, start, fontSize, tint);
        if (bold && !HasBoldFace)
        {
            DrawLine(font, text, start + Vector2.UnitX, fontSize, tint);
        }
    }

    private static void DrawLine(FontSizes font, ReadOnlySpan<char> text, Vector2 pen, float fontSize, RlColor tint)
    {
        var face = font.For(fontSize);
        float scale = fontSize / face.BaseSize;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            if (codepoint > ' ')
            {
                face.DrawGlyph(face.GlyphIndex(codepoint), pen, scale, tint);
            }
            pen.X += Advance(face, codepoint) * scale;
        }
    }

    private static float Advance(FontFace face, int codepoint)
    {
        if (codepoint == '\t')
        {
            return face.Advance(face.GlyphIndex(' ')) * TabWidthInSpaces;
        }
        return codepoint < ' ' ? 0f : face.Advance(face.GlyphIndex(codepoint));
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return char.IsSurrogate(c) ? Rune.ReplacementChar.Value : c;
    }

    public void Dispose()
    {
        if (HasBoldFace)
        {
            _bold.Dispose();
        }
        _regular.Dispose();
    }
}
