using System.Collections;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Services;

namespace Hayfield.Game.World;

/// <summary>
/// A tile of the farm bought with coins. Completing its price first plays the locked look's "Unlock",
/// then the content appears; when the content's appearance ends the whole game hears of the tile
/// (<see cref="GroundTileUnlocked"/>: XP, analytics) and its ground becomes walkable.
/// </summary>
public class GroundTile : Unlockable
{
    public const string ShownBool = "Shown";
    public const string UnlockTrigger = "Unlock";

    /// <summary>The locked look sits this far down while it waits (its sign rises from there when shown).</summary>
    public static readonly Vector3 LoweredLockedLook = new(0f, -0.2f, 0f);

    /// <summary>Animator of the locked look: bool "Shown" (the sign is up), trigger "Unlock".</summary>
    public Animator? lockedGroupAnimator;
    /// <summary>The tile's walkable ground, on exactly while the content shows.</summary>
    public NavGround? navGround;
    /// <summary>The tile's solid ground, on exactly while the content shows.</summary>
    public Collider? groundCollider;

    // Set by a tile whose unlock was announced (or that was bought in an earlier run), so the game hears of it once.
    private bool announced;
    private readonly WaitForSeconds levelReachedWait = new(1f);

    /// <summary>Raised for every tile whose unlock completes.</summary>
    public static event Action<GroundTile>? GroundTileUnlocked;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => GroundTileUnlocked = null;

    public override string PlayerPrefsKey => tilePaidKey.Get(GuidText, PrefsKeys.GroundTilePaidPrice);

    /// <summary>Set while a tile is paid in full but its unlock has not been announced, so a quit in between is finished at the next load.</summary>
    public string PendingKey => pendingKey.Get(GuidText, PrefsKeys.GroundTileUnlockPending);

    private CachedKey tilePaidKey;
    private CachedKey pendingKey;

    public override bool IsUnlockPending => Prefs.GetInt(PendingKey, 0) == 1;

    protected override void Awake()
    {
        base.Awake();
        if (Alive(lockedGroup)) lockedGroup!.Transform.LocalPosition = LoweredLockedLook;
        announced = IsUnlocked && !IsUnlockPending;
    }

    protected override void Start()
    {
        // Paid in full when the game last quit, but the unlock never finished: finish it now, so its XP,
        // analytics and walkable ground are not lost. Start comes after every listener of the scene woke.
        if (IsUnlocked && IsUnlockPending)
        {
            InvokePreUnlocked();
            InvokeUnlocked();
        }
    }

    public override void UpdateUnlockState(bool animate)
    {
        bool unlocked = IsUnlocked;
        if (unlocked && animate)
        {
            Prefs.SetInt(PendingKey, 1);
            SetContentShown(false);
            if (Alive(lockedGroup)) lockedGroup!.SceneObject.SetActive(true);
            if (Alive(lockedGroupAnimator)) lockedGroupAnimator!.SetTrigger(UnlockTrigger);
            else OnLockedGroupUnlock(); // nothing to play: the content appears at once
        }
        else
        {
            SetContentShown(unlocked);
            if (Alive(lockedGroup)) lockedGroup!.SceneObject.SetActive(!unlocked);
        }
        UpdateCountText();
    }

    /// <summary>Bound to the end of the locked look's "Unlock": reveals the content, or flips the sign to the price after a level-up.</summary>
    public void OnLockedGroupUnlock()
    {
        if (IsUnlocked)
        {
            SetContentShown(true);
            InvokePreUnlocked();
            if (Alive(unlockedGroup)) unlockedGroup!.SetTrigger(AnimateTrigger);
            if (Alive(lockedGroup)) lockedGroup!.SceneObject.SetActive(false);
            if (!Alive(unlockedGroup)) InvokeUnlocked(); // no appearance to wait for
            return;
        }
        if (XPManager.Level < requiredLevel) return;
        if (Alive(lockedGroup)) lockedGroup!.SceneObject.SetActive(false);
        if (Alive(levelGroup)) levelGroup!.SetActive(false);
        if (Alive(resourceGroup)) resourceGroup!.SetActive(true);
        if (Alive(lockedGroup)) lockedGroup!.SceneObject.SetActive(true);
        SetLockedGroupVisibility(true);
    }

    /// <summary>Bound to the end of the content's appearance: tells the whole game, once.</summary>
    public override void InvokeUnlocked()
    {
        if (announced || !IsUnlocked) return;
        announced = true;
        Prefs.DeleteKey(PendingKey);
        base.InvokeUnlocked();
        GroundTileAnalyticsManager.OnGroundTileUnlocked(this);
        GroundTileUnlocked?.Invoke(this);
    }

    /// <summary>The player came near a locked tile: its sign rises.</summary>
    public void OnShowTriggerEnter(Collider other)
    {
        if (!IsUnlocked && IsPlayerBody(other)) SetLockedGroupVisibility(true);
    }

    /// <summary>The player walked away: the sign sinks.</summary>
    public void OnShowTriggerExit(Collider other)
    {
        if (!IsUnlocked && IsPlayerBody(other)) SetLockedGroupVisibility(false);
    }

    public void SetLockedGroupVisibility(bool shown)
    {
        if (Alive(lockedGroupAnimator)) lockedGroupAnimator!.SetBool(ShownBool, shown);
    }

    /// <summary>Bound to a level-up list: shows the level, then flips the sign to the price.</summary>
    public void AnimateLevelReached()
    {
        if (IsUnlocked || XPManager.Level < requiredLevel) return;
        StartSequence(LevelReached());
    }

    private IEnumerator LevelReached()
    {
        if (Alive(levelGroup)) levelGroup!.SetActive(true);
        if (Alive(resourceGroup)) resourceGroup!.SetActive(false);
        SetLockedGroupVisibility(true);
        yield return levelReachedWait;
        SetLockedGroupVisibility(false);
        if (Alive(lockedGroupAnimator)) lockedGroupAnimator!.SetTrigger(UnlockTrigger);
        else OnLockedGroupUnlock();
    }

    private void SetContentShown(bool shown)
    {
        if (Alive(unlockedGroup)) unlockedGroup!.SceneObject.SetActive(shown);
        if (Alive(navGround)) navGround!.Enabled = shown;
        if (Alive(groundCollider)) groundCollider!.Enabled = shown;
    }

    private static bool IsPlayerBody(Collider? other) => other is not null && !other.IsTrigger && ActionTrigger.PlayerOf(other) is not null;
}
