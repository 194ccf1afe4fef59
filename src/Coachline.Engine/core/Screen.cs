namespace Coachline.Engine;

/// <summary>The drawing surface in pixels: the window's render size, or a fixed size headless.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public bool IsFullscreen { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
