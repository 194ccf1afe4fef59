using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Coachline.Engine.Raylib;

/// <summary>One vertex as the lighting shader reads it; a zero normal marks an unlit surface.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct StreamVertex
{
    public const int Size = 36;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;

    /// <summary>R, G, B, A bytes in that order in memory.</summary>
    public uint Color;
}

/// <summary>
/// The batched objects of one camera's view, transformed to world space here and sent to
/// the graphics card in one upload, then drawn with one call per run of the same texture.
/// Going through raylib's own immediate mode costs several native calls per vertex, which
/// on a busy street took longer than the drawing itself.
/// </summary>
internal sealed unsafe class GeometryStream : IDisposable
{
    // Indices are 16-bit: the stream is cut into chunks of at most this many vertices,
    // and the vertex attributes are pointed at a chunk's start before drawing from it.
    private const int ChunkVertices = ushort.MaxValue + 1;

    private readonly List<Segment> _segments = [];
    // A whole chunk from the start (a street of 128 cars needs one): the first drive past a
    // busy one does not grow them mid-game, 2.4 MB at a time.
    private StreamVertex[] _vertices = new StreamVertex[ChunkVertices];
    private ushort[] _indices = new ushort[ChunkVertices * 2];
    private int _vertexCount;
    private int _indexCount;
    private int _chunkStart;
    private bool _breakSegment = true;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vboCapacity;
    private int _eboCapacity;
    private int _boundChunk = -1;

    public GeometryStream() => System.Diagnostics.Debug.Assert(sizeof(StreamVertex) == StreamVertex.Size, "The vertex layout the shader is told about must match the struct.");

    public int SegmentCount => _segments.Count;

    public int VertexCount => _vertexCount;

    public void Begin()
    {
        _segments.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        _chunkStart = 0;
        _breakSegment = true;
    }

    /// <summary>Makes the next object start a new draw (between the solid and the see-through ones).</summary>
    public void BreakSegment() => _breakSegment = true;

    public void Add(ShapeData shape, in Matrix4x4 world, Color tint, bool unlit, uint texture, Vector2 uvOffset = default)
    {
        var positions = shape.Positions;
        var normals = shape.Normals;
        var uvs = shape.Uvs;
        var colors = shape.Colors;
        var indices = shape.Indices;
        int count = positions.Length;
        if (count == 0 || count > ChunkVertices || indices.Length == 0)
        {
            return;
        }
        Matrix4x4 normalMatrix = default;
        if (!unlit)
        {
            // Normals follow the inverse transpose, so a stretched box still lights correctly.
            if (!Matrix4x4.Invert(world, out var inverse))
            {
                return;
            }
            normalMatrix = Matrix4x4.Transpose(inverse);
        }

        if (_vertexCount - _chunkStart + count > ChunkVertices)
        {
            _chunkStart = _vertexCount;
            _breakSegment = true;
        }
        if (_breakSegment || _segments[^1].Texture != texture)
        {
            _segments.Add(new Segment(texture, _chunkStart, _indexCount));
            _breakSegment = false;
        }
        EnsureCapacity(count, indices.Length);

        uint packedTint = Pack(tint);
        int first = _vertexCount;
        for (int i = 0; i < count; i++)
        {
            ref var v = ref _vertices[first + i];
            v.Position = Vector3.Transform(positions[i], world);
            if (unlit)
            {
                v.Normal = Vector3.Zero;
            }
            else
            {
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                float lengthSquared = n.LengthSquared();
                v.Normal = lengthSquared > 1e-24f ? n * (1f / MathF.Sqrt(lengthSquared)) : Vector3.UnitY;
            }
            v.Uv = uvs is null ? uvOffset : uvs[i] + uvOffset;
            v.Color = colors is null ? packedTint : Pack(colors[i] * tint);
        }
        _vertexCount += count;

        // A mirroring scale turns the triangles inside out; swap two corners to keep them facing out.
        bool mirrored = world.GetDeterminant() < 0f;
        int second = mirrored ? 2 : 1;
        int third = mirrored ? 1 : 2;
        int local = first - _chunkStart;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            _indices[_indexCount++] = (ushort)(local + indices[t]);
            _indices[_indexCount++] = (ushort)(local + indices[t + second]);
            _indices[_indexCount++] = (ushort)(local + indices[t + third]);
        }
        var segment = _segments[^1];
        segment.IndexCount = _indexCount - segment.IndexStart;
        _segments[^1] = segment;
    }

    private static uint Pack(Color c) => c.R8 | ((uint)c.G8 << 8) | ((uint)c.B8 << 16) | ((uint)c.A8 << 24);

    private void EnsureCapacity(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        }
        if (_indexCount + indices > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        }
    }

    /// <summary>Sends this frame's vertices and indices to the graphics card.</summary>
    public void Upload(Shader shader)
    {
        if (_indexCount == 0)
        {
            return;
        }
        if (_vao == 0 || _vertexCount > _vboCapacity || _indexCount > _eboCapacity)
        {
            CreateBuffers(shader, Math.Max(_vertexCount, _vertices.Length), Math.Max(_indexCount, _indices.Length));
        }
        fixed (StreamVertex* vertices = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, vertices, _vertexCount * StreamVertex.Size, 0);
        }
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* indices = _indices)
        {
            Rlgl.UpdateVertexBufferElements(_ebo, indices, _indexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws segments [<paramref name="from"/>, <paramref name="to"/>) with the batch program already set up.
    /// Nothing is flushed between them. On the software renderer (Mesa's llvmpipe) a flush hands
    /// what was sent so far to the raster threads and the main thread waits for them, so a flush
    /// in the middle of a frame overlaps nothing and adds a pass over the screen: flushing every
    /// 20k triangles against not at all, level 5 at 1280x720 and 1920x1080 with 8 and 128 cars,
    /// the median frame was 2-18 % longer and the processor time 4-16 % more.
    /// </summary>
    public void Draw(Shader shader, int from, int to)
    {
        if (_indexCount == 0 || from >= to)
        {
            return;
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        for (int i = from; i < to; i++)
        {
            var segment = _segments[i];
            if (segment.IndexCount == 0)
            {
                continue;
            }
            if (segment.ChunkStart != _boundChunk)
            {
                PointAttributes(shader, segment.ChunkStart);
            }
            Rlgl.EnableTexture(segment.Texture);
            Rlgl.DrawVertexArrayElements(segment.IndexStart, segment.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
    }

    private void CreateBuffers(Shader shader, int vertexCapacity, int indexCapacity)
    {
        ReleaseBuffers();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * StreamVertex.Size, true);
        _ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        _vboCapacity = vertexCapacity;
        _eboCapacity = indexCapacity;
        _boundChunk = -1;
        PointAttributes(shader, 0);
        Rlgl.DisableVertexArray();
    }

    // Called with the vertex array bound: the attribute pointers are part of its state.
    private void PointAttributes(Shader shader, int chunkStart)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = chunkStart * StreamVertex.Size;
        Attribute(shader, ShaderLocationIndex.VertexPosition, 3, Rlgl.FLOAT, false, offset);
        Attribute(shader, ShaderLocationIndex.VertexNormal, 3, Rlgl.FLOAT, false, offset + 12);
        Attribute(shader, ShaderLocationIndex.VertexTexcoord01, 2, Rlgl.FLOAT, false, offset + 24);
        Attribute(shader, ShaderLocationIndex.VertexColor, 4, Rlgl.UNSIGNED_BYTE, true, offset + 32);
        _boundChunk = chunkStart;
    }

    private static void Attribute(Shader shader, ShaderLocationIndex which, int components, int type, bool normalized, int offset)
    {
        int location = shader.Locs[(int)which];
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, StreamVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void ReleaseBuffers()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
        }
        _vao = _vbo = _ebo = 0;
        _vboCapacity = _eboCapacity = 0;
    }

    public void Dispose() => ReleaseBuffers();

    private record struct Segment(uint Texture, int ChunkStart, int IndexStart)
    {
        public int IndexCount;
    }
}
