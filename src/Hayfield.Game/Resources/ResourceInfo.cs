using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Game.Resources;

/// <summary>
/// A resource kind. Kinds are the same only when they are the same asset; the id matters where saved
/// data is read back (and names the coin kind, "coin").
/// </summary>
public class ResourceInfo : DataAsset
{
    public const string CoinId = "coin";

    public string id = "";
    public Sprite? icon;
    public Sprite? highlightedIcon;
    /// <summary>Template prototype of the world pickup dropped for this kind.</summary>
    public ResourcePickup? pickupPrefab;

    public string Id => id;

    public Sprite? Icon => icon;

    /// <summary>The emphasised icon for reward displays, or the plain one when none is set.</summary>
    public Sprite? HighlightedIcon => highlightedIcon ?? icon;

    public ResourcePickup? PickupPrefab => pickupPrefab;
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
