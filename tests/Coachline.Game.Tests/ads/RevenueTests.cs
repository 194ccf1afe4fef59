/*
 * Checks what reaches the analytics service when an advert reports its earnings, when an advert is
 * shown, and when events are logged directly. The advert tests start an AdsRig, run it for five
 * seconds so that adverts are loaded, trigger an advert by hand and step the game before reading
 * RecentEvents. That list may already hold start-up events, so a test either remembers its count
 * first or looks only at its end. The other tests go through FirebaseAnalyticsHandler.Instance,
 * which drops events until its dependency check has answered.
 */
using Coachline.Engine.Ads;
using Coachline.Engine.Analytics;
using Coachline.Game.Ads;
using Coachline.Game.Services;

namespace Coachline.Game.Tests.Ads;

public sealed class RevenueTests
{
    [Fact]
    public void A_paid_rewarded_advert_reports_its_currency_value_and_unit()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var service = AnalyticsService.Of(rig.Game.Host);
        Assert.True(FirebaseAnalyticsHandler.Instance!.isInitialized);
        Assert.True(service.CollectionEnabled);
        Assert.Equal("Google", service.UserProperties[AnalyticsService.UserPropertySignUpMethod]);
        Assert.Equal(TimeSpan.FromMinutes(30), service.SessionTimeout);
        int before = service.RecentEvents.Count;

        rig.Manager._rewardedAd[0]!.RaisePaid(new AdValue("USD", 1_500_000));
        // Gives the game a frame to handle the paid event before the list is read.
        rig.Step();

        var line = Assert.Single(service.RecentEvents.Skip(before));
        Assert.Contains("\"event\":\"adValue.CurrencyCode = USD\"", line, StringComparison.Ordinal);
        // The amount is part of the parameter's key, and the format and unit are in its value. The
        // figure is the advert's own number, undivided: 1_500_000 comes out as 1500000.
        Assert.Contains($"\"params\":{{\", adValue.Value = 1500000\":\", Formate = Rewarded video, Rewarded Ad Id = {AdmobManager.RewardedTestId}\"}}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_paid_event_without_a_value_is_logged_and_sends_nothing()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var service = AnalyticsService.Of(rig.Game.Host);
        int before = service.RecentEvents.Count;
        // A null value must stop at the log line: the event count stays as it was, and the message
        // appears once.
        rig.Manager._interstitialAd[0]!.RaisePaid(null);
        rig.Step();
        Assert.Equal(before, service.RecentEvents.Count);
        Assert.Equal(1, rig.Logged("AdValue is null in OnAdPaid callback."));
    }

    [Fact]
    public void Showing_a_rewarded_interstitial_logs_its_show_event_and_its_revenue()
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var service = AnalyticsService.Of(rig.Game.Host);
        int before = service.RecentEvents.Count;
        rig.Ads.ShowRewardedInterstitialAd_Admob(null);
        // Nothing raises a paid event by hand here: showing the advert brings one by itself, and
        // two steps are enough for both events, the show first and the revenue second.
        rig.Step(2);
        var events = service.RecentEvents.Skip(before).ToList();
        Assert.Equal(2, events.Count);
        Assert.Contains("\"event\":\"Ad Action = Show\"", events[0], StringComparison.Ordinal);
        Assert.Contains(", RewardedInterstitial Ad Id = " + AdmobManager.RewardedInterstitialTestId, events[0], StringComparison.Ordinal);
        Assert.Contains(", Formate = RewardedInterstitial, RewardedInterstitial Ad Id = ", events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_event_before_analytics_has_started_is_dropped_and_not_sent_later()
    {
        using var game = new Engine.Tests.TestGame();
        game.WithScenes(("A", s => AdsSetup.Build(s)));
        // The instance exists as soon as the scene is built, before a frame has run; only
        // isInitialized comes later.
        var handler = FirebaseAnalyticsHandler.Instance!;
        Assert.False(handler.isInitialized); // the dependency check answers during the next frame
        handler.LogFirebaseEvent("early", "p", "v");
        game.Run(1);
        Assert.True(handler.isInitialized);
        handler.LogFirebaseEvent("later");
        // Each event is reduced to one of two words, so the comparison fails if the early event
        // was kept and sent, and also if anything was sent besides the later one.
        Assert.Equal(["later"], AnalyticsService.Of(game.Host).RecentEvents.Select(e => e.Contains("\"early\"", StringComparison.Ordinal) ? "early" : "later"));
    }

    [Fact]
    public void Without_its_dependencies_analytics_stays_off_with_one_error_and_a_second_start_up_object_does_nothing()
    {
        var game = new Engine.Tests.TestGame();
        using var _ = game;
        // Set before the scene is built, so that the handler's start-up check already meets the
        // failing status.
        AnalyticsService.Of(game.Host).DependencyCheckResult = DependencyStatus.UnavailableMissing;
        game.WithScenes(("A", s =>
        {
            var o = s.CreateObject("AnalyticsManager");
            o.AddComponent<FirebaseAnalyticsHandler>();
            o.AddComponent<FireBaseInitializer>();
            var copy = s.CreateObject("Copy");
            copy.AddComponent<FirebaseAnalyticsHandler>();
            copy.AddComponent<FireBaseInitializer>();
        }));
        game.Run(1);
        var errors = game.Captured.Entries.Where(e => e.Level == Engine.LogLevel.Error).ToList();
        // Two pairs of components were added, yet one error is expected, so the copy must not run
        // a check of its own.
        Assert.Single(errors);
        Assert.Contains("UnavailableMissing", errors[0].Message, StringComparison.Ordinal);
        Assert.False(FirebaseAnalyticsHandler.Instance!.isInitialized);
        Assert.False(AnalyticsService.Of(game.Host).CollectionEnabled);
        Assert.Empty(AnalyticsService.Of(game.Host).UserProperties);
        Assert.Equal("AnalyticsManager", FirebaseAnalyticsHandler.Instance.SceneObject.Name);
        // The copy's scene object is still found; only its handler component is gone, while
        // Instance stays with the object created first.
        Assert.Null(game.Host.Scenes.Find("Copy")!.GetComponent<FirebaseAnalyticsHandler>());
    }

    [Fact]
    public void A_group_event_carries_each_pair_and_an_empty_group_carries_none()
    {
        using var rig = AdsRig.Start();
        rig.Run(1);
        var handler = FirebaseAnalyticsHandler.Instance!;
        // The count limits what is sent: with 2, the third pair, extra and x, is left out although
        // both arrays hold it.
        handler.LogFirebaseEvent_Group("trip", 2, ["from", "to", "extra"], ["depot", "lake", "x"]);
        handler.LogFirebaseEvent_Group("none", 0, [], []);
        var events = AnalyticsService.Of(rig.Game.Host).RecentEvents.TakeLast(2).ToList();
        Assert.Contains("\"params\":{\"from\":\"depot\",\"to\":\"lake\"}", events[0], StringComparison.Ordinal);
        Assert.Contains("\"params\":{}", events[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_group_event_asking_for_more_pairs_than_it_carries_sends_those_it_has_and_says_so()
    {
        using var rig = AdsRig.Start();
        rig.Run(1);
        var handler = FirebaseAnalyticsHandler.Instance!;

        // Three pairs are asked for, but there are two names and one value, so only from=depot is
        // complete. The event still goes out with that pair, and a warning names the event.
        handler.LogFirebaseEvent_Group("short", 3, ["from", "to"], ["depot"]);

        var line = AnalyticsService.Of(rig.Game.Host).RecentEvents[^1];
        Assert.Contains("\"event\":\"short\"", line, StringComparison.Ordinal);
        Assert.Contains("\"params\":{\"from\":\"depot\"}", line, StringComparison.Ordinal);
        Assert.Contains(rig.Log.Entries, e => e.Level == Engine.LogLevel.Warning && e.Message.Contains("'short'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The low 32 bits repeat every 4,294,967,296. So 5,000,000,000 leaves 705,032,704, and
    /// 3,000,000,000, being above 2,147,483,647, reads as 3,000,000,000 - 4,294,967,296 =
    /// -1,294,967,296.
    /// </summary>
    [Theory]
    [InlineData(1_500_000L, "1500000")]
    [InlineData(5_000_000_000L, "705032704")] // only the low 32 bits are reported
    [InlineData(3_000_000_000L, "-1294967296")] // read as a signed number
    public void The_reported_value_is_the_low_32_bits_of_the_micro_units_as_a_signed_number(long micros, string reported)
    {
        using var rig = AdsRig.Start();
        rig.Run(5);
        var service = AnalyticsService.Of(rig.Game.Host);

        rig.Manager._interstitialAd[0]!.RaisePaid(new AdValue("EUR", micros));
        rig.Step();

        var line = service.RecentEvents[^1];
        Assert.Contains("\"event\":\"adValue.CurrencyCode = EUR\"", line, StringComparison.Ordinal);
        Assert.Contains($"\", adValue.Value = {reported}\":\", Formate = Interstitial, Interstitial Ad Id = {AdmobManager.InterstitialTestId}\"", line, StringComparison.Ordinal);
    }
}
