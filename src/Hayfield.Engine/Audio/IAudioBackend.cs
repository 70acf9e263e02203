namespace Hayfield.Engine.Audio;

/// <summary>
/// What plays sound: a device backend in the app, a silent one that only keeps account elsewhere.
/// Sources are integer handles created by the backend. A looping play is streamed (music); other plays
/// and one-shots are fire-and-forget voices. A one-shot's loudness is the source's volume times its scale,
/// and changing the source's volume or mute changes every voice still playing on it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound can actually be heard.</summary>
    bool IsReady { get; }

    /// <summary>Prepares a clip for playing (uploads it once); playing an unloaded clip loads it first.</summary>
    void Load(AudioClip clip);

    int CreateSource();

    void DestroySource(int source);

    /// <summary>Plays the clip as the source's own sound, replacing what it played before.</summary>
    void Play(int source, AudioClip clip, bool loop);

    /// <summary>Stops the source's own sound and its one-shots.</summary>
    void Stop(int source);

    /// <summary>Plays the clip once over whatever the source plays, at the source's volume times the scale.</summary>
    void PlayOneShot(int source, AudioClip clip, float volumeScale);

    void SetVolume(int source, float volume);

    void SetMute(int source, bool mute);

    bool IsPlaying(int source);

    /// <summary>Called once a frame by the app: refills streams, retires finished voices.</summary>
    void Update();
}
