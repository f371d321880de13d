using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The quality presets of the settings panel and <c>settings.json</c> ("Low", "Medium", "High"): how large the 3D
/// view is drawn, how soon distant meshes take their coarser versions, how far scenery is drawn and where a haze
/// hides where it ends. High is the picture as designed; Low draws a quarter of the pixels, which is what a
/// two-core machine without a graphics card can shade in time.
/// </summary>
public static class GraphicsPresets
{
    public const string Low = "Low", Medium = "Medium", High = "High";

    /// <summary>The presets in the order the panel steps through them.</summary>
    public static readonly string[] All = [High, Medium, Low];

    /// <summary>The render scale a preset starts from (the player may change it apart).</summary>
    public static float RenderScale(string preset) => Normal(preset) switch
    {
        Low => 0.5f,
        Medium => 0.75f,
        _ => 1f,
    };

    /// <summary>How much sooner than designed the coarser versions of meshes take over (1: as designed).</summary>
    public static float LodBias(string preset) => Normal(preset) switch
    {
        Low => 2f,
        Medium => 1.4f,
        _ => 1f,
    };

    /// <summary>
    /// How far the trees, bushes and rocks around a level are drawn (metres at the unzoomed view; the scope sees
    /// them as far again as it magnifies): every distance at High, the hills beyond the fields' tree lines thinned
    /// at Medium and left bare at Low.
    /// </summary>
    public static float DetailDistance(string preset) => Normal(preset) switch
    {
        Low => 220f,
        Medium => 400f,
        _ => float.PositiveInfinity,
    };

    /// <summary>
    /// Where a haze of the fog's colour begins to thicken over the scene's own fog (metres at the unzoomed view, whole
    /// by twice as far; the scope sees it as far again as it magnifies), so the bare hills past a preset's
    /// <see cref="DetailDistance"/> fade instead of ending sharp: none at High. It never begins nearer than
    /// <see cref="ClearField"/>, so no target is hazed at any preset.
    /// </summary>
    public static float FogStart(string preset) =>
        Normal(preset) == High ? float.PositiveInfinity : MathF.Max(DetailDistance(preset), ClearField);

    /// <summary>
    /// How far out the farthest mark of any scene stands, with room to spare: the levels' stands reach 250 m and the
    /// range's last board 300 m, a few metres higher or lower than the eye.
    /// </summary>
    public const float ClearField = 320f;

    /// <summary>
    /// Whether point and spot lights (the muzzle's flash, the bullet camera's lamp, the range's lamps) light
    /// surfaces: not at Low, where each surface one reaches would be lit per pixel.
    /// </summary>
    public static bool LocalLights(string preset) => Normal(preset) != Low;

    /// <summary>The preset of that name whatever its case, or null for none.</summary>
    public static string? Find(string? name) => All.FirstOrDefault(p => string.Equals(p, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    private static string Normal(string preset) => Find(preset) ?? High;

    /// <summary>
    /// The preset a machine gets from the median time of a few frames of the main menu drawn uncapped: High when
    /// the menu leaves most of a 60 Hz frame free, Medium when it leaves some, Low when it takes most of it. Set from
    /// the first launch's menu measured beside the levels: software GL with two raster threads takes about 15 ms
    /// there (Low keeps its levels in time, Medium only just), with four about 11.5 ms (Medium keeps them), with
    /// fifteen about 3 ms.
    /// </summary>
    public static string PickFor(double medianMenuFrameMilliseconds) => medianMenuFrameMilliseconds switch
    {
        < 9.0 => High,
        < 13.5 => Medium,
        _ => Low,
    };

    /// <summary>Puts a preset's level-of-detail bias, draw distance, fog start and local lights and the settings' graphics on the engine's window and renderer.</summary>
    public static void Apply(GameSettings settings, Engine engine)
    {
        engine.Screen.RenderScale = settings.RenderScale;
        engine.Screen.FrameCap = settings.FrameCap;
        engine.Screen.VSync = settings.VSync;
        engine.RenderWorld.LodBias = LodBias(settings.GraphicsPreset);
        engine.RenderWorld.DetailDistance = DetailDistance(settings.GraphicsPreset);
        engine.RenderWorld.FogStart = FogStart(settings.GraphicsPreset);
        engine.RenderWorld.LocalLights = LocalLights(settings.GraphicsPreset);
    }
}
