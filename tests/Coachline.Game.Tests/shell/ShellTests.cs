/*
 * Plays the shell's scene changes in a headless test game and checks what is active, and which
 * adverts were asked for, just before and just after each moment that matters. The launch test
 * uses the real build list, while the others build small scenes of their own and drive
 * CoveredTransition or the singletons directly. Time passes only through Step and Run, so a delay
 * is pinned by two runs that end either side of it. The small Owner behaviour carries the
 * sequences and stands in as a singleton's holder.
 */
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Ads;
using Coachline.Game.Menu;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Shell;

public sealed class ShellTests
{
    [Fact]
    public void Launch_goes_through_the_splash_to_the_main_menu_after_three_seconds_of_game_time()
    {
        // The loader is active before any frame has run, and the first step already moves on to
        // the splash.
        using var game = new TestGame().WithBuildList(GameScenes.Register);
        Assert.Equal(GameScenes.Loader, game.Host.Scenes.Active.Name);
        game.Step();
        Assert.Equal(GameScenes.Splash, game.Host.Scenes.Active.Name);

        game.Step(); // the splash starts
        // The controller is remembered here so that the end of the test can tell whether the same
        // one came through to the menu.
        var ads = AdsController.Instance!;
        Assert.Equal(["ShowBannerAd_Admob(0)", "ShowBannerAd_Admob(1)", "ShowInterstitialAd_Admob()"], ads.Requests);

        game.Host.Time.TimeScale = 0f; // a paused splash waits
        // Five seconds is longer than the whole splash, so a splash that ignored the time scale
        // would be gone by now.
        game.Run(5);
        Assert.Equal(GameScenes.Splash, game.Host.Scenes.Active.Name);
        game.Host.Time.TimeScale = 1f;

        // The paused stretch counts for nothing, so the splash is still up after 2.95 seconds and
        // has gone by 3.05.
        game.Run(2.95);
        Assert.Equal(GameScenes.Splash, game.Host.Scenes.Active.Name);
        game.Run(0.1);
        Assert.Equal(GameScenes.MainMenu, game.Host.Scenes.Active.Name);
        Assert.Same(ads, AdsController.Instance);
        // The controller survives the change of scene because its object sits in the kept scene
        // and not in the splash.
        Assert.Equal(SceneManager.KeptSceneName, ads.SceneObject.Scene.Name);
    }

    /// <summary>
    /// Each row holds the full list of requests in order. The banners at the front are asked for at
    /// once, the interstitial at two seconds and the hiding comes last. Covering with banner 0 adds
    /// one request at the front and one at the hiding.
    /// </summary>
    public static TheoryData<bool, string[]> Transitions => new()
    {
        { false, ["ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(2)"] },
        { true, ["ShowBannerAd_Admob(0)", "ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(0)", "HideBannerAd_Admob(2)"] },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_covered_transition_covers_for_two_seconds_then_one_and_asks_for_its_adverts_in_order(bool withBanner0, string[] requests)
    {
        SceneObject panel = null!;
        Owner owner = null!;
        using var game = new TestGame().WithScenes(
            ("Here", s =>
            {
                s.CreateObject("AdsManager").AddComponent<AdsController>();
                panel = s.CreateObject("LoadingPanel");
                panel.SetActive(false);
                owner = s.CreateObject("Owner").AddComponent<Owner>();
            }),
            ("There", _ => { }));
        game.Step();
        var ads = AdsController.Instance!;

        // The first part of the sequence runs inside StartSequence: the panel is on and the
        // banners are requested before another frame passes.
        owner.StartSequence(CoveredTransition.ToScene(panel, game.Host.Scenes, "There", withBanner0));
        Assert.True(panel.ActiveSelf);
        // With banner 0 the first two requests of the row are due by now, without it only the
        // first.
        Assert.Equal(requests.Take(withBanner0 ? 2 : 1), ads.Requests);

        // The runs add up to 1.95, 2.05, 2.95 and 3.05 seconds, either side of the advert at two
        // and the scene change at three.
        game.Run(1.95);
        Assert.DoesNotContain("ShowInterstitialAd_Admob()", ads.Requests);
        game.Run(0.1);
        Assert.Contains("ShowInterstitialAd_Admob()", ads.Requests);
        game.Run(0.9);
        Assert.Equal("Here", game.Host.Scenes.Active.Name);
        game.Run(0.1);
        Assert.Equal("There", game.Host.Scenes.Active.Name);
        // Comparing the whole list also fixes the order and shows that nothing was requested
        // twice.
        Assert.Equal(requests, ads.Requests);
    }

    [Fact]
    public void A_panel_swap_ends_with_the_loading_panel_off_and_the_panels_swapped()
    {
        // The scene builder assigns these while the game is being set up, so they are usable
        // straight after it without a step.
        SceneObject loading = null!, main = null!, garage = null!;
        Owner owner = null!;
        using var game = new TestGame().WithScenes(("Menu", s =>
        {
            loading = s.CreateObject("LoadingPanel");
            main = s.CreateObject("MainPanel");
            garage = s.CreateObject("GaragePanel");
            loading.SetActive(false);
            garage.SetActive(false);
            owner = s.CreateObject("Owner").AddComponent<Owner>();
        }));
        owner.StartSequence(CoveredTransition.SwapPanels(loading, main, garage));
        // At 2.9 seconds the old panel is still the active one under the cover. By 3.1 the swap is
        // done and the cover is off.
        game.Run(2.9);
        Assert.True(loading.ActiveSelf && main.ActiveSelf && !garage.ActiveSelf);
        game.Run(0.2);
        Assert.True(!loading.ActiveSelf && !main.ActiveSelf && garage.ActiveSelf);
    }

    [Fact]
    public void First_wins_singletons_keep_the_first_copy_and_a_copy_in_the_next_scene_wins_once_the_load_destroyed_the_old()
    {
        using var game = new TestGame().WithScenes(
            ("A", s =>
            {
                s.CreateObject("AdsManager").AddComponent<AdsController>();
                s.CreateObject("Music").AddComponent<MusicLooper>();
                s.CreateObject("Music (copy)").AddComponent<MusicLooper>();
            }),
            ("B", s =>
            {
                s.CreateObject("AdsManager").AddComponent<AdsController>();
                s.CreateObject("Music").AddComponent<MusicLooper>();
            }));
        var firstAds = AdsController.Instance!;
        var firstMusic = MusicLooper.instance!;
        Assert.Equal("Music", firstMusic.SceneObject.Name);
        game.Step();
        // The copy does more than lose the instance: its whole object is removed within a step.
        Assert.Null(game.Host.Scenes.Find("Music (copy)"));

        game.Host.Scenes.Load("B");
        game.Step(2);
        // The ads object was kept, so B's copy removed itself; the music was not, so B's copy took over.
        Assert.Same(firstAds, AdsController.Instance);
        Assert.Single(game.Host.Scenes.Active.RootObjects, o => o.Name == "Music");
        // Only the active scene is searched, since the surviving ads object lives in the kept
        // scene.
        Assert.Null(game.Host.Scenes.Active.Find("AdsManager"));
        Assert.NotSame(firstMusic, MusicLooper.instance);
        Assert.True(firstMusic.IsDestroyed);
        Assert.False(MusicLooper.instance!.IsDestroyed);
    }

    [Fact]
    public void Newest_wins_takes_the_latest_and_a_destroyed_holder_reads_as_empty()
    {
        using var game = new TestGame().WithScenes(("A", s => { s.CreateObject("one").AddComponent<Owner>(); s.CreateObject("two").AddComponent<Owner>(); }), ("B", _ => { }));
        // Publish takes the field by reference, so a local variable can play the part of a
        // singleton's static field.
        Owner? field = null;
        var one = game.Host.Scenes.Find("one")!.GetComponent<Owner>()!;
        var two = game.Host.Scenes.Find("two")!.GetComponent<Owner>()!;
        Singleton.Publish(ref field, one);
        Singleton.Publish(ref field, two);
        Assert.Same(two, Singleton.Live(field));
        game.Host.Scenes.Load("B");
        game.Step();
        // The variable still refers to the second object, as nothing has reset it. Live answers
        // null because the load destroyed that object.
        Assert.Null(Singleton.Live(field));
    }

    private sealed class Owner : Behaviour
    {
    }
}
