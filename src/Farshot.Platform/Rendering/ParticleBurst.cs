using System.Numerics;

namespace Farshot.Platform;

public enum ParticleShape
{
    /// <summary>Flat squares turned toward the camera (puffs, sparks, dust).</summary>
    Quad,

    /// <summary>Tiny cubes (splinters, pulp, grit).</summary>
    Cube,
}

/// <summary>One particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Spin;

    public readonly bool Alive => Age < Lifetime;
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A small burst of particles thrown out once when the component starts (glass splinters, melon pulp, dust):
/// they leave the object's position inside a cone around its forward direction, fall under gravity, slow
/// with drag, shrink or grow and change colour over their life. Simulated on the CPU on scaled time, so slow
/// motion slows them too. The burst draws its own random numbers and leaves the game's random source alone.
/// </summary>
public sealed class ParticleBurst : Component
{
    private static int nextSeed;
    private Particle[] particles = [];
    private int alive;
    private Random? random;

    public int Count { get; set; } = 24;

    /// <summary>Start speed in units per second, varied by ± <see cref="SpeedJitter"/> (a fraction).</summary>
    public float Speed { get; set; } = 3f;
    public float SpeedJitter { get; set; } = 0.4f;

    /// <summary>Half-angle in degrees of the cone around forward; 180 throws in every direction.</summary>
    public float Spread { get; set; } = 45f;

    /// <summary>Multiplies world gravity (0, -9.81, 0).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Seconds a particle lives, varied by ± <see cref="LifetimeJitter"/> (a fraction).</summary>
    public float Lifetime { get; set; } = 1f;
    public float LifetimeJitter { get; set; } = 0.3f;

    /// <summary>Edge length at birth and at death, in world units.</summary>
    public float StartSize { get; set; } = 0.05f;
    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public ParticleShape Shape { get; set; } = ParticleShape.Quad;

    /// <summary>Optional picture on each quad (a soft dot, a spark).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Colours add to what is behind (sparks, flashes) instead of covering it.</summary>
    public bool Additive { get; set; }

    /// <summary>Among transparent things, higher orders draw later whatever their distance.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Removes the object once every particle has died.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Fixed seed for the burst's pattern; 0 takes the next of a running sequence.</summary>
    public int Seed { get; set; }

    public bool EmitOnStart { get; set; } = true;

    public int AliveCount => alive;
    public bool IsPlaying => alive > 0;

    /// <summary>The particles emitted so far (dead ones included, with <see cref="Particle.Alive"/> false).</summary>
    public ReadOnlySpan<Particle> Particles => particles;

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.LifeFraction;
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.LifeFraction);

    protected internal override void OnEnabled() => Engine.RenderWorld.Add(this);
    protected internal override void OnDisabled() => Engine.RenderWorld.Remove(this);

    protected internal override void OnStart()
    {
        if (EmitOnStart) Emit();
    }

    /// <summary>Throws out a fresh set of <see cref="Count"/> particles from where the object is now.</summary>
    public void Emit()
    {
        random ??= new Random(Seed != 0 ? Seed : Interlocked.Increment(ref nextSeed));
        var n = Math.Max(0, Count);
        if (particles.Length != n) particles = new Particle[n];
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathX.Deg2Rad);
        for (var i = 0; i < n; i++)
        {
            var cosTheta = 1f - (1f - cosSpread) * Next();
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var phi = Next() * MathF.Tau;
            var dir = Vector3.Transform(new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta), rotation);
            var speed = Speed * (1f + SpeedJitter * (Next() * 2f - 1f));
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, Lifetime * (1f + LifetimeJitter * (Next() * 2f - 1f))),
                Spin = Next() * 360f,
            };
        }
        alive = n;
    }

    private float Next() => (float)random!.NextDouble();

    protected internal override void OnFrame()
    {
        if (alive == 0) return;
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityScale, 0f);
        var keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var count = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Spin += 180f * dt;
            if (p.Alive) count++;
        }
        alive = count;
        if (alive == 0 && DestroyWhenDone) Engine.Destroy(SceneObject);
    }
}
