namespace Farshot.Platform;

/// <summary>A loaded (or loading) set of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly HashSet<SceneObject> rootSet = [];

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
        IsLive = persistent;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>False while the scene is still being built; its objects take no steps until it goes live.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (rootSet.Add(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (rootSet.Remove(o)) roots.Remove(o);
    }

    public override string ToString() => Name;
}

/// <summary>Builds a scene's objects. Yield the fraction of the work done so far at convenient points; a
/// synchronous load runs it straight through, an asynchronous one runs one stretch per frame.</summary>
public delegate IEnumerable<float> SceneBuilder(Engine engine);

/// <summary>A scene being built over several frames.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>Share of the build done, in [0, 1]; exactly 1 once <see cref="IsDone"/>.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True if a later load request replaced this one before it finished.</summary>
    public bool Abandoned { get; internal set; }
}
