using System.Numerics;
using Hayfield.Content.Audio;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Game.Progression;
using Hayfield.Game.Tools;

namespace Hayfield.Content.Templates;

/// <summary>
/// The farmer's harvest tools: reach, pace, damage and how each is held and swung. Models are built
/// in the hand's frame: the handle runs along +Z from the fist.
/// </summary>
public static class ToolTemplates
{
    /// <summary>
    /// How near (to a target's collider) the axe and pickaxe work. The farmer takes a tool out only once a
    /// target is within that tool's reach, and its blade is sized to sweep that far: a tool out works.
    /// </summary>
    public const float Reach = 2.3f;

    // Reach (world units), actions per second, damage per action.
    public const float AxeRange = Reach;
    public const float AxeRate = 1.4f;
    public const int AxeDamage = 1;
    public const float PickaxeRange = Reach;
    public const float PickaxeRate = 1.2f;
    public const int PickaxeDamage = 1;
    public const float ScytheRange = 1.8f;
    public const float ScytheRate = 1.6f;
    public const int ScytheDamage = 1;

    // The timed golden tools that drop now and then: stronger and quicker while they last.
    public const int GoldenAxeDamage = 3;
    public const int GoldenScytheDamage = 2;
    public const float GoldenRateRatio = 1.3f;

    private static Template<Tool_Axe>? goldenAxe;
    private static Template<Tool_Scythe>? goldenScythe;

    /// <summary>The golden axe a timed pickup hands out (made from the template for each grant).</summary>
    public static Template<Tool_Axe> GoldenAxe => goldenAxe ??= new("Golden axe", root =>
    {
        root.Layer = Layers.Blade;
        return AxeOn(root, golden: true);
    });

    public static Template<Tool_Scythe> GoldenScythe => goldenScythe ??= new("Golden scythe", root =>
    {
        root.Layer = Layers.Blade;
        return ScytheOn(root, golden: true);
    });

    /// <summary>The scythe slows its owner a little while swinging through a field.</summary>
    public const float ScytheWalkRatio = 0.8f;

    // What the upgrade spot sells for each tool: damage per action and actions per second, rung by rung.
    public static readonly UpgradeInfo_Int AxeDamageUpgrade = Damage("axeDamage", "Sharper axe", AxeDamage);
    public static readonly UpgradeInfo_Int PickaxeDamageUpgrade = Damage("pickaxeDamage", "Harder pickaxe", PickaxeDamage);
    public static readonly UpgradeInfo_Int ScytheDamageUpgrade = Damage("scytheDamage", "Keener scythe", ScytheDamage);
    public static readonly UpgradeInfo_Float AxeRateUpgrade = Rate("axeRate", "Quicker chops", AxeRate);
    public static readonly UpgradeInfo_Float PickaxeRateUpgrade = Rate("pickaxeRate", "Quicker strikes", PickaxeRate);
    public static readonly UpgradeInfo_Float ScytheRateUpgrade = Rate("scytheRate", "Quicker swings", ScytheRate);

    public static IReadOnlyList<UpgradeInfo> Upgrades => new UpgradeInfo[]
    {
        AxeDamageUpgrade, PickaxeDamageUpgrade, ScytheDamageUpgrade, AxeRateUpgrade, PickaxeRateUpgrade, ScytheRateUpgrade,
    };

    private static UpgradeInfo_Int Damage(string key, string title, int first) => new()
    {
        Name = title, key = key, title = title, description = "More done with every swing.",
        values = { new(first, 0), new(first + 1, 120), new(first + 2, 320) },
    };

    private static UpgradeInfo_Float Rate(string key, string title, float first) => new()
    {
        Name = title, key = key, title = title, description = "Swings come faster.",
        values = { new(first, 0), new(first * 1.2f, 100), new(first * 1.45f, 260) },
    };

    private static void Upgradable(Tool t, UpgradeInfo_Int damage, UpgradeInfo_Float rate)
    {
        var u = t.SceneObject.AddComponent<ToolUpgrade>();
        u.damage = damage;
        u.actionRate = rate;
    }

    public static Tool_Axe Axe(Transform? parent = null) => AxeOn(new SceneObject("Axe", parent) { Layer = Layers.Blade }, golden: false);

    private static Tool_Axe AxeOn(SceneObject o, bool golden)
    {
        Part.Cylinder(o.Transform, "Handle", Palette.Handle, new Vector3(0, 0, 0.35f), 0.07f, 0.8f, new Vector3(90, 0, 0));
        Part.Box(o.Transform, "Blade", golden ? Palette.Coin : Palette.Metal, new Vector3(0, 0.13f, 0.68f), new Vector3(0.05f, 0.26f, 0.24f));
        var blade = o.AddComponent<SphereCollider>();
        blade.Center = new Vector3(0, 0, 0.6f);
        blade.Radius = 1.3f;
        blade.IsTrigger = true;
        var t = o.AddComponent<Tool_Axe>();
        t.collider = blade;
        t.damage = golden ? GoldenAxeDamage : AxeDamage;
        Common(t, FarmerAnimation.Axe, AxeRange, golden ? AxeRate * GoldenRateRatio : AxeRate, HarvestTemplates.TreeTag);
        if (!golden) Upgradable(t, AxeDamageUpgrade, AxeRateUpgrade);
        t.icon = golden ? Icons.GoldenAxe() : Icons.Axe();
        return t;
    }

    public static Tool_Pickaxe Pickaxe(Transform? parent = null)
    {
        var o = new SceneObject("Pickaxe", parent) { Layer = Layers.Blade };
        Part.Cylinder(o.Transform, "Handle", Palette.Handle, new Vector3(0, 0, 0.35f), 0.07f, 0.8f, new Vector3(90, 0, 0));
        Part.Cone(o.Transform, "PickUp", Palette.Metal, new Vector3(0, 0.2f, 0.72f), 0.09f, 0.34f);
        Part.Cone(o.Transform, "PickDown", Palette.Metal, new Vector3(0, -0.2f, 0.72f), 0.09f, 0.34f, new Vector3(180, 0, 0));
        var t = o.AddComponent<Tool_Pickaxe>();
        t.damage = PickaxeDamage;
        Common(t, FarmerAnimation.Pickaxe, PickaxeRange, PickaxeRate, HarvestTemplates.RockTag);
        Upgradable(t, PickaxeDamageUpgrade, PickaxeRateUpgrade);
        t.icon = Icons.Pickaxe();
        return t;
    }

    public static Tool_Scythe Scythe(Transform? parent = null) => ScytheOn(new SceneObject("Scythe", parent) { Layer = Layers.Blade }, golden: false);

    private static Tool_Scythe ScytheOn(SceneObject o, bool golden)
    {
        // Held low: the snath runs down from the fist (-Z in the hand while the arm reaches forward),
        // so the blade sweeps just over the ground.
        Part.Cylinder(o.Transform, "Snath", Palette.Handle, new Vector3(0, 0, -0.55f), 0.06f, 1.2f, new Vector3(90, 0, 0));
        Part.Box(o.Transform, "Blade", golden ? Palette.Coin : Palette.Metal, new Vector3(0.3f, -0.1f, -1.15f), new Vector3(0.65f, 0.09f, 0.03f), new Vector3(0, 0, -10));
        var cut = o.AddComponent<SphereCollider>();
        cut.Center = new Vector3(0, -0.4f, -1.0f);
        cut.Radius = 1.5f;
        cut.IsTrigger = true;

        var trailObject = new SceneObject("Trail", o.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0.5f, -0.1f, -1.15f);
        var trail = trailObject.AddComponent<ParticleSystem>();
        trail.PlayOnEnable = false;
        trail.Looping = true;
        trail.RatePerSecond = 60;
        trail.StartColor = Palette.GrassLight;
        trail.ColorOverLife = Palette.GrassLight.WithAlpha(0f);
        trail.StartSpeed = new FloatRange(0.2f, 0.8f);
        trail.StartSize = new FloatRange(0.05f, 0.1f);
        trail.Lifetime = new FloatRange(0.25f, 0.4f);

        var t = o.AddComponent<Tool_Scythe>();
        t.collider = cut;
        t.damage = golden ? GoldenScytheDamage : ScytheDamage;
        // A golden cut reaps golden wheat.
        t.isGolden = golden;
        t.trail = trail;
        t.vibration = 12;
        t.movementSpeedRatio = ScytheWalkRatio;
        t.swingAudio = SoundBank.ScytheSwish;
        Common(t, FarmerAnimation.Scythe, ScytheRange, ScytheRate, HarvestTemplates.PlantTag);
        if (!golden) Upgradable(t, ScytheDamageUpgrade, ScytheRateUpgrade);
        t.icon = golden ? Icons.GoldenScythe() : Icons.Scythe();
        return t;
    }

    private static void Common(Tool t, FarmerAnimation.ToolAnimation anim, float range, float rate, string tag)
    {
        t.range = range;
        t.actionRate = rate;
        t.targetLayer = Layers.Mask(Layers.ToolTarget);
        t.targetTag = tag;
        t.animatorLayer = anim.Layer;
        t.animatorTrigger = anim.Trigger;
        t.animatorSpeedKey = anim.SpeedKey;
        t.animationSpeed = 1f;
        t.showIndicators = true;
        t.Unequip();
    }
}
