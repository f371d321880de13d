using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Registers the game's scenes with an engine; the first one registered is the program's start scene.</summary>
public static class GameScenes
{
    /// <summary>The names <see cref="Register"/> registers, in order, for help texts that need no engine.</summary>
    public static readonly string[] Names = [RangeScene.Name, ShellScene.Name, GamePlayScene.Name];

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(RangeScene.Name, RangeScene.BuildIndex, RangeScene.Build);
        engine.Scenes.Register(ShellScene.Name, ShellScene.Build);
        GamePlayScene.Register(engine);
    }
}
