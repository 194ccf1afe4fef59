using System.Numerics;

namespace Coachline.Engine;

public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    SolidColor,

    /// <summary>Draw over what earlier cameras drew.</summary>
    Nothing,
}

/// <summary>
/// A view of the 3D world. Every enabled camera on an active object draws, lowest
/// <see cref="Depth"/> first; a camera with a <see cref="Target"/> draws into that picture
/// (the minimap) instead of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public int Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = Color.Hex("#87B8E8");

    /// <summary>Looking straight down with a size in world units instead of a field of view.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 50f;

    public RenderTarget? Target { get; set; }

    /// <summary>
    /// A camera with a <see cref="Target"/> draws its picture every this many frames and keeps it
    /// in between (a minimap at 2 or 3 looks the same and costs a half or a third); 1 draws every frame.
    /// </summary>
    public int RenderInterval
    {
        get => _renderInterval;
        set => _renderInterval = Math.Max(1, value);
    }

    private int _renderInterval = 1;

    /// <summary>Part of the screen drawn on, 0 to 1 from the top left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A picture that a camera draws into and the interface shows (the minimap).</summary>
public sealed class RenderTarget(string name, int width, int height)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public object? RendererData { get; set; }

}
