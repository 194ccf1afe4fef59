using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Level;

public sealed class LevelAdvertTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Finishing_level_one_shows_the_interstitial_over_the_banners_and_closing_it_brings_them_back()
    {
        // Banner1 is the bottom slot the level opens with; the completion adds the top (Banner2)
        // and the rectangle (Banner3, which may still be loading when the interstitial comes).
        var run = CliRun.Scenario("""
            consent obtained
            load GamePlay level 0 vehicle 0
            wait-until active AdsOverlay/Banners/Banner1 within 3
            autopilot on
            wait-until active Canvas/Complete_Panel within 300
            wait-until active AdsOverlay/FullScreenAd within 3
            expect inactive AdsOverlay/Banners/Banner1
            expect inactive AdsOverlay/Banners/Banner2
            expect pref Level = 1
            wait 3.1
            click AdsOverlay/FullScreenAd/Close
            expect inactive AdsOverlay/FullScreenAd
            expect active AdsOverlay/Banners/Banner1
            expect active AdsOverlay/Banners/Banner2
            wait-until active AdsOverlay/Banners/Banner3 within 3
            expect active Canvas/Complete_Panel
            click "Menu"
            wait-until scene MainMenu within 6
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error);
    }
}
