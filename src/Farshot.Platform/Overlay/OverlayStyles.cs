namespace Farshot.Platform;

/// <summary>
/// A style set for the overlay ("skin"): the styles its labels, text areas and boxes use when the caller
/// gives none, the background colours of text areas and boxes, and any number of named styles.
/// </summary>
public sealed class OverlayStyles
{
    private readonly Dictionary<string, TextStyle> named = new(StringComparer.OrdinalIgnoreCase);

    public TextStyle Label { get; set; } = new();
    public TextStyle TextArea { get; set; } = new() { WordWrap = true };
    public TextStyle Box { get; set; } = new() { Align = TextAlign.UpperCenter };

    public Color TextAreaBackground { get; set; } = new(0f, 0f, 0f, 0.55f);
    public Color BoxBackground { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <summary>Rounding of the panels' corners, pixels.</summary>
    public float CornerRadius { get; set; } = 6f;

    /// <summary>Inner margin between a text area's or box's edge and its text, pixels.</summary>
    public float Padding { get; set; } = 4f;

    /// <summary>A named style; "label", "textarea" and "box" name the three built-in ones.</summary>
    public TextStyle Get(string name) =>
        TryGet(name, out var style) ? style : throw new KeyNotFoundException($"The overlay style set has no style \"{name}\".");

    public bool TryGet(string name, out TextStyle style)
    {
        switch (name.ToLowerInvariant())
        {
            case "label": style = Label; return true;
            case "textarea": style = TextArea; return true;
            case "box": style = Box; return true;
        }
        if (named.TryGetValue(name, out var found))
        {
            style = found;
            return true;
        }
        style = Label;
        return false;
    }

    public void Set(string name, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        switch (name.ToLowerInvariant())
        {
            case "label": Label = style; break;
            case "textarea": TextArea = style; break;
            case "box": Box = style; break;
            default: named[name] = style; break;
        }
    }
}
