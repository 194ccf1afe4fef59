namespace Coachline.Engine;

/// <summary>A behaviour of the interface: it lives on an object with a <see cref="RectTransform"/>, adding one if missing.</summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? AddRectTransform();

    protected UiSystem Ui => Host.Ui;

    protected internal override void OnAttached() => _ = RectTransform;

    private RectTransform AddRectTransform()
    {
        var created = new RectTransform();
        SceneObject.AddComponent(created);
        return created;
    }
}
