using Coachline.Engine.Raylib;

namespace Coachline.Game.Tests.Render;

/// <summary>
/// The sky band's lowest row is the horizon colour, as the clear colour below it is; it is cut
/// short to what can show past the band. Cut too short, the far ground would show through where
/// the band used to cover it with the horizon.
/// </summary>
public sealed class SkyBandTests
{
    [Theory]
    [InlineData(-0.2f)]
    [InlineData(-0.05f)]
    [InlineData(0f)]
    [InlineData(0.015f)]
    public void The_cut_on_the_rows_straight_edge_is_seen_at_the_elevation_asked_for(float elevation)
    {
        float from = SkyBand.DrawnRows[0];
        float to = SkyBand.DrawnRows[1];
        float t = SkyBand.EdgeFraction(from, to, elevation);

        // The edge runs straight between its two ends on the band's sphere (radius 1).
        float across = MathF.Cos(from) + (t * (MathF.Cos(to) - MathF.Cos(from)));
        float up = MathF.Sin(from) + (t * (MathF.Sin(to) - MathF.Sin(from)));
        Assert.Equal(elevation, MathF.Atan2(up, across), 4);
    }

    /// <summary>Eye heights above the lowest thing drawn past the band, at the band radii of the game's far planes.</summary>
    [Theory]
    [InlineData(1.5f, 272f)]
    [InlineData(4f, 272f)]
    [InlineData(40f, 272f)]
    [InlineData(120f, 252f)]
    public void Whatever_stands_past_the_band_no_lower_than_the_lowest_point_shows_above_the_rows_cut(float height, float radius)
    {
        float edge = SkyBand.LowestEdge(height, radius);
        float far = radius / SkyBand.RadiusOfFar;
        float nearest = MathF.Sqrt(MathF.Max(0f, (radius * radius) - (height * height)));
        for (float distance = nearest; distance <= far; distance += 1f)
        {
            // The lowest point, seen from the eye: a shape reaching past the band may stand there.
            float seen = MathF.Atan2(-height, distance);
            if (seen < SkyBand.DrawnRows[0])
            {
                // Never the band's: it has always stopped at the foot of its lowest row.
                continue;
            }
            Assert.True(seen > edge, $"at {distance} m the ground is seen at {seen} rad, under the band's cut at {edge}");
        }
        Assert.InRange(edge, SkyBand.DrawnRows[0], SkyBand.PlainBelow);
    }

    [Fact]
    public void With_nothing_past_the_band_the_lowest_row_is_left_out_and_with_an_eye_high_above_it_is_whole()
    {
        Assert.Equal(1f, SkyBand.EdgeFraction(SkyBand.DrawnRows[0], SkyBand.DrawnRows[1], SkyBand.LowestEdge(float.NegativeInfinity, 272f)));
        Assert.Equal(0f, SkyBand.EdgeFraction(SkyBand.DrawnRows[0], SkyBand.DrawnRows[1], SkyBand.LowestEdge(260f, 272f)));
        Assert.Equal(0f, SkyBand.EdgeFraction(SkyBand.DrawnRows[0], SkyBand.DrawnRows[1], SkyBand.LowestEdge(float.NaN, 272f)));
    }
}
