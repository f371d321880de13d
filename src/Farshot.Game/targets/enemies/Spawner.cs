using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Keeps <see cref="enemyCount"/> objects of its template's tag active in the scene: one more every
/// <see cref="timeSpawn"/> seconds while there are fewer, dropped onto the terrain within a square of half size
/// <see cref="radiun"/> around the spawner.
/// </summary>
public sealed class Spawner : Component
{
    public const float ProbeHeight = 100f;

    public ObjectTemplate? Objectman;
    public float timeSpawn = 3f;
    public int enemyCount;
    public int radiun;
    public float timetemp;

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } look) look.Enabled = false;
        timetemp = Time.Time;
    }

    protected override void OnFrame()
    {
        if (Objectman is null) return;
        var tag = Objectman.Tag;
        var alive = 0;
        foreach (var o in Engine.AllActiveObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) alive++;
        if (alive >= enemyCount) return;

        var now = Time.Time;
        if (now <= timetemp + timeSpawn) return;
        timetemp = now;

        var position = Transform.Position;
        var candidate = position + new Vector3(Random.Range(-radiun, radiun), position.Y, Random.Range(-radiun, radiun));
        Instantiate(Objectman, TerrainFloor(candidate), Quaternion.Identity);
    }

    /// <summary>A spawn point on the terrain under <paramref name="position"/>: its x and z, one unit above the ground.</summary>
    public Vector3 TerrainFloor(Vector3 position)
    {
        var ground = PositionOnTerrain(position + new Vector3(0f, ProbeHeight, 0f));
        return new Vector3(position.X, ground.Y + 1f, position.Z);
    }

    /// <summary>
    /// The point of what lies straight below <paramref name="position"/> when the scene has a terrain; otherwise
    /// (or when nothing is below) the position itself.
    /// </summary>
    public Vector3 PositionOnTerrain(Vector3 position) =>
        Terrain.Active(Engine) is not null && Engine.Physics.Raycast(position, -Vector3.UnitY, out var hit) ? hit.point : position;
}
