/*
 * Builds one shared ResourceInfo for each resource when the class is first used, then gathers them
 * in a list and in the database built from it. Kind makes every entry and draws its icon on the
 * spot. Static fields initialise from top to bottom, so the entries must stand above All, and All
 * above Database; otherwise the lists would be filled with nulls.
 */
using Hayfield.Content.Models;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Resources;

namespace Hayfield.Content.Data;

/// <summary>
/// Every resource kind of the farm with its icon. The ids are what saves refer to: never rename one.
/// </summary>
public static class ResourceKinds
{
    public static readonly ResourceInfo Coin = Kind("coin", Icons.Coin);
    public static readonly ResourceInfo Wood = Kind("wood", Icons.Wood);
    public static readonly ResourceInfo Stone = Kind("stone", Icons.Stone);
    public static readonly ResourceInfo Grass = Kind("grass", Icons.Grass);
    public static readonly ResourceInfo Wheat = Kind("wheat", () => Icons.Sheaf("icon-wheat", Palette.Wheat));
    public static readonly ResourceInfo GoldenWheat = Kind("goldenWheat", () => Icons.Sheaf("icon-golden-wheat", Palette.GoldenWheat));
    public static readonly ResourceInfo Meat = Kind("meat", Icons.Meat);
    public static readonly ResourceInfo Milk = Kind("milk", Icons.Milk);
    public static readonly ResourceInfo Wool = Kind("wool", Icons.Wool);
    public static readonly ResourceInfo Egg = Kind("egg", Icons.Egg);
    public static readonly ResourceInfo Fish = Kind("fish", Icons.Fish);
    public static readonly ResourceInfo Water = Kind("water", Icons.Water);
    public static readonly ResourceInfo Flour = Kind("flour", Icons.Flour);
    public static readonly ResourceInfo Cheese = Kind("cheese", Icons.Cheese);
    public static readonly ResourceInfo Planks = Kind("planks", Icons.Planks);

    /// <summary>
    /// A new kind has to be listed here as well as declared above, because Database copies its
    /// entries from this list.
    /// </summary>
    public static readonly IReadOnlyList<ResourceInfo> All = new[]
    {
        Coin, Wood, Stone, Grass, Wheat, GoldenWheat, Meat, Milk, Wool, Egg, Fish, Water, Flour, Cheese, Planks,
    };

    /// <summary>The database that saved inventories are read back through.</summary>
    public static readonly ResourceInfoDatabase Database = new() { Name = "Resources", resourceInfos = new List<ResourceInfo>(All) };

    /// <summary>
    /// The icon comes as a function so that painters without arguments can be passed by name, while
    /// Sheaf gets its name and colour through a lambda.
    /// </summary>
    private static ResourceInfo Kind(string id, Func<Sprite> icon)
    {
        // Painted once, so the normal and the highlighted icon are the same sprite object.
        var sprite = icon();
        return new ResourceInfo { Name = id, id = id, icon = sprite, highlightedIcon = sprite };
    }
}
