/*
 * Steps a real level and reads the town's traffic from outside, to check both the drawn lane and
 * the cars that follow it. Two tests look only at the points from TownTraffic.LanePoints: their
 * distance from each level's route, their place on the road, their spacing and their turns. The
 * third runs level 0 for 70 s in quarter-second steps and, after each step, compares every car
 * with the lane, the route, the other cars and one barrier. DistanceToLine does the measuring for
 * the lane and the route, as a closed ring for the first and an open line for the second.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Levels;
using Coachline.Game.Scenes.Town;
using Coachline.Game.Tests.Level;

namespace Coachline.Game.Tests.Town;

/// <summary>The town's cars: round their ring in their own lane, apart from each other and clear of every bus route.</summary>
public sealed class TownTrafficTests
{
    /// <summary>Lane centres of the two directions are 4 m apart: a car this near a route line is in the bus's lane.</summary>
    private const float RouteClearance = 3.2f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelLayouts.All.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ring_stays_a_lane_away_from_every_levels_route(int level)
    {
        var lane = TownTraffic.LanePoints();
        var route = LevelLayouts.All[level].Route;
        for (int i = 0; i < lane.Count; i++)
        {
            var a = lane[i];
            var b = lane[(i + 1) % lane.Count];
            // Eleven samples per segment, both ends included, so a long segment that cuts close to
            // the route between two good points is still caught.
            for (int s = 0; s <= 10; s++)
            {
                var p = Vector3.Lerp(a, b, s / 10f);
                float d = DistanceToLine(route, p, closed: false);
                Assert.True(d >= RouteClearance, $"the traffic lane passes {d:0.0} m from level {level + 1}'s route at {p}");
            }
        }
    }

    [Fact]
    public void The_ring_is_a_closed_loop_on_the_asphalt_that_only_turns_gently()
    {
        var lane = TownTraffic.LanePoints();
        for (int i = 0; i < lane.Count; i++)
        {
            var a = lane[i];
            var b = lane[(i + 1) % lane.Count];
            var c = lane[(i + 2) % lane.Count];
            Assert.True(TownLayout.IsOnRoad(a), $"lane point {i} at {a} is off the road");
            float step = Vector3.Distance(a, b);
            // The lower bound also keeps repeated points out of the lane: a step of zero length
            // has no direction, and Normalize would give NaN for it.
            Assert.InRange(step, 0.5f, TownTraffic.Spacing + 0.01f);
            // The angle between two successive steps, in degrees. Rounding can push the dot
            // product of two unit vectors just past 1, where Acos returns NaN, hence the clamp. A
            // dot product of 0.94 comes out at about 20 degrees, the limit below.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(c - b)), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(turn < 20f, $"the lane turns {turn:0} degrees at point {i + 1}");
        }
    }

    /// <param name="busShutsIt">Now and then the barrier is shut the way a bus leaving its zone shuts it, cars or no cars.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cars_drive_round_their_lane_apart_and_clear_of_the_bus_route_and_the_barrier_lifts_for_them(bool busShutsIt)
    {
        using var run = new LevelRun(level: 0);
        var town = run.Host.Scenes.Find(TownBuilder.RootName)!;
        var cars = new List<TrafficCar>();
        town.Find(TownTraffic.RootName)!.GetComponentsInChildren(cars);
        // The per-car loops below check nothing on an empty list, so the count is checked first.
        Assert.InRange(cars.Count, 6, 10);
        var lane = TownTraffic.LanePoints();
        var route = LevelLayouts.All[0].Route;
        var barrier = town.Find("Barriers/Barrier2")!;
        var barrierAt = barrier.Transform.Position;
        var arm = barrier.Find("Arm")!.Transform;
        // Taken before the first step, as the pose that the arm is compared with at each crossing.
        var restArm = arm.Rotation;
        var travelled = new float[cars.Count];
        var last = cars.Select(c => c.Distance).ToArray();
        int crossings = 0;
        var wasSouth = cars.Select(c => c.Transform.Position.Z > barrierAt.Z).ToArray();
        var gate = barrier.GetComponent<Animator>()!;
        for (int t = 0; t < 70 * 4; t++)
        {
            run.Run(0.25);
            // Tried every 20 steps, which is 5 s, and only from the Open state, so a barrier that
            // is already closed or on the move is left alone.
            if (busShutsIt && t % 20 == 0 && gate.CurrentStateName == "Open")
            {
                gate.SetBool("Open", false);
                gate.SetBool("Close", true);
            }
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var at = car.Transform.Position;
                float offLane = DistanceToLine(lane, at, closed: true);
                Assert.True(offLane < 0.6f, $"{car.SceneObject.Name} is {offLane:0.00} m off its lane at {at}");
                float fromRoute = DistanceToLine(route, at, closed: false);
                Assert.True(fromRoute >= RouteClearance, $"{car.SceneObject.Name} came {fromRoute:0.0} m from the bus's route at {at}");
                float moved = car.Distance - last[i];
                // Distance starts again from the beginning when a car completes the ring, which
                // shows up as a large negative move. On a ring of 400 m, going from 399 to 1 gives
                // -398, and adding the length gives the 2 m really driven. A small backward move
                // stays negative.
                travelled[i] += moved < -100f ? moved + car.Lane!.Length : moved;
                last[i] = car.Distance;
                for (int j = i + 1; j < cars.Count; j++)
                {
                    float apart = Vector3.Distance(at, cars[j].Transform.Position);
                    Assert.True(apart > car.Length + 1f, $"{car.SceneObject.Name} and {cars[j].SceneObject.Name} are only {apart:0.0} m apart");
                }
                bool south = at.Z > barrierAt.Z;
                // The ring passes the barrier's Z elsewhere too, so a change of side counts only
                // within a road's width of the barrier in X.
                bool nearBarrier = MathF.Abs(at.X - barrierAt.X) < TownLayout.RoadWidth;
                if (wasSouth[i] && !south && nearBarrier)
                {
                    crossings++;
                    // The dot product of two rotations is the cosine of half the angle between
                    // them, and its sign carries no meaning, so the absolute value is compared.
                    // Below 0.95 means the arm has turned more than about 36 degrees from its rest
                    // pose.
                    float raised = Quaternion.Dot(arm.Rotation, restArm);
                    Assert.True(MathF.Abs(raised) < 0.95f, $"{car.SceneObject.Name} drove under the east road's barrier while its arm was down");
                }
                wasSouth[i] = south;
            }
        }
        for (int i = 0; i < cars.Count; i++)
        {
            // 70 s at 7.5 m/s or more, less the corners and waits at the barrier.
            Assert.True(travelled[i] > 250f, $"{cars[i].SceneObject.Name} drove only {travelled[i]:0} m in 70 s");
        }
        Assert.True(crossings >= 1, "no car went past the east road's barrier");
    }

    /// <summary>
    /// Shortest distance in the ground plane, height ignored. Each segment's nearest point is found
    /// by projection, with t clamped to the segment's ends: from (0,0) to (10,0), the point (12,3)
    /// gives t = 1.2, clamped to 1, and a distance of about 3.6. A segment of almost no length uses
    /// its start point, which avoids a division by zero. When closed, the modulo adds the segment
    /// from the last point back to the first.
    /// </summary>
    private static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 point, bool closed)
    {
        var p = new Vector2(point.X, point.Z);
        float best = float.MaxValue;
        int segments = closed ? line.Count : line.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var b = new Vector2(line[(i + 1) % line.Count].X, line[(i + 1) % line.Count].Z);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }
        return best;
    }
}
