namespace Farshot.Platform;

/// <summary>
/// A component that wants the left-button press on its object's 3D collider: the press that lands on the
/// collider (seen from the main camera through the pointer), each frame it is held, and its release (wherever
/// the pointer is then). Presses that an interface widget takes never reach a collider.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown();
    void OnPointerDrag();
    void OnPointerUp();
}
