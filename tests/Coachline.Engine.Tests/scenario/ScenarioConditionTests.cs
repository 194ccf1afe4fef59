/*
 * Plays short scenario scripts against a small two-scene game and checks the outcome and message
 * that come back. Make builds the game and steps it into the Menu scene, and Run parses a script
 * and plays it on that game. State lives in the game and not in the run, so a test can run a
 * script, change the game and run another on it. Parse errors and run results share the
 * ScenarioResult type, which lets one table hold passes, failures and script errors together.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Scenario;

public sealed class ScenarioConditionTests
{
    /// <summary>
    /// The flag flips only in Start, so it tells a scene whose objects have started from one that
    /// is merely loaded.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public bool HasRun { get; private set; }

        protected internal override void Start() => HasRun = true;
    }

    private static TestGame Make()
    {
        var game = new TestGame().WithScenes(
            ("Menu", s =>
            {
                var canvas = UiObjects.CreateCanvas(s, "Canvas");
                var panel = UiObjects.Create(canvas.SceneObject, "Panel");
                panel.Rect().SetStretch();
                UiObjects.Slider(panel, "Volume", value: 0.5f, size: new Vector2(600, 60));
                // Exists but is switched off, which separates "absent" from "not active": the
                // first fails on this object and the second passes.
                UiObjects.Create(panel, "Hidden").SetActive(false);
                s.Host.Log.Info("Coachline starting");
            }),
            ("Next", s => s.CreateObject("Marker").AddComponent<Marker>()));
        game.Step(2);
        return game;
    }

    private static ScenarioResult Run(TestGame game, string script)
    {
        var commands = ScenarioBuiltins.Create();
        var (lines, error) = ScenarioRunner.Parse(script, commands);
        // A script that does not parse ends here, before a command can touch the game. Past this
        // point the lines are taken to be non-null.
        if (error is not null)
        {
            return error;
        }
        return ScenarioRunner.Run(lines!, new ScenarioContext(game.Host, game.Input, game.Captured, TextWriter.Null), commands);
    }

    public static TheoryData<string, ScenarioOutcome, string> Lines => new()
    {
        { "expect absent Canvas/Panel/Nowhere", ScenarioOutcome.Passed, "" },
        { "expect absent Canvas/Panel/Hidden", ScenarioOutcome.Failed, "Canvas/Panel/Hidden exists" },
        { "expect not active Canvas/Panel/Hidden", ScenarioOutcome.Passed, "" },
        { "expect not active Canvas/Panel/Volume", ScenarioOutcome.Failed, "Canvas/Panel/Volume is active" },
        { "expect not log \"Coachline stopped\"", ScenarioOutcome.Passed, "" },
        { "expect not log \"Coachline starting\"", ScenarioOutcome.Failed, "logged" },
        { "expect not not active Canvas/Panel", ScenarioOutcome.ScriptError, "not not" },
        { "expect not", ScenarioOutcome.ScriptError, "a condition is missing" },
        { "expect count log \"Coachline\" = 2", ScenarioOutcome.Passed, "" },
        { "expect count log \"Coachline\" = 1", ScenarioOutcome.Failed, "2 lines" },
        { "expect count log \"nothing like it\" = 0", ScenarioOutcome.Passed, "" },
        { "expect count log Coachline = 2", ScenarioOutcome.ScriptError, "usage: count log" },
        { "expect count log \"Coachline\" = 1.5", ScenarioOutcome.ScriptError, "whole number" },
        { "drag Canvas/Panel/Volume to 2", ScenarioOutcome.ScriptError, "from 0" },
        { "drag Canvas/Panel/Volume 0.5", ScenarioOutcome.ScriptError, "usage: drag" },
        { "drag Canvas/Panel to 0.5", ScenarioOutcome.Failed, "has no slider" },
        { "expect started Canvas/Panel/Hidden", ScenarioOutcome.Failed, "inactive" },
        { "expect saved TotalCash", ScenarioOutcome.ScriptError, "usage: saved KEY" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_new_condition_and_command_holds_fails_or_is_refused_with_what_it_found(string line, ScenarioOutcome outcome, string message)
    {
        using var game = Make();
        // Adds a second log line holding "Coachline" to the one from the Menu scene's setup. The
        // count rows rely on exactly these two: "= 2" passes and "= 1" fails reporting 2 lines.
        game.Log.Info("Coachline is ready");
        var result = Run(game, line + "\n");
        // Uses True rather than Equal so that a wrong outcome prints the scenario's own message.
        Assert.True(outcome == result.Outcome, result.Message);
        Assert.Contains(message, result.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// None of these fractions is the slider's starting 0.5, so the drag has to move the handle and
    /// raise the change event.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void Dragging_a_slider_takes_its_handle_to_the_fraction(float fraction)
    {
        using var game = Make();
        var slider = game.Host.Scenes.Find("Canvas/Panel/Volume")!.GetComponent<Slider>()!;
        // Lies outside the slider's 0 to 1, so a listener that was not called cannot pass for the
        // fraction 0.
        float told = -1f;
        slider.OnValueChanged.AddListener(v => told = v);

        // The script needs a decimal point; formatting by the current culture could write 0.25 as
        // "0,25".
        var result = Run(game, FormattableString.Invariant($"drag Canvas/Panel/Volume to {fraction}\n"));

        Assert.Equal(ScenarioOutcome.Passed, result.Outcome);
        Assert.Equal(fraction, slider.Value, 2);
        Assert.Equal(fraction, told, 2);
    }

    [Fact]
    public void A_saved_value_is_read_from_the_file_on_disk_not_from_memory()
    {
        using var game = Make();
        game.Host.Prefs.SetInt("TotalCash", 500);

        // Before Flush the value is only in memory, so in one script "pref" finds 500 while
        // "saved" finds nothing.
        Assert.Equal(ScenarioOutcome.Passed, Run(game, "expect pref TotalCash = 500\nexpect saved TotalCash absent\n").Outcome);

        game.Host.Prefs.Flush();
        Assert.Equal(ScenarioOutcome.Passed, Run(game, "expect saved TotalCash = 500\n").Outcome);
        var wrong = Run(game, "expect saved TotalCash = 400\n");
        Assert.Equal(ScenarioOutcome.Failed, wrong.Outcome);
        Assert.Contains("int 500 on disk", wrong.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_counts_as_loaded_once_its_objects_have_started()
    {
        using var game = Make();
        game.Host.Scenes.Load("Next");
        game.Step(); // the load happens at the end of this frame; nothing of it has run yet

        // A plain expect does not wait for the scene to start, so it fails here, and the game
        // stays usable for the next script.
        var early = Run(game, "expect scene Next\n");
        Assert.Equal(ScenarioOutcome.Failed, early.Outcome);
        Assert.Contains("not started yet", early.Message, StringComparison.Ordinal);

        // wait-until lets the game go on until Next counts as loaded. The second line has no wait
        // of its own, so it holds only if Marker's Start has run by then.
        Assert.Equal(ScenarioOutcome.Passed, Run(game, "wait-until scene Next within 1\nexpect started @Marker\n").Outcome);
        Assert.True(game.Host.Scenes.Find("Marker")!.GetComponent<Marker>()!.HasRun);
    }
}
