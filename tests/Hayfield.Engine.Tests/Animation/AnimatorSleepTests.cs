/*
 * Checks when an Animator reports itself asleep, what wakes it, and that the state time it reports
 * is right after sleeping. The constructor resets the shared runtime and builds a model with one
 * part; Make then puts an EventLog and an Animator on it, and Frames drives both through
 * Runtime.Step in steps of 0.1 s. Tests let the animator settle before they look at IsAsleep,
 * since sleep comes from stepping.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Animation;

/// <summary>A settled animator sleeps until something it depends on changes, and loses no time or event by it.</summary>
public sealed class AnimatorSleepTests
{
    private readonly SceneObject root;
    private readonly Transform part;

    /// <summary>
    /// The reset comes first because the runtime is global and would otherwise still hold an
    /// earlier test's objects. The child's name must match the path "Part" used by the clips.
    /// </summary>
    public AnimatorSleepTests()
    {
        Runtime.Reset();
        Log.WriteToStandardError = false;
        root = new SceneObject("Model");
        part = new SceneObject("Part", root.Transform).Transform;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(0.1f);
    }

    /// <summary>
    /// The callback adds states and transitions before the controller is handed to the animator, so
    /// the animator gets a finished graph.
    /// </summary>
    private (Animator Animator, EventLog Log) Make(AnimationClip? first, Action<AnimatorLayer>? more = null)
    {
        var c = new AnimatorController("c").AddTrigger("Go").AddBool("Flag");
        var layer = c.AddLayer("Base");
        layer.AddState("First", first);
        layer.DefaultState = "First";
        more?.Invoke(layer);
        var log = root.AddComponent<EventLog>();
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        log.Animator = a;
        return (a, log);
    }

    public static TheoryData<string, bool> States => new()
    {
        { "held pose", true },
        { "no clip", true },
        { "motion", false },
        { "one-shot at its end", true },
        { "one-shot under way", false },
        { "held pose with an event", false },
        { "exit time still ahead", false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Sleeps_only_when_nothing_can_change_without_a_parameter(string kind, bool sleeps)
    {
        // Given as a plain value, not as a function of time: this is the form expected to count as
        // a held pose.
        var held = new AnimationClip("Held", 1f, true).Add("Part", AnimatedProperty.LocalScale, new Vector3(2f));
        var (a, _) = kind switch
        {
            "held pose" => Make(held),
            "no clip" => Make(null),
            "motion" => Make(new AnimationClip("Sway", 1f, true).Add("Part", AnimatedProperty.LocalScale, t => new Vector3(1f + t))),
            "one-shot at its end" => Make(new AnimationClip("Pop", 0.5f, false).Add("Part", AnimatedProperty.LocalScale, t => new Vector3(t))),
            "one-shot under way" => Make(new AnimationClip("Pop", 5f, false).Add("Part", AnimatedProperty.LocalScale, t => new Vector3(t))),
            "held pose with an event" => Make(new AnimationClip("Tick", 1f, true).Add("Part", AnimatedProperty.LocalScale, Vector3.One).AddEvent(0.5f, "Hit")),
            _ => Make(new AnimationClip("Pop", 0.5f, false), l => l.States[0].AddTransition("First").AfterExitTime(40f)),
        };
        // One second in all: the 0.5 s one-shot has ended, the 5 s one is at a fifth, and the exit
        // time of 40 plays of a 0.5 s clip is still 19 s away.
        Frames(10);
        Assert.Equal(sleeps, a.IsAsleep);
        if (kind == "held pose") Assert.Equal(new Vector3(2f), part.LocalScale);
    }

    [Fact]
    public void A_parameter_wakes_it_and_the_clip_plays_in_full_then_it_sleeps_again()
    {
        var pop = new AnimationClip("Pop", 0.5f, false)
            .Add("Part", AnimatedProperty.LocalScale, t => new Vector3(1f + t))
            .AddEvent(1f, "Hit");
        var (a, log) = Make(new AnimationClip("Held", 1f, true).Add("Part", AnimatedProperty.LocalScale, Vector3.One), l =>
        {
            l.AddState("Pop", pop).AddTransition("First").AfterExitTime(1f);
            l.AddAnyStateTransition("Pop").If("Go");
        });
        Frames(3);
        Assert.True(a.IsAsleep);

        a.SetBool("Flag", false); // the value it already has: still asleep
        Assert.True(a.IsAsleep);

        a.SetTrigger("Go");
        Assert.False(a.IsAsleep);
        // Five frames cover the 0.5 s clip exactly, so its event at the very end must have been
        // heard once; the next three bring the animator back to First and to rest.
        Frames(5);
        Assert.Single(log.Heard);
        Frames(3);
        Assert.True(a.IsAsleep);
        Assert.True(a.GetCurrentStateInfo(0).IsName("First"));
        Assert.Equal(Vector3.One, part.LocalScale);
    }

    [Fact]
    public void Time_asleep_still_counts()
    {
        var (a, _) = Make(new AnimationClip("Pop", 1f, false));
        Frames(12);
        Assert.True(a.IsAsleep);
        float before = a.GetCurrentStateInfo(0).NormalizedTime;
        // Ten frames are one second of a one-second clip, so the reported time must grow by 1
        // although the animator slept throughout.
        Frames(10);
        Assert.Equal(before + 1f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        a.Speed = 2f;
        Assert.False(a.IsAsleep);
        // The second already slept counts at the old speed. Applying the new speed to it would
        // give before + 2.
        Assert.Equal(before + 1f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }
}
