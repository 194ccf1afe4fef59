/*
 * Compares the README with the rows ControlNames generates, and those rows with the default
 * bindings, so the two tests together tie the document to the bindings. A changed binding
 * therefore needs the README row changed with it.
 */
using Coachline.Engine;
using Coachline.Game.Menu;

namespace Coachline.Game.Tests.Menu;

/// <summary>The README's control table says what the default bindings do, word for word.</summary>
public sealed class ControlTableTests
{
    [Fact]
    public void The_readme_control_table_lists_the_default_keys_and_buttons()
    {
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        int start = Array.IndexOf(readme, "## Controls");
        Assert.True(start >= 0, "the README has no Controls section");
        // The section runs to the next "## " heading; index 0 is let through because the Controls
        // heading itself starts that way.
        var table = readme.Skip(start).TakeWhile((line, i) => i == 0 || !line.StartsWith("## ", StringComparison.Ordinal)).ToList();
        foreach (var row in ControlNames.ReadmeRows())
        {
            Assert.True(table.Contains(row), $"the README's control table lacks the row\n{row}");
        }
    }

    [Fact]
    public void The_rows_name_every_default_key_and_button_of_every_action()
    {
        string rows = string.Join("\n", ControlNames.ReadmeRows());
        foreach (var action in InputBindings.Actions)
        {
            // Key.None marks an empty slot and has no name to look for.
            foreach (var key in InputBindings.DefaultKeys(action).Where(k => k != Key.None))
            {
                Assert.Contains(ControlNames.Of(key), rows);
            }
            if (InputBindings.DefaultButton(action) is { } button)
            {
                Assert.Contains(ControlNames.Of(button), rows);
            }
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until the solution file turns up, so the test does
        // not depend on the working directory.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Coachline.sln")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("No Coachline.sln above " + AppContext.BaseDirectory);
    }
}
