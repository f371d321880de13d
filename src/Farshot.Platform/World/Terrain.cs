using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The ground of a scene as a height field: the height of the ground at any (x, z) of the rectangle it covers.
/// Spawners and camera helpers that must put something on the ground, or keep a camera above it, ask the
/// scene's active terrain instead of casting rays against the terrain mesh. The height function is the same one
/// the terrain's mesh was made from, so an answer matches what is drawn and collided with, up to the mesh's
/// sampling. Heights are relative to the terrain's object, as its mesh is.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>Ground height at a local (x, z); set by the scene that builds the mesh from the same function.</summary>
    public Func<float, float, float>? heightAt;

    /// <summary>Local x and z where the covered rectangle starts, and its size.</summary>
    public Vector2 areaMin;
    public Vector2 areaSize;

    /// <summary>The first active terrain of the loaded scenes, or null when the scene has none.</summary>
    public static Terrain? Active(Engine engine) => engine.FindObjectOfType<Terrain>();

    /// <summary>The current engine's active terrain.</summary>
    public static Terrain? activeTerrain => Engine.CurrentOrNull is { } e ? Active(e) : null;

    /// <summary>Whether a world position lies above the covered rectangle.</summary>
    public bool Covers(Vector3 worldPosition)
    {
        var local = worldPosition - Transform.Position;
        return local.X >= areaMin.X && local.Z >= areaMin.Y
            && local.X <= areaMin.X + areaSize.X && local.Z <= areaMin.Y + areaSize.Y;
    }

    /// <summary>
    /// Ground height under a world position, relative to the terrain's object (add its world y for a world
    /// height); positions outside the rectangle read the nearest edge; 0 without a height function.
    /// </summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (heightAt is null) return 0f;
        var local = worldPosition - Transform.Position;
        var x = Math.Clamp(local.X, areaMin.X, areaMin.X + areaSize.X);
        var z = Math.Clamp(local.Z, areaMin.Y, areaMin.Y + areaSize.Y);
        return heightAt(x, z);
    }

    /// <summary>World height of the ground under a world position.</summary>
    public float WorldHeight(Vector3 worldPosition) => Transform.Position.Y + SampleHeight(worldPosition);
}
