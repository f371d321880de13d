namespace Farshot.Platform;

/// <summary>The mixer's two volumes a source can follow: the background music, or everything else.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
