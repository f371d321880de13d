using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The immediate-mode overlay: components call its drawing operations from their overlay step, in screen
/// pixels (origin top-left, y down), and it records one command per thing drawn. The list is cleared just
/// before each frame's overlay pass, so after a frame <see cref="Commands"/> holds exactly what that frame drew;
/// the renderer draws it in order, tests read it.
/// </summary>
public sealed class OverlaySystem : EngineSystem
{
    /// <summary>Average glyph width as a share of the font size, for layout without a real font.</summary>
    public const float ApproximateGlyphWidth = 0.55f;

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<OverlayCommand> commands = [];

    public IReadOnlyList<OverlayCommand> Commands => commands;

    /// <summary>The style set drawing falls back on when no style is given; reset each frame.</summary>
    public OverlayStyles DefaultSkin { get; } = new();

    /// <summary>The style set in use; a component may set its own for the rest of the frame's overlay pass.</summary>
    public OverlayStyles Skin { get; set; }

    /// <summary>Tint applied to what is drawn without an explicit tint; back to white at the start of each pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Measures text as the renderer will draw it; until one is set, an average-glyph estimate.</summary>
    public Func<string, TextStyle, Vector2>? TextMeasurer { get; set; }

    public OverlaySystem() => Skin = DefaultSkin;

    public int ScreenWidth => Engine.Screen.Width;
    public int ScreenHeight => Engine.Screen.Height;

    public override void BeforeOverlay()
    {
        commands.Clear();
        Skin = DefaultSkin;
        Color = Color.White;
    }

    public void DrawTexture(PixelRect rect, Texture? texture) => DrawTexture(rect, texture, Color);

    /// <summary>Draws the picture stretched over the rectangle; nothing when there is no picture.</summary>
    public void DrawTexture(PixelRect rect, Texture? texture, Color tint)
    {
        if (texture is null) return;
        commands.Add(new OverlayTexture(rect, texture, tint));
    }

    /// <summary>As <see cref="DrawTexture(PixelRect, Texture?, Color)"/>, turned clockwise on screen about the rectangle's centre.</summary>
    public void DrawTexture(PixelRect rect, Texture? texture, Color tint, float rotationDegrees)
    {
        if (texture is null) return;
        commands.Add(new OverlayTexture(rect, texture, tint, rotationDegrees));
    }

    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    public void DrawRect(PixelRect rect, Color color, float cornerRadius = 0f)
    {
        var tint = color * Color;
        if (tint.A > 0f) commands.Add(new OverlayRect(rect, tint, cornerRadius));
    }

    /// <summary>Text in the rectangle, no background.</summary>
    public void Label(PixelRect rect, string? text, TextStyle? style = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        commands.Add(new OverlayLabel(rect, text, Tinted(style ?? Skin.Label)));
    }

    /// <summary>A panel with wrapped text inside its padding.</summary>
    public void TextArea(PixelRect rect, string? text, TextStyle? style = null)
    {
        Panel(rect, Skin.TextAreaBackground);
        if (string.IsNullOrEmpty(text)) return;
        commands.Add(new OverlayLabel(Inset(rect), text, Tinted((style ?? Skin.TextArea) with { WordWrap = true })));
    }

    /// <summary>A panel, with an optional caption inside its padding.</summary>
    public void Box(PixelRect rect, string? text = null, TextStyle? style = null)
    {
        Panel(rect, Skin.BoxBackground);
        if (string.IsNullOrEmpty(text)) return;
        commands.Add(new OverlayLabel(Inset(rect), text, Tinted(style ?? Skin.Box)));
    }

    /// <summary>Size in pixels the text takes in that style (its widest line by its line count).</summary>
    public Vector2 CalcSize(string text, TextStyle? style = null)
    {
        style ??= Skin.Label;
        if (TextMeasurer is not null) return TextMeasurer(text, style);
        var lines = text.Split('\n');
        var widest = lines.Max(static l => l.Length);
        return new Vector2(widest * style.FontSize * ApproximateGlyphWidth, lines.Length * style.FontSize * LineSpacing);
    }

    /// <summary>The commands of one kind, in drawing order.</summary>
    public IEnumerable<T> CommandsOf<T>() where T : OverlayCommand => commands.OfType<T>();

    private void Panel(PixelRect rect, Color background) => DrawRect(rect, background, Skin.CornerRadius);

    private PixelRect Inset(PixelRect r)
    {
        var p = Skin.Padding;
        return new PixelRect(r.X + p, r.Y + p, MathF.Max(0f, r.Width - 2f * p), MathF.Max(0f, r.Height - 2f * p));
    }

    private TextStyle Tinted(TextStyle style) => Color == Color.White ? style : style with { Color = style.Color * Color };
}
