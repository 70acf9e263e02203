using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Resources;
using static Hayfield.Game.Resources.ResourcePack;

namespace Hayfield.Game.Characters;

/// <summary>What a character carries, in order of first arrival, and how it is written to and read from the save.</summary>
public sealed class HumanoidInventory
{
    private readonly List<ResourcePack> packs = new();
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
