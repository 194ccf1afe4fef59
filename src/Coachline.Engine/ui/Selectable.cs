namespace Coachline.Engine;

/// <summary>
/// Something the player presses: it shows its state (normal, under the pointer, pressed,
/// disabled) by tinting its <see cref="TargetGraphic"/> and, while pressed, by drawing a
/// little smaller. The change fades over <see cref="SelectableColors.FadeDuration"/> of real
/// time, so it also works while the game is paused.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private Graphic? _targetGraphic;
    private bool _targetGraphicSet;
    private Graphic? _tinted;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private Color _tint = Color.White;
    private float _scaleFrom = 1f;
    private float _scaleTo = 1f;
    private float _scale = 1f;
    private float _fadeElapsed;
    private bool _shown;

    /// <summary>False: drawn greyed and deaf to the pointer. A disabled component also ignores the pointer, but keeps its normal look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphicSet ? _targetGraphic : DefaultTargetGraphic;
        set
        {
            _targetGraphic = value;
            _targetGraphicSet = true;
            _shown = false;
        }
    }

    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    /// <summary>Drawn size while pressed, as a fraction; 1 for no change.</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>The state shown, as of the interface's last pass.</summary>
    public SelectableState State { get; private set; }

    /// <summary>Active, enabled, and interactable by its own flag and every canvas group above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && RectTransform.GroupInteractable;

    protected virtual Graphic? DefaultTargetGraphic => RectTransform.Graphic;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Selectable ??= this;
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.Selectable == this)
        {
            RectTransform.Selectable = null;
        }
    }

    protected internal override void OnEnable() => _shown = false;

    protected internal override void OnDisable()
    {
        State = SelectableState.Normal;
        _tint = _tintFrom = _tintTo = Colors.Normal;
        _scale = _scaleFrom = _scaleTo = 1f;
        Apply();
        Ui.Forget(this);
    }

    /// <summary>Moves the look towards the current state; the interface calls it once a frame after the pointer events.</summary>
    internal void Tick(UiSystem ui, float unscaledDelta)
    {
        var state = StateNow(ui);
        var colors = Colors;
        if (!_shown)
        {
            _shown = true;
            State = state;
            _tint = _tintFrom = _tintTo = colors.For(state);
            _scale = _scaleFrom = _scaleTo = ScaleFor(state);
            _fadeElapsed = colors.FadeDuration;
        }
        else if (state != State)
        {
            State = state;
            _tintFrom = _tint;
            _tintTo = colors.For(state);
            _scaleFrom = _scale;
            _scaleTo = ScaleFor(state);
            _fadeElapsed = 0f;
        }
        if (_fadeElapsed < colors.FadeDuration)
        {
            _fadeElapsed += unscaledDelta;
        }
        float t = colors.FadeDuration <= 0f ? 1f : Math.Min(1f, _fadeElapsed / colors.FadeDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        _scale = _scaleFrom + ((_scaleTo - _scaleFrom) * t);
        Apply();
    }

    private SelectableState StateNow(UiSystem ui)
    {
        if (!IsInteractable)
        {
            return SelectableState.Disabled;
        }
        if (ui.PressedSelectable == this)
        {
            return ui.Hovered == this ? SelectableState.Pressed : SelectableState.Normal;
        }
        return ui.Hovered == this && ui.PressedSelectable is null ? SelectableState.Highlighted : SelectableState.Normal;
    }

    private float ScaleFor(SelectableState state) => state == SelectableState.Pressed ? PressedScale : 1f;

    private void Apply()
    {
        var target = TargetGraphic;
        if (_tinted is not null && _tinted != target)
        {
            _tinted.Tint = Color.White;
        }
        _tinted = target;
        if (target is not null)
        {
            target.Tint = _tint;
        }
        RectTransform.PressScale = _scale;
    }
}
