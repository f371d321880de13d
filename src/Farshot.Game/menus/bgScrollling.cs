using System.Globalization;
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Scrolls the texture of its renderer's shared material sideways with the game clock (so every object that
/// uses the material scrolls together, and a frozen clock stands it still), and starts the particles of the
/// scene objects "collision" and "partical1" above the rest. Disabling it gives the material its offset back.
/// The per-frame "X1 :" line goes to the debug log level, off unless asked for: 60 lines a second would
/// otherwise fill the log file.
/// </summary>
public sealed class bgScrollling : Component
{
    /// <summary>Texture offset change per second of game time.</summary>
    public float speed;

    /// <summary>The material's texture offset before scrolling.</summary>
    public Vector2 savedOffset;

    private Material? material;

    protected override void OnStart()
    {
        material = GetComponent<MeshRenderer>()?.Material;
        if (material is not null) savedOffset = material.TextureOffset;
        foreach (var name in new[] { "collision", "partical1" })
        {
            if (Find(name)?.GetComponent<ParticleBurst>() is not { } particles) continue;
            particles.SortingOrder = 50;
            particles.Emit();
        }
    }

    protected override void OnFrame()
    {
        var turns = Time.Time * speed;
        var u = turns - MathF.Floor(turns);
        if (u >= 1f) u = 0f;
        if (Log.DebugEnabled) Log.Debug("X1 :" + u.ToString(CultureInfo.InvariantCulture));
        if (material is not null) material.TextureOffset = new Vector2(u, 0f);
    }

    protected override void OnDisabled()
    {
        if (material is not null) material.TextureOffset = savedOffset;
    }
}
