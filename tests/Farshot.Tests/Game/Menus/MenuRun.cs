using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Ads;

namespace Farshot.Tests.Game.Menus;

/// <summary>The game's scenes on the headless host, opened on one screen, with the ads recorded and the opener captured.</summary>
internal sealed class MenuRun
{
    private MenuRun(HeadlessHost host, AdsWatch ads)
    {
        Host = host;
        Ads = ads;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    /// <summary>The ads on a scripted SDK; the main menu makes its own manager, any other first screen gets one as if from the menu.</summary>
    public AdsWatch Ads { get; }
    public ScriptedInputDevice Input => Engine.Input.Script;
    public PreferenceStore Prefs => Engine.Prefs;
    public List<string> Opened { get; } = [];

    /// <summary>
    /// Opens <paramref name="scene"/>. Without <paramref name="withAds"/> the device has no ads SDK (the manager is
    /// there but does nothing); with <paramref name="holdAdsStartUp"/> the SDK never finishes starting, so every
    /// start-up request reaches it and can be counted.
    /// </summary>
    public static MenuRun Open(string scene, bool online = false, Action<PreferenceStore>? store = null, bool withAds = true, bool holdAdsStartUp = false)
    {
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        var engine = host.Engine;
        store?.Invoke(engine.Prefs);
        GameScenes.Register(engine);
        var ads = new AdsWatch(engine, online);
        ads.Sdk.HoldInitialization = holdAdsStartUp;
        if (scene != SceneNames.MainMenu) ads.StartManager();
        if (!withAds) engine.Ads.Sdk = null;
        engine.Device.SchemeHandlerProbe = _ => true;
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
