using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Replays;

/// <summary>
/// The adverts at the edges of a run: how they stood when it began, written down, and put
/// back in a replay's fresh game, whose network (scripted by the replay) is asked nothing.
/// The game has one unit of each full-screen format, so its slot 0 is the format's advert.
/// </summary>
public static class RunAdverts
{
    /// <summary>What an asked-for load's code says: 1 when the adverts asked of their own accord (their start-up), else 0.</summary>
    public static int AskedCode(bool onItsOwn) => onItsOwn ? 1 : 0;

    private static readonly AdFormat[] FullScreenFormats = [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen];

    public static ReplayAdStart Capture(GameHost host)
    {
        var start = new ReplayAdStart { Background = host.Device.InBackground };
        if (AdsController.Instance?._admobManager is not { } m)
        {
            return start;
        }
        var network = MobileAds.Of(host);
        start.Present = true;
        start.Network = network.State;
        start.FocusSeen = m.firstrun;
        start.LowMemory = m.lowRam;
        if (network.Showing is { } showing)
        {
            start.Showing = showing.Format;
            start.ShowingRewardEarned = showing.RewardEarned;
        }
        foreach (var format in FullScreenFormats)
        {
            var ad = AdIn(m, format);
            if (ad is not null && ad.CanShowAd())
            {
                start.Loaded |= (byte)(1 << (int)format);
            }
            if (ad is not null && (ad.CanShowAd() || start.Showing == format))
            {
                start.Responses.Add(ad.ResponseInfo.Number);
            }
        }
        start.BannersLoaded = Bits(m._bannerLoaded);
        for (int i = 0; i < m._bannerLoaded.Length; i++)
        {
            if (m._bannerLoaded[i])
            {
                start.Responses.Add(m._bannerViews[i]?.GetResponseInfo()?.Number ?? 0);
            }
        }
        start.Responses.Add(network.ResponsesGiven);
        start.BannersShown = Bits(m._bannerShowing);
        start.BannersUnderAdvert = Bits(m._bannerShowingForAllADs);
        return start;
    }

    /// <summary>
    /// Builds the adverts of <paramref name="host"/> (a replay's game, its network scripted)
    /// as they stood when the run began: the loads then on their way are asked again first,
    /// so they carry the numbers 0, 1 … of <see cref="ReplayAdStart.Waiting"/>, and are left to
    /// the run's answers; the adverts loaded and shown then are loaded and shown at once.
    /// </summary>
    public static void Restore(GameHost host, ReplayAdStart start)
    {
        host.Device.RestoreBackground(start.Background);
        if (!start.Present)
        {
            return;
        }
        var network = MobileAds.Of(host);
        network.RestoreState(start.Network);
        CrossSceneState.Of(host).AdsInitialized = start.Network switch
        {
            InitializationState.Ready => true,
            InitializationState.Starting => false,
            _ => null,
        };
        var m = AdsSetup.Build(host.Scenes.Kept, replay: true)._admobManager!;
        if (start.Network == InitializationState.Starting)
        {
            // The start the run was waiting for: its answer comes in the run's record.
            network.Initialize(status => CrossSceneState.Of(host).AdsInitialized = status is null ? null : true);
        }
        m.firstrun = start.FocusSeen;
        m.lowRam = start.LowMemory;
        m.CanShowAppOpenAtStartup = false;
        foreach (var load in start.Waiting)
        {
            if (load.Format == AdFormat.Banner)
            {
                m.Show_BannerAd(load.Slot);
            }
            else
            {
                Load(m, load.Format);
            }
        }
        // Each advert filled at once, with the response its run's had, so it shows the same picture.
        int responses = 0;
        void Fill(AdFormat format, Action load)
        {
            int request = network.NextRequest;
            load();
            network.Answer(request, format, null);
            network.RestoreResponses(responses < start.Responses.Count ? start.Responses[responses++] - 1 : network.ResponsesGiven);
            network.DeliverNow();
        }
        foreach (var format in FullScreenFormats)
        {
            if (ReplayAdStart.Has(start.Loaded, (int)format) || start.Showing == format)
            {
                Fill(format, () => Load(m, format));
            }
        }
        for (int i = 0; i < m._bannerLoaded.Length; i++)
        {
            if (ReplayAdStart.Has(start.BannersLoaded, i))
            {
                int slot = i;
                Fill(AdFormat.Banner, () => m.Show_BannerAd(slot));
            }
        }
        if (responses < start.Responses.Count)
        {
            network.RestoreResponses(start.Responses[^1]);
        }
        network.DeliverNow();
        if (start.Showing is { } showing)
        {
            Show(m, showing);
            network.DeliverNow();
            if (start.ShowingRewardEarned)
            {
                network.EarnRewardNow();
                network.DeliverNow();
            }
        }
        for (int i = 0; i < m._bannerLoaded.Length; i++)
        {
            m._bannerShowing[i] = ReplayAdStart.Has(start.BannersShown, i);
            m._bannerShowingForAllADs[i] = ReplayAdStart.Has(start.BannersUnderAdvert, i);
            if (m._bannerViews[i] is { } view)
            {
                if (m._bannerShowing[i])
                {
                    view.Show();
                }
                else
                {
                    view.Hide();
                }
            }
        }
    }

    /// <summary>The banner slot whose banner waits for load <paramref name="request"/>, if one does.</summary>
    public static int? BannerWaitingFor(GameHost host, int request)
    {
        var views = AdsController.Instance?._admobManager?._bannerViews ?? [];
        for (int i = 0; i < views.Length; i++)
        {
            if (views[i] is { IsLoading: true } view && view.LoadRequest == request)
            {
                return i;
            }
        }
        return null;
    }

    private static FullScreenAd? AdIn(AdmobManager m, AdFormat format) => format switch
    {
        AdFormat.Interstitial => m._interstitialAd.FirstOrDefault(),
        AdFormat.Rewarded => m._rewardedAd.FirstOrDefault(),
        AdFormat.RewardedInterstitial => m._rewardedInterstitialAd.FirstOrDefault(),
        _ => m._appOpenAd,
    };

    /// <summary>Asks for the advert of <paramref name="format"/> as the game's slot 0 does.</summary>
    public static void Load(AdmobManager m, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial: m.RequestAndLoadInterstitialAd(0); break;
            case AdFormat.Rewarded: m.RequestAndLoadRewardedAd(0); break;
            case AdFormat.RewardedInterstitial: m.RequestAndLoadRewarded_InterstitalAd(0); break;
            default: m.LoadAppOpenAd(); break;
        }
    }

    private static void Show(AdmobManager m, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial: m.ShowInterstitialAd(0); break;
            case AdFormat.Rewarded: m.ShowRewardedAd(0, null, null); break;
            case AdFormat.RewardedInterstitial: m.ShowRewardedInterstitalAd(0, null, null); break;
            default: m.ShowAppOpenAdIfAvailable(); break;
        }
    }

    private static byte Bits(bool[] flags)
    {
        int bits = 0;
        for (int i = 0; i < flags.Length && i < 8; i++)
        {
            bits |= flags[i] ? 1 << i : 0;
        }
        return (byte)bits;
    }
}
