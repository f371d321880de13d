using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The player's settings behind the main menu's gear: music and effects volume, look sensitivity, invert
/// vertical look, fullscreen and the graphics preset. Every change applies at once (volumes to the mixer, fullscreen to the window)
/// and is written to the settings file; none of it goes among the stored progress keys.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>Volume steps of the − and + buttons.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>The look sensitivities the − and + buttons step through (1 is the default feel).</summary>
    public static readonly float[] SensitivitySteps = [0.1f, 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f, 5f];

    /// <summary>The panel's root (backdrop and card); off while closed.</summary>
    public SceneObject? panel;

    public AudioSource? click;

    /// <summary>Value read-outs and bars, refreshed after each change.</summary>
    public TextLabel? musicText, effectsText, sensitivityText, invertText, fullscreenText, graphicsText;
    public UiImage? musicBar, effectsBar, sensitivityBar;

    public bool IsOpen => panel is { ActiveSelf: true };

    private GameSettings Settings => GameSettings.Of(Engine);

    protected override void OnStart() => Refresh();

    public void Open()
    {
        // The window may have been switched with F11 since the last look.
        Settings.Fullscreen = Engine.Screen.FullScreen || (Engine.Screen.RequestedFullScreen ?? false);
        panel?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        PlayClick();
        panel?.SetActive(false);
    }

    public void btnMusicDown() => SetMusic(Settings.MusicVolume - VolumeStep);
    public void btnMusicUp() => SetMusic(Settings.MusicVolume + VolumeStep);
    public void btnEffectsDown() => SetEffects(Settings.EffectsVolume - VolumeStep);
    public void btnEffectsUp() => SetEffects(Settings.EffectsVolume + VolumeStep);
    public void btnSensitivityDown() => SetSensitivity(StepSensitivity(Settings.LookSensitivity, -1));
    public void btnSensitivityUp() => SetSensitivity(StepSensitivity(Settings.LookSensitivity, +1));

    public void btnInvert()
    {
        Settings.InvertLook = !Settings.InvertLook;
        Changed();
    }

    public void btnFullscreen()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        Engine.Screen.RequestedFullScreen = Settings.Fullscreen;
        Changed();
    }

    /// <summary>The next quality preset (High, Medium, Low, then High again), with its render scale, applied at once.</summary>
    public void btnGraphics()
    {
        var current = Array.IndexOf(GraphicsPresets.All, GraphicsPresets.Find(Settings.GraphicsPreset) ?? GraphicsPresets.High);
        var next = GraphicsPresets.All[(current + 1) % GraphicsPresets.All.Length];
        Settings.GraphicsPreset = next;
        Settings.RenderScale = GraphicsPresets.RenderScale(next);
        GraphicsPresets.Apply(Settings, Engine);
        Changed();
    }

    public void SetMusic(float volume)
    {
        Settings.MusicVolume = RoundedUnit(volume);
        Engine.Audio.MusicVolume = Settings.MusicVolume;
        Changed();
    }

    public void SetEffects(float volume)
    {
        Settings.EffectsVolume = RoundedUnit(volume);
        Engine.Audio.EffectsVolume = Settings.EffectsVolume;
        Changed();
    }

    public void SetSensitivity(float sensitivity)
    {
        Settings.LookSensitivity = Math.Clamp(sensitivity, SensitivitySteps[0], SensitivitySteps[^1]);
        Changed();
    }

    /// <summary>The next step up or down from a value that may lie between steps (a hand-edited file).</summary>
    public static float StepSensitivity(float current, int direction)
    {
        if (direction > 0)
        {
            foreach (var s in SensitivitySteps)
                if (s > current + 1e-4f) return s;
            return SensitivitySteps[^1];
        }
        for (var i = SensitivitySteps.Length - 1; i >= 0; i--)
            if (SensitivitySteps[i] < current - 1e-4f) return SensitivitySteps[i];
        return SensitivitySteps[0];
    }

    private static float RoundedUnit(float v) => Math.Clamp(MathF.Round(v * 10f) / 10f, 0f, 1f);

    private void Changed()
    {
        PlayClick();
        Settings.Save(Log);
        Refresh();
    }

    private void Refresh()
    {
        var s = Settings;
        Show(musicText, musicBar, s.MusicVolume, 1f, Percent(s.MusicVolume));
        Show(effectsText, effectsBar, s.EffectsVolume, 1f, Percent(s.EffectsVolume));
        Show(sensitivityText, sensitivityBar, s.LookSensitivity, SensitivitySteps[^1],
            s.LookSensitivity.ToString("0.##", CultureInfo.InvariantCulture) + "×");
        if (invertText is not null) invertText.text = s.InvertLook ? "On" : "Off";
        if (fullscreenText is not null) fullscreenText.text = s.Fullscreen ? "On" : "Off";
        if (graphicsText is not null) graphicsText.text = GraphicsPresets.Find(s.GraphicsPreset) ?? GraphicsPresets.High;
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Show(TextLabel? text, UiImage? bar, float value, float max, string shown)
    {
        if (text is not null) text.text = shown;
        if (bar is not null) bar.fillAmount = value / max;
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
