/*
 * Compares the finish arch's place in the town with level one's route data, without running the
 * game: the arch must stand on the finish road just past the end, and the rest of the route must
 * keep away from it.
 */
using System.Numerics;
using Coachline.Game.Scenes.Levels;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Tests.Level;

public sealed class FinishArchTests
{
    [Fact]
    public void Level_one_passes_under_the_finish_arch_only_where_it_ends()
    {
        var layout = Level1Layout.Create();
        var arch = TownLayout.Places["Finish"];
        Assert.Equal(layout.Finish.Road, arch.Road);
        // Signed distance along the road: an arch standing before the finish gives a negative
        // value and fails the range below.
        float past = arch.Distance - layout.Finish.Distance;
        Assert.InRange(past, 0f, 12f);
        // Every point of the route away from the end stays well clear of the arch.
        var end = layout.Finish.Position;
        foreach (var point in layout.Route)
        {
            if (Vector3.Distance(point, end) > 30f)
            {
                Assert.True(Vector3.Distance(point, arch.Position) > 25f, $"the route passes the arch at {point} before the end");
            }
        }
    }
}
