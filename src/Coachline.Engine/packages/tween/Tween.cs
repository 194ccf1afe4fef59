using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Moves, turns or scales a transform to a target over a time, on its own once started. A
/// tween belongs to the transform's object: it counts scaled time (a pause holds it), waits
/// while the object is inactive and ends when the object is destroyed. A new tween of the
/// same kind on the same transform replaces the one running.
/// </summary>
public static class Tween
{
    public const Ease DefaultEase = Ease.InOutSine;

    /// <summary>To the world position <paramref name="target"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float seconds, Ease ease = DefaultEase)
    {
        var state = Rent(transform, TweenKind.Move, seconds, ease);
        state.FromVector = transform.Position;
        state.ToVector = target;
        return Begin(state);
    }

    public static TweenHandle MoveLocal(Transform transform, Vector3 target, float seconds, Ease ease = DefaultEase)
    {
        var state = Rent(transform, TweenKind.MoveLocal, seconds, ease);
        state.FromVector = transform.LocalPosition;
        state.ToVector = target;
        return Begin(state);
    }

    /// <summary>To the world rotation <paramref name="target"/>, the short way round.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion target, float seconds, Ease ease = DefaultEase)
    {
        var state = Rent(transform, TweenKind.Rotate, seconds, ease);
        state.FromRotation = transform.Rotation;
        state.ToRotation = Quaternion.Normalize(target);
        return Begin(state);
    }

    /// <summary>To the world rotation of these Euler angles in degrees.</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float seconds, Ease ease = DefaultEase) =>
        Rotate(transform, Rotations.Euler(eulerDegrees), seconds, ease);

    public static TweenHandle RotateLocal(Transform transform, Quaternion target, float seconds, Ease ease = DefaultEase)
    {
        var state = Rent(transform, TweenKind.RotateLocal, seconds, ease);
        state.FromRotation = transform.LocalRotation;
        state.ToRotation = Quaternion.Normalize(target);
        return Begin(state);
    }

    public static TweenHandle Scale(Transform transform, Vector3 target, float seconds, Ease ease = DefaultEase)
    {
        var state = Rent(transform, TweenKind.Scale, seconds, ease);
        state.FromVector = transform.LocalScale;
        state.ToVector = target;
        return Begin(state);
    }

    /// <summary>
    /// Readies the object of <paramref name="transform"/> for tweens, with room for a move and
    /// a turn at once, so that the first tween of a cut-scene makes no garbage mid-drive.
    /// </summary>
    public static void Prepare(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var owner = transform.SceneObject;
        if (!owner.IsDestroyed)
        {
            RunnerOf(owner).Reserve(2);
        }
    }

    /// <summary>Stops every tween running on the object of <paramref name="transform"/>, where it is.</summary>
    public static void KillAll(Transform transform)
    {
        var runner = transform.SceneObject.GetComponent<TweenRunner>();
        runner?.KillAll();
    }

    /// <summary>Tweens still running on this object.</summary>
    public static int RunningOn(SceneObject sceneObject) => sceneObject.GetComponent<TweenRunner>()?.ActiveCount ?? 0;

    private static TweenState Rent(Transform transform, TweenKind kind, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var owner = transform.SceneObject;
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot tween '{owner.Name}': it has been destroyed.");
        }
        return RunnerOf(owner).Rent(transform, kind, seconds, ease);
    }

    /// <summary>The object's tween runner, added by its first tween.</summary>
    private static TweenRunner RunnerOf(SceneObject owner) => owner.GetComponent<TweenRunner>() ?? owner.AddComponent<TweenRunner>();

    private static TweenHandle Begin(TweenState state)
    {
        if (float.IsNaN(state.Duration) || float.IsInfinity(state.Duration))
        {
            state.Duration = 0f;
        }
        return new TweenHandle(state);
    }
}
