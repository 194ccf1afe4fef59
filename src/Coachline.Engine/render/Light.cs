namespace Coachline.Engine;

/// <summary>A sun: lights the world along its object's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public bool Enabled { get; set; } = true;
}
