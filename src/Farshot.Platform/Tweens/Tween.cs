using System.Numerics;

namespace Farshot.Platform;

public enum TweenKind { Move, Rotate, Scale }

public enum LoopMode { None, Loop, PingPong }

/// <summary>Target values per axis; an axis left null keeps whatever value it has.</summary>
public readonly record struct Axes(float? X = null, float? Y = null, float? Z = null)
{
    public static Axes All(Vector3 v) => new(v.X, v.Y, v.Z);

    internal Vector3 Apply(Vector3 current) => new(X ?? current.X, Y ?? current.Y, Z ?? current.Z);
}

/// <summary>
/// One move, rotate or scale of one object toward per-axis targets. Configure it fluently right after
/// creating it; it begins counting from the moment it was created, on scaled time.
/// </summary>
public sealed class Tween
{
    internal Tween(SceneObject target, TweenKind kind, Axes to, double createdAt)
    {
        Target = target;
        Kind = kind;
        To = to;
        CreatedAt = createdAt;
    }

    public SceneObject Target { get; }
    public TweenKind Kind { get; }
    public Axes To { get; }
    internal double CreatedAt { get; }

    public float DurationSeconds { get; private set; } = 1f;
    public float? SpeedPerSecond { get; private set; }
    public float DelaySeconds { get; private set; }
    public bool IsLocal { get; private set; }
    public Farshot.Platform.Ease EaseKind { get; private set; } = Farshot.Platform.Ease.Linear;
    public LoopMode LoopKind { get; private set; } = LoopMode.None;
    internal Action? Completed { get; private set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Passes completed so far (each one-way leg of a ping-pong counts as one).</summary>
    public int PassesCompleted { get; internal set; }

    internal bool Begun;
    internal Vector3 From;
    internal Vector3 End;

    public Tween Time(float seconds) { DurationSeconds = MathF.Max(0f, seconds); SpeedPerSecond = null; return this; }

    /// <summary>Duration from distance: the length of the change divided by this speed.</summary>
    public Tween Speed(float unitsPerSecond) { SpeedPerSecond = unitsPerSecond; return this; }

    public Tween Delay(float seconds) { DelaySeconds = MathF.Max(0f, seconds); return this; }
    public Tween Local(bool local = true) { IsLocal = local; return this; }
    public Tween Ease(Farshot.Platform.Ease ease) { EaseKind = ease; return this; }
    public Tween Loop(LoopMode mode) { LoopKind = mode; return this; }

    /// <summary>Called at the end of every pass.</summary>
    public Tween OnComplete(Action method) { Completed = method; return this; }

    public void Stop() => IsRunning = false;

    internal Vector3 Read()
    {
        var t = Target.Transform;
        return Kind switch
        {
            TweenKind.Move => IsLocal ? t.LocalPosition : t.Position,
            TweenKind.Rotate => IsLocal ? t.LocalEulerAngles : t.EulerAngles,
            _ => t.LocalScale,
        };
    }

    internal void Write(Vector3 v)
    {
        var t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                if (IsLocal) t.LocalPosition = v; else t.Position = v;
                break;
            case TweenKind.Rotate:
                if (IsLocal) t.LocalEulerAngles = v; else t.EulerAngles = v;
                break;
            default:
                t.LocalScale = v;
                break;
        }
    }
}
