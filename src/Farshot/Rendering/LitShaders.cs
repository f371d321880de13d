using Farshot.Platform;

namespace Farshot.Rendering;

/// <summary>The lit shader's variants, compiled once, and the choice of one for a surface.</summary>
internal sealed class LitShaders : IDisposable
{
    public LitShaders()
    {
        Full = new LitShader(LitVariant.Full);
        FullMatte = new LitShader(LitVariant.FullMatte);
        Specular = new LitShader(LitVariant.Specular);
        VertexLit = new LitShader(LitVariant.VertexLit);
        VertexLitTextured = new LitShader(LitVariant.VertexLitTextured);
        Unlit = new LitShader(LitVariant.Unlit);
        UnlitTextured = new LitShader(LitVariant.UnlitTextured);
        All = [Full, FullMatte, Specular, VertexLit, VertexLitTextured, Unlit, UnlitTextured];
    }

    public LitShader Full { get; }
    public LitShader FullMatte { get; }
    public LitShader Specular { get; }
    public LitShader VertexLit { get; }
    public LitShader VertexLitTextured { get; }
    public LitShader Unlit { get; }
    public LitShader UnlitTextured { get; }
    public IReadOnlyList<LitShader> All { get; }

    /// <summary>
    /// The cheapest variant that draws <paramref name="m"/> as the full shader would: point or spot lights in reach
    /// (<paramref name="locallyLit"/>) need the full one, highlights and two-sided lighting a per-fragment one.
    /// </summary>
    public LitShader For(Material m, bool locallyLit) => Choose(m, locallyLit) switch
    {
        LitVariant.FullMatte => FullMatte,
        LitVariant.Specular => Specular,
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
        if (locallyLit) return m.Specular > 0f ? LitVariant.Full : LitVariant.FullMatte;
        if ((m.Specular > 0f || m.DoubleSided) && !Probe.VertexLit) return LitVariant.Specular;
        return textured ? LitVariant.VertexLitTextured : LitVariant.VertexLit;
    }

    public void Dispose()
    {
        foreach (var s in All) s.Dispose();
    }
}
