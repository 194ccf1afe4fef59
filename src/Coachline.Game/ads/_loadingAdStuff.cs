#pragma warning disable IDE1006 // the scene's own record and field names
using Coachline.Engine;

namespace Coachline.Game.Ads;

/// <summary>The loading countdown's panel, texts and options, as the scene sets them.</summary>
public sealed class _loadingAdStuff
{
    public bool ShowWhenLoaded;
    public bool ShowBackground = true;
    public bool PauseTimeScale = true;
    public int _CountdownTime = 5;
    public SceneObject? _Timer_Panel;
    public SceneObject? _BackGround;
    public Text? _CountdownDisplay;
}
