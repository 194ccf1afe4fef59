namespace Coachline.Engine.Raylib;

/// <summary>Which of the renderer's two paths a mesh takes, decided by its size alone.</summary>
public static class MeshRouting
{
    /// <summary>
    /// True for a mesh sent to the graphics card once and drawn from there (merged scenery);
    /// false for a shape transformed into the frame's stream (built-in shapes and small meshes,
    /// the parts of vehicles and people that move).
    /// </summary>
    public static bool IsUploadedOnce(Mesh mesh) =>
        mesh.Kind == MeshKind.Custom && (mesh.Static || mesh.Indices.Length > MeshResource.BatchedIndexLimit || mesh.Vertices.Length > MeshResource.BatchedIndexLimit);
}
