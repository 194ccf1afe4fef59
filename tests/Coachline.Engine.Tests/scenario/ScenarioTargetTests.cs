/*
 * Checks how scenario scripts find objects by name with "@", and what their conditions say about
 * sequences, walkers and animators. Make builds one GamePlay scene holding a case for each of
 * these and hands back the game with its Level behaviour, which the tests use to count clicks or
 * start sequences. Run parses and plays a script on that game, so time passed and changes made
 * carry over from one script to the next. The last test uses no script: it makes a delayed call
 * throw and reads the captured log.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Scenario;

public sealed class ScenarioTargetTests
{
    private sealed class Level : Behaviour
    {
        public int Starts { get; private set; }

        public void StartLevel() => Starts++;

        /// <summary>
        /// Its two-second wait keeps it running when the script first looks, and lets it end inside
        /// the script's limit of 3.
        /// </summary>
        public IEnumerator<Wait> PickL()
        {
            yield return Wait.Seconds(2);
        }

        public void Breaks() => throw new InvalidOperationException("the door is stuck");
    }

    private static (TestGame Game, Level Level) Make(bool allowErrors = false)
    {
        // Assigned by the scene callback, so it may be used only once the game has built the
        // scene; by the return after Step(2) it is set.
        Level level = null!;
        var game = new TestGame { AllowScriptErrors = allowErrors }.WithScenes(("GamePlay", s =>
        {
            var canvas = UiObjects.CreateCanvas(s, "Canvas");
            var panel = UiObjects.Create(canvas.SceneObject, "LevelPanel");
            panel.Rect().SetStretch();
            level = s.CreateObject("Game_Manager").AddComponent<Level>();
            var start = UiObjects.Button(panel, "StartBtn", "Start", size: new Vector2(300, 90));
            // Button and field are put at heights -200 and 100. Their centres are 300 apart while
            // they are only 90 and 80 tall, so a click on one does not land on the other.
            start.SceneObject.Rect().AnchoredPosition = new Vector2(0, -200);
            start.OnClick.AddListener(level.StartLevel);
            UiObjects.InputField(panel, "NameField", "Your name", size: new Vector2(400, 80)).SceneObject.Rect().AnchoredPosition = new Vector2(0, 100);
            // Two objects share this name; a third is off.
            UiObjects.Create(panel, "Arrow");
            // Has another parent than the first Arrow, so the two full paths differ and the error
            // can list both.
            UiObjects.Create(canvas.SceneObject, "Arrow");
            UiObjects.Create(panel, "Complete_Panel").SetActive(false);
            var gate = s.CreateObject("Barrier1");
            gate.CreateChild("Arm");
            gate.AddComponent(new Animator { Controller = AnimatorPresets.Gate() });
            // Starts disabled, so it stands still until a test enables it. The path is 3 long and
            // the speed 2, so the walk takes 1.5 seconds.
            var walker = s.CreateObject("picking_Person0").AddComponent(new PathMover { Speed = 2f, Enabled = false });
            walker.SetPath(new PathLine([Vector3.Zero, new Vector3(0, 0, -3)]));
        }));
        game.Step(2);
        return (game, level);
    }

    private static ScenarioResult Run(TestGame game, string script)
    {
        var commands = ScenarioBuiltins.Create();
        var (lines, error) = ScenarioRunner.Parse(script, commands);
        if (error is not null)
        {
            return error;
        }
        var context = new ScenarioContext(game.Host, game.Input, game.Captured, TextWriter.Null);
        return ScenarioRunner.Run(lines!, context, commands);
    }

    public static TheoryData<string, ScenarioOutcome, string> Targets => new()
    {
        { "click @StartBtn", ScenarioOutcome.Passed, "" },
        { "expect active @StartBtn", ScenarioOutcome.Passed, "" },
        { "expect inactive @Complete_Panel", ScenarioOutcome.Passed, "" },
        { "expect text @StartBtn = \"Start\"", ScenarioOutcome.Passed, "" },
        { "click @Arrow", ScenarioOutcome.ScriptError, "Canvas/LevelPanel/Arrow, Canvas/Arrow" },
        { "expect active @Arrow", ScenarioOutcome.ScriptError, "@Arrow names 2 objects" },
        { "click @StartButton", ScenarioOutcome.Failed, "no object named StartButton; similar: Canvas/LevelPanel/StartBtn" },
        { "wait-until active @Nowhere within 0.5", ScenarioOutcome.Failed, "no object named Nowhere" },
        { "expect active @startbtn", ScenarioOutcome.Failed, "similar: Canvas/LevelPanel/StartBtn" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_target_by_name_finds_the_one_object_of_that_name_or_says_which_objects_it_could_mean(string line, ScenarioOutcome outcome, string message)
    {
        var (game, level) = Make();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game at the end of the test.
        using var _ = game;
        var result = Run(game, line + "\n");
        Assert.Equal(outcome, result.Outcome);
        Assert.Contains(message, result.Message, StringComparison.Ordinal);
        Assert.Equal(line.StartsWith("click @StartBtn", StringComparison.Ordinal) ? 1 : 0, level.Starts);
    }

    [Fact]
    public void Clicking_a_text_field_focuses_it_so_typing_goes_in()
    {
        var (game, _) = Make();
        using var disposeGame = game;
        // Typing names no target, so the text reaches the field only if the click gave it the
        // focus. The "ë" checks that a letter outside ASCII survives the way.
        var result = Run(game, "click @NameField\ntype \"Zoë\"\nkey Enter\n");
        Assert.Equal(ScenarioOutcome.Passed, result.Outcome);
        Assert.Equal("Zoë", game.Host.Scenes.Find("Canvas/LevelPanel/NameField")!.GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void A_condition_tells_whether_a_sequence_of_a_name_is_running()
    {
        var (game, level) = Make();
        using var _ = game;
        // Started without a name of its own; the script finds it under the name of the method,
        // PickL.
        level.StartSequence(level.PickL());
        // DropL was never started and counts as stopped, not as an error. PickL's wait of 2
        // seconds ends within the limit of 3, so the last line finds it stopped.
        var result = Run(game, """
            expect sequence PickL running
            expect sequence DropL stopped
            wait-until sequence PickL stopped within 3
            expect sequence PickL stopped
            """);
        Assert.Equal(ScenarioOutcome.Passed, result.Outcome);

        // PickL has ended in the script before, and the game is the same, so the condition now
        // fails. Leaving out "running" or "stopped", as below, is a ScriptError instead.
        var failed = Run(game, "expect sequence PickL running\n");
        Assert.Equal(ScenarioOutcome.Failed, failed.Outcome);
        Assert.Contains("no sequence is running", failed.Message, StringComparison.Ordinal);

        var bad = Run(game, "expect sequence PickL\n");
        Assert.Equal(ScenarioOutcome.ScriptError, bad.Outcome);
    }

    [Fact]
    public void Conditions_tell_whether_a_walker_moves_and_which_state_an_animator_is_in()
    {
        var (game, _) = Make();
        using var disposeGame = game;
        // The gate starts out Closed, so the first line passes and the failure comes from the
        // second: the walker is still disabled.
        var result = Run(game, "expect state @Barrier1 = Closed\nexpect moving @picking_Person0\n");
        Assert.Equal(ScenarioOutcome.Failed, result.Outcome);
        Assert.Contains("picking_Person0 is standing", result.Message, StringComparison.Ordinal);

        game.Host.Scenes.Find("picking_Person0")!.GetComponent<PathMover>()!.Enabled = true;
        game.Host.Scenes.Find("Barrier1")!.GetComponent<Animator>()!.SetBool("Open", true);
        // The walker passes the first check and needs 1.5 seconds for its path. The time the gate
        // takes to open plus "wait 1" must reach that, so that the last line finds it at the end.
        // Shortening the gate's opening or lengthening the path can break this.
        result = Run(game, """
            expect moving @picking_Person0
            wait-until state @Barrier1 = Open within 3
            wait 1
            expect moving @picking_Person0
            """);
        Assert.Equal(ScenarioOutcome.Failed, result.Outcome);
        Assert.Contains("reached the end of its path", result.Message, StringComparison.Ordinal);

        // A missing "=" is refused as a ScriptError; an object that has no animator gives a
        // message about the object.
        Assert.Equal(ScenarioOutcome.ScriptError, Run(game, "expect state @Barrier1 Open\n").Outcome);
        Assert.Contains("has no animator", Run(game, "expect state @picking_Person0 = Idle\n").Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_in_a_delayed_call_is_logged_as_itself_with_its_own_stack()
    {
        // Script errors are allowed here because the logged error is what the test is after.
        var (game, level) = Make(allowErrors: true);
        using var _ = game;
        level.Invoke(nameof(Level.Breaks), 0.5f);
        game.Run(1);
        var error = Assert.Single(game.Captured.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("InvalidOperationException: the door is stuck", error.Message, StringComparison.Ordinal);
        // Reflection wraps what a called method throws in a TargetInvocationException; the log
        // must show the inner exception.
        Assert.DoesNotContain("TargetInvocationException", error.Message, StringComparison.Ordinal);
        // The exception's text does not hold the method's name, so finding it shows that the stack
        // was logged too.
        Assert.Contains(nameof(Level.Breaks), error.Message, StringComparison.Ordinal);
    }
}
