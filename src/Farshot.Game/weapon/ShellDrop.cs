using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The empty case the bolt throws out: rings on landing (pitch following slow motion) and leaves a small effect.</summary>
public sealed class ShellDrop : Component
{
    public AudioSource? audiosource;
    public ObjectTemplate? ParticleHit;
    public AudioClip[] Sounds = [];

    protected override void OnStart()
    {
        if (GetComponent<AudioSource>() is { } source && Sounds.Length > 0) audiosource = source;
    }

    protected override void OnFrame()
    {
        if (audiosource is null || Sounds.Length == 0) return;
        audiosource.pitch = MathF.Max(Time.TimeScale, 0.5f);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (audiosource is not null && Sounds.Length > 0)
            audiosource.PlayOneShot(Sounds[Random.Range(0, Sounds.Length)]);
        if (ParticleHit is null) return;
        var effect = Engine.Instantiate(ParticleHit, Transform.Position, Transform.Rotation);
        Engine.Destroy(effect, 3f);
    }
}
