using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;

namespace Hayfield.Game.World;

/// <summary>
/// Shows a storage's stock as a pile: each piece is shown while the stock is at or above its count, and a
/// piece that vanishes visibly flies off to the drop-off point.
/// </summary>
public class ResourceStorageEffect : Component
{
    /// <summary>One piece of the pile and the stock at or above which it shows.</summary>
    public sealed class DisplayItem
    {
        public SceneObject? gameObject;
        public int requiredCount;

        public SceneObject? GameObject => gameObject;

        public int RequiredCount => requiredCount;
    }

    public ResourceStorage? resourceStorage;
    public List<DisplayItem> displayItems = new();
    /// <summary>Flying template that looks like one piece of the stored kind.</summary>
    public FlyingObject? flyingObjectPrefab;

    private int lastCount;
    private bool enabledOnce;
    private ResourceStorage? subscribed;
    private readonly Action<int> countHandler;

    public ResourceStorageEffect()
    {
        countHandler = OnCountUpdated;
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        if (resourceStorage is null)
        {
            Log.Error($"Storage pile '{Name}' has no storage.", this);
            return;
        }
        lastCount = resourceStorage.Count;
        subscribed = resourceStorage;
        subscribed.CountUpdated += countHandler;
        UpdateItems(lastCount);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.CountUpdated -= countHandler;
        subscribed = null;
    }

    private void OnCountUpdated(int count)
    {
        UpdateItems(count);
        lastCount = count;
    }

    private void UpdateItems(int count)
    {
        for (int i = 0; i < displayItems.Count; i++)
        {
            var item = displayItems[i];
            if (item?.gameObject is not { } piece) continue;
            bool shown = count >= item.requiredCount;
            if (!shown && lastCount >= item.requiredCount && piece.ActiveSelf && flyingObjectPrefab is not null && resourceStorage is not null)
            {
                var flying = flyingObjectPrefab.Create(piece.Transform.Position, resourceStorage.DropOffPoint, null);
                resourceStorage.resource?.TakeModel(flying.Transform);
            }
            piece.SetActive(shown);
        }
    }
}

/// <summary>Hands a fixed list of resources to the player (wired to a work spot's list).</summary>
public class ResourceDumper : Component
{
    public List<ResourcePack> resources = new();

    public void DumpResources(Humanoid_Player player)
    {
        if (player is null) return;
        for (int i = 0; i < resources.Count; i++)
        {
            var pack = resources[i];
            if (pack?.resourceInfo is null) continue;
            player.AddResource(pack.resourceInfo, pack.count, false);
        }
    }
}
