using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

/// <summary>Records what the menus ask of the ads manager.</summary>
internal sealed class AdsRecorder(Engine engine) : IInterstitialSource, IMenuAdsSource
{
    public List<float> Interstitials { get; } = [];
    public int Initialized { get; private set; }
    public int RateUs { get; private set; }

    public void ShowInterstitial() => Interstitials.Add(engine.Time.RealTime);
    public void InitializeAds() => Initialized++;
    void IMenuAdsSource.RateUs() => RateUs++;
}

/// <summary>The game's scenes on the headless host, opened on one screen, with the ads recorded and the opener captured.</summary>
internal sealed class MenuRun
{
    private MenuRun(HeadlessHost host, AdsRecorder ads)
    {
        Host = host;
        Ads = ads;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public AdsRecorder Ads { get; }
    public ScriptedInputDevice Input => Engine.Input.Script;
    public PreferenceStore Prefs => Engine.Prefs;
    public List<string> Opened { get; } = [];

    public static MenuRun Open(string scene, bool online = false, Action<PreferenceStore>? store = null, bool withAds = true)
    {
        GameManager.ResetForTests();
        GamePlayScript.ResetForTests();
        Game_Controller.ResetForTests();
        Oru_SniperKit.ResetForTests();
        AdsHook.ResetForTests();
        BgSoundController.ResetForTests();
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        var engine = host.Engine;
        engine.Device.ReachabilityProbe = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        store?.Invoke(engine.Prefs);
        GameScenes.Register(engine);
        var ads = new AdsRecorder(engine);
        if (withAds)
        {
            AdsHook.Interstitials = ads;
            AdsHook.Menu = ads;
        }
        var run = new MenuRun(host, ads);
        engine.Device.StartProcess = info => run.Opened.Add(info.ArgumentList.Last());
        host.Open(scene);
        host.Step();
        return run;
    }

    public MainMenuEfftecs Menu => Engine.FindObjectOfType<MainMenuEfftecs>() ?? throw new InvalidOperationException("No main menu.");
    public LevelsScript Levels => Engine.FindObjectOfType<LevelsScript>() ?? throw new InvalidOperationException("No selection screen.");

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Steps until the named scene is the loaded one; false if it is not within the frames.</summary>
    public bool WaitForScene(string name, int maxFrames = 1200) => Host.StepUntil(() => Engine.Scenes.ActiveName == name, maxFrames);

    /// <summary>Clicks a button where it is on screen (a real press and release through the interface).</summary>
    public void Click(string name)
    {
        var button = Find(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"{name} is no button.");
        Input.ClickAt(Input.InterfaceToTouch(button.WorldCenter), holdPolls: 2);
        Step(4);
    }

    /// <summary>Holds a key for some frames, then lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Input.Press(key);
        Step(frames);
        Input.Release(key);
        Step();
    }

    public int Clicks => Engine.FindObjectsOfType<AudioSource>().Count(a => a.Name == "Click" && a.isPlaying);
}
