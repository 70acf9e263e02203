using Hayfield.Engine.Core;
using Hayfield.Game.Progression;

namespace Hayfield.Game.Animals;

/// <summary>
/// Pays the XP of the animals: a kill by the player and a need the player met in full, each with its
/// "+N XP" text flying from the animal. Sits beside the XP manager, whose amounts it reads.
/// </summary>
public class AnimalXpAwards : Component
{
    private readonly Action<Animal_Wild, bool> onKilled;
    private readonly Action<Animal_Domestic> onSatisfied;

    public AnimalXpAwards()
    {
        onKilled = OnAnimalKilled;
        onSatisfied = OnAnimalSatisfied;
    }

    protected override void Awake()
    {
        Animal_Wild.KilledByPlayer += onKilled;
        Animal_Domestic.SatisfiedByPlayer += onSatisfied;
    }

    protected override void OnDestroy()
    {
        Animal_Wild.KilledByPlayer -= onKilled;
        Animal_Domestic.SatisfiedByPlayer -= onSatisfied;
    }

    public void OnAnimalKilled(Animal_Wild animal, bool isGolden)
    {
        _ = isGolden;
        var xp = XPManager.Instance;
        // A listener of a scene that is gone pays nothing (the events are game-wide).
        if (!Frame.SceneLife.IsLive(this)) return;
        if (xp is null || animal is null) return;
        xp.Award(xp.animalKilledXp, animal.Transform.Position);
    }

    public void OnAnimalSatisfied(Animal_Domestic animal)
    {
        var xp = XPManager.Instance;
        if (!Frame.SceneLife.IsLive(this)) return;
        if (xp is null || animal is null) return;
        xp.Award(xp.animalSatisfiedXp, animal.Transform.Position);
    }
}
