/*
 * Hands out one unlit material per colour, made on first request and kept in a static dictionary;
 * the lock spans lookup and insertion, so threads asking together share one instance.
 */
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>Unlit materials for what shines by itself: lamps, signs, lit windows.</summary>
public static class GlowMaterials
{
    private static readonly Dictionary<Color, Material> Materials = [];

    public static Material For(Color color)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(color, out var material))
            {
                material = new Material($"Glow {color.R8:X2}{color.G8:X2}{color.B8:X2}", color) { Unlit = true };
                Materials[color] = material;
            }
            return material;
        }
    }
}
