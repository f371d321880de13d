/*
 * Checks the player's control bindings from the rules in PlayerBindings up to their use in the
 * game. Some tests change bindings directly and read the result and its message; others send them
 * through GameSettings to a settings file and back, or load a hand-written file and read the log.
 * Two more open a level and the Controls page on the headless host and press real keys. The last
 * ones compare docs/controls.md with ControlsTable, so the table and the document have to be
 * changed together. Tests that write settings use a temporary folder that belongs to the test
 * instance.
 */
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Level;

namespace Farshot.Tests.Game.Menus;

/// <summary>The player's bindings: stored and read back, swapped and refused, read from a file that names nonsense, used in play and moved on the Controls page.</summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so no test
    /// sees the settings file of another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("farshot-bind-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, GameSettings.FileName);

    [Fact]
    public void Moved_bindings_go_through_settings_json_and_come_back_with_the_rest_at_their_defaults()
    {
        var settings = new GameSettings { Path = SettingsPath };
        var log = new Log();
        Assert.True(settings.Controls.Set("fire", ControlDevice.Keyboard, Binding.Of(Key.G)).Done);
        Assert.True(settings.Controls.Set("breath", ControlDevice.Mouse, Binding.Of(MouseButton.Middle)).Done);
        // An empty slot is a valid choice. It has to come back from the file as empty and not as
        // the default right button.
        Assert.True(settings.Controls.Set("zoom", ControlDevice.Mouse, Binding.None).Done);
        // Set changes the bindings in memory only. KeepBindings comes before Save, so that they
        // are part of what is written.
        settings.KeepBindings();
        Assert.True(settings.Save(log));

        var text = File.ReadAllText(SettingsPath);
        // The file is compared as text, so the ids, the slot names and the spacing of the JSON
        // count too.
        Assert.Contains("\"fire\": {", text, StringComparison.Ordinal);
        Assert.Contains("\"keyboard\": \"G\"", text, StringComparison.Ordinal);
        var back = GameSettings.Load(SettingsPath, log).Controls;
        // An empty log means that each entry written was also understood on reading, the empty
        // slot included.
        Assert.Empty(log.Lines);
        foreach (var control in ControlsTable.Rebindable)
            foreach (var slot in new[] { ControlDevice.Mouse, ControlDevice.Keyboard })
                Assert.Equal(settings.Controls.Get(control.Id, slot), back.Get(control.Id, slot));
        // Known values are checked besides the comparison of the two sets. Moving Fire's key
        // leaves its mouse button on the left one.
        Assert.Equal(Binding.Of(Key.G), back.Get("fire", ControlDevice.Keyboard));
        Assert.Equal(Binding.Of(MouseButton.Left), back.Get("fire", ControlDevice.Mouse));
        Assert.Equal(Binding.None, back.Get("zoom", ControlDevice.Mouse));
    }

    /// <summary>
    /// Each case is a binding that can be read but not used in that slot: a key with a fixed job, a
    /// key in the mouse column or a button in the key column, the wheel, or a mouse button for the
    /// screenshot. The last argument is the part of the message that gives the reason.
    /// </summary>
    [Theory]
    [InlineData("breath", ControlDevice.Keyboard, "W", "walks")]
    [InlineData("breath", ControlDevice.Keyboard, "F", "fires, and steps the range's presets")]
    [InlineData("reload", ControlDevice.Keyboard, "Escape", "is the back key")]
    [InlineData("fire", ControlDevice.Keyboard, "MouseLeft", "this column takes a key")]
    [InlineData("zoom", ControlDevice.Mouse, "G", "this column takes a mouse button")]
    [InlineData("fire", ControlDevice.Mouse, "Wheel", "only steps the zoom")]
    [InlineData("screenshot", ControlDevice.Mouse, "MouseMiddle", "the window takes keys only")]
    public void A_fixed_key_or_the_wrong_kind_for_the_slot_is_refused_and_the_old_binding_stays(string id, ControlDevice slot, string name, string reason)
    {
        var bindings = new PlayerBindings();
        var before = bindings.Get(id, slot);
        // The name must parse first, so that the refusal below comes from Set and not from an
        // unknown name.
        Assert.True(Binding.TryParse(name, out var binding));

        var result = bindings.Set(id, slot, binding);

        Assert.False(result.Done);
        Assert.Contains(reason, result.Message, StringComparison.Ordinal);
        Assert.Equal(before, bindings.Get(id, slot));
    }

    [Fact]
    public void A_binding_another_control_has_is_swapped_with_it_and_the_message_says_so()
    {
        var bindings = new PlayerBindings();

        // R is Reload's default and Left Ctrl is Fire's. Fire takes R, and Reload gets the key
        // that Fire gave up, so neither is left without one.
        var result = bindings.Set("fire", ControlDevice.Keyboard, Binding.Of(Key.R));

        Assert.True(result.Done);
        Assert.Equal("Fire: R, swapped: Reload is now Left Ctrl.", result.Message);
        Assert.Equal(Binding.Of(Key.R), bindings.Get("fire", ControlDevice.Keyboard));
        Assert.Equal(Binding.Of(Key.LeftControl), bindings.Get("reload", ControlDevice.Keyboard));

        // The right button onto Fire's mouse slot: the scope gets the left button.
        bindings.Set("fire", ControlDevice.Mouse, Binding.Of(MouseButton.Right));
        Assert.Equal(Binding.Of(MouseButton.Left), bindings.Get("zoom", ControlDevice.Mouse));
        // Both swaps are undone together: Fire's key goes from R back to Left Ctrl, and the
        // scope's button from left back to right.
        bindings.RestoreDefaults();
        Assert.Equal(Binding.Of(Key.LeftControl), bindings.Get("fire", ControlDevice.Keyboard));
        Assert.Equal(Binding.Of(MouseButton.Right), bindings.Get("zoom", ControlDevice.Mouse));
    }

    [Fact]
    public void A_file_naming_an_unknown_key_control_or_slot_keeps_the_defaults_with_a_warning_each()
    {
        // Six entries are wrong, each in its own way: an unknown key, an unknown control, a key in
        // a mouse slot, an unknown slot, a key already in use and a digit that names no key. Only
        // Fire's mouse button is right.
        File.WriteAllText(SettingsPath, """
            { "bindings": {
                "fire": { "keyboard": "Banana", "mouse": "MouseMiddle" },
                "dance": { "keyboard": "G" },
                "zoom": { "mouse": "W", "foot": "G" },
                "reload": { "keyboard": "LeftShift" },
                "breath": { "keyboard": "7" }
            } }
            """);
        var log = new Log();

        var bindings = GameSettings.Load(SettingsPath, log).Controls;

        Assert.Equal(Binding.Of(Key.LeftControl), bindings.Get("fire", ControlDevice.Keyboard));
        // Entries are judged one at a time: the bad key beside it does not cost Fire its valid
        // mouse button.
        Assert.Equal(Binding.Of(MouseButton.Middle), bindings.Get("fire", ControlDevice.Mouse));
        Assert.Equal(Binding.Of(MouseButton.Right), bindings.Get("zoom", ControlDevice.Mouse));
        // Left Shift is the breath's: a file cannot give it to the reload as well.
        Assert.Equal(Binding.Of(Key.R), bindings.Get("reload", ControlDevice.Keyboard));
        // The breath's own entry is refused, so it keeps Left Shift, the key that the reload was
        // denied. Set would have swapped the two, but a file gets no swap.
        Assert.Equal(Binding.Of(Key.LeftShift), bindings.Get("breath", ControlDevice.Keyboard));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // A warning gives the path of the entry in the file, the value refused and the default
        // used instead, so a player can find the line to correct.
        Assert.Contains(warnings, w => w.Contains("bindings.fire.keyboard: \"Banana\" is no key or mouse button; using Left Ctrl", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"dance\" is no control", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("bindings.zoom.mouse: W is a key", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"foot\" is no slot", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("bindings.breath.keyboard: \"7\" is no key", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("bindings.reload.keyboard: LeftShift is already Hold breath's; using R", StringComparison.Ordinal));
    }

    [Fact]
    public void The_breath_hint_names_the_players_key()
    {
        var keys = new PlayerBindings();
        // With the default bindings the built text has to equal the constant Hint, so a change to
        // one needs the same change to the other.
        Assert.Equal(BreathIndicator.Hint, BreathIndicator.HintFor(keys));
        keys.Set("breath", ControlDevice.Keyboard, Binding.Of(Key.G));
        Assert.Equal("Hold G to steady your aim", BreathIndicator.HintFor(keys));
        // With the key slot emptied, the hint has to fall back on the mouse button and use its
        // label, "Middle button".
        keys.Set("breath", ControlDevice.Keyboard, Binding.None);
        keys.Set("breath", ControlDevice.Mouse, Binding.Of(MouseButton.Middle));
        Assert.Equal("Hold Middle button to steady your aim", BreathIndicator.HintFor(keys));
    }

    [Fact]
    public void In_a_level_a_moved_fire_key_fires_and_the_old_one_no_longer_does()
    {
        var run = GameplayRun.Open(3, 1f / 60f);
        // The binding is changed after the level has opened, so play has to follow the live
        // settings and not a copy taken at the start.
        GameSettings.Of(run.Engine).Controls.Set("fire", ControlDevice.Keyboard, Binding.Of(Key.G));
        run.Run(1f);
        var keys = run.Engine.Input.Script;
        // The rounds in the clip stand for shots. The old key is tried first and must leave the
        // count as it is, so the same number serves for the new key.
        var clip = run.Gun.Clip;

        keys.Press(Key.LeftControl);
        run.Step(3);
        keys.Release(Key.LeftControl);
        run.Run(2f);
        Assert.Equal(clip, run.Gun.Clip);

        keys.Press(Key.G);
        run.Step(3);
        keys.Release(Key.G);
        run.Run(2f);
        // One press held for 3 frames takes exactly one round.
        Assert.Equal(clip - 1, run.Gun.Clip);
    }

    [Fact]
    public void On_the_page_a_click_on_a_cell_waits_for_the_key_takes_it_saves_it_and_restore_defaults_puts_it_back()
    {
        var run = MenuRun.Open(SceneNames.MainMenu, store: p => p.SetInt("Policy", 1));
        var settings = GameSettings.Of(run.Engine);
        // Set before the page is used, since taking a key and restoring the defaults both write
        // the file.
        settings.Path = SettingsPath;
        run.Run(4f);
        run.Click("Controls");
        var page = run.Menu.controls!;
        // Rows are found by id, because the names of the cell buttons contain the row's index,
        // which moves when a control is added to the section.
        var fireRow = ControlsTable.In(ControlSection.Playing).ToList().FindIndex(a => a.Id == "fire");

        run.Click($"Bind{fireRow}_1");
        // Button 1 and text column 2 are the same keyboard cell: the text columns run one ahead of
        // the buttons.
        Assert.Equal(ControlsPage.Waiting, page.cells[fireRow][2].text);
        run.Input.Tap(Key.G);
        run.Step(2);
        Assert.Null(page.WaitingFor);
        // F fires as a fixed key, so it stays in the cell after the key that the player can move.
        Assert.Equal("G; F held", page.cells[fireRow][2].text);
        Assert.Equal("Fire: G.", page.message!.text);
        // The file is read anew, which shows that taking the key also saved it.
        Assert.Equal(Binding.Of(Key.G), GameSettings.Load(SettingsPath, run.Engine.Log).Controls.Get("fire", ControlDevice.Keyboard));

        // Escape gives up a wait without closing the page.
        run.Click($"Bind{fireRow}_1");
        run.Input.Tap(Key.Escape);
        run.Step(3);
        Assert.True(page.IsOpen);
        Assert.Null(page.WaitingFor);
        // The wait that was given up leaves G in place: Escape is not taken as the new key.
        Assert.Equal("G; F held", page.cells[fireRow][2].text);

        run.Click("BtnRestore");
        Assert.Equal("Left Ctrl; F held", page.cells[fireRow][2].text);
        Assert.Equal(Binding.Of(Key.LeftControl), GameSettings.Load(SettingsPath, run.Engine.Log).Controls.Get("fire", ControlDevice.Keyboard));
        // The touch column and the fixed rows take no clicks.
        var walkRow = ControlsTable.In(ControlSection.Playing).ToList().FindIndex(a => a.Id == "move");
        // The button object exists in the fixed row too, but is switched off.
        Assert.False(page.cellButtons[walkRow][1].SceneObject.ActiveSelf);
    }

    /// <summary>The rows of the table of docs/controls.md under <paramref name="header"/>, split into trimmed cells.</summary>
    private static List<string[]> DocumentTable(string header)
    {
        // The tests run from a build folder, so the search climbs until it finds the folder with
        // the solution file. Above the root there is no parent, and it throws instead of looping.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Farshot.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("No repository above the tests.");
        var lines = File.ReadAllLines(Path.Combine(root, "docs", "controls.md"));
        // The header has to match the whole line, spaces included.
        var start = Array.IndexOf(lines, header);
        Assert.True(start >= 0, $"docs/controls.md has no table \"{header}\"");
        // Two lines are skipped, the header and the rule under it, and the table ends at the first
        // line that does not start with a bar. "| Fire | G |" becomes "Fire" and "G". A bar inside
        // a cell would split it in two.
        return lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Trim('|').Split('|').Select(c => c.Trim()).ToArray()).ToList();
    }

    [Fact]
    public void The_controls_document_lists_the_gamepad_controls_as_the_page_names_them()
    {
        var rows = DocumentTable("| control | gamepad |");
        var pad = ControlsTable.Actions.Where(a => a.Gamepad.Length > 0).ToList();
        // Names and order must both agree. This also makes the lists equally long, without which
        // Zip would silently drop the rest of the longer one.
        Assert.Equal(pad.Select(a => a.Action), rows.Select(r => r[0]));
        // The document may add a note after the gamepad name, but only after a space, colon or
        // comma, so a longer name that merely begins the same does not pass.
        foreach (var (control, row) in pad.Zip(rows))
            Assert.True(row[1] == control.Gamepad || row[1].StartsWith(control.Gamepad + " ", StringComparison.Ordinal)
                || row[1].StartsWith(control.Gamepad + ":", StringComparison.Ordinal)
                || row[1].StartsWith(control.Gamepad + ",", StringComparison.Ordinal), $"{control.Action}: \"{row[1]}\" does not start with {control.Gamepad}");
    }

    [Fact]
    public void The_controls_document_lists_the_movable_controls_with_the_tables_defaults()
    {
        var rows = DocumentTable("| control | mouse | keyboard |");

        // This comparison comes before the Zip below, so a row missing from the document fails
        // here and is not passed over.
        Assert.Equal(ControlsTable.Rebindable.Select(a => a.Action), rows.Select(r => r[0]));
        foreach (var (control, row) in ControlsTable.Rebindable.Zip(rows))
        {
            // The mouse cell must be exactly the label, or a dash for an empty slot. The keyboard
            // cell may also carry a note in brackets after the label.
            Assert.Equal(control.DefaultMouse.IsNone ? "—" : control.DefaultMouse.Label, row[1]);
            var keyboard = control.DefaultKeyboard.IsNone ? "—" : control.DefaultKeyboard.Label;
            Assert.True(row[2] == keyboard || row[2].StartsWith(keyboard + " (", StringComparison.Ordinal), $"{control.Action}: \"{row[2]}\" is not {keyboard}");
        }
    }
}
