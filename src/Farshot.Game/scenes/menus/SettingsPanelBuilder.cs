/*
 * Builds the settings panel's scene objects in code and wires them to a SettingsPanel component.
 * Build creates that component before the rows, because the buttons take its methods as their
 * click handlers. StepRow and ToggleRow then return the widgets they made, and Build stores those
 * in the component's fields. No setting is read here, so the value labels start out empty.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The settings panel over the main menu: one row a setting, − and + or a toggle, and Done.</summary>
internal static class SettingsPanelBuilder
{
    private static readonly Vector2 StepSize = new(0.27f, 0.27f);

    public static SettingsPanel Build(Engine engine, SceneObject parent, AudioSource? click)
    {
        // The component sits on this holder and not on the panel below it, so hiding the panel
        // does not switch off the component's own object.
        var holder = InterfaceKit.Node(engine, "Settings", parent, Vector2.Zero);
        var settings = holder.AddComponent<SettingsPanel>(s => s.click = click);
        var panel = MenuWidgets.Modal(engine, "SettingsPanel", holder, Vector2.Zero, new Vector2(4.2f, 3.1f), "SETTINGS");
        settings.panel = panel;

        var y = 0.74f;
        // Six rows run from 0.74 down to -0.86 (0.74 - 5 * 0.32). A seventh would land at -1.18,
        // on top of the Done button, whose upper edge is at -1.06.
        const float rowStep = 0.32f;
        (settings.musicText, settings.musicBar) = StepRow(engine, panel, "Music", y, "Music volume", settings.btnMusicDown, settings.btnMusicUp);
        y -= rowStep;
        (settings.effectsText, settings.effectsBar) = StepRow(engine, panel, "Effects", y, "Effects volume", settings.btnEffectsDown, settings.btnEffectsUp);
        y -= rowStep;
        (settings.sensitivityText, settings.sensitivityBar) = StepRow(engine, panel, "Sensitivity", y, "Look sensitivity", settings.btnSensitivityDown, settings.btnSensitivityUp);
        y -= rowStep;
        settings.invertText = ToggleRow(engine, panel, "Invert", y, "Invert vertical look", settings.btnInvert);
        y -= rowStep;
        settings.fullscreenText = ToggleRow(engine, panel, "Fullscreen", y, "Fullscreen", settings.btnFullscreen);
        y -= rowStep;
        settings.graphicsText = ToggleRow(engine, panel, "Graphics", y, "Graphics quality", settings.btnGraphics);

        MenuWidgets.TextButton(engine, "BtnDone", panel, new Vector2(0f, -1.24f), new Vector2(1.2f, 0.36f), "Done", settings.Close, main: true);
        panel.SetActive(false);
        return settings;
    }

    private static (TextLabel Value, UiImage Bar) StepRow(Engine engine, SceneObject panel, string name, float y, string caption, Action down, Action up)
    {
        var row = InterfaceKit.Node(engine, name, panel, new Vector2(0f, y));
        InterfaceKit.Label(engine, "Caption", row, new Vector2(-1.85f, 0f), caption, 0.11f, align: TextAlign.MiddleLeft);
        Key(MenuWidgets.TextButton(engine, "Down", row, new Vector2(0.08f, 0f), StepSize, "-", down));
        InterfaceKit.Picture(engine, "BarBack", row, new Vector2(0.72f, 0f), new Vector2(0.86f, 0.08f), MenuArt.BarBack, order: 1);
        // The fill has the same centre and size as its backing and draws over it (order 2 against
        // 1), so it covers the backing until its size is changed through the returned reference.
        var bar = InterfaceKit.Node(engine, "Bar", row, new Vector2(0.72f, 0f)).AddComponent<UiImage>(i =>
        {
            i.texture = MenuArt.BarFill;
            i.size = new Vector2(0.86f, 0.08f);
            i.sortingOrder = 2;
        });
        Key(MenuWidgets.TextButton(engine, "Up", row, new Vector2(1.36f, 0f), StepSize, "+", up));
        var value = InterfaceKit.Label(engine, "Value", row, new Vector2(1.9f, 0f), "", 0.11f, align: TextAlign.MiddleRight);
        return (value, bar);
    }

    /// <summary>
    /// Relies on TextButton putting a Sprite on the button's own object; without one, this throws
    /// while the panel is being built.
    /// </summary>
    private static void Key(UiButton button) => button.GetComponent<Sprite>()!.texture = PanelArt.QuietKeyTexture;

    private static TextLabel ToggleRow(Engine engine, SceneObject panel, string name, float y, string caption, Action toggle)
    {
        var row = InterfaceKit.Node(engine, name, panel, new Vector2(0f, y));
        InterfaceKit.Label(engine, "Caption", row, new Vector2(-1.85f, 0f), caption, 0.11f, align: TextAlign.MiddleLeft);
        var button = MenuWidgets.TextButton(engine, "Toggle", row, new Vector2(0.72f, 0f), new Vector2(0.86f, 0.3f), "", toggle);
        // The value is shown as the button's own text, so the label is looked up as the button's
        // first child. If TextButton put another child first, building the panel would fail here.
        return button.SceneObject.Transform.Children[0].SceneObject.GetComponent<TextLabel>()!;
    }
}
