using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The scene's sky, ambient light and fog. Scene builders set these when they build; the defaults are open
/// country at midday: a blue sky paling to the horizon, a soft sky-blue ambient and a thin haze that turns
/// distant hills blue.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Sky colour straight up.</summary>
    public Color SkyTopColor { get; set; } = new(0.26f, 0.46f, 0.80f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.70f, 0.80f, 0.90f);

    /// <summary>Colour below the horizon, seen where no ground is drawn.</summary>
    public Color SkyGroundColor { get; set; } = new(0.52f, 0.56f, 0.58f);

    /// <summary>Ambient light from above (surfaces facing up get all of it).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.42f, 0.50f, 0.62f);

    /// <summary>Ambient light from below (surfaces facing down get all of it).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.28f, 0.25f);

    public bool Fog { get; set; } = true;

    /// <summary>The colour distant things fade to.</summary>
    public Color FogColor { get; set; } = new(0.70f, 0.80f, 0.90f);

    /// <summary>Density of the exponential-squared fog: visibility = exp(-(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.0016f;

    /// <summary>
    /// How much of a surface still shows through the fog at <paramref name="distance"/> (1 = all), with the haze
    /// of a graphics preset that begins at <paramref name="hazeStart"/> metres (see <see cref="HazeRamp"/>; infinite:
    /// none) over the scene's own fog. The world's shader works it out the same way.
    /// </summary>
    public float FogVisibility(float distance, float hazeStart = float.PositiveInfinity)
    {
        if (!Fog) return 1f;
        var k = FogDensity * distance;
        var ramp = HazeRamp(hazeStart);
        var t = Math.Clamp(distance * ramp.X + ramp.Y, 0f, 1f);
        return MathF.Exp(-k * k) * (1f - t * t * (3f - 2f * t));
    }

    /// <summary>
    /// The haze beyond <paramref name="start"/> as the shader takes it: t = clamp(distance × X + Y, 0, 1) runs from 0
    /// at the start to 1 at <see cref="HazeReach"/> times the start, and the haze is smoothstep's t²(3 − 2t), so it
    /// begins without a crease and costs a vertex two multiply-adds, a clamp and three more. An infinite start gives
    /// (0, 0): t is 0 everywhere and the visibility is multiplied by exactly 1.
    /// </summary>
    public static Vector2 HazeRamp(float start) =>
        float.IsFinite(start) ? new(1f / ((HazeReach - 1f) * MathF.Max(start, 1f)), -1f / (HazeReach - 1f)) : Vector2.Zero;

    /// <summary>
    /// How many times its start away the haze is whole: twice, so the hills a few hundred metres past the start
    /// (the outdoor ground ends 600–900 m out) fade plainly.
    /// </summary>
    public const float HazeReach = 2f;

    /// <summary>Back to the defaults.</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        SkyTopColor = d.SkyTopColor;
        SkyHorizonColor = d.SkyHorizonColor;
        SkyGroundColor = d.SkyGroundColor;
        AmbientSkyColor = d.AmbientSkyColor;
        AmbientGroundColor = d.AmbientGroundColor;
        Fog = d.Fog;
        FogColor = d.FogColor;
        FogDensity = d.FogDensity;
    }
}
