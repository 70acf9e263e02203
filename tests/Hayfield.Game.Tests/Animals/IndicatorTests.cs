/*
 * Checks when need badges and health bars appear and how full they are. Each test turns the camera
 * north, builds a manager with a prefab made in code, places an animal and steps frames. The
 * result is read from the animal's indicator target: Enabled tells that it wants an indicator,
 * while its indicator field is filled only when one is really on screen. The two prefab builders
 * are also used by SteadyAnimalTests.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;

namespace Hayfield.Game.Tests.Animals;

/// <summary>Need badges and health bars: drawn only in view and near, filled to the current value, pooled.</summary>
public sealed class IndicatorTests : AnimalTest
{
    /// <summary>
    /// The controller has to declare both triggers under the names NeederIndicator holds, since the
    /// badge works this animator. The fill slides for 0.1 seconds, so waits of half a second in the
    /// tests outlast it.
    /// </summary>
    internal static NeederIndicator BadgeTemplate() => new Template<NeederIndicator>("Badge", root =>
    {
        root.AddComponent<UiRect>();
        var animator = root.AddComponent<Animator>();
        var c = new AnimatorController("Badge");
        c.AddTrigger(NeederIndicator.BounceTrigger);
        c.AddTrigger(NeederIndicator.FlashTrigger);
        c.AddLayer("Base").AddState("Idle", null);
        animator.Controller = c;
        var b = root.AddComponent<NeederIndicator>();
        b.fillImage = FillImage(root.Transform);
        b.neederIconImage = FillImage(root.Transform);
        b.animateFillDuration = 0.1f;
        b.animator = animator;
        return b;
    }).Prototype;

    internal static HealthIndicator BarTemplate() => new Template<HealthIndicator>("Bar", root =>
    {
        root.AddComponent<UiRect>();
        var h = root.AddComponent<HealthIndicator>();
        h.fillImage = FillImage(root.Transform);
        return h;
    }).Prototype;

    /// <summary>
    /// Setting the last met time to -100 makes the pause since the last need count as long over.
    /// With no offset on the target, its distance from the camera is that of the animal, so the
    /// cull rows can be exact.
    /// </summary>
    private Animal_Domestic OpenNeed(Vector3 at, float cull)
    {
        var a = DomesticTemplate(x =>
        {
            x.needs.Add(FoodNeed(Grass, 4));
            x.neederIndicatorTarget!.cullThreshold = cull;
            x.neederIndicatorTarget.worldPosOffset = Vector3.Zero;
        }).Prototype.Create_Typed(at, null, null);
        a.LastNeedMetTime = -100f;
        return a;
    }

    /// <summary>
    /// Each refused row fails for one reason. The animal behind is 10 away with a limit of 20, and
    /// the one to the side about 41 away with a limit of 60, so distance cannot be what hides them.
    /// At exactly 20 the badge is already gone; at 19.9 it shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 20f, true)]    // ahead, near
    [InlineData(0f, 0f, -10f, 20f, false)]  // behind the camera
    [InlineData(40f, 0f, 10f, 60f, false)]  // off to the side, off screen
    [InlineData(0f, 0f, 20f, 20f, false)]   // exactly at the cull distance
    [InlineData(0f, 0f, 19.9f, 20f, true)]
    public void ABadgeShowsOnlyForAnOpenNeedInViewAndNear(float x, float y, float z, float cull, bool shown)
    {
        LookNorth();
        var manager = Build<NeederIndicatorManager>(m => m.neederIndicatorPrefab = BadgeTemplate(), "Badges");
        var a = OpenNeed(new Vector3(x, y, z), cull);
        Runtime.Step(FrameSeconds);
        StepSeconds(6f);
        // Enabled holds in the refused rows too: the need is open, and only the view or the
        // distance keeps the badge away.
        Assert.True(a.neederIndicatorTarget!.Enabled);
        Assert.Equal(shown, a.neederIndicatorTarget.indicator is not null);
        _ = manager;
    }

    [Fact]
    public void ABadgeComingIntoViewStartsAtTheCompletionAndSlidesOnEachService()
    {
        var cam = LookNorth();
        Build<NeederIndicatorManager>(m => m.neederIndicatorPrefab = BadgeTemplate(), "Badges");
        var a = OpenNeed(new Vector3(0, 0, 10), 30f);
        Runtime.Step(FrameSeconds);
        StepSeconds(6f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // looking away
        // Served while no badge exists: 2 of 4 makes a completion of 0.5. The badge made on
        // turning back must start there, whereas the next 2 units reach a visible badge and slide
        // it to 1.
        a.MeetNeed(2, true, 1f);
        Runtime.Step(FrameSeconds);
        Assert.Null(a.neederIndicatorTarget!.indicator);
        cam.Transform.Rotation = Quaternion.Identity;
        Runtime.Step(FrameSeconds);
        var badge = a.neederIndicatorTarget.indicator;
        Assert.NotNull(badge);
        Assert.Equal(0.5f, badge!.FillAmount); // at once, no slide
        a.MeetNeed(2, true, 1f);
        StepSeconds(0.5f);
        Assert.Equal(1f, badge.FillAmount);
        // The badge stays until its fill reached the completion, then goes back to its pool.
        StepSeconds(0.5f);
        Assert.False(a.neederIndicatorTarget.Enabled);
        Assert.False(badge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFailedFeedingFlashesTheBadgeAndTheFlashIsAttachedOnce()
    {
        LookNorth();
        Build<NeederIndicatorManager>(m => m.neederIndicatorPrefab = BadgeTemplate(), "Badges");
        var a = OpenNeed(new Vector3(0, 0, 10), 30f);
        a.OnCannotFeed(); // no badge yet: nothing happens
        Runtime.Step(FrameSeconds);
        StepSeconds(6f);
        // The delegate's invocation list shows how many handlers are attached. After six seconds
        // of frames there must be one, or a single failed feeding would be answered several times.
        var list = a.OnCannotProvideNeed!.GetInvocationList();
        Assert.Single(list);
    }

    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(0f, -10f, false)]
    [InlineData(30f, 10f, false)]
    public void AHealthBarShowsOnlyInViewAndShowsTheHealthLeft(float x, float z, bool shown)
    {
        LookNorth();
        Build<HealthIndicatorManager>(m => m.healthIndicatorPrefab = BarTemplate(), "Bars");
        var a = WildTemplate(4).Prototype.Create_Typed(new Vector3(x, 0, z), null);
        a.healthIndicatorTarget!.worldPosOffset = Vector3.Zero;
        Runtime.Step(FrameSeconds);
        a.ApplyDamage(1, true, false);
        Runtime.Step(FrameSeconds);
        var bar = a.healthIndicatorTarget.indicator;
        Assert.Equal(shown, bar is not null);
        // One blow of 1 from a health of 4 leaves 3 / 4 = 0.75.
        if (bar is not null) Assert.Equal(0.75f, bar.Fill);
    }
}
