using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>Puts the keyboard into a text field each time its screen is shown, so a player can type at once.</summary>
public sealed class FocusOnShow : Behaviour
{
    public InputField? Field { get; set; }

    private bool _focused;

    protected override void OnEnable() => _focused = false;

    protected override void Update()
    {
        if (_focused || Field is null)
        {
            return;
        }
        _focused = true;
        Field.Focus();
    }
}
