using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// A low-poly person 1.75 m tall standing on its origin, facing -Z. Arms and legs hang from
/// pivots named "ArmLeft", "ArmRight", "LegLeft" and "LegRight" (at the shoulder and the hip),
/// so an animator swings them by turning the pivot about X; "Torso" and "Head" are their own objects too.
/// </summary>
public static class FigureModel
{
    public const float HipHeight = 0.9f;

    public static readonly Color[] Skins = [Color.Hex("#F1C7A5"), Color.Hex("#D9A27A"), Color.Hex("#A8714A"), Color.Hex("#6E4A30")];
    public static readonly Color[] Tops = [Color.Hex("#E53935"), Color.Hex("#1E88E5"), Color.Hex("#43A047"), Color.Hex("#FDD835"), Color.Hex("#8E24AA"), Color.Hex("#FB8C00"), Color.Hex("#F5F5F5"), Color.Hex("#00897B")];
    public static readonly Color[] Bottoms = [Color.Hex("#263238"), Color.Hex("#3949AB"), Color.Hex("#5D4037"), Color.Hex("#546E7A"), Color.Hex("#212121")];
    public static readonly Color[] Hairs = [Color.Hex("#2B1B10"), Color.Hex("#6D4C2F"), Color.Hex("#D8B15A"), Color.Hex("#9E9E9E"), Color.Hex("#B23A1E")];

    /// <summary>A figure dressed by <paramref name="variety"/> (any int: the same number, the same clothes).</summary>
    public static SceneObject Build(SceneObject parent, string name, int variety, bool seated = false)
    {
        uint h = (uint)variety * 2654435761u;
        var skin = Skins[(int)(h % (uint)Skins.Length)];
        var top = Tops[(int)((h >> 4) % (uint)Tops.Length)];
        var bottom = Bottoms[(int)((h >> 9) % (uint)Bottoms.Length)];
        var hair = Hairs[(int)((h >> 13) % (uint)Hairs.Length)];
        bool longHair = ((h >> 17) & 1) == 1;

        var figure = parent.CreateChild(name);
        float hip = seated ? 0.45f : HipHeight;
        var torso = Props.Box(figure, "Torso", top, new Vector3(0f, hip + 0.32f, 0f), new Vector3(0.42f, 0.62f, 0.24f));
        Props.Box(torso, "Collar", skin, new Vector3(0f, 0.55f, 0f), new Vector3(0.35f, 0.12f, 0.5f));
        var head = Props.Box(figure, "Head", skin, new Vector3(0f, hip + 0.8f, 0f), new Vector3(0.24f, 0.27f, 0.24f));
        Props.Box(head, "Hair", hair, new Vector3(0f, longHair ? 0.1f : 0.38f, longHair ? 0.12f : 0.05f), new Vector3(1.08f, longHair ? 0.95f : 0.3f, longHair ? 0.8f : 1.02f));
        Props.Box(figure, "Belt", bottom, new Vector3(0f, hip - 0.02f, 0f), new Vector3(0.42f, 0.1f, 0.24f));

        float legTurn = seated ? 90f : 0f;
        Limb(figure, "LegLeft", bottom, Color.Hex("#2A2A2A"), new Vector3(-0.11f, hip, 0f), 0.16f, 0.86f, legTurn);
        Limb(figure, "LegRight", bottom, Color.Hex("#2A2A2A"), new Vector3(0.11f, hip, 0f), 0.16f, 0.86f, legTurn);
        Limb(figure, "ArmLeft", top, skin, new Vector3(-0.28f, hip + 0.6f, 0f), 0.12f, 0.62f, seated ? 35f : 0f);
        Limb(figure, "ArmRight", top, skin, new Vector3(0.28f, hip + 0.6f, 0f), 0.12f, 0.62f, seated ? 35f : 0f);
        return figure;
    }

    /// <summary>A pivot at the joint with a sleeve (or trouser leg) and a hand (or shoe) at its end.</summary>
    private static void Limb(SceneObject figure, string name, Color cloth, Color end, Vector3 joint, float thickness, float length, float turn)
    {
        var pivot = figure.CreateChild(name);
        pivot.Transform.LocalPosition = joint;
        pivot.Transform.LocalEulerAngles = new Vector3(turn, 0f, 0f);
        Props.Box(pivot, "Sleeve", cloth, new Vector3(0f, -length * 0.42f, 0f), new Vector3(thickness, length * 0.84f, thickness));
        bool leg = name.StartsWith("Leg", StringComparison.Ordinal);
        Props.Box(pivot, leg ? "Shoe" : "Hand", end,
            new Vector3(0f, -length * 0.92f, leg ? -0.04f : 0f),
            leg ? new Vector3(thickness * 1.05f, length * 0.14f, thickness * 1.6f) : new Vector3(thickness * 0.9f, length * 0.14f, thickness * 0.9f));
    }
}
