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

    // Window.
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    // Player settings (the settings panel writes these back).
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float LookSensitivity { get; set; } = 1f;
    public bool InvertLook { get; set; }

    // Deployment: store, privacy policy and ads.
    public string PrivacyPolicyUrl { get; set; } = "https://farshot.example.org/privacy";
    public string PackageName { get; set; } = "org.example.farshot";
    /// <summary>Web page of the store listing, opened when the store's own scheme has no handler; empty for none.</summary>
    public string StoreWebUrl { get; set; } = "";
    public bool AdsEnabled { get; set; } = true;
    public string BannerId { get; set; } = "test-banner";
    public string[] InterstitialIds { get; set; } = ["test-interstitial-1", "test-interstitial-2"];
    public string RewardedId { get; set; } = "test-rewarded";
    /// <summary>The rewarded unit of the screens' own rewarded-video component (apart from the ads manager's).</summary>
    public string RewardedVideoId { get; set; } = "test-rewarded-video";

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

    /// <summary>The settings file that belongs with a preference store file.</summary>
    public static string PathBeside(string prefsPath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefsPath)) ?? ".", FileName);

    /// <summary>Reads the file; a missing file gives the defaults, a broken one the defaults and a logged warning.</summary>
    public static GameSettings Load(string path, Log log)
    {
        if (!File.Exists(path)) return new GameSettings { Path = path };
        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Json);
            if (settings is null)
            {
                log.Warning($"Settings {path} are empty; using the defaults.");
                return new GameSettings { Path = path };
            }
            settings.Path = path;
            return settings.Checked(path, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings {path} cannot be read ({e.Message}); using the defaults.");
            return new GameSettings { Path = path };
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// Writes the settings to <see cref="Path"/> (temporary file, then rename, so a crash never leaves half a
    /// file); false with a logged warning when it cannot. Without a path nothing is written.
    /// </summary>
    public bool Save(Log log)
    {
        if (Path is null) return false;
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? ".");
            File.WriteAllText(temp, ToJson());
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings {Path} cannot be written ({e.Message}); the change lasts until the game closes.");
            return false;
        }
    }

    /// <summary>Puts values that cannot work back to their defaults, saying which.</summary>
    private GameSettings Checked(string path, Log log)
    {
        var defaults = new GameSettings();
        if (WindowWidth < MinWidth)
        {
            log.Warning($"Settings {path}: windowWidth {WindowWidth} is below {MinWidth}; using {defaults.WindowWidth}.");
            WindowWidth = defaults.WindowWidth;
        }
        if (WindowHeight < MinHeight)
        {
            log.Warning($"Settings {path}: windowHeight {WindowHeight} is below {MinHeight}; using {defaults.WindowHeight}.");
            WindowHeight = defaults.WindowHeight;
        }
        MusicVolume = Unit(MusicVolume, defaults.MusicVolume, "musicVolume");
        EffectsVolume = Unit(EffectsVolume, defaults.EffectsVolume, "effectsVolume");
        if (!float.IsFinite(LookSensitivity) || LookSensitivity is < 0.1f or > 5f)
        {
            log.Warning($"Settings {path}: lookSensitivity {LookSensitivity} is outside 0.1..5; using {defaults.LookSensitivity}.");
            LookSensitivity = defaults.LookSensitivity;
        }
        InterstitialIds ??= defaults.InterstitialIds;
        PrivacyPolicyUrl ??= defaults.PrivacyPolicyUrl;
        PackageName ??= defaults.PackageName;
        StoreWebUrl ??= defaults.StoreWebUrl;
        BannerId ??= defaults.BannerId;
        RewardedId ??= defaults.RewardedId;
        RewardedVideoId ??= defaults.RewardedVideoId;
        return this;

        float Unit(float value, float fallback, string name)
        {
            if (float.IsFinite(value) && value is >= 0f and <= 1f) return value;
            log.Warning($"Settings {path}: {name} {value} is outside 0..1; using {fallback}.");
            return fallback;
        }
    }
}
