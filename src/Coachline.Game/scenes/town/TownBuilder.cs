/*
 * Assembles the town in one pass: Build asks helper meshers and its own private steps to draw
 * still geometry into a shared TownChunks, while moving or separate things become children of the
 * root. Collision shapes take their own route: the steps append plain boxes, posts and leaf
 * spheres to three lists, and Colliders turns those into scene objects near the end. One seeded
 * generator is threaded through the ground and the frontage, so the order of calls shapes the
 * result. Colliders and the chunks' Emit read what the earlier steps gathered, so new steps that
 * add to the lists or chunks belong before them.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Puts the town of <see cref="TownLayout"/> into a scene under one root, "Town": the merged
/// scenery chunks ("Town/Static"), the canal water, the landmarks that move ("Town/ServiceBay",
/// "Town/Gate", "Town/Barriers/Barrier1"), pedestrians ("Town/People"), the cars ("Town/Traffic"), the colliders, the sky
/// and a marker for every named place ("Town/Places/StopA").
/// </summary>
public static class TownBuilder
{
    public const string RootName = "Town";

    /// <summary>
    /// The physics layer of the trees' leaves: nothing bumps into it, but the chase camera keeps
    /// out of it, so it never ends up looking out from inside a tree.
    /// </summary>
    public const int FoliageLayer = 8;

    /// <summary>Builds the whole town into <paramref name="scene"/>; the same layout every time.</summary>
    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(RootName);
        var chunks = new TownChunks();
        // Each entry is the middle of a box and its full size, not its half size. No rotation is
        // kept, so a box has to lie along the X and Z axes already.
        var solids = new List<(Vector3 Centre, Vector3 Size)>();
        var posts = new List<(Vector3 Foot, float Radius, float Height)>();
        var crowns = new List<(Vector3 Centre, float Radius)>();
        var layers = scene.Host.Physics.Layers;
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            layers.SetCollide(FoliageLayer, layer, false);
        }
        // Ground and then Frontage draw from this one sequence. An extra draw, a missing one or a
        // change of order in either shifts every later tile shade, building and tree, even with
        // the same seed.
        var random = new Random(2024);

        TownSky.Apply(scene, root);
        Ground(chunks, random);
        RoadMesher.Build(chunks);
        CanalMesher.Build(chunks, root, solids);

        var glass = root.CreateChild("ShelterGlass");
        foreach (var stop in TownLayout.AllPlaces.Where(p => p.Kind == TownPlaceKind.Stop))
        {
            StreetFurniture.Shelter(chunks.At(stop.Kerbside), glass, stop);
            StreetFurniture.ShelterSolids(stop, solids, posts);
        }
        Landmarks.FuelStation(chunks, solids);
        Landmarks.ServiceBay(chunks, root, solids);
        Landmarks.Depot(chunks, solids);
        Landmarks.FinishArch(chunks);
        Landmarks.Gate(chunks, root);
        Landmarks.GateSolids(solids, posts);
        var barriers = root.CreateChild("Barriers");
        Landmarks.Barrier(barriers, "Barrier1");
        Landmarks.Barrier(barriers, "Barrier2");

        // The constructor has already taken the roads, canal and landmark yards, so Frontage can
        // fill what is left without knowing about any of them.
        var lots = new TownLots();
        Frontage(chunks, lots, solids, posts, crowns, random);
        StreetLights(chunks, posts);
        Edges(chunks, solids);
        People(root);
        TownTraffic.Build(root);
        // Solids, posts and crowns must be complete by now: an entry added after this call gets no
        // collider.
        Colliders(root, solids, posts, crowns);
        // Emit walks the cells once and builds their meshes, so faces added to the chunks later
        // would not be drawn.
        chunks.Emit(root.CreateChild("Static"));

        var places = root.CreateChild("Places");
        foreach (var place in TownLayout.AllPlaces)
        {
            var marker = places.CreateChild(place.Name);
            marker.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        }
        return root;
    }

    /// <summary>
    /// Lays the grass as two bands, one each side of the canal, leaving the strip between the banks
    /// open. Tiles at the east edge and at the far end of each band are cut to fit.
    /// </summary>
    private static void Ground(TownChunks chunks, Random random)
    {
        var g = TownLayout.GroundHalfSize;
        float north = CanalMesher.BankZ(-1f);
        float south = CanalMesher.BankZ(1f);
        const float tile = 30f;
        var grass = Color.Hex("#5DA83C");
        // With a half width of 340 the columns start at -340, -310 and so on up to 320; the last
        // is cut to 20 m. The 0.01 keeps float rounding from adding a sliver at the end.
        for (float x = -g.X; x < g.X - 0.01f; x += tile)
        {
            foreach (var (z0, z1) in new[] { (-g.Y, north), (south, g.Y) })
            {
                for (float z = z0; z < z1 - 0.01f; z += tile)
                {
                    float e = MathF.Min(x + tile, g.X);
                    float f = MathF.Min(z + tile, z1);
                    // A little change of green from tile to tile, so the grass does not look painted on.
                    var shade = Color.Lerp(grass, Color.Hex("#79B84A"), (float)random.NextDouble() * 0.45f);
                    // The tile's middle picks its chunk, so a tile across a cell border goes whole
                    // into one cell: the one from x = -250 to -220 straddles -240, and its middle,
                    // -235, puts it in cell -2.
                    var b = chunks.At(new Vector3((x + e) / 2f, 0f, (z + f) / 2f), ChunkLayer.Ground);
                    // The corners run counter-clockwise seen from above, starting at the
                    // south-west.
                    b.AddQuad(new Vector3(x, 0f, f), new Vector3(e, 0f, f), new Vector3(e, 0f, z), new Vector3(x, 0f, z), shade);
                }
            }
        }
    }

    /// <summary>Buildings and trees along both sides of every road, clear of the landmarks, the canal and each other.</summary>
    private static void Frontage(TownChunks chunks, TownLots lots, List<(Vector3 Centre, Vector3 Size)> solids, List<(Vector3 Foot, float Radius, float Height)> posts, List<(Vector3 Centre, float Radius)> crowns, Random random)
    {
        // 4 m of half road plus 3 m of pavement: private ground begins 7 m from the centre line.
        float pavementEdge = (TownLayout.RoadWidth / 2f) + TownLayout.PavementWidth;
        foreach (var road in TownLayout.Roads)
        {
            foreach (float side in (float[])[1f, -1f])
            {
                var outward = road.Right * side;
                float d = road.StartDistance + 5f;
                // Each pass tries one building at d and moves on by at least 7 m whether or not
                // anything was placed, so the walk along the road always ends.
                while (d < road.EndDistance - 10f)
                {
                    float width = 9f + ((float)random.NextDouble() * 8f);
                    float depth = 9f + ((float)random.NextDouble() * 7f);
                    float setBack = 1.5f + ((float)random.NextDouble() * 2.5f);
                    float mid = d + (width / 2f);
                    // The middle of the front wall, 1.5 to 4 m behind the pavement; the building's
                    // centre lies half its depth further out.
                    var front = road.CentreAt(mid) + (outward * (pavementEdge + setBack));
                    var centre = front + (outward * (depth / 2f));
                    var size = Footprint(road, width, depth);
                    bool park = random.NextDouble() < 0.14;
                    // Claim comes last because it takes the ground when it succeeds; run before
                    // the other tests, it could reserve a lot that stays empty. The extra metre in
                    // each direction is half a metre per side, which keeps neighbouring buildings
                    // at least 1 m apart.
                    if (mid + (width / 2f) < road.EndDistance - 4f && !park && lots.Claim(centre, size + new Vector3(1f, 0f, 1f)))
                    {
                        int floors = 1 + random.Next(5);
                        var style = floors switch
                        {
                            1 or 2 => random.Next(3) == 0 ? BuildingStyle.Shops : BuildingStyle.House,
                            3 => random.Next(2) == 0 ? BuildingStyle.Shops : BuildingStyle.Flats,
                            _ => random.Next(2) == 0 ? BuildingStyle.Office : BuildingStyle.Flats,
                        };
                        if (style == BuildingStyle.House)
                        {
                            floors = Math.Min(floors, 2);
                        }
                        BuildingMesher.Build(chunks.At(centre), centre, TownLayout.HeadingOf(-outward), width, depth, floors, style, random);
                        float height = BuildingMesher.Height(floors);
                        // The collider uses the bare footprint without the claim's margin, and is
                        // raised by half its height so that it stands on the ground.
                        solids.Add((centre + new Vector3(0f, height / 2f, 0f), size with { Y = height }));
                        if (style == BuildingStyle.Shops)
                        {
                            // The awning reaches out over the shop fronts: solid from the ground up, so no bus slides under it.
                            float reach = BuildingMesher.AwningReach;
                            var awning = front - (outward * (reach / 2f));
                            solids.Add((awning + new Vector3(0f, 1.5f, 0f), Footprint(road, width - 0.4f, reach) with { Y = 3f }));
                        }
                        // Leaves 1 to 5 m between buildings: one 12 m wide at d = 25 puts the next
                        // try between 38 and 42.
                        d += width + 1f + ((float)random.NextDouble() * 4f);
                    }
                    else
                    {
                        // A gap: a tree or two on the verge instead.
                        var at = road.CentreAt(d + 3f) + (outward * (pavementEdge + 2.5f + ((float)random.NextDouble() * 3f)));
                        // If the tree's spot is taken too, the gap stays bare. The draws for its
                        // size and kind are then skipped, so a claim's outcome also steers the
                        // random sequence after it.
                        if (lots.Claim(at, new Vector3(3f, 0f, 3f)))
                        {
                            float tree = 0.9f + ((float)random.NextDouble() * 0.5f);
                            StreetFurniture.Tree(chunks.At(at), at, tree, random.Next(8));
                            // Only the trunk goes in as a post, about 2 to 3 m high for these
                            // scales; the leaves go into crowns, which get a layer of their own.
                            posts.Add((at, StreetFurniture.TrunkRadius(tree), 2.2f * tree));
                            crowns.Add(StreetFurniture.Crown(at, tree));
                        }
                        d += 7f;
                    }
                }
            }
        }
        // Woods round the edge of the town, thinning into the fog.
        for (int i = 0; i < 220; i++)
        {
            var at = new Vector3(((float)random.NextDouble() * 2f - 1f) * TownLayout.GroundHalfSize.X, 0f, ((float)random.NextDouble() * 2f - 1f) * TownLayout.GroundHalfSize.Y);
            bool nearRoad = TownLayout.Roads.Any(r => r.DistanceFromCentreLine(at) < pavementEdge + 20f);
            if (!nearRoad && lots.Claim(at, new Vector3(4f, 0f, 4f)))
            {
                float size = 1f + ((float)random.NextDouble() * 0.8f);
                StreetFurniture.Tree(chunks.At(at), at, size, random.Next(8));
                posts.Add((at, StreetFurniture.TrunkRadius(size), 2.2f * size));
                crowns.Add(StreetFurniture.Crown(at, size));
            }
        }
    }

    /// <summary>
    /// Turns road-relative measures into world X and Z. A lot 12 m along and 10 m deep becomes (12,
    /// 0, 10) on an east-west road and (10, 0, 12) on a north-south one. This holds only for roads
    /// along an axis, as those in TownLayout are; Y is left zero for the caller to fill in.
    /// </summary>
    private static Vector3 Footprint(TownRoad road, float alongRoad, float across) =>
        MathF.Abs(road.Direction.X) > 0.5f ? new Vector3(alongRoad, 0f, across) : new Vector3(across, 0f, alongRoad);

    private static void StreetLights(TownChunks chunks, List<(Vector3 Foot, float Radius, float Height)> posts)
    {
        float edge = (TownLayout.RoadWidth / 2f) + 0.5f;
        foreach (var road in TownLayout.Roads)
        {
            int n = 0;
            // n also advances when a lamp is skipped, so sides keep alternating by position and a
            // gap near a place does not swap the lamps after it.
            for (float d = road.StartDistance + 10f; d < road.EndDistance - 5f; d += 32f, n++)
            {
                float side = n % 2 == 0 ? 1f : -1f;
                // Distance is compared along the road only, so a place clears the lamps on both
                // sides of it.
                bool nearPlace = TownLayout.AllPlaces.Any(p => p.Road == road && MathF.Abs(p.Distance - d) < 14f);
                if (nearPlace)
                {
                    continue;
                }
                var at = road.CentreAt(d) + (road.Right * side * edge) + new Vector3(0f, TownLayout.KerbHeight, 0f);
                StreetFurniture.StreetLight(chunks.At(at), at, -road.Right * side);
                posts.Add((at, 0.25f, 6.5f));
            }
        }
    }

    /// <summary>
    /// People out on the pavements: most stroll up and down a stretch of their street, and a
    /// pair stands beyond each bus stop's shelter, one of them waving now and then.
    /// </summary>
    private static void People(SceneObject root)
    {
        var people = root.CreateChild("People");
        // A generator of its own, so changes to the buildings or trees do not move the
        // pedestrians.
        var random = new Random(77);
        // Runs on through both loops, which keeps names unique: seven roads with three strollers
        // give 0 to 20, and the pairs at the six stops take 21 to 32.
        int i = 0;
        foreach (var road in TownLayout.Roads)
        {
            for (int k = 0; k < 3; k++)
            {
                float d = road.StartDistance + 20f + ((float)random.NextDouble() * (road.EndDistance - road.StartDistance - 40f));
                float side = random.Next(2) == 0 ? 1f : -1f;
                bool ahead = random.Next(2) == 0;
                var offset = (road.Right * side * ((TownLayout.RoadWidth / 2f) + 1.8f)) + new Vector3(0f, TownLayout.KerbHeight, 0f);
                var at = road.CentreAt(d) + offset;
                float stretch = 14f + ((float)random.NextDouble() * 16f);
                // Keeps the turning point 4 m inside the road's ends. Someone 25 m from the start
                // walking back 30 m would pass it, so they turn after 21 m instead.
                float far = Math.Clamp(d + (ahead ? stretch : -stretch), road.StartDistance + 4f, road.EndDistance - 4f);
                var figure = FigureModel.Build(people, "Pedestrian" + i, 100 + i);
                figure.Transform.SetPositionAndRotation(at, Rotations.Yaw(TownLayout.HeadingOf(road.Direction * (ahead ? 1f : -1f))));
                var walk = figure.AddComponent(new PathMover { Speed = 1.1f + ((float)random.NextDouble() * 0.4f), Loop = true });
                // Out and back to the same point, so the loop closes without a jump.
                walk.SetPath(new PathLine([at, road.CentreAt(far) + offset, at]));
                figure.AddComponent(new Animator { Controller = AnimatorPresets.Figure() });
                figure.AddComponent(new Levels.Walker { WalkOnEnable = true });
                i++;
            }
        }
        foreach (var stop in TownLayout.AllPlaces)
        {
            if (stop.Kind != TownPlaceKind.Stop)
            {
                continue;
            }
            for (int n = 0; n < 2; n++)
            {
                var at = stop.Kerbside + (stop.Direction * (7.5f + (n * 1.1f))) + new Vector3(0f, TownLayout.KerbHeight, 0f);
                var figure = FigureModel.Build(people, "Pedestrian" + i, 100 + i);
                // A quarter turn to the left of travel faces the first figure to the road; the
                // second, standing further on, turns 40 degrees more, partly back towards the
                // first.
                figure.Transform.SetPositionAndRotation(at, Rotations.Yaw(stop.Heading + 90f + (n * 40f)));
                figure.AddComponent(new Animator { Controller = AnimatorPresets.Figure() });
                if (n == 0)
                {
                    figure.AddComponent(new Waver { Offset = i * 0.9f });
                }
                i++;
            }
        }
    }

    /// <summary>A hedge all round the edge of the ground, solid: the town is closed, nobody drives off the world.</summary>
    private static void Edges(TownChunks chunks, List<(Vector3 Centre, Vector3 Size)> solids)
    {
        var g = TownLayout.GroundHalfSize;
        const float thick = 2f;
        const float high = 2.4f;
        var hedge = Color.Hex("#2F7D32");
        var sides = new (Vector3 Centre, Vector3 Size)[]
        {
            (new Vector3(0f, high / 2f, -g.Y + (thick / 2f)), new Vector3(g.X * 2f, high, thick)),
            (new Vector3(0f, high / 2f, g.Y - (thick / 2f)), new Vector3(g.X * 2f, high, thick)),
            (new Vector3(-g.X + (thick / 2f), high / 2f, 0f), new Vector3(thick, high, g.Y * 2f)),
            (new Vector3(g.X - (thick / 2f), high / 2f, 0f), new Vector3(thick, high, g.Y * 2f)),
        };
        foreach (var (centre, size) in sides)
        {
            // In pieces, so each lands in the chunk it stands in.
            bool alongX = size.X > size.Z;
            float length = alongX ? size.X : size.Z;
            const float piece = 30f;
            // A 680 m side gives 22 pieces of 30 m and a last one of 20 m.
            for (float a = -length / 2f; a < (length / 2f) - 0.01f; a += piece)
            {
                float l = MathF.Min(piece, (length / 2f) - a);
                var c = centre + (alongX ? new Vector3(a + (l / 2f), 0f, 0f) : new Vector3(0f, 0f, a + (l / 2f)));
                var s = alongX ? new Vector3(l, high, thick) : new Vector3(thick, high, l);
                chunks.At(c).AddBox(c, s, hedge, BoxFaces.AllButBottom);
            }
            // Taller than it looks: nothing climbs it.
            solids.Add((centre with { Y = 3f }, size with { Y = 6f }));
        }
    }

    private static void Colliders(SceneObject root, List<(Vector3 Centre, Vector3 Size)> solids, List<(Vector3 Foot, float Radius, float Height)> posts, List<(Vector3 Centre, float Radius)> crowns)
    {
        var colliders = root.CreateChild("Colliders");
        var g = TownLayout.GroundHalfSize;
        // One metre thick and centred half a metre down, so its top face lies at height 0, the
        // level the roads are laid out on.
        colliders.CreateChild("Ground").AddComponent(new Collider { Size = new Vector3(g.X * 2f, 1f, g.Y * 2f), Center = new Vector3(0f, -0.5f, 0f) });
        int i = 0;
        foreach (var (centre, size) in solids)
        {
            var solid = colliders.CreateChild("Solid" + i++);
            solid.Transform.LocalPosition = centre;
            solid.AddComponent(new Collider { Size = size });
        }
        // Round: a bus that hits a post or a trunk glances off it instead of hooking on a corner.
        i = 0;
        foreach (var (foot, radius, height) in posts)
        {
            var post = colliders.CreateChild("Post" + i++);
            post.Transform.LocalPosition = foot + new Vector3(0f, height / 2f, 0f);
            // Size holds the diameter and the full height: a street light of radius 0.25 becomes
            // (0.5, 6.5, 0.5), centred 3.25 m above its foot. The height never drops below the
            // diameter, since a capsule cannot be shorter than its two round ends.
            post.AddComponent(new Collider { Shape = ColliderShape.Capsule, Size = new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f) });
        }
        i = 0;
        foreach (var (centre, radius) in crowns)
        {
            var crown = colliders.CreateChild("Leaves" + i++);
            crown.Transform.LocalPosition = centre;
            crown.AddComponent(new Collider { Shape = ColliderShape.Sphere, Size = new Vector3(radius * 2f), Layer = FoliageLayer });
        }
    }
}
