using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The rig's touch-pad, keyboard and mouse input: pad drags or, with the pointer captured, the mouse's movement
/// (the "Mouse X"/"Mouse Y" axes) turn the view, the key axes walk, Left Shift boosts and holds the breath,
/// and the fire, zoom, reload, switch and sight-adjust controls go to the weapon holder. A gamepad plays
/// beside them: the right stick looks, the right trigger fires, the left trigger holds the scope up, the
/// shoulder buttons step the zoom and A holds the breath.
/// </summary>
public sealed class FPSInputController : Component
{
    /// <summary>
    /// Mouse-look against the pad: at look sensitivity 1 a pixel of mouse travel turns the open view about
    /// 0.09° (a 1000-pixel sweep is a quarter turn), a little more than a pixel of drag on the pad.
    /// </summary>
    public const float MouseLookScale = 0.6f;

    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;

    /// <summary>R reloads; a screen whose ammunition is the level's whole supply turns it off.</summary>
    public bool reloadKey = true;

    /// <summary>
    /// The gamepad's right stick pushed fully turns the open view this many look units a second (about 150° at
    /// gamepad sensitivity 1); the scope slows it as it slows the mouse.
    /// </summary>
    public const float GamepadTurnRate = 10f;

    private bool skipKeysHeld;

    private static bool SkipKeyHeld(InputSystem input) =>
        input.GetMouseButton(MouseButton.Left) || input.GetKey(Key.Space) || input.GetKey(Key.Enter) || input.GetKey(Key.KeypadEnter);

    protected override void OnCreate()
    {
        FPSmotor = GetComponent<FPSController>();
        gunHanddle = GetComponent<GunHanddle>();
    }

    protected override void OnStart() => Engine.TargetFrameRate = 60;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        // With a panel up or the level over the pad plays nothing: its buttons belong to the panel's focus.
        var pad = input.gamepadConnected && GamePlayScript.Static is not { onetime: true };
        var keys = GameSettings.Current.Controls;
        var shift = input.GetKey(Key.LeftShift);
        var breath = Bound("breath", held: true) || (pad && input.GetGamepadButton(GamepadButton.A));
        // The bullet camera's skip keys (a click, Space, Enter) are its own while it has the view and in the
        // frame they skip it: held on from then, they neither jump nor fire until they are let go.
        if (Oru_ActionCamera.ViewTakenOrSkipped(Engine)) skipKeysHeld = true;
        else if (skipKeysHeld && !SkipKeyHeld(input)) skipKeysHeld = false;
        if (FPSmotor is not null)
        {
            FPSmotor.mouseDirection = LookInput(input) + (pad ? PadLook(input) : Vector2.Zero);
            FPSmotor.Move(new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical")));
            if (FPSmotor.motor is { } motor)
            {
                motor.inputJump = !skipKeysHeld && input.GetButton("Jump");
                if (shift) motor.boostMults = 1.7f;
            }
            FPSmotor.breathHolderValtarget = 1f;
            if (breath) FPSmotor.breathHolderValtarget = 0f;
        }

        if (gunHanddle is null) return;
        // The player's bindings (ControlsTable's defaults: the left button and Left Ctrl fire, the right button
        // zooms, the wheel steps, R reloads).
        if (!skipKeysHeld && Bound("fire", held: true)) gunHanddle.Shoot();
        if (Bound("zoom", held: false)) gunHanddle.Zoom();
        ZoomStep(input, keys, gunHanddle);
        if (reloadKey && Bound("reload", held: false)) gunHanddle.Reload();
        if (input.GetKeyDown(Key.Q)) gunHanddle.SwitchGun();
        if (input.GetKeyDown(Key.Z)) gunHanddle.OffsetAdjust(new Vector2(0f, -1f));
        if (input.GetKeyDown(Key.X)) gunHanddle.OffsetAdjust(new Vector2(0f, 1f));
        if (input.GetKeyDown(Key.C)) gunHanddle.OffsetAdjust(new Vector2(-1f, 0f));
        if (input.GetKeyDown(Key.V)) gunHanddle.OffsetAdjust(new Vector2(1f, 0f));
        if (pad) PadWeapon(input, gunHanddle);
    }

    /// <summary>
    /// A binding of the control, except a key this screen keeps for its own (the range's F, H and 1 to 3): there
    /// the binding waits for the other screens.
    /// </summary>
    private bool Bound(string id, bool held)
    {
        var input = Engine.Input;
        var keys = GameSettings.Current.Controls;
        foreach (var slot in Slots)
        {
            var b = keys.Get(id, slot);
            if (b.Kind == BindingKind.Key && screenKeys.Contains(b.Key)) continue;
            if (held ? PlayerBindings.Held(input, b) : PlayerBindings.Down(input, b)) return true;
        }
        return false;
    }

    private static readonly ControlDevice[] Slots = [ControlDevice.Mouse, ControlDevice.Keyboard];

    /// <summary>Keys this screen gives another meaning; bindings on them do nothing here.</summary>
    public IReadOnlyCollection<Key> screenKeys = [];

    /// <summary>The wheel steps the zoom by the way it turns; a button or key bound to the step steps it in.</summary>
    private void ZoomStep(InputSystem input, PlayerBindings keys, GunHanddle gun)
    {
        foreach (var slot in Slots)
        {
            var b = keys.Get("zoomStep", slot);
            if (b.Kind == BindingKind.Wheel)
            {
                var wheel = input.GetAxis("Mouse ScrollWheel");
                if (wheel < 0f) gun.ZoomAdjust(-1);
                else if (wheel > 0f) gun.ZoomAdjust(1);
            }
            else if (b.Kind == BindingKind.Key && screenKeys.Contains(b.Key)) continue;
            else if (PlayerBindings.Down(input, b)) gun.ZoomAdjust(1);
        }
    }

    /// <summary>The right trigger fires (held, at the rifle's rate), the left holds the scope up, the shoulders step its zoom.</summary>
    private static void PadWeapon(InputSystem input, GunHanddle gun)
    {
        if (input.GetGamepadButton(GamepadButton.RightTrigger)) gun.Shoot();
        var zooming = gun.CurrentGun?.Zooming ?? false;
        if (input.GetGamepadButtonDown(GamepadButton.LeftTrigger) && !zooming) gun.Zoom();
        else if (input.GetGamepadButtonUp(GamepadButton.LeftTrigger) && zooming) gun.Zoom();
        if (input.GetGamepadButtonDown(GamepadButton.RightShoulder)) gun.ZoomAdjust(1);
        if (input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) gun.ZoomAdjust(-1);
    }

    /// <summary>
    /// The right stick outside its dead zone, squared along its length so small pushes aim finely, as a turn
    /// over this frame; the player's gamepad sensitivity and inverted look apply.
    /// </summary>
    private Vector2 PadLook(InputSystem input)
    {
        var settings = GameSettings.Current;
        var stick = input.GetGamepadStick(GamepadStick.Right, settings.GamepadDeadZone);
        var look = stick * stick.Length() * GamepadTurnRate * settings.GamepadLookSensitivity * Time.DeltaTime;
        if (settings.InvertLook) look.Y = -look.Y;
        return look;
    }

    /// <summary>The look axes scaled for the look controller; mouse-look also takes the player's sensitivity, both schemes the inverted look.</summary>
    private static Vector2 LookInput(InputSystem input)
    {
        var look = new Vector2(input.GetAxis("Mouse X") * 0.1f, input.GetAxis("Mouse Y") * 0.1f);
        var settings = GameSettings.Current;
        if (input.pointerCaptured) look *= MouseLookScale * settings.LookSensitivity;
        if (settings.InvertLook) look.Y = -look.Y;
        return look;
    }
}
