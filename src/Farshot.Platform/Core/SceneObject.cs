using System.Numerics;

namespace Farshot.Platform;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    internal Scene? scene;
    internal bool Removed;
    internal bool RemovalQueued;

    /// <summary>Creates an object in the engine's active scene (or, while a template is being built, detached).</summary>
    public SceneObject(Engine engine, string name = "Object", SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            scene = parent.scene;
            Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        else
        {
            scene = engine.SceneForNewObjects;
            scene?.AddRoot(this);
        }
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>The template this object is the root of a copy of; null for objects made otherwise.</summary>
    public ObjectTemplate? Template { get; internal set; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed => Removed;

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and living in a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Removed || scene is null || !scene.IsLive) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || Removed) return;
        var before = ActiveInHierarchy;
        activeSelf = value;
        var after = ActiveInHierarchy;
        if (before != after) Engine.Lifecycle.HierarchyActivationChanged(this, after);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parentScene = Transform.Parent?.SceneObject.scene;
        if (Transform.Parent is null)
        {
            // Becomes a root of the scene it already belongs to.
            scene?.AddRoot(this);
        }
        else
        {
            scene?.RemoveRoot(this);
            if (parentScene != scene) SetSceneRecursive(parentScene);
        }
        var now = ActiveInHierarchy;
        if (now != wasActive) Engine.Lifecycle.HierarchyActivationChanged(this, now);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// Adds a component. <paramref name="init"/> runs first, standing for the values the scene gives it;
    /// then, if the object is active, the creation and enable steps run at once.
    /// </summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        init?.Invoke(c);
        components.Add(c);
        Engine.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.Removed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.Removed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>Self first, then descendants depth-first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (!c.Removed && c is T t) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Self first, then each ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInRoot<T>() where T : class => Transform.Root.SceneObject.GetComponent<T>();

    /// <summary>Calls the method of that name on every component of this object and each ancestor.</summary>
    public void SendMessageUpwards(string method, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        for (var t = Transform; t is not null; t = t.Parent)
            received |= Messages.Deliver(t.SceneObject, method, argument);
        if (!received && requireReceiver)
            Engine.Log.Error($"SendMessage {method} has no receiver!");
    }

    /// <summary>Calls the method of that name on every component of this object.</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        if (!Messages.Deliver(this, method, argument) && requireReceiver)
            Engine.Log.Error($"SendMessage {method} has no receiver!");
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void MarkRemoved() => Removed = true;

    public Vector3 Position => Transform.Position;

    public override string ToString() => Name;
}
