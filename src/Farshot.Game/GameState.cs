using System.Runtime.CompilerServices;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Game;

/// <summary>
/// The game's shared state of one running engine: what the game's classes expose as static members (the level's
/// flags, the live screens, the shared ad handles, the surviving music holder, the scene's wind, the bullet
/// camera's clock). Those static members forward here, to the current engine's state, so the game's code reads
/// as a set of singletons while two engines (two tests) never share one. A fresh engine is a fresh launch: no
/// reset is ever needed. Made on first use, like <see cref="GameSettings.Of"/>; it lives as long as its engine.
/// </summary>
public sealed class GameState
{
    private static readonly ConditionalWeakTable<Engine, GameState> PerEngine = new();

    private GameState(Engine engine)
    {
        Clock = new GameClock(engine);
        Level = new GameManager(Events);
        // The win check counts up, then the live screen's HUD count goes down: the two follow one event.
        Events.TargetBroken += () =>
        {
            Level.Counter += 1;
            GamePlay?.CountBreak();
        };
    }

    /// <summary>The game state of <paramref name="engine"/>, made on first use.</summary>
    public static GameState Of(Engine engine) => PerEngine.GetValue(engine, static e => new GameState(e));

    /// <summary>The game state of the engine running on this thread.</summary>
    public static GameState Current => Of(Engine.Current);

    /// <summary>The flags of the level being played (<see cref="GameManager.Instance"/>).</summary>
    public GameManager Level { get; }

    /// <summary>The one owner of the time scale.</summary>
    public GameClock Clock { get; }

    /// <summary>What happens in a level that more than one part of the game follows.</summary>
    public LevelEvents Events { get; } = new();

    // ----- the live screens -----

    /// <summary><see cref="GamePlayScript.Static"/>.</summary>
    internal GamePlayScript? GamePlay;

    /// <summary><see cref="Game_Controller.Static"/>.</summary>
    internal Game_Controller? Controller;

    /// <summary>The background-music holder that survives loads (<see cref="BgSoundController.Instance"/>).</summary>
    internal BgSoundController? Music;

    /// <summary><see cref="Oru_SniperKit.Environment"/>.</summary>
    internal Oru_Environment? Wind;

    // ----- the bullet camera -----

    /// <summary><see cref="Oru_ActionCamera.initialFixedTimeStep"/>.</summary>
    internal float InitialFixedTimeStep = 1f;

    /// <summary>The bullet camera that last took the view over.</summary>
    internal Oru_ActionCamera? ViewHolder;

    // ----- the ads manager (MobAdsNetwork) -----

    internal MobAdsNetwork? AdsManager;
    internal IBannerView? Banner;
    internal IInterstitialAd? Interstitial;
    internal IRewardedAd? ManagerRewarded;
    internal bool BannerCreated;

    // ----- the screens' own rewarded video (RewardedVideo) -----

    internal string? RewardedInterstitialFinal;
    internal string? RewardedUnitId;
    internal IRewardedAd? ScreenRewarded;
    internal bool RewardedFirstTime;

    /// <summary>The screen whose component last showed the shared rewarded video.</summary>
    internal RewardedVideo? RewardedShownBy;
}
