namespace Farshot.Platform;

/// <summary>
/// Groups interface rectangles. Switching the component off (<see cref="Component.Enabled"/> = false) hides
/// its whole subtree from drawing and from the pointer, while the objects stay active and keep running.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases of higher order draw above lower ones, whatever the hierarchy says.</summary>
    public int sortingOrder;
}
