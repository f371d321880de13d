using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The gameplay screen: sets the scene up for the stored level (countdown, target count, firing position,
/// level content), runs the countdown, forwards fire and zoom to the rifle and drives the pause, time-over,
/// fail and win panels. This file holds the set-up; the per-frame steps and the panels are in the other parts.
/// </summary>
public sealed partial class GamePlayScript : Component
{
    // This screen's state of its level; the level record takes it over as the screen starts.
    private readonly LevelRun run = new();

    /// <summary>The countdown is stopped (true) or running (false).</summary>
    public bool onetime
    {
        get => run.CountdownStopped;
        private set => run.CountdownStopped = value;
    }

    /// <summary>Content root of each level; entry n − 1 belongs to level n.</summary>
    public SceneObject?[] LPlay = [];

    /// <summary>The on-screen controls of play, hidden on pause and at the end of a level.</summary>
    public SceneObject?[] screen = [];

    /// <summary>Labels that show "LEVEL n": on the HUD and on each panel.</summary>
    public TextLabel?[] levelTexts = [];

    /// <summary>The fail panel's line, which says which rule lost the level.</summary>
    public TextLabel? failLine;

    /// <summary>What lost the level, once it is lost.</summary>
    public LevelLoss lossCause => GameState.Of(Engine).Level.LossCause;

    /// <summary>The pause panel is up (or on its way), put there by the pause button or Escape.</summary>
    public bool paused => run.Paused;

    public SceneObject? Player;
    public SceneObject? loading;
    public SceneObject? loadingAd;

    /// <summary>Crosshair handed to the rifle while the level is played.</summary>
    public Texture? aim;

    public TextLabel? timer;
    public TextLabel? target_text;

    /// <summary>Seconds left on the countdown.</summary>
    public float Count = 10f;

    /// <summary>Targets still to break.</summary>
    public int target;

    /// <summary>The time-over step has run.</summary>
    public bool twotime => run.TimeOverDone;

    public Gun? gun;
    public GunHanddle? gunHanddle;

    /// <summary>Button click; plays through the global audio pause.</summary>
    public AudioSource? click;

    /// <summary>Rates a win and keeps the level's bests as the win panel is shown.</summary>
    public LevelRecords? records;

    /// <summary>The touch-control layer, on only while the level is played.</summary>
    public Canvas? touchpadCanvas;

    /// <summary>The how-to-play card of the first level of a launch; while it waits or shows, the countdown waits.</summary>
    public HelpCard? helpCard;

    /// <summary>The settings panel and the Controls page, opened from the pause panel.</summary>
    public SettingsPanel? settingsPanel;
    public ControlsPage? controlsPage;

    // The panels and HUD pieces the screen moves, handed over by their builders. One left empty is looked up
    // by its object's name when the screen starts; one missing there too is an error line naming it.
    public SceneObject? pauseMenu;
    public SceneObject? timeOverPanel;
    public SceneObject? gameOverPanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? winPanel;
    public SceneObject? level1Card;
    public SceneObject? timerBg;
    public SceneObject? pauseButton;

    /// <summary>The live gameplay screen.</summary>
    public static GamePlayScript? Static
    {
        get => GameState.Current.GamePlay;
        set => GameState.Current.GamePlay = value;
    }

    /// <summary>Volume of the background music while a level is played.</summary>
    public const float MusicVolume = 0.4f;

    protected override void OnCreate()
    {
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music) music.volume = MusicVolume;
        gunHanddle = Player?.GetComponent<GunHanddle>();
    }

    protected override void OnStart()
    {
        GameClock.Of(Engine).Play();
        Engine.Audio.Paused = false;
        Static = this;
        FindMissingParts();

        var events = GameState.Of(Engine).Events;
        events.LevelEnded += OnLevelEnded;
        GameState.Of(Engine).Level.Begin(run);

        // From the first level of a launch on, the screens' interstitials may come.
        if (MobAdsNetwork.instance is { } ads) ads.levelPlayed = true;
        Initial_value();
        ShowTarget();
        if (click is not null) click.ignoreListenerPause = true;
    }

    protected override void OnDestroyed()
    {
        GameState.Of(Engine).Events.LevelEnded -= OnLevelEnded;
        if (ReferenceEquals(Static, this)) Static = null;
    }

    private void FindMissingParts()
    {
        pauseMenu ??= FindPart("PauseMenu");
        timeOverPanel ??= FindPart("TimeOver");
        gameOverPanel ??= FindPart("GameOver");
        levelCompletePanel ??= FindPart("LevelComplete");
        winPanel ??= FindPart("Win");
        level1Card ??= FindPart("Level1");
        timerBg ??= FindPart("TimerBg");
        pauseButton ??= FindPart("Pause");
    }

    private SceneObject? FindPart(string name) => NamedObjects.Require(this, "Gameplay screen", name);

    /// <summary>Sets the level up from the level table; a number outside 1..16 keeps the scene's values.</summary>
    public void Initial_value()
    {
        ColorChangeToOne();
        var number = StoredProgress.Of(Engine).CurrentLevel;
        var caption = LevelTable.Get(number) is null ? "" : LevelCaption(number);
        foreach (var label in levelTexts)
            if (label is not null) label.text = caption;
        if (LevelTable.Get(number) is not { } level) return;
        Count = level.Count;
        target = level.Target;
        // The level's time shows from the start, also while the help card holds the countdown.
        ShowTime();
        moveDeliveryPoint("Player", level.Position, level.Rotation);
        if (level.ContentIndex < LPlay.Length) LPlay[level.ContentIndex]?.SetActive(true);
    }

    /// <summary>Places the object called <paramref name="name"/>: local position, then world Euler angles.</summary>
    public void moveDeliveryPoint(string name, Vector3 pos, Vector3 rot)
    {
        if (Find(name) is { } placed) placed.Transform.LocalPosition = pos;
        if (Find(name) is { } turned) turned.Transform.EulerAngles = rot;
    }

    /// <summary>Narrows the player's horizontal look range to -70..70 degrees.</summary>
    public void set_limit()
    {
        if (Player?.GetComponent<FPSController>() is not { } controller) return;
        controller.minimumX = -70f;
        controller.maximumX = 70f;
    }

    /// <summary>"LEVEL n", as the HUD and the panels show it.</summary>
    public static string LevelCaption(int level) => "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A counted target broke: one fewer to break, shown at once.</summary>
    internal void CountBreak()
    {
        target -= 1;
        ShowTarget();
    }

    private void ShowTarget()
    {
        if (target_text is not null) target_text.text = target.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
