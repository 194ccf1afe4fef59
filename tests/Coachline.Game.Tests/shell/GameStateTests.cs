/*
 * Checks that what the game keeps behind static members belongs to one game and not to the
 * process. Two tests run games and read the statics back: one nests a second game inside a first,
 * the other plays four side by side. The third runs no game: it walks the static fields of the
 * game and engine assemblies by reflection and reports those that are neither unchangeable by type
 * nor listed in ProcessWide. A new static field therefore has to pass Unchangeable or be entered
 * in ProcessWide with a reason.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Levels;

namespace Coachline.Game.Tests.Shell;

public sealed class GameStateTests
{
    [Fact]
    public void A_new_game_starts_as_a_fresh_app_does_while_another_game_of_the_process_plays_on()
    {
        // Level 3, vehicle 1 and the values set below all differ from what a new game starts with,
        // so a value leaking into the second game would show.
        using var first = new Level.LevelRun(level: 3, vehicle: 1);
        Game_Manager.clickCounter = 2;
        Game_Manager.adShownForButton[0] = true;
        VehicleSelectionAfterAd.adShownForButton[1] = true;
        MobileController.SetMode(MobileControlMode.Tilt);
        VoiceLibrary.Folder = "elsewhere";

        // The second game lives only inside this block. It is disposed before the first game runs
        // its next frame, which is what the checks after the block rely on.
        using (var second = new TestGame())
        {
            Assert.Same(second.Host, GameHost.Current);
            Assert.Equal(0, levels_Selection.LevelNO);
            Assert.Equal(0, VehicleSelectionAfterAd._index);
            Assert.Equal(0, Game_Manager.clickCounter);
            Assert.Empty(Game_Manager.adShownForButton);
            Assert.Empty(VehicleSelectionAfterAd.adShownForButton);
            Assert.Null(Game_Manager.INSTANCE);
            Assert.Null(Player.INSTANCE);
            Assert.Equal(MobileControlMode.TouchButtons, MobileController.Mode);
            Assert.NotEqual("elsewhere", VoiceLibrary.Folder);
        }

        // The first game's next frame finds everything as it left it.
        first.Run(0.1);
        // These checks come after a frame of the first game, because it is that game's own values
        // the statics must now give back.
        Assert.Same(first.Host, GameHost.Current);
        // 3 and 1 are the arguments given to LevelRun, and 2 is the click count set by hand before
        // the second game existed.
        Assert.Equal((3, 1, 2), (levels_Selection.LevelNO, VehicleSelectionAfterAd._index, Game_Manager.clickCounter));
        Assert.True(Game_Manager.adShownForButton[0]);
        Assert.Same(first.Gm, Game_Manager.INSTANCE);
        Assert.Equal(MobileControlMode.Tilt, MobileController.Mode);
        Assert.Equal("elsewhere", VoiceLibrary.Folder);
    }

    [Fact]
    public void Games_on_parallel_threads_keep_their_own_level_and_vehicle()
    {
        // Each pass writes only its own slot, so the array needs no lock and the order in which
        // the games finish does not matter.
        var seen = new (int Level, int Vehicle)[4];
        Parallel.For(0, seen.Length, i =>
        {
            // Levels 0 to 3 get vehicles 0, 1, 0, 1. No two games share the same pair, so a mix-up
            // between any two of them changes the result.
            using var run = new Level.LevelRun(level: i, vehicle: i % 2);
            run.Run(1);
            // The statics are read inside the lambda, on the thread that ran the game and before
            // the game is disposed at the end of the pass.
            seen[i] = (levels_Selection.LevelNO, VehicleSelectionAfterAd._index);
        });
        Assert.Equal([(0, 0), (1, 1), (2, 0), (3, 1)], seen);
    }

    // Statics that outlive a game, each with why it may. Anything else one game could change
    // would leak into the next game of the process, or into a test running beside it.
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Coachline.Engine.GameHost.CurrentGame"] = "which game runs on this flow of control",
        ["Coachline.Engine.LocalSlots._next"] = "numbers the kinds of per-game state",
        ["Coachline.Engine.Mesh.Box"] = "the built-in shapes",
        ["Coachline.Engine.Mesh.Cylinder"] = "the built-in shapes",
        ["Coachline.Engine.Mesh.Plane"] = "the built-in shapes",
        ["Coachline.Engine.Mesh.Sphere"] = "the built-in shapes",
        ["Coachline.Engine.DrivingCamera.Active"] = "locked, and each entry knows its game",
        ["Coachline.Engine.MobileController.Shown"] = "locked, and each entry knows its game",
        ["Coachline.Engine.PairTable.TableField"] = "where the physics library keeps a world's pair table, found once",
        ["Coachline.Engine.TextureResources.ByPath"] = "locked: one file is one picture in every game",
        ["Coachline.Game.Scenes.Props.Props.Materials"] = "locked, one unchanging paint per colour",
        ["Coachline.Game.Scenes.Props.GlowMaterials.Materials"] = "locked, one unchanging glow per colour",
        ["Coachline.Game.Scenes.Props.TownCarModel.Plain"] = "one unchanging paint",
        ["Coachline.Game.Replays.ReplayCodec._primed"] = "set once a process: the replay compressor's libraries are loaded",
        ["Coachline.Engine.HornSound._clip"] = MadeOnce,
        ["Coachline.Engine.MinimapPictures._arrow"] = MadeOnce,
        ["Coachline.Engine.MinimapPictures._dot"] = MadeOnce,
        ["Coachline.Game.Garage.SteeringWheelPictures._pictures"] = MadeOnce,
        ["Coachline.Game.Menu.AvatarPictures._pictures"] = MadeOnce,
        ["Coachline.Game.Menu.ControlIcons._buttons"] = MadeOnce,
        ["Coachline.Game.Menu.ControlIcons._tilt"] = MadeOnce,
        ["Coachline.Game.Menu.MenuIcons._lock"] = MadeOnce,
        ["Coachline.Game.Scenes.Levels.LevelSounds._crash"] = MadeOnce,
        ["Coachline.Game.Scenes.Levels.LevelSounds._door"] = MadeOnce,
        ["Coachline.Game.Scenes.Levels.LevelSounds._beep"] = MadeOnce,
        ["Coachline.Game.Scenes.Levels.LevelSounds._shutter"] = MadeOnce,
        ["Coachline.Game.Scenes.Levels.LevelSounds._yelp"] = MadeOnce,
    };

    // Pictures and sounds the game draws or synthesises on first use, the same for every game
    // (two games racing to make one make two equal copies, and either serves).
    private const string MadeOnce = "made on first use, the same for every game";

    [Fact]
    public void Nothing_one_game_changes_is_kept_in_a_static()
    {
        // Names are collected instead of failing on the first, so one run lists all the fields
        // that need attention.
        var found = new List<string>();
        // The two types serve only as handles on their assemblies, the game's and the engine's.
        foreach (var assembly in (Assembly[])[typeof(Game_Manager).Assembly, typeof(GameHost).Assembly])
        {
            foreach (var type in assembly.GetTypes())
            {
                // Types the compiler makes, such as those holding cached lambdas, have statics
                // that nobody wrote by hand.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
                {
                    continue;
                }
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Reflection lists constants among the static fields, but a literal cannot be
                    // assigned at run time.
                    if (field.IsLiteral || field.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
                    {
                        continue;
                    }
                    // Read-only alone is not enough, since it fixes the reference and not the
                    // contents: a read-only List can still be added to. The type has to pass as
                    // well.
                    if (field.IsInitOnly && Unchangeable(field.FieldType))
                    {
                        continue;
                    }
                    // This must match a ProcessWide key letter for letter: namespace, type, a dot,
                    // then the field. A renamed or moved field is reported until its key is
                    // changed too.
                    string name = $"{type.FullName}.{field.Name}";
                    if (!ProcessWide.ContainsKey(name))
                    {
                        found.Add(name);
                    }
                }
            }
        }
        Assert.True(found.Count == 0, "kept in statics:\n" + string.Join("\n", found));
    }

    // Tables (read-only fields of values, or arrays and lists of them, filled once) and the
    // thread-safe kinds a static may hold: per-game maps, caches made once for every game.
    private static bool Unchangeable(Type type)
    {
        // These types end the recursion. Plain object is let through because an instance of it has
        // no state and serves as a lock.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(object) || type.IsValueType || type.IsFunctionPointer || type.IsSubclassOf(typeof(Delegate)))
        {
            return true;
        }
        // An array is judged by its elements alone: string[] passes, int[][] passes by way of
        // int[], and List<int>[] fails.
        if (type.IsArray)
        {
            return Unchangeable(type.GetElementType()!);
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            // A read-only interface is as good as what it holds, so each type argument is checked:
            // a read-only dictionary from string to int[] passes, one from string to List<int>
            // does not.
            if (definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IReadOnlySet<>))
            {
                return arguments.All(Unchangeable);
            }
            // Here the kind alone decides and the type arguments are not looked at. Any other
            // generic type, List and Dictionary included, is refused and has to be listed in
            // ProcessWide.
            return definition == typeof(System.Collections.Concurrent.ConcurrentDictionary<,>)
                || definition == typeof(ConditionalWeakTable<,>)
                || definition == typeof(AsyncLocal<>)
                || definition == typeof(Lazy<>);
        }
        // A class passes when it is sealed, so that no subclass can add changeable fields, and
        // when the instance fields found are read-only and of passing types themselves. Interfaces
        // and open classes fail at the first condition.
        return type.IsSealed && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.IsInitOnly && Unchangeable(f.FieldType));
    }
}
