/*
 * Checks a ResourceConverter from feeding to dropped products, with a mill that turns wheat into
 * flour. A test builds the mill with MakeMill, gives a player wheat with Carrying, and calls
 * OnTrigger_Player by hand in place of a physics trigger. Once a batch is full the mill changes
 * from waiting to converting, and stepping the runtime counts its time down until the products
 * appear as pickups. The later tests interrupt a batch by destroying the mill, restarting the
 * runtime or switching the object off, and check what is left of it.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Economy;

public class ConverterTests : EconomyTest
{
    /// <summary>
    /// Builds a mill whose fields are all set while its object is inactive, then activates it. The
    /// guid identifies the mill in saved state: tests that build a second mill with the default 7
    /// get the state the first one left. Without waits the curve is a constant 0, so a feeding step
    /// can happen on every frame.
    /// </summary>
    private ResourceConverter MakeMill(int inputCount = 10, float ratio = 0.25f, float duration = 5f, int outputCount = 3, Curve? waits = null, int guid = 7)
    {
        var o = new SceneObject("Mill");
        o.SetActive(false);
        o.AddComponent<SceneGuid>().guid = Id(guid);
        var mill = o.AddComponent<ResourceConverter>();
        mill.inputResource = Wheat;
        mill.inputCount = inputCount;
        mill.receiveInputRatio = ratio;
        mill.timeBetweenReceiveInputs = waits ?? Curve.Constant(0f);
        mill.outputResource = Flour;
        mill.outputCount = outputCount;
        mill.convertionDuration = duration;
        mill.requiredInputCountText = new SceneObject("Missing", o.Transform).AddComponent<UiText>();
        mill.inputFill = new SceneObject("Fill", o.Transform).AddComponent<UiImage>();
        mill.converstionTimerText = new SceneObject("Timer", o.Transform).AddComponent<UiText>();
        mill.waitingGroup = new SceneObject("Waiting", o.Transform);
        mill.convertingGroup = new SceneObject("Converting", o.Transform);
        o.SetActive(true);
        return mill;
    }

    /// <summary>
    /// The pickup prototypes that the resource kinds hold are not part of the result: tests expect
    /// an empty list until a batch is done.
    /// </summary>
    private static List<ResourcePickup> ActivePickups()
    {
        var found = new List<ResourcePickup>();
        SceneObject.FindAll(found);
        return found;
    }

    [Theory]
    [InlineData(10, 0.25f, 20, new[] { 2, 2, 2, 2, 2 })] // 2.5 rounds to the even 2: five steps fill the batch
    [InlineData(10, 0.01f, 3, new[] { 1, 1, 1 })] // at least 1 per step; then nothing is carried
    [InlineData(10, 0.5f, 7, new[] { 5, 2 })] // capped by what is carried
    [InlineData(10, 0.35f, 30, new[] { 4, 4, 2 })] // capped by what the batch still misses
    public void Feeding_takes_a_fraction_of_the_batch_capped_by_what_is_carried_and_missing(int inputCount, float ratio, int carried, int[] steps)
    {
        // The 100 s of work outlast the eight frames, so a filled batch cannot finish and let a
        // second one begin. With 20 carried, the first case stops at 10 taken.
        var mill = MakeMill(inputCount, ratio, duration: 100f);
        var player = Carrying((Wheat, carried));
        var taken = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            int before = Held(player, Wheat);
            mill.OnTrigger_Player(player);
            // Frames that take nothing are left out, so the list holds the step sizes alone.
            if (Held(player, Wheat) != before) taken.Add(before - Held(player, Wheat));
            Runtime.Step(FrameSeconds);
        }
        Assert.Equal(steps, taken);
    }

    [Fact]
    public void A_partial_feed_then_nothing_carried_resets_the_pace()
    {
        // A step may take 10 * 0.5 = 5, but the player has 3, so the batch stands at 3 and 7 are
        // missing. The curve asks for no wait before the first step and 0.5 s before the second.
        var mill = MakeMill(waits: new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 0.5f)), ratio: 0.5f);
        var player = Carrying((Wheat, 3));
        mill.OnTrigger_Player(player);
        Assert.Equal(3, mill.CurrentInputCount);
        Assert.Equal(1, mill.Pace.Steps);
        // After this wait the second step is due, so the next call gets as far as finding nothing
        // carried, which ends the pace.
        StepSeconds(0.5f);
        mill.OnTrigger_Player(player);
        Assert.False(mill.Pace.Running);
        Assert.Equal("7", mill.requiredInputCountText!.Text);
        Assert.Equal(0.3f, mill.inputFill!.FillAmount, 4);
    }

    [Fact]
    public void The_completing_step_starts_the_work_and_the_products_drop_when_it_is_done()
    {
        var mill = MakeMill(inputCount: 4, ratio: 1f, duration: 2f, outputCount: 3);
        var player = Carrying((Wheat, 10));
        mill.OnTrigger_Player(player);
        Assert.Equal(ResourceConverter.State.converting, mill.MyState);
        Assert.Equal("2s", mill.converstionTimerText!.Text);
        Assert.True(mill.convertingGroup!.ActiveSelf);
        Assert.False(mill.waitingGroup!.ActiveSelf);
        // The four inputs have gone into the work, so the text already shows a whole batch missing
        // again.
        Assert.Equal("4", mill.requiredInputCountText!.Text);

        // Walking in while it works takes nothing.
        Runtime.Step(FrameSeconds);
        mill.OnTrigger_Player(player);
        Assert.Equal(6, Held(player, Wheat));

        // With the single frame stepped above, a little more than 1 s has now passed. Less than 1
        // s is left, yet the timer still reads 1s, and one more second is enough to finish.
        StepSeconds(1f);
        Assert.Equal("1s", mill.converstionTimerText.Text);
        Assert.Empty(ActivePickups());
        StepSeconds(1f);
        var drops = ActivePickups();
        Assert.Equal(3, drops.Count);
        Assert.All(drops, p =>
        {
            Assert.Same(Flour, p.ResourceInfo);
            Assert.Equal(1, p.Value);
            Assert.False(p.HasTimeout);
        });
        Assert.Equal(ResourceConverter.State.waiting, mill.MyState);
    }

    /// <summary>
    /// SceneChange destroys only the mill and the run goes on; Restart ends the whole run and
    /// begins another on the same store. The enum is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Interruption
    {
        SceneChange,
        Restart,
    }

    [Theory]
    [InlineData(Interruption.SceneChange)]
    [InlineData(Interruption.Restart)]
    public void A_batch_being_worked_is_saved_and_resumes_where_it_stopped(Interruption how)
    {
        var mill = MakeMill(inputCount: 4, ratio: 1f, duration: 5f, outputCount: 2);
        var player = Carrying((Wheat, 4));
        mill.OnTrigger_Player(player);
        StepSeconds(2f);
        if (how == Interruption.SceneChange)
        {
            SceneObject.DestroyImmediate(mill.SceneObject);
        }
        else
        {
            // Quit comes before Reset so that the mill can still save, and the store is attached
            // again afterwards so that the next mill reads what was saved.
            Runtime.Quit();
            Runtime.Reset();
            Prefs.Store = Store;
        }
        Assert.Empty(ActivePickups());

        var again = MakeMill(inputCount: 4, ratio: 1f, duration: 5f, outputCount: 2);
        Assert.Equal(ResourceConverter.State.converting, again.MyState);
        Assert.Equal(3f, again.RemainingSeconds, 3);
        // 3 s remain: 2.75 s is just short of them, and the 0.5 s that follows goes past the end.
        StepSeconds(2.75f);
        Assert.Empty(ActivePickups());
        StepSeconds(0.5f);
        Assert.Equal(2, ActivePickups().Count);
        Assert.Equal(ResourceConverter.State.waiting, again.MyState);

        // Finished work is not resumed a second time.
        SceneObject.DestroyImmediate(again.SceneObject);
        var third = MakeMill(inputCount: 4, ratio: 1f, duration: 5f, outputCount: 2);
        Assert.Equal(ResourceConverter.State.waiting, third.MyState);
    }

    [Fact]
    public void Inputs_fed_to_an_unfinished_batch_are_kept_across_a_scene_change()
    {
        // A step takes 10 * 0.3 = 3, so two calls with a frame between them use up the 6 carried
        // and leave 4 missing.
        var mill = MakeMill(inputCount: 10, ratio: 0.3f);
        var player = Carrying((Wheat, 6));
        mill.OnTrigger_Player(player);
        Runtime.Step(FrameSeconds);
        mill.OnTrigger_Player(player);
        Assert.Equal(6, mill.CurrentInputCount);
        SceneObject.DestroyImmediate(mill.SceneObject);

        var again = MakeMill(inputCount: 10, ratio: 0.3f);
        Assert.Equal(6, again.CurrentInputCount);
        Assert.Equal("4", again.requiredInputCountText!.Text);
        Assert.Equal(ResourceConverter.State.waiting, again.MyState);
    }

    [Fact]
    public void Switching_the_converter_off_mid_work_pauses_the_work()
    {
        var mill = MakeMill(inputCount: 2, ratio: 1f, duration: 2f, outputCount: 1);
        mill.OnTrigger_Player(Carrying((Wheat, 2)));
        StepSeconds(1f);
        mill.SceneObject.SetActive(false);
        // Five seconds are more than the one second of work left, so the mill would finish here if
        // its time ran on while inactive.
        StepSeconds(5f);
        mill.SceneObject.SetActive(true);
        Assert.Equal(1f, mill.RemainingSeconds, 3);
        StepSeconds(1.25f);
        Assert.Single(ActivePickups());
    }
}
