using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;
using Farshot.Tests.Game.Ads;

namespace Farshot.Tests.Game.Level;

/// <summary>
/// The gameplay screen as the game builds it (rig, HUD, panels, screen components), on a flat slab instead of
/// the outdoor world and with empty level roots, so each test can open a level cheaply and step it.
/// </summary>
internal sealed class GameplayRun
{
    public const float GroundTop = 1.2f;

    private GameplayRun(HeadlessHost host, AdsWatch ads)
    {
        Host = host;
        Ads = ads;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    /// <summary>The ads: a manager come from the main menu, on a scripted SDK.</summary>
    public AdsWatch Ads { get; }
    public GamePlayScript Script => GamePlayScript.Static ?? throw new InvalidOperationException("The screen has not started.");
    public Game_Controller Controller => Game_Controller.Static ?? throw new InvalidOperationException("The controller has not started.");
    public Gun Gun => Script.gun ?? throw new InvalidOperationException("No rifle.");
    public SceneObject Player => Engine.Find("Player") ?? throw new InvalidOperationException("No player.");
    public GameManager State => GameManager.Instance;
    public ScriptedInputDevice Input => Engine.Input.Script;

    /// <summary>
    /// Opens the screen for <paramref name="level"/> (stored under "levelConditions") and runs its first frame.
    /// The ads manager is there as if it had come from the main menu, started while the network was up; the
    /// device's network is then as <paramref name="online"/> says.
    /// </summary>
    /// The help card of a launch's first level is taken as seen unless <paramref name="firstOfLaunch"/>.
    public static GameplayRun Open(int level, float frameDelta = 1f / 60f, bool online = false, bool firstOfLaunch = false)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var engine = host.Engine;
        if (!firstOfLaunch) GameState.Of(engine).Level.onetime = false;
        engine.Prefs.SetInt("levelConditions", level);
        var ads = new AdsWatch(engine, online);
        ads.StartManager();
        engine.Scenes.Register(GamePlayScene.Name, GamePlayScene.BuildIndex, e =>
        {
            var screen = BuildLite(e);
            screen.Script.SceneObject.AddComponent<RewardedVideo>(r => r.activeScene = RewardedVideo.ActiveScene.Gameplay);
        });
        MainMenuScene.Register(engine);
        SelectionScene.Register(engine);
        host.Open(GamePlayScene.Name);
        host.Step();
        return new GameplayRun(host, ads);
    }

    private static (GamePlayScript Script, Game_Controller Controller) BuildLite(Engine engine)
    {
        var screen = GamePlayScene.BeginScreen(engine);
        var slab = engine.CreateObject("Slab");
        slab.Tag = OutdoorWorld.GroundTag;
        slab.Transform.LocalPosition = new Vector3(-60f, GroundTop - 0.5f, 0f);
        slab.AddComponent<BoxCollider>(c => c.size = new Vector3(1000f, 1f, 1000f));
        var roots = new SceneObject[LevelTable.LastLevel];
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = engine.CreateObject(LevelContent.RootName(i + 1));
            roots[i].SetActive(false);
        }
        GamePlayScene.FinishScreen(engine, screen, roots);
        return screen;
    }

    /// <summary>The scripted ads SDK.</summary>
    public ScriptedAdsSdk Sdk => Ads.Sdk;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => Host.Run(seconds);

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public Vector3 Local(string name) => Find(name).Transform.LocalPosition;

    /// <summary>A panel is in place when it sits at local (0, 0).</summary>
    public bool Shown(string name)
    {
        var p = Local(name);
        return MathF.Abs(p.X) < 1e-4f && MathF.Abs(p.Y) < 1e-4f;
    }

    /// <summary>Steps until the condition holds; the real time at which it first held.</summary>
    public float RealTimeWhen(Func<bool> condition, int maxFrames = 2000)
    {
        if (!Host.StepUntil(condition, maxFrames)) throw new InvalidOperationException("The condition never held.");
        return Engine.Time.RealTime;
    }

    public bool ControlsShown => !Script.onetime && Script.touchpadCanvas!.Enabled && Script.screen.All(o => o!.ActiveSelf);
}
