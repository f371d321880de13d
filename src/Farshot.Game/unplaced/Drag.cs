using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: the design's drag handle for interface objects; no screen of the game lets an object be carried.
/// <summary>
/// Lets the pointer carry its object: a press on the object's collider takes hold, each held frame puts the
/// object under the pointer (on the z = 0 plane, keeping where it was grabbed), the release lets go. The three
/// events are offered to other components; nothing in the game listens to them.
/// </summary>
public sealed class Drag : Component, IPointerHandler
{
    /// <summary>Its z is the depth at which the pointer becomes a world point; nothing changes it.</summary>
    public Vector3 screenPoint;

    /// <summary>Object position minus the pointer's world point at the press.</summary>
    public Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    void IPointerHandler.OnPointerDown()
    {
        if (PointerWorld() is not { } w) return;
        offset = Transform.Position - w;
        ActionDownEvent?.Invoke();
    }

    void IPointerHandler.OnPointerDrag()
    {
        if (PointerWorld() is not { } w) return;
        var p = w + offset;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        ActionMoveEvent?.Invoke();
    }

    void IPointerHandler.OnPointerUp()
    {
        Engine.Input.cursorVisible = true;
        ActionUpEvent?.Invoke();
    }

    private Vector3? PointerWorld()
    {
        if (Engine.MainCamera is not { } camera) return null;
        var pointer = Engine.Input.mousePosition;
        return camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, screenPoint.Z));
    }
}
