/*
 * Drives the engine one frame at a time through Runtime.Step and compares the lines that Recorder
 * components write to the shared Journal with the exact order expected. Make builds an object with
 * one Recorder, and attaching it to an active object runs Awake and OnEnable at once, while Start
 * waits for the next Step. The engine, the clock and the journal are static, so the constructor
 * resets them before each test. Later tests check time scaling, lookups and transforms on the same
 * reset state and need no journal.
 */
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Core;

public sealed class LifecycleTests
{
    public LifecycleTests()
    {
        Runtime.Reset();
        Recorder.Journal.Clear();
        Time.FixedDeltaTime = 10f; // keeps fixed steps out of the journals unless a test wants them
    }

    /// <summary>
    /// Label and Enabled are set before Attach because Awake and OnEnable can run inside that call:
    /// Awake writes the label into the journal, and Enabled decides whether OnEnable follows.
    /// </summary>
    private static Recorder Make(string label, Transform? parent = null, bool enabled = true)
    {
        var o = new SceneObject(label, parent);
        var r = new Recorder { Label = label, Enabled = enabled };
        o.Attach(r);
        return r;
    }

    [Fact]
    public void LoadedSceneAwakensAndEnablesEverythingBeforeAnyStart()
    {
        SceneManager.Register("s", _ =>
        {
            var a = Make("a");
            Make("b", a.Transform);
        });
        // Matches the frame passed to Step below, so exactly one fixed step falls due and
        // FixedUpdate shows up once per component, after Start and before Update.
        Time.FixedDeltaTime = 0.02f;
        SceneManager.LoadNow(0);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        Runtime.Step(0.02f);
        Assert.Equal(
            new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            Recorder.Journal);
    }

    [Fact]
    public void InactiveObjectIsNotAwakenedUntilActivated()
    {
        var r = Make("a");
        r.SceneObject.SetActive(false);
        // Drops the lines that "a" wrote while it was active. Since "a" is now inactive it adds
        // none during the Step, so the final comparison sees only what "late" wrote.
        Recorder.Journal.Clear();
        var o = new SceneObject("late");
        o.SetActive(false);
        o.Attach(new Recorder { Label = "late" });
        Runtime.Step(0.016f);
        Assert.DoesNotContain("late.Awake", Recorder.Journal);
        o.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void DisabledComponentAwakensButNeitherEnablesNorStarts()
    {
        var r = Make("a", enabled: false);
        Runtime.Step(0.016f);
        Assert.Equal(new[] { "a.Awake" }, Recorder.Journal);
        // The journal is not cleared here, so the single a.Awake in the next assertion shows that
        // enabling does not awaken a component twice. Start was held back until the component was
        // enabled.
        r.Enabled = true;
        Runtime.Step(0.016f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void ParentDeactivationDisablesChildrenAndDestructionDisablesFirst()
    {
        var a = Make("a");
        Make("b", a.Transform);
        // Lets Start run now, so that it cannot appear in the later journals. Its absence from the
        // last list, after a reactivation, also shows that Start is not repeated.
        Runtime.Step(0.016f);
        Recorder.Journal.Clear();

        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable" }, Recorder.Journal);

        a.SceneObject.SetActive(true);
        Recorder.Journal.Clear();
        SceneObject.Destroy(a.SceneObject);
        Assert.Empty(Recorder.Journal); // destruction waits for the end of the frame
        Runtime.Step(0.016f);
        // The doomed objects still get their full Update and LateUpdate. After that both OnDisable
        // calls come before the first OnDestroy, parent ahead of child in each pass.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" }, Recorder.Journal);
        Assert.False(a.SceneObject.IsAlive);
    }

    [Fact]
    public void DestroyedObjectComparesAsNone()
    {
        var r = Make("a");
        // The variable still refers to a real managed object, so the two checks below can only
        // pass through the equality operator and bool conversion that Component supplies.
        Component held = r;
        SceneObject.DestroyImmediate(r.SceneObject);
        Assert.True(held == null);
        Assert.False(held);
        Assert.Null(SceneObject.FindFirst<Recorder>());
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = Make("spawner");
        Recorder? child = null;
        spawner.OnUpdate = _ =>
        {
            // The "is null" pattern tests the plain reference and bypasses Component's own
            // equality operator. The guard limits the spawner to one child over both frames.
            if (child is null) child = Make("child");
        };
        Runtime.Step(0.016f);
        // The child's Awake and OnEnable run inside the spawner's Update, yet it gets no Start,
        // Update or LateUpdate in this frame. In the next frame its Start comes ahead of every
        // Update.
        Assert.Equal(new[] { "spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update", "child.Awake", "child.OnEnable", "spawner.LateUpdate" }, Recorder.Journal);
        Recorder.Journal.Clear();
        Runtime.Step(0.016f);
        Assert.Equal(new[] { "child.Start", "spawner.Update", "child.Update", "spawner.LateUpdate", "child.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void SceneLoadDestroysOldObjectsButKeepsPersistentOnes()
    {
        // LoadNow takes the registration index, so "one" is 0 and "two" is 1. Swapping these two
        // lines would swap the scenes.
        SceneManager.Register("one", _ => Make("old"));
        SceneManager.Register("two", _ => Make("new"));
        SceneManager.LoadNow(0);
        var keeper = Make("keeper");
        SceneObject.DontDestroyOnLoad(keeper.SceneObject);
        Scene? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s;
        Recorder.Journal.Clear();

        SceneManager.LoadNow(1);
        // A scene load destroys the old objects within the call, without waiting for a frame to
        // end, and does so before the new scene is built. The keeper writes nothing because it is
        // neither disabled nor awakened again.
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable" }, Recorder.Journal);
        Assert.True(keeper.IsAlive);
        Assert.Equal("two", loaded?.Name);
        Assert.NotNull(SceneObject.FindFirst<Recorder>());
    }

    [Fact]
    public void PauseAndQuitReachAwakenedComponents()
    {
        // No Step is taken, so "a" is awakened but has not started; pause and quit reach it all
        // the same.
        Make("a");
        Runtime.Pause(true);
        Runtime.Pause(true); // no repeat
        Runtime.Pause(false);
        Runtime.Quit();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Pause(True)", "a.Pause(False)", "a.Quit" }, Recorder.Journal);
    }

    /// <summary>
    /// Whole fixed steps are taken from the accumulated frame time and the rest is kept back. A
    /// frame of 0.05 with a step of 0.02 gives 2 steps and leaves 0.01, while a frame of 0.01 gives
    /// none. GameTime advances by the full frame in each case.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f, 1)]
    [InlineData(0.01f, 0.02f, 0)]
    [InlineData(0.05f, 0.02f, 2)]
    public void FixedStepsFollowScaledTimeWithAnAccumulator(float frame, float fixedStep, int expected)
    {
        Time.FixedDeltaTime = fixedStep;
        var r = Make("a");
        Runtime.Step(frame);
        Assert.Equal(expected, Recorder.Journal.Count(e => e == "a.FixedUpdate"));
        Assert.Equal(frame, Time.GameTime, 5);
    }

    [Fact]
    public void TimeScaleSlowsGameTimeButNotRealTime()
    {
        Time.TimeScale = 0.5f;
        // With a scale of 0.5, a frame of 0.1 s adds 0.05 to the game time and 0.1 to the real
        // time. The real time comes from the value given to Step, which keeps the result
        // repeatable.
        Runtime.Step(0.1f);
        Assert.Equal(0.05f, Time.GameTime, 5);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void LookupsFindInParentsChildrenAndInactive()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        leaf.AddComponent<Plain>();
        // Only mid is switched off, but leaf beneath it becomes inactive too, so the plain search
        // from root misses the component on leaf and the inclusive one finds it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Plain>());
        Assert.NotNull(root.GetComponentInChildren<Plain>(includeInactive: true));
        root.AddComponent<Plain>();
        Assert.Same(root.GetComponent<Plain>(), mid.GetComponentInParent<Plain>(includeInactive: true));
        root.Tag = "Player";
        Assert.Same(root, SceneObject.FindWithTag("Player"));
    }

    /// <summary>
    /// The parent is turned 90 degrees about up, so the child's world offset of (0, 0, 5) is stored
    /// as about (-5, 0, 0) locally. Moving the parent from x = 10 to the origin carries the child
    /// along and leaves it at (0, 0, 5).
    /// </summary>
    [Fact]
    public void WorldTransformFollowsParentAndSetParentKeepsWorldPlacement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject("c");
        child.Transform.Position = new System.Numerics.Vector3(10, 0, 5);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new System.Numerics.Vector3(10, 0, 5), child.Transform.Position);
        parent.Transform.Position = new System.Numerics.Vector3(0, 0, 0);
        AssertNear(new System.Numerics.Vector3(0, 0, 5), child.Transform.Position);
        // Turning +90 about up maps forward (+Z) onto right (+X).
        AssertNear(System.Numerics.Vector3.UnitX, parent.Transform.Forward);
        // A transform's own position is the origin of its local space, whatever its parent's
        // rotation.
        AssertNear(System.Numerics.Vector3.Zero, child.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void ForwardSetterLooksAlongTheDirection()
    {
        var o = new SceneObject("o");
        // Normalised because the getter's result is compared with it directly and is a unit
        // vector. The direction is level, so looking along it must leave up at +Y, with no roll.
        var dir = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(1, 0, 1));
        o.Transform.Forward = dir;
        AssertNear(dir, o.Transform.Forward);
        AssertNear(System.Numerics.Vector3.UnitY, o.Transform.Up);
    }

    /// <summary>
    /// Compares by distance with a tolerance, since quaternion rotation leaves small rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
