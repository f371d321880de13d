/*
 * Pins the shader variant that LitShaders.Choose returns for a material and for whether a local
 * light reaches it. Each row of Cases holds a label, the material, the local-light flag and the
 * expected variant's name.
 */
using Farshot.Platform;
using Farshot.Platform.Assets;
using Farshot.Rendering;

namespace Farshot.Tests.Rendering;

/// <summary>The cheap shader variants may only take surfaces they draw exactly as the full one would.</summary>
public class LitVariantTests
{
    private static readonly Texture Grass = new("grass", ImageBuilder.Noise(8, 8, Color.White, Color.Black, 1, 2, 2, 1));

    /// <summary>
    /// Two-sided and glass surfaces need the Specular variant even with no shine set, and a lamp
    /// moves a surface on to a Full one. Unlit surfaces ignore the lamp, so their row passes true
    /// and still expects Unlit.
    /// </summary>
    public static TheoryData<string, Material, bool, string> Cases => new()
    {
        { "plain lit", Material.Lit(Color.White), false, "VertexLit" },
        { "textured lit", new Material("t") { Texture = Grass }, false, "VertexLitTextured" },
        { "near a lamp", Material.Lit(Color.White), true, "FullMatte" },
        { "two-sided near a lamp", new Material("d") { DoubleSided = true }, true, "FullMatte" },
        { "shiny", new Material("s") { Specular = 0.5f }, false, "Specular" },
        { "shiny near a lamp", new Material("s") { Specular = 0.5f }, true, "Full" },
        { "two-sided", new Material("d") { DoubleSided = true }, false, "Specular" },
        { "glass", Material.Glass(Color.White), false, "Specular" },
        { "unlit", Material.UnlitColor(Color.White), true, "Unlit" },
        { "unlit textured", new Material("u") { Unlit = true, Texture = Grass }, false, "UnlitTextured" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_surface_gets_the_cheapest_variant_that_draws_all_it_uses(string what, Material material, bool locallyLit, string expected)
    {
        // The label is the failure message, so a failed row tells which surface it was.
        Assert.True(expected == LitShaders.Choose(material, locallyLit).ToString(), what);
    }
}
