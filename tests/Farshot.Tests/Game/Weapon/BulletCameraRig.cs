using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

/// <summary>
/// A bullet camera as the scenes build it (camera and listener off, a spot light, its presets on the same object)
/// beside a player view camera with its listener, in a <see cref="BulletTestWorld"/>.
/// </summary>
internal sealed class BulletCameraRig
{
    public BulletCameraRig(BulletTestWorld world, Func<SceneObject, Oru_ActionPreset[]> presets, Action<Oru_ActionCamera>? init = null)
    {
        World = world;
        var view = world.Engine.CreateObject("FPSCamera");
        View = view.AddComponent<Camera>();
        ViewListener = view.AddComponent<AudioListener>();
        Camera = Farshot.Game.ActionCameraRig.Build(world.Engine, presets, init);
        world.Frames(1);
    }

    public BulletTestWorld World { get; }
    public Engine Engine => World.Engine;
    public Camera View { get; }
    public AudioListener ViewListener { get; }
    public Oru_ActionCamera Camera { get; }
    public Camera Own => Camera.MainCamera!;
    public Oru_ActionPreset Preset => Camera.ActionPresets[0];

    public static Oru_ActionPreset Make(SceneObject o, string name) => name switch
    {
        nameof(AP_BulletFollowPreset) => o.AddComponent<AP_BulletFollowPreset>(),
        nameof(AP_FastHit) => o.AddComponent<AP_FastHit>(),
        nameof(AP_HitSlowPreset) => o.AddComponent<AP_HitSlowPreset>(),
        nameof(AP_SlowHitPreset) => o.AddComponent<AP_SlowHitPreset>(),
        nameof(AP_Slowmotion) => o.AddComponent<AP_Slowmotion>(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>A bullet the test drives by hand: its object stays inactive, so it never flies or calls the preset itself.</summary>
    public Oru_Bullet ScriptedBullet(Vector3 position, Vector3 forward)
    {
        var o = Engine.CreateObject("Oru_Bullet");
        o.SetActive(false);
        o.Transform.Position = position;
        o.Transform.Forward = forward;
        return o.AddComponent<Oru_Bullet>();
    }

    public Oru_BulletHiter Target(Vector3 position, string name = "Bottle") => World.Box(name, position, 0.3f).AddComponent<Hit_Normal>();
}
