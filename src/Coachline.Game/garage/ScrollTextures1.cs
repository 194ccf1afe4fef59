#pragma warning disable IDE1006 // names the scenes know
using System.Numerics;

namespace Coachline.Game.Garage;

/// <summary>The same slide as <see cref="ScrollTextures"/>, along the picture's second axis.</summary>
public sealed class ScrollTextures1 : ScrollTextures
{
    protected override Vector2 Offset(float value) => new(0f, value);
}
