using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Frame;

/// <summary>
/// A pooled particle effect that is played at a place and handed back by <see cref="Finish"/>. Being
/// deactivated does not hand it back: an effect returns only when it is finished (or when its pool makes it).
/// </summary>
public class ParticlePool : PooledComponent
{
    public ParticleSystem? Particle;
    /// <summary>A child system that plays and stops with <see cref="Particle"/> and takes its colour at full opacity.</summary>
    public ParticleSystem? Childs;
    public float ParticleDuration;

    // Game time at which the scheduled finish is due; NaN when none is scheduled. Kept outside the
    // object's sequences so that it still comes when the effect was deactivated with a parent.
    private double finishAt = double.NaN;

    /// <summary>Whether a finish is scheduled.</summary>
    public bool FinishScheduled => !double.IsNaN(finishAt);

    /// <summary>
    /// Called on the template: takes an instance, scales it to <paramref name="size"/>, places it at
    /// <paramref name="position"/> (local to where it lives) and plays it; with <paramref name="auto"/> it
    /// finishes by itself after <see cref="ParticleDuration"/> seconds.
    /// </summary>
    public ParticlePool Play(Vector3 position, float size, bool auto)
    {
        // Placed before it is switched on, so systems that play on enable start at the right spot.
        var instance = Get<ParticlePool>(false);
        var t = instance.Transform;
        t.LocalScale = new Vector3(size);
        t.LocalPosition = position;
        instance.SceneObject.SetActive(true);
        instance.PlaySystems();
        if (auto) instance.ScheduleFinish();
        else instance.CancelFinish();
        return instance;
    }

    /// <summary>Plays this instance where it stands and finishes it after <see cref="ParticleDuration"/> seconds.</summary>
    public void PlayOneTimeUse()
    {
        ScheduleFinish();
        PlaySystems();
    }

    /// <summary>Stops the effect and hands it back to its pool.</summary>
    public void Finish()
    {
        CancelFinish();
        Particle?.Stop();
        Childs?.Stop();
        RaiseOnDestroyEvent();
        // The pool deactivates what it takes back, except an instance it still lists from its making.
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    /// <summary>A new instance starts in its pool, free for the first play.</summary>
    public override void ObjectInitiated()
    {
        // The system that finishes effects on time exists before the first effect plays.
        ParticleFinishSystem.Ensure();
        RaiseOnDestroyEvent();
    }

    /// <summary>Moves the effect under <paramref name="target"/>, at its origin, unturned and unscaled.</summary>
    public void Attach(Transform target)
    {
        var t = Transform;
        t.SetParent(target, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }

    public void SetForward(Vector3 direction) => Transform.Forward = direction;

    /// <summary>The main system takes the colour as given, the child one the same colour fully opaque.</summary>
    public void SetColor(Color color)
    {
        if (Particle is not null) Particle.StartColor = color;
        if (Childs is not null) Childs.StartColor = color with { A = 1f };
    }

    // Deactivation does not hand the effect back.
    protected override void OnDisable()
    {
    }

    protected override void OnDestroy() => CancelFinish();

    private void PlaySystems()
    {
        // A system already running (played when switched on) is left as it is, so no burst comes twice.
        if (Particle is not null && !Particle.IsPlaying) Particle.Play();
        if (Childs is not null && !Childs.IsPlaying) Childs.Play();
    }

    private void ScheduleFinish()
    {
        finishAt = Time.GameTimeExact + ParticleDuration;
        ParticleFinishSystem.Ensure().Add(this);
    }

    private void CancelFinish()
    {
        if (double.IsNaN(finishAt)) return;
        finishAt = double.NaN;
        Runtime.GetSystem<ParticleFinishSystem>()?.Remove(this);
    }

    internal bool IsDue(double now) => !double.IsNaN(finishAt) && now >= finishAt - 1e-6;
}

/// <summary>Finishes scheduled particle effects when their time comes, whether or not they are active.</summary>
internal sealed class ParticleFinishSystem : EngineSystem
{
    private readonly List<ParticlePool> scheduled = new(64);
    private readonly List<ParticlePool> due = new(64);

    public static ParticleFinishSystem Ensure()
    {
        var s = Runtime.GetSystem<ParticleFinishSystem>();
        if (s is null)
        {
            s = new ParticleFinishSystem();
            Runtime.AddSystem(s);
        }
        return s;
    }

    public void Add(ParticlePool p)
    {
        if (GenericTools.IndexOfSame(scheduled, p) < 0) scheduled.Add(p);
    }

    public void Remove(ParticlePool p) => GenericTools.RemoveSame(scheduled, p);

    public override void AfterUpdate(float dt)
    {
        double now = Time.GameTimeExact;
        due.Clear();
        for (int i = scheduled.Count - 1; i >= 0; i--)
        {
            var p = scheduled[i];
            if (!EngineObject.Alive(p))
            {
                scheduled.RemoveAt(i);
                continue;
            }
            if (p.IsDue(now)) due.Add(p);
        }
        // Finishing removes each from the schedule; a finish may start or finish others.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            var p = due[i];
            if (EngineObject.Alive(p) && p.IsDue(now)) p.Finish();
        }
        due.Clear();
    }
}

/// <summary>
/// A pooled particle effect that plays by itself once placed and returns to its pool when deactivated.
/// </summary>
public class PooledParticleSystem : PooledComponent
{
    private readonly List<ParticleSystem> systems = new();
    private bool replayPending;

    /// <summary>The particle system on this object.</summary>
    public ParticleSystem? MyParticleSystem { get; private set; }

    protected override void Awake()
    {
        MyParticleSystem = GetComponent<ParticleSystem>();
        systems.Clear();
        SceneObject.GetComponentsInChildren(systems, includeInactive: true);
    }

    // A pool's instances list their systems when made, so the first play allocates nothing.
    protected override void PrepareWhileOff()
    {
        systems.Clear();
        SceneObject.GetComponentsInChildren(systems, includeInactive: true);
    }

    /// <summary>
    /// Called on the template: an active instance with no particles left over. The caller places it in
    /// the same frame; it starts playing at its place before the next simulation step.
    /// </summary>
    public PooledParticleSystem Create()
    {
        var instance = Get<PooledParticleSystem>(true);
        instance.ClearForPlacement();
        return instance;
    }

    protected override void Update()
    {
        if (!replayPending) return;
        replayPending = false;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (EngineObject.Alive(s) && s.IsActiveAndEnabled && s.PlayOnEnable) s.Play();
        }
    }

    protected override void OnDisable()
    {
        replayPending = false;
        base.OnDisable();
    }

    private void ClearForPlacement()
    {
        // Systems that played on enable did so where the pool keeps the instance; clear that and play
        // them again once the caller has placed it.
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (!EngineObject.Alive(s)) continue;
            s.Clear();
            if (s.IsPlaying)
            {
                s.Stop();
                replayPending = true;
            }
        }
    }
}
