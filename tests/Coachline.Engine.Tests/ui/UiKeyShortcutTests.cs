using System.Numerics;

namespace Coachline.Engine.Tests;

public sealed class UiKeyShortcutTests
{
    /// <summary>
    /// A panel with a Back button (Escape) and a text field, and over it a dialog with an OK
    /// button (Enter and Escape) on a dimmed layer: the shape of every menu screen.
    /// </summary>
    private sealed class Screen
    {
        public readonly List<string> Pressed = [];
        public SceneObject Dialog = null!;
        public SceneObject Cover = null!;
        public Button Back = null!;
        public InputField Field = null!;

        public UiFixture Build()
        {
            return new UiFixture(canvas =>
            {
                Back = UiObjects.Button(canvas, "Back", "Back", size: new Vector2(200, 80));
                Back.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(200, 80), new Vector2(20, 20));
                Back.SceneObject.AddComponent(new KeyShortcut { Key = Key.Escape });
                Back.OnClick.AddListener(() => Pressed.Add("Back"));

                Field = UiObjects.InputField(canvas, "Name");

                Dialog = UiObjects.Image(canvas, "Dialog", color: Color.Hex("#0A1020A0")).SceneObject;
                var ok = UiObjects.Button(Dialog, "OK", "OK");
                ok.SceneObject.AddComponent(new KeyShortcut { Key = Key.Enter, AlsoKey = Key.Escape });
                ok.OnClick.AddListener(() =>
                {
                    Pressed.Add("OK");
                    Dialog.SetActive(false);
                });
                Dialog.SetActive(false);

                Cover = UiObjects.Image(canvas, "Cover", color: Color.Hex("#14213D")).SceneObject;
                Cover.SetActive(false);
            });
        }
    }

    [Theory]
    // Nothing open: Escape goes back, Enter has nothing to confirm.
    [InlineData(false, false, false, Key.Escape, "Back")]
    [InlineData(false, false, false, Key.Enter, "")]
    // A dialog open: its button answers both keys, the Back under the dim layer does not.
    [InlineData(true, false, false, Key.Enter, "OK")]
    [InlineData(true, false, false, Key.Escape, "OK")]
    // The loading cover over everything: no key presses anything under it.
    [InlineData(true, true, false, Key.Enter, "")]
    [InlineData(false, true, false, Key.Escape, "")]
    // Typing a name: Escape and Enter end the typing and press nothing.
    [InlineData(false, false, true, Key.Escape, "")]
    [InlineData(false, false, true, Key.Enter, "")]
    public void A_key_presses_the_topmost_uncovered_button_that_carries_it(bool dialog, bool cover, bool typing, Key key, string expected)
    {
        var screen = new Screen();
        using var ui = screen.Build();
        screen.Dialog.SetActive(dialog);
        screen.Cover.SetActive(cover);
        ui.Step();
        if (typing)
        {
            ui.Click(screen.Field.SceneObject);
            Assert.True(screen.Field.IsFocused);
        }

        ui.Tap(key);

        Assert.Equal(expected, string.Join(",", screen.Pressed));
        Assert.False(screen.Field.IsFocused);
    }

    [Fact]
    public void A_second_press_reaches_the_panel_once_the_dialog_has_closed()
    {
        var screen = new Screen();
        using var ui = screen.Build();
        screen.Dialog.SetActive(true);
        ui.Step();

        ui.Tap(Key.Escape);
        ui.Tap(Key.Escape);

        Assert.Equal(["OK", "Back"], screen.Pressed);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_ignores_its_key()
    {
        var screen = new Screen();
        using var ui = screen.Build();
        screen.Back.Interactable = false;
        ui.Tap(Key.Escape);
        screen.Back.Interactable = true;
        screen.Back.Enabled = false;
        ui.Tap(Key.Escape);
        Assert.Empty(screen.Pressed);
    }

    [Fact]
    public void A_badge_drawn_before_the_label_does_not_become_the_buttons_label()
    {
        Button button = null!;
        using var ui = new UiFixture(canvas =>
        {
            var created = UiObjects.Create(canvas, "Paint");
            created.AddComponent<Image>();
            button = created.AddComponent<Button>();
            UiObjects.Text(UiObjects.Image(created, "Badge").SceneObject, "Tag", "AD");
            UiObjects.Text(created, "Label", "Paint & tyres");
        });
        Assert.Equal("Paint & tyres", button.Label);
        Assert.Same(ui.Ui.FindButtonByLabel("Paint & tyres"), button);
    }
}
