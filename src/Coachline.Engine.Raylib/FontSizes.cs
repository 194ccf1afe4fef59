using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>
/// One font file at each of <see cref="RaylibFonts.Sizes"/>. The smallest size is loaded at
/// once to prove the file works; each bigger one the first time text of that size is
/// measured or drawn, since rasterising the large atlases is most of the font's start-up cost.
/// </summary>
internal sealed class FontSizes : IDisposable
{
    private readonly FontFace?[] _faces;
    private readonly bool[] _failed;

    private FontSizes(string? path, FontFace first, int slots)
    {
        Path = path;
        _faces = new FontFace?[slots];
        _failed = new bool[slots];
        _faces[0] = first;
    }

    /// <summary>The file; null for raylib's built-in font.</summary>
    public string? Path { get; }

    public static FontSizes BuiltIn() => new(null, new FontFace(Rl.GetFontDefault(), owned: false, spacing: 1f), 1);

    /// <summary>Loads the smallest size of <paramref name="path"/>; null when the file does not give a usable font.</summary>
    public static FontSizes? TryLoad(string path)
    {
        var first = Load(path, RaylibFonts.Sizes[0]);
        if (first is null)
        {
            return null;
        }
        if (!first.Has('A'))
        {
            first.Dispose();
            return null;
        }
        return new FontSizes(path, first, RaylibFonts.Sizes.Length);
    }

    private static FontFace? Load(string path, int size)
    {
        var codepoints = FontCodepoints.All;
        uint builtIn = Rl.GetFontDefault().Texture.Id;
        var mode = RaylibTraceLog.Mode;
        RaylibTraceLog.Mode = TraceMode.Quiet;
        try
        {
            var font = Rl.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.Texture.Id == builtIn || font.GlyphCount == 0)
            {
                if (font.Texture.Id != 0 && font.Texture.Id != builtIn)
                {
                    Rl.UnloadFont(font);
                }
                return null;
            }
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new FontFace(font, owned: true, spacing: 0f);
        }
        finally
        {
            RaylibTraceLog.Mode = mode;
        }
    }

    /// <summary>The smallest size at or above <paramref name="fontSize"/>, else the biggest.</summary>
    public FontFace For(float fontSize)
    {
        int slot = _faces.Length - 1;
        for (int i = 0; i < _faces.Length; i++)
        {
            if (RaylibFonts.Sizes[i] >= fontSize)
            {
                slot = i;
                break;
            }
        }
        // A size whose atlas would not load (too big for the card) falls back to a smaller one, scaled up.
        for (; slot > 0; slot--)
        {
            if (_faces[slot] is { } loaded)
            {
                return loaded;
            }
            if (!_failed[slot] && Path is not null)
            {
                _faces[slot] = Load(Path, RaylibFonts.Sizes[slot]);
                _failed[slot] = _faces[slot] is null;
                if (_faces[slot] is { } fresh)
                {
                    return fresh;
                }
            }
        }
        return _faces[0]!;
    }

    /// <summary>Loads every size now (behind a loading screen), so no later frame waits for one.</summary>
    public void LoadAll()
    {
        for (int i = 1; i < _faces.Length; i++)
        {
            For(RaylibFonts.Sizes[i]);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _faces.Length; i++)
        {
            _faces[i]?.Dispose();
            _faces[i] = null;
        }
    }
}
