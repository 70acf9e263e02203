/*
 * Tests a stepped tutorial, the guide line it aims, and a guide that picks its state from what the
 * player carries. Builder methods set up each component with callbacks that write to a log; the
 * tests then step time or raise a GameEvent and compare the log's order. Progress is saved in
 * Store, which outlives a simulated restart, so a second build sees what the first one saved. Such
 * a restart resets the runtime, sets Prefs.Store again and clears the log before anything is built
 * anew.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;
using Hayfield.Game.UI.Tutorials;

namespace Hayfield.Game.Tests.Tutorials;

/// <summary>The step tutorial, the resource-driven guide and the guide line, on small fixtures.</summary>
public sealed class TutorialTests : EngineTest
{
    private readonly List<string> log = new();
    private GameEvent[] events = [new(), new(), new()];
    private readonly GameEvent start = new();

    /// <summary>
    /// Builds three steps that log "run" or "ran" with their number. Only step 1 takes the delay,
    /// and all of them point at the same target, so a dash without a target marks the wait before
    /// step 1.
    /// </summary>
    private Tutorial Steps(bool runOnStart, bool resume, bool runOnce = false, bool runToFinish = false, float delay = 0f, TutorialDash? dash = null, Transform? target = null)
    {
        return Build<Tutorial>(t =>
        {
            t.key = "intro";
            t.runOnStart = runOnStart;
            t.resume = resume;
            t.runOnce = runOnce;
            t.runToFinish = runToFinish;
            t.GoToNextEvent = start;
            t.dash = dash;
            for (int i = 0; i < events.Length; i++)
            {
                // The callbacks need a copy made inside the loop: they run after it has ended,
                // when i itself is 3, and would then all log that number.
                int n = i;
                var step = new TutorialAction { goToNextEvent = events[i], delay = i == 1 ? delay : 0f, arrowTarget = target };
                step.onRun.Add(() => log.Add("run" + n));
                step.onRan.Add(() => log.Add("ran" + n));
                t.tutorialActions.Add(step);
            }
        }, "Tutorial");
    }

    private void Restart()
    {
        Runtime.Reset();
        // The same store goes back in, so the index and the run-once mark saved before the restart
        // are there for the next Steps call.
        Prefs.Store = Store;
        log.Clear();
        // The old run's objects are gone without their goodbyes: fresh channels, as a new scene has.
        events = [new(), new(), new()];
    }

    [Fact]
    public void AFreshTutorialShowsItsFirstStepAndGoesOnAtEachStepsEvent()
    {
        var t = Steps(runOnStart: true, resume: true);
        StepSeconds(0.25f);
        Assert.Equal(new[] { "run0" }, log);
        events[0].Raise();
        events[0].Raise(); // the step already ended: nothing more
        Assert.Equal(new[] { "run0", "ran0", "run1" }, log);
        Assert.Equal(1, t.CurrentIndex);
        // The saved key is the tutorial's key followed by "Index". The default of -9 is no real
        // position, so a value that was not written fails here.
        Assert.Equal(1, Store.GetInt("introIndex", -9));
    }

    public static TheoryData<bool, string[], string[]> Resumes => new()
    {
        // Left while showing step 2: steps 0 and 1 are set up again, then step 2 shows once more...
        { true, new[] { "run0", "run1", "ran1", "run2" }, new[] { "run0", "run1", "ran1", "run2" } },
        // ... or, without runOnStart, it waits for step 1's event again.
        { false, new[] { "run0", "run1" }, new[] { "run0", "run1" } },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void AResumedTutorialPicksUpOneStepBeforeWhereItWasAndNeverFurtherBack(bool runOnStart, string[] first, string[] second)
    {
        Store.SetInt("introIndex", 2);
        Steps(runOnStart, resume: true);
        StepSeconds(0.25f);
        Assert.Equal(first, log);
        Restart();
        // A second start without progress in between: the same step again, not one further back.
        Steps(runOnStart, resume: true);
        StepSeconds(0.25f);
        Assert.Equal(second, log);
        // The saved index has to end at 2 even where the tutorial is waiting at step 1. Were it
        // saved as 1, the next start would take up at step 0, and each restart would lose a step.
        Assert.Equal(2, Store.GetInt("introIndex", -9));
        if (!runOnStart)
        {
            events[1].Raise();
            Assert.Equal(new[] { "run0", "run1", "ran1", "run2" }, log);
        }
    }

    [Fact]
    public void ATutorialSavedBeforeItsFirstStepWaitsForItsStartEvent()
    {
        Store.SetInt("introIndex", -1);
        var t = Steps(runOnStart: false, resume: true);
        StepSeconds(0.25f);
        // At -1 no step is showing yet, and it is the start event, not a step's own, that leads to
        // step 0.
        Assert.Equal(-1, t.CurrentIndex);
        Assert.Empty(log);
        start.Raise();
        Assert.Equal(new[] { "run0" }, log);
    }

    [Theory]
    [InlineData(false, true)]  // counted as run as soon as it starts
    [InlineData(true, false)]  // only once its last step is reached
    public void RunOnceCountsATutorialLeftMidway(bool runToFinish, bool hasRun)
    {
        var t = Steps(runOnStart: true, resume: false, runOnce: true, runToFinish: runToFinish);
        StepSeconds(0.25f);
        events[0].Raise();
        // Step 1 of 0 to 2 is showing now: the tutorial has started but not reached its last step.
        // The next raise brings step 2, which is enough for HasRun without that step's own event.
        Assert.Equal(hasRun, t.HasRun);
        events[1].Raise();
        Assert.True(t.HasRun);
        Restart();
        Steps(runOnStart: true, resume: false, runOnce: true, runToFinish: runToFinish);
        StepSeconds(0.25f);
        Assert.Empty(log);
    }

    private static TutorialDash Dash(Transform player)
    {
        var o = new SceneObject("Dash");
        // The object stays inactive until the fields are set, so the component first becomes
        // active with its holder and player in place.
        o.SetActive(false);
        var holder = new SceneObject("Holder", o.Transform);
        var d = o.AddComponent<TutorialDash>();
        d.dashHolder = holder.Transform;
        d.player = player;
        d.distanceFromPlayer = 1f;
        d.hideArrowDistance = 1.5f;
        d.scale = 0.5f;
        o.SetActive(true);
        return d;
    }

    private static Transform Point(Vector3 at)
    {
        var o = new SceneObject("Point");
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void AStepWithADelayHidesTheGuideUntilItStarts()
    {
        var player = Point(Vector3.Zero);
        var dash = Dash(player);
        var target = Point(new Vector3(0, 0, 10));
        Steps(runOnStart: true, resume: false, delay: 2f, dash: dash, target: target);
        StepSeconds(0.25f);
        Assert.Same(target, dash.Target);
        events[0].Raise();
        // The target goes as soon as the event is raised, with no frame in between. It is still
        // gone at 1.75 s of the 2 s delay, and back at 2.25 s.
        Assert.Null(dash.Target);
        StepSeconds(1.75f);
        Assert.Null(dash.Target);
        Assert.DoesNotContain("run1", log);
        StepSeconds(0.5f);
        Assert.Same(target, dash.Target);
        Assert.Contains("run1", log);
    }

    /// <summary>
    /// The line needs the gap of 1 plus a shortest length of 1.5, so 2.4 is too close. At 10 it is
    /// 9 long and runs from z = 4 to z = 13, which puts the holder at the middle, 8.5.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]     // at the player's feet: no direction, nothing drawn, no NaN
    [InlineData(2.4f, false)]   // closer than the gap plus the shortest line
    [InlineData(10f, true)]
    public void TheGuideLineSpansFromInFrontOfThePlayerToTheTarget(float distance, bool shown)
    {
        var player = Point(new Vector3(3, 0, 3));
        var dash = Dash(player);
        dash.Target = Point(new Vector3(3, 0, 3 + distance));
        StepSeconds(0.25f);
        var holder = dash.dashHolder!;
        Assert.Equal(shown, holder.SceneObject.ActiveSelf);
        // Checked for the hidden rows too: at distance 0 the direction is a zero vector, and
        // normalising that would give NaN.
        Assert.False(float.IsNaN(holder.Position.X) || float.IsNaN(holder.LocalScale.Z));
        if (!shown) return;
        Assert.Equal(distance - 1f, dash.Length, 3);
        Assert.Equal(3f + 1f + ((distance - 1f) / 2f), holder.Position.Z, 3);
        dash.Target = null;
        Assert.False(holder.SceneObject.ActiveSelf);
    }
}

/// <summary>The guide that follows what the player carries.</summary>
public sealed class ConditionalTutorialTests : EngineTest
{
    private readonly ResourceInfo wheat = new() { id = "wheat", Name = "wheat" };
    private readonly ResourceInfo coin = new() { id = "coin", Name = "coin" };
    private readonly List<string> log = new();
    /// <summary>
    /// Set by Guide, so a test has to call Guide before it touches the player.
    /// </summary>
    private Humanoid_Player player = null!;

    /// <summary>
    /// The order of the list is the priority. The fallback needs no resource and so fits at all
    /// times, which is why it comes last: with 7 wheat both it and the wheat state fit, and index 0
    /// wins.
    /// </summary>
    private Tutorial_Conditional Guide(float delay = 0f, GameEvent? finish = null, bool runOnce = false)
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);
        return Build<Tutorial_Conditional>(c =>
        {
            c.key = "guide";
            c.runOnStart = true;
            c.runOnce = runOnce;
            c.player = player;
            c.FinishEvent = finish;
            c.tutorialStates.Add(State("wheat", wheat, 5, 0f));
            c.tutorialStates.Add(State("coins", coin, 100, delay));
            c.tutorialStates.Add(State("fallback", null, 0, 0f));
        }, "Guide");
    }

    private TutorialState State(string name, ResourceInfo? kind, int count, float delay)
    {
        var s = new TutorialState { requiredResource = kind, requiredCount = count, delay = delay };
        s.onEnter.Add(() => log.Add("enter " + name));
        s.onExit.Add(() => log.Add("exit " + name));
        return s;
    }

    [Fact]
    public void TheGuideFollowsWhatThePlayerCarries()
    {
        var guide = Guide(delay: 0.5f);
        StepSeconds(0.25f);
        Assert.Equal(new[] { "enter fallback" }, log);
        player.AddResource(wheat, 7, true);
        StepSeconds(0.25f);
        Assert.Equal(0, guide.CurrentStateIndex);
        // Sold for 120 coins: the wheat state is left, the coin state entered after its delay.
        player.RemoveResource(wheat, 7);
        player.AddResource(coin, 120, true);
        StepSeconds(0.25f);
        Assert.Equal(new[] { "enter fallback", "exit fallback", "enter wheat", "exit wheat" }, log);
        StepSeconds(0.5f);
        Assert.Equal("enter coins", log[^1]);
    }

    [Fact]
    public void AFirstFrameOfNoTimeStillEntersTheChosenState()
    {
        Guide();
        // The fallback's delay is 0, so it must be entered though no time has passed; a test for
        // elapsed time above zero would miss it.
        Runtime.Step(0f); // a window's first frame
        Assert.Equal(new[] { "enter fallback" }, log);
    }

    [Fact]
    public void StoppingLeavesTheStateItIsIn_TheFirstOneToo_AndFinishingMeansOnce()
    {
        var finish = new GameEvent();
        var guide = Guide(finish: finish, runOnce: true);
        // Exactly the 5 required, which is enough. The state entered has index 0, so a stop that
        // took 0 to mean "no state" would leave out its exit.
        player.AddResource(wheat, 5, true);
        StepSeconds(0.25f);
        Assert.Equal(new[] { "enter wheat" }, log);
        finish.Raise();
        Assert.Equal(new[] { "enter wheat", "exit wheat" }, log);
        Assert.False(guide.IsRunning);
        Assert.True(guide.HasRun);
        Assert.Equal(1, Store.GetInt("guideHasRun", 0));

        Runtime.Reset();
        Prefs.Store = Store;
        log.Clear();
        // The new player carries nothing, so a guide that ran would log "enter fallback"; the
        // empty log shows that the saved mark held it back.
        Guide(runOnce: true);
        StepSeconds(0.5f);
        Assert.Empty(log);
    }
}
