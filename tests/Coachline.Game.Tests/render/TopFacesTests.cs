/*
 * Checks the reduced meshes used when the town is seen from straight above, which keep only the
 * faces that look up. TopFaces.Build makes such a form from one mesh; ForTopDown decides whether a
 * mesh and its placing may use it, and keeps the result until the mesh is marked as changed. Block
 * is a small mesh whose faces can be counted by hand, while Street is large and static enough to
 * qualify for ForTopDown.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Tests.Render;

public sealed class TopFacesTests
{
    /// <summary>A block of the town: a box on the ground with a flat roof, and a pavement beside it.</summary>
    private static Mesh Block()
    {
        var builder = new MeshBuilder();
        // Centred at height 5 and 10 high, the box stands on the ground with its roof at exactly y
        // = 10, which the tests compare without tolerance.
        builder.AddBox(new Vector3(0f, 5f, 0f), new Vector3(8f, 10f, 6f), Color.White);
        builder.AddQuad(new Vector3(5f, 0f, 3f), new Vector3(9f, 0f, 3f), new Vector3(9f, 0f, -3f), new Vector3(5f, 0f, -3f), Color.Hex("#888888"));
        return builder.ToMesh();
    }

    /// <summary>A street of such blocks merged into one mesh, as the town is built.</summary>
    private static Mesh Street()
    {
        var builder = new MeshBuilder();
        for (int i = 0; i < 60; i++)
        {
            builder.AddBox(new Vector3(i * 12f, 5f, 0f), new Vector3(8f, 10f, 6f), Color.White);
            builder.AddQuad(new Vector3(i * 12f, 0f, 5f), new Vector3((i * 12f) + 8f, 0f, 5f), new Vector3((i * 12f) + 8f, 0f, 3f), new Vector3(i * 12f, 0f, 3f), Color.Hex("#888888"));
        }
        var street = builder.ToMesh();
        // ForTopDown needs this flag as well as the size: without it the street is handed back
        // whole.
        street.Static = true;
        return street;
    }

    [Fact]
    public void A_map_sees_the_roof_and_the_pavement_of_a_block_and_none_of_its_walls_or_underside()
    {
        var block = Block();
        var top = TopFaces.Build(block)!;

        Assert.NotSame(block, top);
        // Roof and pavement are one quad each, so four triangles remain. Their eight corners are
        // the only vertices kept; those of walls and underside are dropped.
        Assert.Equal(4 * 3, top.Indices.Length);
        Assert.Equal(8, top.Vertices.Length);
        Assert.All(top.Vertices, v => Assert.True(v.Y is 10f or 0f));
        // Roof at the top of the box, pavement on the ground: both still face up, with their colours.
        Assert.Equal(4, top.Vertices.Count(v => v.Y == 10f));
        Assert.Contains(Color.Hex("#888888"), top.Colors!);
        Assert.True(top.Static);
        for (int t = 0; t < top.Indices.Length; t += 3)
        {
            var a = top.Vertices[top.Indices[t]];
            // The cross product of two edges is the face's normal, so the order of the corners
            // must survive the rebuild. The pavement's first triangle has edges (4, 0, 0) and (4,
            // 0, -6), giving Y = 24, upward.
            var n = Vector3.Cross(top.Vertices[top.Indices[t + 1]] - a, top.Vertices[top.Indices[t + 2]] - a);
            Assert.True(n.Y > 0f);
        }
    }

    [Fact]
    public void A_mesh_that_is_mostly_top_stays_as_it_is_and_one_with_nothing_facing_up_draws_nothing()
    {
        var flat = new MeshBuilder();
        flat.AddQuad(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 0f), Color.White);
        var ground = flat.ToMesh();
        // With nothing to leave out, Build returns the mesh it was given, not a copy.
        Assert.Same(ground, TopFaces.Build(ground));

        var wall = new MeshBuilder();
        // No top face is asked for here, and Build answers with null, not with an empty mesh, so
        // its callers must allow for that.
        wall.AddBox(Vector3.Zero, Vector3.One, Color.White, BoxFaces.Front | BoxFaces.Left | BoxFaces.Bottom);
        Assert.Null(TopFaces.Build(wall.ToMesh()));
    }

    /// <summary>
    /// The last value tells whether the top form may stand in. Turning about the vertical, moving
    /// and positive scaling keep walls upright and roofs up, whereas a tilt brings walls into view.
    /// Mirroring reverses the winding. The upside-down scale is really a half turn about X with
    /// determinant 1, so the determinant's sign alone would not reveal it.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Placings => new()
    {
        { "as built", Matrix4x4.Identity, true },
        { "turned about the vertical and moved", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(40f, 2f, -9f), true },
        { "scaled", Matrix4x4.CreateScale(2f, 3f, 0.5f), true },
        { "tipped forward", Matrix4x4.CreateRotationX(0.2f), false },
        { "rolled", Matrix4x4.CreateRotationZ(-0.1f), false },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f), false },
        { "upside down", Matrix4x4.CreateScale(1f, -1f, -1f), false },
    };

    [Theory]
    [MemberData(nameof(Placings))]
    public void Only_a_mesh_kept_upright_is_drawn_from_its_top_form(string placing, Matrix4x4 world, bool topForm)
    {
        var street = Street();
        var drawn = TopFaces.ForTopDown(street, world);
        // A top form is a different object from the street, so identity tells which of the two was
        // chosen.
        Assert.True(topForm == !ReferenceEquals(street, drawn), placing);
    }

    [Fact]
    public void Only_the_towns_merged_blocks_have_top_forms()
    {
        // A small mesh (a car, a sign) or one that may change is cheap to draw whole.
        var block = Block();
        // Each condition is missed in turn: the block is first small and not static, then static
        // but still small, and the street below is large but not static.
        Assert.Same(block, TopFaces.ForTopDown(block, Matrix4x4.Identity));
        block.Static = true;
        Assert.Same(block, TopFaces.ForTopDown(block, Matrix4x4.Identity));
        var street = Street();
        street.Static = false;
        Assert.Same(street, TopFaces.ForTopDown(street, Matrix4x4.Identity));
    }

    [Fact]
    public void The_top_form_is_made_once_and_again_after_the_mesh_changes()
    {
        var block = Street();
        var first = TopFaces.ForTopDown(block, Matrix4x4.Identity);
        // Another upright placing gets the same object, so the form belongs to the mesh and not to
        // its matrix.
        Assert.Same(first, TopFaces.ForTopDown(block, Matrix4x4.CreateRotationY(1f)));

        // The roof raised in place: the map's form follows it.
        for (int i = 0; i < block.Vertices.Length; i++)
        {
            if (block.Vertices[i].Y == 10f)
            {
                block.Vertices[i].Y = 12f;
            }
        }
        // Writing into the vertex array gives no sign of itself. This call is what makes the kept
        // form out of date; the next request then builds one with the roof at 12.
        block.MarkChanged();
        var second = TopFaces.ForTopDown(block, Matrix4x4.Identity)!;
        Assert.NotSame(first, second);
        Assert.Contains(second.Vertices, v => v.Y == 12f);
        Assert.Same(Mesh.Box, TopFaces.ForTopDown(Mesh.Box, Matrix4x4.Identity));
    }
}
