using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Makes an object answer bullets: the bullet uses its effect templates and calls <see cref="OnHit"/> for every
/// processed hit on the collider of this object. The base leaves a decal where the bullet went in.
/// </summary>
public class Oru_BulletHiter : Component
{
    /// <summary>Seconds a hit-sound object lives.</summary>
    public const float SoundLifeTime = 3f;

    public ObjectTemplate? ParticleHit;
    public ObjectTemplate? ParticleFlow;
    public float ParticleLifeTime = 5f;
    public float ParticleParticleFlowLifeTime = 5f;
    public SceneObject? RootObject;
    public ObjectTemplate? DecayFX;
    public float DecayDuration = 10f;
    public AudioClip[] Sounds = [];

    /// <summary>Up to this distance the hit sound plays at full volume; past it, it falls by distance from the listener.</summary>
    public float SoundNearDistance = HitSoundNearDistance;

    /// <summary>The near distance of an ordinary hit (glass, melon, wood): loud close by, a small sound at a few hundred metres.</summary>
    public const float HitSoundNearDistance = 8f;

    protected override void OnCreate()
    {
        if (RootObject is null) RootObject = Transform.Root.SceneObject;
    }

    /// <summary>One processed hit of <paramref name="bullet"/> on this receiver's collider.</summary>
    public virtual void OnHit(RaycastHit hit, Oru_Bullet bullet)
    {
        if (DecayFX is null) return;
        var decal = Engine.Instantiate(DecayFX, hit.point, Quaternion.Identity);
        // Along the shot, tipped a little down, so the mark sits like an entry hole rather than facing the sky.
        var facing = bullet.Transform.Forward - new Vector3(0f, 1f, 0f) * 0.2f;
        // Stryker disable once Equality : a unit forward less a fifth of up is never zero
        if (facing.LengthSquared() > 0f) decal.Transform.Forward = facing;
        Engine.Destroy(decal, DecayDuration);
    }

    /// <summary>Plays one of <see cref="Sounds"/> at <paramref name="point"/> from a short-lived sound object, heard from where the listener is.</summary>
    public void AddAudio(Vector3 point)
    {
        var sound = Engine.CreateObject("SoundHit");
        sound.Transform.SetPositionAndRotation(point, Quaternion.Identity);
        var near = SoundNearDistance;
        sound.AddComponent<AudioSource>(s =>
        {
            // Stryker disable once Boolean : the source has no clip of its own to play when it wakes; the hit sound plays its one-shot
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.minDistance = near;
        });
        var clips = Sounds;
        sound.AddComponent<Oru_SoundOnHit>(s => s.Sounds = clips);
        Engine.Destroy(sound, SoundLifeTime);
    }
}
