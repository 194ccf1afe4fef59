using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Coachline.Engine.Raylib;

/// <summary>
/// One loaded font at one size, with its glyph table copied out of raylib so that
/// measuring and drawing look a character up in an array instead of searching the font.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly int[] _glyphOf = new int[FontCodepoints.TableSize];
    private readonly float[] _advance;
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly Vector2[] _size;
    private readonly bool _owned;
    private readonly int _fallback;

    public FontFace(Font font, bool owned, float spacing)
    {
        Font = font;
        _owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        Spacing = spacing;
        int count = font.GlyphCount;
        _advance = new float[count];
        _source = new Rectangle[count];
        _offset = new Vector2[count];
        _size = new Vector2[count];
        Array.Fill(_glyphOf, -1);
        float padding = font.GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            _source[i] = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
            _offset[i] = new Vector2(glyph.OffsetX - padding, glyph.OffsetY - padding);
            _size[i] = new Vector2(rec.Width + (2 * padding), rec.Height + (2 * padding));
            if (glyph.Value >= 0 && glyph.Value < FontCodepoints.TableSize && _glyphOf[glyph.Value] < 0)
            {
                _glyphOf[glyph.Value] = i;
            }
        }
        _fallback = _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    public Font Font { get; }

    public int BaseSize { get; }

    /// <summary>Extra space after each character at the base size (the built-in font wants one pixel).</summary>
    public float Spacing { get; }

    public int GlyphCount => _advance.Length;

    /// <summary>The glyph for <paramref name="codepoint"/>, or the '?' glyph when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint >= 0 && codepoint < FontCodepoints.TableSize)
        {
            int index = _glyphOf[codepoint];
            if (index >= 0)
            {
                return index;
            }
        }
        return _fallback;
    }

    public bool Has(int codepoint) => codepoint >= 0 && codepoint < FontCodepoints.TableSize && _glyphOf[codepoint] >= 0;

    /// <summary>Pen advance of a glyph in base-size pixels, spacing included.</summary>
    public float Advance(int glyph) => _advance.Length == 0 ? 0f : _advance[glyph] + Spacing;

    public void DrawGlyph(int glyph, Vector2 pen, float scale, RlColor tint)
    {
        if (_advance.Length == 0)
        {
            return;
        }
        var offset = _offset[glyph];
        var size = _size[glyph];
        var destination = new Rectangle(pen.X + (offset.X * scale), pen.Y + (offset.Y * scale), size.X * scale, size.Y * scale);
        Rl.DrawTexturePro(Font.Texture, _source[glyph], destination, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_owned)
        {
            Rl.UnloadFont(Font);
        }
    }
}
