namespace Hayfield.Content.Audio;

/// <summary>
/// The farm's music: eight bars at 120 beats a minute (16 s) of soft chords, a plucked bass and a
/// pentatonic melody. Every note is written around the end of the buffer back to its start, so a note
/// ringing past the last bar sounds over the first one and the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const float Rate = SoundBank.SampleRate;
    private const int BeatSamples = SoundBank.SampleRate / 2; // 120 bpm, exact in samples
    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    public const int LengthSamples = BeatSamples * BeatsPerBar * Bars;

    // Chords as MIDI notes: bass root, then three pad tones. C, Am, F, G, C, Em, F, G.
    private static readonly int[][] Chords =
    [
        [48, 60, 64, 67],
        [45, 57, 60, 64],
        [41, 57, 60, 65],
        [43, 55, 59, 62],
        [48, 60, 64, 67],
        [40, 55, 59, 64],
        [41, 57, 60, 65],
        [43, 55, 59, 62],
    ];

    // Melody per bar: (beat in bar, length in beats, MIDI note).
    private static readonly (float Beat, float Length, int Note)[][] Melody =
    [
        [(0, 1, 76), (1, 1, 74), (2, 1.5f, 72), (3.5f, 0.5f, 67)],
        [(0, 1, 69), (1, 0.5f, 72), (1.5f, 0.5f, 74), (2, 2, 76)],
        [(0, 1.5f, 72), (1.5f, 0.5f, 69), (2, 1, 67), (3, 1, 69)],
        [(0, 1, 74), (1, 1, 71), (2, 2, 67)],
        [(0, 0.5f, 64), (0.5f, 0.5f, 67), (1, 1, 72), (2, 1, 76), (3, 1, 74)],
        [(0, 1.5f, 71), (1.5f, 0.5f, 67), (2, 2, 64)],
        [(0, 1, 65), (1, 1, 69), (2, 1, 72), (3, 1, 77)],
        [(0, 2, 74), (2, 1, 71), (3, 1, 67)],
    ];

    public static float[] Render()
    {
        var buf = new float[LengthSamples];
        int bar = BeatSamples * BeatsPerBar;
        for (int b = 0; b < Bars; b++)
        {
            int barStart = b * bar;
            var chord = Chords[b];
            for (int k = 1; k < chord.Length; k++) Pad(buf, barStart, bar, Synth.MidiToHz(chord[k]));
            Bass(buf, barStart, Synth.MidiToHz(chord[0]));
            Bass(buf, barStart + 2 * BeatSamples, Synth.MidiToHz(chord[0]));
            foreach (var (beat, length, note) in Melody[b])
            {
                Pluck(buf, barStart + (int)(beat * BeatSamples), (int)(length * BeatSamples), Synth.MidiToHz(note));
            }
        }
        Shaker(buf);
        Synth.Normalise(buf, 0.7f);
        return buf;
    }

    /// <summary>A soft sustained chord tone: slow swell, held for the bar, released into the next.</summary>
    private static void Pad(float[] buf, int start, int held, float hz)
    {
        int release = Synth.Samples(0.6f);
        for (int i = 0; i < held + release; i++)
        {
            float t = i / Rate;
            float env = Synth.Rise(t, 0.3f) * (i < held ? 1f : 1f - (i - held) / (float)release);
            float tone = MathF.Sin(Synth.Tau * hz * t) + 0.3f * MathF.Sin(2f * Synth.Tau * hz * t);
            Add(buf, start + i, 0.12f * env * tone);
        }
    }

    private static void Bass(float[] buf, int start, float hz)
    {
        int length = Synth.Samples(1.0f);
        int release = Synth.Samples(0.05f);
        for (int i = 0; i < length; i++)
        {
            float t = i / Rate;
            float tail = i < length - release ? 1f : (length - i) / (float)release;
            float env = Synth.Rise(t, 0.01f) * Synth.Decay(t, 0.5f) * tail;
            float tone = MathF.Sin(Synth.Tau * hz * t) + 0.2f * MathF.Sin(2f * Synth.Tau * hz * t);
            Add(buf, start + i, 0.3f * env * tone);
        }
    }

    private static void Pluck(float[] buf, int start, int held, float hz)
    {
        int release = Synth.Samples(0.25f);
        for (int i = 0; i < held + release; i++)
        {
            float t = i / Rate;
            float env = Synth.Rise(t, 0.008f) * Synth.Decay(t, 0.35f) * (i < held ? 1f : 1f - (i - held) / (float)release);
            float tone = MathF.Sin(Synth.Tau * hz * t) + 0.5f * MathF.Sin(2f * Synth.Tau * hz * t);
            Add(buf, start + i, 0.22f * env * tone);
        }
    }

    /// <summary>A faint shaker on the off-beats to keep it moving.</summary>
    private static void Shaker(float[] buf)
    {
        var noise = new Synth.Noise(909);
        int length = Synth.Samples(0.06f);
        for (int beat = 0; beat < Bars * BeatsPerBar; beat++)
        {
            int start = beat * BeatSamples + BeatSamples / 2;
            float prev = 0f;
            for (int i = 0; i < length; i++)
            {
                float t = i / Rate;
                float n = noise.Next();
                float bright = n - prev; // a first difference: only the hiss
                prev = n;
                Add(buf, start + i, 0.025f * bright * Synth.Rise(t, 0.003f) * Synth.Decay(t, 0.015f));
            }
        }
    }

    private static void Add(float[] buf, int index, float value) => buf[index % buf.Length] += value;
}
