using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Keeps up to <see cref="MaxObject"/> figures alive while the player is near: one every
/// <see cref="TimeSpawn"/> seconds, on the ground of a rectangle around the spawner. The spawner's scale is its
/// size: scale x is the radius that wakes it and the width of the rectangle, scale z its depth.
/// </summary>
public sealed class EnemySpawner : Component
{
    public const float GroundProbe = 1000f;

    public List<ObjectTemplate?> Objectman = [];
    public float TimeSpawn = 3f;
    public int MaxObject = 10;
    public string PlayerTag = "Player";
    public bool PlayerEnter = true;
    public bool OnActive;
    public float timetemp;
    public int indexSpawn;
    public List<SceneObject> spawnList = [];
    public int ObjectsNumber;

    protected override void OnStart()
    {
        indexSpawn = Random.Range(0, Objectman.Count);
        timetemp = Time.Time;
    }

    protected override void OnFrame()
    {
        OnActive = !PlayerEnter;
        if (!OnActive)
        {
            var radius = Transform.LocalScale.X;
            foreach (var player in Engine.FindAllWithTag(PlayerTag))
                if (Vector3.Distance(player.Transform.Position, Transform.Position) < radius) OnActive = true;
        }
        if (!OnActive) return;

        ObjectExistCheck();
        var template = indexSpawn < Objectman.Count ? Objectman[indexSpawn] : null;
        var now = Time.Time;
        if (template is null || ObjectsNumber >= MaxObject || now <= timetemp + TimeSpawn) return;
        timetemp = now;

        var scale = Transform.LocalScale;
        var hx = (int)(scale.X * 0.5f);
        var dx = Random.Range(-hx, hx);
        var dz = Random.Range((int)(scale.Z * -0.5f), (int)(scale.Z * 0.5f));
        var point = DetectGround(Transform.Position + new Vector3(dx, 0f, dz));
        var copy = Instantiate(template, point, Quaternion.Identity);
        if (copy is not null) spawnList.Add(copy);
        indexSpawn = Random.Range(0, Objectman.Count);
    }

    /// <summary>Recounts the spawned objects that still exist.</summary>
    public void ObjectExistCheck()
    {
        var n = 0;
        foreach (var o in spawnList)
            if (!o.IsDestroyed) n++;
        ObjectsNumber = n;
    }

    /// <summary>The ground point straight below <paramref name="position"/> (within 1000 units), or the point itself.</summary>
    public Vector3 DetectGround(Vector3 position) =>
        Engine.Physics.Raycast(position, -Vector3.UnitY, out var hit, GroundProbe) ? hit.point : position;
}
