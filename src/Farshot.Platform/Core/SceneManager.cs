namespace Farshot.Platform;

/// <summary>The registry of scene builders and the one scene that is loaded at a time.</summary>
public sealed class SceneManager
{
    private sealed record Entry(string Name, int Index, SceneBuilder Builder);

    private readonly Engine engine;
    private readonly List<Entry> entries = [];

    private Entry? requested;
    private SceneLoad? requestedAsync;

    private Scene? buildingScene;
    private IEnumerator<float>? buildSteps;
    private SceneLoad? buildingLoad;
    private long buildStarted;
    private int buildFrames;
    private string? firstFrameOf;
    private long firstFrameLoadStarted;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene("KeptAcrossLoads", -1, persistent: true);
        Active = new Scene("Empty", -1) { IsLive = true };
    }

    /// <summary>The loaded scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    public string ActiveName => Active.Name;
    public int ActiveIndex => Active.BuildIndex;
    public int Count => entries.Count;
    public IEnumerable<string> Names => entries.Select(e => e.Name);

    /// <summary>Registers a builder; build indices follow the order of registration (one past the highest so far).</summary>
    public int Register(string name, SceneBuilder builder) =>
        Register(name, entries.Count == 0 ? 0 : entries.Max(e => e.Index) + 1, builder);

    public int Register(string name, Action<Engine> build) => Register(name, e => Once(build, e));

    /// <summary>Registers a builder at a chosen build index (a scene whose place in the game's order is fixed).</summary>
    public int Register(string name, int buildIndex, SceneBuilder builder)
    {
        if (entries.Any(e => e.Name == name)) throw new ArgumentException($"Scene \"{name}\" is already registered.", nameof(name));
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        if (entries.Any(e => e.Index == buildIndex))
            throw new ArgumentException($"Build index {buildIndex} is already taken.", nameof(buildIndex));
        entries.Add(new Entry(name, buildIndex, builder));
        return buildIndex;
    }

    public int Register(string name, int buildIndex, Action<Engine> build) => Register(name, buildIndex, e => Once(build, e));

    private static IEnumerable<float> Once(Action<Engine> build, Engine e)
    {
        build(e);
        yield break;
    }

    public bool IsRegistered(string name) => entries.Any(e => e.Name == name);

    /// <summary>Replaces the current scene at the next frame's load point.</summary>
    public void Load(string name)
    {
        var e = Lookup(name);
        if (e is not null) Request(e, null);
    }

    public void Load(int buildIndex)
    {
        var e = Lookup(buildIndex);
        if (e is not null) Request(e, null);
    }

    /// <summary>Loads the active scene again.</summary>
    public void Reload() => Load(Active.BuildIndex);

    /// <summary>Builds the scene over the coming frames, then replaces the current one.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = new SceneLoad(name);
        var e = Lookup(name);
        if (e is null)
        {
            load.Abandoned = true;
            return load;
        }
        Request(e, load);
        return load;
    }

    public SceneLoad LoadAsync(int buildIndex)
    {
        var e = Lookup(buildIndex);
        var load = new SceneLoad(e?.Name ?? buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (e is null) { load.Abandoned = true; return load; }
        Request(e, load);
        return load;
    }

    /// <summary>Loads a scene right now, outside the frame (for hosts starting up and for tests).</summary>
    public void LoadImmediately(string name)
    {
        var e = Lookup(name) ?? throw new ArgumentException($"Scene \"{name}\" is not registered.", nameof(name));
        AbandonBuild();
        requested = null;
        requestedAsync = null;
        var scene = BuildAll(e);
        SwitchTo(scene);
    }

    private Entry? Lookup(string name)
    {
        var e = entries.FirstOrDefault(x => x.Name == name);
        if (e is null) engine.Log.Error($"Scene \"{name}\" cannot be loaded: no scene of that name is registered.");
        return e;
    }

    private Entry? Lookup(int index)
    {
        var e = entries.FirstOrDefault(x => x.Index == index);
        if (e is not null) return e;
        engine.Log.Error($"Scene with build index {index} cannot be loaded: no scene has that index.");
        return null;
    }

    private void Request(Entry e, SceneLoad? load)
    {
        if (requestedAsync is not null) requestedAsync.Abandoned = true;
        requested = e;
        requestedAsync = load;
    }

    /// <summary>The frame's load point: apply a requested load, or advance an asynchronous one.</summary>
    internal void Step()
    {
        if (requested is not null)
        {
            var e = requested;
            var load = requestedAsync;
            requested = null;
            requestedAsync = null;
            AbandonBuild();
            if (load is null)
            {
                SwitchTo(BuildAll(e));
                return;
            }
            BeginBuild(e, load);
        }
        if (buildSteps is not null) AdvanceBuild();
    }

    private Scene BuildAll(Entry e)
    {
        var scene = new Scene(e.Name, e.Index);
        var previous = engine.SceneForNewObjects;
        engine.SceneForNewObjects = scene;
        try
        {
            foreach (var _ in e.Builder(engine)) { }
        }
        finally
        {
            engine.SceneForNewObjects = previous;
        }
        return scene;
    }

    private void BeginBuild(Entry e, SceneLoad load)
    {
        buildingScene = new Scene(e.Name, e.Index);
        buildingLoad = load;
        buildSteps = e.Builder(engine).GetEnumerator();
        buildStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        buildFrames = 0;
    }

    private void AdvanceBuild()
    {
        var previous = engine.SceneForNewObjects;
        engine.SceneForNewObjects = buildingScene;
        bool more;
        buildFrames++;
        try
        {
            more = buildSteps!.MoveNext();
            if (more) buildingLoad!.Progress = Math.Clamp(buildSteps.Current, buildingLoad.Progress, 0.99f);
        }
        finally
        {
            engine.SceneForNewObjects = previous;
        }
        if (more) return;
        var scene = buildingScene!;
        var load = buildingLoad!;
        buildSteps.Dispose();
        buildSteps = null;
        buildingScene = null;
        buildingLoad = null;
        var switching = System.Diagnostics.Stopwatch.GetTimestamp();
        SwitchTo(scene);
        load.Progress = 1f;
        load.IsDone = true;
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(buildStarted).TotalMilliseconds;
        var switchMs = System.Diagnostics.Stopwatch.GetElapsedTime(switching).TotalMilliseconds;
        engine.Log.Info($"Scene \"{scene.Name}\" built in {ms:0} ms over {buildFrames} frames, {switchMs:0} ms of it going live (asynchronous load).");
        firstFrameOf = scene.Name;
        firstFrameLoadStarted = buildStarted;
    }

    /// <summary>
    /// Called as a frame's drawing is handed over: after an asynchronous load it logs how long the load took up
    /// to its scene's first frame drawn (starts, physics, steps and drawing of that frame included).
    /// </summary>
    internal void FrameDrawn()
    {
        if (firstFrameOf is null) return;
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(firstFrameLoadStarted).TotalMilliseconds;
        engine.Log.Info($"Scene \"{firstFrameOf}\" drew its first frame {ms:0} ms after its asynchronous load began.");
        firstFrameOf = null;
    }

    private void AbandonBuild()
    {
        if (buildSteps is null) return;
        buildSteps.Dispose();
        buildSteps = null;
        if (buildingLoad is not null) buildingLoad.Abandoned = true;
        if (buildingScene is not null)
            foreach (var root in buildingScene.Roots.ToArray()) engine.Lifecycle.Destroy(root);
        buildingScene = null;
        buildingLoad = null;
    }

    private void SwitchTo(Scene scene)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) engine.Lifecycle.Destroy(root);
        old.IsLive = false;
        Active = scene;
        scene.IsLive = true;
        // Objects made from now on (copies, runtime objects) belong to the new scene, not the one just unloaded.
        if (engine.SceneForNewObjects == old) engine.SceneForNewObjects = scene;
        engine.OnSceneSwitched(old, scene);
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveSelf && !root.Removed) engine.Lifecycle.HierarchyActivationChanged(root, true);
    }

    /// <summary>Moves a root object into the scene that survives loads.</summary>
    internal void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Scenes whose objects can be found: the loaded one and the persistent one.</summary>
    internal IEnumerable<Scene> LiveScenes()
    {
        yield return Active;
        yield return Persistent;
    }
}
