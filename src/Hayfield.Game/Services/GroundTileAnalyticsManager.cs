using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services;

/// <summary>
/// Beside a ground tile: sends the design event <see cref="key"/> (with "Unlocked" appended when
/// <see cref="addSuffix"/> is set) when the tile is unlocked. The tile reports its unlocking through
/// <see cref="OnGroundTileUnlocked(SceneObject)"/> with its own object, so a tracker on an object without a
/// tile never hears of one.
/// </summary>
public class GroundTileAnalyticsManager : Component
{
    public string key = "";
    public bool addSuffix;

    /// <summary>The event name without a count.</summary>
    public string EventName => addSuffix ? key + "Unlocked" : key;

    /// <summary>
    /// Called by a ground tile when its unlock is complete, with the tile's scene object: every tracker on
    /// that object (enabled or not) reports it.
    /// </summary>
    public static void OnGroundTileUnlocked(SceneObject tileObject)
    {
        if (tileObject is null || !tileObject.IsAlive) return;
        var trackers = new List<GroundTileAnalyticsManager>();
        tileObject.GetComponents(trackers);
        for (int i = 0; i < trackers.Count; i++)
        {
            if (trackers[i].IsAlive) trackers[i].OnUnlocked();
        }
    }

    /// <summary>The same, given any component of the tile's object (the tile itself).</summary>
    public static void OnGroundTileUnlocked(Component tile)
    {
        if (EngineObject.Alive(tile)) OnGroundTileUnlocked(tile.SceneObject);
    }

    public virtual void OnUnlocked() => AnalyticsManager.TrackDesignEvent(EventName);
}

/// <summary>
/// A tile tracker that counts: every tile sharing its key adds to one saved count, and the event name ends
/// in "_" and the new total.
/// </summary>
public class GroundTileAnalyticsManager_Counter : GroundTileAnalyticsManager
{
    public string PlayerPrefsKey => PrefsKeys.GroundTileUnlockedCount(key);

    public int UnlockedCount
    {
        get => Prefs.GetInt(PlayerPrefsKey, 0);
        set => Prefs.SetInt(PlayerPrefsKey, value);
    }

    public override void OnUnlocked()
    {
        int total = UnlockedCount + 1;
        UnlockedCount = total;
        AnalyticsManager.TrackDesignEvent(EventName + "_" + total.ToString(CultureInfo.InvariantCulture));
    }
}
