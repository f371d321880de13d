namespace Farshot.Platform;

/// <summary>
/// The engine's own layers (what rays, the interface and water mean to it) and layer masks (bit i set = layer i
/// included); the game's layers and masks are the game's (<c>Farshot.Game.GameLayers</c>).
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Left out of the default ray mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;

    /// <summary>The interface space's objects.</summary>
    public const int Interface = 5;

    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>What a ray hits when no mask is given: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>A mask holding exactly the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are 0..31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
