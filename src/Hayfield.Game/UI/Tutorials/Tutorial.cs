using System.Collections;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>One step of a <see cref="Tutorial"/>: where the guide points, what it sets up, and the event that ends it.</summary>
public sealed class TutorialAction
{
    /// <summary>A note for the designer; not read.</summary>
    public string description = "";
    public Transform? arrowTarget;
    /// <summary>Seconds to wait, guide hidden, before the step starts.</summary>
    public float delay;
    public CallbackList onRun = new();
    /// <summary>Ends the step; without one the step stays until something calls <see cref="Tutorial.RunNext"/>.</summary>
    public GameEvent? goToNextEvent;
    public CallbackList onRan = new();

    public string Description => description;
    public Transform? ArrowTarget => arrowTarget;
    public float Delay => delay;
    public CallbackList OnRun => onRun;
    public GameEvent? GoToNextEvent => goToNextEvent;
    public CallbackList OnRan => onRan;
}

/// <summary>
/// Runs authored steps one after another: each points the guide line at its target and waits for its
/// event. With <see cref="resume"/> the step reached is saved, and a later run picks up one step before
/// it (re-running that step), never further back however often the game restarts.
/// </summary>
public class Tutorial : Component
{
    public bool runOnStart;
    /// <summary>The event that starts the tutorial; while running, the current step's event.</summary>
    public GameEvent? GoToNextEvent;
    public bool runOnce;
    public bool runToFinish;
    public bool resume;
    public string key = "";
    public List<TutorialAction> tutorialActions = new();
    public Humanoid? player;
    public TutorialDash? dash;
    /// <summary>The authored start index of a tutorial without <see cref="resume"/> (creation steps it back one).</summary>
    public int _currentIndex;

    private Transform? _arrowTarget;
    private readonly Action runNext;
    private GameEvent? registeredOn;
    private Sequence? stepSequence;

    public Tutorial() => runNext = RunNext;

    // Read and written at every step: made once, not at each step.
    private CachedKey indexKey;
    private CachedKey hasRunKey;

    public string IndexKey => indexKey.Get(key, PrefsKeys.TutorialIndex);

    public string HasRunKey => hasRunKey.Get(key, PrefsKeys.TutorialHasRun);

    /// <summary>The step shown (−1: not started; the number of steps: finished). With <see cref="resume"/> a write is saved.</summary>
    public int CurrentIndex
    {
        get => _currentIndex;
        set
        {
            _currentIndex = value;
            if (resume) Prefs.SetInt(IndexKey, value);
        }
    }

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

    /// <summary>The event the tutorial waits on now, if any.</summary>
    public GameEvent? WaitingOn => registeredOn;

    protected override void Awake()
    {
        // The saved index is the furthest step reached; this run shows the one before it again. Only an
        // advance is saved, so restarting never walks the tutorial further back. Never below "not started".
        int reached = resume ? Prefs.GetInt(IndexKey, 0) : _currentIndex;
        _currentIndex = Math.Max(-1, reached - 1);
        if (player is not null && dash is not null && dash.IsAlive) dash.Player = player.Transform;
        ArrowTarget = null;
    }

    protected override void OnEnable()
    {
        if (runOnce && HasRun) return;
        int index = Math.Min(_currentIndex, tutorialActions.Count - 1);
        if (resume)
        {
            for (int i = 0; i <= index; i++) tutorialActions[i].onRun.Invoke();
        }
        if (runOnStart) return;
        if (index >= 0)
        {
            // Waiting again for the event of the step it was showing: show that step's guide meanwhile.
            ArrowTarget = tutorialActions[index].arrowTarget;
            Register(tutorialActions[index].goToNextEvent);
        }
        else
        {
            Register(GoToNextEvent);
        }
    }

    protected override void Start()
    {
        if (runOnce && HasRun) return;
        if (runOnStart) RunNext();
    }

    protected override void OnDestroy() => Register(null);

    /// <summary>Ends the step shown and starts the next (also the listener registered on the events).</summary>
    public void RunNext()
    {
        if (runOnce && !runToFinish) HasRun = true;
        if (_currentIndex >= 0 && _currentIndex < tutorialActions.Count) tutorialActions[_currentIndex].onRan.Invoke();
        CurrentIndex = _currentIndex + 1;
        if (_currentIndex < tutorialActions.Count)
        {
            RunTutorialAction(tutorialActions[_currentIndex]);
            return;
        }
        ArrowTarget = null;
        Register(null);
    }

    public void RunTutorialAction(TutorialAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StopSequence(stepSequence);
        stepSequence = null;
        if (!SceneObject.ActiveInHierarchy) return;
        // A step with no delay runs whole at once, as its sequence's first step would: no sequence is made for it.
        if (action.delay > 0f) stepSequence = StartSequence(Step(action));
        else
        {
            Register(null);
            Show(action);
        }
    }

    private IEnumerator Step(TutorialAction action)
    {
        Register(null);
        ArrowTarget = null;
        yield return new WaitForSeconds(action.delay);
        Show(action);
    }

    private void Show(TutorialAction action)
    {
        ArrowTarget = action.arrowTarget;
        action.onRun.Invoke();
        GoToNextEvent = action.goToNextEvent;
        Register(action.goToNextEvent);
        if (runOnce && ReferenceEquals(action, tutorialActions[^1])) HasRun = true;
    }

    // One registration at a time, so a step's listener is never added twice.
    private void Register(GameEvent? e)
    {
        registeredOn?.UnRegister(runNext);
        registeredOn = e;
        e?.Register(runNext);
    }
}
