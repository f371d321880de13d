/*
 * Builds the Controls page once, hidden, and hands back the component that runs it. Build puts
 * that component on a holder object, then hangs the card, tabs, headings and rows under it,
 * storing in the component the parts it works with later. One grid of rows serves all sections, so
 * the cells start with empty text. Clicks go to the component's own methods, which is why it is
 * made before the buttons.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The Controls page over a screen: three section tabs, the device headings (mouse, keyboard, touch, gamepad), a
/// row per control (the mouse and keyboard cells of a rebindable one are buttons), Restore defaults, the
/// rebinding's message line and Close.
/// </summary>
internal static class ControlsPageBuilder
{
    public static readonly Vector2 CardSize = new(5.4f, 3.12f);

    // Left edges of the columns: the action, then mouse, keyboard, touch and gamepad (and the card's inner right edge).
    private static readonly float[] ColumnX = [-2.5f, -1.13f, 0.05f, 1.09f, 1.85f, 2.58f];

    /// <summary>
    /// Row r is centred at 0.45 - r * 0.145. The twelfth (r = 11) lies at -1.145 and ends at
    /// -1.2175, just above the bottom buttons' top edge at -1.22, so a thirteenth would run into
    /// them.
    /// </summary>
    private const float FirstRowY = 0.45f, RowStep = 0.145f, CellSize = 0.085f;

    public static ControlsPage Build(Engine engine, SceneObject parent, AudioSource? click)
    {
        var holder = InterfaceKit.Node(engine, "Controls", parent, Vector2.Zero);
        var page = holder.AddComponent<ControlsPage>(p => p.click = click);
        var panel = MenuWidgets.Modal(engine, "ControlsPanel", holder, Vector2.Zero, CardSize, "CONTROLS");
        page.panel = panel;

        var sections = Enum.GetValues<ControlSection>();
        page.tabs = new UiButton[sections.Length];
        for (var i = 0; i < sections.Length; i++)
        {
            // Declared inside the loop so each click handler keeps its own section; capturing i
            // would give them all its final value.
            var tab = sections[i];
            page.tabs[i] = MenuWidgets.TextButton(engine, "Tab" + tab, panel, new Vector2((i - 1) * 1.7f, 0.88f), new Vector2(1.6f, 0.26f),
                ControlsTable.Title(tab), () => page.btnTab(tab));
        }
        page.tabMark = InterfaceKit.Picture(engine, "TabMark", panel, new Vector2(0f, 0.72f), new Vector2(1.4f, 0.03f), PanelArt.White, PanelArt.Accent, order: 2);

        for (var d = 0; d < ControlsTable.Devices.Length; d++)
            InterfaceKit.Label(engine, "Heading" + ControlsTable.Devices[d], panel, new Vector2(ColumnX[d + 1], 0.6f),
                ControlsTable.Heading(ControlsTable.Devices[d]), 0.075f, PanelArt.Accent, TextAlign.MiddleLeft);

        // The longest section sets the row count, so any tab fits the same grid and a shorter one
        // leaves rows over.
        var rows = sections.Max(s => ControlsTable.In(s).Count());
        page.cells = new TextLabel[rows][];
        page.cellButtons = new UiButton[rows][];
        for (var r = 0; r < rows; r++)
        {
            var y = FirstRowY - r * RowStep;
            if (r % 2 == 0)
                InterfaceKit.Picture(engine, "Stripe" + r, panel, new Vector2(0f, y), new Vector2(CardSize.X - 0.3f, RowStep), PanelArt.White,
                    new Color(1f, 1f, 1f, 0.04f), order: 1);
            // The mouse and keyboard cells of a rebindable row are buttons: a click waits for the new binding.
            page.cellButtons[r] = new UiButton[2];
            for (var slot = 0; slot < 2; slot++)
            {
                var left = ColumnX[slot + 1];
                // The cell starts 0.04 left of its text and stops 0.06 short of the next cell.
                // Mouse: 0.05 + 1.13 - 0.06 = 1.12 wide, from -1.17 to -0.05, and the keyboard
                // cell starts at 0.01.
                var width = ColumnX[slot + 2] - left - 0.06f;
                // A copy per pass, since the click runs after the loop has moved r on.
                var row = r;
                var device = slot == 0 ? ControlDevice.Mouse : ControlDevice.Keyboard;
                var cell = InterfaceKit.Node(engine, $"Bind{r}_{slot}", panel, new Vector2(left - 0.04f + width / 2f, y));
                cell.AddComponent<Sprite>(sp =>
                {
                    sp.texture = PanelArt.White;
                    sp.color = new Color(1f, 1f, 1f, 0.07f);
                    sp.size = new Vector2(width, RowStep - 0.025f);
                    sp.sortingOrder = 1;
                });
                page.cellButtons[r][slot] = cell.AddComponent<UiButton>(b => b.onClick = () => page.btnCell(row, device));
            }
            // Index 0 is the action's name and devices start at 1, whereas cellButtons starts at 0
            // with the mouse.
            var labels = new TextLabel[ColumnX.Length - 1];
            for (var c = 0; c < labels.Length; c++)
                labels[c] = InterfaceKit.Label(engine, $"Cell{r}_{c}", panel, new Vector2(ColumnX[c], y), "", CellSize,
                    c == 0 ? PanelArt.TextMuted : Color.White, TextAlign.MiddleLeft);
            page.cells[r] = labels;
        }

        MenuWidgets.TextButton(engine, "BtnRestore", panel, new Vector2(-1.85f, -1.36f), new Vector2(1.45f, 0.28f), "Restore defaults", page.btnRestoreDefaults);
        // Centred between Restore's right edge (-1.125) and Close's left edge (1.5).
        page.message = InterfaceKit.Label(engine, "BindMessage", panel, new Vector2(0.19f, -1.36f), "", 0.082f, PanelArt.TextMuted);
        MenuWidgets.TextButton(engine, "BtnClose", panel, new Vector2(2.0f, -1.36f), new Vector2(1.0f, 0.28f), "Close", page.Close, main: true);
        // Only the card is switched off; the holder with the page component stays as it is.
        panel.SetActive(false);
        return page;
    }
}
