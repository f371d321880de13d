using System.Numerics;
using Farshot.Platform;
using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// A flat layer (the interface space, or the overlay) kept in a picture of the window's size while it does not
/// change. A software rasteriser pays every textured quad, every glyph and every draw call of a layer each frame it
/// is drawn; kept, the layer costs one blended draw of the window's parts it covers (the tiles its items touched),
/// and is painted again only when <see cref="Look"/> finds something on it changed.
/// The picture holds premultiplied colour (the layer's items blended as over the world, its alpha made of their
/// coverage), so laying it over the world gives the pixels drawing the items straight onto the world gives,
/// to a level of rounding.
/// </summary>
internal sealed class FlatLayer : IDisposable
{
    /// <summary>Side of a tile in pixels: the unit of the window the layer's picture is laid over the world in.</summary>
    public const int Tile = 16;

    // GL's names for the blend factors and equation.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly FlatLook look = new();
    private RenderTexture2D target;
    private bool[] touched = [];
    private int columns;
    private int rows;
    private readonly List<Rectangle> covered = [];

    /// <summary>True while the kept picture shows what the last look found: painted since, for this window.</summary>
    public bool Painted { get; private set; }

    /// <summary>
    /// True once the layer has been found as it was for <see cref="StillLooksBeforeKeeping"/> looks in a row. A layer
    /// that changes every frame or every few (the scope's aids following the sway) is drawn straight to the window:
    /// painting it into its picture too would cost more than it saves. One that stood still for a few frames is
    /// likely to stand still for more (a counter between its values, a timer between its seconds).
    /// </summary>
    public bool Still => stillLooks >= StillLooksBeforeKeeping;

    public const int StillLooksBeforeKeeping = 6;

    private int stillLooks;

    /// <summary>True between <see cref="BeginPaint"/> and <see cref="EndPaint"/>: what is drawn then goes into the picture.</summary>
    public bool Painting { get; private set; }

    /// <summary>The overlay's commands as of the last look, to paint the picture from before the next frame's world.</summary>
    public IReadOnlyList<OverlayCommand> LookedCommands => look.Commands;

    /// <summary>Takes the interface space's items now; true if the kept picture shows them.</summary>
    public bool Look(InterfaceDrawList? list, int width, int height) => Took(look.Look(list, width, height));

    /// <summary>Takes the overlay's commands now; true if the kept picture shows them.</summary>
    public bool Look(IReadOnlyList<OverlayCommand> overlay, int width, int height) => Took(look.Look(overlay, width, height));

    /// <summary>
    /// After a look that found a change: true if the kept picture can be mended where the changed items were and are
    /// (see <see cref="ChangedItems"/>, <see cref="BeginRepaint"/>): it showed the layer, the layer had stood still
    /// for a frame before, and the same items are still there.
    /// </summary>
    public bool Repaintable { get; private set; }

    /// <summary>The draw-order numbers of the items the last look found changed; empty when it found none, or the whole layer changed.</summary>
    public IReadOnlyList<int> ChangedItems => look.Changed ?? [];

    /// <summary>True when the last look found the layer as it was.</summary>
    public bool LastSame { get; private set; }

    /// <summary>The kept picture no longer shows the layer (what it holds changed); kept for the next paint.</summary>
    public void Invalidate() => Painted = false;

    private bool Took(bool same)
    {
        LastSame = same;
        Repaintable = !same && Painted && stillLooks > 0 && look.Changed is not null && !wholeWindow;
        stillLooks = same ? stillLooks + 1 : 0;
        if (!same) Painted = false;
        return Painted;
    }

    /// <summary>Lets the picture go (there is no such layer now) and forgets the last look.</summary>
    public void Drop()
    {
        look.Forget();
        Painted = false;
        stillLooks = 0;
        Release();
    }

    /// <summary>Starts painting the layer into its picture, emptied; draw its items, noting each's area with <see cref="Touch"/>, then <see cref="EndPaint"/>.</summary>
    public void BeginPaint(int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
        }
        columns = (width + Tile - 1) / Tile;
        rows = (height + Tile - 1) / Tile;
        if (touched.Length != columns * rows) touched = new bool[columns * rows];
        else Array.Clear(touched);
        areas.Clear();
        wholeWindow = false;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blended as over the world, alpha summed as coverage: the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Painting = true;
    }

    /// <summary>Notes that an item drawn now covers (part of) this rectangle of the window, in pixels.</summary>
    public void Touch(float x, float y, float width, float height)
    {
        if (Measuring)
        {
            Measure(x, y, width, height);
            return;
        }
        if (!Painting || !(width > 0f) || !(height > 0f)) return;
        // Filtering and glyph edges spill a little past an item's rectangle.
        const float Spill = 2f;
        var c0 = Math.Max(0, (int)MathF.Floor((x - Spill) / Tile));
        var r0 = Math.Max(0, (int)MathF.Floor((y - Spill) / Tile));
        var c1 = Math.Min(columns - 1, (int)MathF.Floor((x + width + Spill) / Tile));
        var r1 = Math.Min(rows - 1, (int)MathF.Floor((y + height + Spill) / Tile));
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                touched[r * columns + c] = true;
        if (item < 0) return;
        var area = new Rectangle(c0 * Tile, r0 * Tile, (c1 - c0 + 1) * Tile, (r1 - r0 + 1) * Tile);
        while (areas.Count <= item) areas.Add(default);
        areas[item] = Union(areas[item], area);
        wholeWindow |= c0 == 0 && r0 == 0 && c1 == columns - 1 && r1 == rows - 1;
    }

    // The tiles each item of the last paint touched, by its place in the draw order, and whether one covered the window.
    private readonly List<Rectangle> areas = [];
    private int item = -1;
    private bool wholeWindow;

    /// <summary>The item drawn next is the one at this place in the layer's draw order (its area is noted apart).</summary>
    public void NextItem(int order) => item = order;

    /// <summary>The window's tiles the item at <paramref name="order"/> touched when last painted.</summary>
    public Rectangle AreaOf(int order) => order < areas.Count ? areas[order] : default;

    /// <summary>True when some item of the last paint covered the whole window: only a whole paint then knows what changed.</summary>
    public bool CoveredWindow => wholeWindow;

    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0f || a.Height <= 0f) return b;
        if (b.Width <= 0f || b.Height <= 0f) return a;
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>
    /// Starts painting again only <paramref name="damage"/> (window pixels) of the kept picture: it is emptied there and
    /// the layer's items drawn with GL's scissor around it, so the rasteriser shades only those pixels. The tiles
    /// covered so far stay covered (a tile left empty lays nothing over the world).
    /// </summary>
    public void BeginRepaint(Rectangle damage)
    {
        areas.Clear();
        wholeWindow = false;
        Raylib.BeginTextureMode(target);
        Raylib.BeginScissorMode((int)damage.X, (int)damage.Y, (int)damage.Width, (int)damage.Height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Painting = true;
        scissored = true;
    }

    private bool scissored;

    /// <summary>True while painting only notes the items' areas, drawing nothing (to find where a changed item now lies).</summary>
    public bool Measuring { get; private set; }

    /// <summary>Notes the areas the items drawn until <see cref="EndMeasure"/> would touch, drawing nothing; returns their union through <see cref="EndMeasure"/>.</summary>
    public void BeginMeasure()
    {
        measured = default;
        Measuring = true;
    }

    private Rectangle measured;

    public Rectangle EndMeasure()
    {
        Measuring = false;
        return measured;
    }

    /// <summary>Notes an area while measuring: a changed item's new place.</summary>
    public void Measure(float x, float y, float width, float height)
    {
        const float Spill = 2f;
        if (!(width > 0f) || !(height > 0f)) return;
        var x0 = MathF.Floor((x - Spill) / Tile) * Tile;
        var y0 = MathF.Floor((y - Spill) / Tile) * Tile;
        var x1 = (MathF.Floor((x + width + Spill) / Tile) + 1) * Tile;
        var y1 = (MathF.Floor((y + height + Spill) / Tile) + 1) * Tile;
        measured = Union(measured, new Rectangle(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Notes a rectangle of the window turned about its centre: the circle around it is what it may cover.</summary>
    public void TouchTurned(Vector2 centre, Vector2 size)
    {
        var radius = size.Length() * 0.5f;
        Touch(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
    }

    /// <summary>Ends painting: the picture is kept, and the window's tiles it covers are gathered into rows of rectangles.</summary>
    public void EndPaint()
    {
        Raylib.EndBlendMode();
        if (scissored) Raylib.EndScissorMode();
        scissored = false;
        item = -1;
        Raylib.EndTextureMode();
        Painting = false;
        Painted = true;
        covered.Clear();
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        for (var r = 0; r < rows; r++)
        {
            var c = 0;
            while (c < columns)
            {
                if (!touched[r * columns + c])
                {
                    c++;
                    continue;
                }
                var start = c;
                while (c < columns && touched[r * columns + c]) c++;
                var x = start * Tile;
                var y = r * Tile;
                var run = new Rectangle(x, y, Math.Min(c * Tile, width) - x, Math.Min(y + Tile, height) - y);
                // A run the same as the one above it grows that one instead: fewer, taller quads.
                var merged = false;
                for (var i = covered.Count - 1; i >= 0 && covered[i].Y + covered[i].Height >= y; i--)
                {
                    var above = covered[i];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == y)
                    {
                        covered[i] = above with { Height = above.Height + run.Height };
                        merged = true;
                        break;
                    }
                }
                if (!merged) covered.Add(run);
            }
        }
    }

    /// <summary>
    /// The kept picture over the window: its covered tiles, in one blended draw with <paramref name="shader"/>, which
    /// only samples, leaving out the runs of tiles wholly inside one of <paramref name="hidden"/> (opaque parts
    /// drawn over them later in the frame).
    /// </summary>
    public void Show(Shader shader, IReadOnlyList<Rectangle> hidden)
    {
        if (covered.Count == 0) return;
        Raylib.BeginShaderMode(shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var height = target.Texture.Height;
        foreach (var r in covered)
        {
            if (Inside(r, hidden)) continue;
            // A render texture's rows run bottom-up: the source is taken from the bottom and turned the right way round.
            var source = new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(target.Texture, source, r, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    /// <summary>True when <paramref name="r"/> lies wholly inside one of <paramref name="hidden"/>.</summary>
    public static bool Inside(Rectangle r, IReadOnlyList<Rectangle> hidden)
    {
        foreach (var h in hidden)
            if (r.X >= h.X && r.Y >= h.Y && r.X + r.Width <= h.X + h.Width && r.Y + r.Height <= h.Y + h.Height) return true;
        return false;
    }

    /// <summary>Rectangles of the window the kept picture is laid over (for tests of what a layer covers).</summary>
    public IReadOnlyList<Rectangle> Covered => covered;

    private void Release()
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Release();
}
