using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The panels of the gameplay screen, each waiting off screen, and the two loading panels (off).</summary>
public sealed record GameplayPanelParts(
    SceneObject PauseMenu,
    SceneObject TimeOver,
    SceneObject GameOver,
    SceneObject LevelComplete,
    SceneObject Win,
    SceneObject Level1,
    SceneObject Loading,
    SceneObject LoadingAd,
    TextLabel[] LevelLabels,
    TextLabel FailLine,
    WinPanelResult[] Results,
    SceneObject[] WatchButtons);

/// <summary>
/// Builds the gameplay panels: a dimmed backdrop, a rounded dark card with a large title, a line of text and
/// big labelled buttons (the main action in the accent colour). Each panel moves as one piece, backdrop
/// included, so a panel off screen leaves the view clear.
/// </summary>
public static class GameplayPanels
{
    /// <summary>Where the outcome panels wait before they drop in (local y), far enough that the backdrop is out of sight too.</summary>
    public const float OutcomeWaitY = 9f;

    /// <summary>The backdrop reaches past the design area so it also covers wider and taller windows.</summary>
    public static readonly Vector2 BackdropSize = new(12f, 9f);

    /// <summary>Narrow enough that a centred card leaves the targets and ammunition counters beside it in view.</summary>
    public static readonly Vector2 CardSize = new(3.44f, 2.0f);

    /// <summary>The panels' canvas order: above the HUD, under the loading panels (20).</summary>
    public const int PanelsCanvasOrder = 10;

    /// <summary>Makes the shared pictures of the HUD and the panels now.</summary>
    public static void Warm()
    {
        _ = (PanelArt.Card, PanelArt.AccentButton, PanelArt.QuietButtonTexture, PanelArt.HudBar, PanelArt.RoundDark, PanelArt.RoundAccent, PanelArt.White);
        foreach (var icon in new[] { "pause", "play", "replay", "menu", "fire", "zoom", "next", "bottle", "ammo", "clock", "arrow", "star", "gear", "keys" }) PanelArt.Icon(icon);
    }

    /// <param name="watchShot">The win panels' "Watch shot"; without it they have no such button.</param>
    public static GameplayPanelParts Build(Engine engine, GamePlayScript script, Action? watchShot = null)
    {
        var root = InterfaceKit.Node(engine, "Panels", null, Vector2.Zero);
        root.AddComponent<Canvas>(c => c.sortingOrder = PanelsCanvasOrder);

        var pause = Panel(engine, root, "PauseMenu", new Vector2(GamePlayScript.PauseMenuAwayX, 0f), "PAUSED", "The range waits for you.",
            [("Resume", "play", true, script.btnResume), ("Replay", "replay", false, script.btnReplay), ("Menu", "menu", false, script.btnMenu)],
            [("Settings", "gear", script.btnSettings), ("Controls", "keys", script.btnControls)]);
        var timeOver = Panel(engine, root, "TimeOver", new Vector2(0f, OutcomeWaitY), "TIME OVER", "The clock ran out before the last target fell.",
            [("Replay", "replay", true, script.btnReplay), ("Menu", "menu", false, script.btnMenu)]);
        var gameOver = Panel(engine, root, "GameOver", new Vector2(0f, OutcomeWaitY), "LEVEL FAILED", GamePlayScript.FailLine(LevelLoss.OutOfAmmo),
            [("Replay", "replay", true, script.btnReplay), ("Menu", "menu", false, script.btnMenu)]);
        var complete = Panel(engine, root, "LevelComplete", new Vector2(0f, OutcomeWaitY), "LEVEL COMPLETE", "Every target down. The next range is open.",
            [("Next", "next", true, script.btnNextLevel), ("Replay", "replay", false, script.btnReplay), ("Menu", "menu", false, script.btnMenu)]);
        var win = Panel(engine, root, "Win", new Vector2(0f, OutcomeWaitY), "ALL LEVELS COMPLETE", "Sixteen ranges cleared. Fine shooting.",
            [("Replay", "replay", false, script.btnReplay), ("Menu", "menu", true, script.btnMenu)]);
        var level1 = HowToPlay(engine, root, script);

        var loadingRoot = InterfaceKit.Node(engine, "LoadingPanels", null, Vector2.Zero);
        loadingRoot.AddComponent<Canvas>(c => c.sortingOrder = 20);
        var loading = LoadingPanel(engine, loadingRoot, "Loading", null);
        var loadingAd = LoadingPanel(engine, loadingRoot, "LoadingAd", "A short ad may play first.");

        TextLabel[] levels = [.. new[] { pause, timeOver, gameOver, complete, win }.Select(p => p.Level)];
        WinPanelResult[] results = [Result(engine, complete.Panel), Result(engine, win.Panel)];
        SceneObject[] watch = watchShot is null ? [] :
        [
            InterfaceKit.PillButton(engine, "BtnWatchShot", complete.Panel, WatchShotPosition, "Watch shot", "play", false, watchShot).SceneObject,
            InterfaceKit.PillButton(engine, "BtnWatchShot", win.Panel, WatchShotPosition, "Watch shot", "play", false, watchShot).SceneObject,
        ];
        return new GameplayPanelParts(pause.Panel, timeOver.Panel, gameOver.Panel, complete.Panel, win.Panel, level1, loading, loadingAd,
            levels, gameOver.Line, results, watch);
    }

    private static (SceneObject Panel, TextLabel Level, TextLabel Line) Panel(Engine engine, SceneObject parent, string name, Vector2 waitAt, string title, string line,
        (string Text, string Icon, bool Main, Action Click)[] buttons, (string Text, string Icon, Action Click)[]? secondRow = null)
    {
        var panel = InterfaceKit.Node(engine, name, parent, waitAt);
        Backdrop(engine, panel);
        // A second row of buttons hangs below the first: the card grows downward to hold it.
        var extra = secondRow is null ? 0f : SecondRowDrop;
        InterfaceKit.Picture(engine, "Card", panel, new Vector2(0f, -extra / 2f), CardSize + new Vector2(0f, extra), PanelArt.Card, order: 1);
        InterfaceKit.Picture(engine, "Rule", panel, new Vector2(0f, 0.34f), new Vector2(0.9f, 0.02f), PanelArt.White, PanelArt.Accent, order: 2);
        var level = InterfaceKit.Label(engine, "Level", panel, new Vector2(0f, 0.86f), "", 0.09f, PanelArt.Accent);
        InterfaceKit.Label(engine, "Title", panel, new Vector2(0f, 0.6f), title, title.Length > 14 ? 0.22f : 0.27f);
        var lineLabel = InterfaceKit.Label(engine, "Line", panel, new Vector2(0f, 0.12f), line, 0.1f, PanelArt.TextMuted);

        var spacing = 1.1f;
        var x0 = -(buttons.Length - 1) * spacing * 0.5f;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (text, icon, main, click) = buttons[i];
            var button = InterfaceKit.PillButton(engine, "Btn" + text, panel, new Vector2(x0 + i * spacing, -0.45f), text, icon, main, click);
            if (main) button.SceneObject.AddComponent<FocusFirst>();
        }
        if (secondRow is not null)
        {
            var x1 = -(secondRow.Length - 1) * spacing * 0.5f;
            for (var i = 0; i < secondRow.Length; i++)
            {
                var (text, icon, click) = secondRow[i];
                InterfaceKit.PillButton(engine, "Btn" + text, panel, new Vector2(x1 + i * spacing, -0.45f - SecondRowDrop), text, icon, false, click);
            }
        }
        return (panel, level, lineLabel);
    }

    /// <summary>How far below the first row of a panel's buttons the second row sits.</summary>
    private const float SecondRowDrop = 0.46f;

    /// <summary>How far a win panel's buttons move down to make room for its stars and score.</summary>
    public const float ResultRoom = 0.36f;

    /// <summary>A win panel's card: taller than the others, for the stars, the score and "Watch shot" under the buttons.</summary>
    public static readonly Vector2 WinCardSize = new(3.44f, 2.7f);
    public const float WinCardY = -0.15f;

    public static readonly Vector2 WatchShotPosition = new(0f, -1.22f);

    /// <summary>
    /// A win panel's stars and score, between its line and its buttons: the card grows and the buttons move
    /// down to make the room.
    /// </summary>
    private static WinPanelResult Result(Engine engine, SceneObject panel)
    {
        if (panel.Transform.Find("Card")?.SceneObject.GetComponent<Sprite>() is { } card)
        {
            card.size = WinCardSize;
            card.Transform.LocalPosition = new System.Numerics.Vector3(0f, WinCardY, 0f);
        }
        foreach (var child in panel.Transform.Children)
            if (child.SceneObject.Name.StartsWith("Btn", StringComparison.Ordinal)) child.LocalPosition -= new System.Numerics.Vector3(0f, ResultRoom, 0f);
        var stars = new Sprite[3];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = InterfaceKit.Picture(engine, "Star" + (i + 1), panel, new Vector2((i - 1) * 0.3f, -0.1f), new Vector2(0.26f, 0.26f),
                PanelArt.Icon("star"), LevelRecords.StarMissing, order: 2);
        var score = InterfaceKit.Label(engine, "Score", panel, new Vector2(0f, -0.34f), "", 0.12f);
        var best = InterfaceKit.Label(engine, "Best", panel, new Vector2(0f, -0.5f), "", 0.09f, PanelArt.TextMuted);
        return new WinPanelResult(stars, score, best);
    }

    /// <summary>
    /// The how-to-play card of the first level of a launch: the desktop controls, what to break and what to
    /// spare. It carries its <see cref="HelpCard"/> and the <see cref="tagScript"/> that shows it.
    /// </summary>
    private static SceneObject HowToPlay(Engine engine, SceneObject parent, GamePlayScript script)
    {
        var panel = InterfaceKit.Node(engine, "Level1", parent, new Vector2(0f, GamePlayScript.Level1AwayY));
        Backdrop(engine, panel);
        InterfaceKit.Picture(engine, "Card", panel, Vector2.Zero, new Vector2(4.4f, 2.6f), PanelArt.Card, order: 1);
        InterfaceKit.Label(engine, "Title", panel, new Vector2(0f, 1.0f), "HOW TO PLAY", 0.22f);
        InterfaceKit.Picture(engine, "Rule", panel, new Vector2(0f, 0.8f), new Vector2(0.9f, 0.02f), PanelArt.White, PanelArt.Accent, order: 2);
        // The player's bindings, as moved on the Controls page (the defaults read as they always did).
        var bound = GameSettings.Of(engine).Controls;
        string Named(string id, string fallback) => bound.Name(id) ?? fallback;
        var breath = bound.Get("breath", ControlDevice.Keyboard) == Binding.Of(Key.LeftShift) ? "Shift" : Named("breath", "(no key)");
        (string Key, string What)[] keys =
        [
            ("Click the view", "aim with the mouse (or drag on the view)"),
            ($"{Named("zoom", "Zoom button")} / {Named("zoomStep", "—").ToLowerInvariant()}", "scope on and off / zoom step"),
            ($"{breath}, held", "hold your breath: the scope steadies"),
            (Named("fire", "Fire button"), "fire"),
            (Named("pause", "Pause button"), "pause, settings and controls"),
        ];
        for (var i = 0; i < keys.Length; i++)
        {
            var y = 0.56f - i * 0.2f;
            InterfaceKit.Label(engine, "Key" + i, panel, new Vector2(-0.12f, y), keys[i].Key, 0.11f, PanelArt.Accent, TextAlign.MiddleRight);
            InterfaceKit.Label(engine, "What" + i, panel, new Vector2(0.05f, y), keys[i].What, 0.11f, align: TextAlign.MiddleLeft);
        }
        InterfaceKit.Label(engine, "Goal", panel, new Vector2(0f, -0.5f), "Break every bottle and melon before time runs out. Never hit a bomb.", 0.1f, PanelArt.TextMuted);
        InterfaceKit.Label(engine, "Boxes", panel, new Vector2(0f, -0.68f), "Boxes turn their melons to you for a moment: wait for it.", 0.1f, PanelArt.TextMuted);
        var auto = InterfaceKit.Label(engine, "Auto", panel, new Vector2(0f, -1.0f), "", 0.09f, PanelArt.TextMuted);
        var card = panel.AddComponent<HelpCard>(c => c.autoLine = auto);
        panel.AddComponent<tagScript>(t => t.hint = panel);
        script.helpCard = card;
        return panel;
    }

    private static SceneObject LoadingPanel(Engine engine, SceneObject parent, string name, string? line)
    {
        var panel = InterfaceKit.Node(engine, name, parent, Vector2.Zero);
        panel.SetActive(false);
        InterfaceKit.Picture(engine, "Backdrop", panel, Vector2.Zero, BackdropSize, PanelArt.White, new Color(0.03f, 0.04f, 0.06f, 0.92f)).raycastTarget = true;
        InterfaceKit.Label(engine, "Title", panel, new Vector2(0f, 0.1f), "LOADING...", 0.24f);
        if (line is not null) InterfaceKit.Label(engine, "Line", panel, new Vector2(0f, -0.22f), line, 0.1f, PanelArt.TextMuted);
        return panel;
    }

    private static void Backdrop(Engine engine, SceneObject panel)
    {
        var dim = InterfaceKit.Picture(engine, "Backdrop", panel, Vector2.Zero, BackdropSize, PanelArt.White, new Color(0f, 0f, 0f, 0.55f));
        // Presses on the dimmed view must not reach the touch pad or fire the rifle behind the panel.
        dim.raycastTarget = true;
    }
}
