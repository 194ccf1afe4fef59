/*
 * Checks that a settled menu screen can be stepped and its draw list built without allocating.
 * Panels are switched on directly, 240 unmeasured frames let first-use allocations pass, and the
 * same two calls then run 240 times under the meter.
 */
using Coachline.Engine.Tests;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

[Collection(MeasuredAloneCollection.Name)]
public sealed class MenuSteadyFrameTests
{
    [Theory]
    [InlineData("Canvas/Mainpanel")]
    [InlineData("Canvas/Mainpanel/SettingsPanel")]
    [InlineData("Canvas/GaragePanel")]
    [InlineData("Canvas/GaragePanel/PaintCityBus")]
    [InlineData("Canvas/ModePanel")]
    [InlineData("Canvas/LevelSelection")]
    public void A_steady_frame_of_a_menu_screen_allocates_nothing(string shown)
    {
        using var game = new MenuGame(p => p.SetInt(PrefKeys.ProfilePassed, 1));
        if (!shown.StartsWith("Canvas/Mainpanel", StringComparison.Ordinal))
        {
            game.Find("Canvas/Mainpanel").SetActive(false);
        }
        // A child panel shows only while its parent is active, so PaintCityBus needs GaragePanel
        // switched on too.
        if (shown.StartsWith("Canvas/GaragePanel/", StringComparison.Ordinal))
        {
            game.Find("Canvas/GaragePanel").SetActive(true);
        }
        game.Find(shown).SetActive(true);
        for (int i = 0; i < 240; i++)
        {
            game.Step();
            game.Host.Ui.BuildDrawList();
        }

        var meter = new AllocationMeter();
        meter.Measure(240, () =>
        {
            game.Step();
            game.Host.Ui.BuildDrawList();
        });
        meter.AssertNothingAllocated();
    }
}
