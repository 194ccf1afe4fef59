/*
 * Checks the small coverage pictures from which rounded rectangles, outlines and soft shadows are
 * drawn. Each is a square of 2k + 1 texels a side, k from CornerCells: a corner at each end and
 * one middle texel between them. At reads single texels, and the tests compare them, or sums of
 * them, with the geometry or with NestedRectStacks.Covered.
 */
using Coachline.Engine.Raylib;

namespace Coachline.Game.Tests.Render;

public sealed class RoundedRectPictureTests
{
    /// <summary>
    /// The picture is a flat array, row by row, so its side is the root of its length: 81 values
    /// make 9 a side, and (1, 2) is index 19.
    /// </summary>
    private static float At(float[] picture, int x, int y)
    {
        int size = (int)MathF.Round(MathF.Sqrt(picture.Length));
        return picture[(y * size) + x];
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(20.25f)]
    [InlineData(48f)]
    public void A_filled_corner_covers_the_square_less_the_part_outside_its_arc(float radius)
    {
        var picture = RoundedRectPictures.Fill(radius);
        int k = RoundedRectPictures.CornerCells(radius);
        Assert.Equal(((2 * k) + 1) * ((2 * k) + 1), picture.Length);
        Assert.Equal(1f, At(picture, k, k));
        // Straight edges are whole pixels, like a plain rectangle's.
        Assert.Equal(1f, At(picture, k, 0));
        Assert.Equal(1f, At(picture, 0, k));
        Assert.True(At(picture, 0, 0) < 0.5f, $"corner pixel {At(picture, 0, 0)}");
        float covered = 0f;
        for (int y = 0; y < k; y++)
        {
            for (int x = 0; x < k; x++)
            {
                covered += At(picture, x, y);
                // The four corners are mirror images.
                Assert.Equal(At(picture, x, y), At(picture, (2 * k) - x, (2 * k) - y));
            }
        }
        // A quarter circle leaves r²(1 - π/4) of its square uncovered, about 13.7 texels for
        // radius 8. The tolerance grows with k, as the arc crosses more texels.
        float expected = (k * k) - (radius * radius * (1f - (MathF.PI / 4f)));
        Assert.InRange(covered, expected - (0.05f * k) - 0.1f, expected + (0.05f * k) + 0.1f);
    }

    [Theory]
    [InlineData(12f, 2f)]
    [InlineData(30f, 4.5f)]
    public void An_outline_covers_only_its_width_inside_the_edge(float radius, float thickness)
    {
        var picture = RoundedRectPictures.Outline(radius, thickness);
        int k = RoundedRectPictures.CornerCells(radius);
        Assert.Equal(0f, At(picture, k, k));
        Assert.Equal(1f, At(picture, 0, k));
        // One whole texel beyond the stroke: for a thickness of 4.5 this is column 6, which must
        // be empty.
        Assert.Equal(0f, At(picture, (int)MathF.Ceiling(thickness) + 1, k));
        // Round the corner too: the diagonal crosses the stroke square on, a texel every sqrt(2) pixels.
        float along = 0f;
        for (int i = 0; i < k; i++)
        {
            along += At(picture, i, i);
        }
        // For a thickness of 4.5 the diagonal should add up to about 3.18, and 2.68 to 4.18 is
        // accepted.
        Assert.InRange(along, (thickness / MathF.Sqrt(2f)) - 0.5f, (thickness / MathF.Sqrt(2f)) + 1f);
    }

    public static TheoryData<float, float, int> Stacks() => new() { { 0.15f, 4f, 3 }, { 0.3f, 6f, 3 }, { 0.5f, 2f, 2 } };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_soft_shadow_is_as_dark_in_each_ring_as_the_layers_over_it(float alpha, float step, int layers)
    {
        var picture = RoundedRectPictures.Stack(10f, step, layers, alpha);
        // The 10 is the innermost layer's radius. Three layers at step 4 make the outermost 18,
        // and that one sets the picture's size.
        int k = RoundedRectPictures.CornerCells(10f + ((layers - 1) * step));
        for (int ring = 0; ring < layers; ring++)
        {
            // Half way into each ring along a straight edge, then the middle.
            int x = (int)((ring + 0.5f) * step);
            // With step 4, x is 2, 6 and 10, under one, two and three layers. Row k is the middle
            // row, clear of the corners.
            Assert.Equal(NestedRectStacks.Covered(alpha, ring + 1), At(picture, x, k), 3);
        }
        Assert.Equal(NestedRectStacks.Covered(alpha, layers), At(picture, k, k), 3);
    }
}
