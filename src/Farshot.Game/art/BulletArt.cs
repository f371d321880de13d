using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The rifle's bullet: a rigid body under gravity with no collider of its own (its hit rays find what it hits),
/// a faint tracer streak, and the dust puff for ground hits. The object's name carries "Oru_Bullet", which is
/// how the contact logger recognises bullets.
/// </summary>
public static class BulletArt
{
    public const string BulletName = "Oru_Bullet";

    private static readonly Lazy<Mesh> tracer = new(() =>
        new Mesh(MeshBuilder.Box(new Vector3(0.012f, 0.012f, 1.6f), new Color(1f, 0.86f, 0.5f)).Transformed(Matrix4x4.CreateTranslation(0, 0, -1.2f)), "tracer"));

    private static readonly Material glow = new("tracer") { Color = new Color(1f, 0.9f, 0.6f, 0.7f), Unlit = true, Transparent = true };

    public static readonly ObjectTemplate Template = new(BulletName, e =>
    {
        var o = new SceneObject(e, BulletName);
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent<RigidBody>(r => r.useGravity = true);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = tracer.Value;
            r.Material = glow;
            r.Enabled = false;
        });
        o.AddComponent<Oru_Bullet>(b => b.ParticleHit = EffectArt.DustPuff);
        return o;
    });
}
