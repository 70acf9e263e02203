/*
 * Assembles the farm and wild animals in code, along with the HUD pieces that report on them, and
 * holds the numbers that tune them. Templates are made on first use and kept in static fields.
 * Cows and sheep go through Domestic and then Needs, boars and buffalo through BuildWild, and both
 * routes meet in Body, which reads the tag set just before it to choose the animator controller.
 * The petting templates run the same builders and add one component on top. Indicators sets up the
 * badge and health bar managers, and WildHerd places a spawner whose respawn timer lives on the
 * canvas, not under the spawner.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Templates;

/// <summary>
/// The designer's sheet for the animals: what each wants and how often, what it gives, how tough the
/// wild ones are, and the templates of the animals, their badges, health bars and respawn timers.
/// </summary>
public static class AnimalTemplates
{
    // Cows: hay (grass) to eat, now and then a wash or a walk home; milk in return.
    public const float CowNeedSeconds = 16f;
    /// <summary>
    /// Used as needAmount with CowPortion as portionSize: 4 hay at 2 a portion makes two portions.
    /// </summary>
    public const int CowHay = 4;
    public const int CowPortion = 2;

    /// <summary>A thirsty cow drinks this much water from the pond's pump, a unit per throw.</summary>
    public const int CowWater = 2;
    public const int CowMilk = 3;
    // Sheep: wheat, a wash, a walk home; wool in return.
    public const float SheepNeedSeconds = 18f;
    public const int SheepWheat = 3;
    public const int SheepPortion = 2;
    public const int SheepWool = 3;
    public const float DomesticSpeed = 1.6f;

    // Meadow boars: four shots, one meat, back after 12-18 s (the bridge takes a few rounds of the herd,
    // a couple of minutes of a first play). Buffalo: five shots, four meat scattered.
    public const int BoarHealth = 4;
    public const int BoarMeat = 1;
    public const float BoarSpeed = 2.2f;
    /// <summary>
    /// Rounding up, GunDamage of 1, 2 or 3 goes into 5 health in 5, 3 or 2 shots, and into the
    /// boar's 4 in 4, 2 or 2.
    /// </summary>
    public const int BuffaloHealth = 5;
    public const int BuffaloMeat = 4;
    public static readonly Vector2 RespawnSeconds = new(12f, 18f);

    /// <summary>How far away badges still show (the camera is about 20 units from the farmer).</summary>
    public const float BadgeCullDistance = 38f;

    public static readonly UpgradeInfo_Int CowMilkDrops = Drops("cowMilk", "Creamy milk", CowMilk);
    public static readonly UpgradeInfo_Int SheepWoolDrops = Drops("sheepWool", "Thick wool", SheepWool);
    public static readonly UpgradeInfo_Int BoarMeatDrops = Drops("boarMeat", "Meadow meat", BoarMeat);
    public static readonly UpgradeInfo_Int BuffaloMeatDrops = Drops("buffaloMeat", "Buffalo meat", BuffaloMeat);

    /// <summary>
    /// Makes a new array on each read, but its entries are the same objects the animals hold as
    /// dropCount and the shot holds as damage. A new upgrade has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<UpgradeInfo> Upgrades => new UpgradeInfo[] { CowMilkDrops, SheepWoolDrops, BoarMeatDrops, BuffaloMeatDrops, AnimalToolTemplates.GunDamage };

    /// <summary>
    /// Three levels that start at the base count and go up by one: for the cow's 3 milk they are 3,
    /// 4 and 5, paired with 0, 180 and 420.
    /// </summary>
    private static UpgradeInfo_Int Drops(string key, string title, int first) => new()
    {
        Name = title, key = key, title = title, description = "More from every animal.",
        values = { new(first, 0), new(first + 1, 180), new(first + 2, 420) },
    };

    private static Sprite? cleanIcon;
    private static Sprite? homeIcon;
    public static Sprite CleanIcon => cleanIcon ??= AnimalIcons.Clean();
    public static Sprite HomeIcon => homeIcon ??= AnimalIcons.Home();

    private static Template<Animal_Cow>? cow;
    private static Template<Animal_Sheep>? sheep;
    private static Template<Animal_Wild>? boar;
    private static Template<Animal_Buffalo>? buffalo;
    private static Template<ParticlePool>? burst;
    private static Template<NeederIndicator>? badge;
    private static Template<HealthIndicator>? bar;

    public static Template<Animal_Cow> Cow => cow ??= new("Cow", BuildCow);

    public static Template<Animal_Sheep> Sheep => sheep ??= new("Sheep", BuildSheep);

    /// <summary>
    /// The radius of 0.45 also sets the collider's size and the health bar's height in BuildWild,
    /// so changing it does more than alter the room the agent keeps.
    /// </summary>
    public static Template<Animal_Wild> Boar => boar ??= new("Wild boar", root => BuildWild<Animal_Wild>(root, AnimalModels.WildBoar, BoarHealth, BoarMeatDrops, BoarSpeed, 0.45f, AnimalModels.Boar));

    public static Template<Animal_Buffalo> Buffalo => buffalo ??= new("Buffalo", root =>
    {
        var b = BuildWild<Animal_Buffalo>(root, AnimalModels.Buffalo, BuffaloHealth, BuffaloMeatDrops, 1.8f, 0.7f, AnimalModels.BuffaloBrown);
        b.dropRadiusRange = new Vector2(1.2f, 2.6f);
        return b;
    });

    // ---- Petting: the farm's animals standing still to be stroked ----
    private static Template<Game.Minigames.Petting.Animal_Hack>? petCow, petSheep, petBoar;

    /// <summary>
    /// Runs the farm cow's own builder, so a change to BuildCow, its needs and AI included, reaches
    /// the petting cow as well.
    /// </summary>
    public static Template<Game.Minigames.Petting.Animal_Hack> PetCow => petCow ??= new("Petting cow", root => Petting(BuildCow(root), (1, 2)));

    public static Template<Game.Minigames.Petting.Animal_Hack> PetSheep => petSheep ??= new("Petting sheep", root => Petting(BuildSheep(root), (1, 2)));

    public static Template<Game.Minigames.Petting.Animal_Hack> PetBoar => petBoar ??= new("Petting boar", root =>
        Petting(BuildWild<Animal_Wild>(root, AnimalModels.WildBoar, BoarHealth, BoarMeatDrops, BoarSpeed, 0.45f, AnimalModels.Boar), (1, 2)));

    private static Game.Minigames.Petting.Animal_Hack Petting(Animal animal, (int, int) drops)
    {
        // The component goes on the animal's own object, so the animal has to be built first;
        // passing the builder's result as the argument sees to that.
        var hack = animal.SceneObject.AddComponent<Game.Minigames.Petting.Animal_Hack>();
        hack.animal = animal;
        hack.dropCountRange = drops;
        hack.pickPrefabRadiusRange = (1.3f, 2.4f);
        return hack;
    }

    /// <summary>A puff of colour over a served or hit animal.</summary>
    public static Template<ParticlePool> Burst => burst ??= new("Animal burst", root =>
    {
        var p = root.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.StartColor = Palette.White.WithAlpha(0.9f);
        p.StartSize = new FloatRange(0.15f, 0.3f);
        p.StartSpeed = new FloatRange(1.5f, 3f);
        p.Lifetime = new FloatRange(0.35f, 0.6f);
        p.GravityModifier = 0.6f;
        p.Shape = ParticleShape.Sphere;
        p.Burst = 14;
        // Room for two puffs at once, not the default thousand: the pool holds two dozen of these.
        p.MaxParticles = 32;
        p.Looping = false;
        var pool = root.AddComponent<ParticlePool>();
        pool.Particle = p;
        // Outlasts the longest particle lifetime of 0.6 s, so a puff has died out by the time this
        // is up.
        pool.ParticleDuration = 0.7f;
        // Hunters' hits and the tenders' and the farmer's services can puff at once on a big farm.
        pool.initialPoolSize = 24;
        return pool;
    });

    // ---- Domestic animals ----

    private static Animal_Cow BuildCow(SceneObject root)
    {
        var udder = AnimalModels.Cow(root.Transform);
        var cow = Domestic<Animal_Cow>(root, 0.55f, 1.3f, new Vector3(0.95f, 1.2f, 1.7f));
        cow.breastBone = udder;
        cow.breastScaleRange = new Vector2(0.6f, 1.5f);
        cow.breastScaleChangeDuration = 0.35f;
        // Domestic has already put the root's Animator in graphics, so this line must stay after
        // that call.
        cow.animator = cow.graphics;
        cow.actionCount = 2;
        cow.extraDropCount = 0;
        cow.timeBetweenActionsRange = new Vector2(5f, 10f);
        cow.actionProbability = 0.5f;
        cow.dropInfo = ResourceKinds.Milk;
        cow.dropCount = CowMilkDrops;
        cow.mainColor = Palette.Milk;
        cow.needInterval = CowNeedSeconds;
        cow.height = 1.3f;
        // Four spots lie along the back at a height of 1.31 and four on the flanks at 0.48 to
        // either side, just outside the collider's half width of 0.475. They are relative to the
        // root, so a change to the cow's shape means moving them.
        var dirt = DirtFor(root, new[]
        {
            new Vector3(0.3f, 1.31f, 0.45f), new Vector3(-0.3f, 1.31f, -0.2f), new Vector3(0.1f, 1.31f, -0.6f), new Vector3(-0.25f, 1.31f, 0.55f),
            new Vector3(0.48f, 0.95f, -0.3f), new Vector3(-0.48f, 1.0f, 0.2f), new Vector3(0.48f, 1.05f, 0.5f), new Vector3(-0.48f, 0.9f, -0.55f),
        }, 0.3f);
        Needs(cow, dirt, ResourceKinds.Grass, CowHay, CowPortion);
        // Cows drink too: water from the pond's pump.
        cow.needs.Add(new WeightedNeed { toolType = Tool.ToolType.food, foodInfo = ResourceKinds.Water, needAmount = CowWater, portionSize = 1, weight = 2 });
        return cow;
    }

    /// <summary>
    /// Takes the same steps as the cow, but with six mud spots and no water, so a sheep has three
    /// needs to the cow's four.
    /// </summary>
    private static Animal_Sheep BuildSheep(SceneObject root)
    {
        var wool = AnimalModels.Sheep(root.Transform);
        var sheep = Domestic<Animal_Sheep>(root, 0.45f, 1.0f, new Vector3(0.9f, 1.0f, 1.2f));
        sheep.woolBone = wool;
        sheep.woolScaleRange = new Vector2(0.7f, 1.3f);
        sheep.woolScaleChangeDuration = 0.35f;
        sheep.dropInfo = ResourceKinds.Wool;
        sheep.dropCount = SheepWoolDrops;
        sheep.mainColor = Palette.Wool;
        sheep.needInterval = SheepNeedSeconds;
        sheep.height = 1.0f;
        var dirt = DirtFor(root, new[]
        {
            new Vector3(0.2f, 1.15f, 0.3f), new Vector3(-0.22f, 1.12f, -0.2f), new Vector3(0.05f, 1.2f, -0.45f), new Vector3(0.42f, 0.85f, 0.1f),
            new Vector3(-0.42f, 0.85f, 0.3f), new Vector3(0.4f, 0.8f, -0.35f),
        }, 0.26f);
        Needs(sheep, dirt, ResourceKinds.Wheat, SheepWheat, SheepPortion);
        return sheep;
    }

    /// <summary>Hungry most often, dirty or astray now and then. The mud shows only while a wash is wanted.</summary>
    private static void Needs(Animal_Domestic animal, SceneObject dirt, ResourceInfo food, int amount, int portion)
    {
        // Weights set how often a need comes up against the others: a sheep's 3, 1 and 1 make
        // hunger three in five. The cow's extra water at weight 2 brings the total to 7, so food
        // or water comes up five times in seven. Food needs carry foodInfo, whereas the wash and
        // the walk home name no food and set an icon instead.
        animal.needs.Add(new WeightedNeed { toolType = Tool.ToolType.food, foodInfo = food, needAmount = amount, portionSize = portion, weight = 3 });
        var wash = new WeightedNeed { toolType = Tool.ToolType.cleaner, needAmount = 1, icon = CleanIcon, weight = 1 };
        // Both handlers switch the object passed in as dirt, so it has to be the one built for
        // this same animal.
        wash.onNeedStarted.Add(_ => dirt.SetActive(true));
        wash.onNeedSatisfied.Add(_ => dirt.SetActive(false));
        animal.needs.Add(wash);
        var home = new WeightedNeed { toolType = Tool.ToolType.carrier, needAmount = 1, icon = HomeIcon, weight = 1 };
        home.onNeedStarted.Add(a =>
        {
            // An animal with no AI, or whose AI has no escape bounds, is left as it is: the need
            // has started, but the escape flag isn't set.
            if (a.Ai is { HasEscapeBounds: true } ai) ai.IsEscaping = true;
        });
        home.onNeedSatisfied.Add(a =>
        {
            if (a.Ai is not null) a.Ai.IsEscaping = false;
        });
        animal.needs.Add(home);
    }

    /// <summary>
    /// Gathers the mud under one object that can be switched as a whole. The patches are made
    /// first, then collected and copied into the group's array, so a patch added later wouldn't be
    /// in it. It ends hidden, and the wash need turns it on.
    /// </summary>
    private static SceneObject DirtFor(SceneObject root, Vector3[] spots, float size)
    {
        var o = new SceneObject("Dirt", root.Transform);
        AnimalModels.DirtPatches(o.Transform, spots, size, Layers.ToolTarget);
        var group = o.AddComponent<DirtGroup>();
        // Three quarters of the cow's eight patches is six; of the sheep's six it is 4.5, which
        // falls between two whole patches.
        group.acceptableRatio = 0.75f;
        var patches = new List<Dirt>();
        o.GetComponentsInChildren(patches, true);
        group.patches = patches.ToArray();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The setup cows and sheep share. The tag has to be set before Body, which picks the
    /// controller by it, and Body has to run before graphics is read, as it is Body that adds the
    /// Animator. The callers then fill in what differs, such as drops, timings and needs.
    /// </summary>
    private static T Domestic<T>(SceneObject root, float radius, float badgeHeight, Vector3 bodySize) where T : Animal_Domestic, new()
    {
        root.Tag = AnimalToolTemplates.FarmTag;
        Body(root, radius, bodySize, DomesticSpeed);
        var target = root.AddComponent<NeederIndicatorTarget>();
        // The extra 0.9 lifts the badge above the back: to 2.2 for the cow and 1.9 for the sheep.
        target.worldPosOffset = new Vector3(0, badgeHeight + 0.9f, 0);
        target.cullThreshold = BadgeCullDistance;
        target.Enabled = false;
        var animal = root.AddComponent<T>();
        animal.graphics = root.GetComponent<Animator>();
        animal.particlePrefab = Burst.Prototype;
        animal.dropValue = 1;
        animal.dropInterval = 0.12f;
        animal.firstNeedDelayRange = new Vector2(0.1f, 0.5f);
        animal.neederIndicatorTarget = target;
        animal.initialPoolSize = 1;
        // Milk and wool fly into the farmer's stack once they have hopped out.
        root.AddComponent<AnimalDropsCollector>().reach = 10f;
        var scaler = root.AddComponent<Animal_DomesticScaler>();
        scaler.maxScale = 1.18f;
        scaler.scaleDuration = 0.22f;
        return animal;
    }

    // ---- Wild animals ----

    private static T BuildWild<T>(SceneObject root, Action<Transform> model, int health, UpgradeInfo_Int drops, float speed, float radius, Color color) where T : Animal_Wild, new()
    {
        root.Tag = AnimalToolTemplates.WildTag;
        model(root.Transform);
        // The collider is derived from the radius: the boar's 0.45 gives 0.9 by 0.99 by 1.35, and
        // the buffalo's 0.7 gives 1.4 by 1.54 by 2.1.
        Body(root, radius, new Vector3(radius * 2f, radius * 2.2f, radius * 3f), speed);
        var target = root.AddComponent<HealthIndicatorTarget>();
        // For the same two radii the health bar floats at 1.77 and 2.42.
        target.worldPosOffset = new Vector3(0, radius * 2.6f + 0.6f, 0);
        target.Enabled = false;
        var animal = root.AddComponent<T>();
        animal.graphics = root.GetComponent<Animator>();
        animal.particlePrefab = Burst.Prototype;
        animal.mainColor = color;
        animal.maxHealth = health;
        animal.healthIndicatorTimeout = 2.5f;
        animal.hitByPlayerAudio = Audio.SoundBank.PickaxeHit;
        animal.healthIndicatorTarget = target;
        animal.dropInfo = ResourceKinds.Meat;
        animal.dropCount = drops;
        animal.dropValue = 1;
        animal.initialPoolSize = 1;
        return animal;
    }

    /// <summary>The body every animal shares: a kinematic body on the tool-target layer, an agent, the roaming and the animator.</summary>
    private static void Body(SceneObject root, float radius, Vector3 size, float speed)
    {
        root.Layer = Layers.ToolTarget;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        // Raised by half the height so that the box stands on the root's origin: the cow's 1.2
        // puts the centre at 0.6.
        box.Center = new Vector3(0, size.Y * 0.5f, 0);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        var move = root.AddComponent<Movement_NavMesh>();
        move.linearSpeed = speed;
        move.angularSpeed = 360f;
        var animator = root.AddComponent<Animator>();
        // A root without the farm tag at this moment gets the wild controller, even if it is
        // tagged later.
        animator.Controller = root.CompareTag(AnimalToolTemplates.FarmTag) ? AnimalModels.Domestic : AnimalModels.Wild;
        var ai = root.AddComponent<AI_Animal>();
        ai.maxRandomDirectionDurationRange = new Vector2(2f, 5f);
        ai.animator = animator;
    }

    // ---- The HUD side: badges, health bars, respawn timers ----

    /// <summary>The need badge: a white disc with the need's icon, ringed by a fill that closes as it is served.</summary>
    public static Template<NeederIndicator> Badge => badge ??= new("Need badge", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(130, 130);
        // With the pivot at the bottom middle, the scale animations grow the badge upward from the
        // point it hangs over.
        rect.Pivot = new Vector2(0.5f, 0f);
        var back = root.AddComponent<UiImage>();
        back.Sprite = Icons.Disc("badge-back", Palette.White);
        back.RaycastTarget = false;
        var fillObject = new SceneObject("Fill", root.Transform);
        fillObject.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var fill = fillObject.AddComponent<UiImage>();
        fill.Sprite = Icons.Disc("badge-fill", Palette.Grass);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.RaycastTarget = false;
        var innerObject = new SceneObject("Inner", root.Transform);
        // Lies over the fill and is inset by 12 on each side, so a 12-unit rim of the 130-unit
        // radial disc stays in view. The icon's inset of 24 leaves it 82 units.
        innerObject.AddComponent<UiRect>().Stretch(12, 12, 12, 12);
        var inner = innerObject.AddComponent<UiImage>();
        inner.Sprite = Icons.Disc("badge-inner", Palette.White);
        inner.RaycastTarget = false;
        var iconObject = new SceneObject("Icon", root.Transform);
        iconObject.AddComponent<UiRect>().Stretch(24, 24, 24, 24);
        var icon = iconObject.AddComponent<UiImage>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        animator.Controller = BadgeController();
        // The world's labels (a sleeping tender's "Need ...", a hut's stock) keep clear of a badge, as of the HUD.
        root.AddComponent<HudPanel>().margin = 2f;
        var b = root.AddComponent<NeederIndicator>();
        b.neederIconImage = icon;
        b.fillImage = fill;
        b.animateFillDuration = 0.12f;
        b.animator = animator;
        b.initialPoolSize = 6;
        return b;
    });

    private static AnimatorController? badgeController;

    /// <summary>
    /// Made once and kept for later calls. Idle loops, while Bounce and Flash start from any state
    /// on their triggers and drop back to Idle when their clip has run through.
    /// </summary>
    private static AnimatorController BadgeController()
    {
        if (badgeController is not null) return badgeController;
        var c = new AnimatorController("Need badge");
        c.AddTrigger(NeederIndicator.BounceTrigger);
        c.AddTrigger(NeederIndicator.FlashTrigger);
        var layer = c.AddLayer("Base");
        // An empty path animates the badge's root, and t is the fraction of the clip. One full
        // sine per loop ends where it began, so the breathing doesn't jump.
        layer.AddState("Idle", new AnimationClip("Badge idle", 1.6f, true)
            .Add("", AnimatedProperty.LocalScale, t => new Vector3(1f + 0.04f * MathF.Sin(t * MathF.Tau))));
        // Half a sine: the scale climbs from 1 to 1.35 at 0.15 s and is back at 1 in time for
        // Idle.
        layer.AddState("Bounce", new AnimationClip("Badge bounce", 0.3f, false)
            .Add("", AnimatedProperty.LocalScale, t => new Vector3(1f + 0.35f * MathF.Sin(t * MathF.PI))));
        // The absolute sine gives three swells to 1.2, while the icon makes three full swings
        // whose 25 degrees fade with 1 - t: the first peak, at t = 1/12, is about 22.9 degrees.
        // Both tracks end at rest. The path "Icon" must match the child's name in Badge.
        layer.AddState("Flash", new AnimationClip("Badge flash", 0.45f, false)
            .Add("", AnimatedProperty.LocalScale, t => new Vector3(1f + 0.2f * MathF.Abs(MathF.Sin(t * MathF.PI * 3f))))
            .Add("Icon", AnimatedProperty.LocalRotation, t => new Vector3(0, 0, 25f * MathF.Sin(t * MathF.PI * 6f) * (1f - t))));
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Bounce").If(NeederIndicator.BounceTrigger);
        layer.AddAnyStateTransition("Flash").If(NeederIndicator.FlashTrigger);
        // States are picked by the order they were added: 1 is Bounce and 2 is Flash. Putting
        // another state ahead of them would hang these transitions on the wrong ones.
        layer.States[1].AddTransition("Idle").AfterExitTime(1f);
        layer.States[2].AddTransition("Idle").AfterExitTime(1f);
        return badgeController = c;
    }

    /// <summary>A short rounded bar: red health on a dark back.</summary>
    public static Template<HealthIndicator> HealthBar => bar ??= new("Health bar", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(150, 26);
        rect.Pivot = new Vector2(0.5f, 0f);
        var back = root.AddComponent<UiImage>();
        back.Color = new Color(0.12f, 0.1f, 0.1f, 0.8f);
        back.Roundness = 1f;
        back.RaycastTarget = false;
        var fillObject = new SceneObject("Fill", root.Transform);
        // The 5-unit inset leaves a fill of 140 by 16 inside the dark back. It is anchored at the
        // left, so lost health opens up from the right.
        fillObject.AddComponent<UiRect>().Stretch(5, 5, 5, 5);
        var fill = fillObject.AddComponent<UiImage>();
        fill.Color = Palette.Meat;
        fill.Roundness = 1f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        var h = root.AddComponent<HealthIndicator>();
        h.fillImage = fill;
        h.initialPoolSize = 4;
        return h;
    });

    /// <summary>The badge and health-bar managers over the whole HUD, under everything else on it.</summary>
    public static void Indicators(Transform hud)
    {
        var bars = new SceneObject("Health bars", hud);
        // Kept inactive while it is put together, so that the manager isn't live before its prefab
        // is set. The badges below follow the same order.
        bars.SetActive(false);
        bars.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        bars.AddComponent<HealthIndicatorManager>().healthIndicatorPrefab = HealthBar.Prototype;
        bars.SetActive(true);

        var badges = new SceneObject("Need badges", hud);
        badges.SetActive(false);
        badges.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var group = badges.AddComponent<UiGroup>();
        group.BlocksRaycasts = false;
        badges.AddComponent<NeederIndicatorManager>().neederIndicatorPrefab = Badge.Prototype;
        // The sponge hides the badges while it is out.
        var hide = badges.AddComponent<GameEventListener>();
        hide.Event = AnimalToolTemplates.HideIndicators;
        // Changes the alpha and leaves the object active, because the listener that brings the
        // badges back sits on this same object.
        hide.Listener.Add(() => group.Alpha = 0f);
        var show = badges.AddComponent<GameEventListener>();
        show.Event = AnimalToolTemplates.ShowIndicators;
        show.Listener.Add(() => group.Alpha = 1f);
        badges.SetActive(true);
    }

    /// <summary>
    /// A wild herd's spawner at <paramref name="centre"/> keeping <paramref name="count"/> animals in an area of
    /// <paramref name="size"/>, with its respawn timer (a ring filling round the meat icon) over it on the HUD.
    /// </summary>
    public static AnimalSpawner_Wild WildHerd(Transform? parent, string name, Vector3 centre, Vector2 size, Animal_Wild template, UpgradeInfo_Int count)
    {
        var root = new SceneObject(name, parent);
        // Inactive until the bounds, prefab, count and timer are in place, so that the spawner
        // doesn't start half configured; switching it on has to stay the last step.
        root.SetActive(false);
        root.Transform.Position = centre;
        var pen = Area(root.Transform, "Range", size);
        var spawner = root.AddComponent<AnimalSpawner_Wild>();
        // One pen serves both purposes, so the herd roams the same rectangle it appears in.
        spawner.spawnBounds = pen;
        spawner.movementBounds = pen;
        spawner.animalPrefab = template;
        spawner.animalCount = count;
        spawner.initialSpawnDelay = 0.5f;
        spawner.respawn = true;
        spawner.respawnDelayRange = RespawnSeconds;
        // The timer hangs under the canvas, so hiding the herd's root doesn't by itself hide the
        // timer.
        spawner.timer = Timer(root.Transform, out var fill);
        spawner.timerFill = fill;
        // A ring of trampled grass marks where the herd comes back.
        Part.Cylinder(root.Transform, "Den", Palette.GrassDark, new Vector3(0, 0.02f, 0), 1.6f, 0.03f);
        root.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Marks a rectangle by two corner objects around the parent's origin: a size of (10, 6) puts
    /// Min at (-5, 0, -3) and Max at (5, 0, 3). The size's Y runs along the ground's z axis. Being
    /// children, the corners move with the parent.
    /// </summary>
    public static Bounds Area(Transform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var lo = Part.Pivot(o.Transform, "Min", new Vector3(-size.X * 0.5f, 0, -size.Y * 0.5f));
        var hi = Part.Pivot(o.Transform, "Max", new Vector3(size.X * 0.5f, 0, size.Y * 0.5f));
        var b = o.AddComponent<Bounds>();
        b.minPos = lo.Transform;
        b.maxPos = hi.Transform;
        return b;
    }

    private static SceneObject Timer(Transform spawner, out UiImage fill)
    {
        // The canvas is looked up by tag, so it should exist before a herd is made; if none is
        // found, the timer is created without a parent.
        var canvas = SceneObject.FindWithTag(FlyingObjectUI.CanvasTag);
        var o = new SceneObject("Respawn timer", canvas?.Transform);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(110, 110);
        o.AddComponent<UiGroup>().BlocksRaycasts = false;
        var follow = o.AddComponent<OnScreenFollower>();
        follow.target = spawner;
        follow.worldOffset = new Vector3(0, 1.2f, 0);
        // A group inside a group: the alpha manager is given this inner one, which leaves the
        // outer group's alpha alone.
        var faded = new SceneObject("Faded", o.Transform);
        faded.AddComponent<UiRect>().Stretch(0, 0, 0, 0);
        var group = faded.AddComponent<UiGroup>();
        group.BlocksRaycasts = false;
        faded.AddComponent<AnimalSpawnerTimerAlphaManager>().group = group;
        var back = faded.AddComponent<UiImage>();
        back.Sprite = Icons.Disc("timer-back", Palette.UiPanel);
        back.RaycastTarget = false;
        var ring = new SceneObject("Fill", faded.Transform);
        // Insets of 6, 18 and 28 nest the fill, the white disc and the icon at 98, 74 and 54 units
        // across, which leaves a 12-unit ring of the fill in view.
        ring.AddComponent<UiRect>().Stretch(6, 6, 6, 6);
        fill = ring.AddComponent<UiImage>();
        fill.Sprite = Icons.Disc("timer-fill", Palette.Spot);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.RaycastTarget = false;
        var inner = new SceneObject("Inner", faded.Transform);
        inner.AddComponent<UiRect>().Stretch(18, 18, 18, 18);
        var disc = inner.AddComponent<UiImage>();
        disc.Sprite = Icons.Disc("timer-inner", Palette.White);
        disc.RaycastTarget = false;
        var iconObject = new SceneObject("Icon", faded.Transform);
        iconObject.AddComponent<UiRect>().Stretch(28, 28, 28, 28);
        var icon = iconObject.AddComponent<UiImage>();
        icon.Sprite = ResourceKinds.Meat.icon;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        o.SetActive(false);
        return o;
    }
}
