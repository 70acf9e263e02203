using System.Reflection;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Animation;

/// <summary>A component that hears every animation event of the animator on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name, int value);
}

/// <summary>
/// Finds, once per component type and event name, a public instance method named like the event that
/// takes nothing or one int and returns nothing, and wraps it in a typed delegate: firing never reflects.
/// </summary>
internal static class AnimationEventMethods
{
    private static readonly Dictionary<(Type, string), Action<Component, int>?> cache = new();
    private static readonly MethodInfo makeWithInt = typeof(AnimationEventMethods).GetMethod(nameof(MakeWithInt), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo makeWithoutArgument = typeof(AnimationEventMethods).GetMethod(nameof(MakeWithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component, int>? Get(Type type, string name)
    {
        var key = (type, name);
        if (cache.TryGetValue(key, out var call)) return call;
        call = Resolve(type, name);
        cache[key] = call;
        return call;
    }

    private static Action<Component, int>? Resolve(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var withInt = type.GetMethod(name, flags, null, new[] { typeof(int) }, null);
        if (withInt is not null && withInt.ReturnType == typeof(void))
        {
            return (Action<Component, int>)makeWithInt.MakeGenericMethod(type).Invoke(null, new object[] { withInt })!;
        }
        var bare = type.GetMethod(name, flags, null, Type.EmptyTypes, null);
        if (bare is not null && bare.ReturnType == typeof(void))
        {
            return (Action<Component, int>)makeWithoutArgument.MakeGenericMethod(type).Invoke(null, new object[] { bare })!;
        }
        return null;
    }

    private static Action<Component, int> MakeWithInt<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (c, v) => d((T)c, v);
    }

    private static Action<Component, int> MakeWithoutArgument<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) => d((T)c);
    }
}

/// <summary>Steps every enabled animator after the frame's updates, in creation order.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = new();
    private readonly List<Animator> added = new();
    private bool iterating;
    private bool holes;

    public AnimationSystem()
    {
        // A new system means a fresh run: report missing names again.
        Animator.ClearReportedNames();
        Reserve(Animator.Census);
    }

    /// <summary>Room for every animator made so far, so enabling one in play never grows the lists.</summary>
    internal void Reserve(int count)
    {
        RunCensus.Reserve(animators, count);
        RunCensus.Reserve(added, Math.Min(count, 256));
    }

    public int Count => animators.Count;

    private double scaledClock;
    private double unscaledClock;

    /// <summary>Seconds stepped so far in the mode's time, so a sleeping animator knows how long it slept.</summary>
    internal double ClockFor(AnimatorUpdateMode mode) => mode == AnimatorUpdateMode.UnscaledTime ? unscaledClock : scaledClock;

    /// <summary>Animators stepped in the last frame (the settled ones sleep).</summary>
    public int Stepped { get; private set; }

    internal static AnimationSystem Ensure()
    {
        var s = Runtime.GetSystem<AnimationSystem>();
        if (s is null)
        {
            s = new AnimationSystem();
            Runtime.AddSystem(s);
        }
        return s;
    }

    internal void Add(Animator a)
    {
        if (iterating)
        {
            added.Add(a);
            return;
        }
        Insert(a);
    }

    internal void Remove(Animator a)
    {
        int i = Find(a);
        if (i < 0)
        {
            added.Remove(a);
            return;
        }
        if (iterating)
        {
            animators[i] = null;
            holes = true;
        }
        else
        {
            animators.RemoveAt(i);
        }
    }

    public override void AfterUpdate(float dt)
    {
        iterating = true;
        scaledClock += dt;
        unscaledClock += Time.UnscaledDeltaTime;
        int stepped = 0;
        try
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a is null || a.IsAsleep || !a.IsActiveAndEnabled) continue;
                stepped++;
                a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : dt);
            }
        }
        finally
        {
            iterating = false;
            Stepped = stepped;
        }
        if (holes)
        {
            animators.RemoveAll(static a => a is null);
            holes = false;
        }
        for (int i = 0; i < added.Count; i++) Insert(added[i]);
        added.Clear();
    }

    private void Insert(Animator a)
    {
        if (holes)
        {
            animators.RemoveAll(static x => x is null);
            holes = false;
        }
        // Kept in creation order; ids grow with creation, so the place is found by halving.
        int lo = 0, hi = animators.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            long id = animators[mid]!.Id;
            if (id == a.Id) return;
            if (id < a.Id) lo = mid + 1;
            else hi = mid;
        }
        animators.Insert(lo, a);
    }

    /// <summary>Where <paramref name="a"/> is listed, or -1; holes left by removals during a step are searched past.</summary>
    private int Find(Animator a)
    {
        if (holes) return animators.IndexOf(a);
        int lo = 0, hi = animators.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long id = animators[mid]!.Id;
            if (id == a.Id) return ReferenceEquals(animators[mid], a) ? mid : animators.IndexOf(a);
            if (id < a.Id) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
