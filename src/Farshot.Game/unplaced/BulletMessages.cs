using Farshot.Platform;

namespace Farshot.Game;

// Answered by nothing in the game: the design's bullet sends these two by-name messages on every hit, for a
// receiver a scene might add. The game's receivers take hits through Oru_BulletHiter instead.
/// <summary>The bullet's by-name hit messages: <see cref="Oru_Bullet.DamageMethodName"/> and <see cref="Oru_Bullet.DoHitMethodName"/>.</summary>
internal static class BulletMessages
{
    /// <summary>Sends the damage up from the object that was hit and the hit up from the bullet.</summary>
    public static void Send(Oru_Bullet bullet, SceneObject hitObject)
    {
        hitObject.SendMessageUpwards(bullet.DamageMethodName, (float)bullet.Damage, requireReceiver: false);
        bullet.SceneObject.SendMessageUpwards(bullet.DoHitMethodName, null, requireReceiver: false);
    }
}
