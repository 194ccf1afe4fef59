/*
 * Turns engine colours into raylib's byte colour or a float vector.
 */
using RlColor = Raylib_cs.Color;

namespace Coachline.Engine.Raylib;

internal static class RaylibColors
{
    public static RlColor ToRaylib(this Color color) => new(color.R8, color.G8, color.B8, color.A8);

    /// <summary>
    /// Alpha is dropped here.
    /// </summary>
    public static System.Numerics.Vector3 ToVector3(this Color color) => new(color.R, color.G, color.B);
}
