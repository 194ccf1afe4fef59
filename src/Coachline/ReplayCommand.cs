/*
 * Plays a recorded run back through a game host and turns the outcome into an exit code. Run
 * decodes the file before it sets anything up, then either steps the playback in a bare loop or
 * hands over to InWindow, where a ReplayViewer decides how many recorded frames each drawn frame
 * plays. Both paths give the host a ScriptedInput and a settings store in a scratch folder, and
 * both return a verdict, null when the end matched, with a step count. The real keys and pointer
 * reach only the viewer, for pace, pause, camera and quitting.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Game.Replays;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline;

/// <summary>
/// <c>coachline replay FILE</c>: a recorded run played again, headless or in the window, and
/// checked at its end against what was recorded. It reads the one file and writes nothing
/// of the player's: the game it plays in keeps its saved values in a folder of its own that
/// goes when it ends.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(CommandLine line, TextWriter output, TextWriter error)
    {
        // The caller must have set ReplayFile: the ! silences the compiler and checks nothing at
        // run time.
        string file = line.ReplayFile!;
        string shown = Log.Escape(file, 300);
        var read = SmallFile.Read(file, ReplayCodec.MaxFileBytes, out var bytes, out var why);
        if (read == SmallFileResult.TooLarge)
        {
            error.WriteLine($"coachline: cannot play the replay {shown}: it is larger than any replay ({ReplayCodec.MaxFileBytes} bytes at most)");
            return Cli.Usage;
        }
        if (read != SmallFileResult.Read)
        {
            error.WriteLine($"coachline: cannot read the replay {shown}: {Log.Escape(why)}");
            return Cli.Usage;
        }
        Replay recorded;
        try
        {
            recorded = ReplayCodec.Read(bytes, RunRecorder.GameVersion);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"coachline: cannot play the replay {shown}: {e.Message}");
            return Cli.Usage;
        }
        // Asked only once the file has proved readable, so a bad file is reported as such even on
        // a machine with no display.
        if (!line.Headless && RaylibPlatform.DisplayProblem() is not null)
        {
            error.WriteLine($"coachline: no display found (DISPLAY and WAYLAND_DISPLAY are unset): replay it with 'coachline replay {shown} --headless', or run under 'xvfb-run -a'");
            return Cli.Usage;
        }

        var log = GameSession.ConsoleLog(error);
        // Declared ahead of either path's settings store, so it is disposed after them: the folder
        // goes only once the store in it has closed.
        using var folder = new ScratchFolder("coachline-replay-");
        string scratch = folder.Path;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? verdict;
        int steps;
        if (line.Headless)
        {
            using var prefs = new SettingsStore(Path.Combine(scratch, GameSession.PrefsFileName), log);
            var host = new GameHost(new HostOptions { Prefs = prefs, Log = log, Input = new ScriptedInput() });
            GameScenes.Register(host.Scenes);
            var playback = ReplayPlayback.Start(host, recorded);
            while (playback.PlayFrame())
            {
            }
            // The verdict and the count are taken while the host is still up; the store outlives
            // the shutdown and closes at the end of this block.
            verdict = playback.Verdict();
            steps = playback.StepCount;
            host.Shutdown();
        }
        else
        {
            (verdict, steps) = InWindow(recorded, line, log, scratch);
        }
        clock.Stop();
        string what = Describe(recorded);
        // Has to come before the verdict is looked at: a run closed early carries a null verdict
        // too, which further down means a match.
        if (steps < 0)
        {
            // Closed before the end: nothing to check, and nothing went wrong.
            output.WriteLine($"replay of {what}: closed at step {-steps} of {recorded.EndStep}, before its end, so its end was not checked");
            return Cli.Ok;
        }
        if (verdict is not null)
        {
            error.WriteLine($"coachline: replay of {what}: {verdict}");
            return Cli.Failed;
        }
        output.WriteLine($"replay of {what}: it ended where its run ended, to the bit ({steps} steps, played in {clock.Elapsed.TotalSeconds:0.00} s)");
        return Cli.Ok;
    }

    /// <summary>
    /// Levels are stored from 0 and shown from 1, and any vehicle but 0 reads as the coach: Level 2
    /// with Vehicle 1 gives "level 3 with the coach".
    /// </summary>
    private static string Describe(Replay r) =>
        $"level {r.Level + 1} with {(r.Vehicle == 0 ? "the city bus" : "the coach")}, "
        + (r.Completed ? $"completed in {RunRecorder.FormatTime(r.RunSeconds)}" : "not completed");

    private static (string? Verdict, int Steps) InWindow(Replay recorded, CommandLine line, Log log, string scratch)
    {
        using var platform = new RaylibPlatform(log, "Coachline replay", line.Width, line.Height);
        using var prefs = new SettingsStore(Path.Combine(scratch, GameSession.PrefsFileName), log);
        var host = new GameHost(new HostOptions { Prefs = prefs, Log = log, Input = new ScriptedInput(), AudioBackend = platform.Audio, Fonts = platform.Fonts });
        GameScenes.Register(host.Scenes);
        var playback = ReplayPlayback.Start(host, recorded);
        var viewer = new ReplayViewer(host, playback, line.Speed);
        var keys = platform.Input;
        // Reaching the end of the recording does not leave this loop, so the result stays on
        // screen until the window is closed or Esc is pressed. Advance runs before Draw, so each
        // picture shows the frames just played.
        while (!platform.ShouldClose && !viewer.Quit)
        {
            keys.BeginFrame();
            platform.PollWindow(host);
            viewer.Advance(keys, platform.FrameDelta);
            platform.Draw(host);
        }
        int steps = playback.StepCount;
        bool finished = playback.Finished;
        string? verdict = finished ? playback.Verdict() : null;
        host.Shutdown();
        // The sign carries whether the end was reached: closed at step 120 gives (null, -120),
        // while a run that parted from its recording and finished at step 3600 gives (the reason,
        // 3600).
        return (verdict, finished ? steps : -steps);
    }

    /// <summary>What the replay window adds to the game: the pace, the pause, the free camera and a line of status.</summary>
    private sealed class ReplayViewer
    {
        /// <summary>
        /// Bounds the work between two draws, so the window keeps answering keys while the playback
        /// is behind.
        /// </summary>
        private const int MostFramesPerDraw = 16;
        private static readonly Vector2 BandSize = new(1240f, 60f);

        // Under the level's own banners at the top, clear of the dashboard and the pedals; while a
        // full-screen advert is up, along the bottom, below its card and clear of its Skip.
        private static readonly Vector2 BandAtTop = new(0f, 280f);
        private static readonly Vector2 BandUnderAdvert = new(0f, -24f);
        private static readonly Vector2 NarrowBandSize = new(1100f, 60f);

        private readonly GameHost _host;
        private readonly ReplayPlayback _playback;
        private readonly Camera _free;
        private readonly Text _status;
        private readonly RectTransform _band;
        private bool _bandUnderAdvert;
        /// <summary>
        /// Recorded seconds that are due but not yet played; what is left after a draw carries over
        /// to the next.
        /// </summary>
        private double _owed;
        private float _yaw = 2.4f;
        private float _pitch = 0.45f;
        private float _distance = 22f;
        private string _shown = "";

        public ReplayViewer(GameHost host, ReplayPlayback playback, int speed)
        {
            _host = host;
            _playback = playback;
            Speed = speed;
            // In the kept scene, out of the way of the level's own objects, whose order the replay needs.
            var eye = host.Scenes.Kept.CreateObject("ReplayCamera");
            _free = eye.AddComponent(new Camera { FieldOfView = 58f, FarClipPlane = 300f, Depth = 1000 });
            // Starts switched off, so the game's own view shows until C is pressed.
            eye.SetActive(false);
            var canvas = UiFactory.Canvas(host.Scenes.Kept, "ReplayCanvas", sortOrder: 1000);
            var band = UiFactory.Panel(canvas.SceneObject, "Band", BandSize);
            band.RectTransform.SetAnchored(UiAnchor.Top, BandSize, BandAtTop);
            // Kept out of pointer hits so that the band cannot catch a press meant for the game's
            // own controls.
            band.RaycastTarget = false;
            _band = band.RectTransform;
            _status = UiFactory.Label(band.SceneObject, "Status", "", 26f, UiPalette.White, TextAlignment.MiddleCenter, bold: true);
            _status.RectTransform.SetStretch(16f, 6f, 16f, 6f);
        }

        public int Speed { get; private set; }

        public bool Paused { get; private set; }

        public bool Quit { get; private set; }

        public void Advance(IInput keys, float realDelta)
        {
            if (keys.KeyPressed(Key.Escape))
            {
                Quit = true;
            }
            if (keys.KeyPressed(Key.Space) || keys.KeyPressed(Key.P))
            {
                Paused = !Paused;
            }
            // With several of these pressed in one frame the lowest speed wins; with none, the
            // speed stays, including one from the command line that has no key.
            Speed = keys.KeyPressed(Key.D1) ? 1 : keys.KeyPressed(Key.D2) ? 2 : keys.KeyPressed(Key.D4) ? 4 : Speed;
            if (keys.KeyPressed(Key.C))
            {
                _free.SceneObject.SetActive(!_free.SceneObject.ActiveSelf);
            }
            // No time is owed while paused, so resuming does not rush to catch up. The camera and
            // the status line below still run.
            if (!Paused && !_playback.Finished)
            {
                // The recorded frames at their own pace, times the speed; a slow draw catches up a little at a time.
                _owed = Math.Min(_owed + (Math.Clamp(realDelta, 0f, 0.25f) * Speed), 0.5);
                int played = 0;
                // At speed 2 a 0.02 s draw owes 0.04 s: with recorded frames of 0.016 s, two are
                // played and 0.008 s is left. After a one-second stall at speed 4, the debt stops
                // at 0.5 s and 16 such frames play, leaving 0.244 s. Finished is tested first, so
                // the index is not read past the last frame.
                while (!_playback.Finished && played < MostFramesPerDraw && _owed >= _playback.Recorded.Frames[_playback.FrameIndex])
                {
                    _owed -= _playback.Recorded.Frames[_playback.FrameIndex];
                    _playback.PlayFrame();
                    played++;
                }
            }
            Orbit(keys, realDelta);
            ShowStatus();
        }

        private const float EyeRadius = 0.5f;

        private void Orbit(IInput keys, float realDelta)
        {
            if (!_free.SceneObject.ActiveSelf || _playback.Bus is not { } bus)
            {
                return;
            }
            // Radians for this draw, from real time, so keys orbit at the same rate whatever the
            // replay's speed and also while it is paused. Dragging follows the pointer's movement
            // instead and needs no time factor.
            float turn = 1.8f * realDelta;
            if (keys.PointerHeld)
            {
                _yaw -= keys.PointerDelta.X * 0.008f;
                _pitch += keys.PointerDelta.Y * 0.006f;
            }
            _yaw += (keys.KeyHeld(Key.Left) || keys.KeyHeld(Key.A) ? turn : 0f) - (keys.KeyHeld(Key.Right) || keys.KeyHeld(Key.D) ? turn : 0f);
            _pitch += (keys.KeyHeld(Key.Up) || keys.KeyHeld(Key.W) ? turn * 0.6f : 0f) - (keys.KeyHeld(Key.Down) || keys.KeyHeld(Key.S) ? turn * 0.6f : 0f);
            // Staying under a quarter turn (about 1.57) keeps the view from running parallel to
            // the up vector given to LookRotation; the lower bound keeps the eye above the point
            // it looks at.
            _pitch = Math.Clamp(_pitch, 0.08f, 1.35f);
            // Each notch scales the distance rather than adding to it: from 22, one notch in gives
            // 19.8 and one out about 24.4.
            _distance = Math.Clamp(_distance * MathF.Pow(0.9f, keys.ScrollDelta), 6f, 90f);
            var focus = bus.Transform.Position + new Vector3(0f, 1.8f, 0f);
            // A vector of length 1 from the bus towards the eye, so multiplying it by the reach
            // gives the distance directly.
            var way = new Vector3(MathF.Cos(_pitch) * MathF.Sin(_yaw), MathF.Sin(_pitch), MathF.Cos(_pitch) * MathF.Cos(_yaw));
            // Swung round towards a house or a tree, the eye comes in in front of it rather than looking from inside.
            float reach = _distance;
            if (_host.Physics.SphereCast(focus, EyeRadius, way, _distance + EyeRadius, PhysicsLayers.DefaultRaycastLayers, out var hit, bus.SceneObject.GetComponent<RigidBody>()))
            {
                // A hit at 10 puts the eye at 9.5; one at 1.2 stops at the floor of 2. Only the
                // local reach shrinks, so the chosen distance returns once the way is clear.
                reach = MathF.Max(2f, hit.Distance - EyeRadius);
            }
            var eye = focus + (way * reach);
            _free.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));
        }

        private void ShowStatus()
        {
            bool underAdvert = Coachline.Engine.Ads.MobileAds.Of(_host).Showing is not null;
            // The band is placed again only when an advert comes or goes, not on each draw.
            if (underAdvert != _bandUnderAdvert)
            {
                _bandUnderAdvert = underAdvert;
                if (underAdvert)
                {
                    _band.SetAnchored(UiAnchor.Bottom, NarrowBandSize, BandUnderAdvert);
                }
                else
                {
                    _band.SetAnchored(UiAnchor.Top, BandSize, BandAtTop);
                }
            }
            // Time within the run, counted from its fixed steps, so pauses and speed do not alter
            // it. Fractions are cut off and minutes run on past an hour: 3725 s shows as 62:05.
            long seconds = (long)(_playback.StepCount * Time.FixedDeltaTime);
            string clock = $"{seconds / 60}:{seconds % 60:00}";
            string camera = _free.SceneObject.ActiveSelf ? "drag or arrows orbit, wheel zoom" : "C free camera";
            string text = _playback.Finished
                ? (_playback.Verdict() is null ? $"Replay {clock}  ·  it ended where its run ended, to the bit  ·  Esc" : $"Replay {clock}  ·  it parted from its run (the terminal says where)  ·  Esc")
                : $"Replay {(Paused ? "paused" : Speed + "x")} {clock}  ·  Space pause  ·  1 2 4 speed  ·  {camera}  ·  Esc";
            // The label is touched only when its words change, which for the clock is about once
            // per second of the run.
            if (text != _shown)
            {
                _shown = text;
                _status.Value = text;
            }
        }
    }
}
