using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The devices the game reads. Each control names what it is on each of them (or nothing).</summary>
public enum ControlDevice
{
    Mouse,
    Keyboard,
    Touch,
    Gamepad,
}

/// <summary>Where a control works: the page shows one section at a time.</summary>
public enum ControlSection
{
    Playing,
    Range,
    Menus,
}

/// <summary>
/// One thing the player can do, and how on each device; an empty binding means the device has none. A
/// rebindable control has a default binding for its mouse and its keyboard slot (<see cref="ControlsTable.Rebind"/>);
/// its <see cref="Mouse"/> and <see cref="Keyboard"/> texts are then the defaults' labels, and what the page shows
/// comes from the player's bindings (<see cref="PlayerBindings"/>).
/// </summary>
public sealed record ControlAction(string Id, ControlSection Section, string Action, string Mouse, string Keyboard, string Touch)
{
    /// <summary>The player can move its mouse and keyboard bindings.</summary>
    public bool Rebindable { get; init; }

    public Binding DefaultMouse { get; init; }
    public Binding DefaultKeyboard { get; init; }

    /// <summary>False for a control the window handles (screenshot, fullscreen): it takes keys only.</summary>
    public bool HasMouseSlot { get; init; } = true;

    /// <summary>What the control is on a gamepad (fixed; "" when the pad has none).</summary>
    public string Gamepad { get; init; } = "";

    /// <summary>A fixed keyboard control that does the same and cannot be moved ("F held" fires on the gameplay screen).</summary>
    public string KeyboardExtra { get; init; } = "";

    /// <summary>The binding on <paramref name="device"/> ("" when it has none).</summary>
    public string On(ControlDevice device) => device switch
    {
        ControlDevice.Mouse => Mouse,
        ControlDevice.Keyboard => Keyboard,
        ControlDevice.Gamepad => Gamepad,
        _ => Touch,
    };

    /// <summary>The default in a slot (<see cref="ControlDevice.Mouse"/> or <see cref="ControlDevice.Keyboard"/>).</summary>
    public Binding Default(ControlDevice slot) => slot == ControlDevice.Mouse ? DefaultMouse : DefaultKeyboard;
}

/// <summary>
/// Every control of the game, by section, with its binding on each device: the one table the Controls page
/// draws from. The texts are what the page shows; keep them short enough for one line of a column.
/// </summary>
public static class ControlsTable
{
    /// <summary>The devices in the order the page's columns show them.</summary>
    public static readonly ControlDevice[] Devices = [ControlDevice.Mouse, ControlDevice.Keyboard, ControlDevice.Touch, ControlDevice.Gamepad];

    public static readonly IReadOnlyList<ControlAction> Actions =
    [
        new("aim", ControlSection.Playing, "Aim", "click the view, then move", "", "drag on the view") { Gamepad = "right stick" },
        Rebind(new("fire", ControlSection.Playing, "Fire", "", "", "Fire button") { Gamepad = "RT held" }, Binding.Of(MouseButton.Left), Binding.Of(Key.LeftControl), extra: "F held"),
        Rebind(new("zoom", ControlSection.Playing, "Scope on / off", "", "", "Zoom button") { Gamepad = "LT held" }, Binding.Of(MouseButton.Right), Binding.None),
        Rebind(new("zoomStep", ControlSection.Playing, "Scope zoom step", "", "", "") { Gamepad = "RB / LB" }, Binding.Wheel, Binding.None),
        Rebind(new("breath", ControlSection.Playing, "Hold breath", "", "", "") { Gamepad = "A held" }, Binding.None, Binding.Of(Key.LeftShift)),
        new("move", ControlSection.Playing, "Walk", "", "W A S D / arrows", ""),
        new("jump", ControlSection.Playing, "Jump", "", "Space", ""),
        new("switch", ControlSection.Playing, "Next weapon", "", "Q", ""),
        new("sight", ControlSection.Playing, "Sight offset", "", "Z X C V", ""),
        Rebind(new("pause", ControlSection.Playing, "Pause / resume", "", "", "Pause button") { Gamepad = "Start; B resumes" }, Binding.None, Binding.Of(Key.Escape)),
        new("release", ControlSection.Playing, "Free the pointer", "", "Escape", ""),
        new("skip", ControlSection.Playing, "Skip the bullet camera", "left button", "Space / Enter", "tap"),

        Rebind(new("reload", ControlSection.Range, "Reload", "", "", ""), Binding.None, Binding.Of(Key.R)),
        new("preset", ControlSection.Range, "Next bullet-camera preset", "", "F", ""),
        new("help", ControlSection.Range, "Help overlay", "", "H", ""),
        new("modes", ControlSection.Range, "Rifle / free camera / capsule", "", "1 / 2 / 3", ""),
        new("fly", ControlSection.Range, "Free camera: fly, faster", "", "W A S D; Left Shift", ""),
        new("capsule", ControlSection.Range, "Capsule: walk, jump", "", "arrows; Space", "sticks; Jump"),
        new("leaveRange", ControlSection.Range, "Back to the menu", "", "Escape", ""),

        new("press", ControlSection.Menus, "Press a button", "left button", "Enter / Space", "tap") { Gamepad = "A" },
        new("focus", ControlSection.Menus, "Move between buttons", "", "Tab, Shift+Tab, arrows", "") { Gamepad = "d-pad / stick" },
        new("pages", ControlSection.Menus, "Turn the level pages", "wheel; drag", "Left / Right", "swipe") { Gamepad = "d-pad / stick" },
        new("back", ControlSection.Menus, "Back / close a panel", "", "Escape", "") { Gamepad = "B" },
        Rebind(new("fullscreen", ControlSection.Menus, "Fullscreen", "", "", ""), Binding.None, Binding.Of(Key.F11), mouseSlot: false),
        Rebind(new("screenshot", ControlSection.Menus, "Screenshot", "", "", ""), Binding.None, Binding.Of(Key.F12), mouseSlot: false),
    ];

    /// <summary>
    /// Makes a row rebindable with these defaults; its mouse and keyboard texts become the defaults' labels (with
    /// the fixed extra after them), so the table read without a player still says what the game does.
    /// </summary>
    private static ControlAction Rebind(ControlAction row, Binding mouse, Binding keyboard, string extra = "", bool mouseSlot = true) =>
        row with
        {
            Rebindable = true, DefaultMouse = mouse, DefaultKeyboard = keyboard, HasMouseSlot = mouseSlot, KeyboardExtra = extra,
            Mouse = mouse.Label, Keyboard = PlayerBindings.KeyboardText(keyboard, extra),
        };

    /// <summary>The controls the player can rebind, in the table's order.</summary>
    public static IEnumerable<ControlAction> Rebindable => Actions.Where(a => a.Rebindable);

    /// <summary>The control of an id, or null.</summary>
    public static ControlAction? Find(string id) => Actions.FirstOrDefault(a => a.Id == id);

    /// <summary>
    /// Keys that fixed controls use where the rebindable ones work: a binding onto one of them is refused, with
    /// what the key does. F is the gameplay screen's own fire key and stays free for Fire; Escape is the back key
    /// and stays free for Pause, whose default it is.
    /// </summary>
    public static string? FixedUse(Key key, string forAction) => key switch
    {
        Key.W or Key.A or Key.S or Key.D or Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow => "walks",
        Key.Space => "jumps",
        Key.Q => "switches the weapon",
        Key.Z or Key.X or Key.C or Key.V => "moves the sight",
        Key.Tab => "moves the focus",
        Key.Enter or Key.KeypadEnter => "presses buttons",
        Key.Escape when forAction != "pause" => "is the back key",
        Key.F when forAction != "fire" => "fires, and steps the range's presets",
        Key.H => "is the range's help",
        Key.Digit1 or Key.Digit2 or Key.Digit3 => "switches the range's modes",
        _ => null,
    };

    /// <summary>The controls of one section, in the table's order.</summary>
    public static IEnumerable<ControlAction> In(ControlSection section) => Actions.Where(a => a.Section == section);

    /// <summary>The section's name as the page's tab shows it.</summary>
    public static string Title(ControlSection section) => section switch
    {
        ControlSection.Playing => "Playing",
        ControlSection.Range => "Practice range",
        _ => "Menus and window",
    };

    /// <summary>The column heading of a device.</summary>
    public static string Heading(ControlDevice device) => device switch
    {
        ControlDevice.Mouse => "MOUSE",
        ControlDevice.Keyboard => "KEYBOARD",
        ControlDevice.Gamepad => "GAMEPAD",
        _ => "TOUCH",
    };
}
