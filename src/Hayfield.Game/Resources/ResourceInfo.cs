using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Resources;

/// <summary>
/// A resource kind. Kinds are the same only when they are the same asset; the id matters where saved
/// data is read back (and names the coin kind, "coin").
/// </summary>
public class ResourceInfo : DataAsset, IValidated
{
    public const string CoinId = "coin";

    public string id = "";
    public Sprite? icon;
    public Sprite? highlightedIcon;
    /// <summary>Template prototype of the world pickup dropped for this kind.</summary>
    public ResourcePickup? pickupPrefab;
    /// <summary>Template prototype of the kind's bare model, pooled: carried by flying pieces, shown as goods.</summary>
    public PooledComponent? modelPrefab;

    public string Id => id;

    public Sprite? Icon => icon;

    /// <summary>The emphasised icon for reward displays, or the plain one when none is set.</summary>
    public Sprite? HighlightedIcon => highlightedIcon ?? icon;

    public ResourcePickup? PickupPrefab => pickupPrefab;

    /// <summary>
    /// A pooled instance of the kind's model under <paramref name="parent"/> at its origin, unit scale, going
    /// back to its pool with its parent; none when the kind has no pooled model.
    /// </summary>
    public PooledComponent? TakeModel(Transform parent)
    {
        var prefab = modelPrefab ?? pickupPrefab?.Graphics as PooledComponent;
        if (prefab is null) return null;
        var piece = prefab.Get(parent, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        piece.Transform.LocalScale = System.Numerics.Vector3.One;
        piece.DisableOnParentDisable = true;
        return piece;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (string.IsNullOrEmpty(id)) problems.Add($"Resource '{Name}': id is empty.");
        if (icon is null) problems.Add($"Resource '{id}': icon is missing.");
        if (pickupPrefab is null) problems.Add($"Resource '{id}': pickupPrefab is missing.");
        else if (pickupPrefab.value < 1) problems.Add($"Resource '{id}': its pickup is worth {pickupPrefab.value}; it must be worth at least 1.");
        return problems;
    }
}

/// <summary>A bare pooled model (a kind's look without a pickup's behaviour).</summary>
public class PooledModel : PooledComponent
{
}

/// <summary>Every kind that can appear in saved data.</summary>
public class ResourceInfoDatabase : DataAsset
{
    public List<ResourceInfo> resourceInfos = new();

    /// <summary>The first kind in list order whose id equals <paramref name="id"/> exactly (case-sensitive).</summary>
    public ResourceInfo? FindById(string? id)
    {
        if (id is null) return null;
        for (int i = 0; i < resourceInfos.Count; i++)
        {
            var info = resourceInfos[i];
            if (info is not null && string.Equals(info.Id, id, StringComparison.Ordinal)) return info;
        }
        return null;
    }
}

/// <summary>One authored colour shared by several components.</summary>
public class ColorInfo : DataAsset
{
    public Color color = Color.White;

    public Color Color => color;
}
