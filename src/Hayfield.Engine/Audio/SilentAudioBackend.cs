using Hayfield.Engine.Core;

namespace Hayfield.Engine.Audio;

/// <summary>One play a backend was asked for.</summary>
public readonly record struct AudioPlayRecord(AudioClip Clip, int Source, bool OneShot, bool Loop, float Volume, bool Muted, float Time);

/// <summary>
/// Plays nothing but keeps the account a device would: what each source plays, for how long, at what volume,
/// and how often each clip was played. A non-looping sound ends after its clip's length of unscaled game time,
/// so headless runs and tests observe the same "is playing" as a window would.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many plays the log keeps; older ones are dropped (counts are kept in full).</summary>
    public const int LogCapacity = 512;

    private readonly Dictionary<int, SourceState> sources = new();
    private readonly Dictionary<AudioClip, int> playCounts = new();
    private readonly HashSet<AudioClip> loaded = new();
    // Reserved at its bound, so a long run does not grow it a step at a time while playing.
    private readonly List<AudioPlayRecord> log = new(LogCapacity);
    private int nextHandle = 1;

    public bool IsReady => false;

    /// <summary>The latest plays in order, up to <see cref="LogCapacity"/>.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => log;

    public int TotalPlays { get; private set; }

    public int PlayCount(AudioClip clip) => playCounts.TryGetValue(clip, out int n) ? n : 0;

    public bool IsLoaded(AudioClip clip) => loaded.Contains(clip);

    public int SourceCount => sources.Count;

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        loaded.Add(clip);
    }

    public int CreateSource()
    {
        int h = nextHandle++;
        sources[h] = new SourceState();
        return h;
    }

    public void DestroySource(int source) => sources.Remove(source);

    public void Play(int source, AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!sources.TryGetValue(source, out var s)) return;
        Load(clip);
        s.Clip = clip;
        s.Loop = loop;
        s.Started = Now;
        s.Playing = true;
        Record(new AudioPlayRecord(clip, source, false, loop, s.Volume, s.Mute, Now));
    }

    public void Stop(int source)
    {
        if (!sources.TryGetValue(source, out var s)) return;
        s.Playing = false;
        s.OneShotEnds.Clear();
    }

    public void PlayOneShot(int source, AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!sources.TryGetValue(source, out var s)) return;
        Load(clip);
        Prune(s);
        s.OneShotEnds.Add(Now + clip.Length);
        Record(new AudioPlayRecord(clip, source, true, false, s.Volume * volumeScale, s.Mute, Now));
    }

    public void SetVolume(int source, float volume)
    {
        if (sources.TryGetValue(source, out var s)) s.Volume = volume;
    }

    public void SetMute(int source, bool mute)
    {
        if (sources.TryGetValue(source, out var s)) s.Mute = mute;
    }

    public bool IsPlaying(int source)
    {
        if (!sources.TryGetValue(source, out var s)) return false;
        Prune(s);
        return MainPlaying(s) || s.OneShotEnds.Count > 0;
    }

    /// <summary>Whether the source's own sound (not its one-shots) still plays.</summary>
    public bool IsPlayingClip(int source) => sources.TryGetValue(source, out var s) && MainPlaying(s);

    /// <summary>The clip the source last played as its own sound (kept after it ends, as a device keeps it).</summary>
    public AudioClip? ClipOf(int source) => sources.TryGetValue(source, out var s) ? s.Clip : null;

    public float VolumeOf(int source) => sources.TryGetValue(source, out var s) ? s.Volume : 0f;

    public bool IsMuted(int source) => sources.TryGetValue(source, out var s) && s.Mute;

    public int OneShotsPlaying(int source)
    {
        if (!sources.TryGetValue(source, out var s)) return 0;
        Prune(s);
        return s.OneShotEnds.Count;
    }

    public void Update()
    {
        foreach (var s in sources.Values) Prune(s);
    }

    private static float Now => Time.UnscaledTime;

    private static bool MainPlaying(SourceState s) =>
        s.Playing && s.Clip is not null && (s.Loop || Now - s.Started < s.Clip.Length);

    private static void Prune(SourceState s)
    {
        float now = Now;
        for (int i = s.OneShotEnds.Count - 1; i >= 0; i--)
        {
            if (s.OneShotEnds[i] <= now) s.OneShotEnds.RemoveAt(i);
        }
    }

    private void Record(AudioPlayRecord r)
    {
        TotalPlays++;
        playCounts[r.Clip] = PlayCount(r.Clip) + 1;
        if (log.Count >= LogCapacity) log.RemoveRange(0, LogCapacity / 2);
        log.Add(r);
    }

    private sealed class SourceState
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool Playing;
        public float Started;
        public float Volume = 1f;
        public bool Mute;
        public readonly List<float> OneShotEnds = new();
    }
}
