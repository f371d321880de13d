namespace Farshot.Platform;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. Directional lights shine along their object's forward direction from infinitely far away (the
/// first enabled one is the sun); point lights shine in all directions up to <see cref="range"/>; spot lights
/// shine along forward inside a cone of <see cref="spotAngle"/> degrees. A light with intensity 0 gives nothing.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Distance at which a point or spot light has faded to nothing.</summary>
    public float range = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float spotAngle = 30f;

    protected internal override void OnEnabled() => Engine.RenderWorld.Add(this);
    protected internal override void OnDisabled() => Engine.RenderWorld.Remove(this);

    /// <summary>Colour times intensity: what the shader adds per unit of facing.</summary>
    public Color Radiance => new(color.R * intensity, color.G * intensity, color.B * intensity, 1f);
}
