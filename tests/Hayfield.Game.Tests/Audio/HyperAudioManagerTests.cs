/*
 * Checks how sound events reach the speakers: an event hands its clip, type and volume to the one
 * live HyperAudioManager, which plays effects as one-shots and music as a loop on separate
 * sources. The sound switch and volume sliders in Settings act on that manager, including while
 * music is already running. Each test creates a manager first, plays events, and then reads the
 * sources or the play counts of the silent backend.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Audio;

public sealed class HyperAudioManagerTests : AudioFixture
{
    private static HyperAudioManager Manager() => new SceneObject("audio").AddComponent<HyperAudioManager>();

    private static HyperAudioEvent Event(HyperAudioEvent.ClipType type, float volume = 0.7f, string name = "clip") =>
        new() { Name = name, clipType = type, volume = volume, clip = Clip(name) };

    [Fact]
    public void EffectPlaysOnceOnTheEffectsSourceAtItsVolume()
    {
        var m = Manager();
        var e = Event(HyperAudioEvent.ClipType.sfx, 0.6f);
        e.PlayClip();
        Assert.Equal(1, Backend.PlayCount(e.clip!));
        var play = Backend.Plays[^1];
        Assert.True(play.OneShot);
        Assert.Equal(0.6f, m.EffectsSource!.Volume);
        Assert.False(m.MusicSource!.IsPlaying);
    }

    [Fact]
    public void MusicLoopsOnTheMusicSource()
    {
        var m = Manager();
        var e = Event(HyperAudioEvent.ClipType.music, 0.4f);
        e.PlayClip();
        Advance(2f);
        Assert.True(m.MusicSource!.IsPlaying);
        Assert.Same(e.clip, m.MusicSource.Clip);
        Assert.Equal(0.4f, m.MusicSource.Volume);
    }

    [Fact]
    public void TheVolumeSlidersScaleMusicAtOnceAndEffectsFromTheNextOne()
    {
        var m = Manager();
        // The slider multiplies the event's own volume: 0.8 x 0.5 = 0.4, applied to music that is
        // already playing. Effects work out the same way when they start, 0.8 x 0.25 = 0.2.
        Event(HyperAudioEvent.ClipType.music, 0.8f).PlayClip();
        Settings.MusicVolume = 0.5f;
        Assert.Equal(0.4f, m.MusicSource!.Volume, 5);
        Settings.EffectsVolume = 0.25f;
        Event(HyperAudioEvent.ClipType.sfx, 0.8f).PlayClip();
        Assert.Equal(0.2f, m.EffectsSource!.Volume, 5);
        // Saved as floats under the sliders' keys, read back clamped.
        Assert.Equal(0.5f, Hayfield.Engine.Persistence.Prefs.GetFloat(Settings.MusicVolumeKey));
        // Out-of-range values are limited to the slider's top, so 7 reads back as 1.
        Settings.EffectsVolume = 7f;
        Assert.Equal(1f, Settings.EffectsVolume);
    }

    [Theory]
    [InlineData(HyperAudioEvent.ClipType.sfx)]
    [InlineData(HyperAudioEvent.ClipType.music)]
    public void SoundOffPlaysNothing(HyperAudioEvent.ClipType type)
    {
        // The manager exists before the switch goes off, so the silence comes from the switch and
        // not from a missing manager.
        Manager();
        Settings.IsSFXOn = false;
        Event(type).PlayClip();
        Assert.Equal(0, Backend.TotalPlays);
    }

    [Fact]
    public void SwitchingSoundOffMutesTheMusicAndOnUnmutesItWithoutRestarting()
    {
        var m = Manager();
        Event(HyperAudioEvent.ClipType.music).PlayClip();
        Settings.IsSFXOn = false;
        // Switching off mutes the source but leaves it playing, so switching on only has to unmute
        // it. The single play counted at the end proves that the loop was not started again.
        Assert.True(m.MusicSource!.Mute);
        Assert.True(m.MusicSource.IsPlaying);
        Settings.IsSFXOn = true;
        Assert.False(m.MusicSource.Mute);
        Assert.Equal(1, Backend.TotalPlays);
    }

    /// <summary>
    /// Covers two ways into silence: the manager wakes with sound already off, or older music is
    /// playing when it goes off. In both, the newly requested music must be remembered and started
    /// on switching on, replacing the old clip and using its own volume.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MusicAskedForWhileSoundWasOffStartsWhenSwitchedOn(bool offFromTheStart)
    {
        if (offFromTheStart) Settings.IsSFXOn = false;
        var m = Manager();
        var old = Event(HyperAudioEvent.ClipType.music, name: "old");
        if (!offFromTheStart)
        {
            old.PlayClip();
            Settings.IsSFXOn = false;
        }
        var wanted = Event(HyperAudioEvent.ClipType.music, 0.3f, "wanted");
        wanted.PlayClip();
        Assert.Equal(0, Backend.PlayCount(wanted.clip!));

        Settings.IsSFXOn = true;
        Assert.Equal(1, Backend.PlayCount(wanted.clip!));
        Assert.Same(wanted.clip, m.MusicSource!.Clip);
        Assert.True(m.MusicSource.IsPlaying);
        Assert.False(m.MusicSource.Mute);
        Assert.Equal(0.3f, m.MusicSource.Volume);
    }

    [Fact]
    public void UnknownClipTypeLogsAndPlaysNothing()
    {
        var m = Manager();
        // A type without an audio source must end in an error line, not in an exception or a play
        // on some other source.
        m.PlayClip(Clip("odd"), (HyperAudioEvent.ClipType)7, 1f);
        Assert.Equal(0, Backend.TotalPlays);
        Assert.Contains(Errors, e => e.StartsWith(">>> ERROR : clip type has NO audioSource", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondManagerRemovesItselfAndTheFirstPlaysOnAcrossLoads()
    {
        // Both scenes create a manager, so the second load produces a duplicate while the first
        // one has survived the load.
        SceneManager.Register("farm", _ => Manager());
        SceneManager.Register("minigame", _ => Manager());
        SceneManager.LoadNow(0);
        var first = HyperAudioManager.Instance;
        Assert.NotNull(first);
        var music = Event(HyperAudioEvent.ClipType.music);
        music.PlayClip();

        SceneManager.LoadNow(1);
        // A frame passes so that the duplicate's removal is complete before managers are counted.
        Runtime.Step(0.02f);
        Assert.Same(first, HyperAudioManager.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(SceneObjectsWith<HyperAudioManager>());
        Assert.True(first.MusicSource!.IsPlaying);
        Assert.Equal(1, Backend.TotalPlays);

        // The removed one does not follow the switch either.
        Settings.IsSFXOn = false;
        // Off and on again would make a leftover listener start the music a second time, so the
        // count has to stay at 1.
        Settings.IsSFXOn = true;
        Assert.Equal(1, Backend.TotalPlays);
    }

    [Fact]
    public void ListPicksAmongItsClipsAndForgetsThePick()
    {
        Manager();
        var list = new HyperAudioEventList { clips = { Clip("a"), Clip("b"), Clip("c") } };
        // Sixty picks among three clips average 20 each; the 5 to 40 range leaves wide room for
        // chance yet catches a clip that is hardly ever or nearly always chosen.
        for (int i = 0; i < 60; i++) list.PlayClip();
        Assert.Null(list.clip);
        foreach (var c in list.clips) Assert.InRange(Backend.PlayCount(c), 5, 40);
        Assert.Equal(60, Backend.TotalPlays);
    }

    [Fact]
    public void RandomPlayerPlaysOneOfItsEvents()
    {
        Manager();
        var player = new SceneObject("p").AddComponent<RandomAudioEventPlayer>();
        var a = Event(HyperAudioEvent.ClipType.sfx, name: "a");
        var b = Event(HyperAudioEvent.ClipType.sfx, name: "b");
        player.audioEvents.Add(a);
        player.audioEvents.Add(b);
        // With even picks, the chance that one of the two events is missed in 40 tries is about 2
        // in 2^40.
        for (int i = 0; i < 40; i++) player.PlayRandom();
        Assert.True(Backend.PlayCount(a.clip!) > 0 && Backend.PlayCount(b.clip!) > 0);
        Assert.Equal(40, Backend.TotalPlays);
    }

    private static List<T> SceneObjectsWith<T>() where T : class
    {
        var found = new List<T>();
        // Inactive objects are included so that a duplicate that was only switched off would still
        // be counted.
        SceneObject.FindAll(found, includeInactive: true);
        return found;
    }
}
