using System.Numerics;

namespace Coachline.Engine.Tests;

/// <summary>
/// A host with one scene holding one canvas, run headless at 60 frames a second, and a
/// scripted pointer to press on objects by where the interface drew them.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly StoreFolder _folder = new();

    /// <param name="beforeStart">Runs once the game is made, before its scene is built.</param>
    public UiFixture(Action<SceneObject> build, int width = 1920, int height = 1080, IFontMetrics? fonts = null, Action? beforeStart = null)
    {
        Host = new GameHost(new HostOptions
        {
            Prefs = new SettingsStore(_folder.Prefs, new Log()),
            Input = Input,
            Fonts = fonts ?? new MonoFont(),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Host.Scenes.Add("Test", scene =>
        {
            Canvas = UiObjects.CreateCanvas(scene, "Canvas");
            build(Canvas.SceneObject);
        });
        beforeStart?.Invoke();
        Host.Start();
        Step();
    }

    public ScriptedInput Input { get; } = new();

    public GameHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    public UiSystem Ui => Host.Ui;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
        }
    }

    public Vector2 CenterOf(SceneObject target) => Ui.ScreenRectOf(target).Center;

    public void Press(Vector2 at)
    {
        Input.PressPointer(at);
        Step();
    }

    public void Release(Vector2? at = null)
    {
        if (at is { } position)
        {
            Input.MovePointer(position);
        }
        Input.ReleasePointer();
        Step();
    }

    public void Click(SceneObject target)
    {
        Press(CenterOf(target));
        Release();
    }

    /// <summary>Holds <paramref name="key"/> for one frame, then lets go.</summary>
    public void Tap(Key key, Key modifier = Key.None)
    {
        if (modifier != Key.None)
        {
            Input.HoldKey(modifier);
        }
        Input.HoldKey(key);
        Step();
        Input.ReleaseKey(key);
        Input.ReleaseKey(modifier);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public UiDrawCommand[] Draw()
    {
        Ui.BuildDrawList();
        return Ui.DrawList.Commands.ToArray();
    }

    public void Dispose()
    {
        Host.Prefs.Dispose();
        _folder.Dispose();
    }
}

/// <summary>Every character half as wide as the font is tall, lines 1.25 times the size: widths a test can count.</summary>
internal sealed class MonoFont : IFontMetrics
{
    public int MeasureCalls { get; private set; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        MeasureCalls++;
        return text.Length * fontSize * 0.5f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;
}
