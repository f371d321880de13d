namespace Farshot.Game;

/// <summary>As <see cref="AP_HitSlowPreset"/>, with a deeper slow motion at the hit (0.01) held for 3 real seconds.</summary>
public sealed class AP_SlowHitPreset : AP_HitSlowPreset
{
    protected override float HitTimeScale => 0.01f;

    protected override float HitSlowSeconds => 3f;
}
