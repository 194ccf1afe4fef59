/*
 * Builds the town, with or without the tour around it, and inspects the scene and the triangles
 * that come out. RenderersUnder collects the meshes below a named object, and the tests walk their
 * index lists three at a time. They hold the merged scenery to the rules the drawing depends on:
 * uploaded once, limited in size, wound to match its normals and free of bottom faces near the
 * ground. Objects that move must stay out of the chunks and be found under fixed paths.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Engine.Tests;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Tests.Town;

public sealed class TownGeometryTests
{
    /// <summary>
    /// Inactive objects are included, so parts that are switched off at the start are checked as
    /// well.
    /// </summary>
    private static List<MeshRenderer> RenderersUnder(SceneObject root)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void The_still_scenery_is_merged_into_chunks_uploaded_once_while_what_moves_is_streamed()
    {
        using var game = new TestGame().WithScenes(("Tour", TownTourScene.BuildTour));
        game.Step();
        var scene = game.Host.Scenes.Active;
        var statics = RenderersUnder(scene.Find("Town/Static")!);
        Assert.NotEmpty(statics);
        // Each mesh is noted with its version, so the comparison at the end catches both a
        // replaced mesh and one changed in place.
        var meshes = statics.Select(r => (r.Mesh, r.Mesh.Version)).ToList();
        foreach (var chunk in statics)
        {
            Assert.True(MeshRouting.IsUploadedOnce(chunk.Mesh), $"{chunk.SceneObject.Name} would be re-sent every frame");
            // Three indices make a triangle. A chunk may not be empty, and it may overrun the
            // limit by up to 2000 triangles.
            Assert.InRange(chunk.Mesh.Indices.Length / 3, 1, TownChunks.TriangleLimit + 2000);
            // A chunk holds one cell, so it can be left out when its cell is out of view.
            var (min, max) = Bounds(chunk.Mesh);
            // The span may exceed the cell by half, which leaves room for pieces that reach over
            // its edge. Height is not limited.
            Assert.True(max.X - min.X < TownChunks.CellSize * 1.5f && max.Z - min.Z < TownChunks.CellSize * 1.5f, $"{chunk.SceneObject.Name} spans {max - min}");
        }

        // Everything that moves, opens or animates stays out of the merged chunks.
        foreach (var path in new[] { "Traffic", "Town/People", "Town/Gate", "Town/Barriers", "Town/ServiceBay", "Town/CanalWater" })
        {
            // The lookup must succeed for each path, so renaming one of these objects breaks the
            // test even if its meshes are right.
            foreach (var moving in RenderersUnder(scene.Find(path)!))
            {
                Assert.False(MeshRouting.IsUploadedOnce(moving.Mesh), $"{moving.SceneObject.Path} is merged, so it could not move");
            }
        }

        // The bus has to get more than 20 m from its start in five seconds. This shows the tour
        // was really moving while the chunks stayed unchanged.
        var bus = scene.Find("Traffic/CityBus")!;
        var start = bus.Transform.Position;
        game.Run(5);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) > 20f, "the tour bus did not drive");
        // The chunks are the same meshes, unchanged: nothing asks for a second upload.
        Assert.Equal(meshes, RenderersUnder(scene.Find("Town/Static")!).Select(r => (r.Mesh, r.Mesh.Version)).ToList());
    }

    [Fact]
    public void The_chunks_carry_no_faces_nobody_sees_under_things_standing_on_the_ground()
    {
        using var game = new TestGame().WithScenes(("Tour", TownBuilderScene));
        game.Step();
        foreach (var chunk in RenderersUnder(game.Host.Scenes.Active.Find("Town/Static")!))
        {
            var mesh = chunk.Mesh;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Indices[t]];
                var b = mesh.Vertices[mesh.Indices[t + 1]];
                var c = mesh.Vertices[mesh.Indices[t + 2]];
                // The cross product gives the direction the winding faces, with a length of twice
                // the triangle's area.
                var n = Vector3.Cross(b - a, c - a);
                // Scaling the limit by the length avoids normalising. It accepts faces within
                // about 8 degrees of straight down, and a triangle without area gives 0 < 0 and is
                // passed over.
                bool facesDown = n.Y < -0.99f * n.Length();
                // A zero normal marks a glowing face, which is exempt from this rule.
                bool glowing = mesh.Normals[mesh.Indices[t]] == Vector3.Zero;
                // Downward faces are only worth drawing well above the ground: roofs' eaves, canopies, lamps.
                Assert.False(facesDown && !glowing && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < 0.5f, $"{chunk.SceneObject.Name} has a hidden bottom face at {a}");
            }
        }
    }

    [Fact]
    public void Chunk_faces_point_the_way_their_normals_say_so_the_renderer_culls_only_back_faces()
    {
        using var game = new TestGame().WithScenes(("Tour", TownBuilderScene));
        game.Step();
        int checkedFaces = 0;
        foreach (var chunk in RenderersUnder(game.Host.Scenes.Active.Find("Town/Static")!))
        {
            var mesh = chunk.Mesh;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var normal = mesh.Normals[mesh.Indices[t]];
                // Glowing faces carry no direction to compare with.
                if (normal == Vector3.Zero)
                {
                    continue;
                }
                var a = mesh.Vertices[mesh.Indices[t]];
                var wound = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
                // Slivers are skipped, because normalising a cross product shorter than 0.00001
                // would yield a direction made mostly of rounding error.
                if (wound.LengthSquared() < 1e-10f)
                {
                    continue;
                }
                // Above 0.5 means less than 60 degrees apart, so a normal may lean away from its
                // flat face but not point to the other side.
                Assert.True(Vector3.Dot(Vector3.Normalize(wound), normal) > 0.5f, $"{chunk.SceneObject.Name}: a face at {a} is wound against its normal");
                checkedFaces++;
            }
        }
        // Guards against an empty pass: if the skips above took nearly everything, the loop would
        // prove nothing.
        Assert.True(checkedFaces > 1000);
    }

    [Fact]
    public void Every_named_place_has_its_marker_and_each_landmark_its_moving_parts()
    {
        using var game = new TestGame().WithScenes(("Tour", TownBuilderScene));
        game.Step();
        var scene = game.Host.Scenes.Active;
        foreach (var place in TownLayout.AllPlaces)
        {
            var marker = scene.Find("Town/Places/" + place.Name)!;
            // Marker and layout may differ by less than a millimetre, since scenes find a place by
            // its marker's name and the layout holds the position.
            Assert.True(Vector3.Distance(place.Position, marker.Transform.Position) < 1e-3f);
        }
        foreach (var path in new[] { "Town/Gate/LeafLeft", "Town/Gate/LeafRight", "Town/Barriers/Barrier1/Arm", "Town/Barriers/Barrier2/Arm", "Town/ServiceBay/Shutter", "Town/ServiceBay/DisplayTyre", "Town/Storm/Flash", "Town/CanalWater" })
        {
            Assert.NotNull(scene.Find(path));
        }
        // The storm is built but switched off, and the lookup above still finds its flash.
        Assert.False(scene.Find("Town/Storm")!.ActiveSelf);
        // The pedestrians have limbs an animator can swing.
        var someone = scene.Find("Town/People")!.GetChild(0);
        // Only the first pedestrian is examined, and the names must match exactly.
        foreach (var limb in new[] { "LegLeft", "LegRight", "ArmLeft", "ArmRight", "Head", "Torso" })
        {
            Assert.NotNull(someone.Find(limb));
        }
    }

    /// <summary>
    /// Gives the builder the shape WithScenes expects. Only the town is built this way, without the
    /// tour.
    /// </summary>
    private static void TownBuilderScene(Scene scene) => TownBuilder.Build(scene);

    /// <summary>
    /// Starts with the limits reversed, so the first vertex replaces both. Vertices (1, 0, 2) and
    /// (3, 5, -1) give (1, 0, -1) and (3, 5, 2). A mesh without vertices would return the reversed
    /// limits.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
