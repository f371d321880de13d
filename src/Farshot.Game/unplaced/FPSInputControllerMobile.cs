using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: the design's phone scheme for the rig; the game's rig takes FPSInputController, which covers touch too.
/// <summary>
/// Touch-region input for the rig: a drag pad turns the view, a virtual stick walks. The shoot and zoom
/// regions are polled so they show pressed, but the weapon is fired and zoomed by the screen's own buttons.
/// </summary>
public sealed class FPSInputControllerMobile : Component
{
    public FPSController? FPSmotor;
    public TouchScreenVal touchMove = new();
    public TouchScreenVal touchAim = new();
    public TouchScreenVal touchShoot = new();
    public TouchScreenVal touchZoom = new();

    /// <summary>Look input per pixel of drag.</summary>
    public float TouchSensMult = 0.05f;

    protected override void OnCreate() => FPSmotor = GetComponent<FPSController>();

    protected override void OnStart() => Engine.TargetFrameRate = 60;

    protected override void OnFrame()
    {
        var d = touchAim.OnDragDirection(true);
        var m = touchMove.OnTouchDirection(false);
        if (FPSmotor is not null)
        {
            // Overlay y grows downward; dragging up should raise the view.
            FPSmotor.mouseDirection = new Vector2(d.X, -d.Y) * TouchSensMult;
            FPSmotor.Move(new Vector3(m.X, 0f, m.Y));
            if (FPSmotor.motor is not null) FPSmotor.motor.inputJump = Engine.Input.GetButton("Jump");
        }
        touchShoot.OnTouchPress();
        touchZoom.OnTouchRelease();
    }

    protected override void OnOverlay()
    {
        touchMove.Draw();
        touchAim.Draw();
        touchShoot.Draw();
        touchZoom.Draw();
    }
}
