/*
 * Takes the adverts from a cold start to their first loads. StartFunctions builds the identifiers
 * and slots, asks for the app-open advert, and then goes through the memory check and consent to
 * InitializeGoogleMobileAds. The network's answer starts InitiliazeAdUnits, which requests the
 * remaining full-screen adverts one by one. Shared state steers the path: lowRam ends it early,
 * and _isInitialized keeps the network from being started again while a start is under way or
 * done.
 */
#pragma warning disable IDE1006 // the scene's own operation names
using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Ads;

/// <summary>Start-up: the memory check, consent, the network's start and the paced first loads.</summary>
public sealed partial class AdmobManager
{
    public void StartFunctions()
    {
        Network.SetiOSAppPauseOnBackground(true);
        Network.RaiseAdEventsOnMainThread = true;
        // Leaving here means PrepareSlots never ran from this path, so the slot arrays stay empty
        // and every index is refused later.
        if (_UseRemoteConfig && !_TestMode)
        {
            PrintStatus("Remote configuration service is missing: add it, or turn test mode on. Adverts are not started.");
            return;
        }
        StartStuff();
        InitiliazeStuff();
    }

    private void StartStuff()
    {
        // Must come before the load, because Start_AppOpen is what assigns the app-open
        // identifier.
        PrepareSlots();
        OnItsOwn(LoadAppOpenAd);
    }

    /// <summary>
    /// True while the adverts ask for a load of their own accord (their start-up), not because
    /// the game asked for an advert or one closed: a replay asks for those itself when its run did.
    /// </summary>
    public bool AskingOnItsOwn { get; private set; }

    /// <summary>
    /// The flag covers only the call itself; answers that arrive later find it false. The finally
    /// lowers it even when the load throws.
    /// </summary>
    private void OnItsOwn(Action load)
    {
        AskingOnItsOwn = true;
        try
        {
            load();
        }
        finally
        {
            AskingOnItsOwn = false;
        }
    }

    /// <summary>The identifiers and the empty slots of every unit, asking the network nothing.</summary>
    public void PrepareSlots()
    {
        Start_Banner();
        Start_Interstitial();
        Start_Rewarded();
        Start_RewardedInterstitial();
        Start_AppOpen();
    }

    private void InitiliazeStuff()
    {
        deviceRam = Device.SystemMemoryMB;
        // The limit is in whole gigabytes and the device reports megabytes. With minRamSize_GB at
        // 1 the limit is 1024: a device with 900 stops here, before consent and the network, while
        // one with exactly 1024 goes on.
        if (StopShowingAdsOnLowEndDevices && deviceRam < (int)(minRamSize_GB * 1024))
        {
            lowRam = true;
            PrintStatus($"Low memory device ({deviceRam} MB): adverts stay off");
            return;
        }
        Start_UserConsent();
    }

    private void Start_UserConsent()
    {
        // If requests are already allowed, the network starts without waiting for the consent
        // round. The callback below may ask again, and the check on _isInitialized turns that
        // second call away.
        if (CanRequestAds)
        {
            InitializeGoogleMobileAds();
        }
        PrintStatus("Gathering user consent.");
        if (_consentController is null)
        {
            PrintStatus("No consent controller is set: consent cannot be gathered.");
            return;
        }
        _consentController.GatherConsent(error =>
        {
            if (IsDestroyed)
            {
                return;
            }
            PrintStatus(error is not null ? "Failed to gather consent with error: " + error : "Consent updated: " + ConsentStatuses.NameOf(Network.Consent.ConsentStatus));
            if (CanRequestAds)
            {
                InitializeGoogleMobileAds();
            }
        });
    }

    /// <summary>
    /// The controller decides when there is one; otherwise the network's own consent record does.
    /// So adverts can start without a controller, although consent cannot be gathered.
    /// </summary>
    private bool CanRequestAds => _consentController?.CanRequestAds ?? Network.Consent.CanRequestAds();

    private void InitializeGoogleMobileAds()
    {
        // Both false and true stop a second start. Only null lets it through, which is also the
        // state a failed start returns to.
        if (_isInitialized is not null)
        {
            return;
        }
        // Set before Initialize, so that the callback's result is the last value written however
        // soon it comes.
        _isInitialized = false;
        PrintStatus("Starting the advert network.");
        Network.Initialize(status =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (status is not null)
            {
                _isInitialized = true;
                PrintStatus("Advert network started.");
            }
            else
            {
                _isInitialized = null;
                PrintStatus("Advert network failed to start.");
            }
            StartSequence(InitiliazeAdUnits(), nameof(InitiliazeAdUnits));
            OnItsOwn(LoadAppOpenAd);
        });
        if (_TestMode)
        {
            StartSequence(InitiliazeAdUnits(), nameof(InitiliazeAdUnits));
        }
        else if (CanRequestAds)
        {
            Network.SetRequestConfiguration(new RequestConfiguration
            {
                TagForChildDirectedTreatment = TagForChildDirectedTreatment.False,
                TagForUnderAgeOfConsent = TagForUnderAgeOfConsent.False,
                PublisherFirstPartyIdEnabled = true,
            });
        }
    }

    /// <summary>
    /// Waits a second before each request, so the loads do not go out together. Two interstitials
    /// and one rewarded unit are requested after about one, two and three seconds.
    /// </summary>
    private IEnumerator<Wait> InitiliazeAdUnits()
    {
        for (int i = 0; i < _InterstitialAdUnit.Length; i++)
        {
            yield return Wait.RealSeconds(1);
            // A for variable is shared by all passes of its loop; the copy gives each lambda an
            // index of its own.
            int slot = i;
            OnItsOwn(() => RequestAndLoadInterstitialAd(slot));
        }
        for (int i = 0; i < _RewardedAdUnit.Length; i++)
        {
            yield return Wait.RealSeconds(1);
            int slot = i;
            OnItsOwn(() => RequestAndLoadRewardedAd(slot));
        }
        for (int i = 0; i < _RewardedInterstitalAdUnit.Length; i++)
        {
            yield return Wait.RealSeconds(1);
            int slot = i;
            OnItsOwn(() => RequestAndLoadRewarded_InterstitalAd(slot));
        }
        yield return Wait.Frame;
    }

    public void RemoteConfigUpdate()
    {
        if (_UseRemoteConfig && !_TestMode)
        {
            PrintStatus("Add the remote configuration service, or check that test mode is on.");
        }
    }

    public void JsonDataUpdate() => Log.Error("The remote configuration service is missing: advert unit identifiers cannot be updated.");
}
