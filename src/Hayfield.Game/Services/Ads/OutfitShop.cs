using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// One outfit's button in the shop: its price in coins, its "watched/needed" ads, "Wearing" or "Wear". A
/// click on a locked ad outfit asks for an ad (a watched one counts); any other click is the shop's to decide.
/// </summary>
public class ShopButton : Component
{
    public const string AdKeyPrefix = "Outfit_";

    public event Action<ShopButton>? Selected;

    public SceneObject? coinGroup;
    public UiText? coinText;
    public SceneObject? adGroup;
    public UiText? adText;
    public SceneObject? selectedGroup;
    public SceneObject? availableGroup;
    public UiImage? iconImage;
    public UiText? titleText;
    public string noVideoMessage = "No video right now. Try again soon.";

    private bool isSelected;
    private HumanoidGraphicInfo? info;
    private bool asking;

    public bool IsSelected
    {
        get => isSelected;
        set
        {
            isSelected = value;
            Refresh();
        }
    }

    public HumanoidGraphicInfo? HumanoidGraphicInfo
    {
        get => info;
        set
        {
            info = value;
            Refresh();
        }
    }

    public void Refresh()
    {
        var i = info;
        bool locked = i is not null && i.IsLocked;
        SetActive(coinGroup, locked && i!.IsCoin);
        SetActive(adGroup, locked && i!.IsAd);
        SetActive(selectedGroup, i is not null && !locked && isSelected);
        SetActive(availableGroup, i is not null && !locked && !isSelected);
        if (i is null) return;
        if (coinText is not null) coinText.Text = MathUtil.GetAbbreviatedString(i.RequiredCoinCount);
        if (adText is not null) adText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i.WatchCount, i.RequiredWatchCount);
        if (iconImage is not null) iconImage.Sprite = i.Icon;
        if (titleText is not null) titleText.Text = i.title;
    }

    public void OnClick()
    {
        var i = info;
        if (i is null) return;
        if (i.IsLocked && i.IsAd)
        {
            if (asking) return;
            asking = true;
            bool taken = AdManager.ShowRewardedVideoAd(AdKeyPrefix + i.Key, () =>
            {
                asking = false;
                i.WatchCount += 1;
                if (i.WatchCount >= i.RequiredWatchCount) i.IsLocked = false;
                Refresh();
            }, () => asking = false, () =>
            {
                asking = false;
                Toast.Instance?.ShowToast(noVideoMessage, null);
            });
            if (!taken) asking = false;
            return;
        }
        Selected?.Invoke(this);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o is not null && o.IsAlive && o.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>
/// The shop's list: button i shows outfit i. A locked coin outfit is bought when the farmer carries its
/// price, then worn; an unlocked one is worn. The buttons follow the saved choice.
/// </summary>
public class ShopButtonPopulator : Component
{
    public HumanoidGraphicInfoDatabase? humanoidGraphicInfoDatabase;
    public List<ShopButton> shopButtons = new();
    public ResourceInfo? coin;

    private Humanoid_Player? player;
    private readonly Action<ShopButton> selectedHandler;
    private bool listening;

    public ShopButtonPopulator() => selectedHandler = OnSelected;

    protected override void Awake() => player = SceneObject.FindFirst<Humanoid_Player>();

    protected override void OnEnable()
    {
        var db = humanoidGraphicInfoDatabase;
        if (db is null) return;
        for (int i = 0; i < shopButtons.Count; i++)
        {
            var button = shopButtons[i];
            button.HumanoidGraphicInfo = i < db.HumanoidGraphicInfos.Count ? db.HumanoidGraphicInfos[i] : null;
            button.IsSelected = button.HumanoidGraphicInfo is not null && button.HumanoidGraphicInfo.Key == db.SelectedKey;
            if (!listening) button.Selected += selectedHandler;
        }
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        foreach (var button in shopButtons) button.Selected -= selectedHandler;
        listening = false;
    }

    /// <summary>Tab wears the next outfit the farmer owns (the keyboard's way through the shop; it buys nothing).</summary>
    protected override void Update()
    {
        if (!Engine.Input.Input.GetKeyDown(Engine.Input.Key.Tab)) return;
        var db = humanoidGraphicInfoDatabase;
        if (db is null || shopButtons.Count == 0) return;
        int current = 0;
        for (int i = 0; i < shopButtons.Count; i++)
        {
            if (shopButtons[i].IsSelected) current = i;
        }
        for (int step = 1; step <= shopButtons.Count; step++)
        {
            var b = shopButtons[(current + step) % shopButtons.Count];
            if (b.HumanoidGraphicInfo is null || b.HumanoidGraphicInfo.IsLocked) continue;
            OnSelected(b);
            return;
        }
    }

    private void OnSelected(ShopButton button)
    {
        var db = humanoidGraphicInfoDatabase;
        var info = button.HumanoidGraphicInfo;
        if (db is null || info is null) return;
        if (info.IsLocked)
        {
            if (!info.IsCoin) return;
            player ??= SceneObject.FindFirst<Humanoid_Player>();
            var c = coin;
            if (player is null || c is null || !player.HasResource(c, info.RequiredCoinCount)) return;
            player.RemoveResource(c, info.RequiredCoinCount);
            info.IsLocked = false;
        }
        db.SelectedHumanoidGraphicInfo = info;
        foreach (var b in shopButtons) b.IsSelected = b.HumanoidGraphicInfo is not null && b.HumanoidGraphicInfo.Key == db.SelectedKey;
    }
}

/// <summary>
/// The shop's preview is the farmer: while the shop is open the camera comes close, so the outfit chosen
/// shows on the character at once, tools and all.
/// </summary>
public class OutfitPreviewCamera : Component
{
    public CameraProperties? closeUp;

    private CameraFollow? follow;

    protected override void OnEnable()
    {
        follow ??= SceneObject.FindFirst<CameraFollow>();
        if (follow is not null && closeUp is not null) follow.AltProperties = closeUp;
    }

    protected override void OnDisable()
    {
        if (follow is not null && follow.IsAlive && ReferenceEquals(follow.AltProperties, closeUp)) follow.AltProperties = null;
    }
}
