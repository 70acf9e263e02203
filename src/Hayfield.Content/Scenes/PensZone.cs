/*
 * Builds the cow pen and the sheep pen on their ground tiles, with the dairy, the tenders' huts
 * and the upgrade tables that size them. CowPen and SheepPen start with Pen, which lays out
 * fences, floor, areas and the animal spawner and returns the roaming area. That area is then the
 * handle for the rest: TenderHut finds the pen as its parent, so Pen has to run first. The
 * spawners, the huts and the Upgrades list share the same static upgrade objects. Spawner and
 * dairy objects are kept inactive while their components are filled in, then switched on.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Progression;
using Hayfield.Game.UI.Tutorials;
using Hayfield.Game.World;
using Hayfield.Game.Workers;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The pens east of the fields: a cow pen (milk) with the dairy beside it, and a sheep pen (wool) south of
/// it. Each pen is fenced in the east part of its tile; a walkway runs down the west side, where the farmer
/// comes in from the fields and where an animal that strays ends up. Side by side, the two pens lose the
/// fence between them.
/// </summary>
public static class PensZone
{
    /// <summary>
    /// Written out as literals, so each object carries the same id in every run; a changed id would
    /// make it a different object to whatever looks it up.
    /// </summary>
    public static readonly Guid CowPenId = new("6c5aee99-0a1b-4872-99a0-338c078df910");
    public static readonly Guid SheepPenId = new("930cf0f3-6a73-4b89-b814-49812004b299");
    public static readonly Guid DairyId = new("785d83de-f63d-4823-b1fc-e5d53020389a");

    /// <summary>
    /// Doubles as the scene object's name and the spawner's groundTileId, so a rename here changes
    /// that id as well.
    /// </summary>
    public const string CowPenName = "Cow pen";
    public const string SheepPenName = "Sheep pen";
    public const int CowPenPrice = 150;
    public const int CowPenLevel = 2;
    public const int SheepPenPrice = 220;
    public const int SheepPenLevel = 3;

    /// <summary>The fenced part of a pen tile: centre (tile-local) and half sizes.</summary>
    public static readonly Vector3 PenCentre = new(1.5f, 0, 0);
    public const float PenHalfX = 3.5f;
    public const float PenHalfZ = 5f;

    /// <summary>
    /// Three milk make one cheese in 8 seconds, so the 24 milk of a hut at its first level become 8
    /// cheeses.
    /// </summary>
    public const int DairyInput = 3;
    public const int DairyOutput = 1;
    public const float DairySeconds = 8f;

    /// <summary>
    /// Each entry pairs a herd size with its price, and the first costs 0, so a new pen starts with
    /// three cows. The spawner is handed this very object, not a number read from it.
    /// </summary>
    public static readonly UpgradeInfo_Int CowCount = new()
    {
        Name = "Cows", key = "cowCount", title = "More cows", description = "Another cow joins the pen.",
        values = { new(3, 0), new(4, 200), new(5, 450) },
    };

    public static readonly UpgradeInfo_Int SheepCount = new()
    {
        Name = "Sheep", key = "sheepCount", title = "More sheep", description = "Another sheep joins the pen.",
        values = { new(3, 0), new(4, 220), new(5, 480) },
    };

    // The tenders' huts: one in the south-east corner of each pen, the pen's storage on its porch.
    public static readonly Guid CowHutId = new("b38cb8d2-4b48-4c41-807b-15025e416d84");
    public static readonly Guid SheepHutId = new("081d7903-b259-4526-900f-324fcfe465f0");
    /// <summary>
    /// Measured from the pen's centre. With the hut turned to face north, its footing covers z from
    /// -4.7 to -3.4 and x from 1.05 to 3.15, just inside the south fence at -4.85 and the east
    /// fence at 3.35. Check both when the hut or the pen changes size.
    /// </summary>
    public static readonly Vector3 HutInPen = new(2.1f, 0, -3.75f);

    public static readonly UpgradeInfo_Int CowTenders = new()
    {
        Name = "Cow tenders", key = "cowTenders", title = "Cow tenders", description = "Tenders feed and wash the cows and bring in the milk.",
        values = { new(1, 0), new(2, 260), new(3, 520) },
    };

    public static readonly UpgradeInfo_Int SheepTenders = new()
    {
        Name = "Sheep tenders", key = "sheepTenders", title = "Sheep tenders", description = "Tenders feed and wash the sheep and bring in the wool.",
        values = { new(1, 0), new(2, 300), new(3, 600) },
    };

    public static readonly UpgradeInfo_Int MilkStoreCapacity = new()
    {
        Name = "Milk store", key = "milkStoreCapacity", title = "Milk store", description = "How much milk the tenders' hut holds.",
        values = { new(24, 0), new(48, 200), new(80, 420) },
    };

    public static readonly UpgradeInfo_Int WoolStoreCapacity = new()
    {
        Name = "Wool store", key = "woolStoreCapacity", title = "Wool store", description = "How much wool the tenders' hut holds.",
        values = { new(24, 0), new(48, 220), new(80, 460) },
    };

    /// <summary>
    /// Makes a new array at each read, but the entries are the same objects the pens use. A new
    /// upgrade table has to be added here by hand to be listed.
    /// </summary>
    public static IReadOnlyList<UpgradeInfo> Upgrades => new UpgradeInfo[] { CowCount, SheepCount, CowTenders, SheepTenders, MilkStoreCapacity, WoolStoreCapacity };

    /// <summary>
    /// Filled on first read by the property below, so the animal's prototype is not asked for until
    /// a tender is needed; later reads return the same template.
    /// </summary>
    private static Template<Humanoid_Bot>? cowTender;
    private static Template<Humanoid_Bot>? sheepTender;

    public static Template<Humanoid_Bot> CowTender => cowTender ??= HelperTemplates.Tender(AnimalTemplates.Cow.Prototype, "Cow tender");

    public static Template<Humanoid_Bot> SheepTender => sheepTender ??= HelperTemplates.Tender(AnimalTemplates.Sheep.Prototype, "Sheep tender");

    /// <summary>How many of a new pen's first drops get an arrow.</summary>
    public const int FirstProduceArrows = 2;

    public static void CowPen(Transform tile)
    {
        // Strays are kept to z -4.5 to -1.5, the south end of the walkway, because the dairy
        // stands at its north end, at z 3.1.
        var roam = Pen(tile, CowPenName, AnimalTemplates.Cow.Prototype, CowCount, escapeZ: new Vector2(-4.5f, -1.5f));
        TenderHut(roam, HutInPen, CowHutId, ResourceKinds.Milk, MilkStoreCapacity, CowTender, CowTenders);
        var pen = roam.Transform.Parent!;
        // The ride spot needs the spawner that Pen has just made. The search includes inactive
        // objects, so it also works while the tile is still switched off.
        BullRideSpot.BuildInPen(pen, pen.SceneObject.GetComponentInChildren<AnimalSpawner_Domestic>(true)!);
        Dairy(tile, tile.TransformPoint(new Vector3(-3.4f, 0, 3.1f)));
        UpgradeTemplates.Spot(tile, tile.TransformPoint(new Vector3(-3.0f, 0, -4.5f)), "Pen upgrades", UpgradeTemplates.PenUpgrades(), board: false);
    }

    public static void SheepPen(Transform tile)
    {
        // Nothing else is built on this walkway, so strays get a long stretch of it, 7 units
        // centred on the tile.
        var roam = Pen(tile, SheepPenName, AnimalTemplates.Sheep.Prototype, SheepCount, escapeZ: new Vector2(-3.5f, 3.5f));
        TenderHut(roam, HutInPen, SheepHutId, ResourceKinds.Wool, WoolStoreCapacity, SheepTender, SheepTenders);
    }

    /// <summary>
    /// The tenders' hut in the pen's south-east corner, its door and porch to the north: the storage the
    /// tenders fill (the farmer takes from it at the ring in front) and the tenders it hires. It stands at
    /// <paramref name="at"/> in the pen that holds <paramref name="roam"/>.
    /// </summary>
    internal static void TenderHut(Bounds roam, Vector3 at, Guid id, Game.Resources.ResourceInfo kind, UpgradeInfo_Int capacity, Template<Humanoid_Bot> tender, UpgradeInfo_Int count)
    {
        // Relies on the roaming area being a direct child of the pen, as Pen makes it. An area
        // nested deeper would put the hut in the wrong place.
        var pen = roam.Transform.Parent!;
        // The resource id in the name tells the huts apart, and the tenders get the same area the
        // animals roam in.
        HelperHuts.Build(pen, pen.TransformPoint(at), id, kind, capacity, new HelperHuts.Plan("Tenders' hut " + kind.Id, HutModel, "Tender", tender, count, roam)
        {
            ModelName = "Tenders' hut",
            RingOffset = new Vector3(0, 0, -2.1f),
            // The door faces into the pen, away from the fence behind.
            Yaw = MathF.PI,
            SpawnMin = new Vector3(-0.8f, 0, -1.6f),
            SpawnMax = new Vector3(0.8f, 0, -1.2f),
        });
    }

    /// <summary>A small plank hut, 2 by 1.2, door to -Z, with a lantern and a bucket by the door.</summary>
    private static void HutModel(SceneObject model)
    {
        var t = model.Transform;
        Part.Box(t, "Footing", Palette.StoneDark, new Vector3(0, 0.08f, 0.3f), new Vector3(2.1f, 0.16f, 1.3f));
        Part.Shape(t, "Walls", Engine.Rendering.MeshKind.Box, Palette.Plank, new Vector3(0, 0.8f, 0.3f), new Vector3(2f, 1.3f, 1.2f), shadow: true);
        // The wall's front face is at z -0.3, so strips centred at -0.305 stand slightly proud of
        // it and are not lost in the surface. They sit at heights 0.4, 0.8 and 1.2.
        for (int i = 0; i < 3; i++) Part.Box(t, "Plank line", Palette.Wood, new Vector3(0, 0.4f + i * 0.4f, -0.305f), new Vector3(1.9f, 0.04f, 0.02f));
        // A square bar turned 45 degrees: its top edge reaches about 2.07, just under the ridge,
        // and its lower half is hidden in the walls. It is a little narrower than they are, so the
        // end faces do not coincide.
        Part.Box(t, "Gable", Palette.Plank, new Vector3(0, 1.5f, 0.3f), new Vector3(1.96f, 0.8f, 0.8f), new Vector3(45, 0, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            // The sign of side mirrors both the offset and the tilt. A 1.05 slab at 36 degrees
            // spans about 0.42 either way in depth, so the two slopes meet at z 0.3, under the
            // ridge.
            Part.Box(t, "Roof", Color(0x3F8F5A), new Vector3(0, 1.78f, 0.3f + 0.42f * side), new Vector3(2.3f, 0.1f, 1.05f), new Vector3(36f * side, 0, 0));
        }
        Part.Box(t, "Ridge", Palette.RoofDark, new Vector3(0, 2.1f, 0.3f), new Vector3(2.34f, 0.1f, 0.14f));
        Part.Box(t, "Door", Palette.Bark, new Vector3(0.45f, 0.62f, -0.31f), new Vector3(0.56f, 1.05f, 0.05f));
        Part.Sphere(t, "Lantern", Palette.Coin, new Vector3(-0.1f, 1.25f, -0.36f), 0.14f).Unlit = true;
        Part.Cylinder(t, "Bucket", Color(0x6FA8DC), new Vector3(0.95f, 0.18f, -0.55f), 0.3f, 0.32f);
        // Matches the footing's width and depth; the bucket stands in front of it, outside the
        // solid box.
        EconomyTemplates.Solid(model, new Vector3(0, 0.8f, 0.3f), new Vector3(2.1f, 1.6f, 1.3f));
    }

    /// <summary>
    /// Makes everything the two pens have in common and returns the roaming area, from which
    /// callers reach the pen itself. The escapeZ pair is the south and north end of the stray
    /// strip, smaller value first, since its length is Y minus X.
    /// </summary>
    private static Bounds Pen(Transform tile, string name, Animal_Domestic template, UpgradeInfo_Int count, Vector2 escapeZ)
    {
        var pen = new SceneObject(name, tile);
        // From here on positions are relative to the pen's centre, not the tile's. The pen covers
        // tile x from -2 to 5, which leaves the walkway to the west.
        pen.Transform.LocalPosition = PenCentre;
        Fences(pen);
        // Hay strewn about the pen floor.
        for (int i = 0; i < 5; i++)
        {
            // Steps by the golden angle in radians, about 137.5 degrees, so the five pieces spread
            // round an oval without lining up.
            float a = i * 2.39996f;
            Part.Box(pen.Transform, "Straw", Palette.Wheat, new Vector3(MathF.Cos(a) * 2f, 0.02f, MathF.Sin(a) * 3.3f), new Vector3(0.9f, 0.03f, 0.6f), new Vector3(0, i * 37f, 0));
        }
        Part.Box(pen.Transform, "Trough", Palette.Wood, new Vector3(2.6f, 0.25f, 3.6f), new Vector3(0.7f, 0.5f, 1.6f)).BlobShadow = true;
        Part.Box(pen.Transform, "Water", Palette.Water, new Vector3(2.6f, 0.46f, 3.6f), new Vector3(0.5f, 0.05f, 1.4f));

        // Keeps animals 0.8 inside the pen's edge on every side, which gives an area of 5.4 by
        // 8.4.
        var roam = Area(pen.Transform, "Roaming", Vector3.Zero, new Vector2(2f * (PenHalfX - 0.8f), 2f * (PenHalfZ - 0.8f)));
        // Subtracting PenCentre.X turns a tile position into a pen one: -4.95 here is -3.45 on the
        // tile. With a width of 1.5 the strip runs from -4.2 to -2.7, clear of the west fence at
        // -1.85.
        var escapeCentre = new Vector3(-PenCentre.X - 3.45f, 0, (escapeZ.X + escapeZ.Y) * 0.5f);
        var escape = Area(pen.Transform, "Astray", escapeCentre, new Vector2(1.5f, escapeZ.Y - escapeZ.X));

        var spawnerObject = new SceneObject("Spawner", pen.Transform);
        // Switched off before the components are added, so they are not running while their fields
        // are still empty. Keep new settings between here and the SetActive(true) below.
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<AnimalSpawner_Domestic>();
        spawner.groundTileId = name;
        spawner.spawnBounds = roam;
        spawner.movementBounds = roam;
        spawner.escapeBounds = escape;
        spawner.animalPrefab = template;
        spawner.animalCount = count;
        spawner.initialSpawnDelay = 0.3f;
        // In the run the pen is bought, arrows mark the first produce its animals give.
        var arrows = spawnerObject.AddComponent<TutorialArrowSpawner_AnimalPickup>();
        arrows.requiredCount = FirstProduceArrows;
        arrows.tutorialArrowPrefab = FirstPlayGuide.Arrow.Prototype;
        // Hooked up before the spawner is switched on, so the first animals are passed to the
        // arrows too.
        spawner.Spawned += arrows.AddAnimal;
        // The tile may still be inactive when it is built, hence includeInactive. On a tile with
        // no GroundTile above it the pen still works, but Unlocked never starts the arrows.
        var plot = tile.SceneObject.GetComponentInParent<GroundTile>(includeInactive: true);
        if (plot is not null) plot.Unlocked += arrows.Run;
        spawnerObject.SetActive(true);
        return roam;
    }

    private static Bounds Area(Transform parent, string name, Vector3 centre, Vector2 size)
    {
        var b = AnimalTemplates.Area(parent, name, size);
        // Set after creation and as a local position, so centre is measured from the parent.
        b.Transform.LocalPosition = centre;
        return b;
    }

    /// <summary>Four fenced sides round the pen; each side hides when an open pen stands beyond it.</summary>
    private static void Fences(SceneObject pen)
    {
        var group = pen.AddComponent<FenceGroup>();
        group.searchRadius = 12f;
        // Has to name the same layer that Side gives each fence, or the group's search will not
        // match them.
        group.fenceLayerMask = Layers.Mask(Layers.Fence);
        // Each side is set 0.15 in from the pen's edge. Posts are 0.16 wide, so they reach 4.93 of
        // the 5 units and fences of neighbouring pens do not overlap. North is +Z and east is +X.
        group.topFence = Side(pen.Transform, "Fence N", new Vector3(0, 0, PenHalfZ - 0.15f), 2f * PenHalfX, alongX: true);
        group.bottomFence = Side(pen.Transform, "Fence S", new Vector3(0, 0, -PenHalfZ + 0.15f), 2f * PenHalfX, alongX: true);
        group.rightFence = Side(pen.Transform, "Fence E", new Vector3(PenHalfX - 0.15f, 0, 0), 2f * PenHalfZ, alongX: false);
        group.leftFence = Side(pen.Transform, "Fence W", new Vector3(-PenHalfX + 0.15f, 0, 0), 2f * PenHalfZ, alongX: false, gate: true);
    }

    /// <summary>
    /// Builds one side centred on its own origin, with its length along X or Z. A gate splits the
    /// rails and drops the posts in the gap; the trigger box still runs the full length.
    /// </summary>
    private static SceneObject Side(Transform pen, string name, Vector3 at, float length, bool alongX, bool gate = false)
    {
        var side = new SceneObject(name, pen) { Layer = Layers.Fence };
        side.Transform.LocalPosition = at;
        var size = alongX ? new Vector3(length, 0.09f, 0.09f) : new Vector3(0.09f, 0.09f, length);
        // The west side has a gap in the middle: the gate the farmer walks through.
        float gap = gate ? 1.6f : 0f;
        // For the west side, (10 - 1.6) / 2 gives two rails of 4.2, centred 2.9 either side of the
        // middle, so they cover 0.8 to 5. Without a gate this value goes unused.
        float piece = (length - gap) * 0.5f;
        for (int half = -1; half <= 1; half += 2)
        {
            float offset = gate ? half * (gap + piece) * 0.5f : 0f;
            float len = gate ? piece : length;
            var centre = alongX ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset);
            var railSize = alongX ? new Vector3(len, 0.09f, 0.09f) : new Vector3(0.09f, 0.09f, len);
            Part.Box(side.Transform, "Rail", Palette.Fence, centre + new Vector3(0, 0.75f, 0), railSize);
            Part.Box(side.Transform, "Rail", Palette.Fence, centre + new Vector3(0, 0.42f, 0), railSize);
            // A plain side has one full-length rail pair, so a second pass would only draw it
            // again in the same place.
            if (!gate) break;
        }
        // Rounds to whole gaps of about 1.25: a side of 7 gets 6 gaps and 7 posts, one of 10 gets
        // 8 gaps and 9 posts.
        int posts = (int)MathF.Round(length / 1.25f);
        for (int i = 0; i <= posts; i++)
        {
            // The end posts stand just inside the corners, so the fence keeps to its tile.
            float t = -(length * 0.5f - 0.1f) + i * (length - 0.2f) / posts;
            // On the west side the posts stand 1.225 apart, so only the middle one, at 0, falls
            // within 0.8 of the centre and is left out.
            if (gate && MathF.Abs(t) < gap * 0.5f) continue;
            var p = alongX ? new Vector3(t, 0.5f, 0) : new Vector3(0, 0.5f, t);
            Part.Box(side.Transform, "Post", Palette.Wood, p, new Vector3(0.16f, 1f, 0.16f)).BlobShadow = i % 2 == 0;
        }
        _ = size;
        var box = side.AddComponent<BoxCollider>();
        // A trigger reports contact without blocking, so the box can cover the gate and the farmer
        // still walks through.
        box.IsTrigger = true;
        box.Size = alongX ? new Vector3(length, 1f, 0.3f) : new Vector3(0.3f, 1f, length);
        box.Center = new Vector3(0, 0.5f, 0);
        side.AddComponent<Fence>();
        return side;
    }

    /// <summary>The dairy: milk in, cheese out after a while; the churn rocks while it works.</summary>
    private static void Dairy(Transform tile, Vector3 position)
    {
        var root = EconomyTemplates.Spot("Dairy", tile, position, new Vector3(0, 0, -2.3f));
        // Off until the converter, its labels and its trigger callbacks are all in place; the last
        // line of the method switches it on.
        root.SetActive(false);
        var model = new SceneObject("Dairy model", root.Transform);
        Part.Box(model.Transform, "Walls", Palette.Wall, new Vector3(0, 1f, 0.3f), new Vector3(2.4f, 2f, 2f)).BlobShadow = true;
        Part.Box(model.Transform, "Roof", Color(0x5B8DD9), new Vector3(0, 2.25f, 0.3f), new Vector3(2.7f, 0.5f, 2.3f));
        Part.Box(model.Transform, "Door", Palette.Bark, new Vector3(0, 0.7f, -0.72f), new Vector3(0.8f, 1.4f, 0.08f));
        EconomyTemplates.Solid(model, new Vector3(0, 1f, 0.3f), new Vector3(2.4f, 2f, 2f));
        var churn = Part.Pivot(model.Transform, "Churn", new Vector3(1.55f, 0, -0.5f));
        Part.Cylinder(churn.Transform, "Can", Palette.Metal, new Vector3(0, 0.45f, 0), 0.6f, 0.9f);
        Part.Cylinder(churn.Transform, "Lid", Palette.StoneDark, new Vector3(0, 0.95f, 0), 0.4f, 0.1f);
        var sign = Part.Pivot(model.Transform, "Sign", new Vector3(0, 2.9f, 0));
        Props.Wedge(sign.Transform);
        sign.AddComponent<Hayfield.Game.Frame.ObjectSpinner>().rotation = new Vector3(0, 60, 0);
        var input = Part.Pivot(root.Transform, "Input", new Vector3(0, 1f, -0.8f));
        var output = Part.Pivot(root.Transform, "Output", new Vector3(-1.1f, 0.3f, -1.2f));
        Part.Box(root.Transform, "Output tray", Palette.Plank, new Vector3(-1.1f, 0.08f, -1.2f), new Vector3(0.8f, 0.16f, 0.8f));

        root.AddComponent<Hayfield.Game.Frame.SceneGuid>().guid = DairyId;
        var dairy = root.AddComponent<ResourceConverter>();
        dairy.inputResource = ResourceKinds.Milk;
        dairy.inputCount = DairyInput;
        // A share of the input count: 0.34 of 3 is 1.02, just over one milk. Look at it again if
        // DairyInput changes.
        dairy.receiveInputRatio = 0.34f;
        dairy.timeBetweenReceiveInputs = EconomyTuning.SpotWaits();
        dairy.outputResource = ResourceKinds.Cheese;
        dairy.outputCount = DairyOutput;
        dairy.convertionDuration = DairySeconds;
        dairy.inputPosition = input.Transform;
        dairy.outputPosition = output.Transform;
        dairy.key = "Dairy";
        // Both labels hang at the same point above the roof and would overlap if shown together.
        // Their groups go to the converter separately, one for waiting and one for converting.
        dairy.requiredInputCountText = EconomyTemplates.Label(root.Transform, "Missing milk", new Vector3(0, 3.8f, 0.3f), 44, ResourceKinds.Milk.Icon, out var waiting);
        dairy.converstionTimerText = EconomyTemplates.Label(root.Transform, "Dairy timer", new Vector3(0, 3.8f, 0.3f), 44, EconomyTemplates.ClockIcon, out var converting);
        dairy.waitingGroup = waiting;
        dairy.convertingGroup = converting;
        var trigger = EconomyTemplates.GetTrigger(root);
        // Stay brings milk in while the farmer stands at the spot, and exit tells the converter he
        // has left, so the two belong together.
        trigger.onTriggerStay.Add(dairy.OnTrigger_Player);
        trigger.onTriggerExit.Add(dairy.OnPlayerExited);
        root.SetActive(true);
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0x5B8DD9 gives 91, 141 and 217, or about 0.36,
    /// 0.55 and 0.85. Higher bits are masked off, so an alpha value cannot be passed this way.
    /// </summary>
    private static Engine.Rendering.Color Color(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
}
