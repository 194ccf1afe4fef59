using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The on-screen driving controls of a level: the pedals, and for steering either two
/// buttons, a wheel to drag, or tilt. The mode belongs to the running game (kept from one
/// level to the next, touch buttons at first); <see cref="SetMode"/> switches the shown
/// controls and the input they feed at once. On the desktop, tilt is read from where the
/// pointer is held down left or right of the screen's middle. The car controller adds what these
/// controls give to the keyboard and gamepad axes.
/// </summary>
public sealed class MobileController : Behaviour
{
    /// <summary>The controls in use; touch buttons until the player picks another.</summary>
    public static MobileControlMode Mode
    {
        get => GameHost.RequireCurrent().Local<ModeChoice>().Mode;
        private set => GameHost.RequireCurrent().Local<ModeChoice>().Mode = value;
    }

    // Controls on screen, in every running game of the process (tests run several at once).
    private static readonly List<MobileController> Shown = [];

    /// <summary>The controls on screen in <paramref name="host"/>'s game, if it shows any.</summary>
    public static MobileController? CurrentFor(GameHost host)
    {
        lock (Shown)
        {
            for (int i = Shown.Count - 1; i >= 0; i--)
            {
                if (Shown[i].Host == host)
                {
                    return Shown[i];
                }
            }
        }
        return null;
    }

    /// <summary>Switches the controls: the shown widgets and the input source change together, at once.</summary>
    public static void SetMode(MobileControlMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "No such control mode.");
        }
        Mode = mode;
        var host = GameHost.RequireCurrent();
        MobileController[] shown;
        lock (Shown)
        {
            shown = [.. Shown.Where(c => c.Host == host)];
        }
        foreach (var controls in shown)
        {
            controls.Apply();
        }
    }

    private sealed class ModeChoice
    {
        public MobileControlMode Mode = MobileControlMode.TouchButtons;
    }

    /// <summary>Steering fed by the shown controls, -1 to 1.</summary>
    public float Steer { get; private set; }

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public HoldControl? ThrottlePedal { get; set; }

    public HoldControl? BrakePedal { get; set; }

    public HoldControl? LeftButton { get; set; }

    public HoldControl? RightButton { get; set; }

    public SteeringWheelControl? Wheel { get; set; }

    /// <summary>The groups shown per mode: the steering buttons, the wheel and the tilt gauge.</summary>
    public SceneObject? ButtonsGroup { get; set; }

    public SceneObject? WheelGroup { get; set; }

    public SceneObject? TiltGroup { get; set; }

    /// <summary>The marker on the tilt gauge.</summary>
    public RectTransform? TiltMarker { get; set; }

    /// <summary>Share of the screen's half-width the pointer must move for a full tilt.</summary>
    public float TiltRange { get; set; } = 0.6f;

    /// <summary>
    /// Off (as designed), a pedal drives while it is held. On, a tap latches it until the next
    /// tap, and latching one pedal lets the other go: for players who cannot hold a button.
    /// </summary>
    public bool LatchPedals { get; set; }

    private bool _goHeld;
    private bool _stopHeld;
    private bool _goLatched;
    private bool _stopLatched;

    /// <summary>The mode whose widgets are on screen now.</summary>
    public MobileControlMode ShownMode { get; private set; }

    protected internal override void OnEnable()
    {
        lock (Shown)
        {
            Shown.Add(this);
        }
        Apply();
    }

    protected internal override void OnDisable()
    {
        lock (Shown)
        {
            Shown.Remove(this);
        }
        Steer = Throttle = Brake = 0f;
        _goLatched = _stopLatched = false;
        ShowLatch(ThrottlePedal, false);
        ShowLatch(BrakePedal, false);
    }

    private void Apply()
    {
        ShownMode = Mode;
        ButtonsGroup?.SetActive(Mode == MobileControlMode.TouchButtons);
        WheelGroup?.SetActive(Mode == MobileControlMode.SteeringWheel);
        TiltGroup?.SetActive(Mode == MobileControlMode.Tilt);
        Steer = 0f;
    }

    protected internal override void Update()
    {
        bool go = ThrottlePedal is { Held: true };
        bool stop = BrakePedal is { Held: true };
        if (LatchPedals)
        {
            if (go && !_goHeld)
            {
                _goLatched = !_goLatched;
                _stopLatched &= !_goLatched;
            }
            if (stop && !_stopHeld)
            {
                _stopLatched = !_stopLatched;
                _goLatched &= !_stopLatched;
            }
            Throttle = _goLatched ? 1f : 0f;
            Brake = _stopLatched ? 1f : 0f;
            ShowLatch(ThrottlePedal, _goLatched);
            ShowLatch(BrakePedal, _stopLatched);
        }
        else
        {
            Throttle = go ? 1f : 0f;
            Brake = stop ? 1f : 0f;
        }
        _goHeld = go;
        _stopHeld = stop;
        switch (ShownMode)
        {
            case MobileControlMode.TouchButtons:
                Steer = (RightButton is { Held: true } ? 1f : 0f) - (LeftButton is { Held: true } ? 1f : 0f);
                break;
            case MobileControlMode.SteeringWheel:
                Steer = Wheel?.Value ?? 0f;
                break;
            case MobileControlMode.Tilt:
                // The pointer held down away from the pedals leans the device; a pedal held with
                // it leaves the lean where it was; let go and the device comes back level.
                if (!go && !stop)
                {
                    if (Input.PointerHeld)
                    {
                        float half = Host.Screen.Width * 0.5f;
                        float tilt = (Input.PointerPosition.X - half) / MathF.Max(1f, half * TiltRange);
                        Steer = MathF.Abs(tilt) < 0.06f ? 0f : Math.Clamp(tilt, -1f, 1f);
                    }
                    else
                    {
                        float step = 4f * Time.UnscaledDeltaTime;
                        Steer = MathF.Abs(Steer) <= step ? 0f : Steer - MathF.Sign(Steer) * step;
                    }
                }
                if (TiltMarker is not null)
                {
                    TiltMarker.AnchoredPosition = new Vector2(Steer * 110f, 0f);
                }
                break;
        }
    }

    /// <summary>A latched pedal wears a bright rim, so the player sees it is still pressed.</summary>
    private static void ShowLatch(HoldControl? pedal, bool latched)
    {
        if (pedal?.GetComponent<Image>() is { } image)
        {
            image.OutlineColor = latched ? Color.White : PedalRim;
            image.OutlineWidth = latched ? 6f : 3f;
        }
    }

    private static readonly Color PedalRim = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Builds the controls under <paramref name="parent"/> (a canvas or a panel filling it):
    /// pedals at the bottom right, the steering of each mode at the bottom left.
    /// </summary>
    public static MobileController Build(SceneObject parent, string name = "MobileControls")
    {
        var root = UiObjects.Create(parent, name);
        root.Rect().SetStretch();
        return root.AddComponent(new MobileController());
    }

    // Controls added bare to an interface object make their own widgets when they wake.
    protected internal override void Awake()
    {
        if (ThrottlePedal is null && BrakePedal is null && LeftButton is null && RightButton is null && Wheel is null)
        {
            CreateWidgets(SceneObject);
        }
    }

    private void CreateWidgets(SceneObject root)
    {
        ThrottlePedal = Pedal(root, "Throttle", "GO", UiAnchor.BottomRight, new Vector2(-40f, -40f), new Color(0.22f, 0.72f, 0.36f));
        BrakePedal = Pedal(root, "Brake", "STOP", UiAnchor.BottomRight, new Vector2(-200f, -40f), new Color(0.86f, 0.26f, 0.22f));

        var buttons = UiObjects.Create(root, "SteerButtons");
        buttons.Rect().SetStretch();
        LeftButton = Pedal(buttons, "Left", "<", UiAnchor.BottomLeft, new Vector2(40f, -40f), new Color(0.2f, 0.42f, 0.78f));
        RightButton = Pedal(buttons, "Right", ">", UiAnchor.BottomLeft, new Vector2(200f, -40f), new Color(0.2f, 0.42f, 0.78f));
        ButtonsGroup = buttons;

        var wheelGroup = UiObjects.Create(root, "SteeringWheel");
        wheelGroup.Rect().SetStretch();
        var rim = UiObjects.Image(wheelGroup, "Rim", color: new Color(0.12f, 0.13f, 0.16f, 0.85f));
        rim.RectTransform.SetAnchored(UiAnchor.BottomLeft, new Vector2(200f, 200f), new Vector2(40f, -30f));
        rim.CornerRadius = 100f;
        rim.OutlineColor = new Color(0.85f, 0.86f, 0.9f, 0.9f);
        rim.OutlineWidth = 10f;
        var hub = UiObjects.Image(rim.SceneObject, "Hub", color: new Color(0.3f, 0.32f, 0.38f, 0.95f), size: new Vector2(64f, 64f));
        hub.CornerRadius = 32f;
        hub.RaycastTarget = false;
        var knob = UiObjects.Image(rim.SceneObject, "Knob", color: new Color(1f, 0.78f, 0.2f), size: new Vector2(34f, 34f));
        knob.CornerRadius = 17f;
        knob.RaycastTarget = false;
        knob.RectTransform.AnchoredPosition = new Vector2(0f, -80f);
        Wheel = rim.SceneObject.AddComponent(new SteeringWheelControl { Knob = knob.RectTransform, KnobRadius = 80f });
        WheelGroup = wheelGroup;

        var tiltGroup = UiObjects.Create(root, "Tilt");
        tiltGroup.Rect().SetStretch();
        var gauge = UiObjects.Image(tiltGroup, "Gauge", color: new Color(0.12f, 0.13f, 0.16f, 0.8f));
        gauge.RectTransform.SetAnchored(UiAnchor.BottomLeft, new Vector2(260f, 44f), new Vector2(60f, -60f));
        gauge.CornerRadius = 22f;
        gauge.RaycastTarget = false;
        var marker = UiObjects.Image(gauge.SceneObject, "Marker", color: new Color(1f, 0.78f, 0.2f), size: new Vector2(30f, 30f));
        marker.CornerRadius = 15f;
        marker.RaycastTarget = false;
        var tiltLabel = ShadedLabel(gauge.SceneObject, "HOLD AND LEAN TO STEER", 22f);
        tiltLabel.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(360f, 30f), new Vector2(0f, -36f));
        tiltLabel.RaycastTarget = false;
        TiltGroup = tiltGroup;
        TiltMarker = marker.RectTransform;
    }

    private static HoldControl Pedal(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Color color)
    {
        var image = UiObjects.Image(parent, name, color: color.WithAlpha(0.88f));
        image.RectTransform.SetAnchored(anchor, new Vector2(140f, 140f), offset);
        image.CornerRadius = 28f;
        image.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        image.ShadowBlur = 10f;
        image.OutlineColor = PedalRim;
        image.OutlineWidth = 3f;
        var text = ShadedLabel(image.SceneObject, label, 34f);
        text.RaycastTarget = false;
        return image.SceneObject.AddComponent<HoldControl>();
    }

    /// <summary>A bold white "Label" filling its parent, with a faint shadow for reading over the road.</summary>
    private static Text ShadedLabel(SceneObject parent, string text, float fontSize)
    {
        var label = UiObjects.Text(parent, "Label", text, fontSize, Color.White, bold: true);
        label.ShadowColor = Color.Hex("#0000007A");
        label.ShadowOffset = new Vector2(0f, 3f) * (fontSize / 40f);
        return label;
    }
}
