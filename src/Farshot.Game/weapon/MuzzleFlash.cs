using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Fades the muzzle light that the shot lit; the last glimmer below 0.05 goes out at once.</summary>
public sealed class MuzzleFlash : Component
{
    public float Speed = 1f;
    public Light? lightComp;

    protected override void OnStart() => lightComp = GetComponent<Light>();

    protected override void OnFrame()
    {
        if (lightComp is null) return;
        if (lightComp.intensity > 0f) lightComp.intensity -= Speed * Time.FrameDeltaTime;
        if (lightComp.intensity < 0.05f) lightComp.intensity = 0f;
    }
}
