/*
 * Holds the prefab-like templates spawned when a shot lands, together with the synthesised clips
 * that go with them. A template's builder makes a root object, and for the particle effects it
 * calls Burst to hang bursts on child objects, so one effect can mix cubes, soft glows and smoke.
 * Clips, the dot texture and the hole mesh are lazy and shared: the first effect or sound array
 * that reads one pays for making it. Glass templates are also cached per tint, under a lock, while
 * the other effects are single static templates.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// What a hit looks and sounds like: splinter puffs for glass, pulp for melons, a fireball for bombs, dust for
/// the ground, the bullet hole left in wood, and the hit sounds. Every effect throws along its forward
/// direction, which the bullet turns to the hit surface's normal, back toward the shooter.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Lazy runs its factory once, even when several threads ask together, so the synthesis cost
    /// falls on the first reader and later readers share the same clip.
    /// </summary>
    private static readonly Lazy<AudioClip> glass = new(() => new AudioClip(SoundRecipes.Glass()));
    private static readonly Lazy<AudioClip> glassHigh = new(() => new AudioClip(SoundRecipes.Glass(14)));
    private static readonly Lazy<AudioClip> melon = new(() => new AudioClip(SoundRecipes.Melon()));
    private static readonly Lazy<AudioClip> wood = new(() => new AudioClip(SoundRecipes.Wood()));
    private static readonly Lazy<AudioClip> woodLow = new(() => new AudioClip(SoundRecipes.Wood(16)));
    private static readonly Lazy<AudioClip> ground = new(() => new AudioClip(SoundRecipes.Ground()));
    private static readonly Lazy<AudioClip> blast = new(() => new AudioClip(SoundRecipes.Blast()));

    /// <summary>
    /// The array is new on every read but the clips in it are shared, so a caller may reorder its
    /// array without touching another's. Reading the property synthesises both clips if they do not
    /// exist yet.
    /// </summary>
    public static AudioClip[] GlassSounds => [glass.Value, glassHigh.Value];
    public static AudioClip[] MelonSounds => [melon.Value];
    public static AudioClip[] WoodSounds => [wood.Value, woodLow.Value];
    public static AudioClip[] GroundSounds => [ground.Value];
    public static AudioClip[] BlastSounds => [blast.Value];

    /// <summary>A bullet into the dirt is duller than a breaking target: full volume only close by.</summary>
    public const float GroundSoundNearDistance = 5f;

    /// <summary>
    /// Both ends of the gradient are white and only alpha falls to zero, so the blend toward the
    /// rim brings in no darker colour.
    /// </summary>
    private static readonly Lazy<Texture> softDot = new(() => new Texture("soft-dot", ImageBuilder.RadialGradient(32, 32, Color.White, Color.White.WithAlpha(0f))));

    /// <summary>
    /// One template per exact tint, kept for the life of the process: tints that differ only
    /// slightly get separate entries, so callers should draw from a small fixed set of colours.
    /// </summary>
    private static readonly Dictionary<Color, ObjectTemplate> splinters = [];

    /// <summary>A bright burst of glass bits of <paramref name="tint"/> with a short flash.</summary>
    public static ObjectTemplate GlassSplinters(Color tint)
    {
        // Lookup and insert share one lock, so two threads asking for the same tint get the same
        // template, and the dictionary is not read while another thread writes to it.
        lock (splinters)
        {
            if (splinters.TryGetValue(tint, out var t)) return t;
            t = new ObjectTemplate("GlassSplinters", e =>
            {
                var o = new SceneObject(e, "GlassSplinters");
                Burst(o, "Bits", p =>
                {
                    p.Shape = ParticleShape.Cube;
                    p.Count = 36;
                    p.Speed = 3.2f;
                    p.Spread = 75f;
                    p.Drag = 0.6f;
                    p.Lifetime = 1.1f;
                    p.StartSize = 0.022f;
                    p.EndSize = 0.012f;
                    // Bits start 55% of the way to white and fade toward the pure tint: a channel
                    // of 0.2 starts at 0.2 + 0.8 × 0.55 = 0.64 and ends at 0.2.
                    var bright = Color.Lerp(tint, Color.White, 0.55f);
                    p.StartColor = bright with { A = 0.95f };
                    p.EndColor = tint with { A = 0f };
                });
                Burst(o, "Flash", p =>
                {
                    p.Count = 8;
                    p.Speed = 0.6f;
                    p.Spread = 180f;
                    // Without gravity the flash stays at the impact point: at speed 0.6 for 0.16
                    // seconds its particles travel only about 0.1 units.
                    p.GravityScale = 0f;
                    p.Lifetime = 0.16f;
                    p.StartSize = 0.22f;
                    p.EndSize = 0.05f;
                    p.StartColor = new Color(1f, 1f, 0.95f, 0.9f);
                    p.EndColor = new Color(1f, 1f, 1f, 0f);
                    p.Additive = true;
                    p.Texture = softDot.Value;
                });
                return o;
            });
            splinters[tint] = t;
            return t;
        }
    }

    /// <summary>Red pulp, a few rind chips and a pink mist.</summary>
    public static readonly ObjectTemplate MelonPulp = new("MelonPulp", e =>
    {
        var o = new SceneObject(e, "MelonPulp");
        Burst(o, "Pulp", p =>
        {
            p.Shape = ParticleShape.Cube;
            p.Count = 40;
            p.Speed = 2.6f;
            p.Spread = 100f;
            p.Drag = 0.8f;
            p.Lifetime = 1.2f;
            p.StartSize = 0.04f;
            p.EndSize = 0.025f;
            p.StartColor = new Color(0.9f, 0.16f, 0.2f);
            p.EndColor = new Color(0.7f, 0.1f, 0.12f, 0f);
        });
        Burst(o, "Rind", p =>
        {
            p.Shape = ParticleShape.Cube;
            p.Count = 12;
            p.Speed = 3.4f;
            p.Spread = 120f;
            p.Lifetime = 1.3f;
            p.StartSize = 0.05f;
            p.EndSize = 0.04f;
            // Start and end share the same green, so only alpha changes and the chips vanish
            // without shifting colour.
            p.StartColor = new Color(0.2f, 0.45f, 0.16f);
            p.EndColor = new Color(0.2f, 0.45f, 0.16f, 0f);
        });
        Burst(o, "Mist", p =>
        {
            p.Count = 10;
            p.Speed = 1f;
            p.Spread = 160f;
            p.GravityScale = 0.1f;
            p.Drag = 1.5f;
            p.Lifetime = 0.7f;
            p.StartSize = 0.12f;
            // The mist grows about fourfold while its alpha drops from 0.6 to 0, which reads as
            // thinning vapour; the low gravity and high drag keep it hanging.
            p.EndSize = 0.5f;
            p.StartColor = new Color(0.95f, 0.45f, 0.45f, 0.6f);
            p.EndColor = new Color(0.95f, 0.5f, 0.5f, 0f);
            p.Texture = softDot.Value;
        });
        return o;
    });

    /// <summary>A bomb going off: a fireball, sparks and a column of smoke.</summary>
    public static readonly ObjectTemplate Blast = new("Blast", e =>
    {
        var o = new SceneObject(e, "Blast");
        Burst(o, "Fire", p =>
        {
            p.Count = 30;
            p.Speed = 2.5f;
            p.Spread = 180f;
            // A negative scale turns gravity around, so the fire drifts upward while the drag
            // quickly stops its outward rush.
            p.GravityScale = -0.15f;
            p.Drag = 2.5f;
            p.Lifetime = 0.6f;
            p.StartSize = 0.5f;
            p.EndSize = 1.2f;
            p.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
            p.EndColor = new Color(0.9f, 0.25f, 0.05f, 0f);
            p.Additive = true;
            p.Texture = softDot.Value;
        });
        Burst(o, "Sparks", p =>
        {
            p.Shape = ParticleShape.Cube;
            p.Count = 30;
            // Sparks outrun the fire: 9 units a second for 0.9 seconds is a reach of about 8
            // before gravity bends the path.
            p.Speed = 9f;
            p.Spread = 180f;
            p.Lifetime = 0.9f;
            p.StartSize = 0.04f;
            p.EndSize = 0.01f;
            p.StartColor = new Color(1f, 0.85f, 0.4f);
            p.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
            p.Additive = true;
        });
        Burst(o, "Smoke", p =>
        {
            p.Count = 24;
            p.Speed = 1.4f;
            p.Spread = 60f;
            p.GravityScale = -0.25f;
            p.Drag = 0.8f;
            p.Lifetime = 2.6f;
            p.StartSize = 0.6f;
            p.EndSize = 2.4f;
            p.StartColor = new Color(0.18f, 0.16f, 0.15f, 0.75f);
            p.EndColor = new Color(0.35f, 0.33f, 0.32f, 0f);
            // The smoke's narrower spread makes its direction visible, so it is sent upward;
            // otherwise a bomb hit from the front would blow its column back at the shooter.
            p.Texture = softDot.Value;
        }, up: true);
        return o;
    });

    /// <summary>Earth thrown up where a bullet lands, with its thump.</summary>
    public static readonly ObjectTemplate DustPuff = new("DustPuff", e =>
    {
        // Mannequins and the practice dummy use this template for their hits as well as the
        // bullet, so a change to its look or sound shows there too.
        var o = new SceneObject(e, "DustPuff");
        Burst(o, "Dust", p =>
        {
            p.Count = 22;
            p.Speed = 2.8f;
            p.Spread = 35f;
            p.Drag = 1.6f;
            p.Lifetime = 1.1f;
            p.StartSize = 0.08f;
            p.EndSize = 0.45f;
            p.StartColor = new Color(0.6f, 0.5f, 0.37f, 0.85f);
            p.EndColor = new Color(0.66f, 0.58f, 0.46f, 0f);
            p.Texture = softDot.Value;
        });
        Burst(o, "Clods", p =>
        {
            p.Shape = ParticleShape.Cube;
            p.Count = 10;
            p.Speed = 4f;
            p.Spread = 30f;
            p.Lifetime = 0.8f;
            p.StartSize = 0.03f;
            p.EndSize = 0.03f;
            p.StartColor = new Color(0.38f, 0.3f, 0.2f);
            p.EndColor = new Color(0.38f, 0.3f, 0.2f, 0f);
        });
        o.AddComponent<AudioSource>(a =>
        {
            // The source does not start by itself; the clips are handed to the Oru_SoundOnHit
            // added after it.
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.minDistance = GroundSoundNearDistance;
        });
        o.AddComponent<Oru_SoundOnHit>(s => s.Sounds = GroundSounds);
        return o;
    });

    /// <summary>Splinters of wood knocked out of a stand.</summary>
    public static readonly ObjectTemplate WoodChips = new("WoodChips", e =>
    {
        var o = new SceneObject(e, "WoodChips");
        Burst(o, "Chips", p =>
        {
            p.Shape = ParticleShape.Cube;
            p.Count = 14;
            p.Speed = 2.4f;
            p.Spread = 45f;
            p.Lifetime = 0.7f;
            p.StartSize = 0.025f;
            p.EndSize = 0.02f;
            p.StartColor = Color.FromHex(0xC9A46E);
            p.EndColor = Color.FromHex(0xC9A46E).WithAlpha(0f);
        });
        return o;
    });

    /// <summary>
    /// All holes share this one mesh and the material below, so changing either at run time alters
    /// the holes already left in the scene.
    /// </summary>
    private static readonly Lazy<Mesh> holeMesh = new(() => new Mesh(HoleMesh(), "bullet-hole"));
    private static readonly Material holeMaterial = new("bullet-hole") { Fog = true };

    /// <summary>A dark splintered hole that settles onto the surface it was left on.</summary>
    public static readonly ObjectTemplate BulletHole = new("BulletHole", e =>
    {
        var o = new SceneObject(e, "BulletHole");
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = holeMesh.Value;
            r.Material = holeMaterial;
        });
        o.AddComponent<DecayFX>();
        return o;
    });

    /// <summary>A black core in a lighter splintered ring, facing -z like a quad.</summary>
    private static MeshData HoleMesh()
    {
        // This quarter turn takes +Y to -Z, standing the discs up to face the way a quad does.
        var toward = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        var ring = MeshBuilder.Disc(0.022f, 10, Color.FromHex(0x4A3421)).Transformed(toward);
        // The core sits 0.0008 in front of the ring so the two do not flicker at equal depth.
        // System.Numerics applies the left matrix first, so the shift follows the turn; swapped,
        // it would slide the core down within the ring's plane instead of off it.
        var core = MeshBuilder.Disc(0.011f, 8, Color.FromHex(0x0E0A08)).Transformed(toward * Matrix4x4.CreateTranslation(0, 0, -0.0008f));
        return MeshData.Combine(ring, core);
    }

    /// <summary>A burst on a child object; <paramref name="up"/> throws it upward whatever way the effect faces.</summary>
    private static void Burst(SceneObject parent, string name, Action<ParticleBurst> setup, bool up = false)
    {
        // Each burst gets its own child, so turning one upright leaves its siblings facing along
        // the effect.
        var holder = new SceneObject(parent.Engine, name, parent);
        // Added ahead of the burst because the turn has to happen before any particle is thrown.
        if (up) holder.AddComponent<KeepUpright>();
        holder.AddComponent<ParticleBurst>(p =>
        {
            setup(p);
            // Set after the caller's setup, so this order wins over any value the setup gives.
            p.SortingOrder = 2;
        });
    }

    /// <summary>Turns its object to face straight up at its start, just before the burst beside it emits.</summary>
    private sealed class KeepUpright : Component
    {
        /// <summary>
        /// World rotation is set, which cancels whatever way the parent was turned after building.
        /// Z serves as the up hint because the usual Y would be parallel to the view direction and
        /// leave the roll undefined. It runs once, so a parent that turns later carries the burst
        /// with it.
        /// </summary>
        protected override void OnStart() => Transform.Rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
    }
}
