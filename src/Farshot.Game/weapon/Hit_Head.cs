/*
 * Turns a bullet's hit into scaled damage on the root object's DamageManager and reports it to the
 * bullet; sound and decal follow even without a manager.
 */
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The head of a target: three times the damage, scored as a head hit, and the bullet flies on.</summary>
public sealed class Hit_Head : Oru_BulletHiter
{
    public int Suffix = 2;
    public float DamageMult = 3f;
    public DamageManager? damageManage;

    protected override void OnCreate()
    {
        // The base fills an empty RootObject, which OnStart searches for the manager.
        base.OnCreate();
        if (GetComponent<CapsuleCollider>() is null) SceneObject.AddComponent<CapsuleCollider>();
    }

    protected override void OnStart()
    {
        if (damageManage is null) damageManage = RootObject?.GetComponent<DamageManager>();
    }

    public override void OnHit(RaycastHit hit, Oru_Bullet bullet)
    {
        var distance = System.Numerics.Vector3.Distance(bullet.pointShoot, hit.point);
        if (damageManage is not null)
        {
            // The cast drops any fraction; the defaults give 3 × 10 = 30.
            var damage = (int)(DamageMult * bullet.Damage);
            // Read before the damage, so hits on a target already at zero hp are not reported.
            var alive = damageManage.hp > 0;
            damageManage.ApplyDamage(damage, bullet.Transform.Forward * bullet.HitForce, distance, Suffix);
            if (alive) bullet.ReportTargetHit(damageManage, hit.point, broke: damageManage.hp <= 0);
        }
        AddAudio(hit.point);
        base.OnHit(hit, bullet);
    }
}
