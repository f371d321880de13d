using System.Globalization;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot;

/// <summary>
/// The first launch's choice of a graphics preset: a few frames of the main menu's backdrop are drawn without
/// the frame cap and timed, the preset that machine can draw in time is picked (<see cref="GraphicsPresets.PickFor"/>),
/// said in the log, applied and written to the settings file, where the player may change it.
/// </summary>
public sealed class GraphicsPick
{
    /// <summary>Frames left out first (uploads, compiling), then frames timed.</summary>
    public const int SkippedFrames = 10, TimedFrames = 30;

    private readonly GameSettings settings;
    private readonly Engine engine;
    private readonly List<double> times = [];
    private int seen;

    public GraphicsPick(GameSettings settings, Engine engine)
    {
        this.settings = settings;
        this.engine = engine;
    }

    /// <summary>True when nothing was picked yet and the run starts where the pick can look (the main menu).</summary>
    public static bool Needed(GameSettings settings, string startScene) =>
        settings.GraphicsPreset.Length == 0 && startScene == MainMenuScene.Name;

    /// <summary>The picked preset once enough frames were timed; null before.</summary>
    public string? Picked { get; private set; }

    /// <summary>Takes one drawn frame's time; true when that frame finished the pick.</summary>
    public bool Observe(double milliseconds)
    {
        if (Picked is not null || ++seen <= SkippedFrames) return false;
        times.Add(milliseconds);
        if (times.Count < TimedFrames) return false;
        times.Sort();
        var median = times[times.Count / 2];
        var preset = GraphicsPresets.PickFor(median);
        Picked = preset;
        settings.GraphicsPreset = preset;
        settings.RenderScale = GraphicsPresets.RenderScale(preset);
        GraphicsPresets.Apply(settings, engine);
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Graphics: the main menu's frames took a median {median:F1} ms here; the {preset} preset is picked (3D view at {settings.RenderScale * 100f:F0} % of the window). The settings panel changes it."));
        settings.Save(engine.Log);
        return true;
    }
}
