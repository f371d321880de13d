using System.Numerics;
using Raylib_cs;
using Color = Farshot.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Farshot.Rendering;

/// <summary>
/// Text in DejaVu Sans (regular and bold) when the program's folder or the machine has it, else Raylib's built-in font. Each face is
/// rasterised lazily at a few sizes; text is drawn from the nearest size at or above the one asked for, with
/// bilinear filtering, so large labels stay sharp and small ones do not shimmer.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly string[] FontFolders =
    [
        // The release builds carry the faces beside the program: Windows and macOS have no DejaVu of their own.
        Path.Combine(AppContext.BaseDirectory, "fonts"),
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    /// <summary>
    /// Must stay in ascending order: Get takes the first entry that is large enough and uses the
    /// last as its ceiling.
    /// </summary>
    private static readonly int[] Sizes = [16, 24, 32, 48, 72, 112];

    /// <summary>
    /// Keyed by the face asked for, not the file used: when bold falls back to the regular file,
    /// that file is loaded once under each key.
    /// </summary>
    private readonly Dictionary<(bool Bold, int Size), Font> loaded = [];
    private readonly string? regular;
    private readonly string? bold;
    private readonly int[] codepoints;
    private readonly Farshot.Platform.Log log;
    /// <summary>
    /// Set once a font problem has been logged, so that a damaged file is not also reported as
    /// missing and a failed load is not reported again for every size.
    /// </summary>
    private bool warned;

    public FontCache(Farshot.Platform.Log log)
    {
        // Comes first because Usable logs through this field.
        this.log = log;
        regular = Usable(Find("DejaVuSans.ttf"), "text uses the built-in font");
        // Needs regular settled first: it decides which fallback the warning names, and it stands
        // in when there is no usable bold file.
        bold = Usable(Find("DejaVuSans-Bold.ttf"), regular is null ? "text uses the built-in font" : "bold text uses the regular face") ?? regular;
        codepoints = BuildCodepoints();
        if (regular is null && !warned) log.Warning("DejaVu Sans not found; text uses the built-in font.");
    }

    /// <summary>The font file, or null (with one line) when it would crash the rasteriser.</summary>
    private string? Usable(string? path, string fallback)
    {
        if (path is null) return null;
        var problem = FontCheck.Problem(path);
        if (problem is null) return path;
        log.Warning($"Font {path} {problem}; {fallback}.");
        warned = true;
        return null;
    }

    /// <summary>Line advance for text of <paramref name="size"/> pixels.</summary>
    public static float LineHeight(float size) => size * 1.2f;

    private static string? Find(string file)
    {
        foreach (var dir in FontFolders)
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// The characters rasterised from a font file; text using others has no glyph of its own there.
    /// The ranges skip the control codes 127 to 159, and the list adds dashes, curly quotes, arrows
    /// and a few symbols.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2122, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>
    /// A request for 20 pixels gets the 24-pixel font and is scaled down when drawn; one for 200
    /// finds nothing large enough and gets 112, scaled up.
    /// </summary>
    public Font Get(float size, bool useBold)
    {
        var bucket = Sizes[^1];
        foreach (var s in Sizes)
            if (s >= size) { bucket = s; break; }
        if (loaded.TryGetValue((useBold, bucket), out var font)) return font;
        font = Load(useBold ? bold : regular, bucket);
        // The built-in font is stored here too when loading fails, so a bad file is not tried
        // again for that size on each call.
        loaded[(useBold, bucket)] = font;
        return font;
    }

    private Font Load(string? path, int size)
    {
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            if (!warned) log.Warning($"Font {path} could not be loaded; text uses the built-in font.");
            warned = true;
        }
        return Raylib.GetFontDefault();
    }

    /// <summary>Width and height of one line of text in pixels.</summary>
    public Vector2 Measure(string text, float size, bool useBold)
    {
        // Empty text keeps its height, so a blank line still takes up room, and no font is loaded
        // for it.
        if (text.Length == 0) return new Vector2(0f, size);
        return Raylib.MeasureTextEx(Get(size, useBold), text, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color, bool useBold)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(Get(size, useBold), text, topLeft, size, Spacing(size), ToRl(color));
    }

    /// <summary>
    /// The origin is an offset from the text's top-left corner: that point of the text lands on
    /// position and is the pivot of the rotation.
    /// </summary>
    public void Draw(string text, Vector2 position, Vector2 origin, float rotationDegrees, float size, Color color, bool useBold)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextPro(Get(size, useBold), text, position, origin, rotationDegrees, size, Spacing(size), ToRl(color));
    }

    /// <summary>Breaks text into lines: at newlines, and where <paramref name="maxWidth"/> is given, between words.</summary>
    public List<string> Lines(string text, float size, bool useBold, float? maxWidth)
    {
        var lines = new List<string>();
        // Empty text yields one empty line, and blank lines between paragraphs are kept.
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth is not { } limit || Measure(paragraph, size, useBold).X <= limit)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Only a line that already holds something is broken, so a word wider than the
                // limit gets a line to itself and is not split. If "aa bb" fits and "aa bb cc"
                // does not, the result is "aa bb" and "cc".
                if (line.Length > 0 && Measure(candidate, size, useBold).X > limit)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// Extra gap between characters: 2 pixels for 20-pixel text when there is no regular face, none
    /// otherwise.
    /// </summary>
    private float Spacing(float size) => regular is null ? size / 10f : 0f;

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        // The built-in font belongs to Raylib and may sit in the cache under several keys, so it
        // is recognised by its texture and left alone.
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
