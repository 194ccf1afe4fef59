namespace Coachline.Engine;

/// <summary>
/// A picture made by the game's own code: RGBA bytes, row by row from the top. The renderer
/// uploads it once and again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0 || (rgba is not null && rgba.Length != width * height * 4))
        {
            throw new ArgumentException($"Texture '{name}': {width}x{height} with {rgba?.Length} bytes does not fit.");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Smooth (true) or blocky (false) when scaled.</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>
    /// A filtered picture only ever drawn at its size or larger (the sky): it gets no smaller
    /// levels, and a software renderer need not work out per pixel which level to read.
    /// </summary>
    public bool NeverSmaller { get; set; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color color)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public object? RendererData { get; set; }


    public override string ToString() => Name;
}
