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

    /// <summary>The keys line at the bottom of the menu; it names what Escape does on the panel in front.</summary>
    public TextLabel? keysHint;

    public const string HintMoveAndPress = "Tab / arrows: move   ·   Enter: press";
    public const string HintMenu = "Esc: quit   ·   " + HintMoveAndPress;
    public const string HintSettings = "Esc: close   ·   " + HintMoveAndPress;

    /// <summary>
    /// The keys line for the menu's state: Escape quits from the bare menu and closes the settings, but does
    /// nothing over the exit dialog or the privacy panel, so the line leaves it out there.
    /// </summary>
    public string KeysHint => settings is { IsOpen: true } || statistics is { IsOpen: true } ? HintSettings : btnPress ? HintMoveAndPress : HintMenu;

    /// <summary>The statistics panel; while it is open the back key closes it (or its reset question).</summary>
    public StatisticsPanel? statistics;

    /// <summary>Where the exit dialog waits (world y) and where it sits when open.</summary>
    public const float DialogAwayY = 10f, DialogShownY = 0f;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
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
            Engine.Prefs.SetInt("ConsentSet", 1);
        }
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music) music.volume = 1f;
    }

    // The back key that closed the settings must be let go before it counts again.
    private bool backClosedSettings;

    protected override void OnFrame()
    {
        UpdateKeysHint();
        var back = Engine.Input.backKey;
        if (settings is { IsOpen: true })
        {
            if (Engine.Input.backKeyDown)
            {
                settings.Close();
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
        MobAdsNetwork.instance?.RateUs();
    }

    public void btnExit()
    {
        if (Find("Dialog") is { } dialog) Engine.Tweens.MoveTo(dialog, new Axes(Y: DialogShownY)).Time(2f).Ease(Ease.OutBack);
        btnPress = true;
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
        Engine.Device.OpenUrl(GameSettings.Of(Engine).PrivacyPolicyUrl);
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
        if (btnPress || settings is null) return;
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
