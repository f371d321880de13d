using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Lighting pieces the outdoor scenes share.</summary>
internal static class SceneLighting
{
    /// <summary>The scene's sun: a directional light turned to the given Euler angles.</summary>
    public static Light AddSun(Engine engine, float pitch, float yaw, Color color, float intensity)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        return sun.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = color;
            l.intensity = intensity;
        });
    }
}
