using Hayfield.Engine.Audio;
using Hayfield.Game.UI;

namespace Hayfield.Content.Audio;

/// <summary>Every sound of the game, by name.</summary>
public enum SoundId
{
    Chop,
    PickaxeHit,
    ScytheSwish,
    PickupPop,
    Coin,
    Click,
    Footstep1,
    Footstep2,
    Footstep3,
    TreeFall,
    LevelUp,
    Music,
}

/// <summary>
/// The game's sounds, synthesised in code when first played and kept: envelopes of noise and tones for the
/// effects, and a gentle chord-and-melody loop for the farm. The same code gives the same samples on
/// every run. Volumes of the sound events sit together at the bottom.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static readonly AudioClip?[] clips = new AudioClip?[Enum.GetValues<SoundId>().Length];
    private static readonly object gate = new();

    /// <summary>The clip of a sound, made once and shared.</summary>
    public static AudioClip Clip(SoundId sound)
    {
        lock (gate)
        {
            return clips[(int)sound] ??= Build(sound);
        }
    }

    /// <summary>Makes the clip anew (the cache and the determinism check use it); its samples are made when first read.</summary>
    public static AudioClip Build(SoundId sound) =>
        new(NameOf(sound), SampleRate, SampleCountOf(sound), () => Render(sound));

    private static int SampleCountOf(SoundId sound) => sound switch
    {
        SoundId.Music => MusicLoop.LengthSamples,
        SoundId.Footstep1 or SoundId.Footstep2 or SoundId.Footstep3 => Synth.Samples(Effects.FootstepSeconds),
        SoundId.Chop => Synth.Samples(Effects.ChopSeconds),
        SoundId.PickaxeHit => Synth.Samples(Effects.PickaxeHitSeconds),
        SoundId.ScytheSwish => Synth.Samples(Effects.ScytheSwishSeconds),
        SoundId.PickupPop => Synth.Samples(Effects.PickupPopSeconds),
        SoundId.Coin => Synth.Samples(Effects.CoinSeconds),
        SoundId.Click => Synth.Samples(Effects.ClickSeconds),
        SoundId.TreeFall => Synth.Samples(Effects.TreeFallSeconds),
        SoundId.LevelUp => Synth.Samples(Effects.LevelUpSeconds),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    private static float[] Render(SoundId sound) => sound switch
    {
        SoundId.Chop => Effects.Chop(),
        SoundId.PickaxeHit => Effects.PickaxeHit(),
        SoundId.ScytheSwish => Effects.ScytheSwish(),
        SoundId.PickupPop => Effects.PickupPop(),
        SoundId.Coin => Effects.Coin(),
        SoundId.Click => Effects.Click(),
        SoundId.Footstep1 => Effects.Footstep(seed: 11, cutoffHz: 420f, thumpHz: 95f),
        SoundId.Footstep2 => Effects.Footstep(seed: 23, cutoffHz: 520f, thumpHz: 105f),
        SoundId.Footstep3 => Effects.Footstep(seed: 37, cutoffHz: 360f, thumpHz: 85f),
        SoundId.TreeFall => Effects.TreeFall(),
        SoundId.LevelUp => Effects.LevelUp(),
        SoundId.Music => MusicLoop.Render(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    public static string NameOf(SoundId sound) => sound switch
    {
        SoundId.Chop => "chop",
        SoundId.PickaxeHit => "pickaxe_hit",
        SoundId.ScytheSwish => "scythe_swish",
        SoundId.PickupPop => "pickup_pop",
        SoundId.Coin => "coin",
        SoundId.Click => "button_click",
        SoundId.Footstep1 => "footstep_1",
        SoundId.Footstep2 => "footstep_2",
        SoundId.Footstep3 => "footstep_3",
        SoundId.TreeFall => "tree_fall",
        SoundId.LevelUp => "level_up",
        SoundId.Music => "farm_music",
        _ => sound.ToString(),
    };

    // ---- The sound events the game plays, with their volumes ----

    private static HyperAudioEvent? chop, pickaxeHit, scytheSwish, pickupPop, coin, click, treeFall, levelUp, music;
    private static HyperAudioEventList? footstep;

    public static HyperAudioEvent Chop => chop ??= Effect(SoundId.Chop, 0.8f);

    public static HyperAudioEvent PickaxeHit => pickaxeHit ??= Effect(SoundId.PickaxeHit, 0.7f);

    public static HyperAudioEvent ScytheSwish => scytheSwish ??= Effect(SoundId.ScytheSwish, 0.5f);

    public static HyperAudioEvent PickupPop => pickupPop ??= Effect(SoundId.PickupPop, 0.6f);

    public static HyperAudioEvent Coin => coin ??= Effect(SoundId.Coin, 0.6f);

    public static HyperAudioEvent Click => click ??= Effect(SoundId.Click, 0.5f);

    public static HyperAudioEvent TreeFall => treeFall ??= Effect(SoundId.TreeFall, 0.9f);

    public static HyperAudioEvent LevelUp => levelUp ??= Effect(SoundId.LevelUp, 0.8f);

    /// <summary>Quiet enough to sit under the effects for a long session.</summary>
    public static HyperAudioEvent Music => music ??= new HyperAudioEvent
    {
        Name = "music_farm",
        clipType = HyperAudioEvent.ClipType.music,
        volume = 0.4f,
        clip = Clip(SoundId.Music),
    };

    /// <summary>Soft steps, one of three at random each time.</summary>
    public static HyperAudioEventList Footstep => footstep ??= new HyperAudioEventList
    {
        Name = "sfx_footstep",
        clipType = HyperAudioEvent.ClipType.sfx,
        volume = 0.35f,
        clips = { Clip(SoundId.Footstep1), Clip(SoundId.Footstep2), Clip(SoundId.Footstep3) },
    };

    private static HyperAudioEvent Effect(SoundId sound, float volume) => new()
    {
        Name = "sfx_" + NameOf(sound),
        clipType = HyperAudioEvent.ClipType.sfx,
        volume = volume,
        clip = Clip(sound),
    };
}
