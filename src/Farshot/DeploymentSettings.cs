using System.Text.Json;
using System.Text.Json.Serialization;
using Farshot.Platform;

namespace Farshot;

/// <summary>
/// What a deployment may change without rebuilding: read from <c>settings.json</c> beside the preference store.
/// Every value has its default here; a missing file or key keeps the default, the command line wins over both.
/// To add a setting, add a property with its default: the file picks it up by its camel-case name.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The settings file that belongs with a preference store file.</summary>
    public static string PathBeside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    /// <summary>Reads the file; a missing file gives the defaults, a broken one the defaults and a logged warning.</summary>
    public static DeploymentSettings Load(string path, Log log)
    {
        if (!File.Exists(path)) return new DeploymentSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<DeploymentSettings>(File.ReadAllText(path), Json);
            if (settings is null)
            {
                log.Warning($"Settings {path} are empty; using the defaults.");
                return new DeploymentSettings();
            }
            return settings.Checked(path, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings {path} cannot be read ({e.Message}); using the defaults.");
            return new DeploymentSettings();
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Puts values that cannot work back to their defaults, saying which.</summary>
    private DeploymentSettings Checked(string path, Log log)
    {
        var defaults = new DeploymentSettings();
        if (WindowWidth < LaunchOptions.MinWidth)
        {
            log.Warning($"Settings {path}: windowWidth {WindowWidth} is below {LaunchOptions.MinWidth}; using {defaults.WindowWidth}.");
            WindowWidth = defaults.WindowWidth;
        }
        if (WindowHeight < LaunchOptions.MinHeight)
        {
            log.Warning($"Settings {path}: windowHeight {WindowHeight} is below {LaunchOptions.MinHeight}; using {defaults.WindowHeight}.");
            WindowHeight = defaults.WindowHeight;
        }
        return this;
    }
}
