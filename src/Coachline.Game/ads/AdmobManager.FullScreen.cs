#pragma warning disable IDE1006 // the scene's own operation names
using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Services;

namespace Coachline.Game.Ads;

/// <summary>Interstitial, rewarded and rewarded-interstitial adverts: load, show, close and reload.</summary>
public sealed partial class AdmobManager
{
    // ---- rewarded ----

    public void RequestAndLoadRewardedAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_RewardedAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        if (index < 0 || index >= RewardedAdId.Length)
        {
            PrintStatus("Rewarded Ad " + index + " is Out of bound");
            return;
        }
        if (_rewardedAd[index] is { } old)
        {
            old.Destroy();
            _rewardedAd[index] = null;
        }
        string id = RewardedAdId[index];
        RewardedAd.Load(Host, id, CreateAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (error is not null)
            {
                PrintStatus("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                PrintStatus("Unexpected error: Rewarded load event fired with null ad and null error.");
                return;
            }
            _rewardedAd[index]?.Destroy();
            _rewardedAd[index] = ad;
            ad.OnAdPaid += value => OnAdPaid(value, RewardedLabel, RewardedAdId[index]);
            ad.OnAdFullScreenContentOpened += () =>
            {
                isShowingRewarded = true;
                PrintStatus("Rewarded ad full screen content opened.");
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                isShowingRewarded = false;
                FullScreenAd_Closed?.Invoke();
                RequestAndLoadRewardedAd(index);
                PrintStatus("Rewarded ad full screen content closed.");
            };
            ad.OnAdFullScreenContentFailed += failure =>
            {
                isShowingRewarded = false;
                FullScreenAd_Closed?.Invoke();
                RequestAndLoadRewardedAd(index);
                PrintStatus("Rewarded ad failed to open full screen content with error : " + failure);
            };
        });
    }

    public void ShowRewardedAd(int index, Action? _reward, Action? _failed)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_RewardedAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        if (AnyFullScreenAdShowing())
        {
            PrintStatus("AnyFullScreenAdShowing == true");
            return;
        }
        if (index < 0 || index >= _rewardedAd.Length)
        {
            _failed?.Invoke();
            return;
        }
        if (_rewardedAd[index] is { } ad && ad.CanShowAd())
        {
            ad.Show(_ => _reward?.Invoke());
            isShowingRewarded = true;
            FullScreenAd_Shown?.Invoke();
            return;
        }
        _failed?.Invoke();
        RequestAndLoadRewardedAd(index);
    }

    public void DestroyRewardedlAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_RewardedAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        if (index >= 0 && index < _rewardedAd.Length && _rewardedAd[index] is { } ad)
        {
            ad.Destroy();
            _rewardedAd[index] = null;
        }
    }

    // ---- interstitial ----

    public void RequestAndLoadInterstitialAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_InterstitialAdUnit.Length == 0)
        {
            return;
        }
        if (index < 0 || index >= InterstitialAdId.Length)
        {
            PrintStatus("_interstitialAd " + index + " is Out of bound");
            return;
        }
        if (_interstitialAd[index] is { } old)
        {
            old.Destroy();
            _interstitialAd[index] = null;
        }
        string id = InterstitialAdId[index];
        InterstitialAd.Load(Host, id, CreateAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (error is not null)
            {
                PrintStatus("Interstitial ad " + index + " failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                PrintStatus("Unexpected error: Interstitial ad  " + index + " load event fired with null ad and null error.");
                return;
            }
            _interstitialAd[index]?.Destroy();
            _interstitialAd[index] = ad;
            ad.OnAdPaid += value => OnAdPaid(value, InterstitialLabel, InterstitialAdId[index]);
            ad.OnAdFullScreenContentOpened += () => isShowingInterstitial = true;
            ad.OnAdFullScreenContentClosed += () =>
            {
                RequestAndLoadInterstitialAd(index);
                isShowingInterstitial = false;
                FullScreenAd_Closed?.Invoke();
                PrintStatus("Interstitial ad " + index + " full screen content closed. ");
            };
            ad.OnAdFullScreenContentFailed += failure =>
            {
                RequestAndLoadInterstitialAd(index);
                isShowingInterstitial = false;
                FullScreenAd_Closed?.Invoke();
                PrintStatus("Interstitial ad " + index + " failed to open full screen content with error : " + failure);
            };
        });
    }

    public void ShowInterstitialAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_InterstitialAdUnit.Length == 0)
        {
            PrintStatus("_InterstitialAdUnit is Null");
            return;
        }
        if (AnyFullScreenAdShowing())
        {
            PrintStatus("AnyFullScreenAdShowing == true");
            return;
        }
        if (index < 0 || index >= _interstitialAd.Length)
        {
            PrintStatus("Interstitial Ad " + index + " is Out of bound");
            return;
        }
        if (_interstitialAd[index] is { } ad && ad.CanShowAd())
        {
            ad.Show();
            isShowingInterstitial = true;
            FullScreenAd_Shown?.Invoke();
            return;
        }
        RequestAndLoadInterstitialAd(index);
        PrintStatus("Interstitial ad " + index + " is not ready yet.");
    }

    public void DestroyInterstitialAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_InterstitialAdUnit.Length == 0)
        {
            PrintStatus("_InterstitialAdUnit is Null");
            return;
        }
        if (index >= 0 && index < _interstitialAd.Length && _interstitialAd[index] is { } ad)
        {
            ad.Destroy();
            _interstitialAd[index] = null;
        }
    }

    // ---- rewarded interstitial ----

    public void RequestAndLoadRewarded_InterstitalAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_RewardedInterstitalAdUnit.Length == 0)
        {
            PrintStatus("_RewardedInterstitalAdUnit is Null");
            return;
        }
        if (index < 0 || index >= RewardedInterstitialAdId.Length)
        {
            return;
        }
        if (_rewardedInterstitialAd[index] is { } old)
        {
            old.Destroy();
            _rewardedInterstitialAd[index] = null;
        }
        string id = RewardedInterstitialAdId[index];
        RewardedInterstitialAd.Load(Host, id, CreateAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (error is not null)
            {
                PrintStatus("RewardedInterstital ad failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad is null)
            {
                PrintStatus("RewardedInterstital ad failed to load.");
                return;
            }
            _rewardedInterstitialAd[index]?.Destroy();
            _rewardedInterstitialAd[index] = ad;
            ad.OnAdPaid += value => OnAdPaid(value, RewardedInterstitialLabel, RewardedInterstitialAdId[index]);
            ad.OnAdFullScreenContentOpened += () =>
            {
                isShowingRewardedInterstitial = true;
                PrintStatus("Rewarded interstitial ad full screen content opened.");
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                isShowingRewardedInterstitial = false;
                FullScreenAd_Closed?.Invoke();
                RequestAndLoadRewarded_InterstitalAd(index);
                PrintStatus("Rewarded interstitial ad full screen content closed.");
            };
            ad.OnAdFullScreenContentFailed += failure =>
            {
                isShowingRewardedInterstitial = false;
                FullScreenAd_Closed?.Invoke();
                RequestAndLoadRewarded_InterstitalAd(index);
                PrintStatus("Rewarded interstitial ad failed to open full screen content with error : " + failure);
            };
        });
    }

    public void ShowRewardedInterstitalAd(int index, Action? _reward, Action? _failed)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_RewardedInterstitalAdUnit.Length == 0)
        {
            PrintStatus("_RewardedInterstitalAdUnit is Null");
            return;
        }
        if (AnyFullScreenAdShowing())
        {
            PrintStatus("AnyFullScreenAdShowing == true");
            return;
        }
        if (index < 0 || index >= _rewardedInterstitialAd.Length)
        {
            _failed?.Invoke();
            RequestAndLoadRewarded_InterstitalAd(index);
            PrintStatus("Rewarded_Interstitalad is not ready yet, failed.");
            return;
        }
        if (_rewardedInterstitialAd[index] is { } ad && ad.CanShowAd())
        {
            ad.Show(_ => _reward?.Invoke());
            isShowingRewardedInterstitial = true;
            FullScreenAd_Shown?.Invoke();
            FirebaseAnalyticsHandler.Instance?.LogFirebaseEvent("Ad Action = Show", "Ad Type = Rewarded Interstitial", ", RewardedInterstitial Ad Id = " + RewardedInterstitialAdId[index]);
            return;
        }
        _failed?.Invoke();
        RequestAndLoadRewarded_InterstitalAd(index);
    }

    public void DestroyRewarded_InterstitalAd(int index)
    {
        if (lowRam)
        {
            PrintStatus(LowRamMessage);
            return;
        }
        if (_RewardedInterstitalAdUnit.Length == 0)
        {
            PrintStatus("_RewardedInterstitalAdUnit is Null");
            return;
        }
        if (index >= 0 && index < _rewardedInterstitialAd.Length && _rewardedInterstitialAd[index] is { } ad)
        {
            ad.Destroy();
            _rewardedInterstitialAd[index] = null;
        }
    }
}
