using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>The empty brass case the bolt throws out: a small dynamic body that rings and puffs a little dust where it lands.</summary>
public static class BrassCase
{
    /// <summary>
    /// Length and Radius shape both the drawn profile and the capsule, so a change here keeps the
    /// two in step. The 2 mm and 4 mm rim steps in the profile stay fixed.
    /// </summary>
    public const float Length = 0.051f, Radius = 0.006f, Mass = 0.02f;

    /// <summary>Radius against height, base to mouth: rim, body, shoulder and neck of a rifle case.</summary>
    private static readonly Vector2[] Profile =
    [
        new(0f, -Length / 2f), new(Radius, -Length / 2f), new(Radius * 0.85f, -Length / 2f + 0.002f),
        new(Radius * 0.95f, -Length / 2f + 0.004f), new(Radius * 0.92f, Length * 0.22f),
        new(Radius * 0.55f, Length * 0.3f), new(Radius * 0.52f, Length / 2f), new(0f, Length / 2f),
    ];

    private static readonly Lazy<Mesh> mesh = new(() => new Mesh(MeshBuilder.Lathe(Profile, 14, Color.FromHex(0xC9A043)), "brass-case"));
    private static readonly Material Brass = new("brass") { Specular = 0.8f, Shininess = 64f };

    public static readonly ObjectTemplate Template = new("Shell", engine =>
    {
        var shell = engine.CreateObject("Shell");
        shell.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh.Value;
            r.Material = Brass;
        });
        shell.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = Radius;
            c.height = Length;
        });
        shell.AddComponent<RigidBody>(b =>
        {
            b.mass = Mass;
            b.drag = 0.1f;
            b.angularDrag = 1.5f;
        });
        // The case lands a metre or two from the shooter: placed, so it is heard from its side.
        shell.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.minDistance = 2f;
        });
        shell.AddComponent<ShellDrop>(d =>
        {
            d.Sounds = [WeaponArt.ShellLand];
            d.ParticleHit = LandingPuff;
        });
        return shell;
    });

    /// <summary>A pinch of dust kicked up where the case lands.</summary>
    public static readonly ObjectTemplate LandingPuff = new("ShellPuff", engine =>
    {
        var puff = engine.CreateObject("ShellPuff");
        // Bursts throw along their forward axis, and the quarter turn about X makes that axis
        // vertical.
        puff.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        puff.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 6;
            p.Speed = 0.5f;
            p.Spread = 70f;
            p.GravityScale = 0.2f;
            p.Drag = 2f;
            p.Lifetime = 0.6f;
            p.StartSize = 0.02f;
            p.EndSize = 0.06f;
            p.StartColor = new Color(0.55f, 0.47f, 0.36f, 0.7f);
            p.EndColor = new Color(0.55f, 0.47f, 0.36f, 0f);
            p.DestroyWhenDone = true;
        });
        return puff;
    });
}
