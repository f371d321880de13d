namespace Farshot.Game;

/// <summary>The game's own physics and camera layers, and the bullet's ray mask.</summary>
public static class GameLayers
{
    /// <summary>Drawn only by the weapon-view camera.</summary>
    public const int Weapon = 8;

    /// <summary>Culled early by the mirror camera.</summary>
    public const int SmallDetail = 10;

    /// <summary>Ignored by the bullet camera's wall and floor tests.</summary>
    public const int CameraWallIgnore = 11;

    /// <summary>The bullet's hit rays: every layer but 2, 4, 26, 27 and 29.</summary>
    public const int BulletHitMask = -738197525;
}
