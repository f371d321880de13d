using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Marks a panel's main button (Stay, Accept, Done): the first key press over that panel focuses it, so a
/// Tab followed by Enter takes the safe way and never quits the game from the exit dialog.
/// </summary>
public sealed class FocusFirst : Component
{
}
