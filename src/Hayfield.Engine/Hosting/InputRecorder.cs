using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Hosting;

/// <summary>
/// Writes a run down as a replay while it plays: before each frame, what changed in the input the frame is
/// about to see (pointer as window fractions, keys, the stick), the frame's step and the window's size when
/// they change, the debug commands run and the app's pauses, each line naming its frame. It keeps the run in
/// memory, up to a bound fixed at the start (nothing is allocated per frame), and, when given a file, writes
/// every line there as well, flushed about once a second, so a crash leaves the run up to the crash.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private struct Entry
    {
        public int Frame;
        public float Time;
        public ScriptEventKind Kind;
        public double X, Y;
        public Key Key;
        public string? Text;
        public float Delta;
    }

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Entry[] kept;
    private int keptCount;

    // Every frame's length, apart from the entries: in a window it changes every frame, and four bytes a
    // frame stretch the memory's bound much further than an entry a frame would.
    private readonly float[] deltas;
    private readonly float[] times;
    private int firstFrame = -1;
    private int frameCount;
    private readonly string? spillPath;
    private bool spilled;
    private float spilledDelta = -1;
    private readonly StreamWriter? file;
    private readonly StringBuilder line = new(128);
    private readonly bool[] keys = new bool[(int)Key.Count];
    private bool started;
    private Vector2 pointer;
    private bool held;
    private Vector2 stick;
    private float delta = -1;
    private Vector2 screen;
    private int unflushed;
    private bool disposed;
    private bool closed;

    /// <param name="keep">Frames kept in memory (0 keeps none); as many input entries are kept besides.</param>
    /// <param name="path">A file to write every line to as well, or null.</param>
    /// <param name="spillPath">
    /// Where the older half of memory goes when it is full, so a replay can still start where the run started;
    /// removed when the recorder closes normally (a crash leaves it, a replay cut short). Null: memory simply stops.
    /// </param>
    public InputRecorder(ReplayHeader header, int keep, string? path, string? spillPath = null)
    {
        Header = header ?? throw new ArgumentNullException(nameof(header));
        this.spillPath = spillPath;
        kept = new Entry[Math.Max(0, keep)];
        deltas = new float[Math.Max(0, keep)];
        times = new float[Math.Max(0, keep)];
        if (path is not null)
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
            file.WriteLine(header.ToJsonLine());
            file.Flush();
        }
    }

    public ReplayHeader Header { get; }

    /// <summary>True once memory could not keep the run from its start (no spill file, or it could not be written).</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The memory's bound, in entries.</summary>
    public int Capacity => kept.Length;

    /// <summary>A write to the file failed (full disk); the run goes on unrecorded there.</summary>
    public bool FileFailed { get; private set; }

    /// <summary>Before a frame: what the frame will see that differs from the frame before.</summary>
    public void Capture(int frame, float time, float dt, Vector2 screenSize)
    {
        if (deltas.Length > 0)
        {
            if (firstFrame < 0) firstFrame = frame;
            if (frameCount == deltas.Length) Spill();
            if (frameCount < deltas.Length && frame == firstFrame + frameCount)
            {
                deltas[frameCount] = dt;
                times[frameCount++] = time;
            }
            else
            {
                Overflowed = true;
            }
        }
        if (!started || dt != delta)
        {
            delta = dt;
            if (file is not null) WriteLine(Format(new Entry { Frame = frame, Time = time, Kind = ScriptEventKind.Delta, Delta = dt }, null));
        }
        if (!started || screenSize != screen)
        {
            screen = screenSize;
            Add(new Entry { Frame = frame, Time = time, Kind = ScriptEventKind.Screen, X = screenSize.X, Y = screenSize.Y });
        }
        var at = Input.Input.FedPointerPosition;
        bool down = Input.Input.FedPointerHeld;
        if (!started || down != held || at != pointer)
        {
            var kind = down == held ? ScriptEventKind.PointerMove : down ? ScriptEventKind.PointerDown : ScriptEventKind.PointerUp;
            held = down;
            pointer = at;
            // Pixels from the bottom left become fractions from the top left, as a script holds them.
            double x = screen.X > 0 ? at.X / (double)screen.X : 0;
            double y = screen.Y > 0 ? 1 - at.Y / (double)screen.Y : 0;
            Add(new Entry { Frame = frame, Time = time, Kind = kind, X = Math.Clamp(x, 0, 1), Y = Math.Clamp(y, 0, 1) });
        }
        var s = Input.Input.FedStick;
        if (s != stick)
        {
            stick = s;
            Add(new Entry { Frame = frame, Time = time, Kind = ScriptEventKind.Stick, X = s.X, Y = s.Y });
        }
        for (int k = 1; k < keys.Length; k++)
        {
            bool on = Input.Input.IsKeyFed((Key)k);
            if (on == keys[k]) continue;
            keys[k] = on;
            Add(new Entry { Frame = frame, Time = time, Kind = on ? ScriptEventKind.KeyDown : ScriptEventKind.KeyUp, Key = (Key)k });
        }
        started = true;
        if (file is not null && ++unflushed >= 60) Flush();
    }

    public void Pause(int frame, float time, bool paused) =>
        Add(new Entry { Frame = frame, Time = time, Kind = paused ? ScriptEventKind.Pause : ScriptEventKind.Resume });

    /// <summary>Timer <paramref name="index"/> of another thread fired; what it handed in runs in <paramref name="frame"/>.</summary>
    public void Timer(int frame, float time, int index) =>
        Add(new Entry { Frame = frame, Time = time, Kind = ScriptEventKind.Timer, X = index });

    public void Debug(int frame, float time, string command) =>
        Add(new Entry { Frame = frame, Time = time, Kind = ScriptEventKind.Debug, Text = command });

    /// <summary>The run's state hash at the start of a frame, for a replay to compare on its way.</summary>
    public void Check(int frame, float time, ulong hash)
    {
        // Kept in the file only: the memory is for input, and a check there would cost a string a second.
        if (file is null) return;
        var e = new Entry { Frame = frame, Time = time, Kind = ScriptEventKind.Check };
        WriteLine(Format(e, StateHashText.Format(hash)));
    }

    /// <summary>The last line of the file: the run quit after <paramref name="frames"/> frames with this hash.</summary>
    public void End(int frames, float time, ulong hash)
    {
        if (file is null) return;
        WriteLine(EndLine(frames, time, hash, afterQuit: true));
        Flush();
    }

    /// <summary>
    /// Writes what memory holds as a replay whose end is the state now, at the start of frame
    /// <paramref name="frame"/>. False (and nothing written) when memory no longer reaches the start.
    /// </summary>
    public bool SaveKept(string path, int frame, float time, ulong hash)
    {
        if (Overflowed) return false;
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        Guard(full);
        Guard(temp);
        SafeFiles.RemoveStale(temp);
        using (var w = new StreamWriter(new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None), new UTF8Encoding(false)) { NewLine = "\n" })
        {
            // A run longer than memory: all of it plays (the world must be rebuilt from the start), and a
            // watcher in the window is taken quickly to the part memory kept.
            w.WriteLine((spilled ? Header.WatchingFrom(firstFrame) : Header).ToJsonLine());
            float last = -1;
            if (spilled && spillPath is not null)
            {
                bool first = true;
                foreach (string line in File.ReadLines(spillPath))
                {
                    if (!first && line.Length > 0) w.WriteLine(line);
                    first = false;
                }
                last = spilledDelta;
            }
            WriteMerged(w, frameCount, keptCount, ref last);
            w.WriteLine(EndLine(frame, time, hash, afterQuit: false));
            w.Flush();
            ((FileStream)w.BaseStream).Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
        return true;
    }

    public void Flush()
    {
        unflushed = 0;
        if (file is null || FileFailed || closed) return;
        try
        {
            file.Flush();
        }
        catch (IOException e)
        {
            FileFailed = true;
            Log.Error($"The recording could not be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (spilled && spillPath is not null)
        {
            try
            {
                File.Delete(spillPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{spillPath} could not be removed: {e.Message}");
            }
        }
        Flush();
        closed = true;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Already reported by the flush that failed.
        }
    }

    private void Add(in Entry e)
    {
        if (file is not null) WriteLine(Format(e, null));
        if (kept.Length == 0) return;
        if (keptCount == kept.Length) Spill();
        if (keptCount < kept.Length) kept[keptCount++] = e;
        else Overflowed = true;
    }

    /// <summary>The first frame memory holds (later ones than the run's first once memory has spilled).</summary>
    public int KeptFrom => Math.Max(0, firstFrame);

    /// <summary>
    /// Memory is full: its older half goes to the spill file (once every many minutes, so the lines it makes
    /// do not matter), and memory shifts down. Without a spill file, or when it cannot be written, the
    /// memory no longer reaches the start.
    /// </summary>
    private void Spill()
    {
        if (Overflowed) return;
        int known = firstFrame + frameCount; // frames whose length is kept
        int cut = firstFrame + Math.Max(1, frameCount / 2);
        if (keptCount == kept.Length && keptCount > 0) cut = Math.Max(cut, kept[keptCount / 2].Frame + 1);
        cut = Math.Min(cut, known);
        int frames = cut - firstFrame;
        int entries = 0;
        while (entries < keptCount && kept[entries].Frame < cut) entries++;
        if (spillPath is null || (frames <= 0 && entries == 0))
        {
            Overflowed = true;
            return;
        }
        try
        {
            Guard(Path.GetFullPath(spillPath));
            using var w = new StreamWriter(new FileStream(spillPath, spilled ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
            if (!spilled) w.WriteLine(Header.ToJsonLine());
            WriteMerged(w, frames, entries, ref spilledDelta);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Overflowed = true;
            Log.Error($"The session's replay could not be kept beyond its first minutes in {spillPath}: {e.Message}");
            return;
        }
        spilled = true;
        Array.Copy(deltas, frames, deltas, 0, frameCount - frames);
        Array.Copy(times, frames, times, 0, frameCount - frames);
        frameCount -= frames;
        firstFrame = cut;
        Array.Copy(kept, entries, kept, 0, keptCount - entries);
        Array.Clear(kept, keptCount - entries, entries);
        keptCount -= entries;
    }

    /// <summary>
    /// A file of the save's folder is written only as a regular file in a real folder: a link standing there
    /// is refused, as for the save itself. Makes the folder when it is missing.
    /// </summary>
    private static void Guard(string full)
    {
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            var folder = SafeFiles.KindOf(dir);
            if (folder is not (FileKind.Missing or FileKind.Directory)) throw SafeFiles.Refused(dir, folder);
            Directory.CreateDirectory(dir);
        }
        var kind = SafeFiles.KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw SafeFiles.Refused(full, kind);
    }

    /// <summary>The first <paramref name="frames"/> frames and <paramref name="entries"/> entries of memory as lines, frame lengths where they change.</summary>
    private void WriteMerged(TextWriter w, int frames, int entries, ref float last)
    {
        int e = 0;
        for (int f = 0; f < frames; f++)
        {
            int at = firstFrame + f;
            while (e < entries && kept[e].Frame < at) w.WriteLine(Format(kept[e++], null));
            if (deltas[f] != last)
            {
                last = deltas[f];
                w.WriteLine(Format(new Entry { Frame = at, Time = times[f], Kind = ScriptEventKind.Delta, Delta = deltas[f] }, null));
            }
        }
        while (e < entries) w.WriteLine(Format(kept[e++], null));
    }

    private void WriteLine(string text)
    {
        if (file is null || FileFailed || closed) return;
        try
        {
            file.WriteLine(text);
        }
        catch (IOException e)
        {
            FileFailed = true;
            Log.Error($"The recording could not be written: {e.Message}");
        }
    }

    private string EndLine(int frames, float time, ulong hash, bool afterQuit)
    {
        line.Clear();
        Start(frames, time);
        line.Append(",\"end\":\"").Append(afterQuit ? "quit" : "live").Append("\",\"hash\":\"").Append(StateHashText.Format(hash)).Append("\"}");
        return line.ToString();
    }

    private void Start(int frame, float time)
    {
        line.Append("{\"t\":").Append(((double)time).ToString("R", CultureInfo.InvariantCulture))
            .Append(",\"f\":").Append(frame.ToString(CultureInfo.InvariantCulture));
    }

    private string Format(in Entry e, string? hash)
    {
        line.Clear();
        Start(e.Frame, e.Time);
        var c = CultureInfo.InvariantCulture;
        switch (e.Kind)
        {
            case ScriptEventKind.PointerDown:
            case ScriptEventKind.PointerMove:
            case ScriptEventKind.PointerUp:
                line.Append(",\"pointer\":\"").Append(e.Kind == ScriptEventKind.PointerDown ? "down" : e.Kind == ScriptEventKind.PointerUp ? "up" : "move")
                    .Append("\",\"x\":").Append(e.X.ToString("R", c)).Append(",\"y\":").Append(e.Y.ToString("R", c));
                break;
            case ScriptEventKind.KeyDown:
            case ScriptEventKind.KeyUp:
                line.Append(",\"key\":\"").Append(e.Key.ToString()).Append("\",\"state\":\"").Append(e.Kind == ScriptEventKind.KeyDown ? "down" : "up").Append('"');
                break;
            case ScriptEventKind.Stick:
                line.Append(",\"stick\":[").Append(e.X.ToString("R", c)).Append(',').Append(e.Y.ToString("R", c)).Append(']');
                break;
            case ScriptEventKind.Pause:
            case ScriptEventKind.Resume:
                line.Append(",\"pause\":").Append(e.Kind == ScriptEventKind.Pause ? "true" : "false");
                break;
            case ScriptEventKind.Debug:
                line.Append(",\"debug\":").Append(JsonSerializer.Serialize(e.Text ?? "", Relaxed));
                break;
            case ScriptEventKind.Delta:
                line.Append(",\"dt\":").Append(e.Delta.ToString("R", c));
                break;
            case ScriptEventKind.Screen:
                line.Append(",\"screen\":[").Append(e.X.ToString("R", c)).Append(',').Append(e.Y.ToString("R", c)).Append(']');
                break;
            case ScriptEventKind.Check:
                line.Append(",\"check\":\"").Append(hash).Append('"');
                break;
            case ScriptEventKind.Timer:
                line.Append(",\"timer\":").Append(((int)e.X).ToString(c));
                break;
        }
        line.Append('}');
        return line.ToString();
    }
}
