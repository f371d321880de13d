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

    /// <summary>The gameplay load has been started.</summary>
    public bool isOk;

    /// <summary>The selected level number.</summary>
    public int level_num;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        Engine.Audio.Paused = false;
        level_num = 1;
        var progress = StoredProgress.Of(Engine);
        if (progress.UnlockedLevel == 0) progress.UnlockedLevel = 1;
        if (progress.CurrentLevel == 0) progress.CurrentLevel = 1;
        // A hand-edited store may hold any number: never reach past the locks the scene has.
        for (var i = 0; i < Unlocked && i < locks.Length; i++) locks[i]?.SetActive(false);
    }

    /// <summary>
    /// The highest unlocked level as the screen uses it: the stored "Level", read as at least 1, so a damaged
    /// store (0 is mended at start, a negative number is not) still leaves level 1 playable. The stored value is
    /// never rewritten here.
    /// </summary>
    private int Unlocked => Math.Max(1, StoredProgress.Of(Engine).UnlockedLevel);

    protected override void OnFrame()
    {
        if (Engine.Input.backKey) btnMenu();
        if (isOk && bar is not null)
        {
            var fill = bar.IsDone ? 1f : bar.Progress + 0.1f;
            SetFill(filling, fill);
            SetFill(fillingAd, fill);
        }
    }

    private static void SetFill(SceneObject? image, float fill)
    {
        if (image?.GetComponent<UiImage>() is { } picture) picture.fillAmount = fill;
    }

    public void btnLevel(int num)
    {
        PlayClick();
        level_num = num;
        foreach (var outline in outlines) outline?.SetActive(false);
        if (num >= 1 && num <= outlines.Length) outlines[num - 1]?.SetActive(true);
    }

    public void btnPlay()
    {
        if (level_num > Unlocked) return;
        PlayClick();
        if (Find("Play")?.GetComponent<UiButton>() is { } play) play.interactable = false;
        foreach (var level in levelActive)
            if (level?.GetComponent<UiButton>() is { } button) button.interactable = false;
        StoredProgress.Of(Engine).CurrentLevel = level_num;
        var panel = Engine.Device.Reachability != NetworkReachability.NotReachable ? loadingAd : loadingMenu;
        panel?.SetActive(true);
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
        yield return Wait.Seconds(4f);
        bar = Engine.Scenes.LoadAsync(SceneNames.GamePlay);
        isOk = true;
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
