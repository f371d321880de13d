using System.Numerics;
using Farshot.Platform;
using Raylib_cs;
using Color = Farshot.Platform.Color;
using Texture = Farshot.Platform.Texture;

namespace Farshot.Rendering;

/// <summary>The flat layers over the world: the interface space, the overlay and the system layer.</summary>
public sealed partial class RaylibRenderer
{
    private readonly List<OverlayCommand> systemCommands = [];
    private Farshot.Platform.Screen? interfaceScreen;
    private Action<InterfaceQuad>? drawQuad;
    private Action<InterfaceText>? drawText;

    private FlatWash wash;
    private readonly Dictionary<int, (int Version, bool Plain)> plainTextures = [];

    private void DrawInterfaceQuad(Farshot.Platform.Screen screen, InterfaceQuad q)
    {
        if (q.Order < drawFrom || q.Order >= drawTo) return;
        painting?.NextItem(q.Order);
        var fill = Math.Clamp(q.FillAmount, 0f, 1f);
        if (fill <= 0f || q.Color.A <= 0f) return;
        var ppu = screen.PixelsPerUnit;
        var centre = screen.InterfaceToPixels(q.Center);
        var size = new Vector2(MathF.Abs(q.Size.X), MathF.Abs(q.Size.Y)) * ppu;
        if (fill >= 1f && CoversWindow(centre, size, q.RotationDegrees) && IsPlain(q.Texture))
        {
            if (painting is { Measuring: true })
            {
                painting.Touch(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                return;
            }
            wash.Add(q.Color);
            return;
        }
        FlushWash();
        if (q.RotationDegrees % 360f == 0f) painting?.Touch(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        else painting?.TouchTurned(centre, size);
        if (painting is { Measuring: true }) return;
        var texture = gpu.Get(q.Texture);
        // Horizontal fill keeps the left edge and cuts the picture, not squeezes it.
        var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);
        var dest = new Rectangle(centre.X, centre.Y, size.X * fill, size.Y);
        // The interface turns counter-clockwise for positive angles (y up); the screen's y points down.
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(size.X * 0.5f, size.Y * 0.5f), -q.RotationDegrees, FontCache.ToRl(q.Color));
    }

    private void DrawInterfaceText(Farshot.Platform.Screen screen, InterfaceText t)
    {
        if (t.Order < drawFrom || t.Order >= drawTo) return;
        painting?.NextItem(t.Order);
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0f) return;
        FlushWash();
        var px = t.Height * screen.PixelsPerUnit;
        if (px < 1f) return;
        var anchor = screen.InterfaceToPixels(t.Position);
        DrawTextBlock(t.Text, anchor, px, t.Color, t.Align, bold: false, null);
    }

    /// <summary>The draw-order numbers of the interface items drawn now: all, or one side of a kept still tail.</summary>
    private int drawFrom, drawTo = int.MaxValue;

    /// <summary>Draws only the interface items whose draw-order numbers are in [<paramref name="from"/>, <paramref name="to"/>).</summary>
    private void DrawInterfaceRange(Engine engine, int from, int to)
    {
        (drawFrom, drawTo) = (from, to);
        try
        {
            DrawInterface(engine);
        }
        finally
        {
            (drawFrom, drawTo) = (0, int.MaxValue);
        }
    }

    private void DrawInterface(Engine engine)
    {
        // Only scenes with interface widgets have the interface system; asking for it here would create it.
        if (engine.GetSystem<InterfaceSystem>() is not { } ui) return;
        interfaceScreen = engine.Screen;
        ui.DrawList.ForEachInOrder(drawQuad ??= q => DrawInterfaceQuad(interfaceScreen!, q), drawText ??= t => DrawInterfaceText(interfaceScreen!, t));
        FlushWash();
    }

    /// <summary>Draws the full-window washes taken since the last other item as one.</summary>
    private void FlushWash()
    {
        if (!wash.Pending) return;
        var colour = wash.Take();
        painting?.Touch(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FontCache.ToRl(colour));
    }

    private static bool CoversWindow(Vector2 centre, Vector2 size, float rotationDegrees)
    {
        if (rotationDegrees % 360f != 0f) return false;
        var half = size * 0.5f;
        return centre.X - half.X <= 0f && centre.Y - half.Y <= 0f
            && centre.X + half.X >= Raylib.GetScreenWidth() && centre.Y + half.Y >= Raylib.GetScreenHeight();
    }

    private bool IsPlain(Texture? texture)
    {
        if (texture is null) return true;
        if (plainTextures.TryGetValue(texture.Id, out var known) && known.Version == texture.Version) return known.Plain;
        var plain = FlatWash.IsPlain(texture);
        plainTextures[texture.Id] = (texture.Version, plain);
        return plain;
    }

    /// <summary>The layer whose picture is being painted, told the area of each item drawn; null while drawing straight to the window.</summary>
    private FlatLayer? painting;

    private readonly FlatLayer interfaceLayer = new();
    private readonly FlatLayer overlayLayer = new();

    /// <summary>The interface's items after the last that keeps changing, kept while the rest is drawn straight.</summary>
    private readonly FlatLayer interfaceTail = new();
    private readonly StillTail tail = new();

    /// <summary>
    /// Before the cameras draw: paints the interface space into its picture if it changed and then stood still for
    /// a frame, and the overlay from the commands of the last frame if they had stood still. Painted after the
    /// cameras, a picture could be laid over the world only once the rasteriser had finished the world too.
    /// </summary>
    private void PaintFlatLayers(Engine engine, bool withInterface)
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (withInterface)
        {
            // The kept picture still shows the interface when the look finds it as it was: nothing to paint then.
            if (engine.GetSystem<InterfaceSystem>() is not { } ui)
            {
                interfaceLayer.Drop();
                interfaceTail.Drop();
                tail.Forget();
            }
            else
            {
                var kept = interfaceLayer.Look(ui.DrawList, width, height);
                if (!tail.Look(interfaceLayer.LastSame, interfaceLayer.ChangedItems)) interfaceTail.Invalidate();
                if (!kept)
                {
                    if (interfaceLayer.Repaintable) Repaint(engine, ui.DrawList, width, height);
                    else if (interfaceLayer.Still) Paint(interfaceLayer, width, height, () => DrawInterface(engine));
                    else if (tail.Ready && !interfaceTail.Painted)
                        Paint(interfaceTail, width, height, () => DrawInterfaceRange(engine, tail.From, int.MaxValue));
                }
            }
        }
        if (!overlayLayer.Painted && overlayLayer.Still)
        {
            var commands = overlayLayer.LookedCommands;
            Paint(overlayLayer, width, height, () => DrawCommands(commands));
        }
    }

    /// <summary>
    /// The overlay's opaque rectangles of this frame large enough to hide a tile of the kept interface: the kept
    /// picture's parts wholly under one are not laid over the world, since the overlay paints them over again.
    /// </summary>
    private List<Rectangle> OpaqueOverlay(Engine engine)
    {
        opaqueOverlay.Clear();
        if (engine.GetSystem<OverlaySystem>() is not { } overlay) return opaqueOverlay;
        foreach (var c in overlay.Commands)
            if (c is OverlayRect { CornerRadius: <= 0f } r && r.Color.A >= 1f && r.Rect.Width >= FlatLayer.Tile && r.Rect.Height >= FlatLayer.Tile)
                opaqueOverlay.Add(new Rectangle(r.Rect.X, r.Rect.Y, r.Rect.Width, r.Rect.Height));
        return opaqueOverlay;
    }

    private readonly List<Rectangle> opaqueOverlay = [];

    private void DrawOverlayCommands(Engine engine)
    {
        if (engine.GetSystem<OverlaySystem>() is not { } overlay)
        {
            overlayLayer.Drop();
            return;
        }
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (overlayLayer.Look(overlay.Commands, width, height)) overlayLayer.Show(pictureShader.Shader, []);
        else DrawCommands(overlay.Commands);
    }

    /// <summary>
    /// Mends the kept interface where its changed items were and are now (a countdown's digits, a counter): only
    /// those pixels are shaded again, so a frame that changes a value costs little more than one that does not.
    /// </summary>
    private void Repaint(Engine engine, InterfaceDrawList list, int width, int height)
    {
        var layer = interfaceLayer;
        var damage = default(Rectangle);
        foreach (var order in layer.ChangedItems) damage = FlatLayer.Union(damage, layer.AreaOf(order));
        interfaceScreen = engine.Screen;
        painting = layer;
        layer.BeginMeasure();
        try
        {
            foreach (var order in layer.ChangedItems)
            {
                foreach (var q in list.Quads)
                    if (q.Order == order) DrawInterfaceQuad(interfaceScreen, q);
                foreach (var t in list.Texts)
                    if (t.Order == order) DrawInterfaceText(interfaceScreen, t);
            }
        }
        finally
        {
            damage = FlatLayer.Union(damage, layer.EndMeasure());
            painting = null;
        }
        var x0 = Math.Clamp(damage.X, 0f, width);
        var y0 = Math.Clamp(damage.Y, 0f, height);
        var x1 = Math.Clamp(damage.X + damage.Width, 0f, width);
        var y1 = Math.Clamp(damage.Y + damage.Height, 0f, height);
        layer.BeginRepaint(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        timings.Repainted++;
        painting = layer;
        try
        {
            DrawInterface(engine);
        }
        finally
        {
            painting = null;
            layer.EndPaint();
        }
    }

    private void Paint(FlatLayer layer, int width, int height, Action draw)
    {
        layer.BeginPaint(width, height);
        timings.Repainted++;
        painting = layer;
        try
        {
            draw();
        }
        finally
        {
            painting = null;
            layer.EndPaint();
        }
    }

    /// <summary>Draws overlay-style commands (pixels, top-left origin) in their order.</summary>
    internal void DrawCommands(IReadOnlyList<OverlayCommand> commands)
    {
        foreach (var c in commands)
        {
            switch (c)
            {
                case OverlayTexture tex:
                    DrawTextureRect(tex.Rect, tex.Texture, tex.Tint, tex.RotationDegrees);
                    break;
                case OverlayLabel label:
                    DrawLabel(label.Rect, label.Text, label.Style);
                    break;
                case OverlayRect rect:
                    FillRect(rect.Rect, rect.Color, rect.CornerRadius);
                    break;
            }
        }
    }

    private void DrawTextureRect(PixelRect r, Texture texture, Color tint, float rotationDegrees = 0f)
    {
        if (r.Width == 0f || r.Height == 0f || tint.A <= 0f) return;
        var gpuTexture = gpu.Get(texture);
        var source = new Rectangle(0f, 0f, gpuTexture.Width, gpuTexture.Height);
        // A negative width or height mirrors the picture, as the overlay allows.
        if (r.Width < 0f) source.Width = -source.Width;
        if (r.Height < 0f) source.Height = -source.Height;
        var dest = new Rectangle(MathF.Min(r.X, r.X + r.Width), MathF.Min(r.Y, r.Y + r.Height), MathF.Abs(r.Width), MathF.Abs(r.Height));
        if (rotationDegrees == 0f) painting?.Touch(dest.X, dest.Y, dest.Width, dest.Height);
        else painting?.TouchTurned(new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f), new Vector2(dest.Width, dest.Height));
        if (rotationDegrees == 0f)
        {
            Raylib.DrawTexturePro(gpuTexture, source, dest, Vector2.Zero, 0f, FontCache.ToRl(tint));
            return;
        }
        // Turned about its centre: the destination is placed by its centre, and the origin is half its size.
        var half = new Vector2(dest.Width, dest.Height) * 0.5f;
        dest.X += half.X;
        dest.Y += half.Y;
        Raylib.DrawTexturePro(gpuTexture, source, dest, half, rotationDegrees, FontCache.ToRl(tint));
    }

    private void FillRect(PixelRect r, Color color, float cornerRadius)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        painting?.Touch(r.X, r.Y, r.Width, r.Height);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var rl = FontCache.ToRl(color);
        var shortest = MathF.Min(r.Width, r.Height);
        if (cornerRadius <= 0f || shortest <= 0f)
        {
            if (color.A >= 1f && painting is null)
            {
                // An opaque rectangle (the scope's black surround) replaces what is under it: blending it would
                // only make the rasteriser read every pixel it covers first.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawRectangleRec(rect, rl);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                return;
            }
            Raylib.DrawRectangleRec(rect, rl);
            return;
        }
        var roundness = Math.Clamp(cornerRadius * 2f / shortest, 0f, 1f);
        Raylib.DrawRectangleRounded(rect, roundness, 8, rl);
    }

    private void DrawLabel(PixelRect r, string text, TextStyle style)
    {
        if (string.IsNullOrEmpty(text) || style.Color.A <= 0f) return;
        var size = MathF.Max(1f, style.FontSize);
        var (h, v) = Split(style.Align);
        var anchor = new Vector2(
            h switch { 0 => r.X, 1 => r.X + r.Width * 0.5f, _ => r.X + r.Width },
            v switch { 0 => r.Y, 1 => r.Y + r.Height * 0.5f, _ => r.Y + r.Height });
        float? wrap = style.WordWrap && r.Width > 0f ? r.Width : null;
        if (style.Outline.A > 0f)
        {
            // The rim: the text drawn around its place first, then the text itself on top.
            var rim = MathF.Max(1f, MathF.Round(size / 16f));
            foreach (var (dx, dy) in RimOffsets)
                DrawTextBlock(text, anchor + new Vector2(dx * rim, dy * rim), size, style.Outline, style.Align, style.Bold, wrap);
        }
        DrawTextBlock(text, anchor, size, style.Color, style.Align, style.Bold, wrap);
    }

    private static readonly (float X, float Y)[] RimOffsets = [(-1, 0), (1, 0), (0, -1), (0, 1), (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f)];

    /// <summary>Size in pixels of text in an overlay style: its widest line by its line count (what the overlay lays out with).</summary>
    public Vector2 MeasureText(string text, TextStyle style)
    {
        var size = MathF.Max(1f, style.FontSize);
        var lines = fonts.Lines(text ?? "", size, style.Bold, null);
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, fonts.Measure(line, size, style.Bold).X);
        return new Vector2(widest, lines.Count * FontCache.LineHeight(size));
    }

    /// <summary>Lines of text placed so that <paramref name="anchor"/> is the block's point named by <paramref name="align"/>.</summary>
    private void DrawTextBlock(string text, Vector2 anchor, float size, Color color, TextAlign align, bool bold, float? wrapWidth)
    {
        var lines = fonts.Lines(text, size, bold, wrapWidth);
        var lineHeight = FontCache.LineHeight(size);
        var blockHeight = lineHeight * (lines.Count - 1) + size;
        var (h, v) = Split(align);
        var top = v switch { 0 => anchor.Y, 1 => anchor.Y - blockHeight * 0.5f, _ => anchor.Y - blockHeight };
        for (var i = 0; i < lines.Count; i++)
        {
            var width = fonts.Measure(lines[i], size, bold).X;
            var left = h switch { 0 => anchor.X, 1 => anchor.X - width * 0.5f, _ => anchor.X - width };
            // Glyphs reach a little past the measured advance and above and below the line's size.
            var reach = size * 0.25f;
            painting?.Touch(MathF.Round(left) - reach, MathF.Round(top + i * lineHeight) - reach, width + 2f * reach, size + 2f * reach);
            if (painting is { Measuring: true }) continue;
            fonts.Draw(lines[i], new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight)), size, color, bold);
        }
    }

    /// <summary>Horizontal (0 left, 1 centre, 2 right) and vertical (0 top, 1 middle, 2 bottom) parts of an alignment.</summary>
    private static (int H, int V) Split(TextAlign align) => align switch
    {
        TextAlign.UpperLeft => (0, 0),
        TextAlign.UpperCenter => (1, 0),
        TextAlign.UpperRight => (2, 0),
        TextAlign.MiddleLeft => (0, 1),
        TextAlign.MiddleCenter => (1, 1),
        TextAlign.MiddleRight => (2, 1),
        TextAlign.LowerLeft => (0, 2),
        TextAlign.LowerCenter => (1, 2),
        _ => (2, 2),
    };
}
