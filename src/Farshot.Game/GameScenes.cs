using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Registers the game's scenes with an engine; the first one registered is the program's start scene.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(RangeScene.Name, RangeScene.BuildIndex, RangeScene.Build);
        engine.Scenes.Register(ShellScene.Name, ShellScene.Build);
        GamePlayScene.Register(engine);
    }
}
