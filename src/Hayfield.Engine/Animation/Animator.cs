using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Follows game time (time scale applies).</summary>
    Normal,

    /// <summary>Follows real time: menus and pauses keep moving.</summary>
    UnscaledTime,
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool isLoop, float speed)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        IsLoop = isLoop;
        Speed = speed;
    }

    /// <summary>The state's name; empty when there is none.</summary>
    public string Name { get; }

    /// <summary>Plays so far: grows past 1 on loops (2.5 = middle of the third play) and after a clip ends.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one play takes at the state's current speed.</summary>
    public float Length { get; }

    public bool IsLoop { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts of its object: steps the state machines after
/// the frame's updates, writes the blended pose and calls the clips' events on its object's components.
/// </summary>
public sealed class Animator : Component
{
    private static RunCensus census;

    internal static int Census => census.Count;

    public Animator()
    {
        Runtime.GetSystem<AnimationSystem>()?.Reserve(census.Made());
    }

    protected internal override void OnDestroy() => census.Gone();

    private static readonly HashSet<(AnimatorController, string)> reportedParameters = new();
    private static readonly HashSet<string> reportedEvents = new(StringComparer.Ordinal);

    // Made with the animator, so switching it on makes nothing.
    private readonly RenderGroup renderGroup = new();
    private AnimatorController? controller;
    private CompiledController? cc;
    private AnimationSystem? system;

    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private LayerRun[] layers = Array.Empty<LayerRun>();

    private Transform?[] targets = Array.Empty<Transform?>();
    private Transform?[] restOwners = Array.Empty<Transform?>();
    private Vector3[] restV = Array.Empty<Vector3>();
    private Quaternion[] restQ = Array.Empty<Quaternion>();
    private bool[] isRotation = Array.Empty<bool>();
    private Vector3[] poseV = Array.Empty<Vector3>();
    private Quaternion[] poseQ = Array.Empty<Quaternion>();
    private Vector3[] accV = Array.Empty<Vector3>();
    private Vector4[] accQ = Array.Empty<Vector4>();
    private float[] accW = Array.Empty<float>();
    private bool rebind;

    // Room for the events of a frame from the start: the first event must not grow it in play.
    private readonly List<(string Name, int Value)> pending = new(4);
    private readonly Dictionary<string, (Component Target, Action<Component, int> Call)[]> eventTargets = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> receivers = new();
    private readonly List<(Component, Action<Component, int>)> targetBuffer = new();
    private int componentsSeen = -1;

    // A settled animator sleeps: no stepping, no pose written, until something it depends on changes.
    private bool asleep;
    private double sleptAt;
    private int changes;
    private float speed = 1f;

    private sealed class LayerRun
    {
        public int State = -1;
        public float Time;
        public bool Fresh;
        public int From = -1;
        public float FromTime;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;

        /// <summary>Back to a fresh run of <paramref name="state"/>, as a new object would start.</summary>
        public void Restart(int state, float weight)
        {
            State = state;
            Time = 0f;
            Fresh = true;
            From = -1;
            FromTime = 0f;
            FadeElapsed = 0f;
            FadeDuration = 0f;
            Weight = weight;
        }
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            asleep = false;
            controller = value;
            cc = null;
            if (value is null) return;
            Initialise();
            if (IsActiveAndEnabled) Bind();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (speed.Equals(value)) return;
            Wake();
            speed = value;
        }
    }

    /// <summary>
    /// Settled: no crossfade, every layer on a pose that no longer changes (a one-shot clip at its end, a
    /// held pose, no clip), and no transition that could start without a parameter changing. It is not
    /// stepped until a parameter, weight, speed or state is set.
    /// </summary>
    public bool IsAsleep => asleep;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public int LayerCount => layers.Length;

    // ---- Parameters ----

    public void SetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, true);

    public void ResetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, false);

    public void SetBool(string name, bool value) => SetFlag(name, AnimatorParameterType.Bool, value);

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        return i >= 0 && ints[i] != 0;
    }

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterType.Int);
        if (i < 0 || ints[i] == value) return;
        Wake();
        ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i < 0 || floats[i].Equals(value)) return;
        Wake();
        floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public bool HasParameter(string name) => Ready() && cc!.ParameterIndex.ContainsKey(name);

    private void SetFlag(string name, AnimatorParameterType type, bool value)
    {
        int i = Find(name, type);
        int v = value ? 1 : 0;
        if (i < 0 || ints[i] == v) return;
        Wake();
        ints[i] = v;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        if (!Ready()) return -1;
        if (cc!.ParameterIndex.TryGetValue(name, out int i) && cc.ParameterTypes[i] == type) return i;
        if (reportedParameters.Add((controller!, name)))
        {
            Log.Error($"Animator controller '{controller!.Name}' has no {type} parameter '{name}'.", this);
        }
        return -1;
    }

    // ---- States and layers ----

    public int GetLayerIndex(string name)
    {
        if (!Ready()) return -1;
        for (int i = 0; i < cc!.Layers.Length; i++) if (cc.Layers[i].Source.Name == name) return i;
        return -1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length) return;
        float w = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        if (layers[layer].Weight == w) return;
        Wake();
        layers[layer].Weight = w;
    }

    /// <summary>The layer's weight; the base layer always applies fully whatever is stored.</summary>
    public float GetLayerWeight(int layer) =>
        Ready() && (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    public bool HasState(int layer, string name) =>
        Ready() && (uint)layer < (uint)layers.Length && cc!.Layers[layer].StateIndex.ContainsKey(name);

    /// <summary>Switches the layer to the state at once (restarting it if it is playing).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        int s = StateOf(state, layer);
        if (s < 0) return;
        Wake();
        var l = layers[layer];
        l.State = s;
        l.Time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        l.Fresh = true;
        l.From = -1;
    }

    /// <summary>Blends from what the layer plays into the state, from its start, over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0)
    {
        int s = StateOf(state, layer);
        if (s < 0) return;
        Wake();
        Enter(layers[layer], s, duration);
    }

    public bool IsInTransition(int layer) => Ready() && (uint)layer < (uint)layers.Length && layers[layer].From >= 0;

    /// <summary>The state a layer plays; during a crossfade, the one being left.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length) return default;
        var l = layers[layer];
        return l.From >= 0 ? Info(layer, l.From, l.FromTime) : Info(layer, l.State, TimeNow(layer));
    }

    /// <summary>During a crossfade, the state being entered; otherwise an empty info.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length) return default;
        var l = layers[layer];
        return l.From >= 0 ? Info(layer, l.State, l.Time) : default;
    }

    /// <summary>The layer's state time, counting the time asleep.</summary>
    private float TimeNow(int layer)
    {
        var l = layers[layer];
        if (!asleep || system is null || l.State < 0) return l.Time;
        float elapsed = (float)(system.ClockFor(UpdateMode) - sleptAt) * speed;
        return elapsed > 0f ? l.Time + elapsed * RateOf(cc!.Layers[layer].States[l.State]) : l.Time;
    }

    private AnimatorStateInfo Info(int layer, int state, float time)
    {
        if (state < 0) return default;
        var s = cc!.Layers[layer].States[state];
        float speed = SpeedOf(s);
        float length = s.Source.Clip?.Length ?? 0f;
        if (speed != 0) length /= MathF.Abs(speed);
        return new AnimatorStateInfo(s.Source.Name, time, length, s.Source.Clip?.Loop ?? false, speed);
    }

    private int StateOf(string state, int layer)
    {
        if (!Ready() || (uint)layer >= (uint)layers.Length) return -1;
        if (cc!.Layers[layer].StateIndex.TryGetValue(state, out int s)) return s;
        if (reportedParameters.Add((controller!, "state:" + state)))
        {
            Log.Error($"Animator controller '{controller!.Name}' layer {layer} has no state '{state}'.", this);
        }
        return -1;
    }

    /// <summary>Finds the animated parts again (after the model's hierarchy changed).</summary>
    public void Rebind()
    {
        Wake();
        if (Ready()) Bind();
    }

    // ---- Lifecycle ----

    /// <summary>
    /// Keep the states while disabled. By default an animator starts over from its default states each time
    /// it is enabled, so a pooled model comes back fresh; parameters keep their values either way, so a flag
    /// set while the object was off still counts.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    protected internal override void OnEnable()
    {
        system = AnimationSystem.Ensure();
        system.Add(this);
        RenderIndex.GroupOn(Transform, renderGroup);
        if (!KeepStateOnDisable && cc is not null && ReferenceEquals(cc, controller?.Compiled)) Restart();
        if (Ready()) Bind();
    }

    protected internal override void PrepareWhileOff()
    {
        // The event handlers are looked up (and the lookup's tables made) now, not at the first switch-on.
        if (controller is null) return;
        if (!ReferenceEquals(cc, controller.Compiled)) Initialise();
        FindReceivers();
    }

    /// <summary>Back to the default states, reusing the buffers.</summary>
    private void Restart()
    {
        // The layer runs are reused: a pooled model re-enabled each time must not allocate.
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i].Restart(cc!.Layers[i].DefaultState, i == 0 ? 1f : Math.Clamp(cc.Layers[i].Source.DefaultWeight, 0f, 1f));
        }
        pending.Clear();
    }

    protected internal override void OnDisable()
    {
        // Time asleep counts up to here; time switched off never does.
        Wake();
        system?.Remove(this);
        system = null;
        RenderIndex.GroupOff(Transform, renderGroup);
    }

    internal static void ClearReportedNames()
    {
        reportedParameters.Clear();
        reportedEvents.Clear();
    }

    private bool Ready()
    {
        if (controller is null) return false;
        if (!ReferenceEquals(cc, controller.Compiled))
        {
            Initialise();
            if (IsActiveAndEnabled) Bind();
        }
        return true;
    }

    private void Initialise()
    {
        asleep = false;
        cc = controller!.Compiled;
        int np = cc.Parameters.Length;
        floats = new float[np];
        ints = new int[np];
        for (int i = 0; i < np; i++)
        {
            var p = cc.Parameters[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.Type == AnimatorParameterType.Bool && p.DefaultBool ? 1 : 0;
        }
        layers = new LayerRun[cc.Layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new LayerRun
            {
                State = cc.Layers[i].DefaultState,
                Fresh = true,
                Weight = i == 0 ? 1f : Math.Clamp(cc.Layers[i].Source.DefaultWeight, 0f, 1f),
            };
        }
        int ns = cc.Slots.Count;
        targets = new Transform?[ns];
        restOwners = new Transform?[ns];
        restV = new Vector3[ns];
        restQ = new Quaternion[ns];
        isRotation = new bool[ns];
        for (int i = 0; i < ns; i++) isRotation[i] = cc.Slots[i].Property == AnimatedProperty.LocalRotation;
        poseV = new Vector3[ns];
        poseQ = new Quaternion[ns];
        accV = new Vector3[ns];
        accQ = new Vector4[ns];
        accW = new float[ns];
        pending.Clear();
    }

    private void Bind()
    {
        rebind = false;
        FindReceivers();
        var root = Transform;
        for (int s = 0; s < targets.Length; s++)
        {
            var t = Resolve(root, cc!.SlotPaths[s]);
            targets[s] = t;
            if (t is null || ReferenceEquals(restOwners[s], t)) continue;
            // Rest values are taken the first time a part is bound, so re-enabling mid-pose keeps the true rest.
            restOwners[s] = t;
            var prop = cc.Slots[s].Property;
            restV[s] = prop == AnimatedProperty.LocalPosition ? t.LocalPosition : prop == AnimatedProperty.LocalScale ? t.LocalScale : Vector3.Zero;
            restQ[s] = t.LocalRotation;
        }
    }

    private static Transform? Resolve(Transform root, string[] path)
    {
        var t = root;
        for (int i = 0; i < path.Length; i++)
        {
            Transform? next = null;
            for (int c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c);
                if (child.SceneObject.IsAlive && child.SceneObject.Name == path[i])
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    // ---- The step ----

    /// <summary>Advances by <paramref name="dt"/> seconds (before <see cref="Speed"/>), writes the pose, then fires events.</summary>
    internal void Advance(float dt)
    {
        if (!Ready()) return;
        if (rebind) Bind();
        int changesBefore = changes;
        dt *= Speed;
        if (!float.IsFinite(dt)) dt = 0f;
        for (int i = 0; i < layers.Length; i++) StepLayer(i, dt);
        WritePose();
        if (pending.Count > 0) Dispatch();
        if (changes == changesBefore && system is not null && Settled())
        {
            asleep = true;
            sleptAt = system.ClockFor(UpdateMode);
        }
    }

    /// <summary>Back to stepping; the layers' clocks catch up with the time spent asleep.</summary>
    private void Wake()
    {
        changes++;
        if (!asleep) return;
        asleep = false;
        if (system is null || cc is null) return;
        float elapsed = (float)(system.ClockFor(UpdateMode) - sleptAt) * speed;
        if (!(elapsed > 0f) || !float.IsFinite(elapsed)) return;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.State >= 0) l.Time += elapsed * RateOf(cc.Layers[i].States[l.State]);
        }
    }

    private bool Settled()
    {
        if (rebind || pending.Count > 0) return false;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.State < 0) continue;
            if (l.From >= 0 || l.Fresh) return false;
            var cl = cc!.Layers[i];
            var state = cl.States[l.State];
            var clip = state.Source.Clip;
            float rate = RateOf(state) * speed;
            bool still = clip is null || rate == 0f || (clip.Loop ? clip.IsStatic && clip.Events.Count == 0 : rate > 0f && l.Time >= 1f);
            if (!still) return false;
            if (FindTransition(cl, l) is not null) return false;
            if (rate > 0f && (ExitAhead(state.Transitions, clip, l.Time, true) || ExitAhead(cl.AnyState, clip, l.Time, false))) return false;
        }
        return true;
    }

    /// <summary>
    /// A transition that will start by itself when the state's time reaches its exit: its conditions hold
    /// already (only a parameter can change them, and that wakes the animator) and the exit lies ahead.
    /// On a loop an exit below 1 comes round every cycle for the state's own transitions.
    /// </summary>
    private bool ExitAhead(CompiledTransition[] transitions, AnimationClip? clip, float time, bool own)
    {
        bool loop = clip?.Loop ?? false;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            var src = t.Source;
            if (!src.HasExitTime || !ConditionsHold(t)) continue;
            bool everyCycle = loop && src.ExitTime < 1f;
            if (everyCycle ? own : src.ExitTime > time) return true;
        }
        return false;
    }

    private float SpeedOf(CompiledState s) =>
        s.Source.Speed * (s.SpeedParameter >= 0 ? floats[s.SpeedParameter] : 1f);

    /// <summary>Normalised time per second of the state.</summary>
    private float RateOf(CompiledState s) => SpeedOf(s) / (s.Source.Clip?.Length ?? 1f);

    private void StepLayer(int index, float dt)
    {
        var cl = cc!.Layers[index];
        var l = layers[index];
        if (l.State < 0) return;
        bool events = index == 0 || l.Weight > 0f;

        TryTransition(cl, l);

        float remaining = dt;
        for (int guard = 0; guard < 8; guard++)
        {
            var state = cl.States[l.State];
            float rate = RateOf(state);
            float start = l.Time;
            float end = start + remaining * rate;
            if (l.From < 0 && rate > 0 && FindExitCrossing(state, start, end, out float at, out var exit))
            {
                if (events) CollectEvents(state, start, at, l.Fresh);
                l.Time = at;
                l.Fresh = false;
                remaining -= (at - start) / rate;
                Begin(l, exit!);
                continue;
            }
            if (events) CollectEvents(state, start, end, l.Fresh);
            l.Time = end;
            l.Fresh = false;
            if (l.From >= 0)
            {
                l.FromTime += remaining * RateOf(cl.States[l.From]);
                l.FadeElapsed += remaining;
                if (l.FadeElapsed >= l.FadeDuration) l.From = -1;
            }
            break;
        }
    }

    /// <summary>Starts the first transition whose conditions hold now: any-state ones first, then the state's own.</summary>
    private void TryTransition(CompiledLayer cl, LayerRun l)
    {
        var t = FindTransition(cl, l);
        if (t is not null) Begin(l, t);
    }

    private CompiledTransition? FindTransition(CompiledLayer cl, LayerRun l)
    {
        var any = cl.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.Source.CanTransitionToSelf && t.Destination == l.State) continue;
            if (t.Source.HasExitTime && !ExitReached(cl.States[l.State], t, l.Time)) continue;
            if (!ConditionsHold(t)) continue;
            return t;
        }
        // A state being faded into waits for the fade to end before leaving by its own transitions.
        if (l.From >= 0) return null;
        var own = cl.States[l.State].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.Source.HasExitTime && !ExitReached(cl.States[l.State], t, l.Time)) continue;
            if (!ConditionsHold(t)) continue;
            return t;
        }
        return null;
    }

    /// <summary>
    /// Exit time already behind: for one-shot clips and exit times of 1 or more. Below 1 on a loop the exit
    /// comes only when a cycle passes it (<see cref="FindExitCrossing"/>).
    /// </summary>
    private static bool ExitReached(CompiledState s, CompiledTransition t, float time)
    {
        bool loop = s.Source.Clip?.Loop ?? false;
        if (loop && t.Source.ExitTime < 1f) return false;
        return time >= t.Source.ExitTime;
    }

    private bool FindExitCrossing(CompiledState s, float start, float end, out float at, out CompiledTransition? chosen)
    {
        at = float.PositiveInfinity;
        chosen = null;
        bool loop = s.Source.Clip?.Loop ?? false;
        var own = s.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!t.Source.HasExitTime) continue;
            float exit = t.Source.ExitTime;
            float p;
            if (loop && exit < 1f)
            {
                p = MathF.Floor(start) + exit;
                if (p <= start) p += 1f;
            }
            else
            {
                p = exit;
                if (p <= start) continue;
            }
            if (p > end || p >= at || !ConditionsHold(t)) continue;
            at = p;
            chosen = t;
        }
        return chosen is not null;
    }

    private bool ConditionsHold(CompiledTransition t)
    {
        var conds = t.Conditions;
        for (int k = 0; k < conds.Length; k++)
        {
            int p = t.ConditionParameters[k];
            var type = cc!.ParameterTypes[p];
            float v = type == AnimatorParameterType.Float ? floats[p] : ints[p];
            bool ok = conds[k].Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > conds[k].Threshold,
                AnimatorConditionMode.Less => v < conds[k].Threshold,
                AnimatorConditionMode.Equals => v == conds[k].Threshold,
                _ => v != conds[k].Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(LayerRun l, CompiledTransition t)
    {
        for (int k = 0; k < t.ConditionParameters.Length; k++)
        {
            int p = t.ConditionParameters[k];
            if (cc!.ParameterTypes[p] == AnimatorParameterType.Trigger) ints[p] = 0;
        }
        Enter(l, t.Destination, t.Source.Duration);
    }

    private static void Enter(LayerRun l, int state, float duration)
    {
        if (duration > 0f && float.IsFinite(duration))
        {
            // Interrupting a fade keeps whichever of its two states showed more.
            bool keepOldSource = l.From >= 0 && l.FadeElapsed < l.FadeDuration * 0.5f;
            if (!keepOldSource)
            {
                l.From = l.State;
                l.FromTime = l.Time;
            }
            l.FadeElapsed = 0f;
            l.FadeDuration = duration;
        }
        else
        {
            l.From = -1;
        }
        l.State = state;
        l.Time = 0f;
        l.Fresh = true;
    }

    // ---- Events ----

    /// <summary>Queues the state's events passed between two normalised times (forward play only).</summary>
    private void CollectEvents(CompiledState s, float start, float end, bool includeStart)
    {
        var clip = s.Source.Clip;
        if (clip is null || end < start) return;
        var evs = clip.Events;
        int n = evs.Count;
        if (n == 0) return;
        if (!clip.Loop)
        {
            float b = MathF.Min(end, 1f);
            for (int i = 0; i < n; i++)
            {
                float t = evs[i].Time;
                if ((t > start || (includeStart && t >= start)) && t <= b) pending.Add((evs[i].FunctionName, evs[i].IntParameter));
            }
            return;
        }
        // A frame longer than a whole cycle still fires each event once.
        if (end - start >= 1f)
        {
            start = end - 1f;
            includeStart = false;
        }
        float c0 = MathF.Floor(start), c1 = MathF.Floor(end);
        for (float c = c0; c <= c1; c += 1f)
        {
            for (int i = 0; i < n; i++)
            {
                float t = c + evs[i].Time;
                if ((t > start || (includeStart && t >= start)) && t <= end) pending.Add((evs[i].FunctionName, evs[i].IntParameter));
            }
        }
    }

    private void Dispatch()
    {
        var so = SceneObject;
        FindReceivers();
        // Handlers may play states or set parameters; the queue is copied out first.
        int count = pending.Count;
        for (int e = 0; e < count && e < pending.Count; e++)
        {
            var (name, value) = pending[e];
            var calls = TargetsFor(name);
            for (int i = 0; i < calls.Length; i++)
            {
                var (target, call) = calls[i];
                if (!target.IsAlive) continue;
                try { call(target, value); }
                catch (Exception ex) { Log.Error($"Animation event '{name}' failed: {ex}", target); }
            }
            for (int i = 0; i < receivers.Count; i++)
            {
                try { receivers[i].OnAnimationEvent(name, value); }
                catch (Exception ex) { Log.Error($"Animation event '{name}' failed: {ex}", this); }
            }
            if (calls.Length == 0 && receivers.Count == 0 && reportedEvents.Add(name))
            {
                Log.Error($"Animation event '{name}' has no receiver on '{so.Name}'.", this);
            }
        }
        pending.RemoveRange(0, Math.Min(count, pending.Count));
    }

    /// <summary>
    /// Who hears the clips' events, found again when the object gains a component. Every event name of the
    /// controller is looked up here, when the animator is bound, so the first event in play allocates nothing.
    /// </summary>
    private void FindReceivers()
    {
        var so = SceneObject;
        if (componentsSeen == so.ComponentCount) return;
        componentsSeen = so.ComponentCount;
        eventTargets.Clear();
        receivers.Clear();
        for (int i = 0; i < so.ComponentCount; i++)
        {
            if (so.GetComponentAt(i) is IAnimationEventReceiver r) receivers.Add(r);
        }
        if (cc is null) return;
        for (int l = 0; l < cc.Layers.Length; l++)
        {
            var states = cc.Layers[l].States;
            for (int st = 0; st < states.Length; st++)
            {
                var clip = states[st].Source.Clip;
                if (clip is null) continue;
                for (int e = 0; e < clip.Events.Count; e++) TargetsFor(clip.Events[e].FunctionName);
            }
        }
    }

    private (Component Target, Action<Component, int> Call)[] TargetsFor(string name)
    {
        if (eventTargets.TryGetValue(name, out var found)) return found;
        var so = SceneObject;
        targetBuffer.Clear();
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.GetComponentAt(i);
            if (ReferenceEquals(c, this)) continue;
            var call = AnimationEventMethods.Get(c.GetType(), name);
            if (call is not null) targetBuffer.Add((c, call));
        }
        found = targetBuffer.ToArray();
        eventTargets[name] = found;
        return found;
    }

    // ---- Pose ----

    private void WritePose()
    {
        int ns = targets.Length;
        if (ns == 0) return;
        for (int s = 0; s < ns; s++)
        {
            poseV[s] = restV[s];
            poseQ[s] = restQ[s];
        }
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.State < 0) continue;
            float w = i == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            var cl = cc!.Layers[i];
            bool additive = i > 0 && cl.Source.Blending == AnimatorLayerBlending.Additive;
            if (additive)
            {
                if (l.From >= 0)
                {
                    float b = Fade(l);
                    AddState(cl.States[l.From], l.FromTime, w * (1f - b));
                    AddState(cl.States[l.State], l.Time, w * b);
                }
                else
                {
                    AddState(cl.States[l.State], l.Time, w);
                }
                continue;
            }
            Array.Clear(accW);
            Array.Clear(accV);
            Array.Clear(accQ);
            if (l.From >= 0)
            {
                float b = Fade(l);
                Accumulate(cl.States[l.From], l.FromTime, 1f - b);
                Accumulate(cl.States[l.State], l.Time, b);
            }
            else
            {
                Accumulate(cl.States[l.State], l.Time, 1f);
            }
            for (int s = 0; s < ns; s++)
            {
                float aw = accW[s];
                if (aw <= 0f) continue;
                float rest = 1f - aw;
                if (isRotation[s])
                {
                    var below = poseQ[s];
                    var q = accQ[s] + rest * new Vector4(below.X, below.Y, below.Z, below.W);
                    var mix = Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
                    poseQ[s] = w >= 1f ? mix : Quaternion.Slerp(below, mix, w);
                }
                else
                {
                    var mix = accV[s] + rest * poseV[s];
                    poseV[s] = Vector3.Lerp(poseV[s], mix, w);
                }
            }
        }
        for (int s = 0; s < ns; s++)
        {
            var t = targets[s];
            if (t is null) continue;
            if (!t.SceneObject.IsAlive)
            {
                targets[s] = null;
                rebind = true;
                continue;
            }
            switch (cc!.Slots[s].Property)
            {
                case AnimatedProperty.LocalPosition:
                    if (t.LocalPosition != poseV[s]) t.LocalPosition = poseV[s];
                    break;
                case AnimatedProperty.LocalScale:
                    if (t.LocalScale != poseV[s]) t.LocalScale = poseV[s];
                    break;
                default:
                    if (t.LocalRotation != poseQ[s]) t.LocalRotation = poseQ[s];
                    break;
            }
        }
    }

    private static float Fade(LayerRun l) => l.FadeDuration > 0f ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f;

    /// <summary>Clip time for a normalised state time: wrapped on loops, held at the ends otherwise.</summary>
    private static float ClipTime(AnimationClip clip, float time) =>
        clip.Loop ? time - MathF.Floor(time) : Math.Clamp(time, 0f, 1f);

    private void Accumulate(CompiledState s, float time, float weight)
    {
        var clip = s.Source.Clip;
        if (clip is null || weight <= 0f) return;
        float t = ClipTime(clip, time);
        var chans = clip.Channels;
        for (int c = 0; c < s.ChannelSlots.Length; c++)
        {
            int slot = s.ChannelSlots[c];
            var v = chans[c].Evaluate(t);
            accW[slot] += weight;
            if (isRotation[slot])
            {
                var q = Euler(v);
                // Same hemisphere as the pose below, so the weighted sum does not cancel out.
                if (Quaternion.Dot(q, poseQ[slot]) < 0f) q = Quaternion.Negate(q);
                accQ[slot] += weight * new Vector4(q.X, q.Y, q.Z, q.W);
            }
            else
            {
                accV[slot] += weight * v;
            }
        }
    }

    private void AddState(CompiledState s, float time, float weight)
    {
        var clip = s.Source.Clip;
        if (clip is null || weight <= 0f) return;
        float t = ClipTime(clip, time);
        var chans = clip.Channels;
        for (int c = 0; c < s.ChannelSlots.Length; c++)
        {
            int slot = s.ChannelSlots[c];
            var v = chans[c].Evaluate(t);
            if (isRotation[slot])
            {
                var delta = Quaternion.Inverse(Euler(s.FirstFrame[c])) * Euler(v);
                poseQ[slot] = Quaternion.Normalize(poseQ[slot] * Quaternion.Slerp(Quaternion.Identity, delta, weight));
            }
            else
            {
                poseV[slot] += weight * (v - s.FirstFrame[c]);
            }
        }
    }

    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Euler degrees to a rotation: Z first, then X, then Y.</summary>
    internal static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);
}
