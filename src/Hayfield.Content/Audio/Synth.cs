namespace Hayfield.Content.Audio;

/// <summary>Small building blocks for the synthesised sounds: seeded noise, filters, envelopes.</summary>
internal static class Synth
{
    public const float Tau = MathF.PI * 2f;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Seconds to a sample count at the bank's rate.</summary>
    public static int Samples(float seconds) => (int)MathF.Round(seconds * SoundBank.SampleRate);

    /// <summary>An exponential decay reaching 1/e after <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="attack"/> seconds.</summary>
    public static float Rise(float t, float attack) => attack <= 0 ? 1f : Math.Clamp(t / attack, 0f, 1f);

    /// <summary>
    /// Scales to the given peak and fades the first and last few milliseconds, so a clip starts and
    /// stops without a click.
    /// </summary>
    public static void Finish(float[] buffer, float peak, float fadeIn = 0.002f, float fadeOut = 0.008f)
    {
        Normalise(buffer, peak);
        int inLen = Math.Min(buffer.Length, Samples(fadeIn));
        for (int i = 0; i < inLen; i++) buffer[i] *= i / (float)inLen;
        int outLen = Math.Min(buffer.Length, Samples(fadeOut));
        for (int i = 0; i < outLen; i++) buffer[buffer.Length - 1 - i] *= i / (float)outLen;
    }

    public static void Normalise(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = Math.Max(max, MathF.Abs(buffer[i]));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>White noise from a fixed seed (xorshift): the same sound on every run.</summary>
    public struct Noise
    {
        private uint state;

        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>-1..1.</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>0..1.</summary>
        public float NextUnit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>One-pole low-pass; the input minus its output is the matching high-pass.</summary>
    public struct LowPass
    {
        private float y;
        private float a;

        public LowPass(float cutoffHz) : this() => SetCutoff(cutoffHz);

        public void SetCutoff(float cutoffHz) => a = 1f - MathF.Exp(-Tau * cutoffHz / SoundBank.SampleRate);

        public float Process(float x) => y += a * (x - y);
    }

    /// <summary>State-variable filter (band-pass output) whose centre may move every sample.</summary>
    public struct BandPass
    {
        private float low;
        private float band;
        private readonly float damping;

        public BandPass(float q) : this() => damping = 1f / Math.Max(0.5f, q);

        public float Process(float x, float centreHz)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(centreHz, SoundBank.SampleRate / 6f) / SoundBank.SampleRate);
            low += f * band;
            float high = x - low - damping * band;
            band += f * high;
            return band;
        }
    }
}
