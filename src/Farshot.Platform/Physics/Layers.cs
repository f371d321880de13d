namespace Farshot.Platform;

/// <summary>The physics layers the game uses, and layer masks (bit i set = layer i included).</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Left out of the default ray mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;

    /// <summary>The interface space's objects.</summary>
    public const int Interface = 5;

    /// <summary>Drawn only by the weapon-view camera.</summary>
    public const int Weapon = 8;

    /// <summary>Culled early by the mirror camera.</summary>
    public const int SmallDetail = 10;

    /// <summary>Ignored by the bullet camera's wall and floor tests.</summary>
    public const int CameraWallIgnore = 11;

    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>What a ray hits when no mask is given: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The bullet's hit rays: every layer but 2, 4, 26, 27 and 29.</summary>
    public const int BulletHitMask = -738197525;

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
