namespace Coachline.Engine;

/// <summary>Makes interface objects: scene objects that carry a <see cref="RectTransform"/>.</summary>
public static class UiObjects
{
    /// <summary>A child of <paramref name="parent"/> with a rect transform (centred, 100 x 100 units).</summary>
    public static SceneObject Create(SceneObject parent, string name)
    {
        var created = parent.CreateChild(name);
        created.AddComponent<RectTransform>();
        return created;
    }

    public static SceneObject CreateUiChild(this SceneObject parent, string name) => Create(parent, name);

    /// <summary>A root object of <paramref name="scene"/> holding a canvas.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var root = scene.CreateObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The object's rect transform; throws when it is not an interface object.</summary>
    public static RectTransform Rect(this SceneObject sceneObject) =>
        sceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{sceneObject.Path}' has no RectTransform.");
}
