namespace Coachline.Engine;

/// <summary>
/// The device as the game sees it. Every fact can be overridden (a scenario's
/// <c>memory 2050</c> or <c>network off</c>); outside effects (opening a link, quitting)
/// go through replaceable hooks so tests can watch them.
/// </summary>
public sealed class Device
{
    private readonly GameHost _host;
    private static readonly Action<Behaviour> PauseCallback = static b => b.OnApplicationPause(true);
    private static readonly Action<Behaviour> ResumeCallback = static b => b.OnApplicationPause(false);
    private bool? _pendingFocus;

    internal Device(GameHost host, DeviceFacts facts)
    {
        _host = host;
        SystemMemoryMB = facts.SystemMemoryMB;
        IsNetworkReachable = facts.NetworkReachable;
    }

    public int SystemMemoryMB { get; set; }

    public bool IsNetworkReachable { get; set; }

    public int QualityLevel { get; private set; } = 2;

    /// <summary>True once the game asked that the screen never dims or locks.</summary>
    public bool ScreenNeverSleeps { get; set; }

    public bool InBackground { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The last link the game asked to open; null until one was.</summary>
    public string? LastOpenedUrl { get; private set; }

    /// <summary>Opens a checked link in the desktop's browser; null while headless.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public event Action<bool>? ApplicationPaused;

    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        QualityLevel = Math.Clamp(level, 0, 2);
        _host.Log.Info($"Quality level {QualityLevel}{(applyExpensiveChanges ? "" : " (deferred)")}");
    }

    /// <summary>Opens a web link. Only absolute http and https links are opened; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _host.Log.Warning($"Refused to open a link that is not http or https: '{Log.Escape(url, 200)}'");
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        _host.Log.Info($"Open link: {uri.AbsoluteUri}");
        UrlOpener?.Invoke(uri);
        return true;
    }

    public void Quit()
    {
        QuitRequested = true;
        _host.Log.Info("Quit requested");
    }

    /// <summary>
    /// False while a recorded run plays again: the window's own focus is then not the game's,
    /// which loses and regains it when its run did (<see cref="ReplayFocus"/>).
    /// </summary>
    public bool FollowsWindow { get; set; } = true;

    /// <summary>Called by the window when it loses or regains focus; delivered at the next frame.</summary>
    public void ReportFocus(bool focused)
    {
        if (FollowsWindow)
        {
            _pendingFocus = focused;
        }
    }

    /// <summary>A replayed run's focus change, delivered at the next frame as the window's would be.</summary>
    public void ReplayFocus(bool focused) => _pendingFocus = focused;

    /// <summary>Puts the game in or out of the background at once, telling no one: where a replayed run began.</summary>
    public void RestoreBackground(bool inBackground) => InBackground = inBackground;

    internal void DeliverFocusChanges()
    {
        if (_pendingFocus is not bool focused)
        {
            return;
        }
        _pendingFocus = null;
        bool background = !focused;
        if (background == InBackground)
        {
            return;
        }
        InBackground = background;
        _host.Log.Info(background ? "App went to the background" : "App came to the foreground");
        ApplicationPaused?.Invoke(background);
        _host.ForEachLiveBehaviour(background ? PauseCallback : ResumeCallback);
    }
}
