using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Animation;

/// <summary>Which local value of a part a channel drives. Rotations are euler degrees (Z, then X, then Y).</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}

public enum KeyInterpolation
{
    Linear,

    /// <summary>Cubic through the keys: neighbouring slopes inside, flat at the first and last key.</summary>
    Smooth,
}

/// <summary>A value at a normalised time (0..1) of the clip.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>A named call at a normalised time of a clip, with an optional int.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, int IntParameter = 0);

/// <summary>
/// One part's property over the clip's normalised time, given by a function or by keyframes.
/// </summary>
public sealed class AnimationChannel
{
    private readonly Keyframe[] keys;
    private readonly Vector3[] tangents;

    /// <summary>A channel computed by a function of normalised time.</summary>
    public AnimationChannel(string path, AnimatedProperty property, Func<float, Vector3> function)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(function);
        Path = path;
        Property = property;
        Function = function;
        keys = Array.Empty<Keyframe>();
        tangents = Array.Empty<Vector3>();
    }

    /// <summary>A keyframed channel; keys are sorted by time here.</summary>
    public AnimationChannel(string path, AnimatedProperty property, KeyInterpolation interpolation, params Keyframe[] keyframes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keyframes);
        if (keyframes.Length == 0) throw new ArgumentException("A keyframed channel needs at least one key.", nameof(keyframes));
        Path = path;
        Property = property;
        Interpolation = interpolation;
        keys = (Keyframe[])keyframes.Clone();
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        tangents = new Vector3[keys.Length];
        IsConstant = true;
        for (int i = 1; i < keys.Length; i++) IsConstant &= keys[i].Value == keys[0].Value;
        // Slopes per unit of normalised time; the ends stay flat so a swing eases in and out.
        for (int i = 1; i < keys.Length - 1; i++)
        {
            float span = keys[i + 1].Time - keys[i - 1].Time;
            tangents[i] = span > 0 ? (keys[i + 1].Value - keys[i - 1].Value) / span : Vector3.Zero;
        }
    }

    /// <summary>Child path from the animator's object ("Body/ArmR"); empty for the animator's own object.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public Func<float, Vector3>? Function { get; }

    public KeyInterpolation Interpolation { get; }

    public ReadOnlySpan<Keyframe> Keys => keys;

    /// <summary>Keys that all hold one value: the channel never changes (a function may, so it never counts).</summary>
    public bool IsConstant { get; }

    /// <summary>The value at normalised time <paramref name="t"/>; keys hold their end values outside their range.</summary>
    public Vector3 Evaluate(float t)
    {
        if (Function is not null) return Function(t);
        var k = keys;
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        int hi = 1;
        while (k[hi].Time < t) hi++;
        int lo = hi - 1;
        float span = k[hi].Time - k[lo].Time;
        if (span <= 0) return k[hi].Value;
        float u = (t - k[lo].Time) / span;
        if (Interpolation == KeyInterpolation.Linear) return Vector3.Lerp(k[lo].Value, k[hi].Value, u);
        // Cubic Hermite with tangents scaled to the segment.
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * k[lo].Value + h10 * span * tangents[lo] + h01 * k[hi].Value + h11 * span * tangents[hi];
    }
}

/// <summary>
/// An authored motion of a model's parts: length in seconds, looping or not, channels over normalised
/// time and events at normalised times.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    private static readonly Comparison<AnimationEvent> byTime = static (a, b) => a.Time.CompareTo(b.Time);
    private readonly List<AnimationChannel> channels = new();
    private readonly List<AnimationEvent> events = new();
    private float length = 1f;

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds of one play at speed 1; never below a millisecond.</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) && value > 0.001f ? value : 0.001f;
    }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationChannel> Channels => channels;

    /// <summary>Every channel holds one value: a pose, not a motion, however long it plays.</summary>
    public bool IsStatic { get; private set; } = true;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Add(AnimationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        channels.Add(channel);
        IsStatic &= channel.IsConstant;
        return this;
    }

    /// <summary>Holds the part's property at one value for the whole clip.</summary>
    public AnimationClip Add(string path, AnimatedProperty property, Vector3 value) =>
        Add(new AnimationChannel(path, property, KeyInterpolation.Linear, new Keyframe(0f, value)));

    public AnimationClip Add(string path, AnimatedProperty property, Func<float, Vector3> function) =>
        Add(new AnimationChannel(path, property, function));

    public AnimationClip Add(string path, AnimatedProperty property, KeyInterpolation interpolation, params Keyframe[] keys) =>
        Add(new AnimationChannel(path, property, interpolation, keys));

    /// <summary>Adds an event at normalised time <paramref name="time"/> (clamped to 0..1).</summary>
    public AnimationClip AddEvent(float time, string functionName, int intParameter = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        events.Add(new AnimationEvent(Math.Clamp(time, 0f, 1f), functionName, intParameter));
        // Stable insertion keeps authored order for events at one time.
        for (int i = events.Count - 1; i > 0 && byTime(events[i - 1], events[i]) > 0; i--)
        {
            (events[i - 1], events[i]) = (events[i], events[i - 1]);
        }
        return this;
    }
}
