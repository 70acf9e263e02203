/*
 * Checks the generated sound clips as raw samples: length, loudness, repeatability, quiet ends for
 * effects and a smooth seam for the music loop. Most checks run once per SoundId, on clips taken
 * from SoundBank.Clip or rendered separately by SoundBank.Build. The last test looks at the
 * ready-made events that pair those clips with a type and a volume.
 */
using Hayfield.Content.Audio;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added sound is tested without touching this list.
    /// </summary>
    public static TheoryData<SoundId> AllSounds
    {
        get
        {
            var data = new TheoryData<SoundId>();
            foreach (var s in Enum.GetValues<SoundId>()) data.Add(s);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void ClipIsAudibleAndInRange(SoundId sound)
    {
        var clip = SoundBank.Clip(sound);
        var pcm = clip.Samples;
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.02f, sound == SoundId.Music ? 16.5f : 2f);
        double energy = 0;
        float peak = 0;
        foreach (float s in pcm)
        {
            Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f);
            energy += s * s;
            peak = Math.Max(peak, MathF.Abs(s));
        }
        // The peak must be loud enough to hear but stay clear of full scale, where samples would
        // clip.
        Assert.InRange(peak, 0.3f, 0.95f);
        // Root mean square over the whole clip: one loud spike in near silence passes the peak
        // check but fails here.
        Assert.True(Math.Sqrt(energy / pcm.Length) > 0.01, $"{sound} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void SameCodeSameSamples(SoundId sound)
    {
        // Two separate builds must match sample for sample, and so must the clip that the game
        // plays; any unseeded randomness in the synthesis would show up here.
        var a = SoundBank.Build(sound).Samples;
        var b = SoundBank.Build(sound).Samples;
        Assert.True(a.SequenceEqual(b));
        Assert.True(a.SequenceEqual(SoundBank.Clip(sound).Samples));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EffectsStartAndStopWithoutAClick(SoundId sound)
    {
        if (sound == SoundId.Music) return; // the loop has no ends; see below
        var pcm = SoundBank.Clip(sound).Samples;
        // A clip that begins or ends away from zero makes the speaker jump, which is heard as a
        // click.
        Assert.True(MathF.Abs(pcm[0]) < 0.01f);
        Assert.True(MathF.Abs(pcm[^1]) < 0.01f);
    }

    [Fact]
    public void MusicLoopEndsMeetWithoutAJump()
    {
        var pcm = SoundBank.Clip(SoundId.Music).Samples;
        Assert.InRange(pcm.Length / (float)SoundBank.SampleRate, 8f, 16f);
        double sum = 0;
        // The average step between neighbouring samples is the yardstick: the step from the last
        // sample back to the first may be at most three times as large.
        for (int i = 1; i < pcm.Length; i++) sum += MathF.Abs(pcm[i] - pcm[i - 1]);
        double typical = sum / (pcm.Length - 1);
        float seam = MathF.Abs(pcm[0] - pcm[^1]);
        Assert.True(seam <= 3 * typical, $"seam {seam} against typical step {typical}");
        // The slope carries over as well: the step before the seam predicts the one after it.
        float before = pcm[^1] - pcm[^2];
        float after = pcm[1] - pcm[0];
        Assert.True(MathF.Abs(after - before) <= 3 * typical);
    }

    [Fact]
    public void EventsCarryTheirClipsWithSensibleVolumes()
    {
        HyperAudioEvent[] effects =
        [
            SoundBank.Chop, SoundBank.PickaxeHit, SoundBank.ScytheSwish, SoundBank.PickupPop, SoundBank.Coin,
            SoundBank.Click, SoundBank.TreeFall, SoundBank.LevelUp,
        ];
        foreach (var e in effects)
        {
            Assert.NotNull(e.clip);
            Assert.Equal(HyperAudioEvent.ClipType.sfx, e.clipType);
            Assert.InRange(e.volume, 0.1f, 1f);
        }
        Assert.Equal(HyperAudioEvent.ClipType.music, SoundBank.Music.clipType);
        Assert.Same(SoundBank.Clip(SoundId.Music), SoundBank.Music.clip);
        Assert.Equal(3, SoundBank.Footstep.clips.Distinct().Count());
        // A list holds no single clip between plays; its three footstep sounds live in clips.
        Assert.Null(SoundBank.Footstep.clip);
        // Reading the property twice must give the same event object, not a new one each time.
        Assert.Same(SoundBank.Chop, SoundBank.Chop);
    }
}
