using Hayfield.Engine.Core;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.World;

/// <summary>
/// A tree felled with the axe. Passing down through its states throws off fragments; it drops wood in
/// proportion to the health taken and grows back a step at a time.
/// </summary>
public class Tree : RegrowingTarget
{
    public ResourceInfo? dropInfo;
    public int maxDropCount;
    public int dropValue = 1;
    /// <summary>Ordered from the highest threshold (index 0) to the lowest.</summary>
    public List<TreeState> states = new();

    /// <summary>Raised when a blow brings a tree down to its stump.</summary>
    public static event Action<Tree>? Felled;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => Felled = null;

    public override Tool.ToolType ToolType => Tool.ToolType.axe;

    public void ApplyDamage(int damage)
    {
        int taken = TakeDamage(damage);
        int drops = DropsFor(taken, maxDropCount);
        HarvestDrops.Drop(dropInfo, drops, Transform.Position, dropValue);
        if (taken > 0 && _health <= 0) Felled?.Invoke(this);

        Shake();
    }

    public override List<string> Validate()
    {
        var problems = base.Validate();
        if (states.Count == 0) problems.Add($"Tree '{Name}': states is empty.");
        return problems;
    }

    protected override void SetHealth(int value)
    {
        _health = value;
        float ratio = (float)value / maxHealth;
        int selected = -1;
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var state = states[i];
            if (selected < 0 && state.healthThreshold >= ratio) selected = i;
            else state.graphics?.SetActive(false);
        }

        if (selected >= 0)
        {
            states[selected].graphics?.SetActive(true);
            // Falling through several states at once throws off each one's fragments, top first.
            for (int i = stateIndex; i < selected; i++)
            {
                var group = states[i].fractureGroup;
                if (group is not null) TreeFractureGroup.Create(group, Transform.Position);
            }
            stateIndex = selected;
        }

        colliders?.SetActive(IsValid);
    }
}
