using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The practice range's stand-in projectile until the real bullet flight is in: it flies along its forward
/// direction at the bullet's speed under gravity, casts a ray over each physics step's stretch, and on the
/// first hit that is not the player leaves a mark and a puff there and goes. Without a hit it goes after
/// <see cref="LifeTime"/> seconds.
/// </summary>
public sealed class RangePlaceholderBullet : Component
{
    public float Speed = 790f;
    public float LifeTime = 4f;
    public int HitMask = Layers.BulletHitMask;
    public ObjectTemplate? HitEffect;
    public ObjectTemplate? HitMark;

    /// <summary>Where the last hit was, for the range's readout; null until something is hit.</summary>
    public static Vector3? LastHitPoint { get; private set; }

    public Vector3 velocity;
    private readonly List<RaycastHit> hits = [];

    protected override void OnStart()
    {
        velocity = Transform.Forward * Speed;
        Destroy(SceneObject, LifeTime);
    }

    protected override void OnPhysicsStep()
    {
        var step = Time.DeltaTime;
        var from = Transform.Position;
        velocity += Engine.Physics.Gravity * step;
        var travel = velocity * step;
        var distance = travel.Length();
        if (distance <= 0f) return;

        hits.Clear();
        Engine.Physics.RaycastAll(from, travel / distance, hits, distance, HitMask);
        RaycastHit? nearest = null;
        foreach (var h in hits)
        {
            // The shot starts inside the player's own capsule; the shooter is never the target.
            if (h.transform.Root.SceneObject.CompareTag("Player")) continue;
            if (nearest is null || h.distance < nearest.Value.distance) nearest = h;
        }

        if (nearest is { } hit)
        {
            Impact(hit);
            Destroy(SceneObject);
            return;
        }
        Transform.Position = from + travel;
        Transform.Rotation = MathX.LookRotation(velocity);
    }

    private void Impact(RaycastHit hit)
    {
        LastHitPoint = hit.point;
        var facing = MathX.FromToRotation(Vector3.UnitY, hit.normal == Vector3.Zero ? -velocity : hit.normal);
        if (HitEffect is not null) Destroy(Instantiate(HitEffect, hit.point, facing), 2f);
        if (HitMark is not null)
        {
            var mark = Engine.Instantiate(HitMark, hit.point + hit.normal * 0.004f, facing, hit.sceneObject);
            Destroy(mark, 60f);
        }
    }

    internal static void ResetForTests() => LastHitPoint = null;

    private static readonly Lazy<Mesh> tracer = new(() => new Mesh(MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.9f), new Color(1f, 0.85f, 0.45f)), "range-tracer"));
    private static readonly Material Glow = Material.UnlitColor(new Color(1f, 0.9f, 0.55f), "range-tracer");
    private static readonly Lazy<Mesh> markMesh = new(() => new Mesh(MeshBuilder.Disc(0.025f, 12, new Color(0.08f, 0.06f, 0.05f)), "range-mark"));
    private static readonly Material MarkMaterial = new("range-mark");

    /// <summary>The bright streak the range fires, with its mark and puff.</summary>
    public static readonly ObjectTemplate Template = new("RangePlaceholderBullet", engine =>
    {
        var o = engine.CreateObject("RangePlaceholderBullet");
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = tracer.Value;
            r.Material = Glow;
        });
        o.AddComponent<RangePlaceholderBullet>(b =>
        {
            b.HitEffect = Puff;
            b.HitMark = Mark;
        });
        return o;
    });

    public static readonly ObjectTemplate Mark = new("RangeHitMark", engine =>
    {
        var o = engine.CreateObject("RangeHitMark");
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = markMesh.Value;
            r.Material = MarkMaterial;
        });
        return o;
    });

    public static readonly ObjectTemplate Puff = new("RangeHitPuff", engine =>
    {
        var o = engine.CreateObject("RangeHitPuff");
        // The copy's up is the surface normal; the burst throws along its forward, so tip it onto that up.
        var holder = engine.CreateObject("Burst", o);
        holder.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        holder.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 18;
            p.Speed = 2.5f;
            p.Spread = 50f;
            p.Drag = 1.5f;
            p.Lifetime = 0.9f;
            p.StartSize = 0.05f;
            p.EndSize = 0.25f;
            p.StartColor = new Color(0.62f, 0.53f, 0.40f, 0.85f);
            p.EndColor = new Color(0.62f, 0.53f, 0.40f, 0f);
        });
        return o;
    });
}
