/*
 * Turns integer source handles into raylib playback, with two paths. One-off plays borrow a Voice
 * from the clip's ClipVoices pool, while looping plays feed an audio stream kept by the source. A
 * Voice and its SourceState point at each other, and both ends must be kept in step: taking a
 * voice for a new play first detaches it from its former owner. Update retires finished voices and
 * refills streams, so loops depend on it being called regularly. Unknown handles are ignored.
 */
using Hayfield.Engine.Audio;
using Raylib_cs;

namespace Hayfield.App.Platform;

/// <summary>
/// Plays the engine's audio through raylib. Each clip is uploaded once as a sound; overlapping plays of it
/// use aliases of that sound (they share its samples). A looping play is streamed from the clip through an
/// audio stream refilled in <see cref="Update"/>, which the app calls every frame. Every raylib call is
/// made only while the audio device is ready, so a machine without one plays nothing and never fails.
/// The app calls InitAudioDevice before creating this and Dispose before CloseAudioDevice.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Overlapping plays of one clip beyond this restart the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    /// <summary>Frames per stream half-buffer: about 0.19 s at 22 kHz, far above a frame's need.</summary>
    private const int StreamFrames = 4096;

    /// <summary>
    /// Clips whose upload failed stay in here too, marked invalid, so the upload is not tried again
    /// on each play.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> clips = new();
    private readonly Dictionary<int, SourceState> sources = new();
    /// <summary>
    /// Shared by the streams of all sources: each refill fills it and hands it to raylib, which
    /// copies it, before the next refill starts.
    /// </summary>
    private readonly float[] streamBuffer = new float[StreamFrames];
    /// <summary>
    /// Counts up from 1, and a destroyed source's handle is not put back for reuse, so a stale
    /// handle does not reach a newer source.
    /// </summary>
    private int nextHandle = 1;
    private bool disposed;

    public bool IsReady => !disposed && Raylib.IsAudioDeviceReady();

    /// <summary>
    /// Uploads ahead of time so the first play does not have to; without a ready device it does
    /// nothing, and Play uploads later.
    /// </summary>
    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsReady) Voices(clip);
    }

    public int CreateSource()
    {
        int h = nextHandle++;
        sources[h] = new SourceState();
        return h;
    }

    public void DestroySource(int source)
    {
        if (!sources.TryGetValue(source, out var s)) return;
        // Stopping first clears the owner of the source's voices, so none in the pools still
        // refers to a removed source.
        Stop(source);
        if (s.Stream is { } stream && IsReady) Raylib.UnloadAudioStream(stream);
        s.Stream = null;
        sources.Remove(source);
    }

    /// <summary>
    /// Replaces the source's main sound or loop but leaves its one-shots running. The old sound is
    /// let go even when the new one cannot start.
    /// </summary>
    public void Play(int source, AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!sources.TryGetValue(source, out var s)) return;
        StopMain(s);
        if (!IsReady) return;
        if (loop)
        {
            StartStream(s, clip);
            return;
        }
        var voices = Voices(clip);
        if (voices is null) return;
        var v = voices.Take();
        // The owner is set only after Take, which clears it while detaching the voice from its
        // previous source.
        v.Owner = s;
        v.Scale = 1f;
        s.Main = v;
        Raylib.SetSoundVolume(v.Sound, s.Effective);
        Raylib.PlaySound(v.Sound);
    }

    public void Stop(int source)
    {
        if (!sources.TryGetValue(source, out var s)) return;
        StopMain(s);
        for (int i = 0; i < s.OneShots.Count; i++)
        {
            var v = s.OneShots[i];
            if (v.Owner == s)
            {
                if (IsReady) Raylib.StopSound(v.Sound);
                v.Owner = null;
            }
        }
        s.OneShots.Clear();
    }

    /// <summary>
    /// Adds a sound on top of whatever the source is playing. The scale is kept on the voice so
    /// later volume changes keep the proportion: volume 0.5 with scale 0.6 plays at 0.3, and
    /// raising the volume to 1 gives 0.6.
    /// </summary>
    public void PlayOneShot(int source, AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!sources.TryGetValue(source, out var s) || !IsReady) return;
        var voices = Voices(clip);
        if (voices is null) return;
        var v = voices.Take();
        v.Owner = s;
        v.Scale = volumeScale;
        s.OneShots.Add(v);
        Raylib.SetSoundVolume(v.Sound, s.Effective * volumeScale);
        Raylib.PlaySound(v.Sound);
    }

    public void SetVolume(int source, float volume)
    {
        if (!sources.TryGetValue(source, out var s)) return;
        // Stored even when no device is ready, so plays started later use it.
        s.Volume = volume;
        ApplyVolume(s);
    }

    public void SetMute(int source, bool mute)
    {
        if (!sources.TryGetValue(source, out var s)) return;
        s.Mute = mute;
        ApplyVolume(s);
    }

    public bool IsPlaying(int source)
    {
        if (!sources.TryGetValue(source, out var s) || !IsReady) return false;
        // A loop counts as playing from its start until it is stopped or replaced, without asking
        // raylib.
        if (s.StreamClip is not null) return true;
        if (s.Main is { } m && m.Owner == s && Raylib.IsSoundPlaying(m.Sound)) return true;
        for (int i = 0; i < s.OneShots.Count; i++)
        {
            var v = s.OneShots[i];
            if (v.Owner == s && Raylib.IsSoundPlaying(v.Sound)) return true;
        }
        return false;
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var s in sources.Values)
        {
            Retire(s);
            if (s.StreamClip is not null) Refill(s);
        }
    }

    /// <summary>
    /// Sounds and streams are unloaded only while the device is still open; otherwise just the
    /// tables are cleared. Setting the flag last makes IsReady false from then on, and a second
    /// call returns at once.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var s in sources.Values)
            {
                if (s.Stream is { } stream)
                {
                    Raylib.StopAudioStream(stream);
                    Raylib.UnloadAudioStream(stream);
                }
            }
            foreach (var c in clips.Values) c.Unload();
        }
        sources.Clear();
        clips.Clear();
        disposed = true;
    }

    // ---- Sounds ----

    private ClipVoices? Voices(AudioClip clip)
    {
        // Null means the clip cannot be played, and callers then stay silent.
        if (clips.TryGetValue(clip, out var voices)) return voices.Valid ? voices : null;
        voices = new ClipVoices(Upload(clip));
        clips[clip] = voices;
        return voices.Valid ? voices : null;
    }

    private static Sound Upload(AudioClip clip)
    {
        // An empty clip yields a default Sound, which ClipVoices finds invalid, so it is
        // remembered as unplayable.
        if (clip.SampleCount == 0) return default;
        fixed (float* pcm = clip.Samples)
        {
            // raylib copies the samples into the sound; the pin only has to last the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = pcm,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void ApplyVolume(SourceState s)
    {
        if (!IsReady) return;
        float v = s.Effective;
        if (s.Stream is { } stream) Raylib.SetAudioStreamVolume(stream, v);
        if (s.Main is { } m && m.Owner == s) Raylib.SetSoundVolume(m.Sound, v);
        for (int i = 0; i < s.OneShots.Count; i++)
        {
            var o = s.OneShots[i];
            if (o.Owner == s) Raylib.SetSoundVolume(o.Sound, v * o.Scale);
        }
    }

    /// <summary>
    /// Detaches the main voice and ends any loop. The stream itself stays loaded in the source for
    /// the next loop; clearing StreamClip is what marks it idle.
    /// </summary>
    private void StopMain(SourceState s)
    {
        if (s.Main is { } m && m.Owner == s)
        {
            if (IsReady) Raylib.StopSound(m.Sound);
            m.Owner = null;
        }
        s.Main = null;
        if (s.StreamClip is not null)
        {
            if (s.Stream is { } stream && IsReady) Raylib.StopAudioStream(stream);
            s.StreamClip = null;
        }
    }

    /// <summary>Drops finished one-shots so the list stays short.</summary>
    private static void Retire(SourceState s)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = s.OneShots.Count - 1; i >= 0; i--)
        {
            var v = s.OneShots[i];
            if (v.Owner != s || !Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Owner == s) v.Owner = null;
                s.OneShots.RemoveAt(i);
            }
        }
        if (s.Main is { } m && (m.Owner != s || !Raylib.IsSoundPlaying(m.Sound)))
        {
            if (m.Owner == s) m.Owner = null;
            s.Main = null;
        }
    }

    // ---- Streams (music) ----

    private void StartStream(SourceState s, AudioClip clip)
    {
        // Refill reads a sample before it checks for the end, so an empty clip must not get that
        // far.
        if (clip.SampleCount == 0) return;
        // A stream's sample rate is fixed when it is loaded, so only a clip of the same rate can
        // reuse it.
        if (s.Stream is { } old && old.SampleRate != (uint)clip.SampleRate)
        {
            Raylib.UnloadAudioStream(old);
            s.Stream = null;
        }
        if (s.Stream is null)
        {
            // A fixed half-buffer size, so each refill writes exactly one half and leaves no gap.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            // Back to raylib's own default, so the size applies to this stream alone.
            Raylib.SetAudioStreamBufferSizeDefault(0);
            // StreamClip is still null here, so after a failed load the source reports that it is
            // not playing.
            if (!Raylib.IsAudioStreamValid(stream)) return;
            s.Stream = stream;
        }
        s.StreamClip = clip;
        s.Cursor = 0;
        var st = s.Stream.Value;
        Raylib.SetAudioStreamVolume(st, s.Effective);
        // Filled before playback begins, so the stream starts with this clip's samples.
        Refill(s);
        Raylib.PlayAudioStream(st);
    }

    private void Refill(SourceState s)
    {
        if (s.Stream is not { } stream || s.StreamClip is not { } clip) return;
        // At most both halves per call: a long hitch restarts the stream rather than spinning here.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            var pcm = clip.Samples;
            int cursor = s.Cursor;
            // Wraps at the end of the clip, as often as needed within one half. A clip of 1000
            // samples started at 0 is written four times over and leaves the cursor at 96, where
            // the next half goes on.
            for (int i = 0; i < StreamFrames; i++)
            {
                streamBuffer[i] = pcm[cursor];
                if (++cursor >= pcm.Length) cursor = 0;
            }
            s.Cursor = cursor;
            fixed (float* data = streamBuffer) Raylib.UpdateAudioStream(stream, data, StreamFrames);
        }
    }

    private sealed class SourceState
    {
        public float Volume = 1f;
        public bool Mute;
        public Voice? Main;
        public readonly List<Voice> OneShots = new();
        /// <summary>
        /// Outlives StreamClip: a loaded stream with no clip is idle and waiting for reuse.
        /// </summary>
        public AudioStream? Stream;
        public AudioClip? StreamClip;
        public int Cursor;

        /// <summary>
        /// Muting leaves Volume as it was, so unmuting brings back the latest value set.
        /// </summary>
        public float Effective => Mute ? 0f : Volume;

        /// <summary>
        /// Clears only this side of the link; Claim clears the voice's Owner.
        /// </summary>
        public void Forget(Voice v)
        {
            OneShots.Remove(v);
            if (Main == v) Main = null;
        }
    }

    /// <summary>
    /// One playable raylib sound, either the uploaded original or an alias of it; the flag decides
    /// which unload call it needs. Owner is null while no source holds it.
    /// </summary>
    private sealed class Voice(Sound sound, bool alias)
    {
        public readonly Sound Sound = sound;
        public readonly bool Alias = alias;
        public SourceState? Owner;
        public float Scale = 1f;
        /// <summary>
        /// A running number from the pool's play counter, not a time; the lowest is the voice
        /// started longest ago.
        /// </summary>
        public long LastStart;
    }

    /// <summary>The uploaded sound of one clip and the aliases made for overlapping plays.</summary>
    private sealed class ClipVoices
    {
        private readonly List<Voice> voices = new();
        private long plays;

        public ClipVoices(Sound sound)
        {
            Valid = Raylib.IsSoundValid(sound);
            // An invalid sound leaves the list empty. Take needs at least one voice, so it may be
            // called only when Valid is true.
            if (Valid) voices.Add(new Voice(sound, alias: false));
        }

        public bool Valid { get; }

        /// <summary>A voice to play on: an idle one, a new alias, or the one started longest ago.</summary>
        public Voice Take()
        {
            Voice? oldest = null;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                // Asks raylib rather than looking at Owner, so a voice that has finished but is
                // not yet retired can be used again at once.
                if (!Raylib.IsSoundPlaying(v.Sound)) return Claim(v);
                if (oldest is null || v.LastStart < oldest.LastStart) oldest = v;
            }
            if (voices.Count < MaxVoicesPerClip)
            {
                var alias = new Voice(Raylib.LoadSoundAlias(voices[0].Sound), alias: true);
                voices.Add(alias);
                return Claim(alias);
            }
            // Reached only when the pool is full and every voice is playing, so oldest is set.
            // With starts numbered 3 to 10, voice 3 is cut off and reused.
            Raylib.StopSound(oldest!.Sound);
            return Claim(oldest);
        }

        public void Unload()
        {
            // Aliases first: they borrow the samples of the first sound.
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                if (voices[i].Alias) Raylib.UnloadSoundAlias(voices[i].Sound);
                else Raylib.UnloadSound(voices[i].Sound);
            }
            voices.Clear();
        }

        private Voice Claim(Voice v)
        {
            // Without this, the former source could still stop or change the volume of a sound
            // that now belongs to another play.
            if (v.Owner is { } previous) previous.Forget(v);
            v.Owner = null;
            v.LastStart = ++plays;
            return v;
        }
    }
}
