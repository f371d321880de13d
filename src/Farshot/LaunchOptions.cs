namespace Farshot;

/// <summary>What the command line asked for. Unset values fall back to the settings file, then to the defaults.</summary>
public sealed record LaunchOptions
{
    public const int MinWidth = Farshot.Game.GameSettings.MinWidth;
    public const int MinHeight = Farshot.Game.GameSettings.MinHeight;
    public const int MaxWidth = Farshot.Game.GameSettings.MaxWidth;
    public const int MaxHeight = Farshot.Game.GameSettings.MaxHeight;

    /// <summary>Start scene; null means the first registered scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Level to store under "levelConditions" before the first scene starts.</summary>
    public int? Level { get; init; }

    /// <summary>Run this many frames, then quit; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last of <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>File that receives what the cameras of the last of <see cref="Frames"/> handed to GL (a <c>FrameDump</c>).</summary>
    public string? DumpFramePath { get; init; }

    /// <summary>No window: the null renderer, the silent audio backend and a fixed 1/60 s frame.</summary>
    public bool Headless { get; init; }

    public string? PrefsPath { get; init; }
    public bool Offline { get; init; }
    public int? Seed { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>Print the frame-time report at exit (<see cref="Farshot.FrameStats"/>).</summary>
    public bool FrameStats { get; init; }

    /// <summary>Write the game's icon to this file (its extension chooses the format) and exit.</summary>
    public string? WriteIconPath { get; init; }

    /// <summary>Print the digest of every body's pose at the end of a headless run (<see cref="Farshot.Platform.PoseDigest"/>).</summary>
    public bool PoseDigest { get; init; }

    /// <summary>Measure windowed frame times of the lit-mesh benchmark scene and print them.</summary>
    public bool RenderBench { get; init; }

    /// <summary>The error for a start scene that is not registered, or null when the scene is fine.</summary>
    public string? CheckScene(IReadOnlyCollection<string> registered)
    {
        if (registered.Count == 0) return "no scene is registered.";
        if (Scene is null || registered.Contains(Scene)) return null;
        return $"unknown scene \"{Scene}\"; the scenes are: {string.Join(", ", registered)}.";
    }

    /// <summary>The scene to open first.</summary>
    public string StartScene(IReadOnlyList<string> registered) => Scene ?? registered[0];
}
