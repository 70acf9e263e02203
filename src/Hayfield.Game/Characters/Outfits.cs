using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Characters;

/// <summary>
/// One outfit: a complete character model (its graphic, with the hand points tools go into), how it is
/// unlocked (free, coins or a number of watched ads) and its saved lock and watch count.
/// </summary>
public sealed class HumanoidGraphicInfo : DataAsset
{
    public enum Type
    {
        coin = 0,
        ad = 1,
        free = 2,
    }

    /// <summary>An outfit that was locked has been unlocked (the analytics follow).</summary>
    public static event Action<HumanoidGraphicInfo>? Unlocked;

    public HumanoidGraphic? prefab;
    public Sprite? icon;
    public string key = "";
    public string title = "";
    public bool isLockedByDefault = true;
    public Type myType = Type.coin;
    public int requiredCoinCount;
    public int requiredWatchCount = 3;

    public HumanoidGraphic? Prefab => prefab;

    public Sprite? Icon => icon;

    public string Key => key;

    public Type MyType => myType;

    public int RequiredCoinCount => requiredCoinCount;

    public int RequiredWatchCount => requiredWatchCount;

    public bool IsCoin => myType == Type.coin;

    public bool IsAd => myType == Type.ad;

    /// <summary>Saved; a free outfit is never locked.</summary>
    public bool IsLocked
    {
        get => myType != Type.free && BoolPrefs.GetBool(PrefsKeys.OutfitLocked(key), isLockedByDefault);
        set
        {
            bool was = IsLocked;
            BoolPrefs.SetBool(PrefsKeys.OutfitLocked(key), value);
            if (was && !value) Unlocked?.Invoke(this);
        }
    }

    public int WatchCount
    {
        get => Prefs.GetInt(PrefsKeys.OutfitWatchCount(key), 0);
        set => Prefs.SetInt(PrefsKeys.OutfitWatchCount(key), value);
    }

    public static void ResetStatics() => Unlocked = null;
}

/// <summary>The outfits in shop order (the first is the default) and the one the farmer wears, saved.</summary>
public sealed class HumanoidGraphicInfoDatabase : DataAsset
{
    private readonly RuntimeEvent<Action> selectedChanged = new();

    public event Action? SelectedChanged
    {
        add => selectedChanged.Add(value);
        remove => selectedChanged.Remove(value);
    }

    public List<HumanoidGraphicInfo> humanoidGraphicInfos = new();

    public IReadOnlyList<HumanoidGraphicInfo> HumanoidGraphicInfos => humanoidGraphicInfos;

    public string SelectedKey => Prefs.GetString(PrefsKeys.SelectedHumanoidGraphicInfoKey, humanoidGraphicInfos.Count > 0 ? humanoidGraphicInfos[0].key : "");

    /// <summary>The outfit named by the saved key, or the first when none matches.</summary>
    public HumanoidGraphicInfo? SelectedHumanoidGraphicInfo
    {
        get
        {
            string selected = SelectedKey;
            for (int i = 0; i < humanoidGraphicInfos.Count; i++)
            {
                if (humanoidGraphicInfos[i].key == selected) return humanoidGraphicInfos[i];
            }
            return humanoidGraphicInfos.Count > 0 ? humanoidGraphicInfos[0] : null;
        }
        set
        {
            if (value is null) return;
            if (value.key != SelectedKey) Prefs.SetString(PrefsKeys.SelectedHumanoidGraphicInfoKey, value.key);
            selectedChanged.Handlers?.Invoke();
        }
    }

    /// <summary>The locked outfits of a kind, in list order.</summary>
    public List<HumanoidGraphicInfo> GetLockedHumanoidGraphicInfos(HumanoidGraphicInfo.Type type)
    {
        var list = new List<HumanoidGraphicInfo>();
        foreach (var info in humanoidGraphicInfos)
        {
            if (info.MyType == type && info.IsLocked) list.Add(info);
        }
        return list;
    }
}

/// <summary>Says which outfit a character wears, and when it should put another on.</summary>
public abstract class HumanoidGraphicInfoProvider : Component
{
    public event Action? ReloadRequested;

    public abstract HumanoidGraphicInfo? HumanoidGraphicInfo { get; }

    public void InvokeReloadRequested() => ReloadRequested?.Invoke();
}

/// <summary>The farmer's choice in the shop.</summary>
public class HumanoidGraphicInfoProvider_Database : HumanoidGraphicInfoProvider
{
    public HumanoidGraphicInfoDatabase? humanoidGraphicInfoDatabase;

    private readonly Action relay;
    private HumanoidGraphicInfoDatabase? subscribed;

    public HumanoidGraphicInfoProvider_Database() => relay = InvokeReloadRequested;

    public override HumanoidGraphicInfo? HumanoidGraphicInfo => humanoidGraphicInfoDatabase?.SelectedHumanoidGraphicInfo;

    protected override void Awake()
    {
        subscribed = humanoidGraphicInfoDatabase;
        if (subscribed is not null) subscribed.SelectedChanged += relay;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.SelectedChanged -= relay;
        subscribed = null;
    }
}

/// <summary>
/// Any of a list (helpers wear what comes). The draw is made from where the wearer stands when it is read,
/// not from the game's random numbers: dressing a helper must not change what the farm's animals and
/// workers draw next.
/// </summary>
public class HumanoidGraphicInfoProvider_Random : HumanoidGraphicInfoProvider
{
    public HumanoidGraphicInfo[] humanoidGraphicInfos = Array.Empty<HumanoidGraphicInfo>();

    public override HumanoidGraphicInfo? HumanoidGraphicInfo =>
        humanoidGraphicInfos.Length == 0 ? null : humanoidGraphicInfos[Draw(Transform.Position, humanoidGraphicInfos.Length)];

    /// <summary>A well-mixed index in [0, count) from a point, to the centimetre.</summary>
    public static int Draw(System.Numerics.Vector3 at, int count)
    {
        unchecked
        {
            uint h = 2166136261u;
            h = (h ^ (uint)(int)MathF.Round(at.X * 100f)) * 16777619u;
            h = (h ^ (uint)(int)MathF.Round(at.Y * 100f)) * 16777619u;
            h = (h ^ (uint)(int)MathF.Round(at.Z * 100f)) * 16777619u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (int)(h % (uint)Math.Max(1, count));
        }
    }
}

/// <summary>Dresses a character in its provider's outfit before its first frame, and again whenever asked.</summary>
public class HumanoidGraphicInfoSetter : Component
{
    public HumanoidGraphicInfoProvider? provider;
    public Humanoid? humanoid;

    private readonly Action reload;
    private HumanoidGraphicInfoProvider? subscribed;

    public HumanoidGraphicInfoSetter() => reload = Apply;

    /// <summary>The outfit worn now.</summary>
    public HumanoidGraphicInfo? Worn { get; private set; }

    protected override void Start()
    {
        subscribed = provider;
        if (subscribed is not null) subscribed.ReloadRequested += reload;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.ReloadRequested -= reload;
        subscribed = null;
    }

    /// <summary>A fresh instance of the outfit's model from its pool becomes the character's graphic.</summary>
    public void Apply()
    {
        var h = humanoid ?? GetComponent<Humanoid>();
        var info = provider?.HumanoidGraphicInfo;
        if (h is null || info?.prefab is null) return;
        // Taken asleep and put under the character first, so the model wakes knowing whose it is.
        var graphic = info.prefab.Get<HumanoidGraphic>(false);
        graphic.Transform.SetParent(h.humanoidGraphicHolder ?? h.Transform, false);
        h.HumanoidGraphic = graphic;
        Worn = info;
    }
}

/// <summary>The player's setter (the farmer wears the shop's choice).</summary>
public class HumanoidGraphicInfoSetter_Player : HumanoidGraphicInfoSetter
{
}

/// <summary>
/// The outfit shop's spot: standing in it fills its ring, and the shop screen opens once per visit after
/// <see cref="duration"/> seconds.
/// </summary>
public class HumanoidGraphicShop : Component
{
    public GameEvent? ShowHumanoidGraphicShopScreenEvent;
    public float duration = 1f;
    public UiImage? fillImage;

    private float timer;
    private bool shown;

    public float Timer
    {
        get => timer;
        set
        {
            timer = value;
            if (fillImage is not null) fillImage.FillAmount = duration > 0f ? Math.Clamp(value / duration, 0f, 1f) : 1f;
        }
    }

    /// <summary>A button's way in.</summary>
    public void ShowHumanoidGraphicShopScreen() => ShowHumanoidGraphicShopScreenEvent?.Raise();

    public void OnTrigger_Player()
    {
        if (shown) return;
        Timer += Time.DeltaTime;
        if (Timer <= duration) return;
        shown = true;
        Timer = 0f;
        ShowHumanoidGraphicShopScreen();
    }

    public void OnTriggerExit_Player()
    {
        shown = false;
        Timer = 0f;
    }
}
