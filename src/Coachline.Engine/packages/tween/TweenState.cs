/*
 * Holds the numbers of one tween and writes its pose for a given moment onto a transform. Kind
 * picks both the property written and the pair of end values read. Apply uses neither Elapsed nor
 * Duration, so its caller must work out the fraction.
 */
using System.Numerics;

namespace Coachline.Engine;

internal enum TweenKind
{
    Move,
    MoveLocal,
    Rotate,
    RotateLocal,
    Scale,
}

/// <summary>One tween's numbers; reused by its runner once the tween is over.</summary>
internal sealed class TweenState
{
    public int Version;
    public bool Running;
    public bool Reached;
    public TweenRunner? Runner;
    public Transform? Target;
    public TweenKind Kind;
    public Ease Ease;
    public float Duration;
    public float Elapsed;
    /// <summary>
    /// Read for Move, MoveLocal and Scale; the two rotation kinds read the quaternions instead, and
    /// Apply ignores the other pair.
    /// </summary>
    public Vector3 FromVector;
    public Vector3 ToVector;
    public Quaternion FromRotation;
    public Quaternion ToRotation;

    /// <summary>
    /// Changes only the two flags: the target stays where the last Apply left it.
    /// </summary>
    public void MarkDone(bool reached)
    {
        Running = false;
        Reached = reached;
    }

    public void Apply(float fraction)
    {
        var t = Target;
        if (t is null)
        {
            return;
        }
        float e = Easing.Apply(Ease, fraction);
        switch (Kind)
        {
            case TweenKind.Move:
                // From 1 up, the end value is written as is, so neither the easing curve nor
                // rounding can leave the target slightly off.
                t.Position = fraction >= 1f ? ToVector : Vector3.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.MoveLocal:
                t.LocalPosition = fraction >= 1f ? ToVector : Vector3.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.Rotate:
                // Slerp takes the shorter arc: a 270 degree turn plays as 90 degrees the other
                // way.
                t.Rotation = fraction >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.RotateLocal:
                t.LocalRotation = fraction >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.Scale:
                t.LocalScale = fraction >= 1f ? ToVector : Vector3.Lerp(FromVector, ToVector, e);
                break;
        }
    }
}
