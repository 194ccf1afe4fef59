/*
 * Runs the main menu and the gameplay scene until warm, then measures 300 more frames, each a game
 * step plus the building of the interface's draw list, and requires that they allocate nothing.
 */
using Coachline.Engine.Tests;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Shell;

[Collection(MeasuredAloneCollection.Name)]
public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.GamePlay)]
    public void A_steady_frame_of_a_screen_allocates_nothing(string scene)
    {
        using var game = new TestGame().WithBuildList(GameScenes.Register);
        // This outlasts the three-second splash, so its own scene change cannot interrupt the
        // measured screen.
        game.Run(3.2);
        game.Host.Scenes.Load(scene);
        for (int i = 0; i < 300; i++)
        {
            // Warm up: caches filled, text laid out, first-use paths taken.
            game.Step();
            game.Host.Ui.BuildDrawList();
        }

        var meter = new AllocationMeter();
        meter.Measure(300, () =>
        {
            game.Step();
            game.Host.Ui.BuildDrawList();
        });
        meter.AssertNothingAllocated();
    }
}
