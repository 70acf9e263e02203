/*
 * Builds the farmer's four animal tools, the shot and food templates they launch, and the events
 * that hide and show the need badges. A tool method makes a new object with its visible pieces,
 * adds the tool component, runs Common for the shared settings and ends with Unequip, so the tool
 * starts put away. The targets share one layer, so it is the tag that steers the gun to wild
 * animals and the other three tools to farm ones. AnimalTemplates puts those tags on the animals
 * and listens for the two events, so both classes depend on the same constants and event objects.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Tools;

namespace Hayfield.Content.Templates;

/// <summary>
/// The farmer's tools for animals: the gun for wild ones, the feeder, the sponge and the carrying hands
/// for the pens' animals. Reach, pace and damage are the numbers at the top.
/// </summary>
public static class AnimalToolTemplates
{
    public const string WildTag = "WildAnimal";
    public const string FarmTag = "FarmAnimal";

    public const float GunRange = 5f;
    public const float GunRate = 1.6f;
    public const float ShotSpeed = 26f;
    /// <summary>
    /// Longer than GunRange, so a shot at an animal 5 units off can still reach it if it moves
    /// away. At 26 units a second the 9 units take about 0.35 s.
    /// </summary>
    public const float ShotRange = 9f;
    public const float FeederRange = 2.8f;
    public const float FeederRate = 1.4f;
    public const float CleanerRange = 2.6f;
    public const float CarrierRange = 1.6f;

    public static readonly UpgradeInfo_Int GunDamage = new()
    {
        Name = "Gun damage", key = "gunDamage", title = "Stronger shots", description = "Wild animals fall in fewer shots.",
        values = { new(1, 0), new(2, 150), new(3, 400) },
    };

    /// <summary>Hides the need badges while the sponge is out, and shows them again.</summary>
    public static readonly GameEvent HideIndicators = new() { Name = "HideNeedIndicators" };
    public static readonly GameEvent ShowIndicators = new() { Name = "ShowNeedIndicators" };

    private static Template<Projectile>? shot;
    private static Template<Food>? food;

    public static Template<Projectile> Shot => shot ??= new("Shot", root =>
    {
        // Turned 90 degrees about x so that the capsule's long axis points along z.
        Part.Capsule(root.Transform, "Pellet", Palette.Spot, Vector3.Zero, 0.09f, 0.4f, new Vector3(90, 0, 0)).Unlit = true;
        var p = root.AddComponent<Projectile>();
        p.speed = ShotSpeed;
        p.range = ShotRange;
        p.damage = GunDamage;
        p.damageMultiplier = 1f;
        p.damageVibration = 25;
        p.isPlayer = true;
        // The ground is in the mask along with the animals' layer; fences aren't, so a shot isn't
        // tested against them.
        p.hitLayerMask = Layers.Mask(Layers.ToolTarget) | Layers.Mask(Layers.Ground);
        // Larger than the drawn pellet's 0.09, so a near miss still counts as a hit.
        p.radius = 0.15f;
        p.initialPoolSize = 3;
        return p;
    });

    /// <summary>A bite of hay or wheat flying into an animal: it arcs up and shrinks into the mouth.</summary>
    public static Template<Food> FoodBite => food ??= new("Food", root =>
    {
        var f = root.AddComponent<Food>();
        // The height peaks at 1.4 units 45 percent of the way and returns to zero. The bite swells
        // from 0.6 to full size at halfway and is down to 0.3 on arrival.
        f.heightCurve = Curve.Smooth((0f, 0f), (0.45f, 1f), (1f, 0f));
        f.SpeedCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        f.ScaleCurve = Curve.Smooth((0f, 0.6f), (0.5f, 1f), (1f, 0.3f));
        f.maxHeight = 1.4f;
        f.dropDuration = 0.45f;
        f.initialPoolSize = 4;
        // These three kinds match the foods the animals' needs ask for: grass and water for cows,
        // wheat for sheep. A need for a new food calls for a model here too.
        Model(root, f, Data.ResourceKinds.Grass, Props.GrassBundle);
        Model(root, f, Data.ResourceKinds.Wheat, p => Props.Sheaf(p, Palette.Wheat));
        Model(root, f, Data.ResourceKinds.Water, Props.Drop);
        return f;
    });

    /// <summary>
    /// Files one look under its resource kind and leaves it hidden, so a fresh bite shows none of
    /// them until one is switched on.
    /// </summary>
    private static void Model(SceneObject root, Food f, Game.Resources.ResourceInfo kind, Action<Transform> build)
    {
        var o = new SceneObject("Model " + kind.Id, root.Transform);
        build(o.Transform);
        o.SetActive(false);
        f.models.Add(new FoodModel { kind = kind, model = o });
    }

    public static Weapon_Shooter Gun()
    {
        var o = new SceneObject("Gun") { Layer = Layers.Blade };
        Part.Box(o.Transform, "Grip", Palette.Handle, new Vector3(0, -0.08f, 0.02f), new Vector3(0.09f, 0.2f, 0.12f), new Vector3(-15, 0, 0));
        Part.Box(o.Transform, "Body", Palette.StoneDark, new Vector3(0, 0.04f, 0.16f), new Vector3(0.12f, 0.12f, 0.34f));
        Part.Cylinder(o.Transform, "Barrel", Palette.Metal, new Vector3(0, 0.06f, 0.45f), 0.07f, 0.36f, new Vector3(90, 0, 0));
        Part.Box(o.Transform, "Sight", Palette.Accent, new Vector3(0, 0.12f, 0.3f), new Vector3(0.03f, 0.04f, 0.06f));
        // The barrel is centred at 0.45 and 0.36 long, so its front end lies at 0.63; the muzzle
        // sits 0.03 ahead of that, and shots appear outside the barrel.
        var muzzle = Part.Pivot(o.Transform, "Muzzle", new Vector3(0, 0.06f, 0.66f));
        var gun = o.AddComponent<Weapon_Shooter>();
        gun.projectilePrefab = Shot.Prototype;
        gun.projectileSpawnPosition = muzzle.Transform;
        Common(gun, FarmerAnimation.Gun.Layer, FarmerAnimation.Gun.Trigger, FarmerAnimation.Gun.SpeedKey, GunRange, GunRate, WildTag);
        gun.icon = AnimalIcons.Gun();
        gun.Unequip();
        return gun;
    }

    public static Tool_Feeder Feeder()
    {
        var o = new SceneObject("Feeder") { Layer = Layers.Blade };
        Part.Cylinder(o.Transform, "Bucket", Color.FromHex("#6FA8DC"), new Vector3(0, -0.22f, 0.05f), 0.34f, 0.32f);
        Part.Cylinder(o.Transform, "Hay", Palette.Wheat, new Vector3(0, -0.07f, 0.05f), 0.3f, 0.03f);
        Part.Box(o.Transform, "Handle", Palette.Metal, new Vector3(0, 0f, 0.05f), new Vector3(0.34f, 0.03f, 0.03f));
        var feeder = o.AddComponent<Tool_Feeder>();
        feeder.foodPrefab = FoodBite.Prototype;
        Common(feeder, FarmerAnimation.Feeder.Layer, FarmerAnimation.Feeder.Trigger, FarmerAnimation.Feeder.SpeedKey, FeederRange, FeederRate, FarmTag);
        feeder.icon = AnimalIcons.Feeder();
        feeder.Unequip();
        return feeder;
    }

    /// <summary>
    /// The sponge: taken by the button (it claims the pointer), it pins the farmer beside the animal, and the
    /// player rubs the mud off with the pointer.
    /// </summary>
    public static Tool_Cleaner Cleaner()
    {
        var o = new SceneObject("Cleaner");
        var sponge = new SceneObject("Sponge", o.Transform) { Layer = Layers.Blade };
        Part.Box(sponge.Transform, "Pad", Color.FromHex("#FFD84A"), Vector3.Zero, new Vector3(0.5f, 0.3f, 0.22f));
        Part.Sphere(sponge.Transform, "Foam", Color.FromHex("#E8F6FF"), new Vector3(0.12f, 0.2f, 0), 0.22f).Unlit = true;
        Part.Sphere(sponge.Transform, "Foam2", Color.FromHex("#E8F6FF"), new Vector3(-0.14f, 0.18f, 0.05f), 0.16f).Unlit = true;
        // The kinematic body and the trigger collider sit on the sponge, not on the tool's root,
        // so contact is felt where the sponge is.
        sponge.AddComponent<Rigidbody>().IsKinematic = true;
        var wipe = sponge.AddComponent<SphereCollider>();
        wipe.Radius = 0.4f;
        wipe.IsTrigger = true;
        var cleaner = o.AddComponent<Tool_Cleaner>();
        cleaner.sponge = sponge.Transform;
        cleaner.hideIndicatorsEvent = HideIndicators;
        cleaner.showIndicatorsEvent = ShowIndicators;
        cleaner.fenceLayerMask = Layers.Mask(Layers.Fence);
        // One handler takes both first contact and continued overlap, so rubbing within a patch
        // reaches it too, not just entering one.
        sponge.AddComponent<OnTriggerEnterListener>().OnTrigger.Add(cleaner.OnTriggerSponge);
        sponge.AddComponent<OnTriggerStayListener>().OnTrigger.Add(cleaner.OnTriggerSponge);
        Common(cleaner, FarmerAnimation.CleanerLayer, "", "", CleanerRange, 2f, FarmTag);
        cleaner.targetLayer = Layers.Mask(Layers.ToolTarget);
        cleaner.autoEquip = false;
        // The farmer stands still at a flank while the player rubs, so the animal stays in full view.
        cleaner.hasRelativePosition = true;
        cleaner.relativePositionSpace = Space.World;
        // Offsets of 1.9 to either side and 0.5 back, in world axes, so the farmer's place doesn't
        // turn with the animal. Both lie about 1.96 units away, inside CleanerRange.
        cleaner.relativePositions.AddRange(new[] { new Vector3(-1.9f, 0, -0.5f), new Vector3(1.9f, 0, -0.5f) });
        cleaner.icon = AnimalIcons.Cleaner();
        cleaner.Unequip();
        return cleaner;
    }

    public static Tool_Carrier Carrier()
    {
        var o = new SceneObject("Carrier");
        var carrier = o.AddComponent<Tool_Carrier>();
        carrier.pickupDuration = 0.3f;
        // The lift is quick at first: 85 percent of it is done after 60 percent of the time, or
        // 0.18 of the 0.3 s.
        carrier.pickupCurve = Curve.Smooth((0f, 0f), (0.6f, 0.85f), (1f, 1f));
        carrier.throwDuration = 0.4f;
        carrier.throwCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Common(carrier, FarmerAnimation.CarrierLayer, FarmerAnimation.Lift, "", CarrierRange, 1f, FarmTag);
        carrier.faceTarget = false;
        carrier.showIndicators = true;
        carrier.icon = AnimalIcons.Carrier();
        carrier.Unequip();
        return carrier;
    }

    /// <summary>
    /// Fills in the settings the four tools share. It writes targetLayer, animationSpeed and
    /// showIndicators itself, so a tool that wants another value has to set it after this call.
    /// </summary>
    private static void Common(Tool t, int layer, string trigger, string speedKey, float range, float rate, string tag)
    {
        t.range = range;
        t.actionRate = rate;
        t.targetLayer = Layers.Mask(Layers.ToolTarget);
        t.targetTag = tag;
        t.animatorLayer = layer;
        t.animatorTrigger = trigger;
        t.animatorSpeedKey = speedKey;
        t.animationSpeed = 1f;
        t.showIndicators = true;
    }

    /// <summary>The animal tools every farmer carries, after the harvest tools.</summary>
    public static Tool[] All() => new Tool[] { Gun(), Feeder(), Cleaner(), Carrier() };
}
