using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Hayfield.Game.Workers;

namespace Hayfield.Content.Templates;

/// <summary>
/// The farm's helpers that are people: the animal tenders of the pens and the hunters of the woods. They
/// walk the walkable surface like the field bots, wear a farmhand's clothes and hold real tools. The
/// numbers of their work are at the top.
/// </summary>
public static class HelperTemplates
{
    // Tenders: a few seconds at each animal, a handful of produce before a trip to the storage.
    public const float TenderSpeed = 3f;
    public const int TenderCapacity = 6;
    public const float TenderWorkSeconds = 3f;
    public static readonly Vector2 TenderNearRange = new(1.5f, 2.3f);
    public const float TenderOutOfRange = 0.7f;
    public const float TenderStartDelay = 1.2f;
    public const float TenderDetectionAngle = 80f;
    public const string StorageFullCaption = "Storage full";
    public const string NeedCaption = "Need ";

    // Hunters: a load of meat before a trip to the lodge; the gun is the farmer's, its shots not the farmer's.
    public const float HunterSpeed = 3.4f;
    public const int HunterCapacity = 8;
    public const float HunterDetectionAngle = 70f;

    /// <summary>The hunter's clothes: a khaki jacket, brown trousers and a dark green hat.</summary>
    public static readonly FarmerModel.Look HunterLook = new(Color.FromHex("#A89A5B"), Color.FromHex("#6B4A2E"), Palette.Skin, Color.FromHex("#2F5D3A"), Palette.Boots);

    /// <summary>The tender's clothes: a green shirt and a straw hat, so it is told from the farmer at a glance.</summary>
    public static readonly FarmerModel.Look TenderLook = new(Color.FromHex("#4FA860"), Color.FromHex("#5B6E8C"), Palette.Skin, Palette.Wheat, Palette.Boots);

    /// <summary>
    /// A tender of <paramref name="animal"/>'s kind, paying the food from the farmer's stack. One template per
    /// kind; each call makes a new one (the pens build theirs once).
    /// </summary>
    public static Template<Humanoid_Bot> Tender(Animal_Domestic animal, string name) => new(name, root =>
    {
        var (bot, movement) = Walker<Humanoid_AnimalTender>(root, TenderSpeed);
        Graphic(root, bot, TenderLook);
        var feeder = AnimalToolTemplates.Feeder();
        ((Tool_Feeder)feeder).visual = true;
        feeder.SceneObject.Transform.SetParent(root.Transform, false);
        bot.feeder = feeder;
        bot.cleaner = Sponge(root.Transform);
        bot.usePlayerResources = true;
        bot.correspondingAnimal = animal;
        bot.capacity = TenderCapacity;
        bot.workDuration = TenderWorkSeconds;
        bot.nearAnimalRange = TenderNearRange;
        bot.animalOutOfRangeOffset = TenderOutOfRange;
        bot.startDelay = TenderStartDelay;
        bot.sleepText_storageFull = StorageFullCaption;
        bot.sleepText_needPrefix = NeedCaption;
        bot.toolTargetDetectionAngle = TenderDetectionAngle;
        root.AddComponent<HelperSleepLabel>();
        _ = movement;
        return bot;
    });

    /// <summary>A hunter: it shoots wild animals in its hunting ground and carries their meat to its lodge.</summary>
    public static Template<Humanoid_Bot> Hunter(string name) => new(name, root =>
    {
        var (bot, _) = Walker<Humanoid_Hunter>(root, HunterSpeed);
        Graphic(root, bot, HunterLook);
        var gun = Gun();
        gun.SceneObject.Transform.SetParent(root.Transform, false);
        bot.weapon = gun;
        bot.meat = ResourceKinds.Meat;
        bot.capacity = HunterCapacity;
        bot.toolTargetDetectionAngle = HunterDetectionAngle;
        root.AddComponent<HelperSleepLabel>();
        bot.waitingText_storageFull = StorageFullCaption;
        return bot;
    });

    private static Template<Projectile>? hunterShot;

    /// <summary>The hunter's shot: the farmer's, but its kills are not the farmer's (no experience for them).</summary>
    public static Template<Projectile> HunterShot => hunterShot ??= new("Hunter shot", root =>
    {
        Part.Capsule(root.Transform, "Pellet", Palette.Coin, Vector3.Zero, 0.09f, 0.4f, new Vector3(90, 0, 0)).Unlit = true;
        var p = root.AddComponent<Projectile>();
        p.speed = AnimalToolTemplates.ShotSpeed;
        p.range = AnimalToolTemplates.ShotRange;
        p.damage = AnimalToolTemplates.GunDamage;
        p.damageMultiplier = 1f;
        p.damageVibration = 0;
        p.isPlayer = false;
        p.hitLayerMask = Layers.Mask(Layers.ToolTarget) | Layers.Mask(Layers.Ground);
        p.radius = 0.15f;
        p.initialPoolSize = 3;
        return p;
    });

    /// <summary>The hunter's gun, held in the left hand as the farmer holds his.</summary>
    private static Weapon_Shooter Gun()
    {
        var o = new SceneObject("Hunter gun") { Layer = Layers.Blade };
        Part.Box(o.Transform, "Stock", Palette.Handle, new Vector3(0, -0.06f, -0.05f), new Vector3(0.1f, 0.16f, 0.3f), new Vector3(-10, 0, 0));
        Part.Box(o.Transform, "Body", Palette.StoneDark, new Vector3(0, 0.04f, 0.2f), new Vector3(0.11f, 0.11f, 0.34f));
        Part.Cylinder(o.Transform, "Barrel", Palette.Metal, new Vector3(0, 0.06f, 0.55f), 0.06f, 0.5f, new Vector3(90, 0, 0));
        var muzzle = Part.Pivot(o.Transform, "Muzzle", new Vector3(0, 0.06f, 0.82f));
        var gun = o.AddComponent<Weapon_Shooter>();
        gun.projectilePrefab = HunterShot.Prototype;
        gun.projectileSpawnPosition = muzzle.Transform;
        gun.range = AnimalToolTemplates.GunRange;
        gun.actionRate = AnimalToolTemplates.GunRate;
        gun.targetLayer = Layers.Mask(Layers.ToolTarget);
        gun.targetTag = AnimalToolTemplates.WildTag;
        gun.animatorLayer = FarmerAnimation.Gun.Layer;
        gun.animatorTrigger = FarmerAnimation.Gun.Trigger;
        gun.animatorSpeedKey = FarmerAnimation.Gun.SpeedKey;
        gun.animationSpeed = 1f;
        gun.Unequip();
        return gun;
    }

    /// <summary>The body every helper shares: a kinematic body that pickups touch, an agent and its walk.</summary>
    private static (T Bot, Movement_NavMesh Movement) Walker<T>(SceneObject root, float speed) where T : Humanoid_Bot, new()
    {
        root.Layer = Layers.Default;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        var movement = root.AddComponent<Movement_NavMesh>();
        movement.linearSpeed = speed;
        movement.angularSpeed = 540f;
        var bot = root.AddComponent<T>();
        bot.pickupLayer = LayerMask.Of(Layers.Pickup);
        bot.pickupDetectionCount = 32;
        bot.maxRandomDirectionDurationRange = new Vector2(1.5f, 3.5f);
        bot.pickupAbsorbDuration = 0.25f;
        bot.toolTargetDetectionCount = 32;
        return (bot, movement);
    }

    /// <summary>A farmhand's model with the farmer's animations, its hands ready for tools.</summary>
    private static void Graphic(SceneObject root, Humanoid bot, FarmerModel.Look look)
    {
        var holder = new SceneObject("Graphic Holder", root.Transform);
        var graphicObject = new SceneObject("Farmhand", holder.Transform);
        var (rightHand, leftHand) = FarmerModel.Build(graphicObject.Transform, look);
        var animator = graphicObject.AddComponent<Hayfield.Engine.Animation.Animator>();
        animator.Controller = FarmerAnimation.Controller;
        var graphic = graphicObject.AddComponent<HumanoidGraphic>();
        graphic.animator = animator;
        graphic.rightHand = rightHand;
        graphic.leftHand = leftHand;
        bot.humanoidGraphic = graphic;
        bot.humanoidGraphicHolder = holder.Transform;
        bot.baseRunAnimationSpeed = 1f;
        // Helpers come in any of the farmer's outfits.
        OutfitTemplates.DressAtRandom(root, bot);
    }

    /// <summary>The tender's sponge: held while it washes an animal by itself.</summary>
    private static Tool_Held Sponge(Transform parent)
    {
        var o = new SceneObject("Sponge", parent) { Layer = Layers.Blade };
        Part.Box(o.Transform, "Pad", Color.FromHex("#FFD84A"), new Vector3(0, 0, 0.12f), new Vector3(0.36f, 0.22f, 0.18f));
        Part.Sphere(o.Transform, "Foam", Color.FromHex("#E8F6FF"), new Vector3(0.08f, 0.14f, 0.12f), 0.16f).Unlit = true;
        var tool = o.AddComponent<Tool_Held>();
        tool.toolType = Tool.ToolType.cleaner;
        tool.range = AnimalToolTemplates.CleanerRange;
        tool.targetLayer = Layers.Mask(Layers.ToolTarget);
        tool.targetTag = AnimalToolTemplates.FarmTag;
        tool.animatorLayer = FarmerAnimation.Feeder.Layer;
        tool.SceneObject.SetActive(false);
        return tool;
    }

    /// <summary>
    /// Where helpers' labels go on the HUD: under every panel and pop-up (helpers are hired during play,
    /// after the screens were built, and would otherwise draw over them).
    /// </summary>
    public static Transform? LabelLayer()
    {
        var canvas = SceneObject.FindWithTag(FlyingObjectUI.CanvasTag);
        if (canvas is null) return null;
        var t = canvas.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == HelperLabels) return t.GetChild(i);
        }
        var layer = new SceneObject(HelperLabels, t);
        layer.AddComponent<UiRect>().Stretch();
        layer.Transform.SetAsFirstSibling();
        return layer.Transform;
    }

    private const string HelperLabels = "Helper labels";

    /// <summary>"Zz" and the reason, over the helper's head while it sleeps (on the HUD, following it).</summary>
    internal static SceneObject SleepLabel(Transform helper, out UiText caption)
    {
        // A prototype's label stays with the prototype: on the HUD it would be an extra label of whichever
        // run first built the template (and the run after would lack it).
        var group = new SceneObject("Sleep label", helper.SceneObject.IsInTemplate ? helper : LabelLayer());
        group.SetActive(false);
        var rect = group.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(300, 76);
        var back = group.AddComponent<UiImage>();
        back.Color = Palette.UiPanel;
        back.Roundness = 1f;
        back.RaycastTarget = false;
        var follow = group.AddComponent<OnScreenFollower>();
        follow.target = helper;
        follow.worldOffset = new Vector3(0, 2.15f, 0);
        follow.fadeAbove = 0.86f;
        var zz = PanelKit.Label(group.Transform, "Zz", "Zz", new Vector2(-108, 4), new Vector2(70, 70), 40, Color.FromHex("#9CC8FF"));
        zz.Outline = Palette.TextOutline;
        zz.OutlineWidth = 3f;
        caption = PanelKit.Label(group.Transform, "Caption", "", new Vector2(30, 0), new Vector2(220, 70), 38, Palette.UiText);
        caption.Outline = Palette.TextOutline;
        caption.OutlineWidth = 3f;
        return group;
    }
}

/// <summary>
/// Gives a hired helper its sleep label when it wakes: the label lives on the HUD, so it is made for each
/// helper in the world, never for the template's dormant prototype.
/// </summary>
public sealed class HelperSleepLabel : Component
{
    protected override void Awake()
    {
        var label = HelperTemplates.SleepLabel(Transform, out var caption);
        if (GetComponent<Humanoid_AnimalTender>() is { } tender)
        {
            tender.sleepingEffect = label;
            tender.sleepText = caption;
        }
        else if (GetComponent<Humanoid_Hunter>() is { } hunter)
        {
            hunter.waitingEffect = label;
            hunter.waitingText = caption;
        }
    }

    protected override void OnDestroy()
    {
        var tender = GetComponent<Humanoid_AnimalTender>();
        var hunter = GetComponent<Humanoid_Hunter>();
        var label = tender?.sleepingEffect ?? hunter?.waitingEffect;
        if (label is not null && label.IsAlive) SceneObject.Destroy(label);
    }
}
