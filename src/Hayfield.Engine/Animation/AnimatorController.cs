/*
 * Describes animation state machines and resolves their names to indices. A controller collects
 * parameters and layers, layers collect states, and states and layers collect transitions, which
 * refer to their destinations and parameters by name. Reading the controller's compiled form
 * builds lookup tables from that description: parameters are indexed first, then each layer, its
 * states and their transitions, with animated properties gathered into pose slots along the way.
 * The result is cached until it is cleared, so a structural change takes effect at the next build.
 * Names that don't resolve are logged while building rather than thrown.
 */
using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Animation;

public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Int,
    Float,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public enum AnimatorLayerBlending
{
    /// <summary>The layer's pose replaces the layers below, by its weight.</summary>
    Override,

    /// <summary>The layer adds its clips' motion relative to their first frame.</summary>
    Additive,
}

public sealed class AnimatorParameter
{
    /// <summary>
    /// The name is the key that conditions and speed parameters are resolved by, with ordinal
    /// comparison, so "Speed" and "speed" are two different parameters. An empty or null name
    /// throws here.
    /// </summary>
    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>
    /// Each default has its own property, and the controller's typed Add helpers fill the one that
    /// matches the type. The others keep their zero or false value.
    /// </summary>
    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A move to another state of the same layer, from one state or from any state.</summary>
public sealed class AnimatorTransition
{
    /// <summary>
    /// Compiling copies these into an array, so a condition added after that has no effect on the
    /// compiled transition until the controller is refreshed.
    /// </summary>
    private readonly List<AnimatorCondition> conditions = new();

    /// <summary>
    /// The destination is stored as a name and not checked here, so a transition may be added
    /// before the state it leads to. Compiling looks the name up within the same layer.
    /// </summary>
    public AnimatorTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
    }

    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The transition waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time; below 1 on a looping state it is tested on every cycle.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Crossfade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    /// <summary>
    /// Appends one condition and returns the same transition, so calls can be chained, as in
    /// If("Jump").AfterExitTime(0.8f).Over(0.2f). The parameter need not exist yet, but it must by
    /// the time the controller is compiled or the whole transition is dropped.
    /// </summary>
    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);

    public AnimatorTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);

    /// <summary>
    /// Sets the flag together with the time. Assigning ExitTime alone leaves HasExitTime false.
    /// </summary>
    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    /// <summary>
    /// A negative length becomes 0, which means an immediate switch: Over(-0.5f) stores 0.
    /// </summary>
    public AnimatorTransition Over(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>The motion; a state without one holds the pose of the layers below.</summary>
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>
    /// Creates the transition, stores it and returns it so that conditions and timing can be set on
    /// it. Order of calls is kept in the list and in the compiled array.
    /// </summary>
    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    /// <summary>
    /// Kept apart from the states' own transitions because these have no source state. They are
    /// compiled into a separate array by the same routine.
    /// </summary>
    private readonly List<AnimatorTransition> anyState = new();

    public AnimatorLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Ignored for the base layer, which always applies fully.</summary>
    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlending Blending { get; set; }

    /// <summary>The state entered on start; the first state when null.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tested from whatever state the layer is in, before that state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>
    /// The first state added gets index 0 and is the fallback start state. Adding a state does not
    /// clear the controller's compiled tables, because a layer holds no reference to its
    /// controller.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip) { Speed = speed };
        states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }
}

/// <summary>
/// The state machines of a model: parameters, layers, states and transitions. Build it fully, then give
/// it to animators; after changing its structure later, call <see cref="Refresh"/>.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();
    /// <summary>
    /// Built on first read and set to null to force a rebuild. A rebuild makes a new object, so
    /// indices and slots taken from an earlier one must not be mixed with it.
    /// </summary>
    private CompiledController? compiled;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>
    /// Clears the compiled tables, since their parameter arrays are sized from this list. The
    /// parameter's index is its position here.
    /// </summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var p = new AnimatorParameter(name, type);
        parameters.Add(p);
        compiled = null;
        return p;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorParameterType.Trigger);
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorParameterType.Bool).DefaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorParameterType.Int).DefaultInt = defaultValue;
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorParameterType.Float).DefaultFloat = defaultValue;
        return this;
    }

    /// <summary>
    /// The layer is returned empty and filled by the caller. Only this call clears the compiled
    /// tables. States added to the layer after the tables have been read need a Refresh.
    /// </summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, AnimatorLayerBlending blending = AnimatorLayerBlending.Override)
    {
        var l = new AnimatorLayer(name) { DefaultWeight = defaultWeight, Blending = blending };
        layers.Add(l);
        compiled = null;
        return l;
    }

    /// <summary>Rebuilds the lookup tables; animators using this controller restart on their next step.</summary>
    public void Refresh() => compiled = null;

    /// <summary>
    /// Compiles at first use, so building a controller step by step costs one compile if nothing
    /// reads this in between.
    /// </summary>
    internal CompiledController Compiled => compiled ??= new CompiledController(this);
}

/// <summary>Names resolved to indices once, so a running animator never searches.</summary>
internal sealed class CompiledController
{
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly AnimatorParameterType[] ParameterTypes;
    public readonly AnimatorParameter[] Parameters;
    public readonly CompiledLayer[] Layers;

    /// <summary>Every (path, property) any clip drives: one pose slot each.</summary>
    public readonly List<(string Path, AnimatedProperty Property)> Slots = new();
    /// <summary>
    /// The path of each slot split into its segments, parallel to Slots: "Hips/Spine" gives "Hips"
    /// and "Spine", and an empty path gives an empty array.
    /// </summary>
    public readonly string[][] SlotPaths;

    public CompiledController(AnimatorController c)
    {
        Parameters = new AnimatorParameter[c.Parameters.Count];
        ParameterTypes = new AnimatorParameterType[Parameters.Length];
        for (int i = 0; i < Parameters.Length; i++)
        {
            var p = c.Parameters[i];
            Parameters[i] = p;
            ParameterTypes[i] = p.Type;
            // On a duplicate name the first parameter keeps the name. The second still occupies
            // its index, so the arrays stay aligned with the controller's list, but lookups by
            // name don't reach it.
            if (!ParameterIndex.TryAdd(p.Name, i)) Log.Error($"Animator controller '{c.Name}' has parameter '{p.Name}' twice.");
        }
        // Shared by every layer during compilation, so clips on different layers that drive the
        // same property get the same slot. It is needed just for building and is not kept.
        var slotIndex = new Dictionary<(string, AnimatedProperty), int>();
        Layers = new CompiledLayer[c.Layers.Count];
        // Runs after the parameters are indexed, because transitions and speed parameters look
        // them up through this half-built object. It also fills Slots, so SlotPaths can be sized
        // only afterwards.
        for (int i = 0; i < Layers.Length; i++) Layers[i] = new CompiledLayer(c, c.Layers[i], this, slotIndex);
        SlotPaths = new string[Slots.Count][];
        for (int i = 0; i < Slots.Count; i++)
        {
            SlotPaths[i] = Slots[i].Path.Length == 0 ? Array.Empty<string>() : Slots[i].Path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>
    /// Returns the existing slot for a path and property, or appends a new one. If three are known,
    /// a new pair gets 3 and the next new pair 4, while a repeated pair gets its earlier number.
    /// List and dictionary must grow together for the numbers to stay valid.
    /// </summary>
    public int SlotOf(Dictionary<(string, AnimatedProperty), int> index, AnimationChannel ch)
    {
        var key = (ch.Path, ch.Property);
        if (index.TryGetValue(key, out int s)) return s;
        s = Slots.Count;
        Slots.Add(key);
        index[key] = s;
        return s;
    }
}

internal sealed class CompiledLayer
{
    public readonly AnimatorLayer Source;
    public readonly CompiledState[] States;
    public readonly CompiledTransition[] AnyState;
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public readonly int DefaultState;

    public CompiledLayer(AnimatorController owner, AnimatorLayer layer, CompiledController cc, Dictionary<(string, AnimatedProperty), int> slots)
    {
        Source = layer;
        States = new CompiledState[layer.States.Count];
        for (int i = 0; i < States.Length; i++)
        {
            // All names are indexed before any state is compiled, because a transition may lead to
            // a state later in the list. With a duplicate name, transitions reach the first state
            // that has it.
            if (!StateIndex.TryAdd(layer.States[i].Name, i))
            {
                Log.Error($"Animator controller '{owner.Name}' layer '{layer.Name}' has state '{layer.States[i].Name}' twice.");
            }
        }
        for (int i = 0; i < States.Length; i++) States[i] = new CompiledState(owner, layer, layer.States[i], this, cc, slots);
        AnyState = CompiledTransition.All(owner, layer, layer.AnyStateTransitions, this, cc);
        // A layer without states gets -1, which must not be used as an index. Otherwise state 0 is
        // the start, and it remains so if the named default state is not found.
        DefaultState = States.Length == 0 ? -1 : 0;
        if (layer.DefaultState is not null)
        {
            if (StateIndex.TryGetValue(layer.DefaultState, out int d)) DefaultState = d;
            else Log.Error($"Animator controller '{owner.Name}' layer '{layer.Name}': default state '{layer.DefaultState}' does not exist.");
        }
    }
}

internal sealed class CompiledState
{
    public readonly AnimatorState Source;
    public readonly CompiledTransition[] Transitions;
    /// <summary>
    /// Index into the controller's parameters, or -1 when no parameter is named or the named one is
    /// missing or not a float.
    /// </summary>
    public readonly int SpeedParameter = -1;

    /// <summary>Pose slot of each channel of the clip, in channel order.</summary>
    public readonly int[] ChannelSlots;

    /// <summary>Each channel's value at time 0, the reference of additive layers.</summary>
    public readonly Vector3[] FirstFrame;

    public CompiledState(AnimatorController owner, AnimatorLayer layer, AnimatorState s, CompiledLayer cl, CompiledController cc,
        Dictionary<(string, AnimatedProperty), int> slots)
    {
        Source = s;
        Transitions = CompiledTransition.All(owner, layer, s.Transitions, cl, cc);
        if (s.SpeedParameter is not null)
        {
            if (cc.ParameterIndex.TryGetValue(s.SpeedParameter, out int p) && cc.ParameterTypes[p] == AnimatorParameterType.Float) SpeedParameter = p;
            else Log.Error($"Animator controller '{owner.Name}' state '{s.Name}': speed parameter '{s.SpeedParameter}' is not a float parameter.");
        }
        // A state without a clip gets empty arrays, not null. The arrays match the clip present at
        // compile time, so assigning a clip with other channels calls for a Refresh.
        int n = s.Clip?.Channels.Count ?? 0;
        ChannelSlots = new int[n];
        FirstFrame = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var ch = s.Clip!.Channels[i];
            ChannelSlots[i] = cc.SlotOf(slots, ch);
            FirstFrame[i] = ch.Evaluate(0f);
        }
    }
}

internal sealed class CompiledTransition
{
    /// <summary>
    /// Held by reference, so timing settings read through it are current, whereas the destination
    /// and conditions below are fixed at compile time.
    /// </summary>
    public readonly AnimatorTransition Source;
    public readonly int Destination;
    /// <summary>
    /// Parallel to Conditions: entry k is the index of the parameter that condition k tests.
    /// </summary>
    public readonly int[] ConditionParameters;
    public readonly AnimatorCondition[] Conditions;

    private CompiledTransition(AnimatorTransition t, int destination, int[] conditionParameters)
    {
        Source = t;
        Destination = destination;
        ConditionParameters = conditionParameters;
        Conditions = new AnimatorCondition[t.Conditions.Count];
        for (int i = 0; i < Conditions.Length; i++) Conditions[i] = t.Conditions[i];
    }

    /// <summary>
    /// Turns a list of transitions into index form, leaving out those that can't be resolved.
    /// Positions may therefore shift: if the second of three has a missing destination, the third
    /// ends up at index 1. Order is otherwise preserved. The layer's StateIndex must already be
    /// complete.
    /// </summary>
    public static CompiledTransition[] All(AnimatorController owner, AnimatorLayer layer, IReadOnlyList<AnimatorTransition> list,
        CompiledLayer cl, CompiledController cc)
    {
        var result = new List<CompiledTransition>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!cl.StateIndex.TryGetValue(t.Destination, out int dest))
            {
                Log.Error($"Animator controller '{owner.Name}' layer '{layer.Name}': transition to missing state '{t.Destination}'.");
                continue;
            }
            var ps = new int[t.Conditions.Count];
            bool ok = true;
            for (int k = 0; k < ps.Length; k++)
            {
                if (cc.ParameterIndex.TryGetValue(t.Conditions[k].Parameter, out int p))
                {
                    ps[k] = p;
                    continue;
                }
                Log.Error($"Animator controller '{owner.Name}' layer '{layer.Name}': transition to '{t.Destination}' uses missing parameter '{t.Conditions[k].Parameter}'.");
                // The loop goes on after a missing parameter so that each one is logged, but the
                // transition is then dropped as a whole. Keeping it without the condition would
                // let it fire more easily than described.
                ok = false;
            }
            if (ok) result.Add(new CompiledTransition(t, dest, ps));
        }
        return result.ToArray();
    }
}
