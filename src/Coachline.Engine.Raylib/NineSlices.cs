using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Rounded rectangles, outlines and soft shadows drawn as nine-slice textures: nine quads from a
/// picture made once for each corner size, instead of fans of triangles sent vertex by vertex
/// every frame. Pictures are white; the colour comes from the tint. Runs on the window's thread.
/// </summary>
internal sealed unsafe class NineSlices : IDisposable
{
    /// <summary>More distinct corners than this (a window dragged through many sizes) starts the pictures afresh.</summary>
    private const int MostPictures = 256;

    private readonly Dictionary<Key, Texture2D> _pictures = [];
    // Reused for every picture made, so a button growing through many sizes makes no garbage.
    private float[] _coverage = new float[64 * 64];
    private byte[] _rgba = new byte[64 * 64 * 4];

    private enum Shape : byte
    {
        Fill,
        Outline,
        Stack,
    }

    private readonly record struct Key(Shape Shape, int Radius, int Width, int Layers, int Alpha);

    public int Count => _pictures.Count;

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels (no more than half its shorter side).</summary>
    public void Fill(RectF rect, float radius, Color color)
    {
        var key = new Key(Shape.Fill, Quarter(radius), 0, 0, 0);
        Draw(Picture(key), rect, color);
    }

    /// <summary>An outline <paramref name="thickness"/> wide inside <paramref name="rect"/>, its outer corners of <paramref name="radius"/>.</summary>
    public void Outline(RectF rect, float radius, float thickness, Color color)
    {
        var key = new Key(Shape.Outline, Quarter(radius), Quarter(thickness), 0, 0);
        Draw(Picture(key), rect, color);
    }

    /// <summary>
    /// <paramref name="layers"/> layers of <paramref name="color"/>, the outermost <paramref name="rect"/>, each
    /// <paramref name="step"/> inside the one before, the innermost with corners of <paramref name="innerRadius"/>.
    /// </summary>
    public void Stack(RectF rect, float innerRadius, float step, int layers, Color color)
    {
        var key = new Key(Shape.Stack, Quarter(innerRadius), Quarter(step), layers, (int)MathF.Round(color.A * 100f));
        // The picture holds the layers' darkness relative to the middle; the tint brings the middle's.
        Draw(Picture(key), rect, color.WithAlpha(NestedRectStacks.Covered(color.A, layers)));
    }

    private static int Quarter(float pixels) => Math.Max(0, (int)MathF.Round(pixels * 4f));

    private static void Draw(Texture2D picture, RectF rect, Color color)
    {
        if (picture.Id == 0)
        {
            return;
        }
        int k = picture.Width / 2;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, picture.Width, picture.Height),
            Left = k,
            Top = k,
            Right = k,
            Bottom = k,
            Layout = NPatchLayout.NinePatch,
        };
        Rl.DrawTextureNPatch(picture, info, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, color.ToRaylib());
    }

    private Texture2D Picture(Key key)
    {
        if (_pictures.TryGetValue(key, out var picture))
        {
            return picture;
        }
        if (_pictures.Count >= MostPictures)
        {
            Clear();
        }
        float radius = key.Radius / 4f;
        float width = key.Width / 4f;
        float alpha = key.Alpha / 100f;
        int size = RoundedRectPictures.Side(key.Shape == Shape.Stack ? RoundedRectPictures.StackRadius(radius, width, key.Layers) : radius);
        int count = size * size;
        if (_coverage.Length < count)
        {
            _coverage = new float[count];
            _rgba = new byte[count * 4];
        }
        var coverage = _coverage.AsSpan(0, count);
        switch (key.Shape)
        {
            case Shape.Fill:
                RoundedRectPictures.Fill(radius, coverage);
                break;
            case Shape.Outline:
                RoundedRectPictures.Outline(radius, width, coverage);
                break;
            default:
                RoundedRectPictures.Stack(radius, width, key.Layers, alpha, coverage);
                break;
        }
        float scale = key.Shape == Shape.Stack ? 1f / MathF.Max(1e-4f, NestedRectStacks.Covered(alpha, key.Layers)) : 1f;
        var rgba = _rgba;
        for (int i = 0; i < count; i++)
        {
            rgba[(i * 4) + 0] = 255;
            rgba[(i * 4) + 1] = 255;
            rgba[(i * 4) + 2] = 255;
            rgba[(i * 4) + 3] = (byte)MathF.Round(Math.Clamp(coverage[i] * scale, 0f, 1f) * 255f);
        }
        fixed (byte* pixels = rgba)
        {
            var image = new RlImage { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            picture = Rl.LoadTextureFromImage(image);
        }
        if (picture.Id != 0)
        {
            // One texel per pixel in the corners: point sampling keeps them as sharp as they were made.
            Rl.SetTextureFilter(picture, TextureFilter.Point);
            Rl.SetTextureWrap(picture, TextureWrap.Clamp);
        }
        _pictures[key] = picture;
        return picture;
    }

    private void Clear()
    {
        foreach (var picture in _pictures.Values)
        {
            if (picture.Id != 0)
            {
                Rl.UnloadTexture(picture);
            }
        }
        _pictures.Clear();
    }

    public void Dispose() => Clear();
}
