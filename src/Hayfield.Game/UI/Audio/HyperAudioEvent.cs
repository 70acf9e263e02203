using Hayfield.Engine.Audio;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.UI;

/// <summary>A sound any component plays with one call: a clip, its kind and its volume.</summary>
public class HyperAudioEvent : DataAsset
{
    public enum ClipType
    {
        music = 0,
        sfx = 1,
    }

    public ClipType clipType = ClipType.sfx;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    public AudioClip? clip;

    public virtual void PlayClip()
    {
        var manager = HyperAudioManager.Instance;
        if (manager is null) return;
        manager.PlayClip(clip, clipType, volume);
    }
}

/// <summary>A sound with variants: each play picks one of its clips at random.</summary>
public class HyperAudioEventList : HyperAudioEvent
{
    public List<AudioClip> clips = new();

    public override void PlayClip()
    {
        if (clips.Count == 0) return;
        clip = clips[GameRandom.Shared.Range(0, clips.Count)];
        base.PlayClip();
        clip = null;
    }
}
