namespace Coachline.Engine.Raylib;

/// <summary>
/// The window's fonts as the game sees them from its first moment: the game's scenes can be
/// built while the window opens, before the fonts exist. A measurement made before they are
/// loaded waits for them.
/// </summary>
internal sealed class FontsOnceLoaded : IFontMetrics
{
    private readonly TaskCompletionSource<RaylibFonts> _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile RaylibFonts? _fonts;

    public void Loaded(RaylibFonts fonts)
    {
        _fonts = fonts;
        _loaded.TrySetResult(fonts);
    }

    /// <summary>The window did not open: whoever waits for the fonts gets the reason instead.</summary>
    public void Failed(Exception reason) => _loaded.TrySetException(reason);

    private RaylibFonts Fonts => _fonts ?? _loaded.Task.GetAwaiter().GetResult();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => Fonts.MeasureWidth(text, fontSize);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Fonts.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => Fonts.LineHeight(fontSize);
}
