using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The interface of the running game: every canvas on an active object, laid out from its
/// reference size to the screen, fed with pointer and key events before <c>Update</c>, and
/// turned into a draw list for the window.
/// <para>
/// Each frame: <see cref="ProcessInput"/> (from the host's frame) lays out, hit-tests the
/// pointer, delivers pointer events, clicks, slider drags and typing, and moves the
/// buttons' looks on; <see cref="BuildDrawList"/> (once per drawn frame, by the window or
/// a test) lays out again what <c>Update</c> changed and fills <see cref="DrawList"/>.
/// Canvases draw by <see cref="Canvas.SortOrder"/>; inside one, parents before children and
/// earlier siblings before later ones, so the later one is on top and is hit first.
/// </para>
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = [];
    private int _registrations;

    internal UiSystem(GameHost host, IFontMetrics fonts)
    {
        _host = host;
        Fonts = fonts;
    }

    public IFontMetrics Fonts { get; set; }

    public UiDrawList DrawList { get; } = new();

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field being edited, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The selectable under the pointer (the first one up from the graphic hit).</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The selectable the held pointer went down on, while it stays interactable.</summary>
    public Selectable? PressedSelectable { get; private set; }

    /// <summary>The topmost graphic under the pointer at the last pointer pass.</summary>
    public Graphic? PointerOver { get; private set; }

    /// <summary>The pointer is over the interface, so a press there is not meant for the 3D world.</summary>
    public bool IsPointerOverUi => PointerOver is not null;

    /// <summary>While set (a "press a key" row waits for its key), no key presses a button's shortcut.</summary>
    public bool CapturingKeys { get; set; }

    /// <summary>Starts editing <paramref name="field"/> (null: ends any editing), ending the editing of another field first.</summary>
    public void Focus(InputField? field)
    {
        if (field is not null && !field.IsInteractable)
        {
            field = null;
        }
        if (Focused == field)
        {
            return;
        }
        var previous = Focused;
        Focused = null;
        previous?.EndEdit();
        if (field is not null && field.IsInteractable)
        {
            Focused = field;
            field.BeginEdit();
        }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }
        canvas.RegistrationIndex = _registrations++;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Insertion sort: stable, allocation-free, and the list is nearly always sorted already.</summary>
    internal void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], item))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.RegistrationIndex > b.RegistrationIndex;

    /// <summary>Drops a selectable that went away from the pointer's state.</summary>
    internal void Forget(Selectable selectable)
    {
        if (Hovered == selectable)
        {
            Hovered = null;
        }
        if (PressedSelectable == selectable)
        {
            PressedSelectable = null;
        }
    }

    private PointerEvent MakeEvent(Vector2 position, Vector2 delta, Graphic? hit) => new(position, delta, _pressPosition, hit);
}
