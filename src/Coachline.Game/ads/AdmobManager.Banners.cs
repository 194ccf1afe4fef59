#pragma warning disable IDE1006 // the scene's own operation names
using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Ads;

/// <summary>The banner slots: each made and loaded on its first show, then shown and hidden.</summary>
public sealed partial class AdmobManager
{
    public void Show_BannerAd(int index)
    {
        if (lowRam || !IsSlot(index) || _bannerShowing[index])
        {
            return;
        }
        _bannerShowing[index] = true;
        if (_bannerLoaded[index])
        {
            _bannerViews[index]?.Show();
        }
        else
        {
            _bannerViews[index] = RequestBanner(index);
        }
    }

    private BannerView RequestBanner(int index)
    {
        if (_bannerViews[index] is { } old)
        {
            old.Destroy();
            _bannerViews[index] = null;
        }
        var record = _BannerAdUnit[index];
        var view = new BannerView(Host, _BannerAdId[index], record._AdSize ?? AdSize.Banner, record._AdPosition);
        _bannerViews[index] = view;
        var request = CreateAdRequest();
        if (record.adSize == _bannerAd.BannerAdSize.collapsible)
        {
            if (record._AdPosition == AdPosition.Top)
            {
                request.Extras["collapsible"] = "top";
            }
            else if (record._AdPosition == AdPosition.Bottom)
            {
                request.Extras["collapsible"] = "bottom";
            }
        }
        view.LoadAd(request);
        view.OnBannerAdLoaded += () => OnBannerAdLoaded(index, view);
        view.OnBannerAdLoadFailed += error => OnBannerAdLoadFailed(error, index, view);
        return view;
    }

    private static AdRequest CreateAdRequest() => new();

    // A slot that was never configured, or arrays never built because start-up stopped early: nothing to do.
    private bool IsSlot(int index) => (uint)index < (uint)_bannerShowing.Length;

    private void OnBannerAdLoaded(int index, BannerView view)
    {
        if (IsDestroyed || _bannerViews[index] != view)
        {
            return;
        }
        _bannerLoaded[index] = true;
        // Not wanted now (hidden by the game, or put away under a full-screen advert): stay
        // hidden, keeping the mark that brings it back when that advert closes.
        if (!_bannerShowing[index])
        {
            view.Hide();
        }
        PrintStatus("Banner view loaded an ad with response : " + view.GetResponseInfo());
        PrintStatus($"Ad Height: {view.GetHeightInPixels()}, width: {view.GetWidthInPixels()}");
    }

    private void OnBannerAdLoadFailed(LoadAdError error, int index, BannerView view)
    {
        if (IsDestroyed || _bannerViews[index] != view)
        {
            return;
        }
        _bannerLoaded[index] = false;
        PrintStatus("_bannerViews " + index + " Banner ad failed to load with error: " + error);
    }

    public void Hide_BannerAd(int index)
    {
        if (!IsSlot(index))
        {
            return;
        }
        _bannerShowing[index] = false;
        // A slot the game hides while a full-screen advert is up stays hidden when it closes.
        _bannerShowingForAllADs[index] = false;
        _bannerViews[index]?.Hide();
    }

    public void Destroy_BannerAd(int index)
    {
        if (!IsSlot(index))
        {
            return;
        }
        _bannerViews[index]?.Destroy();
        _bannerViews[index] = null;
        _bannerLoaded[index] = false;
        _bannerShowing[index] = false;
        _bannerShowingForAllADs[index] = false;
        PrintStatus("_Banner Destroy Called");
    }

    public void HideActiveBanners()
    {
        if (!HideBannerWhenShowingFullScreenAd)
        {
            return;
        }
        HideShowingBanners(topOnly: false);
    }

    public void ShowActiveBanners()
    {
        if (!HideBannerWhenShowingFullScreenAd)
        {
            return;
        }
        ShowBannersHiddenForFullScreen();
    }

    public void HideActiveBannersForAppOpen()
    {
        if (HideBannerWhenShowingFullScreenAd)
        {
            return;
        }
        HideShowingBanners(topOnly: true);
    }

    public void ShowActiveBannersForAppOpen()
    {
        if (HideBannerWhenShowingFullScreenAd || !HideTopBannersWhenShowingAppOpen)
        {
            return;
        }
        ShowBannersHiddenForFullScreen();
    }

    /// <summary>
    /// Hides the banners on screen and marks them to come back when the advert closes; with
    /// <paramref name="topOnly"/>, only the slots along the top edge, and only when the game asks for that.
    /// </summary>
    private void HideShowingBanners(bool topOnly)
    {
        for (int i = 0; i < _bannerViews.Length; i++)
        {
            bool edgeWanted = !topOnly || (IsTopEdge(_BannerAdUnit[i]._AdPosition) && HideTopBannersWhenShowingAppOpen);
            if (_bannerViews[i] is { } view && _bannerShowing[i] && edgeWanted)
            {
                view.Hide();
                _bannerShowing[i] = false;
                _bannerShowingForAllADs[i] = true;
            }
        }
    }

    private static bool IsTopEdge(AdPosition position) => position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;

    /// <summary>Shows again every banner that a full-screen advert hid.</summary>
    private void ShowBannersHiddenForFullScreen()
    {
        for (int i = 0; i < _bannerViews.Length; i++)
        {
            if (_bannerViews[i] is { } view && _bannerShowingForAllADs[i])
            {
                view.Show();
                _bannerShowing[i] = true;
                _bannerShowingForAllADs[i] = false;
            }
        }
    }
}
