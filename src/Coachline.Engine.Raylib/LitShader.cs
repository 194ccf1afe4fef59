using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>What lights a camera's view: one sun, the ambient light and linear fog.</summary>
internal struct ViewLighting
{
    /// <summary>The way the sunlight travels (the light's forward), normalised.</summary>
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public bool Fog;
}

/// <summary>
/// The one lighting model of the 3D pass: Lambert from the sun plus ambient, then linear
/// fog by distance from the camera. Two programs share it: the batch program gets vertices
/// already in world space (a zero normal marks an unlit surface), the mesh program gets
/// uploaded meshes with their model matrix.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: the town's faces are flat, so the sun lights
    // them the same either way. The vertex colour, the material's colour and the light reach the
    // fragments as one product, so a software renderer interpolates seven values a pixel instead
    // of ten and each fragment does one fetch, one multiply and one mix.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogParams;
        uniform vec4 colDiffuse;
        out vec4 fragShade;
        out float fragFog;
        void light(vec3 position, vec3 normal, float unlitFlag, vec4 color)
        {
            vec4 tinted = color * colDiffuse;
            float normalLength = dot(normal, normal);
            if (unlitFlag > 0.5 || normalLength < 1e-8)
            {
                fragShade = tinted;
                fragFog = 0.0;
                return;
            }
            vec3 n = normal * inversesqrt(normalLength);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            fragShade = vec4(tinted.rgb * (ambient + sunColor * diffuse), tinted.a);
            float distance = length(position - viewPosition);
            fragFog = fogParams.z * clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        }
        """;

    private const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float unlit;
        out vec2 fragTexCoord;
        """ + Lighting + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            light(vertexPosition, vertexNormal, unlit, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform float unlit;
        out vec2 fragTexCoord;
        """ + Lighting + """
        void main()
        {
            fragTexCoord = vertexTexCoord + uvOffset;
            light(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)), unlit, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light may be brighter than white; the lit colour is cut at white before the fog.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragShade;
            finalColor = vec4(mix(min(base.rgb, vec3(1.0)), fogColor, fragFog), base.a);
        }
        """;

    private readonly ShaderProgram _batch;
    private readonly ShaderProgram _mesh;

    public LitShader(Log log)
    {
        _batch = new ShaderProgram(BatchVertex, log, "batch");
        _mesh = new ShaderProgram(MeshVertex, log, "mesh");
        // The batch never sets a material colour: the colour travels with every vertex.
        var white = Vector4.One;
        Rl.SetShaderValue(_batch.Shader, _batch.ColDiffuse, &white, ShaderUniformDataType.Vec4);
    }

    public bool IsValid => _batch.IsValid && _mesh.IsValid;

    public Shader BatchShader => _batch.Shader;

    public Shader MeshShader => _mesh.Shader;

    public void Apply(in ViewLighting lighting)
    {
        _batch.Apply(lighting);
        _mesh.Apply(lighting);
    }

    /// <summary>Binds the batch program for drawing a <see cref="GeometryStream"/> in world space.</summary>
    public void BeginBatch(in Matrix4x4 viewProjection)
    {
        var shader = _batch.Shader;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        int unit = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public static void EndBatch() => Rlgl.DisableShader();

    /// <summary>Set just before each uploaded mesh is drawn; the draw call uses it at once.</summary>
    public void SetMeshUnlit(bool unlit)
    {
        float value = unlit ? 1f : 0f;
        Rl.SetShaderValue(_mesh.Shader, _mesh.Unlit, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Shifts the picture of the next uploaded mesh (scrolling water); zero for the rest.</summary>
    public void SetMeshUvOffset(Vector2 offset)
    {
        if (offset == _meshUvOffset)
        {
            return;
        }
        _meshUvOffset = offset;
        Rl.SetShaderValue(_mesh.Shader, _mesh.UvOffset, &offset, ShaderUniformDataType.Vec2);
    }

    private Vector2 _meshUvOffset;

    public void Dispose()
    {
        _batch.Dispose();
        _mesh.Dispose();
    }

    private sealed class ShaderProgram : IDisposable
    {
        private readonly int _sunDirection;
        private readonly int _sunColor;
        private readonly int _ambient;
        private readonly int _viewPosition;
        private readonly int _fogColor;
        private readonly int _fogParams;

        public ShaderProgram(string vertex, Log log, string name)
        {
            Shader = Rl.LoadShaderFromMemory(vertex, Fragment);
            IsValid = Rl.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            if (!IsValid)
            {
                log.Error($"The {name} lighting shader did not compile; the 3D view is drawn unlit.");
            }
            _sunDirection = Rl.GetShaderLocation(Shader, "sunDirection");
            _sunColor = Rl.GetShaderLocation(Shader, "sunColor");
            _ambient = Rl.GetShaderLocation(Shader, "ambient");
            _viewPosition = Rl.GetShaderLocation(Shader, "viewPosition");
            _fogColor = Rl.GetShaderLocation(Shader, "fogColor");
            _fogParams = Rl.GetShaderLocation(Shader, "fogParams");
            Unlit = Rl.GetShaderLocation(Shader, "unlit");
            ColDiffuse = Rl.GetShaderLocation(Shader, "colDiffuse");
            UvOffset = Rl.GetShaderLocation(Shader, "uvOffset");
        }

        public int UvOffset { get; }

        public Shader Shader { get; }

        public bool IsValid { get; }

        public int Unlit { get; }

        public int ColDiffuse { get; }

        public void Apply(in ViewLighting lighting)
        {
            var fog = new Vector3(lighting.FogStart, lighting.FogEnd, lighting.Fog ? 1f : 0f);
            SetVec3(_sunDirection, lighting.SunDirection);
            SetVec3(_sunColor, lighting.SunColor);
            SetVec3(_ambient, lighting.Ambient);
            SetVec3(_viewPosition, lighting.ViewPosition);
            SetVec3(_fogColor, lighting.FogColor);
            SetVec3(_fogParams, fog);
        }

        private void SetVec3(int location, Vector3 value) =>
            Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            if (IsValid)
            {
                Rl.UnloadShader(Shader);
            }
        }
    }
}
