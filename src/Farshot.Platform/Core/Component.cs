using System.Collections;
using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Behaviour attached to a scene object. Every step is optional: override only the ones the component needs;
/// the engine only schedules the per-frame steps a type actually overrides.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    internal bool Created;
    internal bool Started;
    internal bool EnabledNotified;
    internal bool Removed;
    internal long CreationOrder;
    internal byte StepMembership;
    internal List<Routine>? Routines;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public Clock Time => SceneObject.Engine.Time;
    public GameRandom Random => SceneObject.Engine.Random;
    public Log Log => SceneObject.Engine.Log;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component has been removed (or its object has).</summary>
    public bool IsDestroyed => Removed;

    /// <summary>A disabled component takes no steps; its object and the other components carry on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Engine.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Removed && owner is not null && owner.ActiveInHierarchy;

    internal void Attach(SceneObject o) => owner = o;

    // ----- steps -----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnOverlay() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnDestroyed() { }

    // ----- conveniences that read like the game's own vocabulary -----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public SceneObject? Find(string name) => Engine.Find(name);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        Engine.Instantiate(template, position, rotation);

    public void Destroy(SceneObject obj) => Engine.Destroy(obj);
    public void Destroy(SceneObject obj, float delaySeconds) => Engine.Destroy(obj, delaySeconds);

    /// <summary>Starts a routine: it runs to its first wait at once and resumes in the frame's routine step.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(Action method, float delaySeconds) => Engine.Routines.Invoke(this, method, delaySeconds, 0f);

    /// <summary>Calls <paramref name="method"/> after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) =>
        Engine.Routines.Invoke(this, method, delaySeconds, repeatSeconds);

    public void CancelInvoke(Action method) => Engine.Routines.CancelInvoke(this, method);
    public void CancelInvoke() => Engine.Routines.CancelInvoke(this, null);
    public bool IsInvoking(Action method) => Engine.Routines.IsInvoking(this, method);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
