namespace Farshot.Platform;

public sealed partial class Engine
{
    /// <summary>Audio sources, the sound backend and the global pause.</summary>
    public AudioSystem Audio => GetSystem<AudioSystem>() ?? AddPlatformSystems<AudioSystem>();
}
