using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Animals;

/// <summary>One thing a domestic animal can want: food of a kind, or the service of a tool.</summary>
public class Need
{
    public Tool.ToolType toolType = Tool.ToolType.food;
    public int needAmount = 1;
    public bool hasDrop = true;
    /// <summary>The food wanted (food needs only).</summary>
    public ResourceInfo? foodInfo;
    /// <summary>Most food units one feeding action delivers (food needs only).</summary>
    public int portionSize = 1;
    /// <summary>Shown on the badge (non-food needs only; a food need shows its food's icon).</summary>
    public Sprite? icon;
    public bool requiresNeederIndicator = true;
    public readonly CallbackList<Animal_Domestic> onNeedStarted = new();
    public readonly CallbackList<Animal_Domestic> onNeedSatisfied = new();
    public readonly CallbackList<Animal_Domestic> onNeedSatisfiedByPlayer = new();

    public Tool.ToolType ToolType => toolType;

    public ResourceInfo? FoodInfo => foodInfo;

    public int NeedAmount => needAmount;

    public bool HasDrop => hasDrop;

    public int PortionSize => portionSize;

    public bool RequiresNeederIndicator => requiresNeederIndicator;

    public bool IsFood => toolType == Tool.ToolType.food;

    public Sprite? Icon => IsFood ? foodInfo?.icon : icon;
}

/// <summary>A need with the number of tickets it puts into the animal's bag.</summary>
public class WeightedNeed : Need
{
    public int weight = 1;

    public int Weight => weight;
}

/// <summary>Anything that shows a need badge: what it wants and how much of it was served.</summary>
public interface INeeder
{
    /// <summary>Raised by the owner when the player cannot provide the need.</summary>
    Action? OnCannotProvideNeed { get; set; }

    /// <summary>0 when the need has just opened, 1 when met.</summary>
    float Completion { get; }

    Sprite? NeedIcon { get; }
}
