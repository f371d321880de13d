using System.Collections;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Puts two new melons down every 2 s, one at a point drawn from each of its two groups, at rest.</summary>
public sealed class RandomMelons : Component
{
    public List<ObjectTemplate?> melons = [];
    public List<SceneObject?> spawn_points1 = [];
    public List<SceneObject?> spawn_points2 = [];
    public float _time;
    public float _delay;

    protected override void OnStart()
    {
        _time = 1f;
        _delay = 1f;
        StartRoutine(bottles_genration());
    }

    /// <summary>One cycle: wait, place a melon from each group, wait, and start the next cycle.</summary>
    public IEnumerator bottles_genration()
    {
        yield return Wait.Seconds(_time);
        Place(spawn_points1);
        Place(spawn_points2);
        yield return Wait.Seconds(_delay);
        StartRoutine(bottles_genration());
    }

    private void Place(List<SceneObject?> points)
    {
        if (points.Count == 0 || melons.Count == 0) return;
        var point = points[Random.Range(0, points.Count)];
        var template = melons[Random.Range(0, melons.Count)];
        if (point is { IsDestroyed: false } && template is not null)
            Instantiate(template, point.Transform.Position, EndlessBottles.CopyRotation);
    }
}
