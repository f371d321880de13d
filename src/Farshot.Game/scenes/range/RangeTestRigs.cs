using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The range's test set-ups: the bullet camera with all five presets (the help overlay's F steps through them),
/// the help overlay, a free-flying camera, a capsule to drive with two on-screen sticks, the arrow keys and a
/// jump, seen through a camera that mirrors the capsule's eye, and a rifle on a rack beside the pad that mirrors
/// the player's rifle's animations. <see cref="RangeModes"/> switches between the rifle, the free camera and the
/// capsule from the keyboard.
/// </summary>
public static class RangeTestRigs
{
    public const string FreeCameraName = "FreeCamera";
    public const string CapsuleName = "CapsuleMan";
    public const string CapsuleCameraName = "CapsuleCamera";
    public const string RackRifleName = "RackRifle";

    /// <summary>Where the capsule starts: on the grass right of the line of fire, ahead of the pad.</summary>
    public static readonly Vector2 CapsuleStart = new(11f, 18f);

    /// <summary>The capsule's eye behind and above it, and its downward tilt.</summary>
    public static readonly Vector3 CapsuleEye = new(0f, 2.4f, -6f);
    public const float CapsuleEyePitch = 14f;

    public static readonly Vector2 LeftStickPosition = new(-2.1f, -0.95f), RightStickPosition = new(2.1f, -0.95f);
    public const float StickSize = 0.9f;
    public static readonly Vector2 JumpPosition = new(1.1f, -1.25f);

    public static RangeModes Build(Engine engine, SceneObject rig, Func<float, float, float> height)
    {
        ActionCameraRig.Build(engine, o =>
        [
            o.AddComponent<AP_BulletFollowPreset>(),
            o.AddComponent<AP_FastHit>(),
            o.AddComponent<AP_HitSlowPreset>(),
            o.AddComponent<AP_SlowHitPreset>(),
            o.AddComponent<AP_Slowmotion>(),
        ], c =>
        {
            // Random until the help overlay's F picks one; the index only counts when presets go by index.
            c.RandomIndex = false;
            c.PresetIndex = -1;
        });

        // The score and the cartridge count hold the top-left corner.
        engine.CreateObject("HowTo").AddComponent<HowTo>(h => h.anchorRight = true);

        var freeCamera = engine.CreateObject(FreeCameraName);
        freeCamera.AddComponent<Camera>(c =>
        {
            c.cullingMask = ~Layers.Mask(GameLayers.Weapon);
            c.Enabled = false;
        });
        var flyer = freeCamera.AddComponent<FreeCamera>(f => f.Enabled = false);

        var (capsule, capsuleCamera, controls) = BuildCapsule(engine, height);
        BuildRackRifle(engine, rig, height);

        return engine.CreateObject("RangeModes").AddComponent<RangeModes>(m =>
        {
            m.player = rig;
            m.freeCamera = flyer;
            m.capsule = capsule;
            m.capsuleCamera = capsuleCamera;
            m.capsuleControls = controls;
        });
    }

    private static (CapsuleManController Capsule, Camera View, SceneObject Controls) BuildCapsule(Engine engine, Func<float, float, float> height)
    {
        var start = new Vector3(CapsuleStart.X, height(CapsuleStart.X, CapsuleStart.Y) + 1.05f, CapsuleStart.Y);
        var man = engine.CreateObject(CapsuleName);
        man.SetActive(false);
        // Off the ray layers: its own ground test starts inside it, and a shot is not meant for it.
        man.Layer = Layers.IgnoreRaycast;
        man.Tag = "Player";
        man.Transform.Position = start;
        man.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Capsule(0.5f, 2f, 16, Color.FromHex(0xE0B040)), "range-capsule");
            r.Material = new Material("range-capsule") { Specular = 0.3f };
        });
        man.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.5f;
            c.height = 2f;
        });
        man.AddComponent<RigidBody>(b =>
        {
            b.mass = 70f;
            b.freezeRotation = true;
        });
        man.AddComponent<SimpleController>(s => s.Enabled = false);
        var nose = engine.CreateObject("Nose", man);
        nose.Layer = Layers.IgnoreRaycast;
        nose.Transform.LocalPosition = new Vector3(0f, 0.55f, 0.45f);
        nose.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Box(new Vector3(0.5f, 0.16f, 0.16f), Color.FromHex(0x303030)), "range-capsule-visor");
            r.Material = new Material("range-capsule-visor");
        });

        var pivot = engine.CreateObject("CapsulePivot");
        pivot.Transform.Position = start;
        var eye = engine.CreateObject("CapsuleEye", pivot);
        eye.Transform.LocalPosition = CapsuleEye;
        eye.Transform.LocalRotation = MathX.Euler(CapsuleEyePitch, 0f, 0f);
        // Only the source of the mirror: it never draws itself.
        var eyeCamera = eye.AddComponent<Camera>(c =>
        {
            c.cullingMask = ~Layers.Mask(GameLayers.Weapon);
            c.Enabled = false;
        });

        // A sibling of the eye: the mirror copies local values last, which only agree with the world ones under
        // the same parent.
        var view = engine.CreateObject(CapsuleCameraName, pivot);
        var viewCamera = view.AddComponent<Camera>(c => c.Enabled = false);
        view.AddComponent<CameraClone>(c =>
        {
            c.Source = eyeCamera;
            c.CopyFOV = true;
        });

        var controls = InterfaceKit.Node(engine, "CapsuleControls", null, Vector2.Zero);
        controls.SetActive(false);
        controls.AddComponent<Canvas>();
        var left = Stick(engine, "LeftStick", controls, LeftStickPosition);
        var right = Stick(engine, "RightStick", controls, RightStickPosition);

        var controller = man.AddComponent<CapsuleManController>(c =>
        {
            c.playerCameraPivot = pivot.Transform;
            c.joystickLeft = left;
            c.joystickRight = right;
        });
        InterfaceKit.PillButton(engine, "Jump", controls, JumpPosition, "JUMP", "play", true, controller.PlayerJump);
        man.SetActive(true);
        return (controller, viewCamera, controls);
    }

    private static Joystick Stick(Engine engine, string name, SceneObject parent, Vector2 position) =>
        InterfaceKit.Node(engine, name, parent, position).AddComponent<Joystick>(j =>
        {
            j.size = new Vector2(StickSize, StickSize);
            j.backgroundTexture = stickDisc.Value;
            j.knobTexture = knobDisc.Value;
            j.backgroundColor = Color.White;
            j.knobColor = Color.White;
        });

    private static readonly Lazy<Texture> stickDisc = new(() => new Texture("range-stick", ImageBuilder.Disc(128, new Color(0.06f, 0.07f, 0.08f, 0.55f))));
    private static readonly Lazy<Texture> knobDisc = new(() => new Texture("range-knob", ImageBuilder.Disc(96, new Color(0.93f, 0.55f, 0.18f, 0.95f))));

    /// <summary>A rifle on a wooden rack ahead and left of the pad that works its bolt whenever the player's rifle does.</summary>
    private static void BuildRackRifle(Engine engine, SceneObject rig, Func<float, float, float> height)
    {
        var source = rig.GetComponentInChildren<Gun>(includeInactive: true)?.GetComponent<AnimationPlayer>();
        const float x = -3.5f, z = 7f;
        var ground = height(x, z);
        var rack = engine.CreateObject("Rack");
        rack.Transform.Position = new Vector3(x, ground + 0.45f, z);
        rack.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Box(new Vector3(0.5f, 0.9f, 1.1f), Color.FromHex(0x7B5A38)), "range-rack");
            r.Material = new Material("range-rack") { Specular = 0.05f };
        });
        rack.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 0.9f, 1.1f));

        var rifle = engine.CreateObject(RackRifleName);
        rifle.SetActive(false);
        rifle.Transform.Position = new Vector3(x, ground + 0.97f, z - 0.25f);
        var model = engine.CreateObject("Model", rifle);
        RifleModel.Build(engine, model, Layers.Default);
        var clips = RifleClips.Create(0f);
        rifle.AddComponent<AnimationPlayer>(a =>
        {
            a.AddClips(clips);
            a.DefaultClip = clips[0];
        });
        rifle.AddComponent<AnimationClone>(c => c.Source = source);
        rifle.SetActive(true);
    }
}
