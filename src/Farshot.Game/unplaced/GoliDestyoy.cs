using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: the design's bullet-touch logger.
/// <summary>Logs each bullet that touches its object.</summary>
public sealed class GoliDestyoy : Component
{
    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other.Name;
        if (other.Contains("Oru_Bullet", StringComparison.Ordinal)) Log.Info("aya" + other);
    }
}
