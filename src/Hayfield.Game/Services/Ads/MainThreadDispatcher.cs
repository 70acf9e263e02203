using Hayfield.Engine.Core;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// Moves work handed in from other threads onto the main thread: a lock-guarded queue drained at the start
/// of each frame, in the order the work was handed in. Work handed in on the main thread waits for the next
/// frame too, so a notice never changes state in the middle of the code that caused it.
/// </summary>
public static class MainThreadDispatcher
{
    private static readonly object gate = new();
    private static List<Action> pending = new();
    private static List<Action> draining = new();

    // Read without the lock each frame: most frames have nothing to run, and taking the lock every frame costs.
    private static volatile int waiting;

    /// <summary>Safe from any thread.</summary>
    public static void Enqueue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            pending.Add(work);
            waiting = pending.Count;
        }
    }

    /// <summary>Makes the frame drain the queue; call on the main thread (the ad engines do as they wake).</summary>
    public static void Install()
    {
        if (Runtime.GetSystem<DispatchSystem>() is not null) return;
        // A fresh runtime is a fresh app: work queued for the old one has nowhere to go.
        Clear();
        Runtime.AddSystem(new DispatchSystem());
    }

    /// <summary>Work waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            lock (gate) return pending.Count;
        }
    }

    /// <summary>Runs everything handed in so far (the frame does this; tests pump it by hand).</summary>
    public static void Drain()
    {
        if (waiting == 0) return;
        lock (gate)
        {
            (pending, draining) = (draining, pending);
            waiting = 0;
        }
        for (int i = 0; i < draining.Count; i++)
        {
            try { draining[i](); }
            catch (Exception e) { Log.Error("Main-thread work failed: " + e); }
        }
        draining.Clear();
    }

    /// <summary>Drops what is waiting (a fresh runtime is a fresh app).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            pending.Clear();
            waiting = 0;
        }
    }

    private sealed class DispatchSystem : EngineSystem
    {
        public override void BeginFrame() => Drain();
    }
}
