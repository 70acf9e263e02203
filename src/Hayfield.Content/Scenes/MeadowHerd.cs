using System.Numerics;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Progression;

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

    /// <summary>Where the bench's copies of the farm keep a few cows and sheep (copy-local).</summary>
    private static readonly Vector3 CopyPenCentre = new(-9.5f, 0, -0.5f);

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
            if (c == 0) continue;
            // Copies of the pens' animals for measuring (the tiles to buy exist only on the real farm).
            CopyPen(herds.Transform, CopyPenCentre + o, AnimalTemplates.Cow.Prototype, PensZone.CowCount);
            CopyPen(herds.Transform, CopyPenCentre + o, AnimalTemplates.Sheep.Prototype, PensZone.SheepCount);
        }
        return meadow!;
    }

    private static void CopyPen(Transform parent, Vector3 centre, Animal_Domestic template, UpgradeInfo_Int count)
    {
        var o = new SceneObject("Pen copy", parent);
        o.SetActive(false);
        o.Transform.Position = centre;
        // As roomy as a real pen (its legs are as long).
        var area = AnimalTemplates.Area(o.Transform, "Roaming", new Vector2(9f, 6f));
        var spawner = o.AddComponent<AnimalSpawner_Domestic>();
        spawner.spawnBounds = area;
        spawner.movementBounds = area;
        spawner.animalPrefab = template;
        spawner.animalCount = count;
        o.SetActive(true);
    }
}
