/*
 * Plays scripted scenarios that rebind keys in the settings and then checks the labels, the saved
 * KeyBindings text and the bus's speed. Each scenario is a shared opening, KeysTab or Drive, with
 * the test's own steps appended. Runs given the same temporary folder share its prefs, which is
 * how a binding carries over a restart.
 */
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Cli;

/// <summary>Keys bound anew in the settings, played as a player would: through the menus, across a restart, into a level.</summary>
public sealed class KeyRemapScenarioTests : IDisposable
{
    /// <summary>
    /// The blank last line matters: it ends the text with a line break, so that appended steps
    /// start on a line of their own. KeysTab does the same.
    /// </summary>
    private const string Drive = """
        consent obtained
        ads fill interstitial off
        load GamePlay level 0 vehicle 0
        wait-until active @StartBtn within 15
        click @StartBtn
        wait 0.5

        """;

    /// <summary>A first run, past the profile, into the settings' Keys tab.</summary>
    private const string KeysTab = """
        consent obtained
        ads fill interstitial off
        wait-until scene MainMenu within 5
        click Canvas/profilepnl/Card/NAMEInpit
        type "Ann"
        click Canvas/profilepnl/Card/Select_penel/Avatar2
        key Enter
        wait-until active Canvas/Mainpanel within 4
        click "Settings"
        click @KeysTab

        """;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_key_bound_in_the_settings_drives_the_bus_after_a_restart_and_the_old_one_no_longer_does()
    {
        // Only the first Throttle field changes, from Up to I. The refused D leaves the slot
        // waiting, which is why the first Escape cancels the wait and only the later one closes
        // the settings.
        var menu = CliRun.Scenario(KeysTab + """
            expect text @ThrottleKey0 = "Up"
            click @ThrottleKey0
            expect text @ThrottleKey0 = "…"
            # D steers right: refused, and nothing is saved.
            key D
            expect text @KeysMessage = "D already does Steer right: free it there first, or press another key."
            expect pref KeyBindings absent
            # Escape while a slot waits keeps the key and leaves the settings open.
            key Escape
            expect active Canvas/Mainpanel/SettingsPanel
            expect text @ThrottleKey0 = "Up"
            click @ThrottleKey0
            key I
            expect text @ThrottleKey0 = "I"
            expect saved KeyBindings = "Throttle=I,W,-,South;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-"
            # The Done button's Escape works again once nothing waits.
            key Escape
            expect inactive Canvas/Mainpanel/SettingsPanel
            """, _temp.Path);
        Assert.True(menu.ExitCode == 0, menu.Output + menu.Error);

        // A second run on the same folder reads the binding saved above. Up held first must leave
        // the bus almost still, so the speed reached afterwards can only come from I.
        var level = CliRun.Scenario(Drive + """
            key Up 3
            expect speed < 1
            key I 6
            expect speed > 8
            """, _temp.Path);
        Assert.True(level.ExitCode == 0, level.Output + level.Error);
    }

    [Fact]
    public void Backspace_empties_a_slot_and_reset_brings_every_key_back()
    {
        // The number in a slot's name counts from 0 and matches the field's place in the saved
        // text: BrakeKey2 is the third Brake field, Space by default, and is saved as "-" once
        // emptied. The reset must undo both edits, giving Space back to Brake and taking it from
        // Pause.
        var run = CliRun.Scenario(KeysTab + """
            click @BrakeKey2
            key Backspace
            expect text @BrakeKey2 = "—"
            expect saved KeyBindings = "Throttle=Up,W,-,South;Brake=Down,S,-,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-"
            # Space is free now, and may go to another action.
            click @PauseKey1
            key Space
            expect text @PauseKey1 = "Space"
            click "Reset keys"
            expect text @BrakeKey2 = "Space"
            expect text @PauseKey1 = "—"
            expect saved KeyBindings = "Throttle=Up,W,-,South;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-"
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
    }

    [Fact]
    public void A_damaged_mapping_plays_with_the_default_keys_warns_once_and_is_kept_until_the_player_binds_again()
    {
        string data = Path.Combine(_temp.Path, "data");
        Directory.CreateDirectory(data);
        // The store is closed at the end of this block, before the game opens the same prefs.json.
        using (var prefs = new SettingsStore(Path.Combine(data, "prefs.json"), new Log()))
        {
            // Brake has two fields where a full mapping has four, and the remaining actions are
            // missing.
            prefs.SetString(PrefKeys.KeyBindings, "Throttle=Up,W,-,South;Brake=Up,S");
        }
        // Passing through the level and then the menu shows that a second scene does not repeat
        // the warning. The last step checks that the damaged text is still saved as it was, not
        // overwritten with the defaults.
        var run = CliRun.Scenario(Drive + """
            key Up 6
            expect speed > 8
            load MainMenu
            wait-until scene MainMenu within 5
            expect count log "The saved key bindings are damaged" = 1
            expect log "Brake has 2 fields"
            expect saved KeyBindings = "Throttle=Up,W,-,South;Brake=Up,S"
            """, _temp.Path);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
    }
}
