using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The Controls page: every control of one section of <see cref="ControlsTable"/>, a row each, with what it is
/// on the mouse, the keyboard, the touch scheme and a gamepad; tabs switch the section. Reached from the main menu and
/// from the pause panel; Close (or the back key, which the screen forwards) puts it away. It is also where the
/// player moves a binding: a click on a rebindable control's mouse or keyboard cell waits for the next key,
/// button or wheel turn (Escape gives up), takes it, swaps it with the control that had it or refuses a fixed
/// key, says which on the message line and writes <c>settings.json</c>; Restore defaults puts every binding back.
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

    /// <summary>Row r's mouse and keyboard cells, as buttons (shown only for a rebindable control's slots).</summary>
    public UiButton[][] cellButtons = [];

    /// <summary>The line under the rows that says what a rebinding did.</summary>
    public TextLabel? message;

    /// <summary>What the cell of a waiting slot says.</summary>
    public const string Waiting = "press a key…";

    private ControlAction? waitingFor;
    private ControlDevice waitingSlot;
    private int waitFrom;
    private int waitEnded = -1;

    /// <summary>The control and slot waiting for its new binding, if any.</summary>
    public (ControlAction Control, ControlDevice Slot)? WaitingFor => waitingFor is null ? null : (waitingFor, waitingSlot);

    private PlayerBindings Bindings => GameSettings.Of(Engine).Controls;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open() => Open(ControlSection.Playing);

    public void Open(ControlSection first)
    {
        panel?.SetActive(true);
        if (message is not null) message.text = "Click a mouse or keyboard cell to move it.";
        Show(first);
    }

    /// <summary>Puts the page away; while a cell waits, the back key gives up the wait instead.</summary>
    public void Close()
    {
        if (waitingFor is not null || waitEnded == Time.FrameCount)
        {
            CancelWait();
            return;
        }
        PlayClick();
        panel?.SetActive(false);
    }

    /// <summary>A click on a cell: wait for the binding of that slot of the row's control.</summary>
    public void btnCell(int row, ControlDevice slot)
    {
        var control = ControlsTable.In(section).ElementAtOrDefault(row);
        if (control is not { Rebindable: true } || (slot == ControlDevice.Mouse && !control.HasMouseSlot)) return;
        PlayClick();
        waitingFor = control;
        waitingSlot = slot;
        waitFrom = Time.FrameCount;
        Say(slot == ControlDevice.Mouse
            ? $"{control.Action}: press a mouse button or turn the wheel (Escape gives up)."
            : $"{control.Action}: press a key (Escape gives up).");
        Show(section);
    }

    public void btnRestoreDefaults()
    {
        PlayClick();
        waitingFor = null;
        Bindings.RestoreDefaults();
        Save();
        Say("Every control is back to its default keys and buttons.");
        Show(section);
    }

    protected override void OnFrame()
    {
        if (waitingFor is null || !IsOpen || Time.FrameCount <= waitFrom) return;
        var input = Engine.Input;
        var pressed = Pressed(input);
        if (pressed is null) return;
        if (pressed == Binding.Of(Key.Escape) && !(waitingFor.Id == "pause" && waitingSlot == ControlDevice.Keyboard))
        {
            CancelWait();
            return;
        }
        var control = waitingFor;
        waitingFor = null;
        waitEnded = Time.FrameCount;
        var result = Bindings.Set(control.Id, waitingSlot, pressed.Value);
        if (result.Done) Save();
        Say(result.Message);
        Show(section);
    }

    /// <summary>The first key, mouse button or wheel turn of this frame, or null.</summary>
    private static Binding? Pressed(InputSystem input)
    {
        foreach (var key in AllKeys)
            if (input.GetKeyDown(key)) return Binding.Of(key);
        foreach (var button in (ReadOnlySpan<MouseButton>)[MouseButton.Left, MouseButton.Right, MouseButton.Middle])
            if (input.GetMouseButtonDown(button)) return Binding.Of(button);
        if (input.mouseScrollDelta != 0f) return Binding.Wheel;
        return null;
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private void CancelWait()
    {
        if (waitingFor is not null) Say($"{waitingFor.Action} keeps its binding.");
        waitingFor = null;
        waitEnded = Time.FrameCount;
        Show(section);
    }

    private void Save()
    {
        var settings = GameSettings.Of(Engine);
        settings.KeepBindings();
        settings.Save(Engine.Log);
    }

    private void Say(string text)
    {
        if (message is not null) message.text = text;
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
                var device = ControlsTable.Devices[d];
                var slot = device is ControlDevice.Mouse or ControlDevice.Keyboard;
                var rebinds = slot && control is { Rebindable: true } && (device == ControlDevice.Keyboard || control.HasMouseSlot);
                var binding = control is null ? "" : rebinds ? Bindings.Text(control, device) : control.On(device);
                var waiting = rebinds && waitingFor == control && waitingSlot == device;
                row[d + 1].text = control is null ? "" : waiting ? Waiting : binding.Length == 0 ? None : binding;
                row[d + 1].color = waiting ? PanelArt.Accent : binding.Length == 0 ? PanelArt.TextMuted with { A = 0.5f } : Color.White;
                if (slot && r < cellButtons.Length)
                {
                    var cell = cellButtons[r][device == ControlDevice.Mouse ? 0 : 1];
                    if (cell.SceneObject.ActiveSelf != rebinds) cell.SceneObject.SetActive(rebinds);
                }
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
