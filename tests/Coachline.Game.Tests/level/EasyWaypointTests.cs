/*
 * Checks that a traffic car obeys the delay and the new speed set on a waypoint of its lane, first
 * in a small built scene and then by confirming that the real town's lane carries such waypoints.
 * The first test drives a lone car round a ring of markers; the second only inspects the children
 * of the lane object.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Tests.Level;

public sealed class EasyWaypointTests
{
    [Fact]
    public void A_traffic_car_waits_at_a_waypoints_delay_and_takes_its_new_speed()
    {
        TrafficCar car = null!;
        EasyWaypoint stop = null!;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            var root = s.CreateObject("lane");
            for (int i = 0; i < 8; i++)
            {
                var marker = root.CreateChild($"wp{i}").AddComponent(new EasyWaypoint { radius = 0.4f, iconName = "stop" });
                float angle = MathF.PI * 2f * i / 8;
                // Eight markers stand 45 degrees apart on a circle of radius 20, so marker 2, the
                // one with the delay, is at about (0, 0, 20).
                marker.Transform.Position = new Vector3(20f * MathF.Cos(angle), 0f, 20f * MathF.Sin(angle));
                if (i == 2)
                {
                    marker.delay = 3f;
                    marker.newMoverSpeed = 3f;
                    stop = marker;
                }
            }
            car = s.CreateObject("car").AddComponent(new TrafficCar { MaxSpeed = 8f });
            car.SetLane(TrafficCar.MarkersOf(root));
        }));
        float reach = car.Lane!.DistanceAt(2);
        // Stops stepping once the car is within 5 cm of the waypoint; the frame limit keeps a
        // stuck car from hanging the test.
        for (int frame = 0; frame < 1200 && car.Distance < reach - 0.05f; frame++)
        {
            game.Step();
        }
        // 2.5 s falls inside the 3 s delay, so the car must still be there; the 4 s run below
        // outlasts the rest of it.
        game.Run(2.5f);
        Assert.True(Math.Abs(car.Distance - reach) < 0.5f, $"the car is at {car.Distance:0.0} m, the waypoint at {reach:0.0} m");
        Assert.Equal(3f, stop.Delay);
        game.Run(4f);
        Assert.True(car.Distance > reach + 3f, "the car went on after its wait");
        Assert.InRange(car.Speed, 2.9f, 3.01f);
    }

    [Fact]
    public void The_towns_traffic_lane_is_laid_with_easy_waypoints()
    {
        using var run = new LevelRun(level: 0);
        var lane = run.Find(TownBuilder.RootName + "/" + TownTraffic.RootName + "/Lane");
        Assert.True(lane.ChildCount > 10);
        for (int i = 0; i < lane.ChildCount; i++)
        {
            Assert.NotNull(lane.GetChild(i).GetComponent<EasyWaypoint>());
        }
    }
}
