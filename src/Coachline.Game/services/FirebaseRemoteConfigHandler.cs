#pragma warning disable IDE1006 // the scene's own names
using Coachline.Game.Ads;
using Coachline.Engine;

namespace Coachline.Game.Services;

/// <summary>A holder of remote configuration entries; nothing fetches or applies them.</summary>
public sealed class FirebaseRemoteConfigHandler : Behaviour
{
    public static FirebaseRemoteConfigHandler? Instance { get; set; }

    public static Action? RemoteConfigUpdated;
    public static Action? RemoteConfigureFailed;

    public remoteData[] RemoteData = [];
    public Dictionary<string, object> dict = [];
    public bool initialized;

    public static void PrintStatus(string text, bool errorLog = false)
    {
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
        public Type valueType;

        public enum Type
        {
            String = 0,
            Number = 1,
            Bool = 2,
        }
    }
}
