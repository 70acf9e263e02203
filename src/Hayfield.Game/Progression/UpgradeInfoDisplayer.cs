/*
 * Shows one upgrade ladder as a line of the screen and sells its next rung for coins or for a
 * rewarded ad. Set stores the player and the ladder, fills the texts and then settles the button.
 * A click either takes the coins or asks for an ad, and both routes end in ApplyUpgrade, which
 * raises the rung, redraws the line and tells the listeners of Upgraded. AdAllowed has to be given
 * before Set, because the button's look is worked out from it there.
 */
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.UI;

namespace Hayfield.Game.Progression;

/// <summary>One line of the upgrade screen: level, current and next value, and the buy button.</summary>
public sealed class UpgradeInfoDisplayer : Component
{
    public const string AdPlacement = "Upgrade";

    public UiImage? icon;
    public UiText? levelText, titleText, descriptionText, valueText;
    public UiButton? upgradeButton;
    public UiImage? upgradeButtonImage;
    public Sprite? upgradeButtonCoinSprite, upgradeButtonAdSprite, upgradeButtonDisabledSprite;

    /// <summary>Button colours for a desktop without pictures: coins, ad, unusable.</summary>
    public Color coinColor = new(0.3f, 0.69f, 0.31f), adColor = new(0.49f, 0.34f, 0.76f), disabledColor = new(0.72f, 0.64f, 0.54f);
    public UiText? upgradeText;
    public SceneObject? coinGroup, priceGroup, adGroup;
    public UiText? priceText;
    public ResourceInfo? coin;
    public Color highlightColor = new(0.18f, 0.62f, 0.27f);
    public string noVideoMessage = "No video right now. Try again soon.";

    private UpgradeInfo? _upgradeInfo;
    private bool bound;

    public event Action? Upgraded;

    public UpgradeInfo? UpgradeInfo
    {
        get => _upgradeInfo;
        set
        {
            _upgradeInfo = value;
            // Null leaves the old icon and texts standing; refreshes and clicks then return early
            // until a ladder is set.
            if (value is null) return;
            if (icon is not null)
            {
                icon.Sprite = value.Icon;
                icon.Enabled = value.Icon is not null;
            }
            if (titleText is not null) titleText.Text = value.Title;
            if (descriptionText is not null) descriptionText.Text = value.Description;
            UpdateTexts();
        }
    }

    public Humanoid_Player? Player { get; private set; }

    public bool AdAllowed { get; set; }

    protected override void OnEnable()
    {
        // A line can be enabled many times, so the flag keeps the click handler to one; a second
        // could buy two rungs with one click.
        if (bound || upgradeButton is null) return;
        bound = true;
        upgradeButton.OnClick.Add(OnUpgradeButtonClicked);
    }

    public void Set(UpgradeInfo info, Humanoid_Player? player)
    {
        Player = player;
        UpgradeInfo = info;
        UpdateUpgradeButton();
    }

    /// <summary>
    /// Counts 0 without a coin resource, a player or a matching pack, which is still enough for a
    /// free rung.
    /// </summary>
    private int Coins => coin is not null && Player?.FindPack(coin) is { } pack ? pack.Count : 0;

    public void UpdateTexts()
    {
        var u = _upgradeInfo;
        if (u is null) return;
        if (levelText is not null) levelText.Text = "Level " + (Math.Max(0, u.Index) + 1).ToString(CultureInfo.InvariantCulture);
        if (valueText is not null)
        {
            valueText.Text = u.HasUpgrade
                ? u.CurrentValueString + " to <color=#" + Hex(highlightColor) + ">" + u.NextValueString + "</color>"
                : u.CurrentValueString;
        }
        // The price is 0 for a free rung and also at the top of the ladder, so the caption below
        // asks HasUpgrade first; otherwise a finished ladder would read "Free".
        int price = u.UpgradePrice;
        if (priceText is not null) priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        priceGroup?.SetActive(u.HasUpgrade && price > 0);
        if (upgradeText is not null) upgradeText.Text = !u.HasUpgrade ? "Max" : price <= 0 ? "Free" : "Upgrade";
    }

    public void UpdateUpgradeButton()
    {
        var u = _upgradeInfo;
        if (u is null) return;
        bool usable;
        bool adShown;
        if (u.HasUpgrade)
        {
            // With 30 coins and a price of 50, an allowed ad hides the coin group and keeps the
            // button usable; without the ad the coin group stays and the button is disabled. With
            // 50 coins the ad is not offered, even if allowed.
            int c = Coins, p = u.UpgradePrice;
            adShown = c < p && AdAllowed;
            coinGroup?.SetActive(c >= p || !AdAllowed);
            usable = c >= p || AdAllowed;
        }
        else
        {
            adShown = false;
            coinGroup?.SetActive(true);
            usable = false;
        }
        adGroup?.SetActive(adShown);
        if (upgradeButton is not null) upgradeButton.Interactable = usable;
        if (upgradeButtonImage is not null)
        {
            upgradeButtonImage.Sprite = !usable ? upgradeButtonDisabledSprite : adShown ? upgradeButtonAdSprite : upgradeButtonCoinSprite;
            upgradeButtonImage.Color = !usable ? disabledColor : adShown ? adColor : coinColor;
        }
        // The price sits in the coin group; with the ad offered the caption says so.
        if (upgradeText is not null && u.HasUpgrade && adShown) upgradeText.Text = "Watch ad";
        else UpdateCaption();
    }

    public void OnUpgradeButtonClicked()
    {
        var u = _upgradeInfo;
        if (u is null || !u.HasUpgrade) return;
        int c = Coins, p = u.UpgradePrice;
        if (c >= p)
        {
            // A positive price covered by Coins means that a player with a pack was found, so
            // there is something to take from; a free rung skips the payment.
            if (p > 0 && coin is not null) Player?.RemoveResource(coin, p);
            ApplyUpgrade();
            return;
        }
        if (!AdAllowed) return;
        // No coins are taken on this path. When no video is available only the message appears,
        // and the line keeps its offer.
        AdManager.ShowRewardedVideoAd(AdPlacement, ApplyUpgrade, unavailable: () => Toast.Instance?.ShowToast(noVideoMessage, null));
    }

    public void ApplyUpgrade()
    {
        // Cleared before the redraw below so that the button stops offering an ad, after a
        // purchase with coins too.
        AdAllowed = false;
        _upgradeInfo?.Upgrade();
        UpdateTexts();
        UpdateUpgradeButton();
        Upgraded?.Invoke();
    }

    /// <summary>
    /// Puts the usual caption back in place of "Watch ad", since the button can be refreshed
    /// without UpdateTexts, as happens when another line was bought.
    /// </summary>
    private void UpdateCaption()
    {
        var u = _upgradeInfo;
        if (u is null || upgradeText is null) return;
        upgradeText.Text = !u.HasUpgrade ? "Max" : u.UpgradePrice <= 0 ? "Free" : "Upgrade";
    }

    private static string Hex(Color c)
    {
        // Clamping keeps each channel to two hex digits. The default highlight 0.18, 0.62, 0.27
        // gives 46, 158, 69, so "2E9E45".
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", B(c.R), B(c.G), B(c.B));
    }
}
