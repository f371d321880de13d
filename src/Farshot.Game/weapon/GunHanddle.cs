using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The rig's weapon holder: owns the weapons, keeps exactly one selected and forwards every weapon command
/// to it. Commands do nothing while no weapon is selected.
/// </summary>
public sealed class GunHanddle : Component
{
    public Camera? FPScamera;
    public Gun[] Guns = [];
    public int GunIndex;
    public Gun? CurrentGun;

    protected override void OnStart()
    {
        if (Guns.Length == 0) Guns = SceneObject.GetComponentsInChildren<Gun>(includeInactive: true).ToArray();
        foreach (var gun in Guns)
        {
            if (FPScamera is null) continue;
            gun.NormalCamera = FPScamera;
            gun.fovTemp = FPScamera.fieldOfView;
        }
        SwitchGun(0);
    }

    /// <summary>Selects weapon <paramref name="index"/>; an index out of range leaves every weapon deselected.</summary>
    public void SwitchGun(int index)
    {
        if (FPScamera is not null && !FPScamera.Enabled) return;
        foreach (var gun in Guns) gun.SetActive(false);
        if (Guns.Length == 0) return;
        if (index < 0 || index >= Guns.Length) return;
        GunIndex = index;
        CurrentGun = Guns[index];
        CurrentGun.SetActive(true);
    }

    /// <summary>The next weapon, wrapping to the first after the last.</summary>
    public void SwitchGun()
    {
        var next = GunIndex + 1;
        SwitchGun(next >= Guns.Length ? 0 : next);
    }

    public void Shoot() => CurrentGun?.Shoot();
    public void Zoom() => CurrentGun?.Zoom();
    public void ZoomToggle() => CurrentGun?.ZoomToggle();
    public void Reload() => CurrentGun?.Reload();
    public void ZoomAdjust(int delta) => CurrentGun?.ZoomDelta(delta);
    public void OffsetAdjust(Vector2 delta) => CurrentGun?.OffsetAdjust(delta);

    /// <summary>0 holds the breath (the scope stops swaying), 1 breathes.</summary>
    public void HoldBreath(int noiseMult)
    {
        if (CurrentGun?.FPSmotor is { } motor) motor.breathHolderValtarget = noiseMult;
    }
}
