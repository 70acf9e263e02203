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

    public void After(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            lock (live)
            {
                if (timer is not null) live.Remove(timer);
            }
            timer?.Dispose();
            callback();
        });
        // Kept until it fires, or the collector could take it first.
        lock (live) live.Add(timer);
        timer.Change(TimeSpan.FromSeconds(Math.Max(0f, seconds)), Timeout.InfiniteTimeSpan);
    }
}
