namespace Farshot.Game;

/// <summary>Which rule lost a level, for the fail panel to say.</summary>
public enum LevelLoss
{
    /// <summary>The rifle ran out of cartridges.</summary>
    OutOfAmmo,

    /// <summary>A bomb was broken.</summary>
    Bomb,
}
