/*
 * Checks the table of controls on its own, then the main menu's page that displays it. The page
 * tests open the menu through MenuRun with "Policy" stored as 1 and read page.cells, indexed by
 * row and then by column. Column 0 holds the action, and the other columns follow the order of
 * ControlsTable.Devices.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

public sealed class ControlsPageTests
{
    [Fact]
    public void The_table_names_each_control_once_and_every_control_has_a_binding_on_some_device()
    {
        Assert.Equal(ControlsTable.Actions.Count, ControlsTable.Actions.Select(a => a.Id).Distinct().Count());
        // On gives an empty text for a device without a binding, so one non-empty device is
        // enough.
        Assert.All(ControlsTable.Actions, a => Assert.Contains(ControlsTable.Devices, d => a.On(d).Length > 0));
        Assert.All(Enum.GetValues<ControlSection>(), s => Assert.NotEmpty(ControlsTable.In(s)));
    }

    [Theory]
    [InlineData(ControlSection.Playing)]
    [InlineData(ControlSection.Range)]
    [InlineData(ControlSection.Menus)]
    public void Each_tab_of_the_main_menus_page_shows_its_section_of_the_table_row_by_row(ControlSection section)
    {
        var run = MenuRun.Open(SceneNames.MainMenu, store: p => p.SetInt("Policy", 1));
        // Gives the menu's buttons time to come in from off screen before the click.
        run.Run(4f);
        run.Click("Controls");
        var page = run.Menu.controls!;
        Assert.True(page.IsOpen);
        run.Click("Tab" + section);
        Assert.Equal(section, page.section);

        var rows = ControlsTable.In(section).ToList();
        for (var r = 0; r < page.cells.Length; r++)
        {
            var cells = page.cells[r].Select(c => c.text).ToArray();
            if (r >= rows.Count)
            {
                // Rows past the end of the section must be blank, or text of a longer section
                // would stay on show.
                Assert.All(cells, c => Assert.Equal("", c));
                continue;
            }
            string[] expected = [rows[r].Action, .. ControlsTable.Devices.Select(d => rows[r].On(d) is { Length: > 0 } b ? b : ControlsPage.None)];
            Assert.Equal(expected, cells);
        }

        run.Click("BtnClose");
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void Every_row_fits_its_column_on_the_card()
    {
        // The widest text of each column, measured as the overlay would without a font: 0.55 of the size a glyph.
        var run = MenuRun.Open(SceneNames.MainMenu, store: p => p.SetInt("Policy", 1));
        var page = run.Menu.controls!;
        page.Open();
        run.Step();
        foreach (var section in Enum.GetValues<ControlSection>())
        {
            page.Show(section);
            for (var c = 0; c < page.cells[0].Length; c++)
            {
                // A column ends where the next one starts; the last ends at the card's edge, half
                // its width from the centre.
                var right = c + 1 < page.cells[0].Length ? page.cells[0][c + 1].WorldCenter.X : ControlsPageBuilder.CardSize.X / 2f;
                foreach (var row in page.cells)
                {
                    var cell = row[c];
                    // Ten glyphs at size 0.2, for instance, come to 10 × 0.2 × 0.55 = 1.1.
                    var width = cell.text.Length * cell.fontSize * 0.55f;
                    Assert.True(cell.WorldCenter.X + width < right, $"\"{cell.text}\" runs past its column");
                }
            }
        }
    }
}
