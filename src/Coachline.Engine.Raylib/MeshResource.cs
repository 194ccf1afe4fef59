using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Coachline.Engine.Raylib;

/// <summary>
/// A custom mesh ready to draw. Small meshes (a wheel, a sign) go through the same batched
/// path as the built-in shapes, since a draw call costs far more than a few hundred vertices
/// on a software renderer; bigger ones (the merged town) are uploaded to the graphics card
/// once, split into pieces of at most 65535 vertices, and drawn with one call per piece.
/// </summary>
internal sealed class MeshResource : GpuResource
{
    /// <summary>Meshes with at most this many triangle corners (and vertices) are batched instead of uploaded.</summary>
    public const int BatchedIndexLimit = 1200;

    private const int MaxVerticesPerPiece = ushort.MaxValue;

    private readonly Mesh _owner;
    private readonly List<RlMesh> _pieces = [];
    private int _version;

    public MeshResource(Mesh owner)
    {
        _owner = owner;
        Build();
        owner.RendererData = this;
    }

    /// <summary>Set for a small mesh drawn through the batch; null for an uploaded one.</summary>
    public ShapeData? Shape { get; private set; }

    /// <summary>
    /// A small mesh marked as never changing that is uploaded and also kept for the batch: drawn
    /// from the graphics card while it stands still, and through the batch while its object moves
    /// (a car of the traffic), where a draw call of its own each frame would cost more than its vertices.
    /// </summary>
    public ShapeData? MovingShape { get; private set; }

    private Matrix4x4 _lastWorld;
    private int _lastFrame = -1;
    private bool _moved;

    /// <summary>Whether the object drawing this mesh moved since the frame before; the first camera of a frame decides for all.</summary>
    public bool Moved(in Matrix4x4 world, int frame)
    {
        if (frame != _lastFrame)
        {
            _moved = _lastFrame >= 0 && (frame != _lastFrame + 1 || world != _lastWorld);
            _lastWorld = world;
            _lastFrame = frame;
        }
        return _moved;
    }

    public List<RlMesh> Pieces => _pieces;

    /// <summary>Another resource used whenever this one is (the map's form of a block of the town): kept, and let go, with it.</summary>
    public MeshResource? Companion { get; set; }

    public Vector3 BoundsCenter { get; private set; }

    public float BoundsRadius { get; private set; }

    public Vector3 BoundsExtents { get; private set; }

    /// <summary>Built from the mesh as it is now: <see cref="Refresh"/> would do nothing.</summary>
    public bool IsCurrent => _version == _owner.Version;

    public void Refresh()
    {
        if (_version != _owner.Version)
        {
            Release();
            Build();
        }
    }

    private void Build()
    {
        _version = _owner.Version;
        (BoundsCenter, BoundsExtents, BoundsRadius) = ShapeData.Bounds(_owner.Vertices);
        if (!MeshRouting.IsUploadedOnce(_owner))
        {
            Shape = new ShapeData(_owner.Vertices, _owner.Normals, _owner.Uvs, _owner.Indices, _owner.Colors);
            return;
        }
        Shape = null;
        bool small = _owner.Indices.Length <= BatchedIndexLimit && _owner.Vertices.Length <= BatchedIndexLimit;
        MovingShape = small ? new ShapeData(_owner.Vertices, _owner.Normals, _owner.Uvs, _owner.Indices, _owner.Colors) : null;
        Upload();
    }

    // Walks the triangles in order and starts a new piece whenever the next triangle would
    // need a vertex beyond what 16-bit indices can name.
    private void Upload()
    {
        var indices = _owner.Indices;
        var remap = new Dictionary<int, int>();
        var pieceVertices = new List<int>();
        var pieceIndices = new List<int>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!remap.ContainsKey(indices[t + k]))
                {
                    fresh++;
                }
            }
            if (pieceVertices.Count + fresh > MaxVerticesPerPiece)
            {
                UploadPiece(pieceVertices, pieceIndices);
                remap.Clear();
                pieceVertices.Clear();
                pieceIndices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + k];
                if (!remap.TryGetValue(source, out int local))
                {
                    local = pieceVertices.Count;
                    remap[source] = local;
                    pieceVertices.Add(source);
                }
                pieceIndices.Add(local);
            }
        }
        if (pieceIndices.Count > 0)
        {
            UploadPiece(pieceVertices, pieceIndices);
        }
    }

    private void UploadPiece(List<int> sourceVertices, List<int> localIndices)
    {
        var mesh = new RlMesh(sourceVertices.Count, localIndices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var uploadedIndices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < sourceVertices.Count; i++)
        {
            int source = sourceVertices[i];
            positions[i] = _owner.Vertices[source];
            normals[i] = _owner.Normals[source];
            uvs[i] = _owner.Uvs is null ? Vector2.Zero : _owner.Uvs[source];
            colors[i] = _owner.Colors is null ? new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255) : _owner.Colors[source].ToRaylib();
        }
        for (int i = 0; i < localIndices.Count; i++)
        {
            uploadedIndices[i] = (ushort)localIndices[i];
        }
        Rl.UploadMesh(ref mesh, false);
        _pieces.Add(mesh);
    }

    protected override void Release()
    {
        foreach (var piece in _pieces)
        {
            Rl.UnloadMesh(piece);
        }
        _pieces.Clear();
        Shape = null;
        MovingShape = null;
    }

    protected override void Detach()
    {
        if (_owner.RendererData == this)
        {
            _owner.RendererData = null;
        }
    }
}
