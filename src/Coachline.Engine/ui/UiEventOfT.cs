/*
 * Keeps handlers in an array that adding or removing replaces rather than edits, so an invoke
 * already under way finishes on the list it started with. Invoke lets a handler's exception reach
 * the caller and skips the rest, while InvokeReporting catches each one, reports it through the
 * owner's host and carries on.
 */
namespace Coachline.Engine;

/// <summary>A <see cref="UiEvent"/> whose handlers receive a value (a slider's new value, a field's text).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at >= 0)
        {
            _listeners = UiEventListeners.Without(_listeners, at);
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }

    internal void InvokeReporting(T value, Component owner)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                owner.Host.ReportScriptError($"{owner} handler", e);
            }
        }
    }
}

internal static class UiEventListeners
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, int at)
    {
        var next = new TDelegate[listeners.Length - 1];
        // Copies what lies before the gap, then what lies after it, one place lower: removing
        // index 1 from a, b, c copies a, then c into slot 1. The index must be valid.
        Array.Copy(listeners, 0, next, 0, at);
        Array.Copy(listeners, at + 1, next, at, listeners.Length - at - 1);
        return next;
    }
}
