using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The range's three ways to play, picked from the keyboard: 1 the rifle (the player rig and its HUD), 2 the
/// free camera (it starts where the player looks and flies along its view), 3 the capsule (two on-screen sticks,
/// the arrow keys, Space or the Jump button to jump). H shows or hides the help overlay. A line at the bottom of
/// the window names the keys. While the bullet camera has the view, the mode stays as it is.
/// </summary>
public sealed class RangeModes : Component
{
    public enum Mode { Rifle, FreeCamera, Capsule }

    public SceneObject? player;
    public FreeCamera? freeCamera;
    public CapsuleManController? capsule;
    public Camera? capsuleCamera;
    public SceneObject? capsuleControls;

    public Mode mode { get; private set; } = Mode.Rifle;

    public const string KeysLine = "1 Rifle    2 Free camera    3 Capsule    H Help";

    private static readonly TextStyle KeysStyle = new() { FontSize = 18f, Color = new Color(1f, 1f, 1f, 0.85f), Align = TextAlign.MiddleCenter };

    private HowTo? help;
    private Camera? viewCamera, weaponCamera;
    private FPSInputController? input;
    private SceneObject? hud, touchpad;
    private Oru_ActionCamera? actionCamera;

    protected override void OnStart()
    {
        help = Engine.FindObjectOfType<HowTo>();
        actionCamera = Engine.FindObjectOfType<Oru_ActionCamera>();
        viewCamera = Engine.Find(PlayerRig.ViewCameraName)?.GetComponent<Camera>();
        weaponCamera = Engine.Find(PlayerRig.WeaponCameraName)?.GetComponent<Camera>();
        input = player?.GetComponent<FPSInputController>();
        hud = Engine.Find("HUD");
        touchpad = Engine.Find("TouchpadCanvas");
    }

    protected override void OnFrame()
    {
        var keys = Engine.Input;
        if (keys.GetKeyDown(Key.H) && help is not null) help.Enabled = !help.Enabled;
        if (mode == Mode.Capsule && keys.GetKeyDown(Key.Space)) capsule?.PlayerJump();
        if (actionCamera is { HasView: true }) return;
        if (keys.GetKeyDown(Key.Digit1)) SetMode(Mode.Rifle);
        else if (keys.GetKeyDown(Key.Digit2)) SetMode(Mode.FreeCamera);
        else if (keys.GetKeyDown(Key.Digit3)) SetMode(Mode.Capsule);
    }

    public void SetMode(Mode next)
    {
        if (next == mode) return;
        if (next == Mode.FreeCamera && freeCamera is not null && viewCamera is not null)
        {
            freeCamera.Transform.SetPositionAndRotation(viewCamera.Transform.Position, viewCamera.Transform.Rotation);
            if (freeCamera.GetComponent<Camera>() is { } free) free.fieldOfView = 60f;
        }
        mode = next;
        var rifle = next == Mode.Rifle;
        if (viewCamera is not null) viewCamera.Enabled = rifle;
        if (weaponCamera is not null) weaponCamera.Enabled = rifle;
        if (input is not null) input.Enabled = rifle;
        hud?.SetActive(rifle);
        touchpad?.SetActive(rifle);
        if (freeCamera is not null)
        {
            freeCamera.Enabled = next == Mode.FreeCamera;
            if (freeCamera.GetComponent<Camera>() is { } free) free.Enabled = next == Mode.FreeCamera;
        }
        if (capsuleCamera is not null) capsuleCamera.Enabled = next == Mode.Capsule;
        capsuleControls?.SetActive(next == Mode.Capsule);
        if (capsule?.GetComponent<SimpleController>() is { } arrows) arrows.Enabled = next == Mode.Capsule;
    }

    protected override void OnOverlay()
    {
        if (actionCamera is { HasView: true }) return;
        var overlay = Engine.Overlay;
        var s = Engine.Screen.OverlayScale;
        // Out of the sticks' way in the capsule's mode.
        var y = mode == Mode.Capsule ? 8f * s : overlay.ScreenHeight - 34f * s;
        overlay.Label(new PixelRect(0f, y, overlay.ScreenWidth, 26f * s), KeysLine, KeysStyle with { FontSize = KeysStyle.FontSize * s });
    }
}
