using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Something that only sounds and marks when hit: stands, crates, posts.</summary>
public sealed class Hit_Normal : Oru_BulletHiter
{
    public override void OnHit(RaycastHit hit, Oru_Bullet bullet)
    {
        AddAudio(hit.point);
        base.OnHit(hit, bullet);
    }
}
