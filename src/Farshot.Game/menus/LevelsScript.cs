using System.Collections;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The level selection: one button per level, a lock on every level above the highest unlocked one, an
/// outline on the selected level, Play (stores the level, shows a loading panel, asks for an interstitial
/// after 2 s and loads the gameplay screen after 4 s with a progress bar) and Menu (and the back key) to the
/// main menu.
/// </summary>
public sealed class LevelsScript : Component
{
    /// <summary>The running load of the gameplay screen.</summary>
    public SceneLoad? bar;

    /// <summary>The level buttons; entry n − 1 is level n's.</summary>
    public SceneObject?[] levelActive = [];

    /// <summary>The lock picture of each level; entry n − 1 belongs to level n.</summary>
    public SceneObject?[] locks = [];

    /// <summary>The selection outline of each level; entry n − 1 belongs to level n.</summary>
    public SceneObject?[] outlines = [];

    /// <summary>Loading panel used without internet reachability, and its bar.</summary>
    public SceneObject? loadingMenu;
    public SceneObject? filling;

    /// <summary>Loading panel used with internet reachability, and its bar.</summary>
    public SceneObject? loadingAd;
    public SceneObject? fillingAd;

    public AudioSource? click;

    /// <summary>The refusal sound of a locked level.</summary>
    public AudioSource? denied;

    /// <summary>The page scroller, turned to the opening level's page.</summary>
    public ScrollSnapRect? pages;

    /// <summary>The line that says which level to win first, and how long it stays.</summary>
    public SceneObject? lockNote;
    public TextLabel? lockText;
    public const float LockNoteSeconds = 2f;

    private float lockNoteUntil;

    /// <summary>The gameplay load has been started.</summary>
    public bool isOk;

    /// <summary>Seconds of scaled time from Play to the start of the load.</summary>
    public const float LoadDelaySeconds = 4f;

    /// <summary>The share of the bars the wait before the load fills; the load's own progress fills the rest.</summary>
    public const float WaitShare = 0.5f;

    // Scaled time of the Play that started the loading; none while choosing.
    private float? playedAt;

    /// <summary>The selected level number.</summary>
    public int level_num;

    protected override void OnStart()
    {
        GameClock.Of(Engine).Play();
        Engine.Audio.Paused = false;
        var progress = StoredProgress.Of(Engine);
        if (progress.UnlockedLevel == 0) progress.UnlockedLevel = 1;
        if (progress.CurrentLevel == 0) progress.CurrentLevel = 1;
        // A hand-edited store may hold any number: never reach past the locks the scene has.
        for (var i = 0; i < Unlocked && i < locks.Length; i++) locks[i]?.SetActive(false);
        var state = GameManager.Instance;
        Select(OpeningLevel(Unlocked, progress.CurrentLevel, state.nextChosen, Math.Max(1, outlines.Length)));
        state.nextChosen = false;
        if (pages is not null)
        {
            // The pager may start before or after this screen: either way it shows the opening level's page.
            pages.startingPage = (level_num - 1) / SelectionScene.LevelsPerPage;
            pages.SetPage(pages.startingPage);
        }
        lockNote?.SetActive(false);
    }

    /// <summary>
    /// The level the screen opens on: after the win panel's Next, the stored next level when it is open (past
    /// the last level, the last); otherwise the highest unlocked level, the newest the player can play.
    /// </summary>
    public static int OpeningLevel(int unlocked, int stored, bool afterNext, int levels)
    {
        var newest = Math.Clamp(unlocked, 1, levels);
        if (!afterNext) return newest;
        if (stored > levels) return newest;
        return stored >= 1 && stored <= unlocked ? stored : newest;
    }

    /// <summary>
    /// The highest unlocked level as the screen uses it: the stored "Level", read as at least 1, so a damaged
    /// store (0 is mended at start, a negative number is not) still leaves level 1 playable. The stored value is
    /// never rewritten here.
    /// </summary>
    private int Unlocked => Math.Max(1, StoredProgress.Of(Engine).UnlockedLevel);

    protected override void OnFrame()
    {
        if (lockNote is { ActiveSelf: true } && Time.Time >= lockNoteUntil) lockNote.SetActive(false);
        if (Engine.Input.backKey) btnMenu();
        if (playedAt is { } at)
        {
            var fill = LoadingFill(Time.Time - at, isOk ? bar : null);
            SetFill(filling, fill);
            SetFill(fillingAd, fill);
        }
    }

    /// <summary>
    /// The bars from Play on: the wait before the load fills the first <see cref="WaitShare"/> with its time, the
    /// load the rest with its progress; exactly 1 once it is done.
    /// </summary>
    public static float LoadingFill(float sincePlay, SceneLoad? load)
    {
        if (load is null) return WaitShare * Math.Clamp(sincePlay / LoadDelaySeconds, 0f, 1f);
        return load.IsDone ? 1f : WaitShare + (1f - WaitShare) * Math.Clamp(load.Progress, 0f, 1f);
    }

    private static void SetFill(SceneObject? image, float fill)
    {
        if (image?.GetComponent<UiImage>() is { } picture) picture.fillAmount = fill;
    }

    /// <summary>An open level takes the selection; a locked one leaves it where it was and says which level to win first.</summary>
    public void btnLevel(int num)
    {
        if (num > Unlocked)
        {
            Refuse(num);
            return;
        }
        PlayClick();
        Select(num);
    }

    private void Select(int num)
    {
        level_num = num;
        foreach (var outline in outlines) outline?.SetActive(false);
        if (num >= 1 && num <= outlines.Length) outlines[num - 1]?.SetActive(true);
    }

    /// <summary>"Level 9 is locked: win level 4 to open level 5."</summary>
    public static string LockedLine(int level, int unlocked) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Level {level} is locked: win level {unlocked} to open level {unlocked + 1}.");

    private void Refuse(int num)
    {
        if (denied is not null) denied.Play();
        if (lockText is not null) lockText.text = LockedLine(num, Unlocked);
        lockNote?.SetActive(true);
        lockNoteUntil = Time.Time + LockNoteSeconds;
    }

    public void btnPlay()
    {
        if (level_num > Unlocked)
        {
            Refuse(level_num);
            return;
        }
        PlayClick();
        if (Find("Play")?.GetComponent<UiButton>() is { } play) play.interactable = false;
        foreach (var level in levelActive)
            if (level?.GetComponent<UiButton>() is { } button) button.interactable = false;
        StoredProgress.Of(Engine).CurrentLevel = level_num;
        var panel = Engine.Device.Reachability != NetworkReachability.NotReachable ? loadingAd : loadingMenu;
        panel?.SetActive(true);
        playedAt = Time.Time;
        SetFill(filling, 0f);
        SetFill(fillingAd, 0f);
        StartRoutine(AdCall());
        StartRoutine(LoadLevel());
    }

    public void btnMenu()
    {
        PlayClick();
        StartRoutine(LoadLevelBack());
    }

    public IEnumerator LoadLevelBack()
    {
        yield return Wait.Seconds(0.5f);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    public IEnumerator AdCall()
    {
        yield return Wait.Seconds(2f);
        MobAdsNetwork.instance?.ShowInterstitial();
    }

    public IEnumerator LoadLevel()
    {
        yield return Wait.Seconds(LoadDelaySeconds);
        bar = Engine.Scenes.LoadAsync(SceneNames.GamePlay);
        isOk = true;
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
