using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// What a scene gives the player rig: the bullet to fire, the zoom steps, the look limits and the weapon's
/// starting values. The defaults are the practice range's.
/// </summary>
public sealed class PlayerRigSettings
{
    public ObjectTemplate? Bullet { get; init; }

    /// <summary>Field of view per zoom step, degrees.</summary>
    public float[] ZoomSteps { get; init; } = [40f, 20f, 10f, 5f];

    public float ViewFieldOfView { get; init; } = 60f;

    /// <summary>Scene values of the weapon, applied before it is created.</summary>
    public Action<Gun>? ConfigureGun { get; init; }

    /// <summary>Scene values of the look controller, applied before it is created.</summary>
    public Action<FPSController>? ConfigureLook { get; init; }

    /// <summary>The desktop and touch-pad input component; off for set-ups that drive the rig themselves.</summary>
    public bool WithInput { get; init; } = true;

    /// <summary>R reloads the rifle; off where the ammunition given is the whole supply.</summary>
    public bool ReloadKey { get; init; } = true;

    /// <summary>Keys the screen gives a meaning of its own: the player's bindings on them do nothing there.</summary>
    public IReadOnlyCollection<Key> ScreenKeys { get; init; } = [];
}

/// <summary>
/// The player rig: a walking capsule that carries the look controller, the weapon holder and the input; a
/// head the look turns; the view camera (tagged "MainCamera") with the weapon-view camera over it (clears
/// only depth, sees only the weapon layer); and the scoped rifle on the weapon layer, with its four clips,
/// muzzle light, ejection port and the scope overlay that covers the window while zoomed.
/// </summary>
public static class PlayerRig
{
    public const string PlayerName = "Player";
    public const string HeadName = "Head";
    public const string ViewCameraName = "FPSCamera";
    public const string WeaponCameraName = "GunCamera";
    public const string RifleName = "Sniper";

    /// <summary>Eye height above the rig's origin (the capsule's centre).</summary>
    public const float EyeHeight = 0.65f;

    /// <summary>The rifle's rest place in front of the eye: right, low, forward.</summary>
    public static readonly Vector3 RifleRest = new(0.16f, -0.2f, 0.52f);

    /// <summary>Full brightness of the muzzle light at a shot, and how fast it fades.</summary>
    public const float MuzzleIntensity = 4f, MuzzleFadeSpeed = 40f;

    public static SceneObject Build(Engine engine, Vector3 position, float yaw, PlayerRigSettings? settings = null)
    {
        settings ??= new PlayerRigSettings();
        var player = engine.CreateObject(PlayerName);
        player.Tag = "Player";
        player.SetActive(false);
        player.Transform.SetPositionAndRotation(position, MathX.Euler(0f, yaw, 0f));
        player.AddComponent<CharacterMotor>(m =>
        {
            m.radius = 0.35f;
            m.height = 1.8f;
        });

        var head = engine.CreateObject(HeadName, player);
        head.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);

        var view = engine.CreateObject(ViewCameraName, head);
        view.Tag = Camera.MainCameraTag;
        var viewCamera = view.AddComponent<Camera>(c =>
        {
            c.fieldOfView = settings.ViewFieldOfView;
            c.cullingMask = ~Layers.Mask(GameLayers.Weapon);
            c.depth = 0f;
        });
        view.AddComponent<AudioListener>();

        var weaponView = engine.CreateObject(WeaponCameraName, view);
        var weaponCamera = weaponView.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.nearClipPlane = 0.02f;
            c.farClipPlane = 10f;
            c.cullingMask = Layers.Mask(GameLayers.Weapon);
            c.clearFlags = CameraClearFlags.DepthOnly;
            c.depth = 1f;
        });

        BuildRifle(engine, view, viewCamera, settings);

        player.AddComponent<FPSController>(c =>
        {
            c.FPSCamera = viewCamera;
            c.FPSmain = head;
            c.GunView = weaponCamera;
            settings.ConfigureLook?.Invoke(c);
        });
        player.AddComponent<GunHanddle>(h => h.FPScamera = viewCamera);
        if (settings.WithInput)
        {
            player.AddComponent<FPSInputController>(i =>
            {
                i.reloadKey = settings.ReloadKey;
                i.screenKeys = settings.ScreenKeys;
            });
            player.AddComponent<BreathIndicator>();
        }

        player.SetActive(true);
        return player;
    }

    private static void BuildRifle(Engine engine, SceneObject view, Camera viewCamera, PlayerRigSettings settings)
    {
        var rifle = engine.CreateObject(RifleName, view);
        rifle.Layer = GameLayers.Weapon;
        rifle.Transform.LocalPosition = RifleRest;
        // Toed in a little, so the muzzle points toward the middle of the view far ahead.
        rifle.Transform.LocalRotation = MathX.Euler(0f, -2f, 0f);

        var model = engine.CreateObject("Model", rifle);
        model.Layer = GameLayers.Weapon;
        var body = RifleModel.Build(engine, model, GameLayers.Weapon);

        var muzzle = body.Transform.Find(RifleModel.MuzzleName)!.SceneObject;
        muzzle.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.72f, 0.38f);
            l.intensity = 0f;
            l.range = 8f;
        });
        muzzle.AddComponent<MuzzleFlash>(f => f.Speed = MuzzleFadeSpeed);

        // It only puts the rifle's parts away: the rifle itself blacks out the window round its scope for exactly
        // as long as it is zoomed, where a surround driven by the field of view would lag the zoom both ways
        // (and, zooming out, hide the HUD while the view widens).
        model.AddComponent<WeaponZoom>(z => z.FPSCamera = viewCamera);

        var clips = RifleClips.Create(MuzzleIntensity);
        rifle.AddComponent<AnimationPlayer>(a =>
        {
            a.AddClips(clips);
            a.DefaultClip = clips[0];
        });
        rifle.AddComponent<AudioSource>(a => a.playOnAwake = false);
        rifle.AddComponent<Gun>(g =>
        {
            g.Bullets = settings.Bullet;
            g.Shell = BrassCase.Template;
            g.ShellSpawn = body.Transform.Find(RifleModel.ShellSpawnName);
            g.ZoomFOVLists = settings.ZoomSteps;
            g.CrosshairImg = WeaponArt.Crosshair;
            g.CrosshairZoom = WeaponArt.Scope;
            g.SoundGunFire = WeaponArt.Shot;
            g.SoundBoltStart = WeaponArt.BoltStart;
            g.SoundBoltEnd = WeaponArt.BoltEnd;
            g.SoundReloadStart = WeaponArt.ReloadStart;
            g.SoundReloadEnd = WeaponArt.ReloadEnd;
            g.ClipSize = 5;
            g.Clip = 5;
            settings.ConfigureGun?.Invoke(g);
        });
    }
}
