using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Marks a panel's main button (Stay, Accept, Done): the first key press over that panel focuses it, so a
/// Tab followed by Enter takes the safe way and never quits the game from the exit dialog.
/// </summary>
public sealed class FocusFirst : Component
{
    /// <summary>
    /// The screen's own main action (Play) rather than a panel's: it takes the first key only while nothing has
    /// had the focus, so a focus that slid away with its page and came back is not pulled to it.
    /// </summary>
    public bool screenMain;
}
