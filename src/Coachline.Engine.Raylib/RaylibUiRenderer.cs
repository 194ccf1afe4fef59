using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>Draws the interface's draw list over the 3D view, in list order.</summary>
internal sealed class RaylibUiRenderer : IDisposable
{
    private const int CornerSegments = 10;
    private const int MaxClipDepth = 32;

    private readonly RaylibFonts _fonts;
    private readonly GpuCache _cache;
    private readonly NineSlices _slices = new();
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private int _clipDepth;

    public RaylibUiRenderer(RaylibFonts fonts, GpuCache cache)
    {
        _fonts = fonts;
        _cache = cache;
    }

    /// <summary>Side of the squares the cached picture is copied to the screen in, in pixels.</summary>
    private const int Tile = 8;

    // glBlendFunc factors and equation, for drawing into the picture with its alpha kept premultiplied.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly UiLayerCache _layer = new();
    private RenderTexture2D _picture;
    private readonly PictureCopy _shown = new(TextureFilter.Point);
    private bool[] _tiles = [];

    /// <summary>Commands drawn from the cached picture and live in the last frame.</summary>
    public int CachedCommands => _layer.CachedCount;

    public int LiveCommands => _layer.LiveCount;

    // Whether this frame's list is drawn partly from the picture (Prepare found it usable).
    private bool _fromPicture;

    /// <summary>
    /// Sorts this frame's list into what comes from the picture and what is drawn live, and
    /// redraws the picture if something in it changed. Called before the 3D view is drawn:
    /// drawing into the picture then switches away from a screen with nothing on it yet, where
    /// after the view the software renderer would first finish the whole view, and the next
    /// frame was late by a few milliseconds each time.
    /// </summary>
    public void Prepare(ReadOnlySpan<UiDrawCommand> commands, int width, int height)
    {
        _fromPicture = false;
        if (_fonts.Settling || width <= 0 || height <= 0)
        {
            // A face still on its way would be kept in the picture in its stand-in.
            _layer.Invalidate();
            return;
        }
        _layer.Update(commands);
        if (!_layer.AnyCached)
        {
            return;
        }
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            ReleasePicture();
            _picture = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(_picture.Texture, TextureFilter.Point);
            _layer.Invalidate();
        }
        if (_picture.Id == 0)
        {
            return;
        }
        if (_layer.PictureStale)
        {
            RedrawPicture(commands);
            _shown.Drawn(_picture.Texture);
        }
        // In the frame the picture is redrawn, everything is drawn live, and the copy of the
        // new picture is shown from the next frame on.
        _fromPicture = _shown.Current;
    }

    /// <summary>At the start of a frame, before anything is drawn: the last picture drawn becomes the one shown.</summary>
    public void BeginFrame() => _shown.Refresh();

    /// <summary>
    /// Draws the list over the screen, as <see cref="Prepare"/> sorted it this frame: what has
    /// not changed for a while from the picture, and the rest live over it.
    /// </summary>
    /// <param name="covered">The first command hides the whole screen (see <see cref="UiDrawList.LastCover"/>): nothing under the list shows.</param>
    public void Draw(ReadOnlySpan<UiDrawCommand> commands, int width, int height, bool covered = false)
    {
        if (!_fromPicture)
        {
            DrawPass(commands, null);
            return;
        }
        // Over an opaque cover in the picture the picture is opaque wherever it is copied, and
        // what it is copied over does not show: it replaces it, without blending.
        CopyPicture(commands, width, height, blend: !(covered && _layer.IsCached(0)));
        DrawPass(commands, false);
        _fromPicture = false;
    }

    private void RedrawPicture(ReadOnlySpan<UiDrawCommand> commands)
    {
        Rl.BeginTextureMode(_picture);
        // The interface is drawn without the depth test: only the colour needs clearing.
        Rlgl.ClearColor(0, 0, 0, 0);
        if (!Gl.ClearColour())
        {
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        }
        // Colour blended as usual, coverage added up: the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        DrawPass(commands, true);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _layer.PictureDrawn();
    }

    /// <summary>
    /// Copies the picture to the screen, only in the squares its commands touch, each pixel once.
    /// It is copied from the plain copy of the picture (see <see cref="PictureCopy"/>), not the
    /// texture drawn into, which would have the software renderer wait here for the 3D view.
    /// </summary>
    private void CopyPicture(ReadOnlySpan<UiDrawCommand> commands, int width, int height, bool blend)
    {
        int columns = (width + Tile - 1) / Tile;
        int rows = (height + Tile - 1) / Tile;
        if (_tiles.Length < columns * rows)
        {
            _tiles = new bool[columns * rows];
        }
        Array.Clear(_tiles, 0, columns * rows);
        for (int i = 0; i < commands.Length; i++)
        {
            if (!_layer.IsCached(i))
            {
                continue;
            }
            var b = UiLayerCache.Bounds(commands, i, 1);
            int c0 = Math.Clamp((int)MathF.Floor(b.X / Tile), 0, columns - 1);
            int c1 = Math.Clamp((int)MathF.Floor(b.Right / Tile), 0, columns - 1);
            int r0 = Math.Clamp((int)MathF.Floor(b.Y / Tile), 0, rows - 1);
            int r1 = Math.Clamp((int)MathF.Floor(b.Bottom / Tile), 0, rows - 1);
            if (b.Right < 0f || b.Bottom < 0f || b.X > width || b.Y > height)
            {
                continue;
            }
            for (int r = r0; r <= r1; r++)
            {
                Array.Fill(_tiles, true, (r * columns) + c0, c1 - c0 + 1);
            }
        }
        if (blend)
        {
            Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        var texture = _shown.Texture;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                if (!_tiles[(r * columns) + c])
                {
                    continue;
                }
                int start = c;
                while (c + 1 < columns && _tiles[(r * columns) + c + 1])
                {
                    c++;
                }
                // The rows below with a run of exactly these squares join it: one tall copy
                // instead of a strip a square high each, which a software renderer draws far
                // slower, square row by square row, across every one of its bins.
                int last = r;
                while (last + 1 < rows && SameRun(last + 1, start, c, columns))
                {
                    last++;
                    Array.Fill(_tiles, false, (last * columns) + start, c - start + 1);
                }
                int x = start * Tile;
                int y = r * Tile;
                int w = Math.Min((c + 1) * Tile, width) - x;
                int h = Math.Min((last + 1) * Tile, height) - y;
                // Render textures are stored bottom row first: a negative height turns them upright.
                var source = new Rectangle(x, height - y - h, w, -h);
                Rl.DrawTexturePro(texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, white);
            }
        }
        if (blend)
        {
            Rl.EndBlendMode();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Whether row <paramref name="row"/> has a run of squares from <paramref name="first"/> to <paramref name="last"/>, neither shorter nor longer.</summary>
    private bool SameRun(int row, int first, int last, int columns)
    {
        int at = row * columns;
        if ((first > 0 && _tiles[at + first - 1]) || (last + 1 < columns && _tiles[at + last + 1]))
        {
            return false;
        }
        for (int c = first; c <= last; c++)
        {
            if (!_tiles[at + c])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Draws the commands of one pass (the picture's, true; the live ones, false; all, null), clips in every pass.</summary>
    private void DrawPass(ReadOnlySpan<UiDrawCommand> commands, bool? cached)
    {
        _clipDepth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            int stack = NestedRectStacks.Length(commands, i);
            var kind = commands[i].Kind;
            bool clip = kind is UiDrawKind.PushClip or UiDrawKind.PopClip;
            bool drawn = clip || cached is not bool pass || _layer.IsCached(i) == pass;
            if (drawn)
            {
                if (stack > 1)
                {
                    DrawStack(commands.Slice(i, stack));
                }
                else
                {
                    Draw(commands[i]);
                }
            }
            i += stack - 1;
        }
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Rl.EndScissorMode();
        }
    }

    private void ReleasePicture()
    {
        if (_picture.Id != 0)
        {
            Rl.UnloadRenderTexture(_picture);
        }
        _picture = default;
    }

    private void Draw(in UiDrawCommand command)
    {
        var rect = command.Rect;
        switch (command.Kind)
        {
            case UiDrawKind.Rect:
                if (command.Color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
                {
                    return;
                }
                if (command.CornerRadius > 0f)
                {
                    _slices.Fill(rect, Rounded(rect, command.CornerRadius), command.Color);
                }
                else
                {
                    Rl.DrawRectangleRec(ToRectangle(rect), command.Color.ToRaylib());
                }
                break;
            case UiDrawKind.Outline:
                DrawOutline(rect, command.Color, command.Thickness, command.CornerRadius);
                break;
            case UiDrawKind.Image:
                if (command.Texture is { } picture)
                {
                    var texture = _cache.Texture(picture).Texture;
                    if (texture.Id != 0)
                    {
                        var source = new Rectangle(0, 0, texture.Width, texture.Height);
                        Rl.DrawTexturePro(texture, source, ToRectangle(rect), Vector2.Zero, 0f, command.Color.ToRaylib());
                    }
                }
                break;
            case UiDrawKind.RenderTarget:
                if (command.Target is { } target && GpuCache.Existing(target) is { IsValid: true, HasContent: true } drawn)
                {
                    drawn.LastUsedFrame = _cache.Frame;
                    var texture = drawn.Shown.Texture;
                    // Render textures are stored bottom row first: a negative height turns them upright.
                    var source = new Rectangle(0, 0, texture.Width, -texture.Height);
                    Rl.DrawTexturePro(texture, source, ToRectangle(rect), Vector2.Zero, 0f, command.Color.ToRaylib());
                }
                break;
            case UiDrawKind.Text:
                if (command.Text is { } text)
                {
                    int start = Math.Clamp(command.TextStart, 0, text.Length);
                    int length = Math.Clamp(command.TextLength, 0, text.Length - start);
                    _fonts.Draw(text.AsSpan(start, length), rect.Position, command.FontSize, command.Bold, command.Color.ToRaylib());
                }
                break;
            case UiDrawKind.PushClip:
                PushClip(rect);
                break;
            case UiDrawKind.PopClip:
                PopClip();
                break;
        }
    }

    private void DrawOutline(RectF rect, Color color, float thickness, float cornerRadius)
    {
        if (color.A <= 0f || thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        if (cornerRadius > 0f)
        {
            // raylib strokes rounded outlines outside the rectangle; move the stroke inside it
            // so an outlined button is as big as a filled one.
            var inner = rect.Inset(thickness);
            float radius = MathF.Max(0f, cornerRadius - thickness);
            if (radius > 0f && inner.Width > 0f && inner.Height > 0f)
            {
                // The inside edge is the inner rectangle rounded as far as it can be; the outside follows it.
                _slices.Outline(rect, Rounded(inner, radius) + thickness, thickness, color);
                return;
            }
            float roundness = radius > 0f ? Roundness(inner, radius) : 0f;
            Rl.DrawRectangleRoundedLinesEx(ToRectangle(inner), roundness, CornerSegments, thickness, color.ToRaylib());
        }
        else
        {
            Rl.DrawRectangleLinesEx(ToRectangle(rect), thickness, color.ToRaylib());
        }
    }

    /// <summary>A nested stack (see <see cref="NestedRectStacks"/>) in one picture: every pixel blended once.</summary>
    private void DrawStack(ReadOnlySpan<UiDrawCommand> stack)
    {
        var middle = stack[^1];
        float step = stack[1].Rect.X - stack[0].Rect.X;
        _slices.Stack(stack[0].Rect, Rounded(middle.Rect, middle.CornerRadius), step, stack.Length, stack[0].Color);
    }

    /// <summary>The corner radius a rectangle can have: no more than half its shorter side.</summary>
    private static float Rounded(RectF rect, float radius) => MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f));

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(RectF rect, float radius)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private void PushClip(RectF rect)
    {
        if (_clipDepth > 0)
        {
            rect = rect.Intersect(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
        }
        if (_clipDepth < MaxClipDepth)
        {
            _clips[_clipDepth] = rect;
        }
        _clipDepth++;
        ApplyClip(rect);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }
        _clipDepth--;
        if (_clipDepth == 0)
        {
            Rl.EndScissorMode();
        }
        else
        {
            ApplyClip(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
        }
    }

    private static void ApplyClip(RectF rect)
    {
        int x = (int)MathF.Floor(rect.X);
        int y = (int)MathF.Floor(rect.Y);
        int right = (int)MathF.Ceiling(rect.Right);
        int bottom = (int)MathF.Ceiling(rect.Bottom);
        Rl.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static Rectangle ToRectangle(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    public void Dispose()
    {
        ReleasePicture();
        _shown.Dispose();
        _slices.Dispose();
    }
}
