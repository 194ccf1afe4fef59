namespace Coachline.Engine.Ads;

/// <summary>Tells when the game goes to the background (its window loses focus or is minimised) and comes back.</summary>
public sealed class AppStateEventNotifier
{
    internal AppStateEventNotifier(MobileAds network) =>
        network.Host.Device.ApplicationPaused += paused => AppStateChanged?.Invoke(paused ? AppState.Background : AppState.Foreground);

    public event Action<AppState>? AppStateChanged;
}
