using System.Globalization;
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The level selection "1_Selection" at build index 1: sixteen level tiles on two pages of eight in a snapping
/// page scroller (drag, the arrows, the page dots, the Left/Right keys and the wheel), each with its number, a
/// lock and a selection outline; Play and Menu below; the two loading panels with their bars.
/// </summary>
public static class SelectionScene
{
    public const string Name = SceneNames.Selection;
    public const int BuildIndex = SceneNames.SelectionIndex;

    /// <summary>
    /// Eight tiles in four columns make two rows, and the vertical placing in Pages is centred for
    /// exactly two. A change to either number needs that formula changed too.
    /// </summary>
    public const int LevelsPerPage = 8, Columns = 4;

    /// <summary>
    /// The page scroller works in whole design pixels (1280 × 720): its object is scaled to them, and each page
    /// scales back to interface units for its tiles. The viewport is the design area's full width, so the other
    /// page waits just outside the picture and slides in from the edge.
    /// </summary>
    public const float PixelsPerUnit = InterfaceSystem.ReferencePixelsPerUnit;

    /// <summary>
    /// Size of the scroll view and also of each page, so one page fills the view exactly.
    /// </summary>
    public static readonly Vector2 ViewportPixels = new(1280f, 450f);

    /// <summary>
    /// The spacings run from centre to centre, which leaves gaps of 0.22 across and 0.17 down
    /// between tiles.
    /// </summary>
    private const float TileSize = 0.78f, TileSpacingX = 1.0f, TileSpacingY = 0.95f;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build);

    public static IEnumerable<float> Build(Engine engine)
    {
        foreach (var progress in MenuBackdrop.AwaitWarming()) yield return progress;

        var levels = engine.CreateObject("Selection").AddComponent<LevelsScript>();
        levels.SceneObject.AddComponent<RewardedVideo>(r => r.activeScene = RewardedVideo.ActiveScene.Selection);
        MenuBackdrop.Build(engine);
        levels.click = MenuBackdrop.Click(engine);
        levels.denied = MenuBackdrop.Denied(engine);

        var root = InterfaceKit.Node(engine, "SelectionScreen", null, Vector2.Zero);
        root.AddComponent<Canvas>();
        InterfaceKit.Picture(engine, "Plate", root, new Vector2(0f, 1.3f), new Vector2(2.9f, 0.46f), PanelArt.Card);
        InterfaceKit.Label(engine, "Title", root, new Vector2(0f, 1.3f), "CHOOSE A RANGE", 0.2f);

        var pages = Pages(engine, root, levels);
        levels.pages = pages;

        // The pages answer the arrows themselves (they listen to the buttons); the buttons only click like every other.
        var click = levels.click;
        var prev = InterfaceKit.RoundButton(engine, "Prev", root, new Vector2(-2.55f, 0.1f), 0.4f, PanelArt.RoundDark, "left", 0.5f, () => click?.Play());
        var next = InterfaceKit.RoundButton(engine, "Next", root, new Vector2(2.55f, 0.1f), 0.4f, PanelArt.RoundDark, "right", 0.5f, () => click?.Play());
        pages.prevButton = prev.SceneObject;
        pages.nextButton = next.SceneObject;
        next.SceneObject.AddComponent<ArrowEffect>();

        var icons = InterfaceKit.Node(engine, "PageIcons", root, new Vector2(0f, -0.98f));
        for (var i = 0; i < 2; i++)
        {
            var dot = InterfaceKit.Picture(engine, "Dot" + (i + 1), icons, new Vector2((i - 0.5f) * 0.22f, 0f), Vector2.One, MenuArt.PageDotOff, order: 1);
            dot.SetNativeSize();
        }
        pages.pageSelectionIcons = icons.Transform;
        pages.unselectedPage = MenuArt.PageDotOff;
        pages.selectedPage = MenuArt.PageDotOn;

        InterfaceKit.PillButton(engine, "Menu", root, new Vector2(-2.1f, -1.3f), "Menu", "menu", false, levels.btnMenu);
        var play = InterfaceKit.PillButton(engine, "Play", root, new Vector2(2.1f, -1.3f), "Play", "play", true, levels.btnPlay);
        // The first Tab on the screen goes to Play.
        play.SceneObject.AddComponent<FocusFirst>(f => f.screenMain = true);
        var note = InterfaceKit.Node(engine, "LockNote", root, new Vector2(0f, -1.3f));
        InterfaceKit.Picture(engine, "Plate", note, Vector2.Zero, new Vector2(2.9f, 0.3f), PanelArt.Card, order: 3);
        levels.lockText = InterfaceKit.Label(engine, "Line", note, Vector2.Zero, "", 0.095f, PanelArt.Accent, order: 4);
        levels.lockNote = note;
        var hint = InterfaceKit.Picture(engine, "PlayHint", root, new Vector2(2.1f, -0.86f), new Vector2(0.2f, 0.2f), PanelArt.Icon("right"), PanelArt.Accent);
        hint.Transform.LocalRotation = MathX.Euler(0f, 0f, -90f);
        hint.SceneObject.AddComponent<DownArrowEffect>();
        play.SceneObject.AddComponent<jellyeffect>();

        var loadingRoot = InterfaceKit.Node(engine, "LoadingPanels", null, Vector2.Zero);
        loadingRoot.AddComponent<Canvas>(c => c.sortingOrder = 20);
        (levels.loadingMenu, levels.filling) = LoadingPanel(engine, loadingRoot, "LoadingMenu", "Filling", null);
        (levels.loadingAd, levels.fillingAd) = LoadingPanel(engine, loadingRoot, "LoadingAd", "FillingAd", "A short ad may play first.");

        var focus = levels.SceneObject.AddComponent<MenuFocus>(f => f.horizontalArrows = false);
        focus.ring = MenuWidgets.FocusRing(engine);
        levels.SceneObject.AddComponent<PageKeys>(k =>
        {
            k.pages = pages;
            k.focus = focus;
        });
    }

    /// <summary>
    /// Builds the scroll view, its pages and their tiles, fills the level arrays on the way, and
    /// returns the pager for Build to connect to the arrows and dots.
    /// </summary>
    private static ScrollSnapRect Pages(Engine engine, SceneObject root, LevelsScript levels)
    {
        var viewObject = InterfaceKit.Node(engine, "Levels", root, new Vector2(0f, 0.1f));
        // This scale and the grid's scale below cancel out, so a tile of 0.78 stays 0.78 interface
        // units while the view and pages are measured in pixels. Change one and the other must
        // follow.
        viewObject.Transform.LocalScale = new Vector3(1f / PixelsPerUnit, 1f / PixelsPerUnit, 1f);
        var content = InterfaceKit.Node(engine, "Content", viewObject, Vector2.Zero).AddComponent<InterfaceRect>();
        viewObject.AddComponent<ScrollView>(v =>
        {
            v.size = ViewportPixels;
            v.content = content;
            v.horizontal = true;
            v.vertical = false;
            // The pager glides to its pages itself; a throw's own glide would pull against it.
            v.inertia = false;
        });

        var count = LevelTable.LastLevel;
        levels.levelActive = new SceneObject?[count];
        levels.locks = new SceneObject?[count];
        levels.outlines = new SceneObject?[count];
        // Whole-number division: only full pages are made. The level count has to be a multiple of
        // eight, or the remaining levels get no tile and their array entries stay null.
        for (var p = 0; p < count / LevelsPerPage; p++)
        {
            var page = InterfaceKit.Node(engine, "Page" + (p + 1), content.SceneObject, Vector2.Zero);
            page.AddComponent<InterfaceRect>(r => r.size = ViewportPixels);
            var grid = InterfaceKit.Node(engine, "Grid", page, Vector2.Zero);
            grid.Transform.LocalScale = new Vector3(PixelsPerUnit, PixelsPerUnit, 1f);
            for (var i = 0; i < LevelsPerPage; i++)
            {
                // Levels count from 1. For p = 1 and i = 5, n is 14, in the second column of the
                // lower row: x = (1 - 1.5) * 1.0 = -0.5 and y = (0.5 - 1) * 0.95 = -0.475.
                var n = p * LevelsPerPage + i + 1;
                var at = new Vector2((i % Columns - (Columns - 1) * 0.5f) * TileSpacingX, (0.5f - i / Columns) * TileSpacingY);
                Tile(engine, grid, n, at, levels);
            }
        }
        // Added last, once the scroll view and the pages are in place.
        return viewObject.AddComponent<ScrollSnapRect>();
    }

    private static void Tile(Engine engine, SceneObject grid, int n, Vector2 at, LevelsScript levels)
    {
        var tile = InterfaceKit.Node(engine, "Level" + n.ToString(CultureInfo.InvariantCulture), grid, at);
        tile.AddComponent<Sprite>(s =>
        {
            s.texture = MenuArt.TileOpen;
            s.size = new Vector2(TileSize, TileSize);
            s.sortingOrder = 1;
        });
        tile.AddComponent<UiButton>(b => b.onClick = () => levels.btnLevel(n));
        InterfaceKit.Label(engine, "Number", tile, new Vector2(0f, 0.04f), n.ToString(CultureInfo.InvariantCulture), 0.3f, order: 2);
        var caption = InterfaceKit.Label(engine, "Caption", tile, new Vector2(0f, -0.26f), "RANGE", 0.07f, PanelArt.TextMuted, order: 2);
        // A won level shows its best stars where the caption was.
        var stars = new Sprite?[3];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = InterfaceKit.Picture(engine, "Star" + (i + 1), tile, new Vector2((i - 1) * 0.15f, -0.25f), new Vector2(0.13f, 0.13f),
                PanelArt.Icon("star"), LevelRecords.StarMissing, order: 2);
        tile.AddComponent<LevelStars>(s =>
        {
            s.level = n;
            s.stars = stars;
            s.caption = caption;
        });

        var lockCover = InterfaceKit.Node(engine, "Lock", tile, Vector2.Zero);
        // The locked face covers the open one whole: the padlock, and the number small and quiet under it.
        InterfaceKit.Picture(engine, "Shade", lockCover, Vector2.Zero, new Vector2(TileSize, TileSize), MenuArt.TileLocked, order: 3);
        InterfaceKit.Picture(engine, "Padlock", lockCover, new Vector2(0f, 0.05f), new Vector2(0.32f, 0.32f), PanelArt.Icon("lock"), PanelArt.TextMuted, order: 4);
        InterfaceKit.Label(engine, "LockedNumber", lockCover, new Vector2(0f, -0.25f), n.ToString(CultureInfo.InvariantCulture), 0.1f,
            new Color(1f, 1f, 1f, 0.45f), order: 4);

        var outline = InterfaceKit.Picture(engine, "Outline", tile, Vector2.Zero, new Vector2(TileSize + 0.1f, TileSize + 0.1f), MenuArt.Outline, order: 5).SceneObject;
        // The screen puts the selection on its opening level when it starts.
        outline.SetActive(false);

        levels.levelActive[n - 1] = tile;
        levels.locks[n - 1] = lockCover;
        levels.outlines[n - 1] = outline;
    }

    /// <summary>
    /// Makes a hidden full-screen panel with an empty bar. It returns the panel, to be switched on,
    /// and the object that carries the fill image; a null line leaves out the small text.
    /// </summary>
    private static (SceneObject Panel, SceneObject Fill) LoadingPanel(Engine engine, SceneObject parent, string name, string fillName, string? line)
    {
        var panel = InterfaceKit.Node(engine, name, parent, Vector2.Zero);
        InterfaceKit.Picture(engine, "Backdrop", panel, Vector2.Zero, GameplayPanels.BackdropSize, PanelArt.White, new Color(0.03f, 0.04f, 0.06f, 0.92f))
            .raycastTarget = true;
        InterfaceKit.Label(engine, "Title", panel, new Vector2(0f, 0.3f), "LOADING...", 0.24f);
        if (line is not null) InterfaceKit.Label(engine, "Line", panel, new Vector2(0f, 0.0f), line, 0.1f, PanelArt.TextMuted);
        InterfaceKit.Picture(engine, "BarBack", panel, new Vector2(0f, -0.35f), new Vector2(3f, 0.16f), MenuArt.BarBack, order: 1);
        // Same place and size as the bar's back, one order higher, so the fill covers it exactly
        // as it grows.
        var fill = InterfaceKit.Node(engine, fillName, panel, new Vector2(0f, -0.35f));
        fill.AddComponent<UiImage>(i =>
        {
            i.texture = MenuArt.BarFill;
            i.size = new Vector2(3f, 0.16f);
            i.sortingOrder = 2;
            i.fillAmount = 0f;
        });
        panel.SetActive(false);
        return (panel, fill);
    }
}
