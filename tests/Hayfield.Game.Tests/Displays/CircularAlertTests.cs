/*
 * Checks the queue of circular alerts: CircularAlertManager shows one waiting alert per interval,
 * picked by its random source. Two alerters feed it, one for full storages and one for resources
 * reported through MissingResources. A test calls Manager() first, since it resets the static
 * state both rely on, then builds the storages or player and an alerter, changes counts or reports
 * a shortage, and steps time in whole intervals or to one frame short of them.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Economy;
using Hayfield.Game.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Displays;

public class CircularAlertTests : EconomyTest
{
    private const float Interval = 2f;

    private static CircularAlert_FullResourceStorage FullTemplate() => new Template<CircularAlert_FullResourceStorage>("Full", root =>
    {
        root.AddComponent<UiRect>();
        var a = root.AddComponent<CircularAlert_FullResourceStorage>();
        a.icon = root.AddComponent<UiImage>();
        return a;
    }).Prototype;

    private static CircularAlert_MissingResource MissingTemplate() => new Template<CircularAlert_MissingResource>("Missing", root =>
    {
        root.AddComponent<UiRect>();
        var a = root.AddComponent<CircularAlert_MissingResource>();
        a.resourceIcon = root.AddComponent<UiImage>();
        return a;
    }).Prototype;

    private CircularAlertManager Manager(int seed = 7)
    {
        // The statics are reset before the new manager is built, so that alerts and reports from
        // an earlier test do not reach it.
        CircularAlertManager.ResetStatics();
        MissingResources.ResetStatics();
        var holder = new SceneObject("Holder").Transform;
        return Build<CircularAlertManager>(m =>
        {
            m.alertHolder = holder;
            m.interval = Interval;
            m.random = new GameRandom(seed);
        });
    }

    private ResourceStorage Storage(int guid, int capacity)
    {
        var o = new SceneObject("Storage " + guid);
        // Held inactive until the guid, resource and capacity are set, so the storage wakes with
        // its final values.
        o.SetActive(false);
        o.AddComponent<SceneGuid>().guid = Id(guid);
        var s = o.AddComponent<ResourceStorage>();
        s.resource = Wheat;
        s.capacity = CapacityOf(capacity);
        o.SetActive(true);
        return s;
    }

    private static List<CircularAlert> Shown(CircularAlertManager m)
    {
        var list = new List<CircularAlert>();
        m.alertHolder!.SceneObject.GetComponentsInChildren(list, false);
        return list;
    }

    [Fact]
    public void Two_storages_filling_at_once_show_one_alert_per_interval_in_the_order_the_injected_source_picks()
    {
        var manager = Manager(seed: 11);
        var a = Storage(1, 5);
        var b = Storage(2, 5);
        var alerter = Build<FullResourceStorageAlerter>(f =>
        {
            f.alertPrefab = FullTemplate();
            f.resourceStorages.Add(new ResourceStorageInfo { resourceStorage = a, icon = new Engine.Rendering.Sprite("a", 1, 1, new byte[4]) });
            f.resourceStorages.Add(new ResourceStorageInfo { resourceStorage = b, icon = new Engine.Rendering.Sprite("b", 1, 1, new byte[4]) });
        });
        // One frame runs before the counts change, so the alerter is already at work when the
        // storages fill.
        StepSeconds(FrameSeconds);
        a.Count = 5;
        b.Count = 5;
        Assert.Equal(2, manager.Alerts.Count);

        // A second generator with the same seed repeats the manager's first draw. This holds only
        // as long as the manager draws nothing earlier and picks by index among the two alerts in
        // storage order.
        int firstPick = new GameRandom(11).Range(0, 2);
        var expectedFirst = alerter.resourceStorages[firstPick].Icon;
        // Stops one frame short of the interval to show that nothing appears early; the next
        // single frame completes it.
        StepSeconds(Interval - FrameSeconds);
        Assert.Equal(0, manager.ShownCount);
        StepSeconds(FrameSeconds);
        Assert.Equal(1, manager.ShownCount);
        Assert.Same(expectedFirst, ((CircularAlert_FullResourceStorage)manager.LastShown!).Icon);
        StepSeconds(Interval);
        Assert.Equal(2, manager.ShownCount);
        Assert.NotSame(expectedFirst, ((CircularAlert_FullResourceStorage)manager.LastShown!).Icon);
        // A full-storage alert leaves the queue once shown, unlike a missing-resource one.
        Assert.Empty(manager.Alerts);
        Assert.All(Shown(manager), s => Assert.True(s.isInstance));
    }

    [Fact]
    public void A_storage_emptied_before_its_turn_is_dropped_unshown_and_filling_again_reports_anew()
    {
        var manager = Manager();
        var silo = Storage(1, 4);
        Build<FullResourceStorageAlerter>(f =>
        {
            f.alertPrefab = FullTemplate();
            f.resourceStorages.Add(new ResourceStorageInfo { resourceStorage = silo });
        });
        StepSeconds(FrameSeconds);
        // Full and then no longer full before any frame runs: the alert is queued but no longer
        // holds when its turn comes, so it is dropped and not counted as shown.
        silo.Count = 4;
        silo.Count = 1;
        StepSeconds(Interval);
        Assert.Equal(0, manager.ShownCount);
        Assert.Empty(manager.Alerts);

        // Quiet: the clock stands still, so the next alert waits a whole interval from when it comes.
        StepSeconds(5 * Interval);
        // With an empty queue the timer rests at 0. Had it kept running through the quiet time,
        // the next alert would appear at once.
        Assert.Equal(0f, manager.Timer);
        silo.Count = 4;
        StepSeconds(Interval - FrameSeconds);
        Assert.Equal(0, manager.ShownCount);
        StepSeconds(FrameSeconds);
        Assert.Equal(1, manager.ShownCount);
    }

    [Fact]
    public void A_missing_resource_reported_twice_is_one_alert_that_repeats_until_the_player_holds_one()
    {
        var manager = Manager();
        var player = Carrying();
        var alerter = Build<MissingResourceAlerter>(a =>
        {
            a.alertPrefab = MissingTemplate();
            a.player = player;
        });
        var updates = new List<(string, bool)>();
        // Records each change, so the second report of the same kind must raise nothing and the
        // list must hold a single entry.
        MissingResources.Updated += (kind, missing) => updates.Add((kind.Id, missing));

        MissingResources.Report(Wheat);
        MissingResources.Report(Wheat);
        Assert.Single(manager.Alerts);
        Assert.Single(alerter.Missing);
        Assert.Equal([("wheat", true)], updates);

        // The alert stays queued after it is shown, so two intervals show it twice while the queue
        // still holds one.
        StepSeconds(Interval);
        StepSeconds(Interval);
        Assert.Equal(2, manager.ShownCount);
        Assert.Single(manager.Alerts);

        // The alerter notices the player's new wheat on the next frame, raises the update with
        // false and withdraws the alert, so the interval after that adds nothing to ShownCount.
        player.AddResource(Wheat, 1, true);
        StepSeconds(FrameSeconds);
        Assert.Empty(alerter.Missing);
        Assert.Equal([("wheat", true), ("wheat", false)], updates);
        StepSeconds(Interval);
        Assert.Equal(2, manager.ShownCount);
        Assert.Empty(manager.Alerts);
    }
}
