using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Autopilot;
using Coachline.Game.Garage;
using Coachline.Game.Level;

namespace Coachline.Game.Shell;

/// <summary>The scenario commands that know the game: on top of the engine's own.</summary>
public static class GameScenarioCommands
{
    public static ScenarioCommands Create()
    {
        var commands = ScenarioBuiltins.Create();
        commands.Add("load", Load, CheckLoad);
        Ads.AdsScenarioCommands.Register(commands);
        commands.Add("autopilot", SwitchAutopilot, CheckAutopilot);
        commands.AddCondition("speed", Speed, "speed < KMH | speed > KMH", CheckSpeed);
        return commands;
    }

    // load SCENE [level N] [vehicle N]: N is 0-based, as the game counts.
    private static void Load(ScenarioContext context, ScenarioLine line)
    {
        var args = line.Args;
        if (context.Host.Time.FrameCount == 0)
        {
            context.Frame(); // let the loader hand over first, or its own load would win
        }
        for (int i = 1; i + 1 < args.Count; i += 2)
        {
            int n = (int)ScenarioCommands.ParseNumber(args[i + 1], line.Number, args[i].Text);
            if (args[i].Text == "level")
            {
                levels_Selection.LevelNO = n;
            }
            else
            {
                VehicleSelectionAfterAd._index = n;
            }
        }
        context.Host.Scenes.Load(args[0].Text);
        context.Frame(); // the load happens at the end of this frame
        context.Frame(); // and the new scene starts in this one
        if (context.Host.Scenes.Active.Name != args[0].Text)
        {
            throw new ScenarioFailure(line, $"scene {args[0].Shown}", $"scene {context.Host.Scenes.Active.Name}");
        }
    }

    private static void CheckLoad(ScenarioLine line)
    {
        const string usage = "load SCENE [level N] [vehicle N]";
        var args = line.Args;
        if (args.Count is not (1 or 3 or 5))
        {
            throw new ScenarioSyntaxException(line.Number, "usage: " + usage);
        }
        if (args[0].Text is not (GameScenes.MainMenu or GameScenes.GamePlay or GameScenes.Splash or GameScenes.Loader
            or Scenes.Town.TownTourScene.Tour or Scenes.Town.TownTourScene.Vehicles or Scenes.Town.TownTourScene.Views))
        {
            throw new ScenarioSyntaxException(line.Number, $"unknown scene '{args[0].Shown}' (known: {GameScenes.Loader}, {GameScenes.Splash}, {GameScenes.MainMenu}, {GameScenes.GamePlay}, {Scenes.Town.TownTourScene.Tour}, {Scenes.Town.TownTourScene.Vehicles}, {Scenes.Town.TownTourScene.Views})");
        }
        for (int i = 1; i + 1 < args.Count; i += 2)
        {
            string what = args[i].Text;
            if (what is not ("level" or "vehicle"))
            {
                throw new ScenarioSyntaxException(line.Number, "usage: " + usage);
            }
            float n = ScenarioCommands.ParseNumber(args[i + 1], line.Number, what);
            // The buses the driving scene really holds, as --vehicle counts them.
            int max = what == "level" ? 4 : Scenes.GamePlayScene.VehicleCount - 1;
            if (n < 0 || n > max || n != MathF.Floor(n))
            {
                throw new ScenarioSyntaxException(line.Number, $"{what} is counted from 0, as the game does: 0 to {max}");
            }
        }
    }

    // autopilot on|off|human [SEED]: the autopilot drives the chosen bus from now on, in every
    // level reached; "human" drives on the keys as a player would, its small errors from SEED.
    private static void SwitchAutopilot(ScenarioContext context, ScenarioLine line)
    {
        if (line.Args[0].Text == "on")
        {
            Autopilot.Autopilot.Enable(context.Host);
        }
        else if (line.Args[0].Text == "human")
        {
            int seed = line.Args.Count > 1 ? (int)ScenarioCommands.ParseNumber(line.Args[1], line.Number, "the seed") : 1;
            Autopilot.Autopilot.Enable(context.Host, Autopilot.AutopilotStyle.Human, seed);
        }
        else
        {
            Autopilot.Autopilot.Disable(context.Host);
        }
    }

    private static void CheckAutopilot(ScenarioLine line)
    {
        bool human = line.Args.Count is 1 or 2 && line.Args[0].Text == "human";
        if (!human && (line.Args.Count != 1 || line.Args[0].Text is not ("on" or "off")))
        {
            throw new ScenarioSyntaxException(line.Number, "usage: autopilot on|off|human [SEED]");
        }
        if (human && line.Args.Count == 2)
        {
            float seed = ScenarioCommands.ParseNumber(line.Args[1], line.Number, "the seed");
            if (seed != MathF.Floor(seed) || seed < 0f || seed > int.MaxValue)
            {
                throw new ScenarioSyntaxException(line.Number, "the seed is a whole number, 0 or more");
            }
        }
    }

    // speed < KMH, speed > KMH: how fast the active bus goes, either way, in km/h.
    private static (bool Holds, string Found) Speed(ScenarioContext context, IReadOnlyList<ScenarioToken> args, int lineNumber)
    {
        var car = Singleton.Live(Player.INSTANCE)?.Car;
        if (car is null || !car.SceneObject.ActiveInHierarchy)
        {
            return (false, "no bus is driving");
        }
        float limit = ScenarioCommands.ParseNumber(args[1], lineNumber, "the speed");
        float speed = MathF.Abs(car.SpeedKmh);
        bool holds = args[0].Text == "<" ? speed < limit : speed > limit;
        return (holds, "speed " + speed.ToString("0.#", CultureInfo.InvariantCulture) + " km/h");
    }

    private static void CheckSpeed(IReadOnlyList<ScenarioToken> args, int lineNumber)
    {
        if (args.Count != 2 || args[0].Text is not ("<" or ">"))
        {
            throw new ScenarioSyntaxException(lineNumber, "usage: speed < KMH, or speed > KMH");
        }
        ScenarioCommands.ParseNumber(args[1], lineNumber, "the speed");
    }
}
