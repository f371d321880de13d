using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Plays one hit sound once. Its pitch follows the time scale, never below half, so hits in slow motion sound
/// deeper without turning into a rumble.
/// </summary>
public sealed class Oru_SoundOnHit : Component
{
    public const float MinimumPitch = 0.5f;

    public AudioSource? audiosource;
    public AudioClip[] Sounds = [];

    protected override void OnCreate()
    {
        if (GetComponent<AudioSource>() is null) SceneObject.AddComponent<AudioSource>(s => s.playOnAwake = false);
    }

    protected override void OnStart()
    {
        var source = GetComponent<AudioSource>();
        if (source is null || Sounds.Length == 0) return;
        audiosource = source;
        source.pitch = Pitch;
        source.PlayOneShot(Sounds[Random.Range(0, Sounds.Length)]);
    }

    protected override void OnFrame()
    {
        if (audiosource is not null && Sounds.Length > 0) audiosource.pitch = Pitch;
    }

    private float Pitch => MathF.Max(Time.TimeScale, MinimumPitch);
}
