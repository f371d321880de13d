using System.Numerics;

namespace Farshot.Platform;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, shows the last pose and stops (its time goes back to 0).</summary>
    Once,

    /// <summary>Starts over from the beginning; the state's time keeps growing, so its normalised time counts cycles.</summary>
    Loop,

    /// <summary>Holds the last pose and keeps playing with its time at the length (normalised time 1) until stopped.</summary>
    Clamp,
}

/// <summary>Which local value of a part a track drives.</summary>
public enum TransformProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>How values between two keys are found.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases in and out of every key (smoothstep between neighbours), so motions start and stop softly.</summary>
    Smooth,
}

/// <summary>
/// Keys of one local value (position, rotation or scale) of one part, addressed by its path below the animated
/// object: "" is the object itself, "Body/Bolt" is the child "Bolt" of its child "Body".
/// </summary>
public sealed class TransformTrack
{
    private readonly float[] times;
    private readonly Vector3[] vectors;
    private readonly Quaternion[] rotations;

    internal TransformTrack(string path, TransformProperty property, KeyInterpolation interpolation, float[] times, Vector3[] vectors, Quaternion[] rotations)
    {
        Path = path;
        Property = property;
        Interpolation = interpolation;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
    }

    public string Path { get; }
    public TransformProperty Property { get; }
    public KeyInterpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float LastKeyTime => times[^1];

    /// <summary>The position or scale at <paramref name="t"/> seconds (held before the first and after the last key).</summary>
    public Vector3 SampleVector(float t)
    {
        var (i, f) = Locate(t);
        return f <= 0f ? vectors[i] : Vector3.Lerp(vectors[i], vectors[i + 1], f);
    }

    /// <summary>The rotation at <paramref name="t"/> seconds (held before the first and after the last key).</summary>
    public Quaternion SampleRotation(float t)
    {
        var (i, f) = Locate(t);
        return f <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], f);
    }

    /// <summary>The key at or before <paramref name="t"/> and the fraction of the way to the next one.</summary>
    private (int Index, float Fraction) Locate(float t)
    {
        if (t <= times[0] || times.Length == 1) return (0, 0f);
        var last = times.Length - 1;
        if (t >= times[last]) return (last, 0f);
        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        var span = times[hi] - times[lo];
        var f = span <= 0f ? 1f : (t - times[lo]) / span;
        if (Interpolation == KeyInterpolation.Smooth) f = f * f * (3f - 2f * f);
        return (lo, f);
    }
}

/// <summary>A call made when a playing clip's time passes <see cref="Time"/>.</summary>
public sealed record AnimationEvent(float Time, Action<AnimationPlayer> Handler);

/// <summary>
/// A named, reusable motion: keyed local transforms of the parts of an object, a length, a wrap mode and
/// optional events at clip times. Clips are shared data; each player keeps its own play state per clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> tracks = [];
    private readonly List<AnimationEvent> events = [];
    private float? length;

    public AnimationClip(string name, float? length = null, WrapMode wrapMode = WrapMode.Once)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (length is { } l && (!float.IsFinite(l) || l < 0f))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a finite number ≥ 0.");
        Name = name;
        this.length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds; the given length, or else the time of the last key of any track.</summary>
    public float Length => length ?? (tracks.Count == 0 ? 0f : tracks.Max(t => t.LastKeyTime));

    public IReadOnlyList<TransformTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Position(path, KeyInterpolation.Smooth, keys);

    public AnimationClip Position(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVectorTrack(path, TransformProperty.Position, interpolation, keys);

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddVectorTrack(path, TransformProperty.Scale, KeyInterpolation.Smooth, keys);

    /// <summary>Rotation keys given as Euler angles in degrees (z, then x, then y).</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Euler)[] keys) =>
        Rotation(path, KeyInterpolation.Smooth, keys);

    public AnimationClip Rotation(string path, KeyInterpolation interpolation, params (float Time, Vector3 Euler)[] keys)
    {
        var times = CheckKeys(path, keys.Select(k => k.Time).ToArray());
        var rots = new Quaternion[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var q = MathX.Euler(keys[i].Euler);
            // Keep neighbouring keys in the same hemisphere so interpolation takes the short way round.
            if (i > 0 && Quaternion.Dot(rots[i - 1], q) < 0f) q = -q;
            rots[i] = q;
        }
        tracks.Add(new TransformTrack(path, TransformProperty.Rotation, interpolation, times, [], rots));
        return this;
    }

    /// <summary>Calls <paramref name="handler"/> each time a playing state of this clip passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<AnimationPlayer> handler)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "Event times are ≥ 0.");
        events.Add(new AnimationEvent(time, handler));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private AnimationClip AddVectorTrack(string path, TransformProperty property, KeyInterpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        var times = CheckKeys(path, keys.Select(k => k.Time).ToArray());
        tracks.Add(new TransformTrack(path, property, interpolation, times, keys.Select(k => k.Value).ToArray(), []));
        return this;
    }

    private float[] CheckKeys(string path, float[] times)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (times.Length == 0) throw new ArgumentException($"Clip \"{Name}\": a track of \"{path}\" needs at least one key.");
        for (var i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f)
                throw new ArgumentException($"Clip \"{Name}\": key times of \"{path}\" must be finite and ≥ 0.");
            if (i > 0 && times[i] < times[i - 1])
                throw new ArgumentException($"Clip \"{Name}\": key times of \"{path}\" must not decrease.");
        }
        return times;
    }

    public override string ToString() => Name;
}
