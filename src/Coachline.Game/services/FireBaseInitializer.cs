#pragma warning disable IDE1006 // the scene's own names
using Coachline.Engine;
using Coachline.Engine.Analytics;
using Coachline.Game.Shell;

namespace Coachline.Game.Services;

/// <summary>
/// The analytics start-up: once per run it checks that the analytics service can run here
/// and, when it can, starts analytics. It keeps its object across loads.
/// </summary>
public sealed class FireBaseInitializer : Behaviour
{
    public DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    public bool _firebaseInitialized;

    public static FireBaseInitializer? Instance => Singleton.Live(CrossSceneState.Current.Services);

    protected override void Awake()
    {
        if (Instance is not null)
        {
            return;
        }
        CrossSceneState.Of(Host).Services = this;
        if (SceneObject.Parent is null)
        {
            Scenes.KeepAcrossLoads(SceneObject);
        }
        OnFireBase();
    }

    private void OnFireBase() => AnalyticsService.Of(Host).CheckAndFixDependenciesAsync(status =>
    {
        if (IsDestroyed)
        {
            return;
        }
        _dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            InitializeFirebase();
        }
        else
        {
            Log.Error("Could not resolve all analytics dependencies: " + status);
        }
    });

    private void InitializeFirebase()
    {
        _firebaseInitialized = true;
        FirebaseAnalyticsHandler.Instance?.InitializeFirebase_Analytics();
    }
}
