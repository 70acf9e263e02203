using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Particles;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>
/// A selling point: while the player stands in it, it buys carried goods in lots that grow the longer the
/// player keeps selling, and pays for them pro rata in another kind (usually coins).
/// </summary>
public class ResourcePurchaser : Component, IValidated
{
    /// <summary>One offer: lots of <see cref="PurchaseCount"/> of a kind bought for <see cref="RewardCount"/> of another.</summary>
    public sealed class PurchaseInfo
    {
        public ResourceInfo? purchaseItem;
        /// <summary>The lot: pieces the player must hold before anything is bought, and the basis of the price.</summary>
        public int purchaseCount = 1;
        public ResourceInfo? rewardItem;
        /// <summary>Paid per lot.</summary>
        public int rewardCount = 1;

        public ResourceInfo? PurchaseItem => purchaseItem;

        public int PurchaseCount => purchaseCount;

        public ResourceInfo? RewardItem => rewardItem;

        public int RewardCount => rewardCount;
    }

    /// <summary>The first purchase of a selling run.</summary>
    public event Action? PurchaseStarted;

    /// <summary>Any shop bought goods from the player: the kind and how many.</summary>
    public static event Action<ResourceInfo, int>? Sold;

    /// <summary>Forgets every handler of <see cref="Sold"/> (a new run).</summary>
    public static void ResetStatics() => Sold = null;

    /// <summary>The end of a selling run.</summary>
    public event Action? PurchaseFinished;

    public List<PurchaseInfo> purchaseInfos = new();
    /// <summary>Bursts one particle at the player per purchase.</summary>
    public ParticleSystem? coinParticle;
    /// <summary>Seconds to wait before a purchase step, by purchases made so far in this run.</summary>
    public Curve timeBetweenPurchases = Curve.Constant(0.25f);
    /// <summary>Lot multiplier, by purchases made so far in this run.</summary>
    public Curve purchaseCountMultiplierCurve = Curve.Constant(1f);
    /// <summary>Milliseconds of vibration per purchase.</summary>
    public long purchasedVibration = 20;

    private readonly TransferPace pace = new();

    public IReadOnlyList<PurchaseInfo> PurchaseInfos => purchaseInfos;

    /// <summary>The purchases of the current selling run (<see cref="TransferPace.Steps"/> counts them).</summary>
    public TransferPace Pace => pace;

    /// <summary>One purchase step, called repeatedly while the player stands in the shop; it paces itself.</summary>
    public void PurchaseItems(Humanoid_Player player)
    {
        if (player is null) return;
        if (!pace.IsDue(timeBetweenPurchases)) return;
        bool wasRunning = pace.Running;
        // One multiplier for the whole step, however many offers buy in it.
        float m = purchaseCountMultiplierCurve.Evaluate(pace.Steps);
        bool bought = false;
        for (int i = 0; i < purchaseInfos.Count; i++)
        {
            var offer = purchaseInfos[i];
            if (offer?.purchaseItem is not { } item || offer.rewardItem is not { } reward || offer.purchaseCount <= 0) continue;
            var pack = player.FindPack(item);
            if (pack is null || pack.count < offer.purchaseCount) continue;
            int c = Math.Clamp(MathX.RoundToInt(m * offer.purchaseCount), 0, pack.count);
            // A lot that rounds to nothing sells nothing: no goods taken, no pay, no purchase counted.
            if (c <= 0) continue;
            player.RemoveResource(item, c);
            Sold?.Invoke(item, c);
            int pay = MathX.RoundToInt((float)c / offer.purchaseCount * offer.rewardCount);
            player.AddResource(reward, pay, false);
            if (coinParticle is not null)
            {
                coinParticle.Transform.Position = player.Transform.Position + new Vector3(0, 1, 0);
                coinParticle.SceneObject.SetActive(true);
                coinParticle.Emit(1);
            }
            pace.MarkStep();
            Haptics.Vibrate(purchasedVibration);
            bought = true;
        }
        if (!wasRunning && bought) PurchaseStarted?.Invoke();
        if (pace.Running && !bought) EndRun();
    }

    /// <summary>The player left: the selling run ends.</summary>
    public void OnPlayerExited(Humanoid_Player player)
    {
        _ = player;
        if (pace.Running) EndRun();
    }

    private void EndRun()
    {
        pace.EndRun();
        PurchaseFinished?.Invoke();
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (purchaseInfos.Count == 0) problems.Add($"Purchaser '{Name}': purchaseInfos is empty.");
        for (int i = 0; i < purchaseInfos.Count; i++)
        {
            var o = purchaseInfos[i];
            if (o is null || o.purchaseItem is null || o.rewardItem is null) problems.Add($"Purchaser '{Name}': offer {i} lacks a kind.");
            else if (o.purchaseCount <= 0 || o.rewardCount <= 0) problems.Add($"Purchaser '{Name}': offer {i} ({o.purchaseItem.Id}) has a count of {Math.Min(o.purchaseCount, o.rewardCount)}.");
        }
        return problems;
    }
}

/// <summary>Forwards a purchaser's runs to authored lists.</summary>
public class ResourcePurchaserEventListener : Component
{
    public CallbackList onPurchaseStarted = new();
    public CallbackList onPurchaseFinished = new();
    public ResourcePurchaser? resourcePurchaser;

    private ResourcePurchaser? subscribed;
    private readonly Action started;
    private readonly Action finished;

    public ResourcePurchaserEventListener()
    {
        started = () => onPurchaseStarted.Invoke();
        finished = () => onPurchaseFinished.Invoke();
    }

    protected override void Awake()
    {
        resourcePurchaser ??= GetComponent<ResourcePurchaser>();
        subscribed = resourcePurchaser;
        if (subscribed is null) return;
        subscribed.PurchaseStarted += started;
        subscribed.PurchaseFinished += finished;
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.PurchaseStarted -= started;
        subscribed.PurchaseFinished -= finished;
        subscribed = null;
    }
}

/// <summary>Lists a purchaser's offers on its sign, one line per offer.</summary>
public class ResourcePurchaserDisplayer : Component
{
    public ResourcePurchaser? resourcePurchaser;
    /// <summary>Template of one offer line.</summary>
    public Template<PurchaseInfoDisplayer>? purchaseInfoDisplayerPrefab;

    private bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        if (resourcePurchaser is null || purchaseInfoDisplayerPrefab is null) return;
        var offers = resourcePurchaser.PurchaseInfos;
        for (int i = 0; i < offers.Count; i++)
        {
            var line = purchaseInfoDisplayerPrefab.Instantiate(Transform);
            line.SetData(offers[i]);
        }
    }
}

/// <summary>One offer line: what is bought and what is paid, with their counts.</summary>
public class PurchaseInfoDisplayer : Component
{
    public UiImage? purchaseItemIcon;
    public UiText? purchaseItemCountText;
    public UiImage? rewardItemIcon;
    public UiText? rewardItemCountText;

    public void SetData(ResourcePurchaser.PurchaseInfo info)
    {
        if (info is null) return;
        if (purchaseItemIcon is not null) purchaseItemIcon.Sprite = info.purchaseItem?.Icon;
        if (rewardItemIcon is not null) rewardItemIcon.Sprite = info.rewardItem?.Icon;
        if (purchaseItemCountText is not null) purchaseItemCountText.Text = info.purchaseCount.ToString(CultureInfo.InvariantCulture);
        if (rewardItemCountText is not null) rewardItemCountText.Text = info.rewardCount.ToString(CultureInfo.InvariantCulture);
    }
}
