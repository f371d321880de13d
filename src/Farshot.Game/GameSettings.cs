using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The settings file (<c>settings.json</c> beside the preference store): what a deployment may change without
/// rebuilding (window, ad units, store and privacy addresses, ads on or off) and the player's own settings
/// (volumes, look sensitivity, invert look, fullscreen). These never live among the stored progress keys.
/// Every value has its default here; a missing file or key keeps the default, the command line wins over both.
/// To add a setting, add a property with its default: the file picks it up by its camel-case name.
/// Each engine carries one instance (<see cref="Of"/>), so parallel tests never share settings.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    /// <summary>The largest window asked for at all (8K); a window is also fitted to the screen when it opens.</summary>
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    // Window.
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    // Player settings (the settings panel writes these back).
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float LookSensitivity { get; set; } = 1f;
    public bool InvertLook { get; set; }

    /// <summary>How fast the gamepad's right stick turns the view, 0.1..5 (apart from the mouse's).</summary>
    public float GamepadLookSensitivity { get; set; } = 1f;

    /// <summary>How far the gamepad's sticks move before they count, 0..0.9 of their reach.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    /// <summary>The player's bindings as stored: by control id, a "mouse" and a "keyboard" slot (<see cref="PlayerBindings"/>).</summary>
    public Dictionary<string, Dictionary<string, string>>? Bindings { get; set; }

    private PlayerBindings? controls;

    /// <summary>The bindings the game reads, from <see cref="Bindings"/> over the table's defaults.</summary>
    [JsonIgnore]
    public PlayerBindings Controls => controls ??= PlayerBindings.FromSettings(Bindings, static _ => { });

    /// <summary>Stores what <see cref="Controls"/> holds now into <see cref="Bindings"/>, for the next save.</summary>
    public void KeepBindings() => Bindings = Controls.ToSettings();

    /// <summary>Far sounds (impacts, blasts) arrive late by their travel time at the speed of sound in air.</summary>
    public bool SoundTravelTime { get; set; } = true;

    // Graphics (the settings panel writes these back).
    /// <summary>"Low", "Medium" or "High" (<see cref="GraphicsPresets"/>); empty until the first launch picks one.</summary>
    public string GraphicsPreset { get; set; } = "";

    /// <summary>The share of the window's width and height the 3D view is drawn at, 0.5..1; the interface is always full size.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Frames a second at most: 30, 60, or 0 for none.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>The frames frame caps allowed.</summary>
    public static readonly int[] FrameCaps = [30, 60, 0];

    public bool VSync { get; set; }

    // Deployment: store, privacy policy and ads.
    public string PrivacyPolicyUrl { get; set; } = "https://farshot.example.org/privacy";
    public string PackageName { get; set; } = "org.example.farshot";
    /// <summary>Web page of the store listing, opened when the store's own scheme has no handler; empty for none.</summary>
    public string StoreWebUrl { get; set; } = "";
    public bool AdsEnabled { get; set; } = true;
    public string BannerId { get; set; } = "test-banner";
    public string[] InterstitialIds { get; set; } = ["test-interstitial-1", "test-interstitial-2"];
    public string RewardedId { get; set; } = "test-rewarded";
    /// <summary>
    /// Real seconds after an interstitial closes during which no other is shown (requests are dropped), and none
    /// before the launch's first level; 0 lets every request through.
    /// </summary>
    public float InterstitialGapSeconds { get; set; } = 90f;

    /// <summary>The longest gap the file may ask for: a day.</summary>
    public const float MaxInterstitialGapSeconds = 86400f;

    /// <summary>The rewarded unit of the screens' own rewarded-video component (apart from the ads manager's).</summary>
    public string RewardedVideoId { get; set; } = "test-rewarded-video";

    /// <summary>Writes the debug log level (per-frame chatter such as the menu background's "X1 :" lines); off by default.</summary>
    public bool DebugLog { get; set; }

    /// <summary>Where <see cref="Save"/> writes; null keeps changes in memory only (tests, a fresh engine).</summary>
    [JsonIgnore]
    public string? Path { get; set; }

    private static readonly ConditionalWeakTable<Engine, GameSettings> PerEngine = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The settings an engine runs with: the ones attached to it, else defaults created on first use.</summary>
    public static GameSettings Of(Engine engine) => PerEngine.GetValue(engine, _ => new GameSettings());

    /// <summary>The current engine's settings.</summary>
    public static GameSettings Current => Of(Engine.Current);

    /// <summary>Makes these the settings of an engine (the desktop program does it before the first scene).</summary>
    public GameSettings AttachTo(Engine engine)
    {
        PerEngine.AddOrUpdate(engine, this);
        return this;
    }

    /// <summary>Puts the player's volumes and the sound's travel on the engine's mixer and the debug log level on its log.</summary>
    public void ApplyTo(Engine engine)
    {
        engine.Audio.MusicVolume = MusicVolume;
        engine.Audio.EffectsVolume = EffectsVolume;
        engine.Audio.SpeedOfSound = SoundTravelTime ? AudioSystem.SpeedOfSoundInAir : 0f;
        engine.Log.DebugEnabled = DebugLog;
        GraphicsPresets.Apply(this, engine);
    }

    /// <summary>The settings file that belongs with a preference store file.</summary>
    public static string PathBeside(string prefsPath) =>
        // Stryker disable once String : only the root folder itself has no folder above it, and it is no store's file
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefsPath)) ?? ".", FileName);

    /// <summary>
    /// Reads the file; a missing file gives the defaults, a broken one (or one that is no regular file, or is
    /// larger than <see cref="StoreFile.MaxBytes"/>) the defaults and a logged warning. A link is read at its
    /// target, unless it is one the game may not follow (<see cref="StoreFile.MayFollow"/>): then the defaults
    /// are used and nothing is ever written there.
    /// </summary>
    public static GameSettings Load(string path, Log log)
    {
        var target = StoreFile.Resolve(path, out var refusal);
        if (target is null)
        {
            log.Warning($"Settings {path} {refusal}; using the defaults, and changes last until the game closes.");
            return new GameSettings();
        }
        StoreFile.RemoveStaleTemps(target);
        var read = StoreFile.Read(target);
        if (read.Fault == ReadFault.Missing) return new GameSettings { Path = target };
        if (!read.Ok)
        {
            log.Warning($"Settings {path} {read.Reason}; using the defaults.");
            // Stryker disable once Boolean : the save reads the file again and acts on what it finds; only a file made readable between the start and the save would tell
            return new GameSettings { Path = target, damaged = true };
        }
        try
        {
            // A byte-order mark (as some editors write) is not part of the JSON.
            var json = read.Bytes.AsSpan();
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            var settings = JsonSerializer.Deserialize<GameSettings>(json, Json);
            if (settings is null)
            {
                log.Warning($"Settings {path} are empty; using the defaults.");
                return new GameSettings { Path = target, damaged = true };
            }
            settings.Path = target;
            settings.Checked(path, log);
            settings.saved = settings.Values();
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            log.Warning($"Settings {path} cannot be read ({Log.Escape(e.Message)}); using the defaults.");
            return new GameSettings { Path = target, damaged = true };
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The values as the file writes them, by key, when they were read or last saved; null before that.</summary>
    private Dictionary<string, string>? saved;

    /// <summary>The file could not be read as settings: the first save keeps a copy of it before changing it.</summary>
    private bool damaged;

    private Dictionary<string, string> Values()
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in JsonSerializer.SerializeToElement(this, Json).EnumerateObject()) values[p.Name] = p.Value.GetRawText();
        return values;
    }

    /// <summary>
    /// Writes the settings to <see cref="Path"/>, atomically (temporary file, then rename, so a crash never
    /// leaves half a file), under the same lock as the store. Only the values that changed since the file was read
    /// are rewritten, in the file as it is now: the player's comments, layout and keys this version does not know
    /// stay, and what another game changed meanwhile is kept. A file that is damaged is moved aside first (never
    /// replaced without a copy), and one that is no regular file is never replaced. False with a logged warning
    /// when it cannot be written. Without a path nothing is written.
    /// </summary>
    public bool Save(Log log)
    {
        if (Path is null) return false;
        var target = System.IO.Path.GetFullPath(Path);
        using var held = StoreFile.Lock(target, PreferenceStore.LockWait);
        var now = Values();
        byte[]? bytes = null;
        var read = StoreFile.Read(target);
        switch (read.Fault)
        {
            case ReadFault.None:
                bytes = SettingsText.Patch(read.Bytes!, now.Where(p => saved is null || !saved.TryGetValue(p.Key, out var was) || was != p.Value));
                if ((bytes is null || damaged) && !CopyAside(target, read.Bytes!, log)) return false;
                break;
            case ReadFault.Missing:
                break;
            case ReadFault.TooLarge or ReadFault.Unreadable:
                if (!MoveAside(target, read.Reason, log)) return false;
                break;
            default:
                log.Warning($"Settings {Path} {read.Reason}; it is not replaced, and the change lasts until the game closes.");
                return false;
        }
        try
        {
            StoreFile.WriteAtomically(target, bytes ?? System.Text.Encoding.UTF8.GetBytes(ToJson()));
            saved = now;
            damaged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings {Path} cannot be written ({e.Message}); the change lasts until the game closes.");
            return false;
        }
    }

    private bool CopyAside(string target, byte[] original, Log log)
    {
        var aside = StoreFile.CopyAside(target, original, PreferenceStore.AsideTag, DateTime.Now, out var error);
        if (aside is null)
        {
            log.Warning($"Settings {Path} could not be read as settings and no copy of it can be kept ({error}); it is not replaced, and the change lasts until the game closes.");
            return false;
        }
        log.Warning($"Settings {Path} could not be read as settings; it is kept as {aside} before the change is written.");
        return true;
    }

    private bool MoveAside(string target, string reason, Log log)
    {
        var aside = StoreFile.MoveAside(target, PreferenceStore.AsideTag, DateTime.Now, out var error);
        if (aside is null)
        {
            log.Warning($"Settings {Path} {reason} and cannot be moved aside ({error}); it is not replaced, and the change lasts until the game closes.");
            return false;
        }
        log.Warning($"Settings {Path} {reason}; it is kept as {aside} and the settings are written afresh.");
        return true;
    }

    /// <summary>Puts values that cannot work back to their defaults, saying which.</summary>
    private void Checked(string path, Log log)
    {
        var defaults = new GameSettings();
        // One line for the window, however many of its two numbers were out of bounds.
        var width = WindowWidth < MinWidth ? defaults.WindowWidth : Math.Min(WindowWidth, MaxWidth);
        var height = WindowHeight < MinHeight ? defaults.WindowHeight : Math.Min(WindowHeight, MaxHeight);
        if ((width, height) != (WindowWidth, WindowHeight))
        {
            log.Warning($"Settings {path}: windowWidth × windowHeight {WindowWidth}×{WindowHeight} is outside "
                + $"{MinWidth}×{MinHeight} to {MaxWidth}×{MaxHeight}; using {width}×{height}.");
            (WindowWidth, WindowHeight) = (width, height);
        }
        if (GraphicsPreset.Length > 0)
        {
            if (GraphicsPresets.Find(GraphicsPreset) is { } preset) GraphicsPreset = preset;
            else
            {
                log.Warning($"Settings {path}: graphicsPreset \"{Log.Escape(GraphicsPreset)}\" is none of {string.Join(", ", GraphicsPresets.All)}; one is picked for this machine.");
                GraphicsPreset = "";
            }
        }
        if (!float.IsFinite(RenderScale) || RenderScale is < Screen.MinRenderScale or > 1f)
        {
            log.Warning($"Settings {path}: renderScale {RenderScale} is outside {Screen.MinRenderScale}..1; using {defaults.RenderScale}.");
            RenderScale = defaults.RenderScale;
        }
        if (Array.IndexOf(FrameCaps, FrameCap) < 0)
        {
            log.Warning($"Settings {path}: frameCap {FrameCap} is none of 30, 60 or 0 (none); using {defaults.FrameCap}.");
            FrameCap = defaults.FrameCap;
        }
        MusicVolume = Unit(MusicVolume, defaults.MusicVolume, "musicVolume");
        EffectsVolume = Unit(EffectsVolume, defaults.EffectsVolume, "effectsVolume");
        if (!float.IsFinite(LookSensitivity) || LookSensitivity is < 0.1f or > 5f)
        {
            log.Warning($"Settings {path}: lookSensitivity {LookSensitivity} is outside 0.1..5; using {defaults.LookSensitivity}.");
            LookSensitivity = defaults.LookSensitivity;
        }
        if (!float.IsFinite(GamepadLookSensitivity) || GamepadLookSensitivity is < 0.1f or > 5f)
        {
            log.Warning($"Settings {path}: gamepadLookSensitivity {GamepadLookSensitivity} is outside 0.1..5; using {defaults.GamepadLookSensitivity}.");
            GamepadLookSensitivity = defaults.GamepadLookSensitivity;
        }
        if (!float.IsFinite(GamepadDeadZone) || GamepadDeadZone is < 0f or > 0.9f)
        {
            log.Warning($"Settings {path}: gamepadDeadZone {GamepadDeadZone} is outside 0..0.9; using {defaults.GamepadDeadZone}.");
            GamepadDeadZone = defaults.GamepadDeadZone;
        }
        if (!float.IsFinite(InterstitialGapSeconds) || InterstitialGapSeconds is < 0f or > MaxInterstitialGapSeconds)
        {
            log.Warning($"Settings {path}: interstitialGapSeconds {InterstitialGapSeconds} is outside 0..{MaxInterstitialGapSeconds}; using {defaults.InterstitialGapSeconds}.");
            InterstitialGapSeconds = defaults.InterstitialGapSeconds;
        }
        controls = PlayerBindings.FromSettings(Bindings, m => log.Warning($"Settings {path}: {m}"));
        InterstitialIds ??= defaults.InterstitialIds;
        PrivacyPolicyUrl ??= defaults.PrivacyPolicyUrl;
        PackageName ??= defaults.PackageName;
        StoreWebUrl ??= defaults.StoreWebUrl;
        BannerId ??= defaults.BannerId;
        RewardedId ??= defaults.RewardedId;
        RewardedVideoId ??= defaults.RewardedVideoId;

        float Unit(float value, float fallback, string name)
        {
            if (float.IsFinite(value) && value is >= 0f and <= 1f) return value;
            log.Warning($"Settings {path}: {name} {value} is outside 0..1; using {fallback}.");
            return fallback;
        }
    }
}
