using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Progression;
using Hayfield.Game.Frame;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The animal side of the farm that is not a tile: the wild boars grazing just south of the spawn (the
/// first thing the gun is for), the badges, bars and timers on the HUD, and the XP animals pay.
/// </summary>
public static class MeadowHerd
{
    public static readonly Vector3 HerdCentre = new(0, 0, -8.5f);
    public static readonly Vector2 HerdSize = new(6.5f, 4.5f);

    /// <summary>XP for a kill and for a need met in full.</summary>
    public const int KillXp = 3;
    public const int ServeXp = 4;

    /// <summary>Spawner timers show from the start (the debug command "timers" can fade them).</summary>
    public const float TimerOpacity = 1f;

    public static readonly UpgradeInfo_Int BoarCount = new()
    {
        Name = "Boars", key = "boarCount", title = "Bigger herd", description = "More boars roam the meadow.",
        values = { new(3, 0), new(4, 120), new(5, 300) },
    };

    // Where the bench's copies of the farm keep a cow pen (west of the spawn), a sheep pen (east) and a
    // corner of the woods with its buffalo (north), each with its helpers at work (copy-local).
    private static readonly Vector3 CopyCowPen = new(-9.5f, 0, -0.5f);
    private static readonly Vector2 CopyCowPenSize = new(9f, 6f);
    private static readonly Vector3 CopyCowHut = new(3.2f, 0, -2.4f);
    private static readonly Vector3 CopySheepPen = new(10f, 0, -1f);
    private static readonly Vector2 CopySheepPenSize = new(8f, 6f);
    private static readonly Vector3 CopySheepHut = new(-2.8f, 0, -2.4f);
    private static readonly Vector3 CopyWoods = new(1.5f, 0, 8.5f);

    /// <summary>Builds the herds (one per copy of the meadow) and returns the meadow's own.</summary>
    public static AnimalSpawner_Wild Build(XPManager xp, Transform hud, int copies, Func<int, Vector3> copyOffset)
    {
        ArgumentNullException.ThrowIfNull(xp);
        ArgumentNullException.ThrowIfNull(copyOffset);
        xp.animalKilledXp = KillXp;
        xp.animalSatisfiedXp = ServeXp;
        xp.SceneObject.AddComponent<AnimalXpAwards>();
        AnimalSpawnerTimerAlphaManager.Alpha = TimerOpacity;
        AnimalTemplates.Indicators(hud);

        var herds = new SceneObject("Herds");
        AnimalSpawner_Wild? meadow = null;
        for (int c = 0; c < copies; c++)
        {
            var o = copyOffset(c);
            var herd = AnimalTemplates.WildHerd(herds.Transform, "Boar herd", HerdCentre + o, HerdSize, AnimalTemplates.Boar.Prototype, BoarCount);
            meadow ??= herd;
            // The farm's own pens and woods are tiles to buy; the measuring copies (the meadow's own among
            // them) hold theirs on the meadow, with helpers of their own.
            if (copies == 1) continue;
            CopyPen(herds.Transform, CopyCowPen + o, CopyCowPenSize, AnimalTemplates.Cow.Prototype, PensZone.CowCount, roam =>
                PensZone.TenderHut(roam, CopyCowHut, CopyId(PensZone.CowHutId, c), ResourceKinds.Milk, PensZone.MilkStoreCapacity, PensZone.CowTender, PensZone.CowTenders));
            CopyPen(herds.Transform, CopySheepPen + o, CopySheepPenSize, AnimalTemplates.Sheep.Prototype, PensZone.SheepCount, roam =>
                PensZone.TenderHut(roam, CopySheepHut, CopyId(PensZone.SheepHutId, c), ResourceKinds.Wool, PensZone.WoolStoreCapacity, PensZone.SheepTender, PensZone.SheepTenders));
            CopyWoodsCorner(herds.Transform, CopyWoods + o, c);
        }
        return meadow!;
    }

    // Made ahead for the copies' helpers at their busiest: each pen's bites of food in the air, each woods
    // corner's meat on the ground and flying in.
    private const int FoodBitesPerPen = 8;
    private const int MeatPerWoods = 12;

    /// <summary>The pools the copies' helpers draw from, made before play (the farm itself keeps its own sizes).</summary>
    public static void WarmCopies(PoolWarmup warm, int copies)
    {
        ArgumentNullException.ThrowIfNull(warm);
        if (copies <= 1) return;
        warm.alsoAhead.Add(() => Pool.GetPool(AnimalToolTemplates.FoodBite.Prototype).Reserve(FoodBitesPerPen * 2 * copies));
        if (ResourceKinds.Meat.pickupPrefab is PooledComponent meat) warm.alsoAhead.Add(() => Pool.GetPool(meat).Reserve(MeatPerWoods * copies));
    }

    /// <summary>A copy's own id for a placed object of the farm: distinct for every copy, the same in every run.</summary>
    private static Guid CopyId(Guid id, int copy)
    {
        var bytes = id.ToByteArray();
        bytes[15] ^= (byte)(copy + 1);
        return new Guid(bytes);
    }

    private static void CopyPen(Transform parent, Vector3 centre, Vector2 size, Animal_Domestic template, UpgradeInfo_Int count, Action<Bounds> hut)
    {
        var o = new SceneObject("Pen copy", parent);
        o.SetActive(false);
        o.Transform.Position = centre;
        // As roomy as a real pen (its legs are as long).
        var area = AnimalTemplates.Area(o.Transform, "Roaming", size);
        var spawner = o.AddComponent<AnimalSpawner_Domestic>();
        spawner.spawnBounds = area;
        spawner.movementBounds = area;
        spawner.animalPrefab = template;
        spawner.animalCount = count;
        hut(area);
        o.SetActive(true);
    }

    /// <summary>The woods' buffalo and the hunters' lodge beside them, placed as in the woods' clearing.</summary>
    private static void CopyWoodsCorner(Transform parent, Vector3 origin, int copy)
    {
        var herd = AnimalTemplates.WildHerd(parent, "Buffalo herd", origin + WoodsZone.HerdCentre, WoodsZone.HerdSize, AnimalTemplates.Buffalo.Prototype, WoodsZone.BuffaloCount);
        WoodsZone.Lodge(parent, origin + WoodsZone.LodgeSpot, CopyId(WoodsZone.LodgeId, copy), herd.movementBounds!);
    }
}
