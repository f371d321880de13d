namespace Farshot.Platform;

/// <summary>
/// What plays the sound: the desktop's audio device, or nothing at all. A voice is one playing instance of a
/// clip, named by a positive number; 0 means the voice could not start. Volumes are 0..1 and reach the output as ramps, never as steps; pitches arrive
/// already made safe (<see cref="AudioSystem.SafePitch"/>).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Sound reaches a device.</summary>
    bool HasDevice { get; }

    /// <summary>Prepares a clip ahead of its first play (decoding, upload); playing an unprepared clip prepares it.</summary>
    void Load(AudioClip clip);

    /// <summary>
    /// Starts a voice; a looping voice repeats until stopped; a paused one waits for <see cref="Resume"/>. Pan is
    /// -1 (left) .. 1 (right); a delay in seconds holds the start back (sound travelling from afar).
    /// </summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, bool paused, float pan = 0f, float delay = 0f);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>-1 (left) .. 1 (right).</summary>
    void SetPan(int voice, float pan);

    /// <summary>The voice still has sound to give: started, not stopped, not finished (a paused voice counts).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame with the frame's real seconds: feeds streams and retires finished voices.</summary>
    void Update(float realDeltaTime);
}
