/*
 * Holds remote configuration entries on a component and gives static access to the game's handler
 * and its two callbacks. The static properties store nothing themselves but read and write the
 * current game's CrossSceneState, so a new game starts with them unset; the entries, dictionary
 * and flag belong to the component.
 */
#pragma warning disable IDE1006 // the scene's own names
using Coachline.Game.Ads;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Services;

/// <summary>A holder of remote configuration entries; nothing fetches or applies them.</summary>
public sealed class FirebaseRemoteConfigHandler : Behaviour
{
    public static FirebaseRemoteConfigHandler? Instance
    {
        get => CrossSceneState.Current.RemoteConfig;
        set => CrossSceneState.Current.RemoteConfig = value;
    }

    public static Action? RemoteConfigUpdated
    {
        get => CrossSceneState.Current.RemoteConfigUpdated;
        set => CrossSceneState.Current.RemoteConfigUpdated = value;
    }

    public static Action? RemoteConfigureFailed
    {
        get => CrossSceneState.Current.RemoteConfigureFailed;
        set => CrossSceneState.Current.RemoteConfigureFailed = value;
    }

    public remoteData[] RemoteData = [];
    public Dictionary<string, object> dict = [];
    public bool initialized;

    public static void PrintStatus(string text, bool errorLog = false)
    {
        // Text reaches the log only while an adverts controller exists with DebugMode on;
        // otherwise it is dropped.
        var ads = AdsController.Instance;
        if (ads is not null && ads.DebugMode)
        {
            ads.Host.Log.Info(text);
        }
    }

    public sealed class remoteData
    {
        public string key = "";
        public string value = "";
        public string defaultvalue = "";
        /// <summary>
        /// An entry that leaves this unset counts as String, the member numbered 0.
        /// </summary>
        public Type valueType;

        public enum Type
        {
            String = 0,
            Number = 1,
            Bool = 2,
        }
    }
}
