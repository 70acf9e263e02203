using Hayfield.Engine.Core;

namespace Hayfield.Engine.Audio;

/// <summary>
/// A sound as mono float PCM (-1..1) at a sample rate. Shared by reference like any data asset; the
/// samples never change after creation, so backends may upload them once per clip.
/// </summary>
public sealed class AudioClip : DataAsset
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> pcm)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        SampleRate = sampleRate;
        var copy = pcm.ToArray();
        Clean(copy);
        samples = new Lazy<float[]>(copy);
        SampleCount = copy.Length;
    }

    /// <summary>
    /// A clip of a known length whose samples are made on first use: a run that never plays it (a headless
    /// one) never pays for it. A render of another length is cut or padded with silence to the length.
    /// </summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        samples = new Lazy<float[]>(() =>
        {
            var pcm = render();
            if (pcm.Length != sampleCount) Array.Resize(ref pcm, sampleCount);
            Clean(pcm);
            return pcm;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    // Out-of-range or broken samples would clip or poison the mixer: keep them playable.
    private static void Clean(float[] pcm)
    {
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = pcm[i];
            pcm[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => samples.Value;

    /// <summary>Whether the samples have been made (a lazy clip makes them when first read).</summary>
    public bool IsRendered => samples.IsValueCreated;

    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;
}
