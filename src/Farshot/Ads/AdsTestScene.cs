using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Ads;

/// <summary>
/// "Test_Ads": a maintainer's bench for the ads. The house picture behind a column of buttons that ask the ads
/// manager for an interstitial and a rewarded ad (with callbacks), show the screen's rewarded video, hide and
/// show the banner and rate the game; a status line reads the manager's state and the last callback. The
/// manager starts the ads with the scene, as the main menu does once its privacy step is done.
/// </summary>
public static class AdsTestScene
{
    public const string Name = "Test_Ads";

    public static void Build(Engine engine)
    {
        engine.CreateObject("Camera").AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.FromHex(0x34465A);
        });
        engine.CreateObject("MobAdsNetwork").AddComponent<MobAdsNetwork>(m => m.InitializeOnStart = true);
        var bench = engine.CreateObject("Ads bench");
        bench.Layer = Layers.Interface;
        var video = bench.AddComponent<RewardedVideo>(r => r.activeScene = RewardedVideo.ActiveScene.Level);
        Picture(bench, new Vector2(-1.2f, 0f), new Vector2(2.9f, 2.9f * 9f / 16f), AdArt.LevelPictureTexture);
        var status = Label(bench, new Vector2(-1.2f, -1.1f), "", 0.085f);
        var panel = bench.AddComponent<AdsBenchStatus>(s => s.label = status);

        var y = 1.05f;
        Button(bench, new Vector2(1.7f, y), "Interstitial", () => MobAdsNetwork.instance?.ShowInterstitial());
        Button(bench, new Vector2(1.7f, y -= 0.45f), "Rewarded ad", () => MobAdsNetwork.instance?.ShowRewardedAd(
            () => panel.last = "Reward earned", () => panel.last = "Rewarded ad failed or not ready"));
        Button(bench, new Vector2(1.7f, y -= 0.45f), "Rewarded video", video.ShowRewardedAd);
        Button(bench, new Vector2(1.7f, y -= 0.45f), "Hide banner", () => MobAdsNetwork.instance?.HideBanner());
        Button(bench, new Vector2(1.7f, y -= 0.45f), "Show banner", () => MobAdsNetwork.instance?.ShowBanner());
        Button(bench, new Vector2(1.7f, y -= 0.45f), "Rate us", () => MobAdsNetwork.instance?.RateUs());
    }

    private static SceneObject Node(SceneObject parent, Vector2 position)
    {
        var o = parent.Engine.CreateObject("Node", parent);
        o.Layer = Layers.Interface;
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o;
    }

    private static void Picture(SceneObject parent, Vector2 position, Vector2 size, Texture texture) =>
        Node(parent, position).AddComponent<Sprite>(s =>
        {
            s.texture = texture;
            s.size = size;
        });

    private static TextLabel Label(SceneObject parent, Vector2 position, string text, float size) =>
        Node(parent, position).AddComponent<TextLabel>(l =>
        {
            l.text = text;
            l.fontSize = size;
            l.color = Color.White;
            l.sortingOrder = 2;
        });

    private static void Button(SceneObject parent, Vector2 position, string text, Action onClick)
    {
        var o = Node(parent, position);
        o.Name = text;
        o.AddComponent<Sprite>(s =>
        {
            s.texture = PanelArt.QuietButtonTexture;
            s.size = new Vector2(1.6f, 0.36f);
            s.sortingOrder = 1;
        });
        o.AddComponent<UiButton>(b => b.onClick = onClick);
        Label(o, Vector2.Zero, text, 0.13f);
    }
}

/// <summary>The bench's status line: what the manager has loaded, and the last rewarded callback.</summary>
public sealed class AdsBenchStatus : Component
{
    public TextLabel? label;
    public string last = "";

    protected internal override void OnFrame()
    {
        if (label is null) return;
        var m = MobAdsNetwork.instance;
        var state = m is null ? "no ads manager"
            : !m.initialized ? (Engine.Ads.Sdk is null ? "ads are off" : "starting (offline retries every 5 s)")
            : $"interstitial {Loaded(MobAdsNetwork.interstitial?.IsLoaded())}, rewarded {Loaded(MobAdsNetwork.rewardedAd?.IsLoaded())}, rewarded video {Loaded(RewardedVideo.rewardedAd?.IsLoaded())}";
        label.text = last.Length == 0 ? state : state + "\n" + last;
    }

    private static string Loaded(bool? loaded) => loaded == true ? "ready" : "not ready";
}
