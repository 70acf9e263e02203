using Hayfield.Engine.Audio;
using Hayfield.Game.UI;

namespace Hayfield.Content.Audio;

/// <summary>Every sound of the game, by name.</summary>
public enum Sound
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
/// The game's sounds, synthesised in code on first use and kept: envelopes of noise and tones for the
/// effects, and a gentle chord-and-melody loop for the farm. The same code gives the same samples on
/// every run. Volumes of the sound events sit together at the bottom.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static readonly AudioClip?[] clips = new AudioClip?[Enum.GetValues<Sound>().Length];
    private static readonly object gate = new();

    /// <summary>The clip of a sound, made once and shared.</summary>
    public static AudioClip Clip(Sound sound)
    {
        lock (gate)
        {
            return clips[(int)sound] ??= Build(sound);
        }
    }

    /// <summary>Makes the clip anew (the cache and the determinism check use it).</summary>
    public static AudioClip Build(Sound sound)
    {
        float[] pcm = sound switch
        {
            Sound.Chop => Effects.Chop(),
            Sound.PickaxeHit => Effects.PickaxeHit(),
            Sound.ScytheSwish => Effects.ScytheSwish(),
            Sound.PickupPop => Effects.PickupPop(),
            Sound.Coin => Effects.Coin(),
            Sound.Click => Effects.Click(),
            Sound.Footstep1 => Effects.Footstep(seed: 11, cutoffHz: 420f, thumpHz: 95f),
            Sound.Footstep2 => Effects.Footstep(seed: 23, cutoffHz: 520f, thumpHz: 105f),
            Sound.Footstep3 => Effects.Footstep(seed: 37, cutoffHz: 360f, thumpHz: 85f),
            Sound.TreeFall => Effects.TreeFall(),
            Sound.LevelUp => Effects.LevelUp(),
            Sound.Music => MusicLoop.Render(),
            _ => throw new ArgumentOutOfRangeException(nameof(sound)),
        };
        return new AudioClip(NameOf(sound), SampleRate, pcm);
    }

    public static string NameOf(Sound sound) => sound switch
    {
        Sound.Chop => "chop",
        Sound.PickaxeHit => "pickaxe_hit",
        Sound.ScytheSwish => "scythe_swish",
        Sound.PickupPop => "pickup_pop",
        Sound.Coin => "coin",
        Sound.Click => "button_click",
        Sound.Footstep1 => "footstep_1",
        Sound.Footstep2 => "footstep_2",
        Sound.Footstep3 => "footstep_3",
        Sound.TreeFall => "tree_fall",
        Sound.LevelUp => "level_up",
        Sound.Music => "farm_music",
        _ => sound.ToString(),
    };

    // ---- The sound events the game plays, with their volumes ----

    private static HyperAudioEvent? chop, pickaxeHit, scytheSwish, pickupPop, coin, click, treeFall, levelUp, music;
    private static HyperAudioEventList? footstep;

    public static HyperAudioEvent Chop => chop ??= Effect(Sound.Chop, 0.8f);

    public static HyperAudioEvent PickaxeHit => pickaxeHit ??= Effect(Sound.PickaxeHit, 0.7f);

    public static HyperAudioEvent ScytheSwish => scytheSwish ??= Effect(Sound.ScytheSwish, 0.5f);

    public static HyperAudioEvent PickupPop => pickupPop ??= Effect(Sound.PickupPop, 0.6f);

    public static HyperAudioEvent Coin => coin ??= Effect(Sound.Coin, 0.6f);

    public static HyperAudioEvent Click => click ??= Effect(Sound.Click, 0.5f);

    public static HyperAudioEvent TreeFall => treeFall ??= Effect(Sound.TreeFall, 0.9f);

    public static HyperAudioEvent LevelUp => levelUp ??= Effect(Sound.LevelUp, 0.8f);

    /// <summary>Quiet enough to sit under the effects for a long session.</summary>
    public static HyperAudioEvent Music => music ??= new HyperAudioEvent
    {
        Name = "music_farm",
        clipType = HyperAudioEvent.ClipType.music,
        volume = 0.4f,
        clip = Clip(Sound.Music),
    };

    /// <summary>Soft steps, one of three at random each time.</summary>
    public static HyperAudioEventList Footstep => footstep ??= new HyperAudioEventList
    {
        Name = "sfx_footstep",
        clipType = HyperAudioEvent.ClipType.sfx,
        volume = 0.35f,
        clips = { Clip(Sound.Footstep1), Clip(Sound.Footstep2), Clip(Sound.Footstep3) },
    };

    private static HyperAudioEvent Effect(Sound sound, float volume) => new()
    {
        Name = "sfx_" + NameOf(sound),
        clipType = HyperAudioEvent.ClipType.sfx,
        volume = volume,
        clip = Clip(sound),
    };
}
