/*
 * Plays advert scripts through the game's command line and judges each run by its exit code, its
 * error text and the files it leaves behind. A script acts as the player, clicking, typing and
 * waiting, and its expect lines are the checks made during play, so a failed expectation surfaces
 * as a non-zero exit code. Consent, analytics and the player log are then read from the data
 * folder. xUnit creates a new instance for each test case, so every case starts with an empty
 * temporary folder.
 */
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Ads;

public sealed class AdsScenarioTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Has to name the folder CliRun.Scenario writes to when given the temporary folder, since the
    /// tests read consent.txt and analytics.jsonl from here.
    /// </summary>
    private string DataDir => Path.Combine(_temp.Path, "data");

    [Fact]
    public void A_first_run_answers_the_consent_form_sees_the_splash_banners_and_an_interstitial_that_hands_the_banners_back()
    {
        // Four interstitials are met on the way: after saving the profile, at the garage, at the
        // mode panel and on entering the level. Close is inactive when an advert appears, so each
        // one is given 3.1 seconds before the click. The banner checks around the first and last
        // show that a full-screen advert hides the banners and that closing it brings them back
        // without a new request from the script.
        var run = CliRun.Scenario("""
            wait 1
            expect active AdsOverlay/ConsentForm
            expect scene Splash
            click "Accept"
            expect inactive AdsOverlay/ConsentForm
            # the splash's two banners, top and bottom
            wait-until active AdsOverlay/Banners/Banner1 within 3
            expect active AdsOverlay/Banners/Banner2
            expect scene Splash
            wait-until scene MainMenu within 4
            # saving the first-run profile shows an interstitial over the game
            click Canvas/profilepnl/Card/NAMEInpit
            type "Zoë"
            click Canvas/profilepnl/Card/Select_penel/Avatar1
            key Enter
            wait-until active AdsOverlay/FullScreenAd within 4
            expect active AdsManager/AdsCanvas/BlackBackground
            expect inactive AdsOverlay/Banners/Banner1
            expect inactive AdsOverlay/Banners/Banner2
            expect inactive AdsOverlay/FullScreenAd/Close
            wait 3.1
            click AdsOverlay/FullScreenAd/Close
            expect inactive AdsOverlay/FullScreenAd
            expect inactive AdsManager/AdsCanvas/BlackBackground
            expect active AdsOverlay/Banners/Banner1
            expect active AdsOverlay/Banners/Banner2
            wait-until active Canvas/Mainpanel within 4
            # Play through the garage and the mode panel (an interstitial at each) to level 1, and one more on the way in
            click "Play"
            wait-until active Canvas/GaragePanel within 4
            wait-until active AdsOverlay/FullScreenAd within 4
            wait 3.1
            click AdsOverlay/FullScreenAd/Close
            click "Select"
            wait-until active Canvas/ModePanel within 4
            wait-until active AdsOverlay/FullScreenAd within 4
            wait 3.1
            click AdsOverlay/FullScreenAd/Close
            click "Next"
            expect active Canvas/LevelSelection
            click Canvas/LevelSelection/Card/Level1
            wait-until active AdsOverlay/FullScreenAd within 4
            expect inactive AdsOverlay/Banners/Banner1
            wait 3.1
            click AdsOverlay/FullScreenAd/Close
            expect inactive AdsOverlay/FullScreenAd
            expect active AdsOverlay/Banners/Banner2
            wait-until scene GamePlay within 4
            """, _temp.Path);
        // The run's error text becomes the failure message, so a failed script line can be read
        // from the test report.
        Assert.True(run.ExitCode == 0, run.Error);

        Assert.StartsWith("obtained accepted", File.ReadAllText(Path.Combine(DataDir, "consent.txt")), StringComparison.Ordinal);
        var events = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        // All three fragments must sit on the same line. The time is checked only for being there,
        // because its value differs from run to run.
        Assert.Contains(events, e => e.Contains("\"event\":\"adValue.CurrencyCode = USD\"", StringComparison.Ordinal)
            && e.Contains(", Formate = Interstitial, Interstitial Ad Id = ca-app-pub-3940256099942544/1033173712", StringComparison.Ordinal)
            && e.Contains("\"time\":", StringComparison.Ordinal));

        // The answer is remembered: the next start asks nothing and the banners come by themselves.
        string script = Path.Combine(_temp.Path, "again.txt");
        // This script never clicks Accept, so the banners can appear only if the saved answer is
        // used.
        File.WriteAllText(script, """
            wait-until log "Consent updated: obtained" within 2
            wait-until active AdsOverlay/Banners/Banner1 within 3
            expect scene Splash
            """);
        // Passing the first run's data folder is what carries the answer over.
        var again = CliRun.Of("play", "--headless", "--script", script, "--data-dir", DataDir, "--ads-debug");
        Assert.True(again.ExitCode == 0, again.Error);
    }

    [Fact]
    public void An_unanswered_consent_form_waits_out_of_sight_on_the_drive_and_comes_back_on_the_menu()
    {
        // The script jumps to the drive with the form still unanswered. It is checked both before
        // and after the start button, as either state could let it through, and then has to return
        // on the menu, where Accept must still work.
        var run = CliRun.Scenario("""
            wait-until active AdsOverlay/ConsentForm within 3
            load GamePlay level 0 vehicle 0
            wait-until active Canvas/StartBtn within 30
            # Along the top of the drive it would cover the level's own bar.
            expect inactive AdsOverlay/ConsentForm
            click Canvas/StartBtn
            wait 2
            expect active Canvas/Controlers/BackToRoad
            expect inactive AdsOverlay/ConsentForm
            click Canvas/Hud/Pause
            click Canvas/PausePanel/Panel/Home
            wait-until scene MainMenu within 10
            wait-until active AdsOverlay/ConsentForm within 2
            click "Accept"
            expect inactive AdsOverlay/ConsentForm
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error);
        // An answer given after the form was hidden and shown again is saved just like an
        // immediate one.
        Assert.StartsWith("obtained accepted", File.ReadAllText(Path.Combine(DataDir, "consent.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void Scenario_settings_empty_the_network_and_a_return_from_the_background_shows_the_app_open_advert()
    {
        // With consent given at the top no form gets in the way, and with interstitial fill off
        // the same route through profile, garage and mode panel needs no advert closed. The check
        // after 2.5 seconds in the level makes sure the screen is free, so the advert seen after
        // background and foreground must come from the return itself.
        var run = CliRun.Scenario("""
            consent obtained
            ads fill interstitial off
            ads latency 0.2
            wait-until scene MainMenu within 5
            click Canvas/profilepnl/Card/NAMEInpit
            type "Zoë"
            click Canvas/profilepnl/Card/Select_penel/Avatar1
            key Enter
            wait-until active Canvas/Mainpanel within 4
            click "Play"
            wait-until active Canvas/GaragePanel within 4
            click "Select"
            wait-until active Canvas/ModePanel within 4
            click "Next"
            click Canvas/LevelSelection/Card/Level1
            wait-until scene GamePlay within 4
            wait 2.5
            expect inactive AdsOverlay/FullScreenAd
            background
            foreground
            expect active AdsOverlay/FullScreenAd
            wait 3.1
            expect text AdsOverlay/FullScreenAd/Close = "Continue"
            click AdsOverlay/FullScreenAd/Close
            expect inactive AdsOverlay/FullScreenAd
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error);
    }

    /// <summary>
    /// Each row is one way a line can be wrong: an unknown name, a bad switch word, a number out of
    /// range, text where a number belongs, missing arguments or surplus ones. For instance, -1
    /// parses but fails the 0 to 600 range, while "soon" fails to parse and gets a different
    /// message.
    /// </summary>
    [Theory]
    [InlineData("ads fill poster on", "unknown advert format 'poster'")]
    [InlineData("ads fill banner maybe", "usage: ads fill FORMAT on|off")]
    [InlineData("ads latency -1", "the latency must be between 0 and 600 seconds")]
    [InlineData("ads latency soon", "the latency must be a number")]
    [InlineData("ads", "usage: ads fill FORMAT on|off")]
    [InlineData("consent maybe", "unknown consent status 'maybe' (known: unknown, not-required, required, obtained)")]
    [InlineData("background now", "usage: background")]
    public void A_bad_advert_line_stops_the_script_before_it_runs(string line, string message)
    {
        var run = CliRun.Scenario($"wait 0.1\n{line}\n", _temp.Path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.Error, StringComparison.Ordinal);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(DataDir, "analytics.jsonl")));
    }

    [Fact]
    public void Advert_progress_reaches_the_log_only_with_the_debug_flag_which_music_rendering_does_not_take()
    {
        string script = Path.Combine(_temp.Path, "quiet.txt");
        File.WriteAllText(script, "consent obtained\nwait 2\n");
        // Both runs share one data folder and so one player.log. The quiet run has to be played
        // and read first, because the loud run puts the searched line into that file.
        var quiet = CliRun.Of("play", "--headless", "--script", script, "--data-dir", DataDir);
        Assert.True(quiet.ExitCode == 0, quiet.Error);
        Assert.DoesNotContain("Loading app open ad.", File.ReadAllText(Path.Combine(DataDir, "player.log")), StringComparison.Ordinal);

        var loud = CliRun.Of("play", "--headless", "--script", script, "--data-dir", DataDir, "--ads-debug");
        Assert.True(loud.ExitCode == 0, loud.Error);
        Assert.Contains("Loading app open ad.", File.ReadAllText(Path.Combine(DataDir, "player.log")), StringComparison.Ordinal);

        // The flag belongs to play; here it must be rejected as an unknown option with exit code
        // 2, not silently ignored.
        var music = CliRun.Of("render-music", Path.Combine(_temp.Path, "music"), "--ads-debug");
        Assert.Equal(2, music.ExitCode);
        Assert.Contains("unknown option '--ads-debug'", music.Error, StringComparison.Ordinal);
    }
}
