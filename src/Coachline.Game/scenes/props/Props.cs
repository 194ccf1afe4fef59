using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>Small helpers to make models out of the engine's basic shapes.</summary>
public static class Props
{
    private static readonly Dictionary<Color, Material> Materials = [];

    /// <summary>One shared material per colour, so the renderer can batch what looks alike.</summary>
    public static Material Paint(Color color)
    {
        // Scenes may be built on several threads at once (the test runner does).
        lock (Materials)
        {
            if (!Materials.TryGetValue(color, out var material))
            {
                material = new Material($"Paint {color.R8:X2}{color.G8:X2}{color.B8:X2}", color);
                Materials[color] = material;
            }
            return material;
        }
    }

    public static SceneObject Shape(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        if (euler is Vector3 e)
        {
            part.Transform.LocalEulerAngles = e;
        }
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = Paint(color) });
        return part;
    }

    public static SceneObject Box(SceneObject parent, string name, Color color, Vector3 position, Vector3 size, Vector3? euler = null) =>
        Shape(parent, name, Mesh.Box, color, position, size, euler);
}
