#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>
/// An arrow that floats over its object (the bus) and points at the first of its targets still
/// active. Every mission zone switches itself off when it is entered, so a level's zones in
/// route order make the arrow point at the next one to reach.
/// </summary>
public sealed class ActiveTargetArrow : Behaviour
{
    /// <summary>Smaller than this, a flat direction counts as none (the target straight above or below).</summary>
    private const float NoDirection = 9.9999994e-11f;

    /// <summary>The targets in order of preference.</summary>
    public Transform?[] pathTargets = [];

    /// <summary>The arrow that is turned and placed.</summary>
    public SceneObject? arrowObject;

    /// <summary>Height of the arrow above this object, in world units.</summary>
    public float arrowHeightOffset = 2f;

    /// <summary>The target pointed at now: the first whose object is active in the scene; null for none.</summary>
    public Transform? ActiveTarget
    {
        get
        {
            foreach (var target in pathTargets)
            {
                if (target is { SceneObject: { IsDestroyed: false, ActiveInHierarchy: true } })
                {
                    return target;
                }
            }
            return null;
        }
    }

    protected override void Update()
    {
        if (ActiveTarget is not { } target || arrowObject is not { IsDestroyed: false } arrow)
        {
            return;
        }
        var from = Transform.Position;
        var to = target.Position;
        var direction = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (direction.LengthSquared() >= NoDirection)
        {
            arrow.Transform.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        }
        arrow.Transform.Position = from + (Vector3.UnitY * arrowHeightOffset);
    }
}
