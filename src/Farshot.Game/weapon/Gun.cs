using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// One weapon: fires bullets from the centre of the screen, works its bolt, reloads, zooms the view camera
/// through its field-of-view steps, sways the model and kicks the view, and draws the crosshair or the scope.
/// Its clips (idle, shoot, reload, bolt) live on the animation player of the same object, and their
/// normalised times drive the bolt and reload states. All timing is scaled game time.
/// </summary>
public sealed partial class Gun : Component
{
    /// <summary>How far below its rest pose a weapon waits when selected; the sway brings it up.</summary>
    private static readonly Vector3 Lowered = new(0f, 1f, 0f);

    public bool Active = true;
    public ObjectTemplate? Bullets;
    public float LifeTimeBullet = 5f;
    public ObjectTemplate? Shell;
    public Transform? ShellSpawn;
    public Camera? NormalCamera;
    public float FireRate = 0.2f;
    public float KickPower = 10f;
    public float[] ZoomFOVLists = [];
    public int IndexZoom;
    public Vector2 Offset;
    public float CooldownTime = 0.8f;
    public float BoltTime = 0.35f;
    public Texture? CrosshairImg;
    public Texture? CrosshairZoom;
    public bool HideGunWhileZooming = true;
    public AudioClip? SoundGunFire;
    public AudioClip? SoundBoltEnd;
    public AudioClip? SoundBoltStart;
    public AudioClip? SoundReloadStart;
    public AudioClip? SoundReloadEnd;
    public float MouseSensitive = 1f;
    public bool Zooming;
    public bool SemiAuto;
    public bool InfinityAmmo = true;
    public int BulletNum = 1;
    public int Spread;
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;
    public float MouseSensitiveZoom = 0.5f;
    public bool boltout;
    public float timefire;
    public int gunState;
    public AudioSource? audiosource;
    public float fovTemp;
    public float cooldowntime;
    public Quaternion rotationTemp = Quaternion.Identity;
    public Vector3 positionTemp;
    public string IdlePose = "Idle";
    public string ShootPose = "Shoot";
    public string ReloadPose = "Reload";
    public string BoltPose = "Bolt";
    public FPSController? FPSmotor;

    private AnimationPlayer? animationPlayer;

    /// <summary>The animation player of this object, looked up on first need.</summary>
    private AnimationPlayer? Anim => animationPlayer is { IsDestroyed: false } a ? a : animationPlayer = GetComponent<AnimationPlayer>();

    protected override void OnCreate()
    {
        rotationTemp = Transform.LocalRotation;
        positionTemp = Transform.LocalPosition;
        Transform.LocalPosition = positionTemp - Lowered;
    }

    protected override void OnStart()
    {
        if (Anim is { } anim) anim.AnimateWhenNotVisible = true;
        FPSmotor = Transform.Root.SceneObject.GetComponentInChildren<FPSController>();
        Zooming = false;
        audiosource = GetComponent<AudioSource>();
        if (NormalCamera is not null) fovTemp = NormalCamera.fieldOfView;
        if (AmmoIn >= 2) AmmoIn = 1;
    }

    /// <summary>A rifle put away or removed leaves no scope area on the view it zoomed.</summary>
    protected override void OnDisabled()
    {
        if (NormalCamera is { IsDestroyed: false }) NormalCamera.VisibleArea = null;
    }

    /// <summary>Selects or deselects the weapon; either way it leaves the scope, lowers itself and restores the view's field of view.</summary>
    public void SetActive(bool active)
    {
        Active = active;
        SceneObject.SetActive(active);
        IndexZoom = 0;
        Zooming = false;
        Transform.LocalPosition = positionTemp - Lowered;
        if (NormalCamera is not null) NormalCamera.fieldOfView = fovTemp;
    }

    /// <summary>A shot has left: once per shot, after its bullets.</summary>
    public event Action? Fired;

    /// <summary>A bullet of a shot has been made and aimed (before its first step).</summary>
    public event Action<SceneObject>? BulletFired;

    /// <summary>Fires when selected, ready, past the fire rate and with a cartridge chambered.</summary>
    public void Shoot()
    {
        var now = Time.Time;
        if (!Active || !(now > timefire + FireRate) || gunState != 0) return;
        if (AmmoIn < 1)
        {
            if (Clip <= 0) gunState = 3;
            return;
        }

        if (FPSmotor is not null) FPSmotor.stunY = KickPower;
        PlayOnce(SoundGunFire);
        // The moment the shot's sound is handed to the mixer: the sound capture splits its latency here.
        if (Engine.Log.DebugEnabled) Engine.Log.Debug("Shot sound started");

        for (var i = 0; i < BulletNum; i++)
        {
            if (Bullets is null || NormalCamera is null) continue;
            var screen = Engine.Screen;
            var origin = NormalCamera.ScreenToWorldPoint(new Vector3(screen.Width / 2, screen.Height / 2, 0f));
            var view = NormalCamera.Transform;
            var bullet = Engine.Instantiate(Bullets, origin, view.Rotation);
            var r1 = Random.Range(-Spread, Spread);
            var r2 = Random.Range(-Spread, Spread);
            var r3 = Random.Range(-Spread, Spread);
            // The deviation goes along the world axes, as the sights are adjusted in whole world steps.
            bullet.Transform.Forward = view.Forward + new Vector3(Offset.X + r1, Offset.Y + r2, r3) * 0.001f;
            Engine.Destroy(bullet, LifeTimeBullet);
            BulletFired?.Invoke(bullet);
        }
        Fired?.Invoke();

        boltout = false;
        if (Anim is { } anim)
        {
            anim.Stop();
            anim.Play(ShootPose);
        }
        timefire = cooldowntime = now;

        if (SemiAuto)
        {
            if (Clip >= 1)
            {
                Clip -= 1;
                AmmoIn = 1;
            }
            else
            {
                gunState = 3;
            }
        }
        else
        {
            gunState = 1;
            AmmoIn -= 1;
        }
        if (Clip <= 0) gunState = 3;
    }

    public void Zoom() => Zooming = !Zooming;

    /// <summary>Steps through the zoom list; past the last step the scope goes off and the list starts over.</summary>
    public void ZoomToggle()
    {
        Zooming = true;
        if (IndexZoom < ZoomFOVLists.Length - 1)
        {
            IndexZoom += 1;
        }
        else
        {
            Zooming = false;
            IndexZoom = 0;
        }
    }

    public void ZoomDelta(int plus)
    {
        if (!Active) return;
        if (plus >= 1)
        {
            if (IndexZoom < ZoomFOVLists.Length - 1) IndexZoom += 1;
        }
        else if (IndexZoom > 0)
        {
            IndexZoom -= 1;
        }
    }

    /// <summary>Drops what is in the magazine and the chamber and asks for a reload (only when ready).</summary>
    public void Reload()
    {
        if (gunState != 0) return;
        Clip = 0;
        AmmoIn = 0;
        gunState = 3;
    }

    public void OffsetAdjust(Vector2 adj) => Offset += adj;

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && audiosource is not null) audiosource.PlayOneShot(clip);
    }
}
