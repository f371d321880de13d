using System.Collections;
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Throws a bottle into the air every 2 s, from a launch point drawn at random: up, and along world +z from the
/// point at index 1 or world −z from any other. The copies are on their own afterwards: breaking or landing on
/// the ground is what removes them.
/// </summary>
public sealed class EndlessBottles : Component
{
    public const float UpForce = 540f, SideForce = 200f;

    public List<ObjectTemplate?> bottles = [];
    public List<SceneObject?> spawn_points = [];
    public float _time;
    public float _delay;

    /// <summary>The rotation every copy starts with.</summary>
    public static readonly Quaternion CopyRotation = MathX.Euler(0f, 90f, 0f);

    protected override void OnStart()
    {
        _time = 1f;
        _delay = 1f;
        StartRoutine(bottles_genration());
    }

    /// <summary>One cycle: wait, throw one bottle, wait, and start the next cycle.</summary>
    public IEnumerator bottles_genration()
    {
        yield return Wait.Seconds(_time);
        Throw();
        yield return Wait.Seconds(_delay);
        StartRoutine(bottles_genration());
    }

    private void Throw()
    {
        if (spawn_points.Count == 0 || bottles.Count == 0) return;
        var i = Random.Range(0, spawn_points.Count);
        var template = bottles[Random.Range(0, bottles.Count)];
        if (spawn_points[i] is not { IsDestroyed: false } point || template is null) return;
        var copy = Instantiate(template, point.Transform.Position, CopyRotation);
        if (copy.GetComponent<RigidBody>() is not { } body) return;
        body.AddForce(Vector3.UnitY * UpForce);
        body.AddForce((i == 1 ? Vector3.UnitZ : -Vector3.UnitZ) * SideForce);
    }
}
