using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

/// <summary>A bare world for bullet and target tests: an engine stepped one 0.02 s physics step per frame.</summary>
internal sealed class BulletTestWorld
{
    public const float Step = 0.02f;

    public BulletTestWorld()
    {
        Engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        Engine.Time.FixedDeltaTime = Step;
    }

    public Engine Engine { get; }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Step);
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>A static box collider; add a receiver to make it a target.</summary>
    public SceneObject Box(string name, Vector3 position, float size = 1f, string tag = SceneObject.Untagged, SceneObject? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b => b.size = new Vector3(size));
        return o;
    }

    /// <summary>A bullet made at <paramref name="from"/> and aimed along <paramref name="direction"/> the way the rifle does it.</summary>
    public Oru_Bullet Fire(Vector3 from, Vector3 direction, Action<Oru_Bullet>? init = null, bool gravity = false)
    {
        var o = Engine.CreateObject("Oru_Bullet");
        o.Transform.Position = from;
        o.AddComponent<RigidBody>(r => r.useGravity = gravity);
        var bullet = o.AddComponent(init);
        o.Transform.Forward = direction;
        return bullet;
    }

    /// <summary>A bullet camera whose only preset records every call the bullets make.</summary>
    public RecordingPreset Camera()
    {
        var o = Engine.CreateObject("ActionCamera");
        o.AddComponent<Camera>(c => c.Enabled = false);
        var preset = o.AddComponent<RecordingPreset>();
        o.AddComponent<Oru_ActionCamera>(c => c.ActionPresets = [preset]);
        return preset;
    }
}

/// <summary>A preset that writes down what the bullet tells it, then does what the base does.</summary>
internal sealed class RecordingPreset : Oru_ActionPreset
{
    public List<string> Calls { get; } = [];

    public override void Shoot(SceneObject bullet)
    {
        Calls.Add("Shoot");
        base.Shoot(bullet);
    }

    public override void FirstDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        Calls.Add("FirstDetected " + target.Name);
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        Calls.Add("TargetDetected " + target.Name);
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        Calls.Add("TargetHited " + target.Name);
        base.TargetHited(bullet, target, point);
    }

    public override void OnBulletDestroy()
    {
        Calls.Add("OnBulletDestroy");
        base.OnBulletDestroy();
    }
}

/// <summary>A receiver that writes its object's name into a shared list at every hit.</summary>
internal sealed class RecordingReceiver : Oru_BulletHiter
{
    public List<string> Order = [];

    public override void OnHit(RaycastHit hit, Oru_Bullet bullet)
    {
        Order.Add(Name);
        base.OnHit(hit, bullet);
    }
}
