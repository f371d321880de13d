/*
 * Runs particle bursts and line drawers in a headless engine and reads their state back through
 * AliveCount, Particles and WorldPoints. A burst is set up in its init callback, then the host is
 * stepped once so that it throws its particles before a test looks at them. Steps are a sixtieth
 * of a second, which the lifetime and gravity numbers rely on. xUnit builds the class anew for
 * each test, so the host is not shared.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Rendering;

public class EffectTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The pose is set before the component is added, so the burst has its place and direction from
    /// the start.
    /// </summary>
    private ParticleBurst Burst(Action<ParticleBurst> init, Vector3? position = null, Quaternion? rotation = null)
    {
        var o = host.Engine.CreateObject("Burst");
        o.Transform.SetPositionAndRotation(position ?? Vector3.Zero, rotation ?? Quaternion.Identity);
        return o.AddComponent(init);
    }

    [Fact]
    public void A_burst_throws_its_particles_once_inside_its_cone_and_they_fall()
    {
        var burst = Burst(b =>
        {
            b.Count = 40;
            b.Speed = 5f;
            b.Spread = 20f;
            b.Lifetime = 2f;
            b.LifetimeJitter = 0f;
            // Without gravity the first step leaves the velocities as they were thrown, so the
            // cone can be measured; gravity is switched on afterwards.
            b.GravityScale = 0f;
            b.Seed = 7;
        }, new Vector3(0, 10, 0), MathX.Euler(0f, 90f, 0f));
        host.Step();

        Assert.Equal(40, burst.AliveCount);
        foreach (var p in burst.Particles)
            Assert.True(MathX.Angle(p.Velocity, Vector3.UnitX) < 20.01f, $"velocity {p.Velocity} leaves the 20° cone around forward (+x)");

        burst.GravityScale = 1f;
        var before = burst.Particles[0];
        // Thirty steps are half a second. Even at the cone's edge a particle covers 5 × cos 20° ×
        // 0.5 = 2.3 forward, and with a 2 s life and no jitter all 40 must still be there.
        host.Step(30);
        var after = burst.Particles[0];
        Assert.True(after.Velocity.Y < before.Velocity.Y - 4f, "gravity did not pull the particle down");
        Assert.True(after.Position.X > before.Position.X + 1f, "the particle did not fly forward");
        Assert.Equal(40, burst.AliveCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_object_can_go_with_them()
    {
        var burst = Burst(b =>
        {
            b.Lifetime = 0.5f;
            b.LifetimeJitter = 0f;
            b.DestroyWhenDone = true;
        });
        // Fifteen steps are 0.25 s, half of the 0.5 s life.
        host.Step(15);
        Assert.True(burst.IsPlaying);
        // Halfway through its life a particle is halfway from its start colour (opaque) to its end colour (clear).
        Assert.Equal(0.5f, burst.ColorAt(burst.Particles[0]).A, 2);

        // The total is now about 0.65 s, past the end of the life, so the object must be gone too.
        host.Run(0.4f);
        Assert.Equal(0, burst.AliveCount);
        Assert.True(burst.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst_and_leaves_the_game_random_source_alone()
    {
        // This is the first value of one engine's random source. The other engine must give the
        // same one after its burst, which fails if the burst draws from that source.
        var expected = host.Engine.Random.Value;
        var again = new HeadlessHost();
        var a = Burst(b => b.Seed = 99);
        host.Step();
        var b2 = again.Engine.CreateObject("Burst").AddComponent<ParticleBurst>(b => b.Seed = 99);
        again.Step();

        Assert.Equal(a.Particles.ToArray().Select(p => p.Velocity), b2.Particles.ToArray().Select(p => p.Velocity));
        Assert.Equal(expected, again.Engine.Random.Value);
    }

    [Fact]
    public void Frozen_time_freezes_the_particles()
    {
        var burst = Burst(b => b.Speed = 3f);
        host.Step();
        var before = burst.Particles[0].Position;
        host.Engine.Time.TimeScale = 0f;
        host.Step(10);
        // Exact equality is meant: ten frames at time scale 0 may not move the particle at all.
        Assert.Equal(before, burst.Particles[0].Position);
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object()
    {
        var o = host.Engine.CreateObject("Laser");
        var line = o.AddComponent<LineDrawer>(l => l.UseWorldSpace = false);
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0, 0, 10));
        // The object moves after the points were set, so they must be transformed when read: (0,
        // 0, 10) turned by yaw 90 is (10, 0, 0), plus 5 gives x = 15.
        o.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathX.Euler(0f, 90f, 0f));

        var (from, to) = line.WorldPoints;
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), from) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), to) < 1e-4f);
        // The line has just the points 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
    }
}
