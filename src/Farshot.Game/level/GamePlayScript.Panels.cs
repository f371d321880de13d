using System.Collections;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class GamePlayScript
{
    public const string MainMenuScene = "0_MainMenu";
    public const string SelectionScene = "1_Selection";

    /// <summary>Where the pause panel waits when put away (local x).</summary>
    public const float PauseMenuAwayX = 10f;

    /// <summary>Where the how-to-play card goes when closed (local y).</summary>
    public const float Level1AwayY = 10f;

    private const float PanelMoveSeconds = 0.4f;
    private const float OutcomePanelDelay = 1f;

    // Bumped by every resume: a freeze started before it no longer applies.
    private int freezeGeneration;

    /// <summary>A pause or a time-over holds the game: it is frozen, or will be once its panel has arrived.</summary>
    public bool FreezeHeld => run.FreezeHeld;

    // ----- buttons -----

    /// <summary>
    /// Escape: pauses while the level is played and resumes from the pause panel; on the outcome panels, and
    /// while a panel is still sliding, it does nothing.
    /// </summary>
    public void BackKey()
    {
        if (GameManager.Instance.IsOver) return;
        // Over the pause panel, the page in front goes first.
        if (controlsPage is { IsOpen: true }) controlsPage.Close();
        else if (settingsPanel is { IsOpen: true }) settingsPanel.Close();
        else if (paused) btnResume();
        else if (!onetime) btnPause();
    }

    /// <summary>The pause panel's Settings: the main menu's settings panel, its changes live in the level.</summary>
    public void btnSettings()
    {
        if (!paused || settingsPanel is null) return;
        controlsPage?.panel?.SetActive(false);
        settingsPanel.Open();
    }

    /// <summary>The pause panel's Controls page.</summary>
    public void btnControls()
    {
        if (!paused || controlsPage is null) return;
        settingsPanel?.panel?.SetActive(false);
        PlayClick();
        controlsPage.Open();
    }

    // The scope as the pause found it (on, and at which zoom step); the resume puts it back.
    private (bool Zooming, int Step)? scopeAtPause;

    public void btnPause()
    {
        PlayClick();
        Engine.Audio.Paused = true;
        var firstPause = !paused;
        // A pause holds the game even on an outcome panel; only a level not over shows the pause panel.
        if (GameState.Of(Engine).Level.Pause())
        {
            // A second pause (Escape held through the slide) keeps what the first one saw.
            if (firstPause && gun is not null) scopeAtPause = (gun.Zooming, gun.IndexZoom);
            ColorChangeToZero();
            if (pauseMenu is { } menu)
            {
                // A resume still sliding the panel out would bring the controls back behind it when it ends.
                Engine.Tweens.StopAll(menu);
                Engine.Tweens.MoveTo(menu, new Axes(X: 0f, Y: 0f)).Time(PanelMoveSeconds).Local();
            }
        }
        StartRoutine(TimeZero());
    }

    public void btnResume()
    {
        GameState.Of(Engine).Level.Resume();
        GameClock.Of(Engine).Play();
        // A resume inside the pause's first half second would otherwise be followed by a freeze while playing.
        freezeGeneration++;
        PlayClick();
        Engine.Audio.Paused = false;
        settingsPanel?.panel?.SetActive(false);
        controlsPage?.panel?.SetActive(false);
        if (pauseMenu is { } menu)
        {
            Engine.Tweens.StopAll(menu);
            Engine.Tweens.MoveTo(menu, new Axes(X: PauseMenuAwayX, Y: 0f)).Time(PanelMoveSeconds).Local().OnComplete(ResumePlay);
        }
        else
        {
            ResumePlay();
        }
    }

    /// <summary>
    /// The pause panel is gone: the controls come back, and the scope as the pause found it. A level that ended
    /// behind the pause panel (a bullet already on its way broke the last target) stays over: its own panel comes.
    /// </summary>
    private void ResumePlay()
    {
        if (GameState.Of(Engine).Level.IsOver) return;
        ColorChangeToOne();
        if (scopeAtPause is not { } scope || gun is null) return;
        scopeAtPause = null;
        gun.IndexZoom = Math.Clamp(scope.Step, 0, Math.Max(0, gun.ZoomFOVLists.Length - 1));
        gun.Zooming = scope.Zooming;
    }

    public void btnReplay()
    {
        GameState.Of(Engine).Level.Release();
        GameClock.Of(Engine).Play();
        Engine.Audio.Paused = false;
        PlayClick();
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void btnMenu()
    {
        GameState.Of(Engine).Level.Release();
        GameClock.Of(Engine).Play();
        Engine.Audio.Paused = false;
        PlayClick();
        var panel = Engine.Device.Reachability != NetworkReachability.NotReachable ? loadingAd : loading;
        panel?.SetActive(true);
        StartRoutine(AdCall());
        StartRoutine(LoadLevel());
    }

    public void btnNextLevel()
    {
        PlayClick();
        var progress = StoredProgress.Of(Engine);
        progress.CurrentLevel++;
        GameManager.Instance.nextChosen = true;
        Engine.Scenes.LoadAsync(SelectionScene);
    }

    public void btnOk()
    {
        if (level1Card is { } card)
            Engine.Tweens.MoveTo(card, new Axes(X: 0f, Y: Level1AwayY)).Time(1f).Local().OnComplete(ColorChangeToOne);
        Engine.Audio.Paused = false;
    }

    public void btn_fire() => gunHanddle?.Shoot();

    public void btn_zoom() => gunHanddle?.Zoom();

    // ----- end of level -----

    /// <summary>Wins the level; its panel comes unless a loss or a time-over came first.</summary>
    public void LevelWin() => GameState.Of(Engine).Level.Win();

    public void LevelFail() => LevelFail(LevelLoss.OutOfAmmo);

    /// <summary>As <see cref="LevelFail()"/>; the fail panel says which rule lost the level.</summary>
    public void LevelFail(LevelLoss cause) => GameState.Of(Engine).Level.Lose(cause);

    /// <summary>
    /// The level ended (the level record tells every listener): the controls go and the outcome's panel slides in,
    /// a second after a win or a loss, at once on a time-over.
    /// </summary>
    private void OnLevelEnded(LevelEnd end)
    {
        switch (end)
        {
            case LevelEnd.Won:
                ColorChangeToZero();
                MovePanelIn(StoredProgress.Of(Engine).CurrentLevel == LevelTable.LastLevel ? winPanel : levelCompletePanel,
                    OutcomePanelDelay, showChart);
                openLock();
                break;
            case LevelEnd.Lost:
                if (failLine is not null) failLine.text = FailLine(lossCause);
                ColorChangeToZero();
                MovePanelIn(gameOverPanel, OutcomePanelDelay, showOutcomeAd);
                break;
            default:
                if (gun is not null) gun.CrosshairImg = null;
                ColorChangeToZero();
                MovePanelIn(timeOverPanel, delay: 0f, showOutcomeAd);
                break;
        }
    }

    /// <summary>The fail panel's line for each rule that loses a level.</summary>
    public static string FailLine(LevelLoss cause) => cause switch
    {
        LevelLoss.Bomb => "A bomb went off. Leave the bombs standing.",
        _ => "Out of ammunition before the last target fell.",
    };

    /// <summary>Unlocks the next level when the highest unlocked one was won; "Level" never passes 16.</summary>
    public void openLock()
    {
        var progress = StoredProgress.Of(Engine);
        // The first level is always open, also in a store the selection screen never wrote (a level opened
        // directly): its win opens level 2 as it does from the road.
        var unlocked = Math.Max(LevelTable.FirstLevel, progress.UnlockedLevel);
        if (unlocked > LevelTable.LastLevel - 1) return;
        if (progress.CurrentLevel == unlocked) progress.UnlockedLevel = unlocked + 1;
    }

    /// <summary>The time-over or fail panel has arrived: the world's sounds stop and the ads hear of it.</summary>
    public void showOutcomeAd() => OutcomeArrived();

    /// <summary>The win panel has arrived: the world's sounds stop and the ads hear of it.</summary>
    public void showChart() => OutcomeArrived();

    private void OutcomeArrived()
    {
        Engine.Audio.Paused = true;
        GameState.Of(Engine).Events.ShowOutcome();
    }

    // ----- delayed routines -----

    /// <summary>
    /// Half a second after a pause or a time-over took the clock (the level record holds it from then until a
    /// resume, so nothing else, the bullet camera's slow motion, writes the time scale) the game is frozen, unless
    /// the hold was lifted meanwhile: by a resume (and a later pause starts a freeze of its own), or by Menu, whose
    /// loading waits run on this clock.
    /// </summary>
    public IEnumerator TimeZero()
    {
        var generation = freezeGeneration;
        yield return Wait.Seconds(0.5f);
        if (generation == freezeGeneration && FreezeHeld) GameClock.Of(Engine).Set(GameClock.Writer.Hold, 0f);
    }

    /// <summary>
    /// The level-end interstitial, half a real second after the outcome's panel arrived. The ads manager starts it
    /// on this screen when it hears of the panel, so a Replay or Menu meanwhile ends it with the screen.
    /// </summary>
    public IEnumerator ShowAd()
    {
        yield return Wait.RealSeconds(0.5f);
        MobAdsNetwork.instance?.ShowInterstitial();
    }

    public IEnumerator AdCall()
    {
        yield return Wait.Seconds(2f);
        MobAdsNetwork.instance?.ShowInterstitial();
    }

    public IEnumerator LoadLevel()
    {
        yield return Wait.Seconds(4f);
        Engine.Scenes.LoadAsync(MainMenuScene);
    }

    private void MovePanelIn(SceneObject? panel, float delay, Action arrived)
    {
        if (panel is null) return;
        Engine.Tweens.MoveTo(panel, new Axes(X: 0f, Y: 0f)).Time(PanelMoveSeconds).Delay(delay).Local().OnComplete(arrived);
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
