using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>
/// A rock broken with the pickaxe. It never goes away: breaking it drops its stone beyond the tool and
/// restores it at once, and a rock left alone heals after <see cref="timeout"/> seconds.
/// </summary>
public class Rock : ToolTarget, IValidated
{
    public int maxHealth = 10;
    public ResourceInfo? dropInfo;
    /// <summary>Pickups per break.</summary>
    public int dropCount = 1;
    public int dropValue = 1;
    /// <summary>Seconds after the last hit before the rock heals.</summary>
    public float timeout = 5f;
    public float lastDamageTime;
    public float health;

    private bool placed;

    public override Tool.ToolType ToolType => Tool.ToolType.pickaxe;

    public override bool IsValid => true;

    protected override void OnEnable()
    {
        if (placed) return;
        placed = true;
        health = maxHealth;
    }

    protected override void Update()
    {
        if (health < maxHealth && Time.GameTime - lastDamageTime > timeout) health = maxHealth;
    }

    /// <summary>A blow from a tool at <paramref name="toolPosition"/>; a break drops one unit beyond the tool.</summary>
    public void ApplyDamage(int damage, Vector3 toolPosition)
    {
        health -= damage;
        if (health <= 0)
        {
            var rock = Transform.Position;
            var away = MathX.SafeNormalize(toolPosition - rock);
            var at = new Vector3(toolPosition.X + away.X, rock.Y, toolPosition.Z + away.Z);
            HarvestDrops.Drop(dropInfo, dropCount, at, dropValue);
            health = maxHealth;
        }
        lastDamageTime = Time.GameTime;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (maxHealth <= 0) problems.Add($"Rock '{Name}': maxHealth is {maxHealth}; it must be above 0.");
        if (dropCount <= 0) problems.Add($"Rock '{Name}': dropCount is {dropCount}; a break would drop nothing.");
        if (!(timeout > 0f)) problems.Add($"Rock '{Name}': timeout is {timeout}; it must be above 0.");
        return problems;
    }
}
