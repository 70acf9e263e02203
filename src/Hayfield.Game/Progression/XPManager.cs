using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

using Hayfield.Engine.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Progression;

/// <summary>The level table: entry i is the XP needed to go from level i + 1 to level i + 2.</summary>
public class XPDictionary : DataAsset, IValidated
{
    /// <summary>Extra XP each level past the table needs over the one before.</summary>
    public const int StepPastTable = 100;

    public List<int> xps = new();

    /// <summary>
    /// XP needed to complete <paramref name="level"/> (1 or more). Past the table the first level needs the
    /// last entry and each further one 100 more. An empty table needs 0 (refused by <see cref="Validate"/>).
    /// </summary>
    public int GetXP(int level)
    {
        int n = xps.Count;
        if (n == 0) return 0;
        int i = Math.Max(0, level - 1);
        if (i < n) return xps[i];
        long v = xps[n - 1] + (long)StepPastTable * (i - n);
        return (int)Math.Min(int.MaxValue, v);
    }

    /// <summary>The problems of the table; empty when it can be used. A level needing 0 or less would never end.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (xps.Count == 0) problems.Add($"Level table '{Name}' is empty.");
        for (int i = 0; i < xps.Count; i++)
        {
            if (xps[i] <= 0) problems.Add($"Level table '{Name}': level {i + 1} needs {xps[i]} XP; every level must need more than 0.");
        }
        return problems;
    }
}

/// <summary>
/// The player's experience. Only the total is saved ("playerXp"); the level and the progress inside it
/// are worked out from the level table. The level and its events are static so that anything can read
/// them; they belong to the live manager (0 before one exists).
/// </summary>
public class XPManager : Component
{
    /// <summary>Raised whenever the progress inside the level was recomputed.</summary>
    public static event Action? Updated;

    /// <summary>Raised once per change of level, however many levels a gain crossed; true for a level gained in play.</summary>
    public static event Action<bool>? LeveledUp;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics()
    {
        Updated = null;
        LeveledUp = null;
    }

    private static XPManager? instance;
    private static int _levelXp;
    private static int _level;

    public XPDictionary? xpDictionary;
    /// <summary>Template of the number that pops up over the manager at a level-up.</summary>
    public TextEffectWorld? levelUpEffectPrefab;

    /// <summary>XP for each ground tile unlocked.</summary>
    public int groundTileUnlockedXp;
    /// <summary>XP for each wild animal killed by the player.</summary>
    public int animalKilledXp;
    /// <summary>XP for each domestic animal whose need the player met in full.</summary>
    public int animalSatisfiedXp;
    /// <summary>Template of the "+N XP" text that flies from where the XP was earned to the HUD bar.</summary>
    public FlyingText? flyingTextPrefab;
    /// <summary>The HUD element the XP texts fly to.</summary>
    public UiRect? flyingTextTarget;

    private readonly Action<GroundTile> onGroundTileUnlocked;

    public XPManager() => onGroundTileUnlocked = OnGroundTileUnlocked;

    public XPDictionary? XPDictionary => xpDictionary;

    /// <summary>The live manager, or none.</summary>
    public static XPManager? Instance => SceneLife.IsLive(instance) ? instance : null;

    /// <summary>The current level: 1 or more while a manager lives, 0 otherwise.</summary>
    public static int Level => Instance is null ? 0 : _level;

    /// <summary>XP gathered inside the current level; writing it raises <see cref="Updated"/>.</summary>
    public static int LevelXP
    {
        get => Instance is null ? 0 : _levelXp;
        set
        {
            _levelXp = value;
            Updated?.Invoke();
        }
    }

    /// <summary>Total XP earned since the game was first played.</summary>
    public static int XP
    {
        get => Prefs.GetInt(PrefsKeys.PlayerXp, 0);
        set => Prefs.SetInt(PrefsKeys.PlayerXp, value);
    }

    /// <summary>XP needed to complete the current level.</summary>
    public int NeededForLevel => xpDictionary is null ? 0 : xpDictionary.GetXP(Math.Max(1, _level));

    protected override void Awake()
    {
        PrepareCaptions();
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            Log.Error("There cannot be more than one instance of XPManager!", this);
            Enabled = false;
            return;
        }
        instance = this;
        SavedCounts.ClampNegative(PrefsKeys.PlayerXp, this);
        _level = 0;
        _levelXp = 0;
        if (xpDictionary is null) Log.Error($"XPManager '{Name}' has no level table.", this);
        else
        {
            var problems = xpDictionary.Validate();
            for (int i = 0; i < problems.Count; i++) Log.Error(problems[i], this);
        }
        SetLevel(false);
        GroundTile.GroundTileUnlocked += onGroundTileUnlocked;
    }

    protected override void OnDestroy()
    {
        GroundTile.GroundTileUnlocked -= onGroundTileUnlocked;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A tile was bought: its XP, with a text flying from the tile to the level bar.</summary>
    public void OnGroundTileUnlocked(GroundTile tile)
    {
        if (!ReferenceEquals(Instance, this) || tile is null) return;
        Award(groundTileUnlockedXp, tile.Transform.Position);
    }

    /// <summary>Adds XP earned at a point of the world, with its text flying from there to the level bar.</summary>
    // "+N XP" for the amounts awarded so far: a kill or a served need shows the same text every time.
    private readonly Dictionary<int, string> captions = new(8);

    private string Caption(int amount)
    {
        if (captions.TryGetValue(amount, out var text)) return text;
        text = "+" + amount.ToString(CultureInfo.InvariantCulture) + " XP";
        if (captions.Count < 64) captions[amount] = text;
        return text;
    }

    /// <summary>Makes the texts of the authored awards ahead.</summary>
    private void PrepareCaptions()
    {
        if (animalKilledXp > 0) Caption(animalKilledXp);
        if (animalSatisfiedXp > 0) Caption(animalSatisfiedXp);
        if (groundTileUnlockedXp > 0) Caption(groundTileUnlockedXp);
    }

    public void Award(int amount, Vector3 from)
    {
        if (amount <= 0) return;
        XP = (int)Math.Min(int.MaxValue, (long)XP + amount);
        if (flyingTextPrefab is not null)
        {
            var target = new Vector2(0.5f, 0.95f);
            if (flyingTextTarget is not null && flyingTextTarget.Canvas is { } canvas)
            {
                var r = flyingTextTarget.ScreenRect;
                var screen = canvas.ScreenSize;
                target = new Vector2((r.X + r.Width * 0.5f) / screen.X, 1f - (r.Y + r.Height * 0.5f) / screen.Y);
            }
            flyingTextPrefab.Create(Caption(amount), from, target, null);
        }
        SetLevel(true);
    }

    /// <summary>Adds to the saved total and recomputes the level, animating a level gained.</summary>
    public void AddXP(int amount)
    {
        if (amount <= 0) return;
        XP = (int)Math.Min(int.MaxValue, (long)XP + amount);
        SetLevel(true);
    }

    /// <summary>Recomputes the level and the progress inside it from the saved total.</summary>
    public void SetLevel(bool animate)
    {
        int x = Math.Max(0, XP);
        int level = 1;
        if (xpDictionary is not null)
        {
            while (true)
            {
                int needed = xpDictionary.GetXP(level);
                // A level that needs nothing would be passed forever: stop there (the table check reports it).
                if (needed <= 0 || x < needed) break;
                x -= needed;
                level++;
            }
        }
        int old = _level;
        _level = level;
        LevelXP = x;
        if (level == old) return;
        LeveledUp?.Invoke(animate);
        if (animate && levelUpEffectPrefab is not null)
        {
            var effect = levelUpEffectPrefab.Create(level.ToString(CultureInfo.InvariantCulture), Transform.Position + new Vector3(0, 2, 0));
            effect.Transform.SetParent(Transform, true);
        }
    }
}
