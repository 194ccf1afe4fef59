/*
 * Checks when the advert network is started and which adverts are then requested. Each test starts
 * an AdsRig with a consent status, adjusts the facade, manager or simulated network through
 * callbacks, runs the clock, and reads the manager's state and the network's list of loads.
 * Start-up goes through a memory gate, consent gathering, initialisation and then the paced loads,
 * and the tests hold it up at different stages. The manager's _isInitialized has three states:
 * null when no start is under way or the start failed, false while starting, true once started.
 */
using Coachline.Engine.Ads;
using Coachline.Game.Ads;

namespace Coachline.Game.Tests.Ads;

public sealed class StartupTests
{
    /// <summary>
    /// Counting this log line tells how many times a start was attempted.
    /// </summary>
    private const string Starting = "Starting the advert network.";

    /// <summary>
    /// The limit lies between the first two rows: 1023 MB counts as low and 1024 MB does not. In
    /// the third row 512 MB passes because the gate is switched off.
    /// </summary>
    [Theory]
    [InlineData(true, 1023, true)]
    [InlineData(true, 1024, false)]
    [InlineData(false, 512, false)]
    public void The_memory_gate_keeps_small_devices_without_adverts_after_one_app_open_request(bool gate, int memoryMB, bool low)
    {
        using var rig = AdsRig.Start(ConsentStatus.Unknown, configure: m => m.StopShowingAdsOnLowEndDevices = gate, memoryMB: memoryMB);
        rig.Run(3);

        Assert.Equal(low, rig.Manager.lowRam);
        Assert.Equal(memoryMB, rig.Manager.deviceRam);
        Assert.Equal(!low, rig.Network.Consent.IsFormShowing);
        // Holds in each row for a different reason: a low device is stopped by the gate, while the
        // others are still waiting for an answer to the consent form.
        Assert.Equal(InitializationState.NotStarted, rig.Network.State);
        if (low)
        {
            Assert.Equal(1, rig.Network.LoadCount(AdFormat.AppOpen));
            Assert.Equal(0, rig.Logged(Starting));
            rig.Ads.ShowBannerAd_Admob(0);
            rig.Ads.ShowInterstitialAd_Admob();
            Assert.Null(rig.Manager._bannerViews[0]);
            // The one load is still the app-open request from start-up; asking for a banner and an
            // interstitial added none.
            Assert.Single(rig.Network.Loads);
        }
    }

    [Fact]
    public void Consent_from_an_earlier_run_starts_the_network_before_consent_gathering_ends_and_only_once()
    {
        using var rig = AdsRig.Start(ConsentStatus.Obtained);
        Assert.Equal(InitializationState.Starting, rig.Network.State);
        Assert.False(rig.Manager._isInitialized);
        rig.Run(2);
        Assert.True(rig.Manager._isInitialized);
        // Consent gathering ends within these two seconds and could start the network again; a
        // single log line shows that the second start is skipped.
        Assert.Equal(1, rig.Logged(Starting));
        Assert.False(rig.Network.Consent.IsFormShowing);
    }

    [Fact]
    public void On_a_first_run_the_network_starts_only_once_the_player_answers_the_consent_form()
    {
        using var rig = AdsRig.Start(ConsentStatus.Unknown);
        rig.Run(5);
        Assert.True(rig.OnScreen("AdsOverlay/ConsentForm"));
        Assert.Equal(ConsentStatus.Required, rig.Network.Consent.ConsentStatus);
        Assert.Equal(InitializationState.NotStarted, rig.Network.State);
        Assert.Equal(0, rig.Network.LoadCount(AdFormat.Interstitial));

        rig.Press("AdsOverlay/ConsentForm/Decline");
        rig.Run(5);

        Assert.False(rig.OnScreen("AdsOverlay/ConsentForm"));
        Assert.Equal(ConsentStatus.Obtained, rig.Network.Consent.ConsentStatus);
        // Declining is an answer too: the status becomes Obtained and the network starts, only
        // without personalised adverts.
        Assert.False(rig.Network.Consent.PersonalisedAds);
        Assert.True(rig.Manager._isInitialized);
        Assert.True(rig.Manager._interstitialAd[0]!.CanShowAd());
    }

    [Fact]
    public void A_consent_update_error_with_no_earlier_answer_leaves_the_network_off_for_the_run()
    {
        using var rig = AdsRig.Start(ConsentStatus.Unknown, network: n => n.ConsentUpdateFails = true);
        rig.Run(8);

        Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("Failed to gather consent with error: ", StringComparison.Ordinal));
        Assert.Null(rig.Manager._isInitialized);
        // App-open requests are left out of the sum because they do not wait for the network to
        // start, as the memory gate test shows.
        Assert.Equal(0, rig.Network.LoadCount(AdFormat.Interstitial) + rig.Network.LoadCount(AdFormat.Rewarded) + rig.Network.LoadCount(AdFormat.RewardedInterstitial));
        Assert.False(rig.Network.Consent.IsFormShowing);
    }

    [Fact]
    public void A_failed_start_returns_to_none_still_runs_the_loads_and_a_later_consent_completion_starts_it_again()
    {
        using var rig = AdsRig.Start(ConsentStatus.Obtained, network: n =>
        {
            n.InitializationFails = true;
            // Slows consent gathering so that the start allowed by earlier consent fails first. At
            // 0.5 s the failure can be seen and its cause removed before gathering ends at about 1
            // s and tries again.
            n.ConsentUpdateSeconds = 1.0;
        });
        rig.Run(0.5);
        Assert.Null(rig.Manager._isInitialized);
        Assert.Contains(rig.Log.Entries, e => e.Message == "Advert network failed to start.");
        rig.Network.Settings.InitializationFails = false;

        rig.Run(6);

        Assert.Equal(2, rig.Logged(Starting));
        Assert.True(rig.Manager._isInitialized);
        Assert.True(rig.Manager._rewardedAd[0]!.CanShowAd());
    }

    [Fact]
    public void Real_units_are_asked_for_one_a_second_after_the_start_interstitials_first_and_with_trimmed_identifiers()
    {
        using var rig = AdsRig.Start(ConsentStatus.Obtained, facade: f => f.TestMode = false, configure: m =>
        {
            // The spaces around i0 must be gone by the time it is requested; the expected list
            // below has it bare.
            m._InterstitialAdUnit = [new() { ANDROID = " i0 " }, new() { ANDROID = "i1" }, new() { ANDROID = "i2" }];
            m._RewardedAdUnit = [new() { ANDROID = "r0" }, new() { ANDROID = "r1" }];
            m._RewardedInterstitalAdUnit = [new() { ANDROID = "ri0" }];
        });
        rig.Run(8);

        var loads = rig.Network.Loads.Where(l => l.Format != AdFormat.AppOpen).ToList();
        Assert.Equal(["i0", "i1", "i2", "r0", "r1", "ri0"], loads.Select(l => l.AdUnitId));
        double started = rig.Network.Settings.InitializationSeconds;
        // Load number i is due i + 1 seconds after the start: i0 at 1 s, r0 at 4 s and ri0 at 6 s,
        // each within 0.05 s. One sequence runs through the three formats, so the pacing does not
        // restart with each format.
        for (int i = 0; i < loads.Count; i++)
        {
            Assert.InRange(loads[i].RealTime - started, i + 1 - 0.05, i + 1 + 0.05);
        }
        Assert.NotNull(rig.Network.RequestConfiguration);
        Assert.True(rig.Network.RequestConfiguration!.PublisherFirstPartyIdEnabled);
    }

    [Fact]
    public void Test_mode_asks_for_every_unit_twice_with_the_test_identifiers_and_sets_no_request_configuration()
    {
        // Three empty records still give three units, as test mode fills in the identifiers. Each
        // is requested twice, hence 6 interstitial loads, and 2 for each format with one unit.
        using var rig = AdsRig.Start(ConsentStatus.NotRequired, configure: m => m._InterstitialAdUnit = [new(), new(), new()]);
        rig.Run(8);

        Assert.Equal(Enumerable.Repeat(AdmobManager.InterstitialTestId, 3), rig.Manager.InterstitialAdId);
        Assert.Equal(6, rig.Network.LoadCount(AdFormat.Interstitial));
        Assert.Equal(2, rig.Network.LoadCount(AdFormat.Rewarded));
        Assert.Equal(2, rig.Network.LoadCount(AdFormat.RewardedInterstitial));
        Assert.Null(rig.Network.RequestConfiguration);
        Assert.True(rig.Network.RaiseAdEventsOnMainThread);
    }

    [Fact]
    public void Remote_configuration_outside_test_mode_stops_the_start_up_and_every_later_request_does_nothing()
    {
        using var rig = AdsRig.Start(ConsentStatus.Obtained, facade: f => f.TestMode = false, configure: m => m._UseRemoteConfig = true);
        rig.Ads.ShowBannerAd_Admob(0);
        rig.Ads.ShowInterstitialAd_Admob();
        int failures = 0;
        rig.Ads.ShowRewardedAd_Admob(null, () => failures++);
        rig.Run(3);

        Assert.Empty(rig.Network.Loads);
        // The list has no slots at all here, unlike on a low-memory device, where the slot exists
        // and holds null.
        Assert.Empty(rig.Manager._bannerViews);
        // The rewarded request does nothing except call its failure callback once, so the caller
        // still gets an answer.
        Assert.Equal(1, failures);
        Assert.Equal(InitializationState.NotStarted, rig.Network.State);
    }

    [Fact]
    public void A_format_with_no_records_is_skipped_by_the_paced_loads()
    {
        using var rig = AdsRig.Start(ConsentStatus.Obtained, facade: f => f.TestMode = false, configure: m =>
        {
            m._InterstitialAdUnit = [new() { ANDROID = "i0" }];
            m._RewardedAdUnit = [];
            m._RewardedInterstitalAdUnit = [new() { ANDROID = "ri0" }];
        });
        rig.Run(4);

        Assert.Empty(rig.Manager._rewardedAd);
        Assert.Empty(rig.Manager.RewardedAdId);
        var loads = rig.Network.Loads.Where(l => l.Format != AdFormat.AppOpen).ToList();
        Assert.Equal(["i0", "ri0"], loads.Select(l => l.AdUnitId));
        double started = rig.Network.Settings.InitializationSeconds;
        // An empty format uses up no turn: ri0 follows i0 at 2 s, not at 3 s.
        Assert.InRange(loads[1].RealTime - started, 2 - 0.05, 2 + 0.05);
    }
}
