using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>
/// The game's window: it opens it, feeds the host its input, sound and fonts, and draws
/// each frame: every camera's 3D view (render-target cameras first, then the screen ones by
/// depth) and the interface over them. Everything here runs on the thread that made it,
/// except the game's frame in <see cref="Step"/>, which runs on a worker while the last
/// picture is presented.
/// </summary>
public sealed unsafe class RaylibPlatform : IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibUiRenderer _ui;
    private readonly RaylibFonts _fonts;
    private readonly FontsOnceLoaded _pendingFonts = new();
    private readonly RaylibAudio _audio;
    private readonly Stopwatch _frameClock = new();
    private readonly FrameWorker _worker = new();
    private readonly Action _gameFrame;
    private GameHost? _frameHost;
    private float _frameDelta;
    private float _lastFrameSeconds;
    private bool _presentPending;
    private GameHost? _lastDrawn;
    private bool _reportedForeground = true;
    private bool _everFocused;
    private bool _disposed;

    /// <summary>
    /// Opens the window. Check <see cref="DisplayProblem"/> first: without a display, raylib
    /// takes the whole process down in a way .NET cannot catch.
    /// </summary>
    /// <param name="vsync">Off for measuring frame times, so the wait for the screen is not counted.</param>
    /// <param name="antialias">
    /// 4x multisampling: true or false, or null for <see cref="Antialias"/>. Left to choose, it is
    /// off on a software renderer (Mesa llvmpipe or softpipe), where it doubles the cost of every
    /// filled pixel, and on everywhere else.
    /// </param>
    /// <param name="whileWindowOpens">
    /// Called on this thread once <see cref="Audio"/>, <see cref="Fonts"/> and <see cref="Input"/>
    /// exist, just before the sound device and the window open (the longest wait of the start):
    /// work started here on another thread runs meanwhile. The sound answers once its device is
    /// open and the fonts measure once the window is: a question asked earlier waits.
    /// </param>
    public RaylibPlatform(Log log, string title = "Coachline", int width = 1280, int height = 720, bool vsync = true, bool? antialias = null, Action<RaylibPlatform>? whileWindowOpens = null)
    {
        // Before anything else: what the caller starts here runs beside all the rest, raylib's
        // own loading included.
        _audio = new RaylibAudio();
        var input = new RaylibInput(_worker.AskWindowThread);
        Input = input;
        whileWindowOpens?.Invoke(this);

        // Finding the font files starts fontconfig processes, and the first size of each face
        // is rasterised: a worker does both while the window opens.
        var fontFiles = Task.Run(RaylibFonts.Find);
        RaylibTraceLog.Attach(log);

        try
        {
            // The sound device needs no window; what the game asks of it before it is open
            // waits for it. Without one raylib logs several warnings; the player needs just one line.
            RaylibTraceLog.Mode = TraceMode.AsInfo;
            AlsaErrors.Silence();
            Rl.InitAudioDevice();
            RaylibTraceLog.Mode = TraceMode.Normal;
            bool audioReady = Rl.IsAudioDeviceReady();
            _audio.DeviceOpened(audioReady);
            try
            {
                OpenWindow(log, title, width, height, vsync, antialias, out string renderer, out bool antialiased);
                Renderer = renderer;
                Antialiased = antialiased;
            }
            catch (Exception)
            {
                if (audioReady)
                {
                    Rl.CloseAudioDevice();
                }
                RaylibTraceLog.Detach();
                throw;
            }
            input.WatchClicks();
            if (!audioReady)
            {
                log.Warning("No audio device: playing silently.");
            }

            _fonts = new RaylibFonts(log, fontFiles.GetAwaiter().GetResult());
            _renderer = new RaylibRenderer(_cache, log);
            _gameFrame = () =>
            {
                _frameHost!.Frame(_frameDelta);
                // The draw's scene walk and culling need no graphics card either: they come along.
                PrepareAhead(_frameHost);
            };
            _ui = new RaylibUiRenderer(_fonts, _cache);
        }
        catch (Exception e)
        {
            // Whatever started meanwhile and waits for the sound or the fonts is let go.
            _audio.DeviceOpened(false);
            _pendingFonts.Failed(e);
            _worker.Dispose();
            throw;
        }
        _pendingFonts.Loaded(_fonts);
    }

    private static void OpenWindow(Log log, string title, int width, int height, bool vsync, bool? antialias, out string renderer, out bool antialiased)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        bool? wanted = antialias ?? Antialias;
        Rl.SetConfigFlags(wanted == true ? flags | ConfigFlags.Msaa4xHint : flags);
        RaylibTraceLog.ListenForRenderer = true;
        Rl.InitWindow(width, height, title);
        RaylibTraceLog.ListenForRenderer = false;
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("coachline: the window could not be opened (see the log for raylib's reason).");
        }
        renderer = RaylibTraceLog.RendererName;
        antialiased = wanted == true;
        if (wanted is null && !IsSoftware(renderer) && renderer.Length > 0)
        {
            // The renderer is only known once a window is open: open it again, multisampled.
            Rl.CloseWindow();
            Rl.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Rl.InitWindow(width, height, title);
            antialiased = true;
            if (!Rl.IsWindowReady())
            {
                throw new InvalidOperationException("coachline: the window could not be opened (see the log for raylib's reason).");
            }
        }
        log.Info($"Renderer: {(renderer.Length > 0 ? renderer : "unknown")}; multisampling {(antialiased ? "4x" : "off")}.");
        // Escape belongs to the game (pause, back), not to raylib's quit.
        Rl.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Null when a display is there to open a window on; otherwise one line saying what to do
    /// instead. Ask before constructing a platform.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        return "coachline: no display found (DISPLAY and WAYLAND_DISPLAY are unset). "
            + "Use 'coachline play --headless --script FILE', or run under 'xvfb-run -a coachline'.";
    }

    public IInput Input { get; }

    /// <summary>The choice for windows opened without one: true on, false off, null (the default) by renderer.</summary>
    public static bool? Antialias { get; set; }

    /// <summary>What OpenGL says draws the window ("llvmpipe (LLVM ...)", a graphics card's name).</summary>
    public string Renderer { get; } = "";

    public bool Antialiased { get; }

    /// <summary>True for Mesa's software renderers and the other CPU rasterisers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    public IAudioBackend Audio => _audio;

    public IFontMetrics Fonts => _pendingFonts;

    /// <summary>The player closed the window (its close button, or the desktop's close shortcut).</summary>
    public bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>Real seconds the last frame took (from one drawing to the next), to hand to <see cref="GameHost.Frame"/>.</summary>
    public float FrameDelta => _lastFrameSeconds;

    /// <summary>
    /// Bytes allocated by the window's thread (the calling one) and by the game's frames on the
    /// worker: what the game's frames cost in garbage, whichever thread ran them.
    /// </summary>
    public long AllocatedBytes => GC.GetAllocatedBytesForCurrentThread() + _worker.AllocatedBytes;

    /// <summary>
    /// One frame in the window, the same for play, scenarios and the bench: read the window,
    /// run the game for <paramref name="delta"/> seconds, draw and present. The last frame's
    /// picture is presented while this one's game work runs on the worker: both wait for
    /// nothing of the other, and on a software renderer presenting is a third of the frame.
    /// </summary>
    public void Step(GameHost host, float delta)
    {
        PollWindow(host);
        if (_presentPending)
        {
            _frameHost = host;
            _frameDelta = delta;
            _worker.Begin(_gameFrame);
            try
            {
                Present();
            }
            finally
            {
                _worker.End();
                _frameHost = null;
            }
        }
        else
        {
            host.Frame(delta);
        }
        Draw(host);
    }

    /// <summary>
    /// When the last picture reached the screen (a <see cref="Stopwatch"/> timestamp): the time
    /// between two of these is the frame a player sees, whichever thread did what in between.
    /// </summary>
    public long LastPresentTimestamp { get; private set; }

    /// <summary>Objects drawn and left out as out of view in the last frame, over all cameras.</summary>
    public int LastDrawnObjects => _renderer.DrawnObjects;

    public int LastCulledObjects => _renderer.CulledObjects;

    /// <summary>
    /// Once per frame before <see cref="GameHost.Frame"/>: F11 switches fullscreen, the
    /// host's screen follows the window's size, and focus or minimising is reported.
    /// </summary>
    public void PollWindow(GameHost host)
    {
        RaylibTraceLog.Drain();
        _fonts.TakeReady();
        // The game's own reading (last frame's): it keeps a tap too quick for raylib's key state.
        if (host.Input.KeyPressed(Key.F11))
        {
            // Borderless rather than exclusive: no mode switch, and alt-tab stays instant.
            Rl.ToggleBorderlessWindowed();
        }
        host.Screen.IsFullscreen = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        int width = Rl.GetRenderWidth();
        int height = Rl.GetRenderHeight();
        if (width > 0 && height > 0 && (width != host.Screen.Width || height != host.Screen.Height))
        {
            host.Screen.Resize(width, height);
        }

        bool focused = Rl.IsWindowFocused();
        _everFocused |= focused;
        // Some desktops (and a bare X server) never give a new window focus; only a window
        // that had it can lose it, but a minimised one is always in the background.
        bool foreground = !Rl.IsWindowMinimized() && (focused || !_everFocused);
        if (foreground != _reportedForeground)
        {
            _reportedForeground = foreground;
            host.Device.ReportFocus(foreground);
        }
    }

    /// <summary>
    /// Draws one frame of <paramref name="host"/>, presenting the one before first if it is
    /// still waiting; this one is presented by the next <see cref="Step"/> or draw.
    /// </summary>
    public void Draw(GameHost host)
    {
        DrawFrame(host, null);
    }

    private void DrawFrame(GameHost host, string? capturePath)
    {
        Present();
        _lastFrameSeconds = _frameClock.IsRunning ? (float)_frameClock.Elapsed.TotalSeconds : 0f;
        _frameClock.Restart();
        _lastDrawn = host;
        _renderer.Collect(host);
        var lighting = host.Scenes.Active.Lighting;
        int width = Rl.GetRenderWidth();
        int height = Rl.GetRenderHeight();
        bool captured = true;

        Rl.BeginDrawing();
        _ui.BeginFrame();
        _renderer.DrawTargetCameras(lighting);
        // A loading panel or a full-screen advert hides the 3D view and whatever of the
        // interface lies under it: neither is drawn, and what the hidden view uses is kept.
        host.Ui.BuildDrawList();
        var commands = host.Ui.DrawList.Commands;
        int cover = host.Ui.DrawList.LastCover(width, height);
        if (cover >= 0)
        {
            commands = commands[cover..];
            _cache.KeepAll();
        }
        // The interface's picture is brought up to date while the screen holds nothing yet.
        _ui.Prepare(commands, width, height);
        if (cover < 0)
        {
            if (!_renderer.ScreenCovered)
            {
                var sky = lighting.SkyHorizon.ToRaylib();
                Rlgl.ClearColor(sky.R, sky.G, sky.B, sky.A);
                if (!Gl.ClearAll())
                {
                    Rl.ClearBackground(sky);
                }
            }
            _renderer.DrawScreenCameras(lighting, width, height);
        }
        _ui.Draw(commands, width, height, covered: cover >= 0);
        if (capturePath is not null)
        {
            captured = Capture(capturePath);
        }
        // raylib's EndDrawing, split: the input events are read now, the picture is presented
        // by the next frame, beside that frame's game work.
        Rlgl.DrawRenderBatchActive();
        Rl.PollInputEvents();
        _presentPending = true;
        _cache.EndFrame();
        if (!captured)
        {
            throw new IOException($"Could not save the screenshot to '{capturePath}' (raylib writes .png, .bmp, .tga, .jpg and .qoi).");
        }
    }

    // Read before presenting: after the swap, what the back buffer holds is up to the driver.
    private static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            return image.Data != null && Rl.ExportImage(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Saves what the window shows to <paramref name="path"/> (a .png), creating its folder.
    /// The last drawn frame is drawn once more and read before it is presented, which is the
    /// only moment its pixels are certain to be there.
    /// </summary>
    /// <exception cref="InvalidOperationException">No frame has been drawn yet.</exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveScreenshot(string path)
    {
        var host = _lastDrawn ?? throw new InvalidOperationException("Draw a frame before saving a screenshot of it.");
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Prepared as a frame in play is, so the picture shows what the player saw.
        PrepareAhead(host);
        DrawFrame(host, full);
        if (!File.Exists(full))
        {
            throw new IOException($"The screenshot '{full}' was not written.");
        }
    }

    /// <summary>
    /// Waits (a few seconds at most) for the game's frame running on the worker, if one is:
    /// for work that needs the game still and may come while the window presents (the display
    /// going away is found in the middle of a window call).
    /// </summary>
    public void WaitForGameFrame() => _worker.WaitIdle(TimeSpan.FromSeconds(2));

    /// <summary>The next draw's scene walk and culling, done now: on the worker in play, or just before a screenshot.</summary>
    private void PrepareAhead(GameHost host) => _renderer.PrepareAhead(host, Rl.GetRenderWidth(), Rl.GetRenderHeight());

    /// <summary>Shows the frame drawn last, if it is not on the screen yet.</summary>
    private void Present()
    {
        if (_presentPending)
        {
            _presentPending = false;
            Rl.SwapScreenBuffer();
            LastPresentTimestamp = Stopwatch.GetTimestamp();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _worker.Dispose();
        _renderer.Dispose();
        _ui.Dispose();
        _cache.Dispose();
        _fonts.Dispose();
        _audio.Dispose();
        if (Rl.IsAudioDeviceReady())
        {
            Rl.CloseAudioDevice();
        }
        Rl.CloseWindow();
        RaylibTraceLog.Drain();
        RaylibTraceLog.Detach();
    }
}
