using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The switch of the pointer lock for mouse-look. Locked: the cursor is hidden and held in the window, and
/// the mouse turns the view; unlocked: the cursor shows and moves freely. The flag lives in the running
/// engine's input (<see cref="InputSystem.pointerCaptured"/>), so the engine's own releases (Escape, focus
/// loss, a panel) and a click that captures are seen here too.
/// </summary>
public static class MouseLock
{
    /// <summary>The lock flag behind <see cref="MouseLocked"/>.</summary>
    public static bool mouseLocked => Engine.CurrentOrNull?.Input.pointerCaptured ?? false;

    public static bool MouseLocked
    {
        get => mouseLocked;
        set
        {
            var input = Engine.Current.Input;
            if (value) input.CapturePointer();
            else input.ReleasePointer();
        }
    }
}
