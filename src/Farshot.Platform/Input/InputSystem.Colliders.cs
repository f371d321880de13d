namespace Farshot.Platform;

/// <summary>
/// Left-button presses on 3D colliders: a press the interface did not take casts a ray from the main camera
/// through the pointer; the object of the first collider it meets holds the press until the button is let go,
/// and its <see cref="IPointerHandler"/> components hear the press, every held frame and the release.
/// </summary>
public sealed partial class InputSystem
{
    private SceneObject? pointerHolder;

    /// <summary>The object whose collider holds the current press, if any.</summary>
    public SceneObject? colliderPressOwner => pointerHolder;

    private void RoutePointerToColliders(bool takenByInterface)
    {
        const int left = (int)MouseButton.Left;
        if (buttons[left] && !buttonsBefore[left])
        {
            pointerHolder = takenByInterface ? null : ColliderUnderPointer();
            if (pointerHolder is not null) Notify(pointerHolder, static h => h.OnPointerDown());
            return;
        }
        if (pointerHolder is null) return;
        if (pointerHolder.Removed)
        {
            pointerHolder = null;
            return;
        }
        if (buttons[left])
        {
            Notify(pointerHolder, static h => h.OnPointerDrag());
            return;
        }
        var released = pointerHolder;
        pointerHolder = null;
        Notify(released, static h => h.OnPointerUp());
    }

    private SceneObject? ColliderUnderPointer()
    {
        if (Engine.MainCamera is not { } camera) return null;
        if (Engine.GetSystem<PhysicsWorld>() is not { } physics) return null;
        var ray = camera.ScreenPointToRay(mousePosition);
        if (!physics.Raycast(ray, out var hit, camera.farClipPlane)) return null;
        return hit.collider.SceneObject;
    }

    private static void Notify(SceneObject target, Action<IPointerHandler> call)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerHandler handler and Component { IsActiveAndEnabled: true } c)
                target.Engine.Guard(c, _ => call(handler));
    }
}
