/*
 * Builds the statistics panel and wires it to a StatisticsPanel component, which is created first
 * so that the buttons can take its methods as handlers. The rows come from StatisticsPanel.Rows,
 * and their value labels go back to the component as an array. Two button groups share the bottom
 * strip, and the component receives both so that it can swap them.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The statistics panel over the main menu: a caption and a value a row, Reset and Done, and the reset question.</summary>
internal static class StatisticsPanelBuilder
{
    public static StatisticsPanel Build(Engine engine, SceneObject parent, AudioSource? click)
    {
        var holder = InterfaceKit.Node(engine, "Statistics", parent, Vector2.Zero);
        var statistics = holder.AddComponent<StatisticsPanel>(s => s.click = click);
        var panel = MenuWidgets.Modal(engine, "StatisticsPanel", holder, Vector2.Zero, new Vector2(3.6f, 2.9f), "STATISTICS");
        statistics.panel = panel;

        var rows = StatisticsPanel.Rows;
        // Runs parallel to Rows: values[i] is the label beside the caption rows[i], so the order
        // of Rows decides which label shows which figure.
        var values = new TextLabel?[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Row 0 is at 0.74 and row 6 at -0.67. An eighth row would fall at -0.905, between the
            // reset question at -0.86 and the buttons below it.
            var y = 0.74f - i * 0.235f;
            InterfaceKit.Label(engine, "Caption" + i, panel, new Vector2(-1.5f, y), rows[i], 0.11f, PanelArt.TextMuted, TextAlign.MiddleLeft);
            values[i] = InterfaceKit.Label(engine, "Value" + i, panel, new Vector2(1.5f, y), "", 0.12f, align: TextAlign.MiddleRight);
        }
        statistics.values = values;

        var actions = InterfaceKit.Node(engine, "Actions", panel, Vector2.Zero);
        MenuWidgets.TextButton(engine, "BtnReset", actions, new Vector2(-0.7f, -1.12f), new Vector2(1.2f, 0.36f), "Reset", statistics.btnReset);
        MenuWidgets.TextButton(engine, "BtnDone", actions, new Vector2(0.7f, -1.12f), new Vector2(1.2f, 0.36f), "Done", statistics.Close, main: true);
        statistics.actions = actions;

        // These buttons have the same positions and sizes as those in Actions, so only one of the
        // two groups should be active at a time. Keep, the main button, takes the place of Done.
        var confirm = InterfaceKit.Node(engine, "Confirm", panel, Vector2.Zero);
        InterfaceKit.Label(engine, "Question", confirm, new Vector2(0f, -0.86f), "Reset every statistic? This cannot be undone.", 0.1f, PanelArt.Accent);
        MenuWidgets.TextButton(engine, "BtnConfirmReset", confirm, new Vector2(-0.7f, -1.12f), new Vector2(1.2f, 0.36f), "Reset", statistics.btnConfirmReset);
        MenuWidgets.TextButton(engine, "BtnKeep", confirm, new Vector2(0.7f, -1.12f), new Vector2(1.2f, 0.36f), "Keep", statistics.btnKeep, main: true);
        statistics.confirm = confirm;
        confirm.SetActive(false);

        panel.SetActive(false);
        return statistics;
    }
}
