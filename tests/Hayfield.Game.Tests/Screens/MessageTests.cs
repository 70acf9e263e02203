/*
 * Runs the toast, the loading banner, the prompt and the random text setter on real scene objects
 * and checks what they show and when they call back. Each test builds its object, calls the
 * component, then moves time on with Step or StepSeconds from the base class, where 16 frames make
 * one second. Most waits are sized to land exactly on the end of a slide or hold, so changing a
 * duration in a test means recounting its steps. Messages logged as errors collect in Errors.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Screens;

public sealed class MessageTests : ScreenTest
{
    /// <summary>
    /// The object stays inactive until its parts and durations are set, so whatever Toast does on
    /// activation finds them filled in. A whole built-in run then takes 0.25 s in, 1 s of hold and
    /// 0.25 s out, 1.5 s in total.
    /// </summary>
    private static Toast MakeToast(bool withAnimator = false)
    {
        var o = new SceneObject("Toast");
        o.SetActive(false);
        var rect = o.AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(0, -200);
        if (withAnimator)
        {
            var animator = o.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Toast").AddTrigger("Show").AddTrigger("Hide");
        }
        var toast = o.AddComponent<Toast>();
        toast.displayText = o.AddComponent<UiText>();
        toast.slideDuration = 0.25f;
        toast.holdDuration = 1f;
        o.SetActive(true);
        return toast;
    }

    [Fact]
    public void ASecondToastRemovesItselfAndTheFirstStaysTheInstance()
    {
        var first = MakeToast();
        var second = MakeToast();
        // Removal is checked after one frame, so the duplicate need not vanish at the moment it is
        // created.
        Step();
        Assert.Same(first, Toast.Instance);
        Assert.False(second.IsAlive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheBuiltInToastSlidesInHoldsLeavesAndThenCallsBackOnce()
    {
        var toast = MakeToast();
        var rect = toast.SceneObject.GetComponent<UiRect>()!;
        // MakeToast adds no UiGroup itself, so a non-null one must have been brought in by a
        // component it does add.
        var group = toast.SceneObject.GetComponent<UiGroup>()!;
        int calls = 0;
        Assert.Equal(0f, group.Alpha);

        toast.ShowToast("Locked!", () => calls++);
        Assert.Equal("Locked!", toast.displayText!.Text);
        // Four frames of 1/16 s are exactly the 0.25 s slide, so the toast must be opaque and back
        // at its authored position here.
        Step(4);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector2(0, -200), rect.AnchoredPosition);
        // This uses up the hold; the callback still has to wait for the 0.25 s slide out.
        StepSeconds(1f);
        Assert.Equal(0, calls);
        StepSeconds(0.25f);
        Assert.Equal(1, calls);
        Assert.Equal(0f, group.Alpha);
        Assert.False(toast.IsShowing);

        toast.OnCompleted(); // a stray end call runs nothing twice
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ANewMessageStartsOverAndOnlyItsCallbackRuns()
    {
        var toast = MakeToast();
        var heard = new List<string>();
        toast.ShowToast("one", () => heard.Add("one"));
        StepSeconds(1f);
        // One second in, the first message is still holding and would end 0.5 s later. The next
        // wait of 1.25 s passes that moment, so an empty list proves the old callback was dropped;
        // the last 0.25 s completes the second message's own 1.5 s.
        toast.ShowToast("two", () => heard.Add("two"));
        StepSeconds(1.25f);
        Assert.Empty(heard);
        StepSeconds(0.25f);
        Assert.Equal(new[] { "two" }, heard);
    }

    [Fact]
    public void WithAnAnimatorTheToastFiresShowAndWaitsForTheAnimationsEnd()
    {
        var toast = MakeToast(withAnimator: true);
        var animator = toast.SceneObject.GetComponent<Animator>()!;
        int calls = 0;

        toast.ShowToast("Hi", () => calls++);

        Assert.True(animator.IsTriggerSet("Show"));
        Assert.False(animator.IsTriggerSet("Hide"));
        // Five seconds is far beyond the 1.5 s built-in run, so a timer still running beside the
        // animator would show up as a call.
        StepSeconds(5f);
        Assert.Equal(0, calls);
        toast.OnCompleted();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheBannerSwitchesOnThenOffAndCallsBack()
    {
        var o = new SceneObject("Loading");
        var banner = o.AddComponent<ToastManager>();
        banner.duration = 1f;
        o.SetActive(false);
        int done = 0;

        // The banner's object was switched off above, so ShowToast has to switch it on itself.
        banner.ShowToast(() => done++);
        Assert.True(o.ActiveSelf);
        StepSeconds(0.5f);
        Assert.Equal(1f, o.GetComponent<UiGroup>()!.Alpha);
        StepSeconds(0.5f);

        Assert.False(o.ActiveSelf);
        Assert.Equal(1, done);
        // The banner already ended by its own duration; an end call arriving afterwards must not
        // run the callback again.
        banner.OnAnimationEnd();
        Assert.Equal(1, done);
    }

    [Fact]
    public void ASecondPromptLogsAndLeavesTheInstance()
    {
        var first = new SceneObject("Prompt").AddComponent<Prompt>();
        var second = new SceneObject("Prompt 2").AddComponent<Prompt>();
        Assert.Same(first, Prompt.Instance);
        // Unlike a second toast, a second prompt stays alive: it only logs an error naming its
        // object and leaves Instance alone.
        Assert.True(second.IsAlive);
        Assert.Equal(new[] { "There is more than one instance of Prompt! (Prompt 2)" }, Errors);
    }

    [Fact]
    public void ThePromptWritesThroughToItsParts()
    {
        var o = new SceneObject("Prompt");
        var content = new SceneObject("Content", o.Transform);
        var fillGroup = new SceneObject("Fill", content.Transform);
        var prompt = o.AddComponent<Prompt>();
        prompt.content = content;
        prompt.fillGroup = fillGroup;
        prompt.fill = fillGroup.AddComponent<UiImage>();
        prompt.text = content.AddComponent<UiText>();

        prompt.Text = "Clean the animal!";
        // Fill is clamped to its upper end, so 1.5 reads back as 1. No frame is stepped in this
        // test, so the setters must act at once.
        prompt.Fill = 1.5f;
        prompt.Visible = false;
        prompt.FillVisible = false;

        Assert.Equal("Clean the animal!", prompt.text.Text);
        Assert.Equal(1f, prompt.Fill);
        Assert.False(content.ActiveSelf);
        Assert.False(prompt.Visible);
        Assert.False(prompt.FillVisible);
    }

    [Fact]
    public void ARandomTextIsPickedEachTimeItIsEnabled()
    {
        var o = new SceneObject("Tip");
        o.SetActive(false);
        var label = o.AddComponent<UiText>();
        var setter = o.AddComponent<RandomTextSetter>();
        setter.strings = ["a", "b", "c"];
        var seen = new HashSet<string>();
        // With three equally likely strings, the chance that 60 picks miss one is below one in a
        // billion, so the test does not fail by bad luck in practice.
        for (int i = 0; i < 60; i++)
        {
            o.SetActive(true);
            // Read straight after activation with no frame between, so the pick must happen as
            // part of enabling.
            seen.Add(label.Text);
            o.SetActive(false);
        }
        Assert.Equal(new HashSet<string> { "a", "b", "c" }, seen);
    }
}
