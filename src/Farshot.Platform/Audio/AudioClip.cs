using Farshot.Platform.Assets;

namespace Farshot.Platform;

/// <summary>A sound the audio sources can play: a mono clip of samples made by the sound synthesiser.</summary>
public sealed class AudioClip
{
    public AudioClip(PcmClip pcm) => Pcm = pcm ?? throw new ArgumentNullException(nameof(pcm));

    public PcmClip Pcm { get; }
    public string Name => Pcm.Name;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Pcm.Duration;

    public int Frequency => Pcm.SampleRate;

    public override string ToString() => Name;
}
