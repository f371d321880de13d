using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// One running game: the clock, the scenes and their objects, and the frame that steps them in a fixed order.
/// Hosts (the headless one for tests, the desktop window) call <see cref="Frame"/> once per displayed frame.
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? current;

    private readonly List<SceneObject> pendingRemovals = [];
    private readonly List<(SceneObject Obj, double Due)> timedRemovals = [];
    private readonly List<Component> pendingComponentRemovals = [];
    private readonly List<EngineSystem> systems = [];
    private EngineSystem[] systemSnapshot = [];

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log = options.Log ?? new Log();
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        SceneForNewObjects = Scenes.Active;
        physicsStep = RunPhysicsStep;
        frameStep = RunFrameStep;
        lateStep = RunLateStep;
        overlayStep = RunOverlayStep;
        MakeCurrent();
    }

    // Cached so the frame allocates nothing in steady state.
    private readonly Action<Component> physicsStep, frameStep, lateStep, overlayStep;

    /// <summary>The engine running on this thread: the one most recently created or stepped here.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static Engine? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public Clock Time { get; } = new();
    public Log Log { get; }
    public GameRandom Random { get; }
    public PreferenceStore Prefs { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public Screen Screen { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set when the game asks to quit; the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Where objects made with <c>new SceneObject</c> go: the active scene, a scene being built, or nowhere while a template is built.</summary>
    internal Scene? SceneForNewObjects { get; set; }

    public void MakeCurrent() => current = this;

    // ----- systems that other layers plug into the frame -----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Attach(this);
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        // The frame walks a snapshot, so a system made inside another system's step joins next time round.
        systemSnapshot = systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public IRenderer Renderer { get; set; } = NullRenderer.Instance;

    // ----- the frame -----

    private bool applicationPaused;

    /// <summary>
    /// The app is held, as a phone holds it while a full-screen ad or another app covers it: frames still poll
    /// input, deliver ad events and draw (the last picture, with the system layer over it), but no component,
    /// routine, tween, physics step or scene load runs, scaled time stands still, and every sound is held. Real
    /// time goes on, so a real-time wait that fell due meanwhile ends in the first frame after.
    /// </summary>
    public bool ApplicationPaused
    {
        get => applicationPaused;
        set
        {
            applicationPaused = value;
            if (GetSystem<AudioSystem>() is { } audio) audio.ApplicationPaused = value;
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        if (applicationPaused)
        {
            HeldFrame(realDelta);
            return;
        }
        Time.BeginFrame(realDelta);

        // 1. input
        foreach (var s in systemSnapshot) s.PollInput();

        // 2. scene loads
        Scenes.Step();

        // 3. starts
        Lifecycle.RunPendingStarts();

        // 4. physics steps
        while (Time.TryTakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.Physics.Run(physicsStep);
                foreach (var s in systemSnapshot) s.PhysicsStep(Time.FixedDeltaTime);
                foreach (var s in systemSnapshot) s.AfterPhysicsStep();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        // 5. frame steps
        Lifecycle.RunPendingStarts();
        Lifecycle.Frame.Run(frameStep);
        foreach (var s in systemSnapshot) s.FrameStep();

        // 6. routines and delayed calls
        Routines.Step();

        // 7. tweens
        Tweens.Step();

        // 8. late steps
        Lifecycle.Late.Run(lateStep);
        foreach (var s in systemSnapshot) s.LateFrameStep();

        // 9. draw
        Renderer.BeginFrame(this);
        Renderer.DrawWorld(this);
        foreach (var s in systemSnapshot) s.BeforeOverlay();
        Lifecycle.Overlay.Run(overlayStep);
        Renderer.DrawOverlay(this);
        Renderer.DrawSystemLayer(this);
        Scenes.FrameDrawn();
        Renderer.EndFrame(this);

        // 10. removals
        ProcessRemovals();
        foreach (var s in systemSnapshot) s.EndFrame();
    }

    private void HeldFrame(float realDelta)
    {
        Time.BeginFrame(realDelta, held: true);
        foreach (var s in systemSnapshot) s.PollInput();
        Renderer.BeginFrame(this);
        Renderer.DrawWorld(this);
        Renderer.DrawOverlay(this);
        Renderer.DrawSystemLayer(this);
        Renderer.EndFrame(this);
        foreach (var s in systemSnapshot) s.EndFrame();
    }

    private void RunPhysicsStep(Component c)
    {
        Lifecycle.EnsureStarted(c);
        Guard(c, static x => x.OnPhysicsStep());
    }

    private void RunFrameStep(Component c)
    {
        Lifecycle.EnsureStarted(c);
        Guard(c, static x => x.OnFrame());
    }

    private void RunLateStep(Component c)
    {
        Lifecycle.EnsureStarted(c);
        Guard(c, static x => x.OnLateFrame());
    }

    private void RunOverlayStep(Component c)
    {
        Lifecycle.EnsureStarted(c);
        Guard(c, static x => x.OnOverlay());
    }

    /// <summary>Delivers a contact-begin to every live component of <paramref name="target"/>.</summary>
    public void DispatchContactBegin(SceneObject target, Contact contact)
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
            if (c.EnabledNotified && !c.Removed)
            {
                Lifecycle.EnsureStarted(c);
                Guard(c, x => x.OnContactBegin(contact));
            }
    }

    internal void Guard(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e) when (!Options.RethrowComponentExceptions)
        {
            ReportException(c, e);
        }
    }

    internal void ReportException(Component c, Exception e)
    {
        Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (Options.RethrowComponentExceptions) throw new ComponentException(c, e);
    }

    // ----- objects -----

    public SceneObject CreateObject(string name, SceneObject? parent = null) => new(this, name, parent);

    /// <summary>Builds a copy of a template at a world position and rotation, in the active scene.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var previous = SceneForNewObjects;
        SceneForNewObjects = null;
        SceneObject root;
        try
        {
            root = template.Build(this);
        }
        finally
        {
            SceneForNewObjects = previous;
        }
        root.Template = template;
        root.Transform.SetPositionAndRotation(position, rotation);
        if (parent is not null)
        {
            root.SetSceneRecursive(parent.Scene);
            root.Transform.SetParent(parent.Transform, keepWorldPose: true);
        }
        else
        {
            var target = previous ?? Scenes.Active;
            root.SetSceneRecursive(target);
            target.AddRoot(root);
            if (root.ActiveInHierarchy) Lifecycle.HierarchyActivationChanged(root, true);
        }
        return root;
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Removes the object (and its subtree) at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.Removed || obj.RemovalQueued) return;
        obj.RemovalQueued = true;
        pendingRemovals.Add(obj);
    }

    /// <summary>Removes the object after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null || obj.Removed) return;
        if (seconds <= 0f) { Destroy(obj); return; }
        timedRemovals.Add((obj, Time.Time + (double)seconds));
    }

    /// <summary>Removes a single component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.Removed) return;
        pendingComponentRemovals.Add(component);
    }

    /// <summary>Removes the object at once, running its disable and destroyed steps now.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.Removed) return;
        Lifecycle.Destroy(obj);
    }

    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    private void ProcessRemovals()
    {
        if (timedRemovals.Count > 0)
        {
            var now = Time.Time;
            for (var i = 0; i < timedRemovals.Count; i++)
            {
                var (obj, due) = timedRemovals[i];
                if (obj.Removed) continue;
                if (due <= now + 1e-6) Lifecycle.Destroy(obj);
            }
            timedRemovals.RemoveAll(t => t.Obj.Removed);
        }
        if (pendingComponentRemovals.Count > 0)
        {
            var list = pendingComponentRemovals.ToArray();
            pendingComponentRemovals.Clear();
            foreach (var c in list) Lifecycle.DestroyComponentNow(c, detach: true);
        }
        // Removal steps may queue further removals; finish them in this frame.
        while (pendingRemovals.Count > 0)
        {
            var list = pendingRemovals.ToArray();
            pendingRemovals.Clear();
            foreach (var o in list) Lifecycle.Destroy(o);
        }
    }

    internal void OnSceneSwitched(Scene old, Scene now)
    {
        timedRemovals.RemoveAll(t => t.Obj.Removed);
        foreach (var s in systemSnapshot) s.SceneSwitched(old, now);
    }

    // ----- finding -----

    /// <summary>The first active object with that name in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.LiveScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.Removed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllActiveObjects())
            if (o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => AllActiveObjects().Where(o => o.Tag == tag).ToList();

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in AllActiveObjects())
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in AllActiveObjects())
            foreach (var c in o.Components)
                if (!c.Removed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>Every active object of the loaded scenes, depth-first.</summary>
    public IEnumerable<SceneObject> AllActiveObjects()
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in Scenes.LiveScenes())
        {
            for (var i = scene.Roots.Count - 1; i >= 0; i--) stack.Push(scene.Roots[i]);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.ActiveSelf || o.Removed) continue;
                yield return o;
                var ch = o.Transform.Children;
                for (var i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
            }
        }
    }
}

/// <summary>How an engine is put together: its log, store and random seed.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public int Seed { get; init; } = 12345;

    /// <summary>Tests want a failing component to fail the test; the game logs and carries on.</summary>
    public bool RethrowComponentExceptions { get; init; }
}

public sealed class ComponentException(Component component, Exception inner)
    : Exception($"{component} failed: {inner.Message}", inner)
{
    public Component Component { get; } = component;
}
