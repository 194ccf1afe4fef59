using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The named parts a ready-made animation moves on each animated object, found once by
/// name anywhere below it, with the rest pose they had when first found. A part may go by
/// several names ("ArmR|ArmRight": the first found wins). Parts a model lacks are left
/// out; a model that has none of them yet is looked at again later.
/// </summary>
internal sealed class PoseRig(params string[] partNames)
{
    /// <summary>Frames between looks at a model that had none of the parts yet.</summary>
    private const int RetryEvery = 30;

    private readonly string[][] _aliases = [.. partNames.Select(static n => n.Split('|'))];
    private readonly Dictionary<SceneObject, Parts> _byTarget = [];

    public sealed class Parts
    {
        public required Transform?[] Bones;
        public required Vector3[] RestPosition;
        public required Quaternion[] RestRotation;
        public required Vector3[] RestScale;
        public Graphic? Graphic;
        public PathMover? Mover;
        public bool Any;
        public int Misses;
    }

    public Parts For(SceneObject target)
    {
        if (_byTarget.TryGetValue(target, out var parts))
        {
            // A model still without its parts is looked at again in the same record: the
            // look makes no garbage, however long a bare object stays animated.
            if (!parts.Any && ++parts.Misses % RetryEvery == 0)
            {
                Look(target, parts);
            }
            return parts;
        }
        int n = _aliases.Length;
        parts = new Parts
        {
            Bones = new Transform?[n],
            RestPosition = new Vector3[n],
            RestRotation = new Quaternion[n],
            RestScale = new Vector3[n],
        };
        Look(target, parts);
        _byTarget[target] = parts;
        return parts;
    }

    /// <summary>Finds the parts of <paramref name="target"/> now, so its first pose finds them kept.</summary>
    public void Prepare(SceneObject target) => For(target);

    private void Look(SceneObject target, Parts parts)
    {
        parts.Graphic = target.GetComponent<Graphic>();
        parts.Mover = target.GetComponent<PathMover>();
        for (int i = 0; i < _aliases.Length; i++)
        {
            Transform? bone = null;
            foreach (var alias in _aliases[i])
            {
                bone ??= FindBelow(target, alias)?.Transform;
            }
            parts.Bones[i] = bone;
            if (bone is not null)
            {
                parts.Any = true;
                parts.RestPosition[i] = bone.LocalPosition;
                parts.RestRotation[i] = bone.LocalRotation;
                parts.RestScale[i] = bone.LocalScale;
            }
        }
        parts.Any |= parts.Graphic is not null;
    }

    private static SceneObject? FindBelow(SceneObject node, string name)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = FindBelow(node.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Part <paramref name="index"/> turned from its rest by <paramref name="degrees"/> about a local axis.</summary>
    public static void Turn(Parts parts, int index, Vector3 axis, float degrees)
    {
        if (parts.Bones[index] is { } bone)
        {
            bone.LocalRotation = parts.RestRotation[index] * Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
        }
    }

    public static void Shift(Parts parts, int index, Vector3 offset)
    {
        if (parts.Bones[index] is { } bone)
        {
            bone.LocalPosition = parts.RestPosition[index] + offset;
        }
    }
}
