namespace Farshot.Rendering;

/// <summary>
/// Switches for measuring runs only, read once from FARSHOT_SHADER_PROBE (comma-separated): "unlit" draws every
/// surface unlit, "nofog" turns the fog off, "nosky" leaves the sky unpainted, "notexture" draws every
/// surface untextured, "vertexlit" lights the surfaces with highlights at the vertices too (no highlights), "noflat"
/// leaves out the interface, overlay and system layer. They show what lighting and fog cost in the shader; a player never
/// sets them.
/// </summary>
internal static class Probe
{
    public const string Variable = "FARSHOT_SHADER_PROBE";

    private static readonly string[] Flags =
        (Environment.GetEnvironmentVariable(Variable) ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public static bool Unlit { get; } = Flags.Contains("unlit");
    public static bool NoFog { get; } = Flags.Contains("nofog");
    public static bool NoSky { get; } = Flags.Contains("nosky");
    public static bool NoTexture { get; } = Flags.Contains("notexture");
    public static bool VertexLit { get; } = Flags.Contains("vertexlit");
    public static bool NoFlat { get; } = Flags.Contains("noflat");
}
