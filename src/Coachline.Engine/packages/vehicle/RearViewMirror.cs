namespace Coachline.Engine;

/// <summary>
/// A camera looking back from the vehicle into a picture, shown in a mirror image on the
/// interface. The mirror button calls <see cref="Toggle"/>.
/// </summary>
public sealed class RearViewMirror : Behaviour
{
    /// <summary>The camera that looks back; it draws only while the mirror is shown.</summary>
    public Camera? MirrorCamera { get; set; }

    /// <summary>The interface image that shows the picture.</summary>
    public Image? MirrorImage { get; set; }

    public bool Visible { get; private set; } = true;

    public void Toggle() => SetVisible(!Visible);

    public void SetVisible(bool visible)
    {
        Visible = visible;
    }
}
