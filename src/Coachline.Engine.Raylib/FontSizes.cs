using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>One font file loaded at each of <see cref="RaylibFonts.Sizes"/>, smallest first.</summary>
internal sealed class FontSizes : IDisposable
{
    private readonly List<FontFace> _faces;

    private FontSizes(string? path, List<FontFace> faces)
    {
        Path = path;
        _faces = faces;
    }

    /// <summary>The file; null for raylib's built-in font.</summary>
    public string? Path { get; }

    public static FontSizes BuiltIn() => new(null, [new FontFace(Rl.GetFontDefault(), owned: false, spacing: 1f)]);

    /// <summary>Loads <paramref name="path"/> at every size; null when not even the smallest loads.</summary>
    public static FontSizes? TryLoad(string path)
    {
        var codepoints = FontCodepoints.All;
        uint builtIn = Rl.GetFontDefault().Texture.Id;
        var faces = new List<FontFace>();
        foreach (int size in RaylibFonts.Sizes)
        {
            var font = Rl.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.Texture.Id == builtIn || font.GlyphCount == 0)
            {
                if (font.Texture.Id != 0 && font.Texture.Id != builtIn)
                {
                    Rl.UnloadFont(font);
                }
                // A bigger size whose atlas did not fit: the smaller ones scale up instead.
                break;
            }
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces.Add(new FontFace(font, owned: true, spacing: 0f));
        }
        if (faces.Count > 0 && faces[0].Has('A'))
        {
            return new FontSizes(path, faces);
        }
        foreach (var face in faces)
        {
            face.Dispose();
        }
        return null;
    }

    /// <summary>The smallest size at or above <paramref name="fontSize"/>, else the biggest.</summary>
    public FontFace For(float fontSize)
    {
        for (int i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].BaseSize >= fontSize)
            {
                return _faces[i];
            }
        }
        return _faces[^1];
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Dispose();
        }
        _faces.Clear();
    }
}
