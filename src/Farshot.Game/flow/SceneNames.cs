namespace Farshot.Game;

/// <summary>The three screens' scenes, at build indices 0, 1 and 2; the program opens on the main menu.</summary>
public static class SceneNames
{
    public const string MainMenu = "0_MainMenu";
    public const string Selection = "1_Selection";
    public const string GamePlay = "2_GamePlay";

    public const int MainMenuIndex = 0;
    public const int SelectionIndex = 1;
    public const int GamePlayIndex = 2;
}
