using System.Collections;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The main menu: Play (to the level selection), Rate us, the privacy-policy panel with Accept and the link to
/// the policy page, and the exit dialog on the back key. On the very first launch the privacy panel opens at
/// once and the ads are not started until the player accepts; later visits start them straight away.
/// </summary>
public sealed class MainMenuEfftecs : Component
{
    /// <summary>The privacy-policy panel.</summary>
    public SceneObject? policy;

    public AudioSource? click;

    /// <summary>A panel or dialog is open: Play, Rate us, the privacy button and the back key do nothing.</summary>
    public bool btnPress;

    /// <summary>The settings panel (beyond the menu's own panels); while it is open the back key closes it.</summary>
    public SettingsPanel? settings;

    /// <summary>The Controls page; while it is open the back key closes it.</summary>
    public ControlsPage? controls;

    /// <summary>A note that says what a button could not open, and the address to copy.</summary>
    public LinkNote? linkNote;

    /// <summary>The keys line at the bottom of the menu; it names what Escape does on the panel in front.</summary>
    public TextLabel? keysHint;

    public const string HintMoveAndPress = "Tab / arrows: move   ·   Enter: press";
    public const string HintMenu = "Esc: quit   ·   " + HintMoveAndPress;
    public const string HintSettings = "Esc: close   ·   " + HintMoveAndPress;
    public const string HintDialog = "Esc: stay   ·   " + HintMoveAndPress;

    /// <summary>The exit dialog is open (or on its way in).</summary>
    public bool DialogOpen { get; private set; }

    /// <summary>
    /// The privacy panel can be put away without a choice: only once the policy was accepted (the first launch
    /// waits for Accept).
    /// </summary>
    private bool PolicyClosable => policy is { ActiveSelf: true } && _PlayerPrefs.GetPolicy() != 0;

    /// <summary>
    /// The keys line for the menu's state: Escape quits from the bare menu, closes the settings, the statistics,
    /// the Controls page and a privacy panel opened again, and says Stay on the exit dialog; over the first
    /// launch's privacy panel it does nothing, so the line leaves it out there.
    /// </summary>
    public string KeysHint =>
        settings is { IsOpen: true } || statistics is { IsOpen: true } || controls is { IsOpen: true } || PolicyClosable ? HintSettings
        : DialogOpen ? HintDialog
        : btnPress ? HintMoveAndPress : HintMenu;

    /// <summary>The statistics panel; while it is open the back key closes it (or its reset question).</summary>
    public StatisticsPanel? statistics;

    /// <summary>Where the exit dialog waits (world y) and where it sits when open.</summary>
    public const float DialogAwayY = 10f, DialogShownY = 0f;

    protected override void OnStart()
    {
        GameClock.Of(Engine).Play();
        Engine.Audio.Paused = false;
        btnPress = false;
        if (_PlayerPrefs.GetPolicy() != 0)
        {
            MobAdsNetwork.instance?.InitializeAds();
        }
        else
        {
            btnPress = true;
            policy?.SetActive(true);
            StoredProgress.Of(Engine).ConsentSet = 1;
        }
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music) music.volume = 1f;
        NamedObjects.ReportMissing(this, "Main menu", "Title", "Play", "Rateus", "Policy", "Practice", "Dialog");
    }

    // The back key that closed the settings must be let go before it counts again.
    private bool backClosedSettings;

    protected override void OnFrame()
    {
        UpdateKeysHint();
        var back = Engine.Input.backKey;
        if (settings is { IsOpen: true } || controls is { IsOpen: true } || PolicyClosable || DialogOpen)
        {
            if (Engine.Input.backKeyDown)
            {
                CloseFront();
                backClosedSettings = true;
            }
            return;
        }
        if (statistics is { IsOpen: true })
        {
            if (Engine.Input.backKeyDown)
            {
                statistics.Back();
                backClosedSettings = true;
            }
            return;
        }
        if (backClosedSettings)
        {
            if (back) return;
            backClosedSettings = false;
        }
        if (back && !btnPress) btnExit();
    }

    /// <summary>The back key on a panel: the panel in front goes as its Close (or the dialog's Stay) would.</summary>
    private void CloseFront()
    {
        if (controls is { IsOpen: true }) controls.Close();
        else if (settings is { IsOpen: true }) settings.Close();
        else if (DialogOpen) btnNo();
        else if (PolicyClosable)
        {
            PlayClick();
            btnPress = false;
            policy!.SetActive(false);
        }
    }

    private void UpdateKeysHint()
    {
        if (keysHint is not null && keysHint.text != KeysHint) keysHint.text = KeysHint;
    }

    /// <summary>The entrance of the title and the buttons; the scene calls it.</summary>
    public void buttons_In()
    {
        MoveIn("Title", new Axes(Y: 0.8f), 0.3f, Ease.OutBounce);
        MoveIn("Play", new Axes(X: 2.5f), 2f, Ease.OutBack);
        MoveIn("Rateus", new Axes(X: -2.5f), 2.8f, Ease.OutBack);
        MoveIn("Policy", new Axes(X: -2.5f), 2.8f, Ease.OutBack);
        MoveIn("Practice", new Axes(X: 2.5f), 2.4f, Ease.OutBack);
    }

    private void MoveIn(string name, Axes to, float delay, Ease ease)
    {
        if (Find(name) is { } o) Engine.Tweens.MoveTo(o, to).Speed(3f).Delay(delay).Ease(ease);
    }

    public void btnPlay()
    {
        if (btnPress) return;
        PlayClick();
        StartRoutine(LoadLevel());
    }

    public void btnRateUs()
    {
        if (btnPress) return;
        PlayClick();
        if (MobAdsNetwork.instance is not { } ads) return;
        if (!ads.RateUs()) linkNote?.Show("Nothing here opens the store page. Its address:", ads.StoreAddress);
    }

    public void btnExit()
    {
        if (Find("Dialog") is { } dialog) Engine.Tweens.MoveTo(dialog, new Axes(Y: DialogShownY)).Time(2f).Ease(Ease.OutBack);
        btnPress = true;
        DialogOpen = true;
    }

    public void btnYes()
    {
        PlayClick();
        Engine.Device.Quit();
    }

    public void btnNo()
    {
        PlayClick();
        btnPress = false;
        DialogOpen = false;
        if (Find("Dialog") is { } dialog)
        {
            // A No during the dialog's entrance must not leave the entrance running against the way out.
            Engine.Tweens.StopAll(dialog);
            Engine.Tweens.MoveTo(dialog, new Axes(Y: DialogAwayY)).Time(1f);
        }
    }

    public void BtnPrivacyPolicy()
    {
        if (btnPress) return;
        btnPress = true;
        PlayClick();
        policy?.SetActive(true);
    }

    public void BtnAccept()
    {
        PlayClick();
        btnPress = false;
        _PlayerPrefs.SetPolicy(1);
        policy?.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
    }

    public void BtnSiteLink()
    {
        PlayClick();
        var address = GameSettings.Of(Engine).PrivacyPolicyUrl;
        if (!LinkNote.TryOpen(Engine, address)) linkNote?.Show("No browser opened the privacy policy. Its address:", address);
    }

    /// <summary>The Controls button: the page of every control, while the menu is free.</summary>
    public void btnControls()
    {
        if (btnPress || controls is null) return;
        PlayClick();
        controls.Open();
    }

    /// <summary>The Practice button: the practice range, after the same half second as Play.</summary>
    public void btnPractice()
    {
        if (btnPress) return;
        PlayClick();
        StartRoutine(LoadRange());
    }

    public IEnumerator LoadRange()
    {
        yield return Wait.Seconds(0.5f);
        Engine.Scenes.Load(RangeScene.Name);
    }

    /// <summary>The chart button: opens the statistics while the menu is free.</summary>
    public void btnStatistics()
    {
        if (btnPress || statistics is null || settings is { IsOpen: true }) return;
        PlayClick();
        statistics.Open();
    }

    /// <summary>The gear button: opens the settings panel while the menu is free.</summary>
    public void btnSettings()
    {
        if (btnPress || settings is null || controls is { IsOpen: true }) return;
        PlayClick();
        settings.Open();
    }

    public IEnumerator LoadLevel()
    {
        yield return Wait.Seconds(0.5f);
        Engine.Scenes.Load(SceneNames.Selection);
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
