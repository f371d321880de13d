namespace Farshot.Game;

/// <summary>The devices the game reads. Each control names what it is on each of them (or nothing).</summary>
public enum ControlDevice
{
    Mouse,
    Keyboard,
    Touch,
}

/// <summary>Where a control works: the page shows one section at a time.</summary>
public enum ControlSection
{
    Playing,
    Range,
    Menus,
}

/// <summary>One thing the player can do, and how on each device; an empty binding means the device has none.</summary>
public sealed record ControlAction(string Id, ControlSection Section, string Action, string Mouse, string Keyboard, string Touch)
{
    /// <summary>The binding on <paramref name="device"/> ("" when it has none).</summary>
    public string On(ControlDevice device) => device switch
    {
        ControlDevice.Mouse => Mouse,
        ControlDevice.Keyboard => Keyboard,
        _ => Touch,
    };
}

/// <summary>
/// Every control of the game, by section, with its binding on each device: the one table the Controls page
/// draws from. The texts are what the page shows; keep them short enough for one line of a column.
/// </summary>
public static class ControlsTable
{
    /// <summary>The devices in the order the page's columns show them.</summary>
    public static readonly ControlDevice[] Devices = [ControlDevice.Mouse, ControlDevice.Keyboard, ControlDevice.Touch];

    public static readonly IReadOnlyList<ControlAction> Actions =
    [
        new("aim", ControlSection.Playing, "Aim", "click the view, then move", "", "drag on the view"),
        new("fire", ControlSection.Playing, "Fire", "left button", "Left Ctrl; F held", "Fire button"),
        new("zoom", ControlSection.Playing, "Scope on / off", "right button", "", "Zoom button"),
        new("zoomStep", ControlSection.Playing, "Scope zoom step", "wheel", "", ""),
        new("breath", ControlSection.Playing, "Hold breath", "", "Left Shift, held", ""),
        new("move", ControlSection.Playing, "Walk", "", "W A S D / arrows", ""),
        new("jump", ControlSection.Playing, "Jump", "", "Space", ""),
        new("switch", ControlSection.Playing, "Next weapon", "", "Q", ""),
        new("sight", ControlSection.Playing, "Sight offset", "", "Z X C V", ""),
        new("pause", ControlSection.Playing, "Pause / resume", "", "Escape", "Pause button"),
        new("release", ControlSection.Playing, "Free the pointer", "", "Escape", ""),
        new("skip", ControlSection.Playing, "Skip the bullet camera", "left button", "Space / Enter", "tap"),

        new("reload", ControlSection.Range, "Reload", "", "R", ""),
        new("preset", ControlSection.Range, "Next bullet-camera preset", "", "F", ""),
        new("help", ControlSection.Range, "Help overlay", "", "H", ""),
        new("modes", ControlSection.Range, "Rifle / free camera / capsule", "", "1 / 2 / 3", ""),
        new("fly", ControlSection.Range, "Free camera: fly, faster", "", "W A S D; Left Shift", ""),
        new("capsule", ControlSection.Range, "Capsule: walk, jump", "", "arrows; Space", "sticks; Jump"),
        new("leaveRange", ControlSection.Range, "Back to the menu", "", "Escape", ""),

        new("press", ControlSection.Menus, "Press a button", "left button", "Enter / Space", "tap"),
        new("focus", ControlSection.Menus, "Move between buttons", "", "Tab, Shift+Tab, arrows", ""),
        new("pages", ControlSection.Menus, "Turn the level pages", "wheel; drag", "Left / Right", "swipe"),
        new("back", ControlSection.Menus, "Back / close a panel", "", "Escape", ""),
        new("fullscreen", ControlSection.Menus, "Fullscreen", "", "F11", ""),
        new("screenshot", ControlSection.Menus, "Screenshot", "", "F12", ""),
    ];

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
        _ => "TOUCH",
    };
}
