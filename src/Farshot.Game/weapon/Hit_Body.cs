using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The body of a target: a hit passes the bullet's damage to the target's damage component, sounds, leaves its
/// decal, and ends the bullet's hit tests (its object flies on until it is removed).
/// </summary>
public sealed class Hit_Body : Oru_BulletHiter
{
    public int Suffix;
    public float DamageMult = 1f;
    public DamageManager? damageManage;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (GetComponent<CapsuleCollider>() is null) SceneObject.AddComponent<CapsuleCollider>();
    }

    protected override void OnStart()
    {
        if (damageManage is null) damageManage = GetComponent<DamageManager>();
    }

    public override void OnHit(RaycastHit hit, Oru_Bullet bullet)
    {
        var distance = System.Numerics.Vector3.Distance(bullet.pointShoot, hit.point);
        if (damageManage is not null)
        {
            var damage = (int)(DamageMult * bullet.Damage);
            var alive = damageManage.hp > 0;
            damageManage.ApplyDamage(damage, bullet.Transform.Forward * bullet.HitForce, distance, Suffix);
            if (alive) bullet.ReportTargetHit(damageManage, hit.point, broke: damageManage.hp <= 0);
            GameManager.Instance.shoot = false;
        }
        AddAudio(hit.point);
        base.OnHit(hit, bullet);
        Engine.Destroy(bullet);
    }
}
