/*
 * Checks adverts, the consent form, banners and the analytics file by stepping a game host at 60
 * frames a second. The tests share one way of working: ask for something, run frames, then look
 * for the answer, because answers arrive in later frames. Game can be called twice in one test,
 * and the second host then plays the next run over the same folder. NoteList and OpenAnswers plug
 * into the network, one to record what it reports, the other to stand in for its own answers.
 */
using System.Text.Json;
using Coachline.Engine.Ads;
using Coachline.Engine.Analytics;

namespace Coachline.Engine.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no case sees
    /// files written by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("coachline-ads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A running game on <see cref="_folder"/>, as the executable makes one.</summary>
    private (GameHost Host, CaptureLogSink Log) Game(int width = 1280, int height = 720)
    {
        var log = new Log();
        var captured = new CaptureLogSink();
        log.AddSink(captured);
        var host = new GameHost(new HostOptions
        {
            Prefs = new SettingsStore(Path.Combine(_folder, "prefs.json"), log),
            Log = log,
            Device = new DeviceFacts(4096, true),
            DataFolder = _folder,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        // The scene is left empty, so whatever a test finds under AdsOverlay was not put there by
        // the scene.
        host.Scenes.Add("Only", _ => { });
        host.Start();
        return (host, captured);
    }

    private static void Run(GameHost host, double seconds)
    {
        // Rounding instead of cutting keeps 1f / 60f at one frame and 0.1 s at six, whatever the
        // binary fraction comes to.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            host.Frame(1f / 60f);
        }
    }

    [Fact]
    public void Answers_come_during_a_later_frame_never_inside_the_call_and_loads_wait_for_the_start()
    {
        var (host, _) = Game();
        var network = MobileAds.Of(host);
        InterstitialAd? loaded = null;
        InterstitialAd.Load(host, AdUnits.TestPublisher + "1", new AdRequest(), (ad, _) => loaded = ad);
        Run(host, 3);
        Assert.Null(loaded); // not started yet: the load waits

        bool started = false;
        network.Initialize(status => started = status is not null);
        Assert.False(started);
        // Stops 0.05 s, or three frames, short of the start time plus the latency: the start has
        // been answered by then, the load has not. The six frames that follow cross that point,
        // which shows that the load's latency runs from the start and not from the call to Load.
        Run(host, network.Settings.InitializationSeconds + network.Settings.LatencySeconds - 0.05);
        Assert.True(started);
        Assert.Null(loaded);
        Run(host, 0.1);
        Assert.NotNull(loaded);
        Assert.True(loaded!.CanShowAd() && loaded.IsTestAd);

        bool opened = false;
        loaded.OnAdFullScreenContentOpened += () => opened = true;
        // Show spends the advert at once, so CanShowAd turns false before any frame runs, while
        // the opened event is held back until the next frame.
        loaded.Show();
        Assert.False(opened);
        Assert.False(loaded.CanShowAd());
        host.Frame(1f / 60f);
        Assert.True(opened);
    }

    /// <summary>What a run's record is made of: every load asked for and answered, the open, the reward and the close, each as the game sees it.</summary>
    [Fact]
    public void The_tap_hears_what_the_game_asked_and_was_answered_in_the_order_it_saw_them()
    {
        var (host, _) = Game();
        var network = MobileAds.Of(host);
        var notes = new List<AdNote>();
        network.Tap = new NoteList(notes);
        // Kept shorter than the 1.5 s run after Show, so the reward is noted before CloseNow ends
        // the advert.
        network.Settings.RewardSeconds = 1;
        network.Initialize(_ => { });
        RewardedAd? ad = null;
        RewardedAd.Load(host, "unit", new AdRequest(), (loaded, _) => ad = loaded);
        Run(host, 2);
        ad!.Show(_ => { });
        Run(host, 1.5);
        Assert.True(network.CloseNow());
        Run(host, 0.1);

        // Initialize was called before Load, but its answer takes time, so Asked stands ahead of
        // Started. The third value is 0 in the two notes about the load and -1 in the others.
        // Started carries Banner although no banner was asked for.
        Assert.Equal(
            [
                new AdNote(AdNoteKind.Asked, AdFormat.Rewarded, 0, 0, ""),
                new AdNote(AdNoteKind.Started, AdFormat.Banner, -1, 0, ""),
                new AdNote(AdNoteKind.Answered, AdFormat.Rewarded, 0, 0, ""),
                new AdNote(AdNoteKind.Opened, AdFormat.Rewarded, -1, 0, ""),
                new AdNote(AdNoteKind.Rewarded, AdFormat.Rewarded, -1, 0, ""),
                new AdNote(AdNoteKind.Closed, AdFormat.Rewarded, -1, 0, ""),
            ],
            notes);
    }

    /// <summary>A replay's network: nothing answers by itself, each answer comes when it is given, and no advert earns or counts again.</summary>
    [Fact]
    public void A_scripted_network_asks_no_one_and_answers_only_what_it_is_given()
    {
        var (host, _) = Game();
        var network = MobileAds.Of(host);
        var script = new OpenAnswers();
        network.Script = script;
        bool started = false;
        network.Initialize(status => started = status is not null);
        RewardedAd? ad = null;
        LoadAdError? error = null;
        // Read before loading, because the loads take their numbers from here: the first becomes
        // request and the second request + 1, and the answers below name them so.
        int request = network.NextRequest;
        // This callback writes both variables and the next one only the error. Finding NoFill at
        // the end therefore also shows that the answers ran in the order given: the other way
        // round, the first load's null would have replaced it.
        RewardedAd.Load(host, "unit", new AdRequest(), (loaded, e) => (ad, error) = (loaded, e));
        RewardedAd.Load(host, "unit", new AdRequest(), (_, e) => error = e);
        // Two seconds are enough for a load elsewhere in this class, so thirty without an answer
        // show that the clock answers nothing here.
        Run(host, 30);
        Assert.False(started);
        Assert.Null(ad);

        network.AnswerStart(started: true);
        // The return value says at once whether an answer fits an open request of that format. The
        // callback itself waits for the next frame, which is why ad is still null after all four
        // calls.
        Assert.True(network.Answer(request, AdFormat.Rewarded, null));
        Assert.False(network.Answer(request, AdFormat.Rewarded, null)); // answered once
        Assert.False(network.Answer(request + 1, AdFormat.Interstitial, null)); // not a load of that format
        Assert.True(network.Answer(request + 1, AdFormat.Rewarded, LoadAdError.NoFillError()));
        Assert.Null(ad);
        Run(host, 1f / 60f);
        Assert.True(started);
        Assert.NotNull(ad);
        Assert.Equal(LoadAdError.NoFill, error!.Code);

        // Payment and impression count into the same variable, so the zero checked below rules out
        // both.
        int paid = 0;
        ad!.OnAdPaid += _ => paid++;
        ad.OnAdImpressionRecorded += () => paid++;
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        Run(host, 30);
        Assert.Same(ad, network.Showing);
        Assert.False(rewarded); // earned when the replay says, not by the clock
        // One showing earns one reward: the first call is accepted and the second refused. The
        // callback again waits for a frame.
        Assert.True(network.EarnRewardNow());
        Assert.False(network.EarnRewardNow());
        Run(host, 1f / 60f);
        Assert.True(rewarded);
        Assert.Equal(0, paid);
        Assert.Equal([AdFormat.Rewarded], script.Asked);
    }

    private sealed class NoteList(List<AdNote> notes) : IAdTap
    {
        public void Noted(in AdNote note) => notes.Add(note);
    }

    private sealed class OpenAnswers : IAdScript
    {
        public List<AdFormat> Asked { get; } = [];

        /// <summary>
        /// Null lets the advert open. Recording the format lets the test prove that the network
        /// asked once, for the one advert shown.
        /// </summary>
        public AdError? OpenAnswer(AdFormat format)
        {
            Asked.Add(format);
            return null;
        }
    }

    [Fact]
    public void No_fill_answers_with_an_error_and_a_second_full_screen_advert_fails_to_open()
    {
        var (host, _) = Game();
        var network = MobileAds.Of(host);
        network.Initialize(_ => { });
        // Fill is set per format: the rewarded load fails while the two interstitials asked for
        // beside it still load.
        network.Settings.SetFill(AdFormat.Rewarded, false);
        LoadAdError? error = null;
        RewardedAd.Load(host, "unit", new AdRequest(), (_, e) => error = e);
        InterstitialAd? first = null, second = null;
        InterstitialAd.Load(host, "a", new AdRequest(), (ad, _) => first = ad);
        InterstitialAd.Load(host, "b", new AdRequest(), (ad, _) => second = ad);
        Run(host, 2);
        Assert.Equal(LoadAdError.NoFill, error!.Code);

        AdError? failure = null;
        second!.OnAdFullScreenContentFailed += e => failure = e;
        first!.Show();
        // Shown before any frame has run since the first, so the first already holds the screen
        // while its opening is not yet announced. The second's failure arrives in the next frame
        // and leaves the first showing.
        second.Show();
        host.Frame(1f / 60f);
        Assert.NotNull(failure);
        Assert.Same(first, network.Showing);
    }

    [Fact]
    public void The_consent_answer_is_remembered_in_the_data_folder_for_the_next_run()
    {
        var (first, _) = Game();
        var consent = MobileAds.Of(first).Consent;
        consent.Update(new ConsentRequestParameters(), _ => { });
        // The status is read, and the form asked for, only after these frames, since Update is
        // answered later and not inside the call.
        Run(first, 0.5);
        Assert.Equal(ConsentStatus.Required, consent.ConsentStatus);
        bool answered = false;
        consent.LoadAndShowConsentFormIfRequired(e => answered = e is null);
        Assert.True(first.Scenes.Find("AdsOverlay/ConsentForm")!.ActiveInHierarchy);
        consent.Answer(accepted: false);
        Run(first, 0.1);
        Assert.True(answered);
        Assert.False(first.Scenes.Find("AdsOverlay/ConsentForm")!.ActiveInHierarchy);

        // The first host was never shut down, so the answer must have reached the folder when it
        // was given. The second host knows it without calling Update: a refusal counts as Obtained
        // and allows requests, but not personalised adverts.
        var (second, _) = Game();
        var again = MobileAds.Of(second).Consent;
        Assert.Equal(ConsentStatus.Obtained, again.ConsentStatus);
        Assert.False(again.PersonalisedAds);
        Assert.True(again.CanRequestAds());
    }

    [Fact]
    public void A_held_consent_form_waits_out_of_sight_until_released_and_an_answer_given_after_counts()
    {
        var (host, _) = Game();
        var network = MobileAds.Of(host);
        var consent = network.Consent;
        consent.Update(new ConsentRequestParameters(), _ => { });
        Run(host, 0.5);
        // Looks the form up afresh on each call. Find returns it even while it is hidden, so false
        // means out of sight; a missing form would throw instead.
        var form = () => host.Scenes.Find("AdsOverlay/ConsentForm")!.ActiveInHierarchy;

        // Held before it is asked for, and while it is up.
        network.ConsentFormHeld = true;
        bool answered = false;
        consent.LoadAndShowConsentFormIfRequired(e => answered = e is null);
        Assert.False(form());
        network.ConsentFormHeld = false;
        Assert.True(form());
        network.ConsentFormHeld = true;
        Assert.False(form());
        // Holding hides the form but does not end it: it still counts as showing, because it is
        // still waiting for an answer.
        Assert.True(consent.IsFormShowing);

        network.ConsentFormHeld = false;
        consent.Answer(accepted: true);
        Run(host, 0.1);
        Assert.True(answered);
        Assert.False(form());
        // Holding and releasing with no form up shows nothing.
        network.ConsentFormHeld = true;
        network.ConsentFormHeld = false;
        Assert.False(form());
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
    }

    [Theory]
    [InlineData("garbled\u0000")]
    [InlineData("required")]
    [InlineData("")]
    public void A_consent_file_that_is_not_understood_asks_again_with_a_warning_and_loses_nothing_else(string content)
    {
        // Written before the game starts, as if an earlier run had left it there.
        File.WriteAllText(Path.Combine(_folder, ConsentInformation.FileName), content);
        File.WriteAllText(Path.Combine(_folder, "keep.txt"), "x");
        var (host, log) = Game();
        var consent = MobileAds.Of(host).Consent;
        Assert.Equal(ConsentStatus.Unknown, consent.ConsentStatus);
        // The count covers the whole log, so the unreadable consent file must warn once and
        // nothing else in the start may warn at all.
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(File.Exists(Path.Combine(_folder, "keep.txt")));
    }

    [Fact]
    public void Analytics_writes_one_json_object_a_line_with_the_time_and_stays_off_with_the_opt_out_file()
    {
        var (host, _) = Game();
        var analytics = AnalyticsService.Of(host);
        // Collection is off until it is switched on, so this event is not written, and the user
        // property adds no line either. Three events are logged in all, and two lines are
        // expected.
        analytics.LogEvent("before");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.SetUserProperty(AnalyticsService.UserPropertySignUpMethod, "Google");
        // The quotes and the line break try the escaping: written raw, the break would spread the
        // object over two lines and the count would be three.
        analytics.LogEvent("trip \"home\"", "stop", "Lake\nside");
        analytics.LogEvent("plain");
        var lines = File.ReadAllLines(Path.Combine(_folder, AnalyticsService.FileName));
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal("trip \"home\"", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("Lake\nside", doc.RootElement.GetProperty("params").GetProperty("stop").GetString());
        Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));

        // The opt-out file outranks the call that switches collection on: the second game stays
        // off, and the file keeps its two lines.
        File.WriteAllText(Path.Combine(_folder, AnalyticsService.OptOutFileName), "");
        var (next, _) = Game();
        var off = AnalyticsService.Of(next);
        off.SetAnalyticsCollectionEnabled(true);
        off.LogEvent("never");
        Assert.False(off.CollectionEnabled);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(_folder, AnalyticsService.FileName)).Length);
    }

    [Fact]
    public void A_banner_shows_itself_once_loaded_unless_hidden_and_sizes_itself_in_pixels()
    {
        var (host, _) = Game();
        var network = MobileAds.Of(host);
        network.Initialize(_ => { });
        var banner = new BannerView(host, AdUnits.TestPublisher + "b", AdSize.Banner, AdPosition.Bottom);
        bool loaded = false;
        banner.OnBannerAdLoaded += () => loaded = true;
        banner.LoadAd(new AdRequest());
        Run(host, 2);
        Assert.True(loaded && banner.IsVisible);
        // 1280 x 720: the short side is 540 dp, so a dp is 4/3 of a pixel.
        Assert.Equal(50f * 720f / 540f, banner.GetHeightInPixels(), 2);
        // With that factor the 320 by 50 banner comes to 426.67 by 66.67 pixels, compared to two
        // decimals.
        Assert.Equal(320f * 720f / 540f, banner.GetWidthInPixels(), 2);
        var drawn = host.Scenes.Find("AdsOverlay/Banners/Banner1")!;
        Assert.True(drawn.ActiveInHierarchy);
        Assert.NotNull(drawn.Find("AdLabel"));
        banner.Hide();
        Assert.False(drawn.ActiveInHierarchy);
        banner.Destroy();
        // The object is looked for only after a frame has run, so the test does not demand that
        // Destroy removes it at once.
        host.Frame(1f / 60f);
        Assert.Null(host.Scenes.Find("AdsOverlay/Banners/Banner1"));
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, true)]
    [InlineData(800, 800, true)]
    public void A_corner_banner_moves_past_a_banner_in_the_middle_of_its_edge_when_the_screen_is_too_narrow(int width, int height, bool moved)
    {
        var (host, _) = Game(width, height);
        MobileAds.Of(host).Initialize(_ => { });
        // Taking the short side as 540 dp and the rectangle as the usual 300 dp wide: at 1280 x
        // 720 the screen is 960 dp wide and the middle banner begins at 320, so the corner fits
        // beside it. At 1024 x 768 the width is 720 dp and the banner begins at 200; at 800 x 800
        // it begins at 110. Both cut into the corner's 300.
        var middle = new BannerView(host, "a", AdSize.Banner, AdPosition.Top);
        var corner = new BannerView(host, "b", AdSize.MediumRectangle, AdPosition.TopLeft);
        middle.LoadAd(new AdRequest());
        corner.LoadAd(new AdRequest());
        Run(host, 2);
        // Built before the rectangles are read, and again after Hide, because the test needs the
        // places of the layout as it is at that moment.
        host.Ui.BuildDrawList();
        var a = host.Ui.ScreenRectOf(host.Scenes.Find("AdsOverlay/Banners/Banner1")!);
        var b = host.Ui.ScreenRectOf(host.Scenes.Find("AdsOverlay/Banners/Banner2")!);
        // Rectangles overlap only when they do so on both axes. The comparisons are strict, so
        // edges that merely touch are allowed.
        bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        Assert.False(overlap, $"{a} overlaps {b}");
        // Y grows downwards from the top edge: a banner that stayed in its corner lies within a
        // pixel of 0, a moved one lies lower.
        Assert.Equal(moved, b.Y > 1f);

        middle.Hide();
        // With the middle banner hidden the edge is free again, so the corner banner must be back
        // at the top at all three sizes.
        host.Ui.BuildDrawList();
        Assert.True(host.Ui.ScreenRectOf(host.Scenes.Find("AdsOverlay/Banners/Banner2")!).Y < 1f);
    }

    [Fact]
    public void A_full_analytics_file_moves_aside_and_an_unwritable_one_warns_once_and_loses_nothing_saved()
    {
        var (host, log) = Game();
        var analytics = AnalyticsService.Of(host);
        analytics.SetAnalyticsCollectionEnabled(true);
        string path = Path.Combine(_folder, AnalyticsService.FileName);
        // One-byte characters bring the file to the limit exactly, so the next event is the one
        // that moves it aside, at its full length.
        File.WriteAllText(path, new string('x', (int)AnalyticsService.MaxFileBytes));
        analytics.LogEvent("fresh");
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(AnalyticsService.MaxFileBytes, new FileInfo(path + ".1").Length);

        File.Delete(path);
        Directory.CreateDirectory(path); // something in the way: the file cannot be written
        // Both events run into the directory, yet a single warning is expected for the two.
        analytics.LogEvent("one");
        analytics.LogEvent("two");
        Assert.Equal(1, log.Count(LogLevel.Warning));
        // These are "fresh", "one" and "two": events that could not be written are still kept in
        // memory.
        Assert.Equal(3, analytics.RecentEvents.Count);
        Assert.True(File.Exists(path + ".1"));
    }
}
