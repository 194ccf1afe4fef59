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
        Report(log);
    }

    /// <summary>
    /// The fonts half made, before there is a window: the files found and the smallest size of
    /// each face rasterised. Runs on any thread (a worker while the window opens);
    /// <see cref="RaylibFonts(Log, Found)"/> finishes it on the window's thread.
    /// </summary>
    public static Found Find()
    {
        var regular = FontLocator.Candidates(bold: false);
        var bold = FontLocator.Candidates(bold: true);
        var (regularPath, regularFirst) = FirstUsable(regular, stopAt: null);
        var (boldPath, boldFirst) = regularPath is null ? (null, null) : FirstUsable(bold, stopAt: regularPath);
        return new Found(regular, bold, regularPath, regularFirst, boldPath, boldFirst);
    }

    /// <summary>What <see cref="Find"/> found and rasterised.</summary>
    public sealed class Found
    {
        internal Found(IReadOnlyList<string> regular, IReadOnlyList<string> bold, string? regularPath, FontSizes.FirstSize? regularFirst, string? boldPath, FontSizes.FirstSize? boldFirst)
        {
            Regular = regular;
            Bold = bold;
            RegularPath = regularPath;
            RegularFirst = regularFirst;
            BoldPath = boldPath;
            BoldFirst = boldFirst;
        }

        internal IReadOnlyList<string> Regular { get; }

        internal IReadOnlyList<string> Bold { get; }

        internal string? RegularPath { get; }

        internal FontSizes.FirstSize? RegularFirst { get; }

        internal string? BoldPath { get; }

        internal FontSizes.FirstSize? BoldFirst { get; }
    }

    /// <summary>Finishes what <see cref="Find"/> began: the textures of the first sizes. Needs the window.</summary>
    public RaylibFonts(Log log, Found found)
    {
        ArgumentNullException.ThrowIfNull(found);
        _regular = Finish(found.RegularPath, found.RegularFirst) ?? LoadFirst(found.Regular, null) ?? FontSizes.BuiltIn();
        // The bold face was picked as the first one that is not the regular file: if the regular
        // file changed on the way, pick again.
        var bold = _regular.Path is not null && string.Equals(_regular.Path, found.RegularPath, StringComparison.Ordinal)
            ? Finish(found.BoldPath, found.BoldFirst)
            : null;
        found.BoldFirst?.Discard();
        _bold = _regular.Path is null ? _regular : bold ?? LoadFirst(found.Bold, _regular) ?? _regular;
        Report(log);
    }

    private static (string? Path, FontSizes.FirstSize? First) FirstUsable(IReadOnlyList<string> candidates, string? stopAt)
    {
        foreach (var path in candidates)
        {
            if (string.Equals(path, stopAt, StringComparison.Ordinal))
            {
                break;
            }
            if (FontSizes.RasteriseFirst(path) is { } first)
            {
                return (path, first);
            }
        }
        return (null, null);
    }

    private static FontSizes? Finish(string? path, FontSizes.FirstSize? first)
    {
        if (path is null || first is null)
        {
            return null;
        }
        var loaded = FontSizes.TryLoad(path, first);
        first.Discard();
        return loaded;
    }

    private void Report(Log log)
    {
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
