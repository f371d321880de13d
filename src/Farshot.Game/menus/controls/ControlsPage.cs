using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The Controls page: every control of one section of <see cref="ControlsTable"/>, a row each, with what it is
/// on the mouse, the keyboard and the touch scheme; tabs switch the section. Reached from the main menu and
/// from the pause panel; Close (or the back key, which the screen forwards) puts it away.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>What a device without the control shows in its column.</summary>
    public const string None = "—";

    /// <summary>The page's root (backdrop and card); off while closed.</summary>
    public SceneObject? panel;

    public AudioSource? click;

    /// <summary>Row r's cells: the action, then one per device of <see cref="ControlsTable.Devices"/>.</summary>
    public TextLabel[][] cells = [];

    /// <summary>The tab buttons, one per section, and the bar under the current one.</summary>
    public UiButton[] tabs = [];
    public Sprite? tabMark;

    public ControlSection section;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open() => Open(ControlSection.Playing);

    public void Open(ControlSection first)
    {
        panel?.SetActive(true);
        Show(first);
    }

    public void Close()
    {
        PlayClick();
        panel?.SetActive(false);
    }

    public void btnTab(ControlSection tab)
    {
        PlayClick();
        Show(tab);
    }

    /// <summary>Fills the rows with the section's controls; rows past its last control are blank.</summary>
    public void Show(ControlSection shown)
    {
        section = shown;
        var rows = ControlsTable.In(shown).ToList();
        for (var r = 0; r < cells.Length; r++)
        {
            var row = cells[r];
            var control = r < rows.Count ? rows[r] : null;
            row[0].text = control?.Action ?? "";
            for (var d = 0; d < ControlsTable.Devices.Length; d++)
            {
                var binding = control?.On(ControlsTable.Devices[d]) ?? "";
                row[d + 1].text = control is null ? "" : binding.Length == 0 ? None : binding;
                row[d + 1].color = binding.Length == 0 ? PanelArt.TextMuted with { A = 0.5f } : Color.White;
            }
        }
        var index = (int)shown;
        if (tabMark is not null && index < tabs.Length)
        {
            var at = tabs[index].Transform.LocalPosition;
            tabMark.Transform.LocalPosition = tabMark.Transform.LocalPosition with { X = at.X };
        }
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
