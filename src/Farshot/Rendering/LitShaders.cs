using Farshot.Platform;

namespace Farshot.Rendering;

/// <summary>The lit shader's variants, compiled once, and the choice of one for a surface.</summary>
internal sealed class LitShaders : IDisposable
{
    public LitShaders()
    {
        Full = new LitShader(LitVariant.Full);
        VertexLit = new LitShader(LitVariant.VertexLit);
        VertexLitTextured = new LitShader(LitVariant.VertexLitTextured);
        Unlit = new LitShader(LitVariant.Unlit);
        UnlitTextured = new LitShader(LitVariant.UnlitTextured);
        All = [Full, VertexLit, VertexLitTextured, Unlit, UnlitTextured];
    }

    public LitShader Full { get; }
    public LitShader VertexLit { get; }
    public LitShader VertexLitTextured { get; }
    public LitShader Unlit { get; }
    public LitShader UnlitTextured { get; }
    public IReadOnlyList<LitShader> All { get; }

    /// <summary>
    /// The cheapest variant that draws <paramref name="m"/> as the full shader would: highlights, two-sided
    /// lighting and point or spot lights in reach (<paramref name="locallyLit"/>) need the per-fragment one.
    /// </summary>
    public LitShader For(Material m, bool locallyLit) => Choose(m, locallyLit) switch
    {
        LitVariant.VertexLit => VertexLit,
        LitVariant.VertexLitTextured => VertexLitTextured,
        LitVariant.Unlit => Unlit,
        LitVariant.UnlitTextured => UnlitTextured,
        _ => Full,
    };

    public static LitVariant Choose(Material m, bool locallyLit)
    {
        var textured = m.Texture is not null && !Probe.NoTexture;
        if (m.Unlit || Probe.Unlit) return textured ? LitVariant.UnlitTextured : LitVariant.Unlit;
        if (m.Specular > 0f || m.DoubleSided || locallyLit) return LitVariant.Full;
        return textured ? LitVariant.VertexLitTextured : LitVariant.VertexLit;
    }

    public void Dispose()
    {
        foreach (var s in All) s.Dispose();
    }
}
