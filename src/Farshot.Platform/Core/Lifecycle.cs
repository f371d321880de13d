/*
 * Drives components through create, enable, start, disable and destroy, and keeps the lists of
 * those that take part in each frame step. Adding a component or activating an object creates it
 * if needed, then lets RefreshEnabled compare the wanted enable state with the last one notified
 * and act on a difference. Newly enabled components wait in a queue until RunPendingStarts or
 * EnsureStarted starts them. State flags on the component change before the matching callback
 * runs, so calls made from inside a callback see the new state.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Farshot.Platform;

/// <summary>Runs each component's steps at the moments the frame order fixes.</summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Steps : byte
    {
        None = 0,
        Physics = 1,
        Frame = 2,
        Late = 4,
        Overlay = 8,
    }

    /// <summary>
    /// Filled by StepsOf, so reflection over a component type isn't repeated on every enable or
    /// disable.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Steps> OverrideCache = new();

    private readonly Engine engine;
    private long nextOrder;
    private readonly List<Component> pendingStart = [];

    public readonly StepList Physics = new(1);
    public readonly StepList Frame = new(2);
    public readonly StepList Late = new(4);
    public readonly StepList Overlay = new(8);

    public Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>
    /// Under an inactive object the component stays uncreated and RefreshEnabled returns at once;
    /// Activate picks it up later.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        c.CreationOrder = ++nextOrder;
        if (c.SceneObject.ActiveInHierarchy) Create(c);
        RefreshEnabled(c);
    }

    private void Create(Component c)
    {
        if (c.Created || c.Removed) return;
        c.Created = true;
        engine.Guard(c, static x => x.OnCreate());
    }

    /// <summary>Brings the enable state in line with the enabled flag and the object's activity.</summary>
    public void RefreshEnabled(Component c)
    {
        if (!c.Created) return;
        var want = c.Enabled && !c.Removed && c.SceneObject.ActiveInHierarchy;
        if (want == c.EnabledNotified) return;
        c.EnabledNotified = want;
        var steps = StepsOf(c.GetType());
        if (want)
        {
            engine.Guard(c, static x => x.OnEnabled());
            // The nested RefreshEnabled has already run the disable branch, so adding to the lists
            // now would leave a disabled component stepping.
            if (!c.EnabledNotified) return; // it disabled itself
            if ((steps & Steps.Physics) != 0) Physics.Add(c);
            if ((steps & Steps.Frame) != 0) Frame.Add(c);
            if ((steps & Steps.Late) != 0) Late.Add(c);
            if ((steps & Steps.Overlay) != 0) Overlay.Add(c);
            // A component toggled off and on before its start is queued twice; EnsureStarted
            // ignores the second entry.
            if (!c.Started) pendingStart.Add(c);
        }
        else
        {
            Physics.Remove(c);
            Frame.Remove(c);
            Late.Remove(c);
            Overlay.Remove(c);
            engine.Routines.StopAll(c);
            engine.Guard(c, static x => x.OnDisabled());
        }
    }

    /// <summary>
    /// Call after the activity flags have changed, since RefreshEnabled reads ActiveInHierarchy.
    /// </summary>
    public void HierarchyActivationChanged(SceneObject root, bool active)
    {
        if (active) Activate(root);
        else Deactivate(root);
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.Removed) return;
        // Copy: a creation step may add components or children.
        var comps = o.Components.ToArray();
        // Two passes, so every component in the copy has been through creation before the first is
        // enabled.
        foreach (var c in comps) Create(c);
        foreach (var c in comps) RefreshEnabled(c);
        foreach (var child in o.Transform.Children.ToArray())
            if (child.SceneObject.ActiveInHierarchy) Activate(child.SceneObject);
    }

    private void Deactivate(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) RefreshEnabled(c);
        foreach (var child in o.Transform.Children.ToArray()) Deactivate(child.SceneObject);
    }

    /// <summary>Starts the component now if it is due to start; steps call this just before their first run.</summary>
    public void EnsureStarted(Component c)
    {
        // A component disabled while waiting stays unstarted; enabling it again puts it back in
        // the queue.
        if (c.Started || !c.EnabledNotified || c.Removed) return;
        c.Started = true;
        engine.Guard(c, static x => x.OnStart());
    }

    public void RunPendingStarts()
    {
        // Starts can enable further components; keep going until none wait.
        var i = 0;
        // Count is read again on each pass, so entries appended by a start run in this same call.
        while (i < pendingStart.Count)
        {
            var c = pendingStart[i++];
            EnsureStarted(c);
        }
        pendingStart.Clear();
    }

    public void Destroy(SceneObject o)
    {
        if (o.Removed) return;
        // Read before DestroyTree, whose callbacks run component code.
        var wasRoot = o.Transform.Parent is null;
        DestroyTree(o);
        if (wasRoot) o.Scene?.RemoveRoot(o);
        o.Transform.DetachFromParentForRemoval();
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c, detach: false);
        o.MarkRemoved();
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
    }

    public void DestroyComponentNow(Component c, bool detach)
    {
        if (c.Removed) return;
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Physics.Remove(c);
            Frame.Remove(c);
            Late.Remove(c);
            Overlay.Remove(c);
            engine.Guard(c, static x => x.OnDisabled());
        }
        // Set before OnDestroyed, so a repeated destroy from that callback returns early and
        // RefreshEnabled can't enable the component again.
        c.Removed = true;
        engine.Routines.StopAll(c);
        engine.Routines.CancelInvoke(c, null);
        // A component that was never created gets no OnDestroyed.
        if (c.Created) engine.Guard(c, static x => x.OnDestroyed());
        if (detach) c.SceneObject.RemoveComponentEntry(c);
    }

    /// <summary>
    /// Overriding OnFrame and OnOverlay, for example, gives 2 | 8 = 10.
    /// </summary>
    private static Steps StepsOf(Type t) => OverrideCache.GetOrAdd(t, static type =>
    {
        var s = Steps.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) s |= Steps.Physics;
        if (Overrides(type, nameof(Component.OnFrame))) s |= Steps.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) s |= Steps.Late;
        if (Overrides(type, nameof(Component.OnOverlay))) s |= Steps.Overlay;
        return s;
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts too, as its declaring type still
        // differs from that of the base definition.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
