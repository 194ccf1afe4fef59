/*
 * Holds one app-open advert at a time in _appOpenAd and moves it through load, show, close and
 * reload. LoadAppOpenAd stores the advert with its expiry and attaches the handlers;
 * ShowAppOpenAdIfAvailable presents it, or requests one when none is ready. The close and failure
 * handlers drop the showing flag, bring the banners back and start the next load, so the cycle
 * feeds itself. isShowingAppopen ties the parts together: it is set just before Show, and while it
 * is set a newly loaded advert does not destroy the held one.
 */
#pragma warning disable IDE1006 // the scene's own operation names
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Ads;

/// <summary>The app-open advert: kept four hours, shown on the return from the background.</summary>
public sealed partial class AdmobManager
{
    public void OnAppStateChanged(AppState state)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        PrintStatus("App State changed to : " + state);
        // While firstrun is false, a Foreground only sets it and shows nothing; a Background sets
        // it too, so the next Foreground can show an advert.
        if (state == AppState.Foreground && firstrun)
        {
            ShowAppOpenAdIfAvailable();
        }
        else
        {
            firstrun = true;
        }
    }

    public void LoadAppOpenAd()
    {
        PrintStatus("Loading app open ad.");
        if (!AppOpenAllowed())
        {
            return;
        }
        AppOpenAd.Load(Host, _AppOpenAdId, CreateAdRequest(), (ad, error) =>
        {
            // The answer may arrive after this component is destroyed, so nothing here may touch
            // its state then.
            if (IsDestroyed)
            {
                return;
            }
            if (error is not null)
            {
                PrintStatus("App open ad failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                PrintStatus("Unexpected error: App open ad load event fired with  null ad and null error.");
                return;
            }
            PrintStatus("App open ad loaded ");
            // The replaced advert is released unless it is the same object or still on screen.
            if (_appOpenAd is { } held && held != ad && !isShowingAppopen)
            {
                held.Destroy();
            }
            _appOpenAd = ad;
            _expireTime = Clock().Plus(TIMEOUT);
            RegisterEventHandlers(ad);
            // Only the first successful load can show by itself, and only in the loader scene. The
            // flag is cleared below in either case; a failed load returns earlier and leaves it
            // set.
            if (CanShowAppOpenAtStartup && Scenes.Active.BuildIndex == GameScenes.LoaderIndex)
            {
                ShowAppOpenAdIfAvailable();
            }
            CanShowAppOpenAtStartup = false;
        });
    }

    public void ShowAppOpenAdIfAvailable()
    {
        var ads = AdsController.Instance;
        // Without a controller the removal check is skipped and the advert can still show, just
        // without the black background.
        if (ads is not null && ads._adsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        if (!AppOpenAllowed())
        {
            return;
        }
        if (AnyFullScreenAdShowing())
        {
            PrintStatus("AnyFullScreenAdShowing == true");
            return;
        }
        var now = Clock();
        if (now > _expireTime)
        {
            DestroyAppOpenAd();
            PrintStatus("DateTime.Now > _expireTime ");
            return;
        }
        if (_appOpenAd is { } ad && ad.CanShowAd() && now < _expireTime)
        {
            ads?.BlackBackgroundImage?.SetActive(true);
            isShowingAppopen = true;
            FullScreenAd_Shown?.Invoke();
            ad.Show();
            HideActiveBannersForAppOpen();
            PrintStatus("Showing app open ad.");
            return;
        }
        // Nothing is ready, so this call only requests an advert; outside the startup case, a
        // later call has to show it.
        isShowingAppopen = false;
        LoadAppOpenAd();
        PrintStatus("App open ad is not ready yet.");
    }

    /// <summary>Whether the app-open advert may load or show at all: not on a low-memory device, not when switched off.</summary>
    private bool AppOpenAllowed()
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return false;
        }
        if (!CanShowAppOpen)
        {
            PrintStatus("CanShowAppOpen =false");
            return false;
        }
        return true;
    }

    public void DestroyAppOpenAd()
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_appOpenAd is { } ad)
        {
            PrintStatus("Destroying app open ad.");
            ad.Destroy();
            // Null means no advert is held, which sends the next show request to loading.
            _appOpenAd = null;
        }
    }

    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += value => OnAdPaid(value, AppOpenLabel, _AppOpenAdId);
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingAppopen = true;
            AdsController.Instance?.BlackBackgroundImage?.SetActive(true);
            PrintStatus("App open ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Cleared before the reload, so that the load callback may destroy this spent advert
            // when its replacement arrives.
            isShowingAppopen = false;
            AdsController.Instance?.BlackBackgroundImage?.SetActive(false);
            FullScreenAd_Closed?.Invoke();
            ShowActiveBannersForAppOpen();
            LoadAppOpenAd();
            PrintStatus("App open ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            // A failed opening gets no close event here, so this undoes what the show call set up:
            // flag, banners and background.
            isShowingAppopen = false;
            FullScreenAd_Closed?.Invoke();
            ShowActiveBannersForAppOpen();
            LoadAppOpenAd();
            AdsController.Instance?.BlackBackgroundImage?.SetActive(false);
            PrintStatus("App open ad failed to open full screen content with error : " + error);
        };
    }
}
