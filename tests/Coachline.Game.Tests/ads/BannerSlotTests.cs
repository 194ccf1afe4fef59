/*
 * Tests the banner slots of the advert manager, from first request to destruction. Each test
 * starts its own AdsRig, calls show, hide or destroy by slot index through rig.Ads, moves time on
 * with rig.Run, and then reads the manager's arrays, the views and the network's load counts. A
 * show only starts a load, so a test has to run time forward before it can expect a loaded banner.
 * The load counts tell a reused banner from a newly requested one, which the slot's flags alone
 * can't do.
 */
using Coachline.Engine.Ads;
using Coachline.Game.Ads;
using static Coachline.Game.Ads.AdmobManager._bannerAd;

namespace Coachline.Game.Tests.Ads;

public sealed class BannerSlotTests
{
    /// <summary>
    /// Joins the manager's parallel arrays at one index into a tuple, so a single assertion checks
    /// the whole slot. A missing view counts as not visible, so an empty slot and a hidden one
    /// differ here only in Loaded; tests that care check the view for null as well.
    /// </summary>
    private static (bool Loaded, bool Showing, bool ForAll, bool Visible) Slot(AdsRig rig, int i) =>
        (rig.Manager._bannerLoaded[i], rig.Manager._bannerShowing[i], rig.Manager._bannerShowingForAllADs[i], rig.Manager._bannerViews[i]?.IsVisible ?? false);

    [Fact]
    public void A_first_show_makes_and_loads_the_slot_and_it_stays_on_screen_when_loaded()
    {
        using var rig = AdsRig.Start();
        rig.Ads.ShowBannerAd_Admob(1);
        // No time has passed since the show, so the slot is wanted but not yet loaded. The
        // repeated show below must join that pending load, which is why the count ends at 1.
        Assert.Equal((false, true, false, false), Slot(rig, 1));
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Run(2);
        Assert.Equal((true, true, false, true), Slot(rig, 1));
        Assert.Equal(1, rig.Network.LoadCount(AdFormat.Banner));
        Assert.Equal(AdPosition.Bottom, rig.Manager._bannerViews[1]!.Position);
        Assert.True(rig.OnScreen("AdsOverlay/Banners/Banner1"));
    }

    [Fact]
    public void A_hide_before_the_load_hides_the_banner_as_soon_as_it_loads_and_the_next_show_needs_no_new_request()
    {
        using var rig = AdsRig.Start();
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Ads.HideBannerAd_Admob(0);
        rig.Run(2);
        // The load still completes after the hide, but the slot is no longer wanted, so the banner
        // arrives loaded and invisible.
        Assert.Equal((true, false, false, false), Slot(rig, 0));

        var view = rig.Manager._bannerViews[0];
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Ads.HideBannerAd_Admob(0);
        rig.Ads.ShowBannerAd_Admob(0);
        Assert.Same(view, rig.Manager._bannerViews[0]);
        Assert.Equal((true, true, false, true), Slot(rig, 0));
        Assert.Equal(1, rig.Network.LoadCount(AdFormat.Banner));
    }

    [Fact]
    public void A_failed_load_keeps_the_slot_wanted_until_a_hide_after_which_the_next_show_asks_again()
    {
        // With no fill, the load fails with code 3, the error the log line below is matched
        // against.
        using var rig = AdsRig.Start(network: n => n.SetFill(AdFormat.Banner, false));
        rig.Ads.ShowBannerAd_Admob(2);
        rig.Run(2);
        Assert.Equal((false, true, false, false), Slot(rig, 2));
        Assert.Contains(rig.Log.Entries, e => e.Message == "_bannerViews 2 Banner ad failed to load with error: Code: 3, Message: No fill.");
        // The slot is still marked as showing after the failure, so this show changes nothing and
        // the count stays at 1.
        rig.Ads.ShowBannerAd_Admob(2);
        Assert.Equal(1, rig.Network.LoadCount(AdFormat.Banner));

        rig.Network.Settings.SetFill(AdFormat.Banner, true);
        // Taken before the hide and show, because the new request puts another view in the slot
        // and the failed one must be seen to be destroyed.
        var failedView = rig.Manager._bannerViews[2]!;
        rig.Ads.HideBannerAd_Admob(2);
        rig.Ads.ShowBannerAd_Admob(2);
        rig.Run(2);
        Assert.True(failedView.IsDestroyed);
        Assert.Equal(2, rig.Network.LoadCount(AdFormat.Banner));
        Assert.Equal((true, true, false, true), Slot(rig, 2));
    }

    [Fact]
    public void Destroy_resets_the_slot_and_logs()
    {
        using var rig = AdsRig.Start();
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Run(2);
        var view = rig.Manager._bannerViews[0]!;
        rig.Ads.DestroyBannerAd_Admob(0);
        rig.Step();
        Assert.True(view.IsDestroyed);
        Assert.Null(rig.Manager._bannerViews[0]);
        Assert.Equal((false, false, false, false), Slot(rig, 0));
        Assert.Equal(1, rig.Logged("_Banner Destroy Called"));
        Assert.False(rig.OnScreen("AdsOverlay/Banners/Banner1"));
    }

    [Fact]
    public void Around_a_full_screen_advert_exactly_the_showing_slots_leave_and_come_back_and_one_the_game_hid_meanwhile_stays_hidden()
    {
        using var rig = AdsRig.Start();
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Ads.ShowBannerAd_Admob(2);
        // Slot 1 is loaded but already hidden, so it checks that the advert's close brings back
        // only what the advert itself took away.
        rig.Ads.HideBannerAd_Admob(1);
        rig.Run(5);

        rig.Ads.ShowInterstitialAd_Admob();
        // Slots 0 and 2 move from the second flag to the third, which remembers that they left
        // because of the advert. Slot 1 has neither.
        Assert.Equal((true, false, true, false), Slot(rig, 0));
        Assert.Equal((true, false, false, false), Slot(rig, 1));
        Assert.Equal((true, false, true, false), Slot(rig, 2));
        Assert.True(rig.Ads.BlackBackgroundImage!.ActiveSelf);

        // Hiding during the advert clears the third flag of slot 2, so the close has nothing to
        // restore there.
        rig.Ads.HideBannerAd_Admob(2); // the screen behind the advert moves on
        rig.Run(3.1);
        rig.Press("AdsOverlay/FullScreenAd/Close");

        Assert.Equal((true, true, false, true), Slot(rig, 0));
        Assert.Equal((true, false, false, false), Slot(rig, 1));
        Assert.Equal((true, false, false, false), Slot(rig, 2));
        Assert.False(rig.Ads.BlackBackgroundImage.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Around_an_app_open_advert_all_banners_or_only_the_top_ones_leave_as_configured(bool hideAll, bool hideTop)
    {
        using var rig = AdsRig.Start(configure: m =>
        {
            m.HideBannerWhenShowingFullScreenAd = hideAll;
            m.HideTopBannersWhenShowingAppOpen = hideTop;
        });
        rig.Ads.ShowBannerAd_Admob(0); // top
        rig.Ads.ShowBannerAd_Admob(1); // bottom
        rig.Run(5);
        // Losing focus and gaining it again, with a frame after each, is what brings up the app
        // open advert.
        rig.Game.Host.Device.ReportFocus(false);
        rig.Step();
        rig.Game.Host.Device.ReportFocus(true);
        rig.Step();
        Assert.IsType<AppOpenAd>(rig.Network.Showing);

        // With hideAll false and hideTop true, the top banner is expected to be hidden and the
        // bottom one to stay visible.
        Assert.Equal(!(hideAll || hideTop), rig.Manager._bannerViews[0]!.IsVisible);
        Assert.Equal(!hideAll, rig.Manager._bannerViews[1]!.IsVisible);
        Assert.True(rig.Ads.BlackBackgroundImage!.ActiveSelf);

        rig.Run(3.1);
        rig.Press("AdsOverlay/FullScreenAd/Close");
        Assert.True(rig.Manager._bannerViews[0]!.IsVisible && rig.Manager._bannerViews[1]!.IsVisible);
        Assert.False(rig.Ads.BlackBackgroundImage.ActiveSelf);
    }

    /// <summary>
    /// Each row holds size, position and the expected "collapsible" extra, where null means that
    /// the request carries no such extra.
    /// </summary>
    public static TheoryData<BannerAdSize, AdPosition, string?> Collapsible => new()
    {
        { BannerAdSize.collapsible, AdPosition.Bottom, "bottom" },
        { BannerAdSize.collapsible, AdPosition.Top, "top" },
        { BannerAdSize.collapsible, AdPosition.TopLeft, null },
        { BannerAdSize.Banner, AdPosition.Bottom, null },
    };

    [Theory]
    [MemberData(nameof(Collapsible))]
    public void A_collapsible_banner_asks_to_collapse_towards_its_edge_only_at_the_top_or_bottom(BannerAdSize size, AdPosition position, string? extra)
    {
        using var rig = AdsRig.Start(configure: m => m._BannerAdUnit = [new() { _AdPosition = position, adSize = size }]);
        rig.Ads.ShowBannerAd_Admob(0);
        // Read without running time, since the request is already made within the show call.
        var extras = rig.Manager._bannerViews[0]!.LastExtras;
        Assert.Equal(extra, extras.TryGetValue("collapsible", out var value) ? value : null);
        Assert.Equal(AdSize.Banner, rig.Manager._bannerViews[0]!.Size);
    }

    [Fact]
    public void Sizes_follow_the_record_and_an_adaptive_banner_of_width_500_sizes_itself_for_landscape()
    {
        var record = new AdmobManager._bannerAd { adSize = BannerAdSize.adaptiveCustomSize_500 };
        var size = record._AdSize!;
        Assert.True(size.IsAnchoredAdaptive);
        Assert.Equal(500, size.Width);
        var (width, height) = size.Resolve(960, 540);
        Assert.Equal(500, width);
        Assert.InRange(height, 32, 90);
        // Reading _AdSize stores the result in _adsize, so the same object is found there
        // afterwards.
        Assert.Same(size, record._adsize);

        // For this value the record keeps the size it last worked out instead of returning null or
        // throwing.
        record.adSize = (BannerAdSize)42;
        Assert.Same(size, record._AdSize);
        record.adSize = BannerAdSize.MediumRectangle;
        Assert.Equal(AdSize.MediumRectangle, record._AdSize);
        record.adSize = BannerAdSize.adaptiveSize;
        Assert.Equal(960, record._AdSize!.Resolve(960, 540).Width);
    }

    [Fact]
    public void A_showing_slot_destroyed_and_shown_again_makes_and_loads_a_new_banner()
    {
        using var rig = AdsRig.Start();
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Run(2);
        var first = rig.Manager._bannerViews[1]!;

        // Unlike a hide, a destroy gives up the loaded banner, so the show right after it needs a
        // second request.
        rig.Ads.DestroyBannerAd_Admob(1);
        rig.Ads.ShowBannerAd_Admob(1);
        rig.Run(2);

        var second = rig.Manager._bannerViews[1]!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, rig.Network.LoadCount(AdFormat.Banner));
        Assert.Equal((true, true, false, true), Slot(rig, 1));
    }
}
