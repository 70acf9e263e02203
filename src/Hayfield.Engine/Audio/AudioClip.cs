using Hayfield.Engine.Core;

namespace Hayfield.Engine.Audio;

/// <summary>
/// A sound as mono float PCM (-1..1) at a sample rate. Shared by reference like any data asset; the
/// samples never change after creation, so backends may upload them once per clip.
/// </summary>
public sealed class AudioClip : DataAsset
{
    private readonly float[] samples;

    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> pcm)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        SampleRate = sampleRate;
        samples = pcm.ToArray();
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Out-of-range or broken samples would clip or poison the mixer: keep them playable.
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => samples.Length / (float)SampleRate;
}
