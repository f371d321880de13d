using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Plays named clips that move the parts (children) of its object: play, stop, cross-fade, a default clip,
/// per-state speed, wrap mode and normalised time, and events at clip times. The engine advances every
/// active player once per frame on scaled time, right after the components' frame steps, so a component
/// that starts a clip in its frame step sees the clip under way in the same frame's pose.
/// </summary>
/// <remarks>
/// Blending: every playing state contributes its sampled value by its weight; when the weights of the states
/// that drive a value add up to less than 1, the part's rest pose (its local pose when a clip first drove it)
/// makes up the rest, so a clip faded in from nothing starts from rest instead of snapping.
/// </remarks>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> stateOrder = [];
    private readonly Dictionary<string, Part> parts = new(StringComparer.Ordinal);
    private readonly List<Part> touched = [];
    private readonly List<AnimationEvent> dueEvents = [];
    private AnimationClip? defaultClip;

    /// <summary>The clip <see cref="Play()"/> plays and that starts by itself when <see cref="PlayAutomatically"/> is on. Setting it adds the clip if needed.</summary>
    public AnimationClip? DefaultClip
    {
        get => defaultClip;
        set
        {
            if (value is not null && GetClip(value.Name) != value) AddClip(value);
            defaultClip = value;
        }
    }

    /// <summary>Start the default clip when the player starts (if nothing else was started before).</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>
    /// Kept for set-ups that ask for it: the engine does no visibility culling, so every active player
    /// animates whether or not its object is on screen, with this flag on or off.
    /// </summary>
    public bool AnimateWhenNotVisible { get; set; }

    /// <summary>Length of <see cref="CrossFade(string)"/> when no length is given.</summary>
    public float DefaultFadeLength { get; set; } = 0.3f;

    public IReadOnlyList<AnimationState> States => stateOrder;

    /// <summary>Adds a clip, replacing any clip of the same name (its state starts stopped).</summary>
    public AnimationPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (states.TryGetValue(clip.Name, out var old)) stateOrder.Remove(old);
        var s = new AnimationState(clip);
        states[clip.Name] = s;
        stateOrder.Add(s);
        if (defaultClip is not null && defaultClip.Name == clip.Name) defaultClip = clip;
        return this;
    }

    public AnimationPlayer AddClips(params AnimationClip[] clips)
    {
        foreach (var c in clips) AddClip(c);
        return this;
    }

    public bool HasClip(string name) => states.ContainsKey(name);
    public AnimationClip? GetClip(string name) => states.TryGetValue(name, out var s) ? s.Clip : null;

    /// <summary>The play state of the clip of that name, or null when the player has no such clip.</summary>
    public AnimationState? GetState(string name) => states.GetValueOrDefault(name);

    public AnimationState? this[string name] => GetState(name);

    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.Playing;

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in stateOrder)
                if (s.Playing) return true;
            return false;
        }
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => defaultClip is not null && Play(defaultClip.Name);

    /// <summary>
    /// Plays the clip at full weight and stops every other one at once. A clip that already plays keeps its
    /// time; a stopped one starts from the beginning. False (and nothing changes) for an unknown name.
    /// </summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var target)) return false;
        foreach (var s in stateOrder)
            if (s != target && s.Playing) s.Halt();
        if (!target.Playing) target.Start();
        target.Weight = 1f;
        target.FadeRate = 0f;
        target.FadeTarget = 1f;
        return true;
    }

    public bool CrossFade(string name) => CrossFade(name, DefaultFadeLength);

    /// <summary>
    /// Fades the clip in to full weight over <paramref name="fadeLength"/> seconds while every other playing
    /// clip fades out and stops when its weight reaches 0. A clip that already plays keeps its time.
    /// </summary>
    public bool CrossFade(string name, float fadeLength)
    {
        if (!states.TryGetValue(name, out var target)) return false;
        if (!(fadeLength > 0f)) return Play(name);
        var rate = 1f / fadeLength;
        foreach (var s in stateOrder)
        {
            if (s == target || !s.Playing) continue;
            s.FadeTarget = 0f;
            s.FadeRate = rate;
        }
        if (!target.Playing)
        {
            target.Start();
            target.Weight = 0f;
        }
        target.FadeTarget = 1f;
        target.FadeRate = rate;
        return true;
    }

    /// <summary>Stops and rewinds every clip. The parts keep their last pose.</summary>
    public void Stop()
    {
        foreach (var s in stateOrder) s.Halt();
    }

    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s)) s.Halt();
    }

    protected internal override void OnEnabled() => Engine.Animation.Register(this);
    protected internal override void OnDisabled() => Engine.Animation.Unregister(this);

    protected internal override void OnStart()
    {
        if (PlayAutomatically && !IsPlayingAny) Play();
    }

    /// <summary>Moves every playing clip on by <paramref name="delta"/> seconds, poses the parts and runs the events passed.</summary>
    internal void Advance(float delta)
    {
        dueEvents.Clear();
        var finished = false;
        foreach (var s in stateOrder)
        {
            if (!s.Playing) continue;
            if (s.FadeRate > 0f)
            {
                s.Weight = MathX.MoveTowards(s.Weight, s.FadeTarget, s.FadeRate * delta);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeRate = 0f;
                    if (s.FadeTarget <= 0f)
                    {
                        s.Halt();
                        continue;
                    }
                }
            }
            if (s.ReachedEnd) continue;
            var len = s.Length;
            var before = s.Time;
            var raw = before + delta * s.Speed;
            if (s.WrapMode == WrapMode.Loop && len > 0f)
            {
                CollectLoopEvents(s, before, raw, len);
                s.Time = raw;
            }
            else
            {
                CollectEndingEvents(s, before, raw, len);
                s.Time = MathF.Min(raw, len);
                if (raw >= len)
                {
                    s.ReachedEnd = true;
                    if (s.WrapMode == WrapMode.Once) finished = true;
                }
            }
        }

        Sample();

        if (finished)
            foreach (var s in stateOrder)
                if (s.Playing && s.ReachedEnd && s.WrapMode == WrapMode.Once) s.Halt();

        if (dueEvents.Count == 0) return;
        // Handlers may start, stop or remove things; they run after this frame's pose is set.
        foreach (var e in dueEvents.ToArray()) e.Handler(this);
    }

    private void CollectEndingEvents(AnimationState s, float before, float raw, float len)
    {
        foreach (var e in s.Clip.Events)
        {
            var at = MathF.Min(e.Time, len);
            if (before <= at && (at < raw || raw >= len)) dueEvents.Add(e);
        }
    }

    private void CollectLoopEvents(AnimationState s, float before, float raw, float len)
    {
        if (s.Clip.Events.Count == 0 || raw <= before) return;
        // A very short loop can pass several times in one frame; a few passes are plenty for events.
        var first = (int)MathF.Floor(before / len);
        var last = Math.Min((int)MathF.Floor(raw / len), first + 4);
        for (var n = first; n <= last; n++)
            foreach (var e in s.Clip.Events)
            {
                var at = MathX.Repeat(e.Time, len) + n * len;
                if (before <= at && at < raw) dueEvents.Add(e);
            }
    }

    /// <summary>Poses the parts from the playing clips now.</summary>
    public void Sample()
    {
        foreach (var p in touched) p.Clear();
        touched.Clear();
        foreach (var s in stateOrder)
        {
            if (!s.Playing || s.Weight <= 0f) continue;
            var t = s.SampleTime;
            var w = s.Weight;
            foreach (var track in s.Clip.Tracks)
            {
                var part = Bind(track.Path);
                if (part is null) continue;
                if (!part.Touched)
                {
                    part.Touched = true;
                    touched.Add(part);
                }
                switch (track.Property)
                {
                    case TransformProperty.Position:
                        part.Position += track.SampleVector(t) * w;
                        part.PositionWeight += w;
                        break;
                    case TransformProperty.Scale:
                        part.Scale += track.SampleVector(t) * w;
                        part.ScaleWeight += w;
                        break;
                    default:
                        part.AddRotation(track.SampleRotation(t), w);
                        break;
                }
            }
        }
        foreach (var p in touched) p.Apply();
    }

    private Part? Bind(string path)
    {
        if (parts.TryGetValue(path, out var p) && !p.Transform.SceneObject.IsDestroyed) return p;
        var t = Resolve(path);
        if (t is null)
        {
            parts.Remove(path);
            return null;
        }
        p = new Part(t);
        parts[path] = p;
        return p;
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var name in path.Split('/'))
        {
            if (name.Length == 0) continue;
            var next = t.Find(name);
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>One animated transform: its rest pose and this frame's weighted sums.</summary>
    private sealed class Part(Transform transform)
    {
        public readonly Transform Transform = transform;
        private readonly Vector3 restPosition = transform.LocalPosition;
        private readonly Quaternion restRotation = transform.LocalRotation;
        private readonly Vector3 restScale = transform.LocalScale;

        public bool Touched;
        public Vector3 Position, Scale;
        public float PositionWeight, ScaleWeight, RotationWeight;
        private Vector4 rotation;

        public void Clear()
        {
            Touched = false;
            Position = Scale = Vector3.Zero;
            PositionWeight = ScaleWeight = RotationWeight = 0f;
            rotation = Vector4.Zero;
        }

        public void AddRotation(Quaternion q, float w)
        {
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            if (RotationWeight > 0f && Vector4.Dot(rotation, v) < 0f) v = -v;
            rotation += v * w;
            RotationWeight += w;
        }

        public void Apply()
        {
            if (PositionWeight > 0f) Transform.LocalPosition = Blend(Position, PositionWeight, restPosition);
            if (ScaleWeight > 0f) Transform.LocalScale = Blend(Scale, ScaleWeight, restScale);
            if (RotationWeight > 0f)
            {
                var sum = rotation;
                if (RotationWeight < 1f)
                {
                    var rest = new Vector4(restRotation.X, restRotation.Y, restRotation.Z, restRotation.W);
                    if (Vector4.Dot(sum, rest) < 0f) rest = -rest;
                    sum += rest * (1f - RotationWeight);
                }
                if (sum.LengthSquared() > 1e-12f)
                    Transform.LocalRotation = Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
            }
        }

        private static Vector3 Blend(Vector3 sum, float weight, Vector3 rest) =>
            weight >= 1f ? sum / weight : sum + rest * (1f - weight);
    }
}
