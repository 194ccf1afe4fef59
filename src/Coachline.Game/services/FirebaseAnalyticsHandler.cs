#pragma warning disable IDE1006 // the scene's own names
using Coachline.Engine;
using Coachline.Engine.Analytics;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Services;

/// <summary>
/// The analytics wrapper: switches collection on, sets the user property and the session
/// timeout, and passes events on only once that start-up has finished; before it they are
/// dropped.
/// </summary>
public sealed class FirebaseAnalyticsHandler : Behaviour
{
    public bool isInitialized;

    public static FirebaseAnalyticsHandler? Instance => Singleton.Live(CrossSceneState.Current.Analytics);

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Host.Destroy(this);
            return;
        }
        CrossSceneState.Of(Host).Analytics = this;
    }

    public void InitializeFirebase_Analytics()
    {
        var analytics = AnalyticsService.Of(Host);
        PrintStatus("Enabling data collection.");
        analytics.SetAnalyticsCollectionEnabled(true);
        PrintStatus("Set user properties.");
        analytics.SetUserProperty(AnalyticsService.UserPropertySignUpMethod, "Google");
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        isInitialized = true;
    }

    public void LogFirebaseEvent(string eventName)
    {
        if (isInitialized)
        {
            AnalyticsService.Of(Host).LogEvent(eventName);
        }
    }

    public void LogFirebaseEvent(string eventName, string parameterName, string parameterValue)
    {
        if (isInitialized)
        {
            AnalyticsService.Of(Host).LogEvent(eventName, parameterName, parameterValue);
        }
    }

    public void LogFirebaseEvent_Group(string eventName, int totalParameters, string[] parameterName, string[] parameterValue)
    {
        if (!isInitialized)
        {
            return;
        }
        // A count beyond either list (or a missing list) would throw in the middle of a frame:
        // the pairs that exist are sent and the rest are named in the log.
        int available = Math.Min(parameterName?.Length ?? 0, parameterValue?.Length ?? 0);
        int count = Math.Clamp(totalParameters, 0, available);
        if (totalParameters > available)
        {
            Log.Warning($"Analytics event '{eventName}' asked for {totalParameters} parameters but only {available} were given; {count} sent.");
        }
        var parameters = new Parameter[count];
        for (int i = 0; i < parameters.Length; i++)
        {
            parameters[i] = new Parameter(parameterName![i] ?? "", parameterValue![i] ?? "");
        }
        AnalyticsService.Of(Host).LogEvent(eventName, parameters);
    }

    private static void PrintStatus(string text, bool errorLog = false)
    {
        var ads = AdsController.Instance;
        if (ads is not null && ads.DebugMode)
        {
            ads.Host.Log.Info(text);
        }
    }
}
