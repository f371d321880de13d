using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The rig's touch-pad, keyboard and mouse input: pad drags (the "Mouse X"/"Mouse Y" axes) turn the view,
/// the key axes walk, Left Shift boosts and holds the breath, and the fire, zoom, reload, switch and
/// sight-adjust controls go to the weapon holder.
/// </summary>
public sealed class FPSInputController : Component
{
    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;

    protected override void OnCreate()
    {
        FPSmotor = GetComponent<FPSController>();
        gunHanddle = GetComponent<GunHanddle>();
    }

    protected override void OnStart() => Engine.TargetFrameRate = 60;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var shift = input.GetKey(Key.LeftShift);
        if (FPSmotor is not null)
        {
            FPSmotor.mouseDirection = new Vector2(input.GetAxis("Mouse X") * 0.1f, input.GetAxis("Mouse Y") * 0.1f);
            FPSmotor.Move(new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical")));
            if (FPSmotor.motor is { } motor)
            {
                motor.inputJump = input.GetButton("Jump");
                if (shift) motor.boostMults = 1.7f;
            }
            FPSmotor.breathHolderValtarget = 1f;
            if (shift) FPSmotor.breathHolderValtarget = 0f;
        }

        if (gunHanddle is null) return;
        if (input.GetButton("Fire1")) gunHanddle.Shoot();
        if (input.GetButtonDown("Fire2")) gunHanddle.Zoom();
        var wheel = input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f) gunHanddle.ZoomAdjust(-1);
        else if (wheel > 0f) gunHanddle.ZoomAdjust(1);
        if (input.GetKeyDown(Key.R)) gunHanddle.Reload();
        if (input.GetKeyDown(Key.Q)) gunHanddle.SwitchGun();
        if (input.GetKeyDown(Key.Z)) gunHanddle.OffsetAdjust(new Vector2(0f, -1f));
        if (input.GetKeyDown(Key.X)) gunHanddle.OffsetAdjust(new Vector2(0f, 1f));
        if (input.GetKeyDown(Key.C)) gunHanddle.OffsetAdjust(new Vector2(-1f, 0f));
        if (input.GetKeyDown(Key.V)) gunHanddle.OffsetAdjust(new Vector2(1f, 0f));
    }
}
