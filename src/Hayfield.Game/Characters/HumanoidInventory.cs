using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Resources;
using static Hayfield.Game.Resources.ResourcePack;

namespace Hayfield.Game.Characters;

/// <summary>What a character carries, in order of first arrival, and how it is written to and read from the save.</summary>
public sealed class HumanoidInventory
{
    // Room for the kinds a character carries at once: the first of a kind picked up in play grows nothing.
    private readonly List<ResourcePack> packs = new(SpareKinds);
    private readonly List<SerializableResourcePack> readBuffer = new();

    public List<ResourcePack> Packs => packs;

    /// <summary>The carried pack of the kind, or none.</summary>
    public ResourcePack? Find(ResourceInfo? info)
    {
        if (info is null) return null;
        for (int i = 0; i < packs.Count; i++)
        {
            if (ReferenceEquals(packs[i].resourceInfo, info)) return packs[i];
        }
        return null;
    }

    // Packs emptied and taken out, kept to come back when their kind does: a helper that hands in its load
    // and gathers again, all day, makes no new pack each time.
    private const int SpareKinds = 8;
    private readonly List<ResourcePack> spare = new(SpareKinds);

    /// <summary>A new empty pack of the kind (one emptied before, when there is one), added at the end.</summary>
    public ResourcePack AddEmpty(ResourceInfo info)
    {
        ResourcePack? pack = null;
        for (int i = 0; i < spare.Count; i++)
        {
            if (!ReferenceEquals(spare[i].resourceInfo, info)) continue;
            pack = spare[i];
            spare.RemoveAt(i);
            break;
        }
        pack ??= new ResourcePack(info, 0);
        pack.count = 0;
        packs.Add(pack);
        return pack;
    }

    /// <summary>Makes a spare empty pack of the kind ahead (a helper's own kind), unless it is carried or kept already.</summary>
    public void Prepare(ResourceInfo? info)
    {
        if (info is null || Find(info) is not null || spare.Count >= SpareKinds) return;
        for (int i = 0; i < spare.Count; i++)
        {
            if (ReferenceEquals(spare[i].resourceInfo, info)) return;
        }
        spare.Add(new ResourcePack(info, 0));
    }

    /// <summary>Takes an emptied pack out of the inventory.</summary>
    public void RemoveEmptied(ResourcePack pack)
    {
        if (!Frame.GenericTools.RemoveSame(packs, pack)) return;
        pack.count = 0;
        if (spare.Count < SpareKinds && Frame.GenericTools.IndexOfSame(spare, pack) < 0) spare.Add(pack);
    }

    /// <summary>Writes the packs at <paramref name="key"/>; packs holding one without a kind are not written.</summary>
    public void Save(string key)
    {
        for (int i = 0; i < packs.Count; i++)
        {
            if (packs[i] is null || packs[i].resourceInfo is null) return;
        }
        Prefs.SetString(key, InventoryJson.Write(packs));
    }

    /// <summary>
    /// Replaces the packs with those saved at <paramref name="key"/>, each added through <paramref name="add"/>;
    /// true when a saved list replaced them. Unreadable saves are logged and leave the packs as they are.
    /// </summary>
    public bool Restore(string key, ResourceInfoDatabase? database, Component context, Action<ResourceInfo, int> add)
    {
        string json = Prefs.GetString(key, "");
        if (json.Length == 0) return false; // nothing saved
        if (!InventoryJson.TryRead(json, readBuffer, out bool hasList))
        {
            Log.Error($"The saved inventory at '{key}' is unreadable; it is ignored.", context);
            return false;
        }
        if (!hasList) return false;
        if (database is null)
        {
            Log.Error("Humanoid has no resourceInfoDatabase to read its saved inventory with.", context);
            readBuffer.Clear();
            return false;
        }
        packs.Clear();
        string? negative = null;
        for (int i = 0; i < readBuffer.Count; i++)
        {
            var info = database.FindById(readBuffer[i].id);
            if (info is null) continue;
            // Only an edited save holds a negative count: it loads as none of the kind.
            if (readBuffer[i].count < 0)
            {
                negative ??= $"{readBuffer[i].count} {readBuffer[i].id}";
                continue;
            }
            add(info, readBuffer[i].count);
        }
        readBuffer.Clear();
        if (negative is not null) Log.Error($"The saved inventory at '{key}' holds a negative count ({negative}); it loads as 0.", context);
        return true;
    }
}
