using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Gathers everything of the town that never moves into square cells, one merged mesh per cell
/// (more when a cell passes <see cref="TriangleLimit"/>), drawn with the one atlas material. The
/// renderer uploads each chunk once and leaves out the chunks out of view.
/// </summary>
public sealed class TownChunks
{
    public const float CellSize = 120f;
    public const int TriangleLimit = 20000;

    private readonly Dictionary<(int X, int Z, ChunkLayer Layer), List<MeshBuilder>> _cells = [];

    /// <summary>The material of every chunk: white, the atlas as its picture.</summary>
    public static Material Material { get; } = new("TownAtlas", Color.White) { MainTexture = TownAtlas.Texture };

    public static (int X, int Z) CellOf(Vector3 at) => ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));

    /// <summary>The builder of the cell that holds <paramref name="at"/>; faces added to it should stay near that point.</summary>
    public MeshBuilder At(Vector3 at, ChunkLayer layer = ChunkLayer.Solid)
    {
        var (x, z) = CellOf(at);
        var cell = (x, z, layer);
        if (!_cells.TryGetValue(cell, out var builders))
        {
            builders = [];
            _cells[cell] = builders;
        }
        if (builders.Count == 0 || builders[^1].TriangleCount >= TriangleLimit)
        {
            builders.Add(new MeshBuilder { DefaultUv = TownAtlas.Uv(AtlasTile.Plain) });
        }
        var builder = builders[^1];
        builder.Glowing = false;
        builder.DefaultUv = TownAtlas.Uv(AtlasTile.Plain);
        return builder;
    }

    /// <summary>
    /// Turns the cells into objects under <paramref name="parent"/>, named by cell. Within a chunk
    /// the solid things come first, then the roads, then the ground: drawn in that order, the depth
    /// test drops the grass under a road or a house before it is shaded.
    /// </summary>
    public void Emit(SceneObject parent)
    {
        var cells = _cells.Keys.Select(k => (k.X, k.Z)).Distinct().OrderBy(c => c.X).ThenBy(c => c.Z);
        foreach (var (x, z) in cells)
        {
            var merged = new List<MeshBuilder>();
            var current = new MeshBuilder();
            foreach (var layer in Enum.GetValues<ChunkLayer>())
            {
                if (!_cells.TryGetValue((x, z, layer), out var builders))
                {
                    continue;
                }
                foreach (var builder in builders)
                {
                    if (current.TriangleCount > 0 && current.TriangleCount + builder.TriangleCount > TriangleLimit)
                    {
                        merged.Add(current);
                        current = new MeshBuilder();
                    }
                    current.Append(builder);
                }
            }
            merged.Add(current);
            for (int i = 0; i < merged.Count; i++)
            {
                if (merged[i].TriangleCount == 0)
                {
                    continue;
                }
                var chunk = parent.CreateChild($"Chunk_{x}_{z}_{i}");
                var mesh = merged[i].ToMesh();
                mesh.Static = true;
                chunk.AddComponent(new MeshRenderer { Mesh = mesh, Material = Material });
            }
        }
    }
}
