using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The gameplay screen "2_GamePlay", one scene for all sixteen levels: the outdoor range, the level content
/// roots, the player rig with its bolt-action rifle, the HUD and the panels, and the screen's components
/// (<see cref="GamePlayScript"/>, <see cref="Game_Controller"/>) wired to them. The set-up for the stored level
/// happens when the screen starts.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "2_GamePlay";
    public const int BuildIndex = 2;

    /// <summary>Where the rig waits before the level set-up moves it (a level number outside 1..16 leaves it there).</summary>
    public static readonly Vector3 DefaultPlayerPosition = new(-62f, WorldShape.Height(-62f, 8f) + 0.95f, 8f);

    private static readonly Lazy<AudioClip> ClickClip = new(() => new AudioClip(SoundRecipes.UiClick()));

    public static void Register(Engine engine) => engine.Scenes.Register(Name, BuildIndex, Build);

    /// <summary>
    /// Builds the scene in stretches. The world's meshes and the interface pictures are made once per process
    /// on a worker thread; an asynchronous load keeps drawing frames (and its progress bar) meanwhile, a
    /// synchronous one simply waits for them.
    /// </summary>
    public static IEnumerable<float> Build(Engine engine)
    {
        var warming = StartWarming();
        while (!warming.Wait(WarmWaitMilliseconds)) yield return 0.1f;
        var screen = BeginScreen(engine);
        OutdoorWorld.Build(engine);
        yield return 0.5f;
        var roots = LevelContent.Build(engine);
        FinishScreen(engine, screen, roots);
        screen.Script.SceneObject.AddComponent<RewardedVideo>(r => r.activeScene = RewardedVideo.ActiveScene.Gameplay);
        yield return 0.7f;
        LevelTargets.Populate(engine, roots);
    }

    // Long enough to finish at once when the meshes are ready, short enough not to stall a frame.
    private const int WarmWaitMilliseconds = 4;

    private static readonly Lazy<Task> Warming = new(() => Task.Run(Warm));

    /// <summary>
    /// Starts making the world's meshes and the interface pictures on a worker, once per process. The menus call
    /// it as they open, so the selection's 4 s wait before the load has them ready.
    /// </summary>
    public static Task StartWarming() => Warming.Value;

    private static void Warm()
    {
        CompileAhead();
        OutdoorWorld.Warm();
        LevelContent.Warm();
        GameplayPanels.Warm();
        WarmRifle();
    }

    /// <summary>The rifle's scope pictures and sounds: made on the main thread by the rig's build, they cost the first load about 120 ms.</summary>
    private static void WarmRifle() =>
        _ = (WeaponArt.Scope, WeaponArt.Crosshair, WeaponArt.Shot, WeaponArt.BoltStart, WeaponArt.BoltEnd,
            WeaponArt.ReloadStart, WeaponArt.ReloadEnd, WeaponArt.ShellLand);

    /// <summary>
    /// Compiles the game's and the engine's code now, on the worker: the first build of the scene otherwise pays
    /// for compiling every builder and component it runs, on the main thread, in the frames of the load.
    /// </summary>
    private static void CompileAhead() => CodeWarmUp.CompileAhead(typeof(GamePlayScene).Assembly, typeof(Engine).Assembly);

    /// <summary>
    /// The screen's own object, made before anything else so that its start (the level set-up, which moves
    /// the rig) runs before the rig's start.
    /// </summary>
    internal static (GamePlayScript Script, Game_Controller Controller) BeginScreen(Engine engine)
    {
        // A level opened straight from the command line has had no menu to start the music: it starts here, at the
        // level's volume, as it would have arrived.
        MenuBackdrop.MusicHolder(engine, GamePlayScript.MusicVolume);
        var screenObject = engine.CreateObject("GamePlay");
        return (screenObject.AddComponent<GamePlayScript>(), screenObject.AddComponent<Game_Controller>());
    }

    /// <summary>The rig, the HUD, the panels and the click sound, wired into the screen's components.</summary>
    internal static SceneObject FinishScreen(Engine engine, (GamePlayScript Script, Game_Controller Controller) screen, SceneObject[] roots)
    {
        var (script, controller) = screen;
        var player = PlayerRig.Build(engine, DefaultPlayerPosition, 0f, new PlayerRigSettings
        {
            Bullet = BulletArt.Template,
            ConfigureGun = g =>
            {
                g.SemiAuto = false;
                // No reserve and no endless refill: an empty magazine stays empty, so the counter still reads 0
                // when the fail panel says the ammunition ran out (an endless refill reloaded it to 5, then the
                // bolt chambered one: "AMMO 4").
                g.InfinityAmmo = false;
                g.AmmoPack = 0;
            },
            // The level's ammunition is its whole supply: a reload would empty the clip and lose the level.
            ReloadKey = false,
        });
        var gun = player.GetComponentInChildren<Gun>(includeInactive: true);

        BuildActionCamera(engine);
        var hud = GameplayHud.Build(engine, script, gun);
        var recorder = script.SceneObject.AddComponent<ShotRecorder>(r => r.gun = gun);
        var replay = script.SceneObject.AddComponent<ShotReplay>(r =>
        {
            r.recorder = recorder;
            r.gun = gun;
        });
        var panels = GameplayPanels.Build(engine, script, replay.btnWatchShot);
        replay.panels = [panels.LevelComplete, panels.Win];
        replay.watchButtons = panels.WatchButtons;
        // Tab and Enter work the panels' buttons; the arrows and Space stay the player's, and the keys wait while
        // the level is played.
        script.SceneObject.AddComponent<MenuFocus>(f =>
        {
            f.ring = MenuWidgets.FocusRing(engine);
            f.horizontalArrows = f.verticalArrows = f.spacePresses = false;
            f.activeWhen = () => script.paused || GameManager.Instance.IsOver;
        });

        var clickObject = engine.CreateObject("Click");
        var click = clickObject.AddComponent<AudioSource>(a =>
        {
            a.clip = ClickClip.Value;
            a.playOnAwake = false;
        });

        script.LPlay = roots;
        script.screen = hud.Screen;
        script.Player = player;
        script.loading = panels.Loading;
        script.loadingAd = panels.LoadingAd;
        script.aim = WeaponArt.Crosshair;
        script.timer = hud.Timer;
        script.target_text = hud.TargetText;
        script.gun = gun;
        script.click = click;
        script.touchpadCanvas = hud.TouchpadCanvas;
        script.levelTexts = [hud.LevelText, .. panels.LevelLabels];
        script.failLine = panels.FailLine;
        script.pauseMenu = panels.PauseMenu;
        script.timeOverPanel = panels.TimeOver;
        script.gameOverPanel = panels.GameOver;
        script.levelCompletePanel = panels.LevelComplete;
        script.winPanel = panels.Win;
        script.level1Card = panels.Level1;
        script.timerBg = hud.TimerBg;
        script.pauseButton = hud.PauseButton;
        // The pause panel's Settings and Controls: the main menu's panels, on a canvas of their own above the
        // gameplay panels (on the panels' own canvas the pause panel's texts would draw over their cards).
        var pages = InterfaceKit.Node(engine, "PausePages", null, Vector2.Zero);
        pages.AddComponent<Canvas>(c => c.sortingOrder = GameplayPanels.PanelsCanvasOrder + 1);
        script.settingsPanel = SettingsPanelBuilder.Build(engine, pages, click);
        script.controlsPage = ControlsPageBuilder.Build(engine, pages, click);

        controller.gun = gun;
        controller.ammo = hud.AmmoText;

        var statistics = script.SceneObject.AddComponent<PlayStatistics>(s =>
        {
            s.gun = gun;
            s.screen = script;
        });
        script.records = script.SceneObject.AddComponent<LevelRecords>(r =>
        {
            r.gun = gun;
            r.screen = script;
            r.results = panels.Results;
            r.statistics = statistics;
        });
        return player;
    }

    /// <summary>
    /// The bullet camera of a level: always the ride behind the bullet. It is the one preset that shows a long
    /// shot whole (the bullet leaving, closing in slowed almost to a stop, and the break), and it frames from the
    /// bullet itself, so it reads the same on the first shot of a level as on the last.
    /// </summary>
    internal static Oru_ActionCamera BuildActionCamera(Engine engine) =>
        ActionCameraRig.Build(engine, o => [o.AddComponent<AP_BulletFollowPreset>()], c => c.RandomIndex = false);
}
