namespace Farshot.Platform;

/// <summary>The mixer's two volumes a source can follow: the background music, or everything else.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>How a placed source gets quieter between its near and far distances.</summary>
public enum AudioRolloffMode
{
    /// <summary>As sound does in the open: the volume falls as near over distance (-6 dB per doubling), and holds past the far distance.</summary>
    Logarithmic,

    /// <summary>Straight from full at the near distance to silence at the far one.</summary>
    Linear,
}
