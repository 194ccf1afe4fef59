#pragma warning disable IDE1006 // the names the dialog's buttons and callers use
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// A modal message box any screen can open: a title bar, a message that sizes the box to
/// its text, and an OK button, a Yes/No pair, or no button and an automatic close (which a
/// tap on the panel also gives). The first dialog to wake wins; later copies remove their
/// own object.
/// </summary>
public sealed class AlertMessage : Behaviour
{

    public SceneObject? alertPanel;
    public Text? titleText;
    public RectTransform? dialogueBoxRect;
    public Text? messageText;
    public int paddingPercentageHorizontal = 20;
    public Action? Yes;
    public Action? No;
    public Sequence? alertSequence;
    public Button? yesButton;
    public Button? noButton;
    public Button? okayButton;
    public bool showAlertCalled;
    public RectTransform? canvasRect;

    /// <summary>The live dialog, or null.</summary>
    public static AlertMessage? Instance => Singleton.Live(CrossSceneState.Current.Alert);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref CrossSceneState.Of(Host).Alert, this))
        {
            Destroy(SceneObject);
        }
    }

    protected override void Start()
    {
        yesButton?.OnClick.AddListener(OnClick_YesButton);
        noButton?.OnClick.AddListener(OnClick_NoButton);
        okayButton?.OnClick.AddListener(HideAlert);
    }

    protected override void OnEnable() => RegisterTapToClose();

    protected override void OnDisable() => UnregisterTapToClose();

    public void ShowAlert_Ok(string title, string message)
    {
        showAlertCalled = true;
        UnregisterTapToClose();
        Fill(title, message, ok: true, yesNo: false);
        ShowPanel();
    }

    public void ShowAlert_YesNo(string title, string message, Action? yes, Action? no)
    {
        showAlertCalled = true;
        UnregisterTapToClose();
        Fill(title, message, ok: false, yesNo: true);
        Yes = yes;
        No = no;
        ShowPanel();
    }

    public void ShowAlert_AutoHide(string title, string message, float maxDisplayTime)
    {
        showAlertCalled = false;
        RegisterTapToClose();
        Fill(title, message, ok: false, yesNo: false);
        StopSequence(alertSequence);
        alertSequence = StartSequence(ShowAndHideAlert(maxDisplayTime), nameof(ShowAndHideAlert));
    }

    public void HideAlert()
    {
        showAlertCalled = false;
        alertPanel?.SetActive(false);
    }

    public void OnClick_YesButton()
    {
        Yes?.Invoke();
        HideAlert();
    }

    public void OnClick_NoButton()
    {
        No?.Invoke();
        HideAlert();
    }

    private void Fill(string title, string message, bool ok, bool yesNo)
    {
        if (titleText is not null)
        {
            titleText.Value = title ?? "";
        }
        if (messageText is not null)
        {
            messageText.Value = message ?? "";
        }
        okayButton?.SceneObject.SetActive(ok);
        yesButton?.SceneObject.SetActive(yesNo);
        noButton?.SceneObject.SetActive(yesNo);
        titleText?.SceneObject.Parent?.SetActive(!string.IsNullOrEmpty(title));
    }

    private void ShowPanel()
    {
        alertPanel?.SetActive(true);
        if (messageText is null || dialogueBoxRect is null || canvasRect is null)
        {
            return;
        }
        messageText.WordWrap = true;
        messageText.Overflow = TextOverflow.Overflow;
        float w = canvasRect.Rect.Width;
        float p = paddingPercentageHorizontal;
        float width = w + (w * (p / -100f));
        dialogueBoxRect.SetSize(width, dialogueBoxRect.Rect.Height);
        dialogueBoxRect.SetSize(width, messageText.PreferredHeight);
    }

    private IEnumerator<Wait> ShowAndHideAlert(float displayTime)
    {
        ShowPanel();
        float elapsed = 0f;
        while (elapsed < displayTime && !showAlertCalled)
        {
            elapsed += Time.DeltaTime;
            yield return Wait.Frame;
        }
        if (!showAlertCalled)
        {
            HideAlert();
        }
    }

    private void RegisterTapToClose()
    {
        if (alertPanel is null)
        {
            return;
        }
        var trigger = alertPanel.GetComponent<PointerEventTrigger>() ?? alertPanel.AddComponent<PointerEventTrigger>();
        trigger.RemoveAllListeners();
        trigger.OnClick.AddListener(OnPanelTapped);
    }

    /// <summary>
    /// Drops the panel's tap handlers. The trigger component itself stays (destroyed only at
    /// the end of the frame, it would swallow a tap-to-close registered in the same frame).
    /// </summary>
    private void UnregisterTapToClose() => alertPanel?.GetComponent<PointerEventTrigger>()?.RemoveAllListeners();

    private void OnPanelTapped(PointerEvent pointer) => HideAlert();

    /// <summary>The box's size in canvas units, for tests and layout checks.</summary>
    public Vector2 BoxSize => dialogueBoxRect?.Rect.Size ?? Vector2.Zero;
}
