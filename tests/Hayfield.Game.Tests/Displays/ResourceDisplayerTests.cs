/*
 * Checks how a ResourceDisplayer turns resource packs into label text, on a counter object that
 * the constructor builds afresh for each test. The tests hand it packs through Set, let game time
 * pass with StepSeconds or Runtime.Step, then read the label. A set with animate rolls the label
 * from its present value to the new count, while the animator trigger, read through TakePulse,
 * tells whether the set counted as a change. The last tests hide the counter, during a roll or
 * before a set.
 */
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Displays;

public class ResourceDisplayerTests : EngineTest
{
    private readonly ResourceInfo wood = new() { id = "wood", Name = "Wood" };
    private readonly Animator animator;
    private readonly UiText text;
    private readonly ResourceDisplayer displayer;

    public ResourceDisplayerTests()
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
        var o = new SceneObject("Counter");
        // The counter is inactive while its parts are added, so countText and animateDuration are
        // in place when it becomes active.
        o.SetActive(false);
        animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Counter").AddTrigger(ResourceDisplayer.AnimateTrigger);
        text = o.AddComponent<UiText>();
        displayer = o.AddComponent<ResourceDisplayer>();
        displayer.countText = text;
        // One second per roll makes the seconds stepped equal to the share of the roll that has
        // passed.
        displayer.animateDuration = 1f;
        o.SetActive(true);
    }

    private ResourcePack Pack(int count) => new(wood, count);

    /// <summary>
    /// Clears the trigger after reading it, so the result covers only the time since the last call.
    /// </summary>
    private bool TakePulse()
    {
        bool pulsed = animator.IsTriggerSet(ResourceDisplayer.AnimateTrigger);
        animator.ResetTrigger(ResourceDisplayer.AnimateTrigger);
        return pulsed;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_set_never_pulses_and_ends_on_the_count(bool animate)
    {
        displayer.Set(Pack(7), animate);

        Assert.False(TakePulse());
        StepSeconds(1f);
        Assert.Equal("7", text.Text);
        Assert.Equal(7f, displayer.DisplayedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Same_count_again_neither_pulses_nor_changes_the_label(bool animate)
    {
        displayer.Set(Pack(12), false);
        TakePulse();

        displayer.Set(Pack(12), animate);
        Assert.False(TakePulse());
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal("12", text.Text);
            Runtime.Step(FrameSeconds);
        }
        Assert.Equal("12", text.Text);
    }

    /// <summary>
    /// The sets here pass animate as false, so the pulse comes from the change of count and not
    /// from a roll: 1 is the first set, 2 is a change, 2 again is none.
    /// </summary>
    [Fact]
    public void A_changed_count_pulses_once_per_set()
    {
        displayer.Set(Pack(1), false);
        displayer.Set(Pack(2), false);
        Assert.True(TakePulse());
        displayer.Set(Pack(2), false);
        Assert.False(TakePulse());
    }

    // From 0 to 5 over one second: 1.25, 2.5 and 3.75 round half to even.
    [Theory]
    [InlineData(0.25f, "1")]
    [InlineData(0.5f, "2")]
    [InlineData(0.75f, "4")]
    [InlineData(1f, "5")]
    [InlineData(2f, "5")]
    public void The_roll_rounds_halves_to_even(float seconds, string expected)
    {
        displayer.Set(Pack(0), false);
        displayer.Set(Pack(5), true);
        Assert.Equal("0", text.Text);

        StepSeconds(seconds);

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void A_second_roll_starts_where_the_label_is_and_ends_on_the_latest_count()
    {
        displayer.Set(Pack(0), false);
        displayer.Set(Pack(100), true);
        StepSeconds(0.5f);
        Assert.Equal("50", text.Text);

        // The new roll starts from the 50 on the label and gets a full second of its own: half way
        // it reads 50 + 150 * 0.5 = 125.
        displayer.Set(Pack(200), true);
        Assert.Equal("50", text.Text);
        StepSeconds(0.5f);
        Assert.Equal("125", text.Text);
        StepSeconds(0.5f);
        Assert.Equal("200", text.Text);
        Assert.False(displayer.IsRolling);
        StepSeconds(1f);
        Assert.Equal("200", text.Text);
    }

    [Theory]
    [InlineData(0f, "1K")]
    [InlineData(0.25f, "1.5K")]
    [InlineData(0.5f, "2K")]
    [InlineData(1f, "3K")]
    public void Large_counts_stay_abbreviated_during_the_roll(float seconds, string expected)
    {
        // A quarter of the way from 1000 to 3000 is 1500, shown as 1.5K.
        displayer.Set(Pack(1000), false);
        displayer.Set(Pack(3000), true);

        StepSeconds(seconds);

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void A_counter_hidden_mid_roll_shows_its_count_when_shown_again()
    {
        displayer.Set(Pack(0), false);
        displayer.Set(Pack(40), true);
        StepSeconds(0.25f);
        Assert.Equal("10", text.Text);

        displayer.SetVisibility(false);
        StepSeconds(1f);
        displayer.SetVisibility(true);

        // No step follows the showing, so the label must already read 40 instead of going on from
        // 10.
        Assert.Equal("40", text.Text);
    }

    [Fact]
    public void A_hidden_counter_sets_at_once_without_logging()
    {
        displayer.Set(Pack(3), false);
        displayer.SetVisibility(false);

        displayer.Set(Pack(9), true);

        Assert.Equal("9", text.Text);
        Assert.Equal(0, Log.ErrorCount);
    }
}
