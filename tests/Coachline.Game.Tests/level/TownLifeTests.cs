/*
 * Runs level 0 headless and samples the townspeople at fixed steps of game time. Both tests find
 * their people through People, which goes by the "Pedestrian" name prefix, and then split them by
 * component: PathMover for walkers, Waver for those at the stops. Results build up over the
 * samples, because one moment proves neither movement nor a change of pose.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Tests.Level;

/// <summary>The town's people during a level: walkers keep to the pavements, and someone at each stop waves.</summary>
public sealed class TownLifeTests
{
    [Fact]
    public void Pedestrians_stroll_along_the_pavements_without_stepping_into_the_road()
    {
        using var run = new LevelRun(level: 0);
        var walkers = People(run).Where(p => p.GetComponent<PathMover>() is not null).ToList();
        Assert.NotEmpty(walkers);
        var start = walkers.Select(w => w.Transform.Position).ToList();
        // Keeps the greatest distance seen, not the last one, so a walker who has turned back
        // towards its start still counts as having moved.
        var farthest = new float[walkers.Count];
        for (int t = 0; t < 20; t++)
        {
            run.Run(0.5);
            for (int i = 0; i < walkers.Count; i++)
            {
                var at = walkers[i].Transform.Position;
                Assert.False(TownLayout.IsOnRoad(at), $"{walkers[i].Name} walked into the road at {at}");
                farthest[i] = MathF.Max(farthest[i], Vector3.Distance(at, start[i]));
            }
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.True(farthest[i] > 5f, $"{walkers[i].Name} stood still ({farthest[i]:0.0} m in 10 s)");
            Assert.Equal("Walk", walkers[i].GetComponent<Animator>()!.CurrentStateName, ignoreCase: true);
        }
    }

    [Fact]
    public void Someone_beyond_every_stop_waves_now_and_then_and_rests_between()
    {
        using var run = new LevelRun(level: 0);
        var wavers = People(run).Where(p => p.GetComponent<Waver>() is not null).ToList();
        // Ties the number of wavers to the stops in the layout, so adding a stop without a person
        // fails here.
        Assert.Equal(TownLayout.AllPlaces.Count(p => p.Kind == TownPlaceKind.Stop), wavers.Count);
        var waved = new bool[wavers.Count];
        var rested = new bool[wavers.Count];
        for (int t = 0; t < 60; t++)
        {
            run.Run(0.25);
            for (int i = 0; i < wavers.Count; i++)
            {
                // Sampled every 0.25 s for 15 s; each waver must be seen at least once with the
                // flag on and once with it off.
                bool waving = wavers[i].GetComponent<Animator>()!.GetBool("Wave");
                waved[i] |= waving;
                rested[i] |= !waving;
            }
        }
        Assert.All(waved, Assert.True);
        Assert.All(rested, Assert.True);
    }

    private static List<SceneObject> People(LevelRun run)
    {
        var found = new List<SceneObject>();
        run.Host.Scenes.ForEachObject(o =>
        {
            if (o.Name.StartsWith("Pedestrian", StringComparison.Ordinal))
            {
                found.Add(o);
            }
        });
        return found;
    }
}
