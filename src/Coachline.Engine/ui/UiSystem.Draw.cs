using System.Numerics;

namespace Coachline.Engine;

public sealed partial class UiSystem
{
    /// <summary>
    /// Lays out what changed since the pointer pass, then fills <see cref="DrawList"/> back to
    /// front: canvases by sort order, each branch parent first. Inactive objects, disabled
    /// graphics and fully transparent colours add nothing. The window calls this once per
    /// drawn frame, after the host's frame; headless tests may call it too.
    /// </summary>
    public void BuildDrawList()
    {
        UpdateLayout();
        DrawList.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                DrawBranch(canvas.RectTransform, alpha: 1f, visualScale: 1f, visualOffset: Vector2.Zero, hasClip: false, clip: default);
            }
        }
    }

    private void DrawBranch(RectTransform node, float alpha, float visualScale, Vector2 visualOffset, bool hasClip, RectF clip)
    {
        var group = node.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
        }
        if (alpha <= 0f)
        {
            return;
        }
        var screenRect = node.LaidOutScreenRect;
        float scaleHere = node.DrawScale * node.PressScale;
        if (scaleHere != 1f)
        {
            // Scaled about the centre of the rectangle as it is drawn from above.
            visualOffset += screenRect.Center * (1f - scaleHere) * visualScale;
            visualScale *= scaleHere;
        }
        var context = new UiDrawContext(node.LaidOutRect, screenRect, node.LaidOutScale, visualScale, visualOffset, alpha);

        var field = node.Selectable as InputField;
        if (field is not null && field.IsActiveAndEnabled)
        {
            field.UpdateScroll();
        }
        var graphic = node.Graphic;
        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            graphic.Emit(DrawList, context);
        }

        var mask = node.Mask;
        bool clipping = mask is not null && mask.IsActiveAndEnabled;
        if (clipping)
        {
            var own = context.DrawRect;
            clip = hasClip ? clip.Intersect(own) : own;
            hasClip = true;
            DrawList.PushClip(clip);
        }
        var sceneObject = node.SceneObject;
        for (int i = 0; i < sceneObject.ChildCount; i++)
        {
            var child = ChildNode(sceneObject.GetChild(i));
            if (child is not null)
            {
                DrawBranch(child, alpha, visualScale, visualOffset, hasClip, clip);
            }
        }
        if (field is not null && field.IsActiveAndEnabled)
        {
            field.EmitCaret(DrawList, context);
        }
        if (clipping)
        {
            DrawList.PopClip();
        }
    }
}
