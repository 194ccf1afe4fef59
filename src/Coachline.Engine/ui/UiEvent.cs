namespace Coachline.Engine;

/// <summary>
/// A list of handlers the interface calls when something happens (a click). Adding or
/// removing a handler copies the list; invoking does not allocate, and a handler may add or
/// remove handlers while it runs: the change counts from the next invoke.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at >= 0)
        {
            _listeners = UiEventListeners.Without(_listeners, at);
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every handler in the order added; an exception stops the rest.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i]();
        }
    }

    /// <summary>Calls every handler; one that throws is reported as a script error and the others still run.</summary>
    internal void InvokeReporting(Component owner)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                owner.Host.ReportScriptError($"{owner} handler", e);
            }
        }
    }
}
