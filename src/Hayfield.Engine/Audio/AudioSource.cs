using Hayfield.Engine.Core;

namespace Hayfield.Engine.Audio;

/// <summary>
/// Plays clips through <see cref="Audio.Backend"/>: its own clip (looping or once) and one-shots over it.
/// Settings are kept here and pushed to the backend, so a source survives the backend being replaced
/// (the app swaps the silent one for the device once the window is up).
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioBackend? backend;
    private int handle;
    private AudioClip? clip;
    private float volume = 1f;
    private bool mute;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // A new clip ends the old one, as swapping the tape would.
            if (clip is not null && backend is not null && ReferenceEquals(backend, Audio.Backend)) backend.Stop(handle);
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
            if (Current(out var b)) b.SetVolume(handle, volume);
        }
    }

    /// <summary>Takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (Current(out var b)) b.SetMute(handle, mute);
        }
    }

    /// <summary>True while its clip or any of its one-shots is heard (or would be, on the silent backend).</summary>
    public bool IsPlaying => Current(out var b) && b.IsPlaying(handle);

    public void Play()
    {
        if (clip is null || !CanPlay) return;
        Backend().Play(handle, clip, Loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Error("PlayOneShot was called with no clip.", this);
            return;
        }
        if (!CanPlay) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        Backend().PlayOneShot(handle, oneShot, scale);
    }

    public void Stop()
    {
        if (Current(out var b)) b.Stop(handle);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (backend is not null) backend.DestroySource(handle);
        backend = null;
    }

    private bool CanPlay => IsActiveAndEnabled;

    /// <summary>The backend in use, when this source already has a handle on it.</summary>
    private bool Current(out IAudioBackend b)
    {
        b = Audio.Backend;
        return backend is not null && ReferenceEquals(backend, b);
    }

    private IAudioBackend Backend()
    {
        var b = Audio.Backend;
        if (ReferenceEquals(backend, b)) return b;
        backend = b;
        handle = b.CreateSource();
        b.SetVolume(handle, volume);
        b.SetMute(handle, mute);
        return b;
    }
}
