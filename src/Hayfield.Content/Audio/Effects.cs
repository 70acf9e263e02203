/*
 * Builds each sound effect as a fresh float array, computed sample by sample from sines, filtered
 * noise and envelopes. Each public method sizes its buffer from its length constant, fills it with
 * time taken as i / Rate, and passes it through Synth.Finish before returning it. Noise sources,
 * filters and running phases are locals, so calls share no state and may come in any order.
 * LevelUp differs in mixing whole notes into the buffer through AddNote, while Coin takes its raw
 * tone from Bell.
 */
namespace Hayfield.Content.Audio;

/// <summary>The short effects. Times in seconds, frequencies in hertz.</summary>
internal static class Effects
{
    /// <summary>
    /// Kept as a float so that i / Rate is a floating-point division and gives fractions of a
    /// second.
    /// </summary>
    private const float Rate = SoundBank.SampleRate;

    // Lengths in seconds, known before the samples are made.
    public const float ChopSeconds = 0.28f;
    public const float PickaxeHitSeconds = 0.5f;
    public const float ScytheSwishSeconds = 0.32f;
    public const float PickupPopSeconds = 0.12f;
    public const float CoinSeconds = 0.45f;
    public const float ClickSeconds = 0.04f;
    public const float FootstepSeconds = 0.11f;
    public const float TreeFallSeconds = 1.4f;
    public const float LevelUpSeconds = 1.0f;

    /// <summary>Axe into wood: a dull noise burst over a falling low tone.</summary>
    public static float[] Chop()
    {
        var buf = new float[Synth.Samples(ChopSeconds)];
        var noise = new Synth.Noise(101);
        var lp = new Synth.LowPass(1200f);
        float phase = 0f, knock = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            float burst = lp.Process(noise.Next()) * Synth.Decay(t, 0.035f) * Synth.Rise(t, 0.001f);
            // The pitch falls from 200 Hz at t = 0 towards 60 Hz. Because it changes, the phase is
            // summed step by step below; sin(Tau * f * t) would bend the pitch wrongly.
            float f = 60f + 140f * MathF.Exp(-t * 6f);
            phase += Synth.Tau * f / Rate;
            knock += Synth.Tau * 380f / Rate;
            float tone = MathF.Sin(phase) * Synth.Decay(t, 0.07f);
            float wood = MathF.Sin(knock) * Synth.Decay(t, 0.02f);
            buf[i] = 1.6f * burst + 0.8f * tone + 0.3f * wood;
        }
        Synth.Finish(buf, 0.9f);
        return buf;
    }

    /// <summary>Pickaxe on rock: a bright inharmonic ping with a sharp click.</summary>
    public static float[] PickaxeHit()
    {
        var buf = new float[Synth.Samples(PickaxeHitSeconds)];
        var noise = new Synth.Noise(202);
        var lp = new Synth.LowPass(2500f);
        // The three tables are read with the same index and must stay equally long. With f0 the
        // partials lie at 1850, 4458.5, 7159.5 and 9620 Hz, each higher one quieter and shorter.
        ReadOnlySpan<float> ratio = [1f, 2.41f, 3.87f, 5.2f];
        ReadOnlySpan<float> amp = [1f, 0.6f, 0.4f, 0.25f];
        ReadOnlySpan<float> tau = [0.18f, 0.12f, 0.08f, 0.05f];
        const float f0 = 1850f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            float ring = 0f;
            for (int k = 0; k < ratio.Length; k++) ring += amp[k] * MathF.Sin(Synth.Tau * f0 * ratio[k] * t) * Synth.Decay(t, tau[k]);
            float n = noise.Next();
            // Taking the low-passed noise from the same sample n leaves its high part, so n is
            // drawn once and used twice.
            float click = (n - lp.Process(n)) * Synth.Decay(t, 0.006f);
            buf[i] = ring * Synth.Rise(t, 0.0015f) + 0.7f * click;
        }
        Synth.Finish(buf, 0.85f);
        return buf;
    }

    /// <summary>Scythe through grass: band-passed noise sweeping upward, swelling and fading.</summary>
    public static float[] ScytheSwish()
    {
        const float length = ScytheSwishSeconds;
        var buf = new float[Synth.Samples(length)];
        var noise = new Synth.Noise(303);
        var bp = new Synth.BandPass(1.6f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            float u = t / length;
            // Equal times give equal pitch ratios: 700 Hz at the start, about 1565 Hz halfway,
            // 3500 Hz at the end.
            float centre = 700f * MathF.Pow(5f, u);
            float env = MathF.Sin(MathF.PI * u);
            // The squared half sine starts and ends flat at zero; a quarter of the way in it
            // stands at 0.5.
            buf[i] = bp.Process(noise.Next(), centre) * env * env;
        }
        Synth.Finish(buf, 0.7f);
        return buf;
    }

    /// <summary>A pickup flying in: a short rising blip.</summary>
    public static float[] PickupPop()
    {
        var buf = new float[Synth.Samples(PickupPopSeconds)];
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            // Climbs from 500 to 1400 Hz in 0.08 s, then holds. Without the Min it would go on to
            // about 2340 Hz by the end of the buffer.
            float f = 500f * MathF.Pow(2.8f, Math.Min(t / 0.08f, 1f));
            phase += Synth.Tau * f / Rate;
            buf[i] = MathF.Sin(phase) * Synth.Rise(t, 0.003f) * Synth.Decay(t, 0.03f);
        }
        Synth.Finish(buf, 0.8f);
        return buf;
    }

    /// <summary>A coin: two bright notes, the second ringing on.</summary>
    public static float[] Coin()
    {
        var buf = new float[Synth.Samples(CoinSeconds)];
        const float split = 0.075f;
        float e6 = Synth.MidiToHz(88), b6 = Synth.MidiToHz(95);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            // The clamp fades the note over its last 4 ms (half strength at t = 0.073), so that
            // stopping at split makes no click.
            float first = t < split
                ? Bell(e6, t) * Synth.Rise(t, 0.002f) * Math.Clamp((split - t) / 0.004f, 0f, 1f)
                : 0f;
            // The second note runs on its own clock, so its sine and its rise both begin at zero.
            float u = t - split;
            float second = u >= 0 ? Bell(b6, u) * Synth.Rise(u, 0.002f) * Synth.Decay(u, 0.12f) : 0f;
            buf[i] = first + second;
        }
        Synth.Finish(buf, 0.8f);
        return buf;
    }

    /// <summary>A button: a very short tick.</summary>
    public static float[] Click()
    {
        var buf = new float[Synth.Samples(ClickSeconds)];
        var noise = new Synth.Noise(404);
        var lp = new Synth.LowPass(3000f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            float n = noise.Next();
            buf[i] = MathF.Sin(Synth.Tau * 1800f * t) * Synth.Decay(t, 0.006f) + 0.5f * (n - lp.Process(n)) * Synth.Decay(t, 0.002f);
        }
        // The noise part decays within a few milliseconds, so a long fade-in would swallow the
        // tick.
        Synth.Finish(buf, 0.7f, fadeIn: 0.0005f, fadeOut: 0.004f);
        return buf;
    }

    /// <summary>A step on soft ground: low noise tap with a little body.</summary>
    public static float[] Footstep(uint seed, float cutoffHz, float thumpHz)
    {
        var buf = new float[Synth.Samples(FootstepSeconds)];
        var noise = new Synth.Noise(seed);
        var lp1 = new Synth.LowPass(cutoffHz);
        var lp2 = new Synth.LowPass(cutoffHz * 1.5f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            float env = Synth.Rise(t, 0.004f) * Synth.Decay(t, 0.025f);
            float scuff = lp2.Process(lp1.Process(noise.Next()));
            float thump = MathF.Sin(Synth.Tau * thumpHz * t) * Synth.Decay(t, 0.03f);
            // The thump already carries its own decay, so under env it dies away sooner than the
            // scuff.
            buf[i] = (3f * scuff + 0.4f * thump) * env;
        }
        Synth.Finish(buf, 0.8f);
        return buf;
    }

    /// <summary>A tree giving way: crackles that thicken into a crack, then the trunk's thud.</summary>
    public static float[] TreeFall()
    {
        var buf = new float[Synth.Samples(TreeFallSeconds)];
        var noise = new Synth.Noise(505);
        // A separate source for the crackle rolls, so changing their odds leaves the sequence
        // drawn from noise as it was.
        var chance = new Synth.Noise(506);
        var crackTone = new Synth.BandPass(4f);
        var thudNoise = new Synth.LowPass(300f);
        var leaves = new Synth.BandPass(1.2f);
        const float crackAt = 0.55f, thudAt = 0.8f;
        float crackEnv = 0f, phase = 0f;
        // Per-sample factor that brings the crackle envelope down to about 37% every 4 ms,
        // whatever the sample rate.
        float crackFade = MathF.Exp(-1f / (0.004f * Rate));
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Rate;
            if (t < crackAt + 0.05f)
            {
                // The odds are per sample, growing from 0.0015 to 0.0135 at crackAt, so the number
                // of crackles depends on Rate.
                float p = 0.0015f + 0.012f * Math.Clamp(t / crackAt, 0f, 1f);
                // Max keeps a weak crackle from cutting short a louder one still fading.
                if (chance.NextUnit() < p) crackEnv = Math.Max(crackEnv, 0.3f + 0.5f * chance.NextUnit());
            }
            // Compared by index, so it strikes on exactly one sample. It comes after the roll and
            // overrides it.
            if (i == Synth.Samples(crackAt)) crackEnv = 1.3f;
            crackEnv *= crackFade;
            float crack = crackTone.Process(noise.Next(), 2200f) * crackEnv;

            // The crown sweeping through the air before it lands.
            float sweep = t > 0.45f && t < thudAt + 0.1f ? MathF.Sin(MathF.PI * (t - 0.45f) / 0.45f) : 0f;
            // The sweep lasts from 0.45 to 0.9 s, peaking at 0.675 and overlapping the thud's
            // first 0.1 s. Its divisor is the length of that window, so moving thudAt means
            // changing both.
            float rustle = leaves.Process(noise.Next(), 1500f) * 0.25f * sweep * sweep;

            float thud = 0f;
            if (t >= thudAt)
            {
                float u = t - thudAt;
                // Falls from 60 towards 40 Hz; phase stays at zero until the thud begins.
                phase += Synth.Tau * (40f + 20f * MathF.Exp(-u * 8f)) / Rate;
                thud = MathF.Sin(phase) * Synth.Decay(u, 0.18f) + 1.2f * thudNoise.Process(noise.Next()) * Synth.Decay(u, 0.09f);
                thud *= Synth.Rise(u, 0.004f);
            }
            buf[i] = 1.5f * crack + rustle + thud;
        }
        Synth.Finish(buf, 0.9f, fadeOut: 0.05f);
        return buf;
    }

    /// <summary>Level up: a quick rising arpeggio that settles on a held chord.</summary>
    public static float[] LevelUp()
    {
        var buf = new float[Synth.Samples(LevelUpSeconds)];
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        const float step = 0.09f;
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            // Notes start 0.09 s apart but decay more slowly, so the earlier ones still sound
            // beneath the last and form the chord.
            AddNote(buf, n * step, Synth.MidiToHz(notes[n]), last ? 0.45f : 0.25f, 1f);
        }
        // A little sparkle above the last note.
        AddNote(buf, 3 * step, Synth.MidiToHz(88), 0.4f, 0.35f);
        AddNote(buf, 3 * step + 0.02f, Synth.MidiToHz(91), 0.35f, 0.25f);
        Synth.Finish(buf, 0.85f, fadeOut: 0.03f);
        return buf;
    }

    /// <summary>
    /// Adds to what buf already holds, from start to the buffer's end; a note stops only by its
    /// decay, and one starting past the end adds nothing.
    /// </summary>
    private static void AddNote(float[] buf, float start, float hz, float tau, float gain)
    {
        for (int i = Synth.Samples(start); i < buf.Length; i++)
        {
            float u = i / Rate - start;
            float tone = MathF.Sin(Synth.Tau * hz * u) + MathF.Sin(3f * Synth.Tau * hz * u) / 9f;
            buf[i] += gain * tone * Synth.Rise(u, 0.005f) * Synth.Decay(u, tau);
        }
    }

    /// <summary>
    /// Has no envelope of its own: callers shape it, and pass t counted from the note's start.
    /// </summary>
    private static float Bell(float hz, float t) =>
        MathF.Sin(Synth.Tau * hz * t) + 0.25f * MathF.Sin(2f * Synth.Tau * hz * t);
}
