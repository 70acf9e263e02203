/*
 * Builds the resource kinds, needs, animal templates and camera that the animal tests share. The
 * templates add only the components an animal needs and give them small fixed numbers, so tests
 * can work out times and drops by hand. Produce is a noted kind, whose pickups let a test count
 * and value what was dropped. Tests spawn from a template's Prototype and then step the runtime.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.World;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Animals;

/// <summary>Small animals without models: a domestic one with needs of the test's choosing, a wild one with health.</summary>
public abstract class AnimalTest : WorldTest
{
    protected AnimalTest()
    {
        Milk = NotedKind("milk");
        GoldMilk = NotedKind("goldmilk");
    }

    /// <summary>A kind whose pickups note their drops.</summary>
    protected static ResourceInfo NotedKind(string id)
    {
        // The kind and its pickup refer to each other: the template captures info, and info
        // receives the prototype once the template exists.
        var info = new ResourceInfo { id = id };
        var template = new Template<NotedPickup>(id + " pickup", root =>
        {
            var trigger = root.AddComponent<Hayfield.Engine.Physics.SphereCollider>();
            trigger.IsTrigger = true;
            var p = root.AddComponent<NotedPickup>();
            p.resourceInfo = info;
            p.triggerCollider = trigger;
            p.timeout = 0.5f;
            p.hasTimeout = true;
            return p;
        });
        info.pickupPrefab = template.Prototype;
        return info;
    }

    protected ResourceInfo Milk { get; }
    protected ResourceInfo GoldMilk { get; }

    /// <summary>
    /// Builds one upgrade state per value, with a second argument rising by 10 from 0: values 2, 4,
    /// 6 are paired with 0, 10, 20.
    /// </summary>
    protected static UpgradeInfo_Int Ladder(string key, params int[] values)
    {
        var u = new UpgradeInfo_Int { Name = key, key = key };
        for (int i = 0; i < values.Length; i++) u.values.Add(new UpgradeState_Int(values[i], i * 10));
        return u;
    }

    /// <summary>
    /// The weight is how many times the need goes into the animal's bag per cycle, so 0 keeps it
    /// out.
    /// </summary>
    protected static WeightedNeed FoodNeed(ResourceInfo food, int amount, int portion = 1, int weight = 1) =>
        new() { toolType = Tool.ToolType.food, foodInfo = food, needAmount = amount, portionSize = portion, weight = weight };

    protected static WeightedNeed ToolNeed(Tool.ToolType type, int amount = 1, int weight = 1) =>
        new() { toolType = type, needAmount = amount, weight = weight };

    /// <summary>A template of a domestic animal with a badge target; needs and values set by <paramref name="setup"/>.</summary>
    protected Template<Animal_Domestic> DomesticTemplate(Action<Animal_Domestic> setup) => new("Domestic", root =>
    {
        var target = root.AddComponent<NeederIndicatorTarget>();
        target.Enabled = false;
        var a = root.AddComponent<Animal_Domestic>();
        a.neederIndicatorTarget = target;
        a.dropInfo = Milk;
        a.goldenDropInfo = GoldMilk;
        // A single state of 2, so a satisfied need gives two drops, each worth the dropValue of 3
        // before any multiplier.
        a.dropCount = Ladder("drops", 2);
        a.dropValue = 3;
        a.dropInterval = 0.25f;
        a.needInterval = 10f;
        // Equal ends take the chance out of the delay: half of the 10 s interval, so the first
        // need opens just past 5 s. Tests that step 5.5 s rely on this.
        a.firstNeedDelayRange = new Vector2(0.5f, 0.5f);
        // Runs last, so a test can override any value set above.
        setup(a);
        return a;
    });

    /// <summary>
    /// Only the health varies; the drops reuse the milk kind, so DropCount("milk") counts them too.
    /// </summary>
    protected Template<Animal_Wild> WildTemplate(int health = 3) => new("Wild", root =>
    {
        var target = root.AddComponent<HealthIndicatorTarget>();
        target.Enabled = false;
        var a = root.AddComponent<Animal_Wild>();
        a.healthIndicatorTarget = target;
        a.maxHealth = health;
        a.dropInfo = Milk;
        a.dropCount = Ladder("meat", 2);
        a.healthIndicatorTimeout = 1f;
        return a;
    });

    /// <summary>A camera at the origin looking north (+Z), 60 degrees of view, on a square screen.</summary>
    protected static Camera LookNorth()
    {
        // The aspect is static and outlives a test, so it is set on each call and not left to
        // whatever ran before.
        Camera.ScreenAspect = 1f;
        var cam = Build<Camera>(c => c.FieldOfView = 60f, "Main Camera");
        cam.SceneObject.Tag = Camera.MainTag;
        return cam;
    }

    protected static UiImage FillImage(Transform parent)
    {
        var o = new SceneObject("Fill", parent);
        o.AddComponent<UiRect>();
        return o.AddComponent<UiImage>();
    }
}
