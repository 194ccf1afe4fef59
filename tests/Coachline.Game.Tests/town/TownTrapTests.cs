/*
 * Puts a drivable bus in a freshly built town, runs it at an obstacle or at the edge of the
 * ground, and checks where it ends up. Each test makes its own TrapTown, which builds the scene,
 * rigs the bus and collects the building boxes that Aim, FreeStretch and InsideABuilding read
 * later. Aim chooses the target and FromTheRoad the angle; then PlaceBus, DriveAt and BackOut must
 * run in that order, since each starts from where the last one left the bus. All driving goes
 * through the one Driver object, whose values stay as set until something overwrites them.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Scenes.Town;
using Xunit.Abstractions;

namespace Coachline.Game.Tests.Town;

/// <summary>
/// The bus driven into what a town has at its roadsides, head-on and at a slant, at 20 km/h:
/// it always gets free again with reverse and a turn of the wheel, never ends up inside a
/// building, and the edge of the town holds it in.
/// </summary>
public sealed class TownTrapTests(ITestOutputHelper output)
{
    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# refuses for a less
    /// accessible type.
    /// </summary>
    public enum Obstacle
    {
        Kerb,
        LampPost,
        TreeTrunk,
        ShopFront,
        ClosedGate,
        Shelter,
    }

    [Theory]
    [InlineData(Obstacle.Kerb, 0f)]
    [InlineData(Obstacle.Kerb, 30f)]
    [InlineData(Obstacle.LampPost, 0f)]
    [InlineData(Obstacle.LampPost, 30f)]
    [InlineData(Obstacle.TreeTrunk, 0f)]
    [InlineData(Obstacle.TreeTrunk, 30f)]
    [InlineData(Obstacle.ShopFront, 0f)]
    [InlineData(Obstacle.ShopFront, 30f)]
    [InlineData(Obstacle.ClosedGate, 0f)]
    [InlineData(Obstacle.ClosedGate, 30f)]
    [InlineData(Obstacle.Shelter, 0f)]
    [InlineData(Obstacle.Shelter, 30f)]
    public void A_bus_driven_into_it_at_20_kmh_backs_out_and_turns_free_within_five_seconds(Obstacle obstacle, float slant)
    {
        using var town = new TrapTown();
        // For the kerb the heading is square to the road, so a slant of 30 is passed on as 60
        // degrees away from square, which leaves 30 between the bus and the kerb line.
        var (target, heading) = town.Aim(obstacle);
        // Slanted from the road's side, where a bus comes from.
        // A kerb's slant is to its own line: a bus drifting across the lane meets it at 30 degrees.
        var direction = TrapTown.FromTheRoad(target, heading, obstacle == Obstacle.Kerb && slant > 0f ? 90f - slant : slant);
        // The bus starts 14 m short of the target. FromTheRoad uses the same 14 m to judge its two
        // candidates, so the two numbers have to change together.
        town.PlaceBus(target - (direction * 14f), direction);

        // Up to 20 km/h and on, until something stops the bus or it has gone well past.
        float driven = town.DriveAt(20f, seconds: 8f);
        var stoppedAt = town.Bus.Transform.Position;
        output.WriteLine($"{obstacle} at {slant} deg: drove {driven:0.0} m, stopped at {stoppedAt}, {town.Car.SpeedKmh:0.0} km/h");
        // The front axle sits 3.4 m ahead of the bus's own position, so it reaches the kerb line
        // after about 10.6 m. More than 12 m driven therefore means that the front wheels got over
        // it.
        if (obstacle == Obstacle.Kerb)
        {
            // A kerb is climbed at any angle: the bus rides on over it.
            Assert.True(driven > 12f, $"the kerb stopped the bus after {driven} m");
        }

        var freed = town.BackOut(limit: 5f);

        // Written before the asserts, so the time and place are in the output of a failed run too;
        // a bus that never got free shows an empty time.
        output.WriteLine($"  free after {freed:0.00} s, at {town.Bus.Transform.Position}");
        Assert.NotNull(freed);
        Assert.False(town.InsideABuilding(), $"the bus ended inside a building at {town.Bus.Transform.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void The_edge_of_the_town_stops_the_bus(float yaw)
    {
        using var town = new TrapTown();
        var g = TownLayout.GroundHalfSize;
        // Towards the middle of each edge from 20 m inside it, over the grass of the woods.
        var direction = Vector3.Transform(-Vector3.UnitZ, Rotations.Yaw(yaw));
        // One component of the direction is about 1 or -1 and the other about 0, so this lands on
        // the middle of an edge: yaw 0 points along -Z and gives (0, 0, -g.Y).
        var edge = new Vector3(direction.X * g.X, 0f, direction.Z * g.Y);
        town.PlaceBus(edge - (direction * 30f) + new Vector3(0f, 0.05f, 0f), direction, clearTrees: true);

        // At a full 20 km/h, 10 s would cover about 55 m, well over the 30 m between the start and
        // the edge, so the time is long enough to reach it.
        town.DriveAt(20f, seconds: 10f);

        var p = town.Bus.Transform.Position;
        output.WriteLine($"heading {yaw}: stopped at {p}");
        Assert.True(MathF.Abs(p.X) < g.X - 1f && MathF.Abs(p.Z) < g.Y - 1f, $"the bus left the town: {p}");
        // A bus that fell through the ground or climbed up the edge could still pass the X and Z
        // check; its height gives it away.
        Assert.InRange(p.Y, -0.3f, 0.5f);
    }

    private sealed class TrapTown : IDisposable
    {
        /// <summary>
        /// Centre and full size of each box that counts as a building, filled once by the
        /// constructor and only read after that.
        /// </summary>
        private readonly List<(Vector3 Centre, Vector3 Size)> _buildings = [];

        public TrapTown()
        {
            Game = new TestGame().WithScenes(("Town", s =>
            {
                TownBuilder.Build(s);
                var bus = s.CreateObject("Bus");
                bus.Tag = "Player";
                var wheels = new List<SceneObject>();
                // Front pair first, then the rear pair. Forward is -Z, which is why the wheels
                // with a negative z are the front ones.
                foreach (var (x, z) in new[] { (-1.05f, -3.4f), (1.05f, -3.4f), (-1.05f, 2.6f), (1.05f, 2.6f) })
                {
                    var wheel = bus.CreateChild(z < 0 ? "FrontWheel" : "RearWheel");
                    wheel.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                    wheels.Add(wheel);
                }
                Car = VehicleRig.AttachCityBus(bus, [.. wheels]);
                Car.InputOverride = Driver;
                Bus = bus;
            }));
            Game.Step();
            var scene = Game.Host.Scenes.Active;
            // The obstacles alone: no cars or walkers to get in the way.
            scene.Find("Town/Traffic")?.SetActive(false);
            // Traffic is looked for both under the town and at the top of the scene; a path that
            // finds nothing is skipped.
            scene.Find("Traffic")?.SetActive(false);
            scene.Find("Town/People")?.SetActive(false);
            Colliders = scene.Find("Town/Colliders")!;
            for (int i = 0; i < Colliders.ChildCount; i++)
            {
                var child = Colliders.GetChild(i);
                var c = child.GetComponent<Collider>()!;
                // Size decides what counts as a building: taller than 3.5 m but under 40 m, and
                // under 60 m along both ground axes. A solid of 12 x 8 x 10 m is kept, while a low
                // one or a 200 m long one is left out.
                if (child.Name.StartsWith("Solid", StringComparison.Ordinal) && c.Size.Y > 3.5f && c.Size.Y < 40f && c.Size.X < 60f && c.Size.Z < 60f)
                {
                    _buildings.Add((child.Transform.Position, c.Size));
                }
            }
        }

        public TestGame Game { get; }

        public SceneObject Bus { get; private set; } = null!;

        public CarController Car { get; private set; } = null!;

        /// <summary>
        /// Property initialisers run before the constructor's body, so this object already exists
        /// when the scene callback hands it to the car.
        /// </summary>
        public Driver Driver { get; } = new();

        private SceneObject Colliders { get; }

        /// <summary>A spot to drive at and the way to come at it, for each kind of obstacle.</summary>
        public (Vector3 Target, Vector3 Heading) Aim(Obstacle obstacle)
        {
            var road = TownLayout.WestRoad;
            switch (obstacle)
            {
                case Obstacle.Kerb:
                    {
                        // Across the lane and up onto the pavement, where there is room behind it.
                        float d = FreeStretch(road);
                        return (road.CentreAt(d) + (road.Right * (TownLayout.RoadWidth / 2f)), road.Right);
                    }
                case Obstacle.LampPost:
                case Obstacle.TreeTrunk:
                case Obstacle.Shelter:
                    {
                        var post = Post(obstacle);
                        // Along the road past it: the way a bus that has strayed onto the pavement meets it.
                        var along = NearestRoad(post).Direction;
                        return (post, along);
                    }
                case Obstacle.ShopFront:
                    {
                        // The building whose centre lies nearest to its own nearest road, so there
                        // is open road to come from. First throws if the constructor found no
                        // buildings.
                        var (centre, size) = _buildings.OrderBy(b => NearestRoad(b.Centre).DistanceFromCentreLine(b.Centre)).First();
                        var near = NearestRoad(centre);
                        // A positive dot product puts the building on the road's right, so the bus
                        // heads right; otherwise it heads left.
                        var toward = Vector3.Dot(centre - near.CentreAt(0f), near.Right) > 0f ? near.Right : -near.Right;
                        // Half the building's size along the heading, which moves the target from
                        // the centre to the face towards the road. For a size of 12 x 8 x 10 and a
                        // heading along Z, that is 5 m.
                        float reach = MathF.Abs(Vector3.Dot(size / 2f, Vector3.Abs(toward)));
                        return (centre - (toward * reach) with { Y = 0f }, toward);
                    }
                case Obstacle.ClosedGate:
                    {
                        var gate = TownLayout.Places["Gate"];
                        return (gate.Road.LaneCentreAt(gate.Distance, forward: true), gate.Direction);
                    }
            }
            throw new ArgumentOutOfRangeException(nameof(obstacle));
        }

        /// <summary>
        /// Tells the upright obstacles apart by the dimensions of their capsules, not by name, and
        /// returns the foot of the first match in child order. A capsule 3 m tall and 0.6 m wide
        /// has a radius of 0.3 and counts as a tree trunk; one taller than 6 m is a lamp post; a
        /// radius over 0.7 m means the shelter. New capsules in the town with such sizes can change
        /// which one is hit.
        /// </summary>
        private Vector3 Post(Obstacle obstacle)
        {
            for (int i = 0; i < Colliders.ChildCount; i++)
            {
                var child = Colliders.GetChild(i);
                var c = child.GetComponent<Collider>()!;
                if (c.Shape != ColliderShape.Capsule)
                {
                    continue;
                }
                var foot = child.Transform.Position with { Y = 0f };
                float radius = c.Size.X / 2f;
                bool matches = obstacle switch
                {
                    Obstacle.LampPost => c.Size.Y > 6f,
                    Obstacle.TreeTrunk => c.Size.Y < 3.5f && radius is > 0.26f and < 0.5f,
                    _ => radius > 0.7f,
                };
                // Posts 14 m or more from the nearest road's centre line are passed over, which
                // keeps the run-up near a road.
                if (matches && NearestRoad(foot).DistanceFromCentreLine(foot) < 14f)
                {
                    return foot;
                }
            }
            throw new InvalidOperationException($"no {obstacle} in the town");
        }

        /// <summary>
        /// Turns the heading by the slant both ways and keeps the one whose starting point lies
        /// nearer the road's centre line. For a post 8 m from that line, met along the road at 30
        /// degrees, the two starts lie 7 m to either side of the post, so 1 m or 15 m from the
        /// line, and the first wins. On a tie, as with a slant of 0, the positive turn is taken.
        /// </summary>
        public static Vector3 FromTheRoad(Vector3 target, Vector3 heading, float slant)
        {
            var road = NearestRoad(target);
            var one = Vector3.Transform(heading, Rotations.Yaw(slant));
            var other = Vector3.Transform(heading, Rotations.Yaw(-slant));
            return road.DistanceFromCentreLine(target - (one * 14f)) <= road.DistanceFromCentreLine(target - (other * 14f)) ? one : other;
        }

        private static TownRoad NearestRoad(Vector3 at) => TownLayout.Roads.OrderBy(r => r.DistanceFromCentreLine(at)).First();

        /// <summary>
        /// Looks every 5 m, keeping 20 m from both road ends, for a place where no building's
        /// centre is within 14 m of a point 10 m to the right of the centre line. If none
        /// qualifies, it returns the place 40 m from the start.
        /// </summary>
        private float FreeStretch(TownRoad road)
        {
            for (float d = road.StartDistance + 20f; d < road.EndDistance - 20f; d += 5f)
            {
                var behind = road.CentreAt(d) + (road.Right * 10f);
                if (!_buildings.Any(b => Vector3.Distance(b.Centre with { Y = 0f }, behind) < 14f))
                {
                    return d;
                }
            }
            return road.StartDistance + 40f;
        }

        public void PlaceBus(Vector3 at, Vector3 heading, bool clearTrees = false)
        {
            if (clearTrees)
            {
                // Switches off the post colliders within 45 m of the start, enough to cover the 30
                // m run to the edge, so that the edge is what stops the bus.
                for (int i = 0; i < Colliders.ChildCount; i++)
                {
                    var child = Colliders.GetChild(i);
                    if (child.Name.StartsWith("Post", StringComparison.Ordinal) && Vector3.Distance(child.Transform.Position with { Y = 0f }, at with { Y = 0f }) < 45f)
                    {
                        child.SetActive(false);
                    }
                }
            }
            var rotation = Rotations.LookRotation(heading with { Y = 0f }, Vector3.UnitY);
            var body = Car.Body!;
            // The height is set to 0.05 whatever the caller passed, so only X and Z of the
            // position matter.
            body.MovePosition(at with { Y = 0.05f });
            body.MoveRotation(rotation);
            body.Velocity = Vector3.Zero;
            // Time for the bus to settle on its wheels, so that DriveAt measures from a bus at
            // rest.
            Game.Run(0.6);
        }

        /// <summary>Drives on at <paramref name="kmh"/> until stopped or the time is up; the metres covered.</summary>
        public float DriveAt(float kmh, float seconds)
        {
            var from = Bus.Transform.Position;
            float stuck = 0f;
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                // Plain on-off throttle: full below the wanted speed, none at or above it, and no
                // braking.
                Driver.Throttle = Car.SpeedKmh < kmh ? 1f : 0f;
                Game.Step();
                // The bus starts from rest, so the first 2 s never count as stuck. After that, the
                // time below 2 km/h adds up and falls back to zero as soon as the bus moves
                // faster; about 42 slow frames in a row end the drive.
                stuck = frame > 120 && MathF.Abs(Car.SpeedKmh) < 2f ? stuck + (1f / 60f) : 0f;
                if (stuck > 0.7f)
                {
                    break;
                }
            }
            Driver.Throttle = 0f;
            // Straight-line distance between start and finish, so a bus that bounces back off an
            // obstacle shows less than it drove.
            return Vector3.Distance(from, Bus.Transform.Position);
        }

        /// <summary>Brake into reverse with the wheel over until 4 m clear of where it stood; the seconds it took.</summary>
        public double? BackOut(float limit)
        {
            // Distance is measured in a straight line from here, so turning on the spot does not
            // count as getting free. The brake and the wheel are still held when the method
            // returns; a later DriveAt would drive against them.
            var from = Bus.Transform.Position;
            Driver.Throttle = 0f;
            Driver.Brake = 1f;
            Driver.Steer = 1f;
            for (int frame = 0; frame < limit * 60; frame++)
            {
                Game.Step();
                if (Vector3.Distance(from, Bus.Transform.Position) >= 4f)
                {
                    return frame / 60.0;
                }
            }
            return null;
        }

        public bool InsideABuilding()
        {
            // Tests one point, 1.5 m above the bus's position, and not its whole body: a nose
            // touching a wall does not count, but a bus whose middle has gone through it does.
            var p = Bus.Transform.Position + new Vector3(0f, 1.5f, 0f);
            foreach (var (centre, size) in _buildings)
            {
                // Offsets from the box's centre compared with half its size on each axis, which
                // takes the box as lined up with the axes. With a size of 12 x 8 x 10, an offset
                // of (5, 2.4, 4) is inside and (6, 2.4, 4), right on the face, is not.
                var d = Vector3.Abs(p - centre);
                if (d.X < size.X / 2f && d.Y < size.Y / 2f && d.Z < size.Z / 2f)
                {
                    return true;
                }
            }
            return false;
        }

        public void Dispose() => Game.Dispose();
    }

    public sealed class Driver : IDriverInput
    {
        public float Steer { get; set; }

        public float Throttle { get; set; }

        public float Brake { get; set; }
    }
}
