using System.Collections.Concurrent;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Timed sequences and delayed calls, owned by the behaviour that starts them.</summary>
public abstract partial class Behaviour
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> InvokeTargets = [];

    internal List<Sequence>? Sequences;

    /// <summary>
    /// Starts <paramref name="routine"/> at once: it runs up to its first wait before this
    /// call returns, then resumes once a frame after <c>Update</c> when its wait is over. It
    /// stops when this object is deactivated or destroyed, or through the handle.
    /// </summary>
    /// <remarks>
    /// Without <paramref name="name"/> the sequence is named after the iterator method that
    /// made it (<c>StartSequence(PickL())</c> is "PickL"), which scenarios can ask about.
    /// </remarks>
    public Sequence StartSequence(IEnumerator<Wait> routine, string? name = null) =>
        Host.Sequences.Start(this, routine, name ?? SequenceNames.Of(routine), survivesDeactivation: false);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        if (Sequences is null)
        {
            return;
        }
        foreach (var sequence in Sequences)
        {
            sequence.Stop();
        }
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="seconds"/> of scaled time. Like a sequence it dies with its object's
    /// destruction, but it does not stop when the object is deactivated.
    /// </summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = FindInvokeTarget(GetType(), methodName);
        if (method is null)
        {
            Log.Warning($"Invoke: {GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        Host.Sequences.Start(this, DelayedCall(method, seconds), methodName, survivesDeactivation: true);
    }

    /// <summary>This behaviour has a parameterless method of that name to call by name.</summary>
    public bool HasInvokeTarget(string methodName) => FindInvokeTarget(GetType(), methodName) is not null;

    public bool IsInvoking(string methodName) =>
        Sequences is not null && Sequences.Exists(s => s.IsRunning && s.SurvivesDeactivation && s.Name == methodName);

    public void CancelInvoke(string methodName)
    {
        if (Sequences is null)
        {
            return;
        }
        foreach (var sequence in Sequences)
        {
            if (sequence.SurvivesDeactivation && sequence.Name == methodName)
            {
                sequence.Stop();
            }
        }
    }

    private IEnumerator<Wait> DelayedCall(MethodInfo method, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Unwrapped, so the log shows the method's own exception and stack.
        method.Invoke(this, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }

    private static MethodInfo? FindInvokeTarget(Type type, string name)
    {
        if (!InvokeTargets.TryGetValue((type, name), out var method))
        {
            method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            InvokeTargets[(type, name)] = method;
        }
        return method;
    }
}
