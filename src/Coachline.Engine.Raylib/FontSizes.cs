using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>
/// One font file at each of <see cref="RaylibFonts.Sizes"/>. The smallest size is loaded at
/// once to prove the file works. Rasterising the bigger atlases is most of the font's
/// start-up cost, so a worker thread does it while the game builds its first scene; each
/// atlas goes to the graphics card between two frames (<see cref="TakeReady"/>), and a size
/// asked for before its atlas is ready borrows the next smaller one, scaled up.
/// </summary>
internal sealed unsafe class FontSizes : IDisposable
{
    private const int GlyphPadding = 4;

    private readonly FontFace?[] _faces;
    private readonly bool[] _failed;
    private readonly Prepared?[] _prepared;
    private readonly bool[] _wanted;

    /// <summary>Frames an atlas nobody asked for is kept once the worker is done: ten seconds at 60 a second.</summary>
    private int _keepUnused = 600;
    private readonly Task? _rasterising;

    /// <summary>A size rasterised off the main thread, waiting for its texture.</summary>
    internal sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
        public int Size;
    }

    private FontSizes(string? path, FontFace first, int slots)
    {
        Path = path;
        _faces = new FontFace?[slots];
        _failed = new bool[slots];
        _prepared = new Prepared?[slots];
        _wanted = new bool[slots];
        _faces[0] = first;
        if (path is not null && slots > 1)
        {
            _rasterising = Task.Run(() => Rasterise(path));
        }
    }

    private void Rasterise(string path)
    {
        // Glyphs taller than the size asked for are expected with a wide set of scripts.
        RaylibTraceLog.QuietOnThisThread = true;
        int dataSize = 0;
        byte* data = Rl.LoadFileData(path, ref dataSize);
        if (data is null)
        {
            return;
        }
        try
        {
            for (int slot = 1; slot < _prepared.Length; slot++)
            {
                if (RasteriseSize(data, dataSize, RaylibFonts.Sizes[slot]) is { } ready)
                {
                    Volatile.Write(ref _prepared[slot], ready);
                }
            }
        }
        finally
        {
            Rl.UnloadFileData(data);
        }
    }

    /// <summary>One size's glyphs and atlas image, made without the graphics card; null when the file gives none.</summary>
    private static Prepared? RasteriseSize(byte* data, int dataSize, int size)
    {
        var codepoints = FontCodepoints.All;
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Rl.LoadFontData(data, dataSize, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        return new Prepared { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, Size = size };
    }

    /// <summary>
    /// The smallest size of <paramref name="path"/> rasterised on any thread, for
    /// <see cref="TryLoad(string, FirstSize)"/> to finish on the window's thread; null when
    /// the file cannot be read as a font.
    /// </summary>
    public static FirstSize? RasteriseFirst(string path)
    {
        bool quiet = RaylibTraceLog.QuietOnThisThread;
        RaylibTraceLog.QuietOnThisThread = true;
        int dataSize = 0;
        byte* data = Rl.LoadFileData(path, ref dataSize);
        try
        {
            return data is null ? null : RasteriseSize(data, dataSize, RaylibFonts.Sizes[0]) is { } ready ? new FirstSize(ready) : null;
        }
        finally
        {
            if (data is not null)
            {
                Rl.UnloadFileData(data);
            }
            RaylibTraceLog.QuietOnThisThread = quiet;
        }
    }

    /// <summary>A font's smallest size, rasterised and waiting for its texture (or to be let go).</summary>
    internal sealed class FirstSize
    {
        private Prepared? _ready;

        internal FirstSize(Prepared ready) => _ready = ready;

        internal Prepared? Take() => Interlocked.Exchange(ref _ready, null);

        /// <summary>Frees what was rasterised when it is not used after all.</summary>
        public void Discard()
        {
            if (Take() is { } left)
            {
                Rl.UnloadImage(left.Atlas);
                Rl.UnloadFontData(left.Glyphs, left.Count);
                Rl.MemFree(left.Recs);
            }
        }
    }

    /// <summary>Gives a size rasterised by <see cref="RasteriseFirst"/> its texture; null when that does not give a usable font.</summary>
    public static FontSizes? TryLoad(string path, FirstSize first)
    {
        if (first.Take() is not { } ready || Upload(ready) is not { } face)
        {
            return null;
        }
        if (!face.Has('A'))
        {
            face.Dispose();
            return null;
        }
        return new FontSizes(path, face, RaylibFonts.Sizes.Length);
    }

    /// <summary>True while the worker is still rasterising sizes.</summary>
    public bool Rasterising => _rasterising is { IsCompleted: false };

    /// <summary>
    /// Gives the atlases asked for while the worker was busy, and finished since, their
    /// textures. Between frames only, so one frame measures and draws with the same faces.
    /// The others wait in memory for their first use for a while (most screens use a few
    /// sizes), then go, and a size first used later is loaded then.
    /// </summary>
    public void TakeReady()
    {
        if (_rasterising is null || _keepUnused < 0)
        {
            return;
        }
        for (int slot = 1; slot < _prepared.Length; slot++)
        {
            if (_wanted[slot] && _faces[slot] is null && !_failed[slot] && Volatile.Read(ref _prepared[slot]) is { } ready)
            {
                _prepared[slot] = null;
                _faces[slot] = Upload(ready);
                _failed[slot] = _faces[slot] is null;
            }
        }
        if (_rasterising.IsCompleted && --_keepUnused < 0)
        {
            FreePrepared();
        }
    }

    private void FreePrepared()
    {
        for (int i = 1; i < _prepared.Length; i++)
        {
            if (_prepared[i] is { } left)
            {
                Rl.UnloadImage(left.Atlas);
                Rl.UnloadFontData(left.Glyphs, left.Count);
                Rl.MemFree(left.Recs);
                _prepared[i] = null;
            }
        }
    }

    private static FontFace? Upload(Prepared ready)
    {
        var texture = Rl.LoadTextureFromImage(ready.Atlas);
        Rl.UnloadImage(ready.Atlas);
        if (texture.Id == 0)
        {
            Rl.UnloadFontData(ready.Glyphs, ready.Count);
            Rl.MemFree(ready.Recs);
            return null;
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = ready.Size,
            GlyphCount = ready.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = ready.Recs,
            Glyphs = ready.Glyphs,
        };
        return new FontFace(font, owned: true, spacing: 0f);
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
        // A size whose atlas would not load (too big for the card), or is still being
        // rasterised, falls back to a smaller one, scaled up.
        bool waiting = Rasterising;
        int asked = slot;
        for (; slot > 0; slot--)
        {
            if (_faces[slot] is { } loaded)
            {
                return loaded;
            }
            if (_failed[slot] || Path is null)
            {
                continue;
            }
            if (waiting)
            {
                // The size asked for gets its texture between this frame and the next.
                _wanted[asked] |= slot == asked;
                continue;
            }
            if (Volatile.Read(ref _prepared[slot]) is { } ready)
            {
                _prepared[slot] = null;
                _faces[slot] = Upload(ready);
                _failed[slot] = _faces[slot] is null;
            }
            else
            {
                _faces[slot] = Load(Path, RaylibFonts.Sizes[slot]);
                _failed[slot] = _faces[slot] is null;
            }
            if (_faces[slot] is { } fresh)
            {
                return fresh;
            }
        }
        return _faces[0]!;
    }

    /// <summary>Loads every size now (behind a loading screen), so no later frame waits for one.</summary>
    public void LoadAll()
    {
        _rasterising?.Wait();
        for (int i = 1; i < _faces.Length; i++)
        {
            For(RaylibFonts.Sizes[i]);
        }
    }

    public void Dispose()
    {
        // The worker writes into memory freed here: let it finish first.
        try
        {
            _rasterising?.Wait();
        }
        catch (AggregateException)
        {
        }
        FreePrepared();
        for (int i = 0; i < _faces.Length; i++)
        {
            _faces[i]?.Dispose();
            _faces[i] = null;
        }
    }
}
