using System.Numerics;

namespace Coachline.Engine;

public sealed partial class UiSystem
{
    private IPointerDownHandler? _pressDown;
    private IPointerUpHandler? _pressUp;
    private IPointerClickHandler? _pressClick;
    private IDragHandler? _pressDrag;
    private Vector2 _pressPosition;

    /// <summary>A button was clicked by the pointer, a key or <see cref="Button.Click"/>: a record of the run listens.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>Runs first in each frame's interface pass, where the pointer's clicks land: a replay clicks there what the run clicked.</summary>
    public Action? BeforeInput { get; set; }

    internal void ReportClick(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The topmost graphic at <paramref name="screenPoint"/> that catches the pointer, laid out as of now.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        return HitTest(screenPoint);
    }

    /// <summary>Runs in the host's frame after <c>Start</c> and before <c>Update</c>.</summary>
    internal void ProcessInput()
    {
        UpdateLayout();
        BeforeInput?.Invoke();
        var input = _host.Input;
        var position = input.PointerPosition;
        var hit = HitTest(position);
        PointerOver = hit;
        Hovered = FirstLive<Selectable>(hit);

        if (input.PointerPressed)
        {
            Press(position, input.PointerDelta, hit);
        }
        else if (input.PointerHeld && _pressDrag is not null && IsLive(_pressDrag) && input.PointerDelta != Vector2.Zero)
        {
            Deliver(_pressDrag, MakeEvent(position, input.PointerDelta, hit), Drag, "OnDrag");
        }
        // A press whose target went away (hidden, disabled) is over: bringing it back does not revive it.
        if (PressedSelectable is not null && !PressedSelectable.IsInteractable)
        {
            PressedSelectable = null;
        }
        if (_pressClick is not null && !IsLive(_pressClick))
        {
            _pressClick = null;
        }
        if (_pressDrag is not null && !IsLive(_pressDrag))
        {
            _pressDrag = null;
        }
        if (input.PointerReleased)
        {
            Release(position, input.PointerDelta, hit);
        }

        bool editing = Focused is not null;
        if (Focused is not null)
        {
            if (Focused.IsInteractable)
            {
                Focused.HandleKeys(input);
            }
            else
            {
                Focus(null);
            }
        }

        if (!editing && !CapturingKeys)
        {
            PressShortcut(input, Key.Escape);
            PressShortcut(input, Key.Enter);
            PressShortcut(input, Key.Left);
            PressShortcut(input, Key.Right);
        }

        float delta = _host.Time.UnscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var selectable = _selectables[i];
            if (selectable.IsActiveAndEnabled)
            {
                selectable.Tick(this, delta);
            }
        }
    }

    /// <summary>Clicks the topmost uncovered, interactable button that carries a shortcut for <paramref name="key"/>.</summary>
    private void PressShortcut(IInput input, Key key)
    {
        if (!input.KeyPressed(key))
        {
            return;
        }
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            if (_selectables[i] is not Button button || !button.IsInteractable)
            {
                continue;
            }
            var shortcut = button.SceneObject.GetComponent<KeyShortcut>();
            if (shortcut is null || !shortcut.IsActiveAndEnabled || !shortcut.Answers(key) || !IsUncovered(button))
            {
                continue;
            }
            button.Click();
            return;
        }
    }

    /// <summary>
    /// The pointer would reach the button at its centre: nothing of another object lies over it.
    /// A key that stands for a button presses it only then, as a click would.
    /// </summary>
    public bool IsUncovered(Button button)
    {
        var hit = HitTest(button.RectTransform.LaidOutScreenRect.Center);
        for (var node = hit?.SceneObject; node is not null; node = node.Parent)
        {
            if (node == button.SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    private void Press(Vector2 position, Vector2 delta, Graphic? hit)
    {
        _pressPosition = position;
        _pressDown = FirstLive<IPointerDownHandler>(hit);
        _pressUp = FirstLive<IPointerUpHandler>(hit);
        _pressClick = FirstLive<IPointerClickHandler>(hit);
        _pressDrag = FirstLive<IDragHandler>(hit);
        var selectable = FirstLive<Selectable>(hit);
        PressedSelectable = selectable is not null && selectable.IsInteractable ? selectable : null;

        // A press elsewhere ends the editing before anything else hears of the press.
        var field = FirstLive<InputField>(hit);
        if (Focused is not null && Focused != field)
        {
            Focus(null);
        }
        if (_pressDown is not null)
        {
            Deliver(_pressDown, MakeEvent(position, delta, hit), PointerDown, "OnPointerDown");
        }
        if (field is not null && field.IsInteractable && IsLive(field))
        {
            Focus(field);
        }
    }

    private void Release(Vector2 position, Vector2 delta, Graphic? hit)
    {
        var pointer = MakeEvent(position, delta, hit);
        // The release goes to whoever heard of the press, wherever the pointer is now.
        if (_pressUp is not null && IsLive(_pressUp))
        {
            Deliver(_pressUp, pointer, PointerUp, "OnPointerUp");
        }
        var click = FirstLive<IPointerClickHandler>(hit);
        if (click is not null && click == _pressClick)
        {
            Deliver(click, pointer, PointerClick, "OnPointerClick");
        }
        _pressDown = null;
        _pressUp = null;
        _pressClick = null;
        _pressDrag = null;
        PressedSelectable = null;
    }

    /// <summary>The topmost hit in draw order; a clipped-away part of a graphic is not hit.</summary>
    private Graphic? HitTest(Vector2 point)
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
        {
            var graphic = _hitTargets[i];
            var rect = graphic.RectTransform;
            if (rect.LaidOutScreenRect.Contains(point) && (!rect.HasClip || rect.Clip.Contains(point)))
            {
                return graphic;
            }
        }
        return null;
    }

    /// <summary>Walks up from the hit object to the first active and enabled behaviour that is a <typeparamref name="T"/>.</summary>
    private static T? FirstLive<T>(Graphic? hit) where T : class
    {
        for (var node = hit?.SceneObject; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && components[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    return match;
                }
            }
        }
        return null;
    }

    private static bool IsLive(object handler) => handler is Behaviour { IsActiveAndEnabled: true };

    private static readonly Action<IPointerDownHandler, PointerEvent> PointerDown = static (h, p) => h.OnPointerDown(p);
    private static readonly Action<IPointerUpHandler, PointerEvent> PointerUp = static (h, p) => h.OnPointerUp(p);
    private static readonly Action<IPointerClickHandler, PointerEvent> PointerClick = static (h, p) => h.OnPointerClick(p);
    private static readonly Action<IDragHandler, PointerEvent> Drag = static (h, p) => h.OnDrag(p);

    /// <summary>Hands an event to game code; what it throws is reported and the frame goes on.</summary>
    private void Deliver<T>(T handler, PointerEvent pointer, Action<T, PointerEvent> call, string what)
        where T : class
    {
        try
        {
            call(handler, pointer);
        }
        catch (Exception e)
        {
            _host.ReportScriptError($"{handler}.{what}", e);
        }
    }
}
