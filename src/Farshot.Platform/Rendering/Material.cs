using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// How a surface looks: colour × vertex colour × texture, lit by the sun, the sky and the nearby lights unless
/// unlit, optionally alpha-blended (drawn after the opaque world, far to near) and optionally glossy.
/// Materials are shared by reference: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Multiplies the vertex colours and the texture; its alpha is the surface's opacity when transparent.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Texture repeat and shift (the shift scrolls a texture across the surface).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Alpha-blended: drawn after the opaque objects, far to near, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn at its plain colour, ignoring lights (sky dome, muzzle flash, glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the highlight of the sun and lights (0 = matte; glass ≈ 1).</summary>
    public float Specular { get; set; }

    /// <summary>Sharpness of the highlight: higher is a smaller, harder spot.</summary>
    public float Shininess { get; set; } = 32f;

    /// <summary>Both faces drawn (leaves, thin panels, glass fragments).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Distance fog applies (off for things that should stay crisp at any range).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>A separate material with the same look, for changing one object without touching the others.</summary>
    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name is not null) m.Name = name;
        return m;
    }

    public static Material Lit(Color color, string name = "Lit") => new(name) { Color = color };

    public static Material Glass(Color color, string name = "Glass") =>
        new(name) { Color = color, Transparent = color.A < 1f, Specular = 1f, Shininess = 96f };

    public static Material UnlitColor(Color color, string name = "Unlit") => new(name) { Color = color, Unlit = true };

    public override string ToString() => Name;
}
