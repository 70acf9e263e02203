/*
 * Checks the on-screen column of counters that mirrors what a Humanoid carries, including its
 * limit, its scale and the icons that fly to it. The constructor sets up the game manager, a
 * camera, six resource kinds and the humanoid; MakeDisplay then adds a canvas and the display
 * bound to that humanoid. Each test changes the inventory with AddResource or RemoveResource and
 * reads the counters, the scale or the list of pending icons.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Displays;

public class CarriedStackDisplayTests : EngineTest
{
    private readonly ResourceInfo[] kinds;
    private readonly Humanoid humanoid;

    public CarriedStackDisplayTests()
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 10, -10);
        cameraObject.AddComponent<Camera>();
        kinds = new ResourceInfo[6];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = new ResourceInfo { id = "k" + i, Name = "Kind" + i };
        humanoid = new SceneObject("Farmer").AddComponent<Humanoid>();
    }

    /// <summary>
    /// The controller must know AnimateTrigger, as the counter's animator is built here from
    /// nothing else.
    /// </summary>
    private static ResourceDisplayer CounterTemplate() => new Template<ResourceDisplayer>("Counter", root =>
    {
        root.AddComponent<UiRect>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Counter").AddTrigger(ResourceDisplayer.AnimateTrigger);
        var d = root.AddComponent<ResourceDisplayer>();
        d.countText = root.AddComponent<UiText>();
        d.animateDuration = 0.25f;
        return d;
    }).Prototype;

    private static FlyingResource IconTemplate() => new Template<FlyingResource>("FlyingIcon", root =>
    {
        root.AddComponent<UiRect>();
        var f = root.AddComponent<FlyingResource>();
        f.icon = root.AddComponent<UiImage>();
        f.duration = 0.5f;
        return f;
    }).Prototype;

    /// <summary>
    /// A maxCount of 0 sets no limit: the selling test shows three counters with it. With flying
    /// false the display gets no icon prefab.
    /// </summary>
    private HumanoidResourcesDisplayer MakeDisplay(int maxCount = 0, bool flying = true)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The tag is set before the display is built, because flying icons look for their canvas
        // by it.
        canvas.SceneObject.Tag = FlyingObjectUI.CanvasTag;
        return Build<HumanoidResourcesDisplayer>(d =>
        {
            d.humanoid = humanoid;
            d.resourceDisplayerPrefab = CounterTemplate();
            d.flyingResourcePrefab = flying ? IconTemplate() : null;
            d.maxCount = maxCount;
            // The curve falls from 1 at no kinds to 0 at ten, so three kinds give a scale of 0.7
            // and two give 0.8.
            d.scaleCurve = Curve.Linear(0f, 1f, 10f, 0f);
            d.scaleDuration = 0.1f;
        }, "Column", canvas.Transform);
    }

    private static List<(string Kind, int Count)> Shown(HumanoidResourcesDisplayer display)
    {
        var shown = new List<(string, int)>();
        foreach (var d in display.ResourceDisplayers)
        {
            // Counters that are switched off stay in the list, so they are skipped to leave only
            // what the player sees.
            if (d.SceneObject.ActiveSelf) shown.Add((d.ResourcePack!.ResourceInfo.Id, d.Count));
        }
        return shown;
    }

    [Fact]
    public void The_column_follows_the_inventory_with_a_limit_on_counters()
    {
        var display = MakeDisplay(maxCount: 4, flying: false);
        Runtime.Step(FrameSeconds);
        Assert.Empty(display.ResourceDisplayers);

        // Kind i gets i + 1 units, so a counter showing the wrong kind would also show a wrong
        // number. The last two kinds find no free counter.
        for (int i = 0; i < 6; i++) humanoid.AddResource(kinds[i], i + 1, true);

        Assert.Equal(4, display.ResourceDisplayers.Count);
        Assert.Equal([("k0", 1), ("k1", 2), ("k2", 3), ("k3", 4)], Shown(display));
    }

    [Fact]
    public void Selling_a_kind_moves_the_next_kinds_up_and_animates_the_scale()
    {
        var display = MakeDisplay(flying: false);
        for (int i = 0; i < 3; i++) humanoid.AddResource(kinds[i], 5, true);
        StepSeconds(2f);
        Assert.Equal(0.7f, display.Scale, 4);

        // No frame is stepped after this call, so the counters and the first part of the scale's
        // move must follow from the call itself. Kind k2 takes over the second counter, and the
        // third is switched off but kept.
        humanoid.RemoveResource(kinds[1], 5);

        Assert.Equal([("k0", 5), ("k2", 5)], Shown(display));
        Assert.False(display.ResourceDisplayers[2].SceneObject.ActiveSelf);
        // The scale moves toward scaleCurve(2) = 0.8 over a few frames, then sits on it exactly.
        Assert.InRange(display.Scale, 0.7001f, 0.7999f);
        StepSeconds(5f);
        Assert.Equal(0.8f, display.Scale);
        Assert.Equal(new Vector3(0.8f), display.Transform.LocalScale);
    }

    [Fact]
    public void A_burst_of_gains_shows_each_total_as_its_icon_lands()
    {
        var display = MakeDisplay();
        Runtime.Step(FrameSeconds);
        var seen = new List<int>();
        var errors = new List<string>();
        Log.AddSink((level, m) => { if (level == LogLevel.Error) errors.Add(m); });

        // One icon leaves per frame, so they land one per frame too, and each total can be seen. A
        // display that copied the inventory at once would never show 0.
        for (int i = 0; i < 5; i++)
        {
            humanoid.AddResource(kinds[0], 1, false);
            Runtime.Step(FrameSeconds);
            Record();
        }
        for (int i = 0; i < 6; i++)
        {
            Runtime.Step(FrameSeconds);
            Record();
        }

        // A new kind shows 0 until its first icon lands, then every total in turn.
        Assert.Equal([0, 1, 2, 3, 4, 5], seen);
        Assert.Empty(display.PendingResourceDisplayers);
        Assert.Empty(errors);

        void Record()
        {
            int count = display.ResourceDisplayers[0].Count;
            // Notes only changes, so a total that stays for several frames counts once, while a
            // skipped or repeated one would still spoil the sequence.
            if (seen.Count == 0 || seen[^1] != count) seen.Add(count);
        }
    }

    [Fact]
    public void A_gain_of_a_kind_beyond_the_limit_launches_no_icon()
    {
        var display = MakeDisplay(maxCount: 1);
        humanoid.AddResource(kinds[0], 1, true);
        humanoid.AddResource(kinds[1], 1, true);
        Runtime.Step(FrameSeconds);

        // The first gains, made with true, leave no icon pending. This one passes false, but kind
        // 1 has no counter under the limit of 1, so an icon would have nowhere to land.
        humanoid.AddResource(kinds[1], 3, false);
        Assert.Empty(display.PendingResourceDisplayers);

        humanoid.AddResource(kinds[0], 3, false);
        Assert.Single(display.PendingResourceDisplayers);
    }
}
