namespace Coachline.Engine.Raylib;

/// <summary>
/// Soft shadows arrive as a stack of translucent rounded rectangles of one colour, each a uniform
/// step inside the one before. Drawn as they come, every layer fills the whole middle again: a
/// panel's shadow blended its full area three times over. The same picture comes from drawing each
/// pixel once: the rings between the layers, each as dark as the layers over it, and the middle
/// as dark as all of them.
/// </summary>
public static class NestedRectStacks
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// How many commands from <paramref name="start"/> form such a stack (1 when the command
    /// there starts none): same colour, see-through, rounded, each inset evenly on all four sides.
    /// </summary>
    public static int Length(ReadOnlySpan<UiDrawCommand> commands, int start)
    {
        var first = commands[start];
        if (first.Kind != UiDrawKind.Rect || first.Color.A >= 0.999f || first.Color.A <= 0f || first.CornerRadius <= 0f)
        {
            return 1;
        }
        int n = 1;
        while (start + n < commands.Length)
        {
            var outer = commands[start + n - 1];
            var inner = commands[start + n];
            if (inner.Kind != UiDrawKind.Rect || inner.Color != first.Color || inner.CornerRadius <= 0f)
            {
                break;
            }
            float step = inner.Rect.X - outer.Rect.X;
            bool even = step > Tolerance
                && MathF.Abs(inner.Rect.Y - outer.Rect.Y - step) < Tolerance
                && MathF.Abs(outer.Rect.Right - inner.Rect.Right - step) < Tolerance
                && MathF.Abs(outer.Rect.Bottom - inner.Rect.Bottom - step) < Tolerance
                && MathF.Abs(outer.CornerRadius - inner.CornerRadius - step) < Tolerance;
            if (!even)
            {
                break;
            }
            n++;
        }
        return n;
    }

    /// <summary>The opacity of a pixel under <paramref name="layers"/> layers of opacity <paramref name="alpha"/> each.</summary>
    public static float Covered(float alpha, int layers) => 1f - MathF.Pow(1f - alpha, layers);
}
