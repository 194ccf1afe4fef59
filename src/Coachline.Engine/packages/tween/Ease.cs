/*
 * Turns a linear time fraction into an eased one by a formula picked by enum value, keeping no
 * state between calls.
 */
namespace Coachline.Engine;

/// <summary>How a tween spreads its change over its time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InOutSine,
    OutCubic,
    InOutCubic,
    OutBack,
}

public static class Easing
{
    /// <summary>The eased fraction for a time fraction <paramref name="t"/> in [0, 1]; 0 and 1 map to themselves.</summary>
    public static float Apply(Ease ease, float t)
    {
        // Time outside the range holds the end value: 1.2 gives 1.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                // Both halves give 0.5 at t = 0.5, so the curve doesn't jump where the formula
                // changes.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                // Rises to about 1.1 near t = 0.58 before settling at 1, so callers must accept
                // results above 1.
                return t >= 1f ? 1f : 1f + (c3 * MathF.Pow(t - 1f, 3f)) + (c1 * MathF.Pow(t - 1f, 2f));
            // Linear lands here, as does a value outside the enum.
            default:
                return t;
        }
    }
}
