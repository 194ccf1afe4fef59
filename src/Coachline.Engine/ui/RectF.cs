/*
 * Stores just a corner and a size and derives the other edges from them, so hit tests, insets and
 * overlaps all work from the same four numbers.
 */
using System.Numerics;

namespace Coachline.Engine;

/// <summary>An axis-aligned rectangle; Y grows downwards, as on the screen.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Right and bottom edges are outside, so an empty rectangle contains no point.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>
    /// The size stops at zero but the corner still moves: width 10 inset by 8 gives X + 8, width 0.
    /// </summary>
    public RectF Inset(float by) => new(X + by, Y + by, Math.Max(0f, Width - (2f * by)), Math.Max(0f, Height - (2f * by)));

    public RectF Intersect(RectF other)
    {
        float x = Math.Max(X, other.X);
        float y = Math.Max(Y, other.Y);
        float r = Math.Min(Right, other.Right);
        float b = Math.Min(Bottom, other.Bottom);
        // Spans 0–10 and 20–30 give 10 - 20, clamped to width 0.
        return new RectF(x, y, Math.Max(0f, r - x), Math.Max(0f, b - y));
    }
}
