using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The main menu "0_MainMenu" at build index 0, the program's first screen: the title drops in and the
/// buttons slide in from the sides (<see cref="MainMenuEfftecs.buttons_In"/>), Play pulses, Rate us rocks, a
/// glint blinks on the title; the privacy panel, the exit dialog (waiting above the screen) and the settings
/// panel sit over it.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;
    public const int BuildIndex = SceneNames.MainMenuIndex;

    /// <summary>Where the buttons wait before they slide in (world x), and the title before it drops (world y).</summary>
    public const float ButtonsWaitX = 4.2f, TitleWaitY = 2.6f;

    /// <summary>Play's entrance: 2 s of delay, then 1.7 units at 3 a second.</summary>
    public const float PlayArrivesSeconds = 2f + (ButtonsWaitX - 2.5f) / 3f;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build);

    public static IEnumerable<float> Build(Engine engine)
    {
        foreach (var progress in MenuBackdrop.AwaitWarming()) yield return progress;

        var menu = engine.CreateObject("MainMenu").AddComponent<MainMenuEfftecs>();
        // The ads manager lives on the first screen and keeps its own object across every later load.
        engine.CreateObject("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        menu.SceneObject.AddComponent<RewardedVideo>(r => r.activeScene = RewardedVideo.ActiveScene.MainMenu);
        MenuBackdrop.Build(engine);
        MenuBackdrop.MusicHolder(engine);
        menu.click = MenuBackdrop.Click(engine);

        var root = InterfaceKit.Node(engine, "Menu", null, Vector2.Zero);
        root.AddComponent<Canvas>();
        Title(engine, root);
        var play = MenuWidgets.CaptionedRound(engine, "Play", root, new Vector2(ButtonsWaitX, -0.45f), 0.62f, true, "play", "PLAY", menu.btnPlay);
        play.AddComponent<ScaleBtnEffect>();
        // The first Tab on the menu goes to Play, the screen's main action.
        play.AddComponent<FocusFirst>(f => f.screenMain = true);
        MenuWidgets.CaptionedRound(engine, "Practice", root, new Vector2(ButtonsWaitX, -1.22f), 0.36f, false, "target", "PRACTICE", menu.btnPractice);
        // The hint nudges in world space about where it starts, so it stands where Play arrives, not on Play itself,
        // and comes on once Play is there.
        var hint = InterfaceKit.Picture(engine, "PlayHint", root, new Vector2(1.86f, -0.45f), new Vector2(0.22f, 0.22f), PanelArt.Icon("right"), PanelArt.Accent);
        hint.SceneObject.AddComponent<LeftArrowEffect>();
        hint.SceneObject.SetActive(false);
        var rate = MenuWidgets.CaptionedRound(engine, "Rateus", root, new Vector2(-ButtonsWaitX, -0.2f), 0.5f, false, "star", "RATE US", menu.btnRateUs);
        rate.AddComponent<ButtonEffect>();
        MenuWidgets.CaptionedRound(engine, "Policy", root, new Vector2(-ButtonsWaitX, -0.95f), 0.5f, false, "shield", "PRIVACY", menu.BtnPrivacyPolicy);
        MenuWidgets.CaptionedRound(engine, "Exit", root, new Vector2(-2.5f, 1.28f), 0.36f, false, "power", "QUIT", menu.btnExit);
        MenuWidgets.CaptionedRound(engine, "Settings", root, new Vector2(2.5f, 1.28f), 0.36f, false, "gear", "SETTINGS", menu.btnSettings);
        MenuWidgets.CaptionedRound(engine, "Controls", root, new Vector2(1.8f, 1.28f), 0.36f, false, "keys", "CONTROLS", menu.btnControls);
        MenuWidgets.CaptionedRound(engine, "Statistics", root, new Vector2(2.5f, 0.68f), 0.36f, false, "chart", "STATS", menu.btnStatistics);
        // 0.1 units: about 10 pixels tall in a 640 × 360 window, still readable there.
        menu.keysHint = InterfaceKit.Label(engine, "KeysHint", root, new Vector2(0f, -1.5f), MainMenuEfftecs.HintMenu, 0.1f, PanelArt.TextMuted);

        var panels = InterfaceKit.Node(engine, "MenuPanels", null, Vector2.Zero);
        panels.AddComponent<Canvas>(c => c.sortingOrder = 10);
        menu.policy = PrivacyPanel(engine, panels, menu);
        ExitDialog(engine, panels, menu);
        menu.settings = SettingsPanelBuilder.Build(engine, panels, menu.click);
        menu.controls = ControlsPageBuilder.Build(engine, panels, menu.click);
        menu.linkNote = LinkNote.Build(engine);
        menu.statistics = StatisticsPanelBuilder.Build(engine, panels, menu.click);

        var focus = menu.SceneObject.AddComponent<MenuFocus>();
        focus.ring = MenuWidgets.FocusRing(engine);
        menu.SceneObject.AddComponent<SceneStartCall>(s => s.call = menu.buttons_In);
        menu.SceneObject.AddComponent<SceneStartCall>(s =>
        {
            s.call = () => hint.SceneObject.SetActive(true);
            s.delay = PlayArrivesSeconds;
        });
    }

    private static void Title(Engine engine, SceneObject root)
    {
        var title = InterfaceKit.Node(engine, "Title", root, new Vector2(0f, TitleWaitY));
        InterfaceKit.Picture(engine, "Plate", title, new Vector2(0f, -0.05f), new Vector2(3.3f, 1.05f), PanelArt.Card);
        InterfaceKit.Label(engine, "Name", title, new Vector2(0f, 0.08f), "FARSHOT", 0.56f);
        InterfaceKit.Picture(engine, "Rule", title, new Vector2(0f, -0.25f), new Vector2(2.2f, 0.02f), PanelArt.White, PanelArt.Accent, order: 2);
        InterfaceKit.Label(engine, "Tagline", title, new Vector2(0f, -0.38f), "SIXTEEN RANGES  ·  ONE RIFLE", 0.1f, PanelArt.Accent);
        // Two sparkles on the letters catch the low sun now and then.
        InterfaceKit.Picture(engine, "Glint", title, new Vector2(-1.02f, 0.27f), new Vector2(0.26f, 0.26f), MenuArt.Glint, order: 3)
            .SceneObject.AddComponent<BlinkEffect>();
        InterfaceKit.Picture(engine, "Glint2", title, new Vector2(1.1f, -0.08f), new Vector2(0.18f, 0.18f), MenuArt.Glint, order: 3)
            .SceneObject.AddComponent<BlinkEffect>();
    }

    private static SceneObject PrivacyPanel(Engine engine, SceneObject parent, MainMenuEfftecs menu)
    {
        var panel = MenuWidgets.Modal(engine, "PrivacyPanel", parent, Vector2.Zero, new Vector2(4.1f, 2.5f), "YOUR PRIVACY");
        string[] lines =
        [
            "Farshot is free to play and shows ads.",
            "With your consent, the ads may use data from this device",
            "to be more relevant to you. Our privacy policy explains",
            "what is collected and how to change your mind.",
        ];
        for (var i = 0; i < lines.Length; i++)
            InterfaceKit.Label(engine, "Line" + i, panel, new Vector2(0f, 0.45f - i * 0.19f), lines[i], 0.1f, PanelArt.TextMuted);
        MenuWidgets.TextButton(engine, "BtnSiteLink", panel, new Vector2(-0.75f, -0.78f), new Vector2(1.3f, 0.36f), "Privacy policy", menu.BtnSiteLink);
        MenuWidgets.TextButton(engine, "BtnAccept", panel, new Vector2(0.75f, -0.78f), new Vector2(1.3f, 0.36f), "Accept", menu.BtnAccept, main: true);
        panel.SetActive(false);
        return panel;
    }

    private static void ExitDialog(Engine engine, SceneObject parent, MainMenuEfftecs menu)
    {
        var dialog = MenuWidgets.Modal(engine, "Dialog", parent, new Vector2(0f, MainMenuEfftecs.DialogAwayY), new Vector2(3.3f, 1.7f), "LEAVE THE RANGE?");
        InterfaceKit.Label(engine, "Line", dialog, new Vector2(0f, 0.12f), "Your progress is saved.", 0.11f, PanelArt.TextMuted);
        MenuWidgets.TextButton(engine, "BtnYes", dialog, new Vector2(-0.65f, -0.42f), new Vector2(1.1f, 0.36f), "Quit", menu.btnYes);
        MenuWidgets.TextButton(engine, "BtnNo", dialog, new Vector2(0.65f, -0.42f), new Vector2(1.1f, 0.36f), "Stay", menu.btnNo, main: true);
    }
}
