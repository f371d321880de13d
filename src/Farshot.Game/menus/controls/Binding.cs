using Farshot.Platform;

namespace Farshot.Game;

/// <summary>What a rebindable control is bound to: a key, a mouse button, the mouse wheel, or nothing.</summary>
public enum BindingKind { None, Key, Mouse, Wheel }

/// <summary>
/// One binding of a control. Its <see cref="Name"/> is what <c>settings.json</c> stores ("LeftControl", "F",
/// "MouseLeft", "Wheel", "None"); its <see cref="Label"/> is what the Controls page shows.
/// </summary>
public readonly record struct Binding(BindingKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left)
{
    public static readonly Binding None = new(BindingKind.None);
    public static readonly Binding Wheel = new(BindingKind.Wheel);

    public static Binding Of(Key key) => key == Platform.Key.None ? None : new(BindingKind.Key, key);
    public static Binding Of(MouseButton button) => new(BindingKind.Mouse, Button: button);

    public bool IsNone => Kind == BindingKind.None;

    public string Name => Kind switch
    {
        BindingKind.Key => Key.ToString(),
        BindingKind.Mouse => "Mouse" + Button,
        BindingKind.Wheel => "Wheel",
        _ => "None",
    };

    /// <summary>Reads a stored name; false for a name that is no key, button or wheel of ours.</summary>
    public static bool TryParse(string? name, out Binding binding)
    {
        binding = None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        if (name.Equals("None", StringComparison.OrdinalIgnoreCase)) return true;
        if (name.Equals("Wheel", StringComparison.OrdinalIgnoreCase))
        {
            binding = Wheel;
            return true;
        }
        if (name.Length > 5 && name.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase) && !char.IsDigit(name[5])
            && Enum.TryParse<MouseButton>(name[5..], ignoreCase: true, out var button) && Enum.IsDefined(button))
        {
            binding = Of(button);
            return true;
        }
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Platform.Key.None && !char.IsDigit(name[0]))
        {
            binding = Of(key);
            return true;
        }
        return false;
    }

    /// <summary>The binding as the page and its messages say it: "Left Ctrl", "F", "left button", "wheel".</summary>
    public string Label => Kind switch
    {
        BindingKind.Key => KeyLabel(Key),
        BindingKind.Mouse => Button switch { MouseButton.Left => "left button", MouseButton.Right => "right button", _ => "middle button" },
        BindingKind.Wheel => "wheel",
        _ => "",
    };

    private static string KeyLabel(Key key) => key switch
    {
        Platform.Key.LeftControl => "Left Ctrl",
        Platform.Key.RightControl => "Right Ctrl",
        Platform.Key.LeftShift => "Left Shift",
        Platform.Key.RightShift => "Right Shift",
        Platform.Key.LeftAlt => "Left Alt",
        Platform.Key.RightAlt => "Right Alt",
        Platform.Key.UpArrow => "Up",
        Platform.Key.DownArrow => "Down",
        Platform.Key.LeftArrow => "Left",
        Platform.Key.RightArrow => "Right",
        Platform.Key.PageUp => "Page Up",
        Platform.Key.PageDown => "Page Down",
        Platform.Key.BackQuote => "`",
        >= Platform.Key.Digit0 and <= Platform.Key.Digit9 => ((int)(key - Platform.Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Platform.Key.Keypad0 and <= Platform.Key.Keypad9 => "Keypad " + (int)(key - Platform.Key.Keypad0),
        _ => key.ToString(),
    };
}
