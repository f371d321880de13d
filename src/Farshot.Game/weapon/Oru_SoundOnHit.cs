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
        var clip = Sounds[Random.Range(0, Sounds.Length)];
        source.PlayOneShot(clip);
        if (Engine.Log.DebugEnabled && Engine.Audio.Listener is { } ear)
        {
            // Where the hit was heard from: what the sound capture's measurements look for.
            var distance = System.Numerics.Vector3.Distance(ear.Transform.Position, Transform.Position);
            Engine.Log.Debug(FormattableString.Invariant($"Hit sound \"{clip.Name}\" {distance:F1} m from the listener"));
        }
    }

    protected override void OnFrame()
    {
        if (audiosource is not null && Sounds.Length > 0) audiosource.pitch = Pitch;
    }

    private float Pitch => MathF.Max(Time.TimeScale, MinimumPitch);
}
