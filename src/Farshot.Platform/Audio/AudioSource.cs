namespace Farshot.Platform;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>), and any number of overlapping one-shots.
/// Volume, pitch and mute act at once on what is playing. The global pause (<see cref="AudioSystem.Paused"/>)
/// holds every source that does not <see cref="ignoreListenerPause"/>; sounds started meanwhile wait and
/// start when it lifts. Switching the source off stops it. A source with a <see cref="spatialBlend"/> is placed in
/// the world at its object: the active <see cref="AudioListener"/> hears it quieter with distance (by
/// <see cref="rolloffMode"/> between <see cref="minDistance"/> and <see cref="maxDistance"/>), from its side, and
/// late by the sound's travel time when <see cref="AudioSystem.SpeedOfSound"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>The main clip repeats until stopped (read when it starts).</summary>
    public bool loop;

    /// <summary>Start <see cref="clip"/> whenever the source comes on (scene start, object activated).</summary>
    public bool playOnAwake = true;

    /// <summary>Which of the mixer's volumes scales this source (the player's music or effects volume).</summary>
    public AudioGroup group
    {
        get => groupValue;
        set
        {
            groupValue = value;
            ApplyVolume();
        }
    }

    private AudioGroup groupValue = AudioGroup.Effects;

    /// <summary>0: heard as it is, wherever the object is (music, the rifle, buttons); 1: placed at the object.</summary>
    public float spatialBlend;

    /// <summary>Up to this distance a placed source plays at its full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Past this distance it gets no quieter (logarithmic) or is silent (linear).</summary>
    public float maxDistance = 500f;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private float placedGain = 1f;
    private float placedPan;

    private readonly List<(int Voice, float Scale)> shots = [];
    private AudioSystem? system;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool muted;
    private bool ignorePause;
    private bool userPaused;
    private bool voicesPaused;
    private int mainVoice;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch together; 1 is normal. Values at or below 0 play at the slowest safe rate.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = value;
            if (system is null) return;
            if (mainVoice != 0) system.Backend.SetPitch(mainVoice, AudioSystem.SafePitch(value));
            foreach (var (v, _) in shots) system.Backend.SetPitch(v, AudioSystem.SafePitch(value));
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>Keeps playing through the global pause (button clicks on a pause panel).</summary>
    public bool ignoreListenerPause
    {
        get => ignorePause;
        set
        {
            ignorePause = value;
            SyncPause();
        }
    }

    /// <summary>Something of this source is sounding now: started, not finished, not paused.</summary>
    public bool isPlaying
    {
        get
        {
            Prune();
            return (mainVoice != 0 || shots.Count > 0) && !voicesPaused;
        }
    }

    /// <summary>Held by <see cref="Pause"/> (not by the global pause).</summary>
    public bool isPaused => userPaused;

    public void Play()
    {
        if (system is null || clip is null || !IsActiveAndEnabled) return;
        StopVoice(ref mainVoice);
        userPaused = false;
        SyncPause();
        var delay = Place();
        mainVoice = system.Backend.Play(clip, Loudness(1f), AudioSystem.SafePitch(pitchValue), loop, voicesPaused, placedPan, delay);
    }

    /// <summary>Plays a clip over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (system is null || oneShot is null || !IsActiveAndEnabled) return;
        Prune();
        SyncPause();
        var delay = Place();
        var v = system.Backend.Play(oneShot, Loudness(volumeScale), AudioSystem.SafePitch(pitchValue), false, voicesPaused, placedPan, delay);
        if (v != 0) shots.Add((v, volumeScale));
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        StopVoice(ref mainVoice);
        if (system is not null)
            foreach (var (v, _) in shots) system.Backend.Stop(v);
        shots.Clear();
        userPaused = false;
        voicesPaused = ShouldPause;
    }

    public void Pause()
    {
        userPaused = true;
        SyncPause();
    }

    public void UnPause()
    {
        userPaused = false;
        SyncPause();
    }

    protected internal override void OnEnabled()
    {
        system = Engine.Audio;
        system.Register(this);
        voicesPaused = ShouldPause;
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        system?.Unregister(this);
    }

    private bool ShouldPause => userPaused || (system is { Paused: true } && !ignorePause) || system is { ApplicationPaused: true };

    /// <summary>Brings the voices in line with the pause flags (the own one and the global one).</summary>
    internal void SyncPause()
    {
        if (system is null) return;
        var want = ShouldPause;
        if (want == voicesPaused) return;
        voicesPaused = want;
        var backend = system.Backend;
        if (mainVoice != 0)
        {
            if (want) backend.Pause(mainVoice);
            else backend.Resume(mainVoice);
        }
        foreach (var (v, _) in shots)
        {
            if (want) backend.Pause(v);
            else backend.Resume(v);
        }
    }

    /// <summary>The backend was replaced: what played on the old one is gone.</summary>
    internal void ForgetVoices()
    {
        mainVoice = 0;
        shots.Clear();
    }

    private float Loudness(float scale) =>
        muted ? 0f : Math.Clamp(volumeValue * scale * placedGain * (system?.GroupVolume(groupValue) ?? 1f), 0f, 1f);

    /// <summary>Where the listener hears the source from now; returns the travel time of its sound.</summary>
    private float Place()
    {
        var blend = float.IsFinite(spatialBlend) ? Math.Clamp(spatialBlend, 0f, 1f) : 0f;
        if (blend <= 0f || system?.Listener is not { } listener)
        {
            placedGain = 1f;
            placedPan = 0f;
            return 0f;
        }
        var p = system.Placement(listener.Transform, Transform.Position, minDistance, maxDistance, rolloffMode);
        placedGain = 1f + (p.Gain - 1f) * blend;
        placedPan = p.Pan * blend;
        return system.SpeedOfSound > 0f ? blend * p.Distance / system.SpeedOfSound : 0f;
    }

    /// <summary>Once a frame: a placed source that sounds follows its own and the listener's movement.</summary>
    internal void FollowListener()
    {
        if (system is null || spatialBlend <= 0f || (mainVoice == 0 && shots.Count == 0)) return;
        var (gain, pan) = (placedGain, placedPan);
        Place();
        if (MathF.Abs(gain - placedGain) > 1e-4f) ApplyVolume();
        if (MathF.Abs(pan - placedPan) > 1e-4f)
        {
            if (mainVoice != 0) system.Backend.SetPan(mainVoice, placedPan);
            foreach (var (v, _) in shots) system.Backend.SetPan(v, placedPan);
        }
    }

    internal void ApplyVolume()
    {
        if (system is null) return;
        if (mainVoice != 0) system.Backend.SetVolume(mainVoice, Loudness(1f));
        foreach (var (v, s) in shots) system.Backend.SetVolume(v, Loudness(s));
    }

    private void StopVoice(ref int voice)
    {
        if (voice != 0) system?.Backend.Stop(voice);
        voice = 0;
    }

    private void Prune()
    {
        if (system is null) return;
        var backend = system.Backend;
        if (mainVoice != 0 && !backend.IsPlaying(mainVoice)) mainVoice = 0;
        for (var i = shots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(shots[i].Voice)) shots.RemoveAt(i);
    }
}
