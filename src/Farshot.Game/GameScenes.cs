using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Registers the game's scenes with an engine. The first one registered is the program's start scene: the main
/// menu. The three screens keep build indices 0, 1 and 2; the practice range and the shell sit past them.
/// </summary>
public static class GameScenes
{
    /// <summary>The names <see cref="Register"/> registers, in order, for help texts that need no engine.</summary>
    public static readonly string[] Names = [MainMenuScene.Name, SelectionScene.Name, GamePlayScene.Name, RangeScene.Name, ShellScene.Name];

    public static void Register(Engine engine)
    {
        MainMenuScene.Register(engine);
        SelectionScene.Register(engine);
        GamePlayScene.Register(engine);
        engine.Scenes.Register(RangeScene.Name, RangeScene.BuildIndex, RangeScene.Build);
        engine.Scenes.Register(ShellScene.Name, ShellScene.Build);
    }

    /// <summary>
    /// Starts making, on workers, what <paramref name="scene"/>'s build will wait for, so the program can do it
    /// while the window opens; the build then finds it made (or waits for the rest). Nothing for other scenes.
    /// </summary>
    public static void StartWarming(string scene)
    {
        if (scene is MainMenuScene.Name or SelectionScene.Name) MenuBackdrop.StartWarming();
    }
}
