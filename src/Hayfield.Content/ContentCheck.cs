using System.Collections;
using System.Reflection;
using Hayfield.Content.Data;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;

namespace Hayfield.Content;

/// <summary>
/// Refuses authored data that would break the game. Whatever has a <see cref="IValidated"/> check is found
/// by itself: every component of a built scene, and every data asset those components hold. On top, ids
/// and save keys must be unique. Each problem names the scene, the object and the field.
/// </summary>
public static class ContentCheck
{
    /// <summary>The data that lives outside scenes: the resource kinds, the level table and the tile sheet.</summary>
    public static List<string> Run()
    {
        var problems = new List<string>();
        PickupTemplates.Attach();

        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in ResourceKinds.All)
        {
            problems.AddRange(kind.Validate());
            if (!string.IsNullOrEmpty(kind.id) && !ids.Add(kind.id)) problems.Add($"Resource '{kind.Name}': id '{kind.id}' is used twice.");
        }
        if (ResourceKinds.Database.FindById(Game.Resources.ResourceInfo.CoinId) is null) problems.Add("Resources: there is no 'coin' kind.");

        // Fixed keys, remote tuning blocks ("remote" + key) and the volume sliders share one namespace.
        var keys = new HashSet<string>(PrefsKeys.FixedKeys, StringComparer.Ordinal);
        foreach (var block in RemoteTuning.All)
        {
            if (string.IsNullOrWhiteSpace(block.remote_key)) problems.Add($"Remote block '{block.Name}': remote_key is empty.");
            else if (!keys.Add(block.prefsKey)) problems.Add($"Remote block '{block.Name}': key '{block.prefsKey}' is already a save key.");
        }
        foreach (string slider in new[] { Game.UI.Settings.MusicVolumeKey, Game.UI.Settings.EffectsVolumeKey })
        {
            if (!keys.Add(slider)) problems.Add($"Slider key '{slider}' is already a save key.");
        }

        var table = new XPDictionary { Name = "Farm levels", xps = [.. EconomyTuning.LevelTable] };
        foreach (var p in table.Validate()) problems.Add($"Level table: {p}");

        var guids = new HashSet<Guid>();
        foreach (var (name, id, price, level) in FarmTiles.Sheet())
        {
            if (id == Guid.Empty || !guids.Add(id)) problems.Add($"Tile '{name}': id {id} is empty or used twice.");
            if (price <= 0) problems.Add($"Tile '{name}': price is {price}.");
            if (level < 1) problems.Add($"Tile '{name}': required level is {level}.");
        }
        // A respawn delay of 0 would restart at once, every frame, with a timer fill of 0 / 0.
        if (!(AnimalTemplates.RespawnSeconds.X > 0f && AnimalTemplates.RespawnSeconds.Y > 0f))
            problems.Add($"Wild herds: respawn delays {AnimalTemplates.RespawnSeconds.X}..{AnimalTemplates.RespawnSeconds.Y} must be above 0.");
        // Orders: a reward dropped over 0 pickups would divide by zero; an empty order sends nothing.
        if (OrderTemplates.RewardPickups <= 0) problems.Add($"Order board: pickupCount is {OrderTemplates.RewardPickups}.");
        if (OrderTemplates.OrderInterval.X <= 0 || OrderTemplates.OrderInterval.Y < OrderTemplates.OrderInterval.X) problems.Add($"Order board: orderIntervalRange {OrderTemplates.OrderInterval} is not an interval above 0.");
        foreach (var order in OrderTemplates.FixedOrders())
        {
            if (order.orderData.Items.Count == 0) problems.Add($"Order '{order.Name}': items is empty.");
            foreach (var item in order.orderData.Items)
            {
                if (item.Count <= 0) problems.Add($"Order '{order.Name}': the count of {item.Resource.Id} is {item.Count}.");
            }
            if (order.orderData.RewardCount < 0) problems.Add($"Order '{order.Name}': rewardCount is {order.orderData.RewardCount}.");
        }
        foreach (var fix in AdTemplates.Settings.Copy().Sanitise()) problems.Add($"Ad settings: {fix}.");
        problems.AddRange(MinigameStages.Validate(keys));
        return problems;
    }

    /// <summary>
    /// Builds every scene headless, one after the other, on a fresh runtime and a store of its own, and
    /// checks what each holds. Leaves a fresh runtime and the store it found.
    /// </summary>
    public static List<string> RunScenes()
    {
        var problems = new List<string>();
        var store = Prefs.Store;
        try
        {
            for (int i = 0; i < ContentRoot.SceneNames.Count; i++)
            {
                Runtime.Reset();
                Prefs.Store = new MemoryPreferenceStore();
                ContentRoot.RegisterScenes();
                var scene = SceneManager.LoadNow(i);
                problems.AddRange(CheckLoaded(scene.Name));
            }
        }
        finally
        {
            Runtime.Reset();
            Prefs.Store = store;
        }
        return problems;
    }

    /// <summary>The problems of the world as it is loaded now (every object, active or not).</summary>
    public static List<string> CheckLoaded(string sceneName)
    {
        var problems = new List<string>();
        var components = new List<Component>();
        SceneObject.FindAll(components, includeInactive: true);
        var checkedOnce = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var upgrades = new List<UpgradeInfo>();
        var guids = new Dictionary<Guid, string>();
        var characterIds = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (var c in components)
        {
            string where = $"{sceneName}: {PathOf(c.SceneObject)}";
            if (c is IValidated v && checkedOnce.Add(v)) Add(problems, where, v.Validate());
            foreach (var asset in HeldData(c))
            {
                if (!checkedOnce.Add(asset)) continue;
                if (asset is IValidated va) Add(problems, $"{where} ({asset.GetType().Name} '{asset.Name}')", va.Validate());
                if (asset is UpgradeInfo u) upgrades.Add(u);
            }
            if (c is SceneGuid g)
            {
                if (g.guid == Guid.Empty) problems.Add($"{where}: its id is empty.");
                else if (guids.TryGetValue(g.guid, out string? first)) problems.Add($"{where}: id {g.ID} is also the id of {first}.");
                else guids[g.guid] = where;
            }
            if (c is IDProvider_String s && s.id.Length > 0)
            {
                if (characterIds.TryGetValue(s.id, out string? first)) problems.Add($"{where}: id '{s.id}' is also the id of {first}.");
                else characterIds[s.id] = where;
            }
        }

        var keys = ReservedKeys();
        foreach (var u in upgrades)
        {
            if (!string.IsNullOrEmpty(u.key) && !keys.Add(u.key)) problems.Add($"{sceneName}: upgrade '{u.Name}': key '{u.key}' is already a save key.");
        }
        return problems;
    }

    // The keys outside scenes that an upgrade's key must not take.
    private static HashSet<string> ReservedKeys()
    {
        var keys = new HashSet<string>(PrefsKeys.FixedKeys, StringComparer.Ordinal);
        foreach (var block in RemoteTuning.All) keys.Add(block.prefsKey);
        keys.Add(Game.UI.Settings.MusicVolumeKey);
        keys.Add(Game.UI.Settings.EffectsVolumeKey);
        return keys;
    }

    private static void Add(List<string> problems, string where, List<string> found)
    {
        foreach (var p in found) problems.Add($"{where}: {p}");
    }

    // The data assets a component holds in its fields, alone or in lists.
    private static IEnumerable<DataAsset> HeldData(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? value = f.GetValue(c);
                if (value is DataAsset asset) yield return asset;
                else if (value is IEnumerable list and not string)
                {
                    foreach (var item in list)
                    {
                        if (item is DataAsset inList) yield return inList;
                    }
                }
            }
        }
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
