using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Physics;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;

namespace Hayfield.Game.World;

/// <summary>
/// Something the player buys in the world with a resource (usually coins): standing on its pay spot
/// pays it in paced steps, what has been paid is saved, a level may be needed first, and once the price
/// is complete the locked look gives way to the content.
/// </summary>
public class Unlockable : Component
{
    public const string IsLevelLockBool = "IsLevelLock";
    public const string AnimateTrigger = "Animate";

    /// <summary>Whether a player who cannot cover the whole remaining price may pay part of it.</summary>
    public static bool PartialPaymentAllowed = true;

    public int requiredLevel;
    public ResourceInfo? requiredResource;
    /// <summary>Template prototype of what carries a paid piece to the sign.</summary>
    public FlyingObject? flyingObjectPrefab;
    public int price;
    /// <summary>Fraction of the price paid per step (at least 1 is paid).</summary>
    public float priceRatioPerPayment = 0.05f;
    /// <summary>Seconds to wait before a step, by the steps already made in this run.</summary>
    public Curve timeBetweenPayments = Curve.Constant(0.1f);
    /// <summary>Animator of the locked look (bool "IsLevelLock").</summary>
    public Animator? lockedGroup;
    /// <summary>Part of the sign shown while the level is too low.</summary>
    public SceneObject? levelGroup;
    public UiText? levelText;
    /// <summary>Part of the sign shown once the level is reached.</summary>
    public SceneObject? resourceGroup;
    public UiImage? requiredResourceIcon;
    public UiText? requiredCountText;
    /// <summary>Animator of the unlocked content (trigger "Animate").</summary>
    public Animator? unlockedGroup;
    /// <summary>Milliseconds of vibration per payment step.</summary>
    public long paidVibration = 20;
    public SceneGuid? guidComponent;

    /// <summary>The run of payments under way: whether one is, its steps and the time of the last.</summary>
    protected readonly TransferPace pace = new();

    private bool listensToLevel;
    private bool enabledOnce;
    private readonly Action<bool> requirementHandler;

    public Unlockable()
    {
        requirementHandler = UpdateRequirementState;
    }

    /// <summary>The unlocked content starts to appear.</summary>
    public event Action? PreUnlocked;

    /// <summary>The unlock is complete (the end of the content's appearance).</summary>
    public event Action? Unlocked;

    /// <summary>The saved key of the amount paid.</summary>
    public virtual string PlayerPrefsKey => paidKey.Get(GuidText, PrefsKeys.Unlockable);

    private CachedKey paidKey;

    /// <summary>The amount paid so far, read and written through the preferences store.</summary>
    public int PaidPrice
    {
        get => Prefs.GetInt(PlayerPrefsKey, 0);
        set => Prefs.SetInt(PlayerPrefsKey, value);
    }

    public bool IsUnlocked => PaidPrice >= price;

    /// <summary>Paid in full but the unlock has not been announced yet; only ground tiles track it.</summary>
    public virtual bool IsUnlockPending => false;

    public int Price => price;

    public ResourceInfo? RequiredResource => requiredResource;

    /// <summary>Steps paid in the current run of payments.</summary>
    public int PaidCount => pace.Steps;

    /// <summary>The object's persistent id as key text.</summary>
    protected string GuidText
    {
        get
        {
            var guid = guidComponent ?? GetComponent<SceneGuid>();
            if (guid is null)
            {
                Log.Error($"Unlockable '{Name}' has no SceneGuid: its payments cannot be told apart from others'.", this);
                return "";
            }
            return guid.ID;
        }
    }

    protected override void Awake()
    {
        SavedCounts.ClampNegative(PlayerPrefsKey, this);
        if (Alive(requiredResourceIcon) && requiredResource is not null) requiredResourceIcon!.Sprite = requiredResource.Icon;
        UpdateUnlockState(false);
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        if (Alive(levelText)) levelText!.Text = requiredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (XPManager.Level < requiredLevel)
        {
            XPManager.LeveledUp += requirementHandler;
            listensToLevel = true;
        }
        UpdateRequirementState(false);
    }

    protected override void OnDestroy()
    {
        StopListeningToLevel();
    }

    private void StopListeningToLevel()
    {
        if (!listensToLevel) return;
        XPManager.LeveledUp -= requirementHandler;
        listensToLevel = false;
    }

    /// <summary>
    /// The payment handler, called repeatedly while a body stays on the pay spot: pays one paced step of
    /// the price from the player's carried stock.
    /// </summary>
    public void OnUnlockTrigger(Collider other)
    {
        if (IsUnlocked || XPManager.Level < requiredLevel) return;
        if (!pace.IsDue(timeBetweenPayments)) return;
        if (other is null || other.IsTrigger) return;
        var player = ActionTrigger.PlayerOf(other);
        if (player is null) return;

        var pack = player.FindPack(requiredResource);
        int remaining = price - PaidPrice;
        if (pack is not null)
        {
            if (!PartialPaymentAllowed && pack.count < remaining)
            {
                pace.EndRun();
                return;
            }
            int c = TransferPace.StepAmount(priceRatioPerPayment, price, remaining, pack.count);
            if (c > 0)
            {
                player.RemoveResource(requiredResource!, c);
                PaidPrice += c;
                pace.MarkStep();
                UpdateUnlockState(true);
                Haptics.Vibrate(paidVibration);
                LaunchPaidPiece(player.Transform.Position + new Vector3(0f, 2f, 0f), Transform.Position + new Vector3(0f, 1f, 0f));
                return;
            }
        }
        pace.EndRun();
    }

    /// <summary>A flying piece from the player to the sign, carrying the kind's pickup model when it is pooled.</summary>
    private void LaunchPaidPiece(Vector3 from, Vector3 to)
    {
        if (flyingObjectPrefab is null) return;
        var flying = flyingObjectPrefab.Create(from, to, null);
        requiredResource?.TakeModel(flying.Transform);
    }

    /// <summary>Ignores its argument (it matches the level-up event): shows the level or the price on the sign.</summary>
    public void UpdateRequirementState(bool animate)
    {
        _ = animate;
        bool locked = XPManager.Level < requiredLevel;
        if (Alive(lockedGroup)) lockedGroup!.SetBool(IsLevelLockBool, locked);
        if (Alive(levelGroup)) levelGroup!.SetActive(locked);
        if (Alive(resourceGroup)) resourceGroup!.SetActive(!locked);
        if (!locked) StopListeningToLevel();
    }

    /// <summary>Shows the locked look or the content by the saved amount; <paramref name="animate"/> on the step that completed it.</summary>
    public virtual void UpdateUnlockState(bool animate)
    {
        bool unlocked = IsUnlocked;
        if (Alive(unlockedGroup))
        {
            unlockedGroup!.SceneObject.SetActive(unlocked);
            if (unlocked && animate)
            {
                InvokePreUnlocked();
                unlockedGroup.SetTrigger(AnimateTrigger);
            }
        }
        else if (unlocked && animate)
        {
            // No appearance to wait for: the unlock completes at once.
            InvokePreUnlocked();
            InvokeUnlocked();
        }
        if (Alive(lockedGroup)) lockedGroup!.SceneObject.SetActive(!unlocked);
        UpdateCountText();
    }

    protected void UpdateCountText()
    {
        if (Alive(requiredCountText)) requiredCountText!.Text = MathUtil.GetAbbreviatedString(price - PaidPrice);
    }

    public void InvokePreUnlocked() => PreUnlocked?.Invoke();

    /// <summary>Bound to the end of the content's appearance: the unlock is complete.</summary>
    public virtual void InvokeUnlocked() => Unlocked?.Invoke();
}
