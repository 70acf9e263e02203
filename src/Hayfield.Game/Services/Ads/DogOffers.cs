/*
 * Sells or rents out the dog through a full offer screen and a short-lived HUD prompt. The screen
 * is handed a price and two callbacks by either of two static events, and a click runs the
 * matching callback. The prompt instead follows DogSpawner's availability event and starts or
 * lengthens the rent itself. Both ask AdManager for the ad and keep an asking flag up until an
 * outcome arrives, which can be many frames later. Their handlers sit on static events, so each
 * class must take them off again as it goes.
 */
using System.Globalization;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;
using Hayfield.Game.Workers;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The kennel's offer: buy the dog for coins, or watch an ad to rent it. The buy button shakes when the
/// coins are short and does nothing without a coin pack; the ad button rents only once the ad was watched.
/// </summary>
public class DogPurchaseScreen : UIScreen
{
    public const string AnimateTrigger = "Animate";
    public const string AdKey = "Dog";

    public UiText? priceText;
    public Animator? buttonAnimator;
    public string noVideoMessage = "No video right now. Try again soon.";

    /// <summary>
    /// The one delegate Awake adds to both static events and OnDestroy removes from them; left
    /// subscribed, it would keep a destroyed screen reachable.
    /// </summary>
    private readonly Action<int, Action, Action> showHandler;
    private Action? onPurchased;
    private Action? onAd;
    private int price;
    private Humanoid_Player? player;
    private bool asking;

    public DogPurchaseScreen() => showHandler = OnShowRequested;

    /// <summary>The price on show.</summary>
    public int Price => price;

    /// <summary>Asks the kennel's offer screen to show (the kennel's own way of asking).</summary>
    public static void InvokeShow(int price, Action onPurchased, Action onAd) => ShowRequested?.Invoke(price, onPurchased, onAd);

    private static event Action<int, Action, Action>? ShowRequested;

    protected override void Awake()
    {
        base.Awake();
        DogSpawner.OfferRequested += showHandler;
        ShowRequested += showHandler;
    }

    protected override void OnDestroy()
    {
        DogSpawner.OfferRequested -= showHandler;
        ShowRequested -= showHandler;
        base.OnDestroy();
    }

    /// <summary>
    /// Replaces whatever offer was stored before. Clearing asking lets the new offer's ad button
    /// work even if an earlier request is unanswered; AdManager still refuses a second ad while one
    /// is on its way.
    /// </summary>
    private void OnShowRequested(int offeredPrice, Action purchased, Action rented)
    {
        if (!SceneLife.IsLive(this)) return;
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        price = offeredPrice;
        onPurchased = purchased;
        onAd = rented;
        asking = false;
        if (priceText is not null) priceText.Text = offeredPrice.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    public void OnClick()
    {
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        if (player is null) return;
        ResourcePack? coins = null;
        foreach (var pack in player.Resources)
        {
            // The loop does not stop at a match, so with several coin packs the last one pays.
            if (pack.ResourceInfo?.Id == ResourceInfo.CoinId) coins = pack;
        }
        if (coins is null) return;
        // Exactly enough is enough: at a price of 100, 99 coins only shake the button and 100
        // coins buy.
        if (coins.count < price)
        {
            buttonAnimator?.SetTrigger(AnimateTrigger);
            return;
        }
        player.RemoveResource(coins.ResourceInfo!, price);
        // Copied first, because Forget clears the field before the callback runs.
        var done = onPurchased;
        Forget();
        done?.Invoke();
        Hide();
    }

    /// <summary>Asks for the ad; the dog is rented only once it was watched.</summary>
    public void OnClickAd()
    {
        if (asking || onAd is null) return;
        // Held in a local because Forget below clears onAd while the ad is still on its way; the
        // watched callback then rents for the offer that was clicked.
        var rent = onAd;
        // Set before the call, since with no ad ready the unavailable callback runs inside it and
        // clears the flag again.
        asking = true;
        bool taken = AdManager.ShowRewardedVideoAd(AdKey, () =>
        {
            asking = false;
            rent();
        }, () => asking = false, () =>
        {
            asking = false;
            Toast.Instance?.ShowToast(noVideoMessage, null);
        });
        // A refused request calls none of the callbacks, so the flag is cleared here. The offer
        // stays open with its callbacks, and the player can click again.
        if (!taken)
        {
            asking = false;
            return;
        }
        // Reached for every request taken, including one with no ad ready: the screen closes in
        // either case, and a failed ad does not bring it back.
        Forget();
        Hide();
    }

    public void OnClickClose()
    {
        Forget();
        Hide();
    }

    /// <summary>
    /// Ends the offer without calling anyone. With onAd null, OnClickAd does nothing until the next
    /// offer arrives.
    /// </summary>
    private void Forget()
    {
        onPurchased = null;
        onAd = null;
    }
}

/// <summary>
/// The small offer on the HUD after a rent has ended: rent the dog again for an ad. It shows after one
/// rent of two at most, steps aside for a tool suggestion, and is gone after a while.
/// </summary>
public class DogRentExtender : Component
{
    public const string AdKey = "Dog:Extend";

    public DogSpawner? dogSpawner;
    public ToolRecommender? toolRecommender;
    public float showDuration = 8f;
    public float rentDuration = 90f;
    public SceneObject? content;
    public UiText? durationText;

    /// <summary>
    /// True while a rent won through this prompt is running or its end has not been handled yet;
    /// that end is then passed over without an offer.
    /// </summary>
    private bool hasExtended;
    private bool listening;
    private bool subscribed;
    private bool asking;
    /// <summary>
    /// Game time at which Update hides the prompt; infinity means no deadline.
    /// </summary>
    private float hideAt = float.PositiveInfinity;
    private readonly Action availabilityHandler;
    private readonly Action recommendedHandler;

    public DogRentExtender()
    {
        availabilityHandler = OnAvailabilityChanged;
        recommendedHandler = OnRecommendedToolSet;
    }

    public bool IsOffering => content is not null && content.IsAlive && content.ActiveSelf;

    protected override void Start()
    {
        SetContent(false);
        if (DogSpawner.DogPurchased)
        {
            SceneObject.SetActive(false);
            return;
        }
        DogSpawner.AvailabilityChanged += availabilityHandler;
        subscribed = true;
        int seconds = MathX.RoundToInt(rentDuration);
        // Written once at the start, as minutes and seconds: 90 gives 90 / 60 = 1 and 90 % 60 =
        // 30, so "01:30".
        if (durationText is not null) durationText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    protected override void Update()
    {
        if (IsOffering && Time.GameTime >= hideAt) HideOffer();
    }

    private void OnAvailabilityChanged()
    {
        if (!SceneLife.IsLive(this)) return;
        if (DogSpawner.DogPurchased)
        {
            HideOffer();
            SceneObject.SetActive(false);
            return;
        }
        if (DogSpawner.DogRented)
        {
            HideOffer();
            return;
        }
        // Reached when the dog is neither bought nor rented. Example: a rent ends and the prompt
        // shows; the player extends, setting hasExtended; that second rent ends here, which only
        // clears the flag; the end of a third rent can offer again.
        if (hasExtended || (toolRecommender is not null && toolRecommender.RecommendedTool is not null))
        {
            hasExtended = false;
            return;
        }
        // The flag keeps a repeated availability event from subscribing twice; such a repeat only
        // restarts the deadline below.
        if (toolRecommender is not null && !listening)
        {
            toolRecommender.RecommendedToolSet += recommendedHandler;
            listening = true;
        }
        SetContent(true);
        hideAt = Time.GameTime + showDuration;
    }

    private void OnRecommendedToolSet()
    {
        if (toolRecommender is null || toolRecommender.RecommendedTool is null) return;
        HideOffer();
        hasExtended = false;
    }

    public void OnClicked()
    {
        if (asking || !IsOffering) return;
        asking = true;
        // The reward does not check IsOffering: if the prompt's time ran out during the ad, the
        // watched ad still counts. A failed or unavailable ad only clears asking, leaving the
        // prompt up until its deadline.
        bool taken = AdManager.ShowRewardedVideoAd(AdKey, () =>
        {
            asking = false;
            if (hasExtended) return;
            var spawner = dogSpawner;
            if (spawner is not null && spawner.IsAlive && !DogSpawner.DogPurchased)
            {
                // Rented already by other means: the watched ad adds its time to that rent.
                if (DogSpawner.DogRented) DogSpawner.RentTimer += rentDuration;
                else
                {
                    // Only a newly started rent sets this; time added to a running rent leaves it
                    // alone.
                    hasExtended = true;
                    spawner.RentDog(rentDuration);
                }
            }
            HideOffer();
        }, () => asking = false, () => asking = false);
        if (!taken) asking = false;
    }

    private void HideOffer()
    {
        SetContent(false);
        hideAt = float.PositiveInfinity;
        // The recommender is listened to only while the prompt is up, so hiding must end the
        // subscription too.
        if (listening && toolRecommender is not null) toolRecommender.RecommendedToolSet -= recommendedHandler;
        listening = false;
    }

    private void SetContent(bool on)
    {
        if (content is not null && content.IsAlive) content.SetActive(on);
    }

    /// <summary>
    /// Runs from both OnDisable and OnDestroy; the two flags make the second call do nothing.
    /// </summary>
    private void Unsubscribe()
    {
        if (subscribed) DogSpawner.AvailabilityChanged -= availabilityHandler;
        subscribed = false;
        if (listening && toolRecommender is not null) toolRecommender.RecommendedToolSet -= recommendedHandler;
        listening = false;
    }
}
