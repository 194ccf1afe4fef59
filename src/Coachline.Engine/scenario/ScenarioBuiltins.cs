/*
 * Builds the table of commands and conditions that scenario lines run against. Create registers a
 * command as two functions, one that runs the line on a ScenarioContext and one that checks its
 * wording; AddConditions then adds the tests that wait-until, expect and not look up in the same
 * table. A condition returns whether it holds plus a text of what was found, which a
 * ScenarioFailure reports when it does not; badly worded lines raise ScenarioSyntaxException. The
 * run functions index arguments without validating them, so a line must pass its check before it
 * runs. The class holds no mutable state.
 */
using System.Globalization;
using System.Numerics;

namespace Coachline.Engine;

/// <summary>The commands and conditions every scenario has; the game adds its own on top.</summary>
public static class ScenarioBuiltins
{
    /// <summary>
    /// Seconds that wait-until allows when its line does not end in "within N".
    /// </summary>
    private const double DefaultWithin = 60;
    /// <summary>
    /// Largest difference at which Compare still treats two numbers as equal, since float values
    /// seldom match a written decimal exactly.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Returns a new table on each call. The lambdas capture that table, so conditions the caller
    /// adds to it later can also be used by wait-until, expect and not.
    /// </summary>
    public static ScenarioCommands Create()
    {
        var c = new ScenarioCommands();

        // The same ParseNumber call appears in both halves: the check proves that the text is a
        // number in range, and the run half reads it again because the check passes nothing on.
        c.Add("wait", (ctx, line) => ctx.Advance(ScenarioCommands.ParseNumber(line.Args[0], line.Number, "the time")),
            line =>
            {
                ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "wait SECONDS");
                NonNegative(ScenarioCommands.ParseNumber(line.Args[0], line.Number, "the time"), line.Number);
            });

        c.Add("wait-until", (ctx, line) =>
        {
            var (condition, within) = SplitWithin(line);
            // Bound once, then called afresh for each test, so an object that appears during the
            // wait can still be found.
            var evaluate = c.Bind(ctx, condition, line.Number);
            if (!ctx.AdvanceUntil(() => evaluate().Holds, within))
            {
                // Evaluated once more after the time ran out, so that the failure reports the
                // state at the end of the wait.
                var (_, found) = evaluate();
                throw new ScenarioFailure(line, $"{c.Describe(condition)} within {within.ToString(CultureInfo.InvariantCulture)} s", found);
            }
        }, line =>
        {
            var (condition, within) = SplitWithin(line);
            // Checks the limit even when it is the default, then hands on only the condition's own
            // words, without the "within N" tail.
            NonNegative(within, line.Number);
            c.CheckCondition(condition, line.Number);
        });

        c.Add("expect", (ctx, line) =>
        {
            // Binds and evaluates at once, with no frame in between: the condition has to hold
            // now, where wait-until would give it time.
            var (holds, found) = c.Bind(ctx, line.Args, line.Number)();
            if (!holds)
            {
                throw new ScenarioFailure(line, c.Describe(line.Args), found);
            }
        }, line => c.CheckCondition(line.Args, line.Number));

        c.Add("click", Click, line => ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "click PATH | click \"Label\""));

        c.Add("drag", Drag, line =>
        {
            // The arguments are the target, the bare word "to" and the fraction, as in: drag
            // Menu/Volume to 0.25. A quoted "to" is refused, because quotes mark text rather than
            // a keyword.
            if (line.Args.Count != 3 || line.Args[1].Quoted || line.Args[1].Text != "to")
            {
                throw new ScenarioSyntaxException(line.Number, "usage: drag TARGET to FRACTION");
            }
            float fraction = ScenarioCommands.ParseNumber(line.Args[2], line.Number, "the fraction");
            if (fraction is < 0f or > 1f)
            {
                throw new ScenarioSyntaxException(line.Number, "the fraction is from 0 (the slider's start) to 1 (its end)");
            }
        });

        c.Add("type", (ctx, line) =>
        {
            // Typed text goes to whichever field has the focus, so the scenario has to focus one
            // first, for example with a click. Without this test the text would go nowhere and a
            // later line would fail for no visible reason.
            if (ctx.Host.Ui.Focused is null)
            {
                throw new ScenarioFailure(line, "a focused input field", "no input field has the focus");
            }
            ctx.Input.Type(line.Args[0].Text);
            // Gives the interface one frame to take in the typed text before the next line runs.
            ctx.Frame();
        }, line =>
        {
            ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "type \"TEXT\"");
            if (!line.Args[0].Quoted)
            {
                throw new ScenarioSyntaxException(line.Number, "the text to type goes in double quotes");
            }
        });

        c.Add("key", (ctx, line) =>
        {
            var key = ParseKey(line.Args[0], line.Number);
            // Without a time the hold is 0, and the key is down for the single frame below.
            double hold = line.Args.Count > 1 ? ScenarioCommands.ParseNumber(line.Args[1], line.Number, "the time") : 0;
            ctx.Input.HoldKey(key);
            // A frame runs with the key down before any hold time, and another after the release,
            // so that code polling the input sees both changes. Releasing before the first frame
            // could hide the key press altogether.
            ctx.Frame();
            ctx.Advance(hold);
            ctx.Input.ReleaseKey(key);
            ctx.Frame();
        }, line =>
        {
            ScenarioCommands.Expect(line.Args, line.Number, 1, 2, "key NAME [SECONDS]");
            // Called only for the exception it throws on an unknown name; the run half parses the
            // key again.
            ParseKey(line.Args[0], line.Number);
            if (line.Args.Count > 1)
            {
                NonNegative(ScenarioCommands.ParseNumber(line.Args[1], line.Number, "the time"), line.Number);
            }
        });

        // Anything but "on" would switch the network off, which is why the check admits only the
        // two words.
        c.Add("network", (ctx, line) => ctx.Host.Device.IsNetworkReachable = line.Args[0].Text == "on",
            line =>
            {
                ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "network on|off");
                if (line.Args[0].Text is not ("on" or "off"))
                {
                    throw new ScenarioSyntaxException(line.Number, "usage: network on|off");
                }
            });

        // The cast to int loses no fraction, since the check has refused negative and fractional
        // values: 512 passes, 512.5 does not.
        c.Add("memory", (ctx, line) => ctx.Host.Device.SystemMemoryMB = (int)ScenarioCommands.ParseNumber(line.Args[0], line.Number, "the memory"),
            line =>
            {
                ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "memory MB");
                float mb = ScenarioCommands.ParseNumber(line.Args[0], line.Number, "the memory");
                if (mb < 0 || mb != MathF.Floor(mb))
                {
                    throw new ScenarioSyntaxException(line.Number, "the memory is a whole number of MB");
                }
            });

        c.Add("screenshot", (ctx, line) =>
        {
            // Without a window there is nothing to capture, so the line leaves a note and passes;
            // the same scenario can then run with or without a window.
            if (ctx.Screenshot is null)
            {
                ctx.Notes.WriteLine($"line {line.Number}: screenshot skipped (no window)");
                return;
            }
            string path;
            try
            {
                // A relative name is resolved against the context's working folder rather than the
                // process's current directory; an absolute one is kept.
                path = Path.GetFullPath(line.Args[0].Text, ctx.WorkingFolder);
                ctx.Screenshot(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // File and path errors are turned into a scenario error that carries the line
                // number. Other exception types pass through unchanged.
                throw new ScenarioSyntaxException(line.Number, $"cannot save the screenshot '{Log.Escape(line.Args[0].Text, 200)}': {e.Message}");
            }
            ctx.Notes.WriteLine($"line {line.Number}: screenshot saved to {path}");
        }, line => ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "screenshot FILE"));

        // The commands above may be registered before the conditions they use, because their
        // lambdas search the table only when they are called.
        AddConditions(c);
        return c;
    }

    /// <summary>
    /// The argument list given to a condition starts after its name: for "scene Menu", args[0] is
    /// "Menu". The usage text and the check are registered beside the evaluator and must change
    /// along with it.
    /// </summary>
    private static void AddConditions(ScenarioCommands c)
    {
        // A scene counts once it has started: its objects have had their first frame.
        c.AddCondition("scene", (ctx, args, _) =>
        {
            var scene = ctx.Host.Scenes.Active;
            bool holds = scene.Name == args[0].Text && scene.HasStarted;
            return (holds, scene.HasStarted ? $"scene {scene.Name}" : $"scene {scene.Name}, not started yet");
        }, "scene NAME", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "scene NAME"));

        c.AddCondition("not", (ctx, args, line) =>
        {
            // Evaluates the inner condition from the remaining words and flips only the result.
            // The found text stays as it was, since it describes the actual state whichever way
            // the test goes.
            var (holds, found) = c.Bind(ctx, args, line)();
            return (!holds, found);
        }, "not CONDITION", (args, line) =>
        {
            // Refuses a double negation. The count is tested first because a lone "not" leaves no
            // arguments, and CheckCondition then deals with the empty condition.
            if (args.Count > 0 && args[0].Text == "not" && !args[0].Quoted)
            {
                throw new ScenarioSyntaxException(line, "not not: say what should hold instead");
            }
            c.CheckCondition(args, line);
        });

        c.AddCondition("absent", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            // Holds only when the lookup finds nothing. An object that is found but switched off
            // still exists, so this fails for it where "inactive" would hold.
            return (target is null, target is null ? ScenarioTargets.DescribeMissing(ctx.Host, args[0]) : $"{target.Path} exists");
        }, "absent TARGET", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "absent TARGET"));

        c.AddCondition("started", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            // A missing or inactive target fails here, with Describe saying which of the two it
            // is, before its components are looked at.
            if (target is null || !target.ActiveInHierarchy)
            {
                return (false, Describe(ctx, target, args[0]));
            }
            bool started = HasStarted(target);
            return (started, started ? $"{target.Path} has started" : $"{target.Path} has not started yet");
        }, "started TARGET", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "started TARGET"));

        c.AddCondition("saved", (ctx, args, _) =>
        {
            var entry = SettingsStoreView.OnDisk(ctx.Host.Prefs, args[0].Text, out string found);
            // The check allows either two words, KEY absent, or three, KEY = VALUE, so args[2] is
            // read only when it is there. With a value wanted, a missing entry fails the test
            // instead of raising an error.
            return (args[1].Text == "absent" ? entry is null : entry is { } e && SettingsStoreView.Matches(e, args[2].Text), found);
        }, "saved KEY = VALUE | saved KEY absent", (args, line) => CheckKeyCondition(args, line, "saved"));

        c.AddCondition("active", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            return (target is { ActiveInHierarchy: true }, Describe(ctx, target, args[0]));
        }, "active TARGET", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "active TARGET"));

        c.AddCondition("inactive", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            return (target is null ? args[0].Quoted : !target.ActiveInHierarchy, Describe(ctx, target, args[0]));
        }, "inactive TARGET", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "inactive TARGET"));

        c.AddCondition("pref", (ctx, args, _) =>
        {
            string key = args[0].Text;
            // Asks the live preferences, where "saved" goes through SettingsStoreView.OnDisk; the
            // two can differ while a change has not been written.
            string found = SettingsStoreView.Describe(ctx.Host.Prefs, key);
            if (args[1].Text == "absent")
            {
                return (!ctx.Host.Prefs.HasKey(key), found);
            }
            return (SettingsStoreView.Matches(ctx.Host.Prefs, key, args[2].Text), found);
        }, "pref KEY = VALUE | pref KEY absent", (args, line) => CheckKeyCondition(args, line, "pref"));

        c.AddCondition("log", (ctx, args, _) =>
        {
            bool holds = ctx.Log.Contains(args[0].Text);
            // The last message is a hint for a failed test. The empty case is handled first
            // because indexing the end of an empty list throws.
            var last = ctx.Log.Entries.Count == 0 ? "(nothing logged)" : "last line: " + ctx.Log.Entries[^1].Message;
            return (holds, holds ? "logged" : last);
        }, "log \"TEXT\"", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "log \"TEXT\""));

        c.AddCondition("count", (ctx, args, line) =>
        {
            int count = ctx.Log.Count(args[1].Text);
            // The words after "count" are log, the text, = and N, so the text is args[1] and the
            // number args[3]. The check has made sure that N is whole, so the cast drops nothing.
            int wanted = (int)ScenarioCommands.ParseNumber(args[3], line, "the count");
            return (count == wanted, count == 1 ? "1 line" : $"{count} lines");
        }, "count log \"TEXT\" = N", (args, line) =>
        {
            if (args.Count != 4 || args[0].Text != "log" || args[0].Quoted || !args[1].Quoted || args[2].Text != "=" || args[2].Quoted)
            {
                throw new ScenarioSyntaxException(line, "usage: count log \"TEXT\" = N");
            }
            float n = ScenarioCommands.ParseNumber(args[3], line, "the count");
            if (n < 0 || n != MathF.Floor(n))
            {
                throw new ScenarioSyntaxException(line, "the count is a whole number");
            }
        });

        c.AddCondition("text", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            if (target is null)
            {
                return (false, Describe(ctx, null, args[0]));
            }
            // Null means that the target shows no text. That gets its own wording, so a failure
            // tells it apart from a wrong text.
            string? value = ScenarioUi.TextOf(target);
            return (value == args[2].Text, value is null ? $"{target.Path} shows no text" : $"\"{value}\"");
        }, "text TARGET = \"TEXT\"", (args, line) =>
        {
            if (args.Count != 3 || args[1].Text != "=")
            {
                throw new ScenarioSyntaxException(line, "usage: text TARGET = \"TEXT\"");
            }
        });

        c.AddCondition("moving", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            if (target is null)
            {
                return (false, Describe(ctx, null, args[0]));
            }
            var mover = target.GetComponent<PathMover>();
            // The found text separates the three cases: moving, stopped at the end of the path,
            // and standing elsewhere. Finished is looked at only once the mover is known not to be
            // moving.
            return mover is null
                ? (false, $"{target.Path} has no path mover")
                : (mover.IsMoving, mover.IsMoving ? $"{target.Path} is moving"
                    : mover.Finished ? $"{target.Path} reached the end of its path"
                    : $"{target.Path} is standing");
        }, "moving TARGET", (args, line) => ScenarioCommands.Expect(args, line, 1, 1, "moving TARGET"));

        c.AddCondition("state", (ctx, args, line) =>
        {
            var target = FindTarget(ctx, args[0], line);
            if (target is null)
            {
                return (false, Describe(ctx, null, args[0]));
            }
            var animator = target.GetComponent<Animator>();
            // A target without an animator fails with its own message instead of a null reference.
            // State names are compared exactly, including case.
            return animator is null
                ? (false, $"{target.Path} has no animator")
                : (animator.CurrentStateName == args[2].Text, $"{target.Path} is in state {animator.CurrentStateName}");
        }, "state TARGET = NAME", (args, line) =>
        {
            if (args.Count != 3 || args[1].Text != "=" || args[1].Quoted)
            {
                throw new ScenarioSyntaxException(line, "usage: state TARGET = NAME");
            }
        });

        c.AddCondition("sequence", (ctx, args, _) =>
        {
            bool running = ctx.Host.Sequences.IsRunning(args[0].Text);
            // The check admits only "running" and "stopped", so false here means "stopped". The
            // test holds when wish and fact agree: "sequence Intro stopped" fails while Intro
            // runs, as true does not equal false.
            bool wanted = args[1].Text == "running";
            // Several sequences with one name can run at once, so the list for the message is
            // reduced to distinct names.
            var names = ctx.Host.Sequences.RunningNames().Distinct().ToArray();
            string found = running ? $"{args[0].Shown} is running"
                : names.Length == 0 ? "no sequence is running" : $"{args[0].Shown} is not running (running: {string.Join(", ", names)})";
            return (running == wanted, found);
        }, "sequence NAME running | sequence NAME stopped", (args, line) =>
        {
            // The two words form one pattern, so the count and quoting tests apply to "stopped" as
            // much as to "running".
            bool ok = args.Count == 2 && !args[1].Quoted && args[1].Text is "running" or "stopped";
            if (!ok)
            {
                throw new ScenarioSyntaxException(line, "usage: sequence NAME running, or sequence NAME stopped");
            }
        });

        c.AddCondition("timescale", (ctx, args, line) => Compare(ctx.Host.Time.TimeScale, args, line), "timescale = N", CheckCompare("timescale"));
        c.AddCondition("volume", (ctx, args, line) => Compare(ctx.Host.Audio.MasterVolume, args, line), "volume = N", CheckCompare("volume"));
    }

    /// <summary>
    /// Presses the pointer at the target's centre instead of calling the button directly, so the
    /// click passes through the interface as a player's would. The tests before it go from missing
    /// or inactive, to not clickable, to covered, so the failure names the first obstacle.
    /// </summary>
    private static void Click(ScenarioContext ctx, ScenarioLine line)
    {
        var token = line.Args[0];
        var target = FindTarget(ctx, token, line.Number);
        if (target is null || !target.ActiveInHierarchy)
        {
            throw new ScenarioFailure(line, $"an active button {token}", Describe(ctx, target, token));
        }
        if (!ScenarioUi.IsClickable(target, out string why))
        {
            throw new ScenarioFailure(line, $"an interactable button {token}", why);
        }
        if (ScenarioUi.CoveredBy(ctx.Host, target) is string covered)
        {
            throw new ScenarioFailure(line, $"a button {token} the pointer can reach", covered);
        }
        Vector2 point = ScenarioUi.CenterOf(ctx.Host, target);
        ctx.Input.PressPointer(point);
        // Press and release need a frame each; both within one frame could leave the interface
        // without ever seeing the pointer down.
        ctx.Frame();
        ctx.Input.ReleasePointer();
        ctx.Frame();
    }

    /// <summary>
    /// Shared wording check for "saved" and "pref", whose evaluators rely on it to tell the
    /// two-word form from the three-word one.
    /// </summary>
    private static void CheckKeyCondition(IReadOnlyList<ScenarioToken> args, int line, string name)
    {
        bool absent = args.Count == 2 && args[1].Text == "absent" && !args[1].Quoted;
        bool equals = args.Count == 3 && args[1].Text == "=" && !args[1].Quoted;
        if (!absent && !equals)
        {
            throw new ScenarioSyntaxException(line, $"usage: {name} KEY = VALUE, or {name} KEY absent");
        }
    }

    /// <summary>
    /// True unless an enabled Behaviour has yet to start. Disabled behaviours are passed over, as
    /// waiting on them could last forever, and an object without behaviours counts as started.
    /// </summary>
    private static bool HasStarted(SceneObject target)
    {
        foreach (var component in target.Components)
        {
            if (component is Behaviour { Enabled: true, Started: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Moves a slider by its handle with the pointer. The target is checked for presence, a Slider,
    /// interactability and cover before any input is sent, so a failed line leaves no pointer
    /// pressed.
    /// </summary>
    private static void Drag(ScenarioContext ctx, ScenarioLine line)
    {
        var token = line.Args[0];
        var target = FindTarget(ctx, token, line.Number);
        if (target is null || !target.ActiveInHierarchy)
        {
            throw new ScenarioFailure(line, $"an active slider {token}", Describe(ctx, target, token));
        }
        var slider = target.GetComponent<Slider>();
        if (slider is null)
        {
            throw new ScenarioFailure(line, $"a slider {token}", $"{target.Path} has no slider");
        }
        if (!slider.IsInteractable)
        {
            throw new ScenarioFailure(line, $"an interactable slider {token}", $"{target.Path} is not interactable");
        }
        if (ScenarioUi.CoveredBy(ctx.Host, target) is string covered)
        {
            throw new ScenarioFailure(line, $"a slider {token} the pointer can reach", covered);
        }
        float f = ScenarioCommands.ParseNumber(line.Args[2], line.Number, "the fraction");
        var rect = slider.RectTransform.ScreenRect;
        // Turns the fraction into a point along the slider's axis, centred across it; Y grows
        // downwards. With X 100, width 200 and fraction 0.25, LeftToRight ends at 150 and
        // RightToLeft at 250. The last arm takes the remaining direction, bottom to top, and so
        // measures from the lower edge.
        Vector2 end = slider.Direction switch
        {
            SliderDirection.LeftToRight => new Vector2(rect.X + (f * rect.Width), rect.Y + (rect.Height / 2f)),
            SliderDirection.RightToLeft => new Vector2(rect.X + ((1f - f) * rect.Width), rect.Y + (rect.Height / 2f)),
            SliderDirection.TopToBottom => new Vector2(rect.X + (rect.Width / 2f), rect.Y + (f * rect.Height)),
            _ => new Vector2(rect.X + (rect.Width / 2f), rect.Y + ((1f - f) * rect.Height)),
        };
        // Take hold of the handle, as a hand would, and move it there over a few frames.
        Vector2 start = slider.HandleRect is { } handle ? handle.ScreenRect.Center : ScenarioUi.CenterOf(ctx.Host, target);
        ctx.Input.PressPointer(start);
        ctx.Frame();
        const int steps = 4;
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being done in integers, which would give 0 until
            // the last step. The pointer goes to 0.25, 0.5, 0.75 and 1 of the way, ending exactly
            // on the goal before it is released.
            ctx.Input.MovePointer(Vector2.Lerp(start, end, i / (float)steps));
            ctx.Frame();
        }
        ctx.Input.ReleasePointer();
        ctx.Frame();
    }

    /// <summary>A quoted token is a button's visible label, <c>@NAME</c> the one object of that name, a bare one an object path.</summary>
    public static SceneObject? FindTarget(ScenarioContext ctx, ScenarioToken token, int line) => ScenarioTargets.Find(ctx.Host, token, line);

    /// <summary>
    /// Words the found half of a failure. ActiveInHierarchy is tested first; if it is false while
    /// ActiveSelf is true, the cause must be a parent that is switched off.
    /// </summary>
    private static string Describe(ScenarioContext ctx, SceneObject? target, ScenarioToken token) =>
        target is null
            ? ScenarioTargets.DescribeMissing(ctx.Host, token)
            : $"{target.Path} is {(target.ActiveInHierarchy ? "active" : target.ActiveSelf ? "inactive (a parent is off)" : "inactive")}";

    /// <summary>
    /// Here args[0] is the equals sign and args[1] the number, as these conditions have no target.
    /// For "timescale = 0.5", an actual 0.50005 holds and 0.5002 does not. The found text is
    /// rounded to at most four decimals.
    /// </summary>
    private static (bool, string) Compare(float actual, IReadOnlyList<ScenarioToken> args, int line)
    {
        float expected = ScenarioCommands.ParseNumber(args[1], line, "the value");
        return (MathF.Abs(actual - expected) <= Tolerance, actual.ToString("0.####", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns a check rather than performing one, so that the condition's name can appear in the
    /// usage message.
    /// </summary>
    private static Action<IReadOnlyList<ScenarioToken>, int> CheckCompare(string name) => (args, line) =>
    {
        if (args.Count != 2 || args[0].Text != "=")
        {
            throw new ScenarioSyntaxException(line, $"usage: {name} = N");
        }
        ScenarioCommands.ParseNumber(args[1], line, "the value");
    };

    /// <summary>
    /// Cuts a trailing "within N" off a condition: "scene Menu within 5" gives the words scene and
    /// Menu, and 5 seconds. The last word but one must be the bare word; a quoted "within" stays
    /// part of the condition, which then gets the default limit.
    /// </summary>
    private static (IReadOnlyList<ScenarioToken> Condition, double Within) SplitWithin(ScenarioLine line)
    {
        var args = line.Args;
        if (args.Count >= 2 && !args[^2].Quoted && args[^2].Text == "within")
        {
            return (args.Take(args.Count - 2).ToArray(), ScenarioCommands.ParseNumber(args[^1], line.Number, "the time limit"));
        }
        return (args, DefaultWithin);
    }

    /// <summary>
    /// Also enforces an upper bound of one day, 24 * 3600 = 86400 seconds; both ends are allowed.
    /// </summary>
    private static void NonNegative(double seconds, int line)
    {
        if (seconds < 0 || seconds > 24 * 3600)
        {
            throw new ScenarioSyntaxException(line, "a time must be between 0 and 86400 seconds");
        }
    }

    private static Key ParseKey(ScenarioToken token, int line)
    {
        string name = token.Text;
        // Enum members cannot begin with a digit, so the digit keys are looked up with a D in
        // front: "5" becomes "D5".
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            name = "D" + name;
        }
        // Enum.TryParse also accepts plain numbers as underlying values, so "12" would name some
        // key by accident; the int test refuses that. Single digits already carry their D by now
        // and pass. Case does not matter, and None is refused because it is no key.
        if (!token.Quoted && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && !int.TryParse(name, out _))
        {
            return key;
        }
        throw new ScenarioSyntaxException(line, $"unknown key {token} (for example: Space, Enter, Escape, Left, A, F11)");
    }
}
