using Hayfield.Engine.Core;

namespace Hayfield.Game.Services.Ads;

/// <summary>Runs a callback after a delay in real seconds; on which thread depends on the timer.</summary>
public interface IAdTimer
{
    void After(float seconds, Action callback);
}

/// <summary>
/// Fires on the main thread at the first frame whose real time (the manual clock's, headless) has reached
/// the due time; callbacks due on the same frame fire in the order they were set. So a headless run fires
/// every callback at the same frame each time.
/// </summary>
public sealed class FrameAdTimer : IAdTimer
{
    public static FrameAdTimer Shared { get; } = new();

    public void After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TimerSystem.Ensure().Add(Time.RealtimeSinceStartup + Math.Max(0f, seconds), callback);
    }

    private sealed class TimerSystem : EngineSystem
    {
        private readonly List<(double Due, long Order, Action Callback)> due = new();
        private readonly List<Action> firing = new();
        private long order;

        public static TimerSystem Ensure()
        {
            var s = Runtime.GetSystem<TimerSystem>();
            if (s is not null) return s;
            s = new TimerSystem();
            Runtime.AddSystem(s);
            return s;
        }

        public void Add(double at, Action callback) => due.Add((at, order++, callback));

        public override void BeginFrame()
        {
            if (due.Count == 0) return;
            double now = Time.RealtimeSinceStartup;
            // Stable: the list is kept in order of setting, and each frame takes what is due in that order.
            for (int i = 0; i < due.Count;)
            {
                if (due[i].Due <= now)
                {
                    firing.Add(due[i].Callback);
                    due.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
            for (int i = 0; i < firing.Count; i++)
            {
                try { firing[i](); }
                catch (Exception e) { Log.Error("Ad timer callback failed: " + e); }
            }
            firing.Clear();
        }
    }
}

/// <summary>Fires on a thread-pool timer thread, as a phone's ads service calls back.</summary>
public sealed class ThreadAdTimer : IAdTimer
{
    private readonly HashSet<Timer> live = new();
    private int count;

    /// <summary>Timers set whose callback has not finished yet.</summary>
    public int Pending
    {
        get
        {
            lock (live) return live.Count;
        }
    }

    public void After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int index = count++;
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            try
            {
                callback();
                // Behind what the callback handed in: a recording notes the frame that work runs in, so a replay
                // fires this timer there (ReplayAdTimer).
                MainThreadDispatcher.Enqueue(() => Engine.Hosting.GameSession.Current?.RecordTimerFired(index));
            }
            finally
            {
                // Pending until its work is handed in.
                lock (live)
                {
                    if (timer is not null) live.Remove(timer);
                }
                timer?.Dispose();
            }
        });
        // Kept until it fires, or the collector could take it first.
        lock (live) live.Add(timer);
        timer.Change(TimeSpan.FromSeconds(Math.Max(0f, seconds)), Timeout.InfiniteTimeSpan);
    }
}

/// <summary>
/// A replay's stand-in for <see cref="ThreadAdTimer"/>: the timers are numbered in the order they are set,
/// as in the recorded run, and each fires on the main thread at the start of the frame whose work it handed
/// in ran in the recording; a timer the recording never saw fire never fires.
/// </summary>
public sealed class ReplayAdTimer : IAdTimer
{
    private readonly Dictionary<int, Action> waiting = new();
    private readonly Dictionary<int, bool> fired = new();
    private readonly Action<int> onDue;
    private Engine.Hosting.GameSession? listening;
    private int count;

    public ReplayAdTimer() => onDue = Due;

    public void After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Listen();
        int index = count++;
        // Already due (set and fired within the same frame of the recording): fire at once.
        if (fired.Remove(index)) callback();
        else waiting[index] = callback;
    }

    private void Listen()
    {
        var session = Engine.Hosting.GameSession.Current;
        if (ReferenceEquals(session, listening)) return;
        if (listening is not null) listening.TimerDue -= onDue;
        listening = session;
        if (session is not null) session.TimerDue += onDue;
    }

    private void Due(int index)
    {
        if (waiting.Remove(index, out var callback)) callback();
        else fired[index] = true;
    }
}
