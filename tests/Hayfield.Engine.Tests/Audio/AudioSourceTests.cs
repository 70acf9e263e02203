/*
 * Checks audio sources against a silent backend that records plays, so playback can be verified
 * without a sound device. The constructor resets the runtime and installs a new backend in the
 * static Audio.Backend before each test. Clips are generated with a known length, and where a test
 * depends on time, Advance steps the runtime past or short of that length.
 */
using Hayfield.Engine.Audio;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly SilentAudioBackend backend = new();

    public AudioSourceTests()
    {
        Runtime.Reset();
        // The full name is needed because a bare Audio would resolve to this test namespace rather
        // than the engine's class.
        Hayfield.Engine.Audio.Audio.Backend = backend;
    }

    /// <summary>
    /// Length follows from sample count over rate: 0.5 s at 1000 gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) =>
        new(name, rate, Enumerable.Repeat(0.5f, (int)(seconds * rate)).ToArray());

    private static AudioSource Source() => new SceneObject("speaker").AddComponent<AudioSource>();

    private static void Advance(float seconds, float dt = 0.05f)
    {
        // The small slack stops accumulated rounding from adding a step: 0.4 s at 0.05 s should be
        // eight steps, even if t lands just under 0.4.
        for (float t = 0; t < seconds - 1e-4f; t += dt) Runtime.Step(dt);
    }

    /// <summary>
    /// The clip lasts 0.5 s, so it is checked on either side of its end; looping for 5 s covers ten
    /// full lengths.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 5f, true)]
    public void OwnClipPlaysForItsLengthUnlessLooping(bool loop, float after, bool playing)
    {
        var source = Source();
        source.Clip = Clip("half", 0.5f);
        source.Loop = loop;
        source.Play();
        Advance(after);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndEachEndsAfterItsClip()
    {
        var source = Source();
        var shortClip = Clip("short", 0.2f);
        var longClip = Clip("long", 1f);
        source.PlayOneShot(shortClip);
        source.PlayOneShot(longClip, 0.5f);
        source.PlayOneShot(shortClip);
        Assert.Equal(2, backend.PlayCount(shortClip));
        Assert.Equal(1, backend.PlayCount(longClip));
        // At 0.5 s both 0.2 s shots are over and only the 1 s clip remains; the next advance
        // reaches 1.1 s and ends that too.
        Advance(0.5f);
        Assert.True(source.IsPlaying); // the long one still rings
        Advance(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StopEndsLoopAndOneShots()
    {
        var source = Source();
        source.Clip = Clip("loop", 0.3f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("shot", 2f));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotVolumeIsSourceVolumeTimesScale()
    {
        var source = Source();
        source.Volume = 0.5f;
        source.PlayOneShot(Clip("shot", 0.1f), 0.6f);
        Assert.Equal(0.3f, backend.Plays[^1].Volume, 5);
    }

    [Fact]
    public void InactiveSourcePlaysNothingAndDisablingStopsIt()
    {
        var source = Source();
        source.Clip = Clip("loop", 0.3f);
        source.Loop = true;
        source.Play();
        // The clip loops and no time passes, so only the deactivation can have ended it. The two
        // calls that follow must not reach the backend, leaving the total at 1.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        source.PlayOneShot(Clip("shot", 0.3f));
        Assert.Equal(1, backend.TotalPlays);
    }

    [Fact]
    public void SettingsCarryOverWhenTheBackendIsReplaced()
    {
        var source = Source();
        source.Volume = 0.25f;
        source.Mute = true;
        var device = new SilentAudioBackend();
        // Volume and mute were set while the first backend was in place, so the source has to hand
        // them to the new one when it plays.
        Hayfield.Engine.Audio.Audio.Backend = device;
        source.Clip = Clip("tune", 1f);
        source.Play();
        var play = Assert.Single(device.Plays);
        Assert.Equal(0.25f, play.Volume);
        Assert.True(play.Muted);
        Assert.Equal(0, backend.TotalPlays);
    }

    [Fact]
    public void ChangingTheClipEndsTheOldOne()
    {
        var source = Source();
        source.Clip = Clip("a", 1f);
        source.Play();
        source.Clip = Clip("b", 1f);
        // Assigning a different clip stops playback and does not start the new clip by itself.
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Non-finite samples become silence, and finite ones are clamped to the range -1 to 1. One
    /// sample at rate 100 makes the length 0.01 s.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(0.25f, 0.25f)]
    public void ClipKeepsSamplesPlayable(float given, float kept)
    {
        var clip = new AudioClip("c", 100, [given]);
        Assert.Equal(kept, clip.Samples[0]);
        Assert.Equal(0.01f, clip.Length, 6);
    }

    [Fact]
    public void PlayLogKeepsCountsBeyondItsCapacity()
    {
        var source = Source();
        var clip = Clip("tick", 0.01f);
        // Going ten past the capacity forces the log to drop entries. Per-clip counts must still
        // include the dropped plays, and the newest play must stay last.
        int n = SilentAudioBackend.LogCapacity + 10;
        for (int i = 0; i < n; i++) source.PlayOneShot(clip);
        Assert.Equal(n, backend.PlayCount(clip));
        Assert.True(backend.Plays.Count <= SilentAudioBackend.LogCapacity);
        Assert.Same(clip, backend.Plays[^1].Clip);
    }
}
