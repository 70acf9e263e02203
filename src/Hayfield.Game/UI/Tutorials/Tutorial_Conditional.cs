using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>One state of a <see cref="Tutorial_Conditional"/>: chosen while the player holds enough of a resource.</summary>
public sealed class TutorialState
{
    /// <summary>A note for the designer; not read.</summary>
    public string description = "";
    /// <summary>None: only ever chosen as the last state, when no other qualifies.</summary>
    public ResourceInfo? requiredResource;
    public int requiredCount;
    public Transform? arrowTarget;
    /// <summary>Seconds between choosing the state and entering it.</summary>
    public float delay;
    public CallbackList onEnter = new();
    public CallbackList onExit = new();

    public string Description => description;
    public ResourceInfo? RequiredResource => requiredResource;
    public int RequiredCount => requiredCount;
    public Transform? ArrowTarget => arrowTarget;
    public float Delay => delay;
    public CallbackList OnEnter => onEnter;
    public CallbackList OnExit => onExit;
}

/// <summary>
/// A guide that follows what the player carries: every frame it picks the first state whose resource the
/// player holds enough of (else the last state), points the guide line at it, and runs the states' enter
/// and exit lists as the choice changes. It ends on <see cref="FinishEvent"/>; with <see cref="runOnce"/>
/// a guide that ended stays off in later runs.
/// </summary>
public class Tutorial_Conditional : Component
{
    public bool runOnStart;
    public GameEvent? RunEvent;
    public GameEvent? FinishEvent;
    public bool runOnce;
    public string key = "";
    public List<TutorialState> tutorialStates = new();
    public CallbackList OnFinished = new();
    public Humanoid? player;
    public TutorialDash? dash;

    private Transform? _arrowTarget;
    private float stateChangeDelayTimer;
    private int currentStateIndex = -1;
    private readonly Action run;
    private readonly Action finish;
    private bool runRegistered;
    private bool finishRegistered;
    // The chosen state waits out its delay (it has not been entered).
    private bool wasWaiting;

    public Tutorial_Conditional()
    {
        run = Run;
        finish = Finish;
    }

    public bool IsRunning { get; private set; }

    public int CurrentStateIndex => currentStateIndex;

    public float StateChangeDelayTimer => stateChangeDelayTimer;

    public string HasRunKey => PrefsKeys.TutorialHasRun(key);

    public bool HasRun
    {
        get => BoolPrefs.GetBool(HasRunKey);
        set => BoolPrefs.SetBool(HasRunKey, value);
    }

    public Transform? ArrowTarget
    {
        get => _arrowTarget;
        set
        {
            _arrowTarget = value;
            if (dash is not null && dash.IsAlive) dash.Target = value;
        }
    }

    protected override void Awake()
    {
        if (player is not null && dash is not null && dash.IsAlive) dash.Player = player.Transform;
        ArrowTarget = null;
    }

    protected override void OnEnable()
    {
        if ((runOnce && HasRun) || runOnStart || runRegistered || RunEvent is null) return;
        RunEvent.Register(run);
        runRegistered = true;
    }

    protected override void Start()
    {
        if (!(runOnce && HasRun) && runOnStart) Run();
    }

    protected override void OnDestroy()
    {
        if (runRegistered) RunEvent?.UnRegister(run);
        runRegistered = false;
        if (finishRegistered) FinishEvent?.UnRegister(finish);
        finishRegistered = false;
    }

    public void Run()
    {
        if (IsRunning) return;
        if (FinishEvent is not null && !finishRegistered)
        {
            FinishEvent.Register(finish);
            finishRegistered = true;
        }
        IsRunning = true;
        currentStateIndex = -1;
        stateChangeDelayTimer = 0f;
        wasWaiting = false;
    }

    public void Finish()
    {
        Stop();
        if (finishRegistered) FinishEvent?.UnRegister(finish);
        finishRegistered = false;
        // Written here so that runOnce means once.
        if (runOnce) HasRun = true;
        OnFinished.Invoke();
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // A state that was entered is left, state 0 as much as any other.
        if (currentStateIndex >= 0 && currentStateIndex < tutorialStates.Count && !wasWaiting)
        {
            tutorialStates[currentStateIndex].onExit.Invoke();
        }
        ArrowTarget = null;
    }

    protected override void Update()
    {
        if (!IsRunning || tutorialStates.Count == 0) return;
        float dt = Time.DeltaTime;
        int chosen = Choose();
        if (chosen != currentStateIndex)
        {
            stateChangeDelayTimer = Math.Max(tutorialStates[chosen].delay, dt);
            // Leave the state only if it was entered (its delay had run out).
            if (currentStateIndex >= 0 && !wasWaiting) tutorialStates[currentStateIndex].onExit.Invoke();
            ArrowTarget = null;
            currentStateIndex = chosen;
            wasWaiting = true;
        }
        // Waiting on the flag, not on the timer: a first frame of no time still enters the state.
        if (wasWaiting)
        {
            stateChangeDelayTimer -= dt;
            if (stateChangeDelayTimer <= 0f)
            {
                wasWaiting = false;
                var state = tutorialStates[currentStateIndex];
                state.onEnter.Invoke();
                ArrowTarget = state.arrowTarget;
            }
        }
    }

    /// <summary>The first state whose resource the player holds enough of; else the last.</summary>
    public int Choose()
    {
        var p = player;
        if (p is not null && p.IsAlive)
        {
            for (int i = 0; i < tutorialStates.Count; i++)
            {
                var s = tutorialStates[i];
                if (s.requiredResource is not null && p.HasResource(s.requiredResource, s.requiredCount)) return i;
            }
        }
        return tutorialStates.Count - 1;
    }
}
