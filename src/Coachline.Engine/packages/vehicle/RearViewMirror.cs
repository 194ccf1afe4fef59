using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// A camera on the vehicle looking back into a picture, shown in a mirror on the interface.
/// The mirror button calls <see cref="Toggle"/>; while hidden, the camera draws nothing.
/// </summary>
public sealed class RearViewMirror : Behaviour
{
    private bool _visible = true;

    /// <summary>The camera that looks back; it draws only while the mirror is shown.</summary>
    public Camera? MirrorCamera { get; set; }

    /// <summary>The interface image (its frame) that shows the picture.</summary>
    public Image? MirrorImage { get; set; }

    public bool Visible => _visible;

    public void Toggle() => SetVisible(!_visible);

    public void SetVisible(bool visible)
    {
        _visible = visible;
        Apply();
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        MirrorCamera?.SceneObject.SetActive(false);
        MirrorImage?.SceneObject.SetActive(false);
    }

    private void Apply()
    {
        bool shown = _visible && IsActiveAndEnabled;
        MirrorCamera?.SceneObject.SetActive(shown);
        MirrorImage?.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// Puts a backward-looking camera on <paramref name="vehicle"/> at <paramref name="mount"/>
    /// (its own frame) and a framed mirror filling <paramref name="mirrorPanel"/>, an interface
    /// object sized and placed where the mirror belongs. The mirror component sits on
    /// <paramref name="vehicle"/>.
    /// </summary>
    public static RearViewMirror Build(SceneObject vehicle, SceneObject mirrorPanel, Vector3 mount, int width = 480, int height = 160)
    {
        var eye = vehicle.CreateChild("MirrorCamera");
        eye.Transform.LocalPosition = mount;
        eye.Transform.LocalRotation = Rotations.Yaw(180f) * Rotations.Euler(-6f, 0f, 0f);
        var picture = new RenderTarget("RearView", width, height);
        var camera = eye.AddComponent(new Camera
        {
            Target = picture,
            FieldOfView = 38f,
            NearClipPlane = 0.5f,
            FarClipPlane = 220f,
            Depth = -5,
        });

        // The frame fills the panel it is given (the level's mirror area), the glass inside it.
        var frame = UiObjects.Image(mirrorPanel, "Mirror", color: new Color(0.08f, 0.08f, 0.1f, 0.95f));
        frame.CornerRadius = 14f;
        frame.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        frame.ShadowBlur = 10f;
        frame.RaycastTarget = false;
        var glass = UiObjects.Image(frame.SceneObject, "Glass");
        glass.RectTransform.SetStretch(8f, 8f, 8f, 8f);
        glass.RenderTarget = picture;
        glass.PreserveAspect = true;
        glass.RaycastTarget = false;

        return vehicle.AddComponent(new RearViewMirror { MirrorCamera = camera, MirrorImage = frame });
    }
}
