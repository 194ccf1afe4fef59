namespace Coachline.Engine;

public sealed partial class UiSystem
{
    // Rebuilt by every layout pass into the same lists: graphics the pointer can hit, in
    // draw order, and the selectables whose looks follow the pointer. They have room for a
    // busy screen from the start, so a panel first shown mid-drive grows neither.
    private readonly List<Graphic> _hitTargets = new(64);
    private readonly List<Selectable> _selectables = new(64);

    /// <summary>
    /// Brings every active object's rectangle up to date; only those whose values or whose
    /// parent's rectangle changed are worked out again.
    /// </summary>
    public void UpdateLayout()
    {
        _hitTargets.Clear();
        _selectables.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            var root = canvas.RectTransform;
            root.LayOutAsCanvas(canvas);
            LayOutBranch(root, interactable: true, blocks: true, hasClip: false, clip: default);
        }
    }

    private void LayOutBranch(RectTransform node, bool interactable, bool blocks, bool hasClip, RectF clip)
    {
        var group = node.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        node.GroupInteractable = interactable;
        node.BlocksRaycasts = blocks;
        node.HasClip = hasClip;
        node.Clip = clip;

        var graphic = node.Graphic;
        if (blocks && graphic is not null && graphic.RaycastTarget && graphic.IsActiveAndEnabled)
        {
            _hitTargets.Add(graphic);
        }
        var selectable = node.Selectable;
        if (selectable is not null && selectable.IsActiveAndEnabled)
        {
            _selectables.Add(selectable);
        }
        var mask = node.Mask;
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            var own = node.LaidOutScreenRect;
            clip = hasClip ? clip.Intersect(own) : own;
            hasClip = true;
        }

        var sceneObject = node.SceneObject;
        var parentRect = node.LaidOutRect;
        float scale = node.LaidOutScale;
        var canvas = node.Canvas;
        for (int i = 0; i < sceneObject.ChildCount; i++)
        {
            var child = ChildNode(sceneObject.GetChild(i));
            if (child is null)
            {
                continue;
            }
            child.LayOutIn(parentRect, scale, canvas);
            LayOutBranch(child, interactable, blocks, hasClip, clip);
        }
    }

    /// <summary>
    /// The child's rect transform when it takes part in its canvas: active, an interface
    /// object, and not a canvas of its own (which is laid out and drawn by itself).
    /// </summary>
    private static RectTransform? ChildNode(SceneObject child)
    {
        if (!child.ActiveSelf || child.IsDestroyed)
        {
            return null;
        }
        var rect = child.Rect;
        return rect is null || rect.OwnCanvas is not null ? null : rect;
    }
}
