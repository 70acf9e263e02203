/*
 * Exercises the outfit database together with the player who wears its choice and the shop that
 * sells from it. Dressed wires all three to one shared database. A change of selection there,
 * whether made by a shop button, the Tab key or a direct assignment, reaches the player's graphic
 * through the components on the player. Saved choices go to an in-memory store, renewed for each
 * test. A second class checks the timed attention mark on the shop button.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tests.Player;

namespace Hayfield.Game.Tests.Characters;

/// <summary>Outfits on a small player: the saved choice, buying with coins, and the shop's spot.</summary>
public sealed class OutfitTests : PlayerTest
{
    private readonly ResourceInfo coin = new() { Name = "Coin", id = ResourceInfo.CoinId };
    private readonly HumanoidGraphicInfoDatabase db = new();

    public OutfitTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        // The order matters: index 0 is the fallback outfit, and tests address outfits and shop
        // buttons by these positions.
        db.humanoidGraphicInfos.Add(Outfit("farmer", HumanoidGraphicInfo.Type.free));
        db.humanoidGraphicInfos.Add(Outfit("chef", HumanoidGraphicInfo.Type.coin, price: 500));
        db.humanoidGraphicInfos.Add(Outfit("knight", HumanoidGraphicInfo.Type.ad));
    }

    /// <summary>
    /// Only free outfits start unlocked. The prefab's name carries the key, which is how Worn tells
    /// outfits apart.
    /// </summary>
    private static HumanoidGraphicInfo Outfit(string key, HumanoidGraphicInfo.Type type, int price = 0) => new()
    {
        key = key,
        myType = type,
        isLockedByDefault = type != HumanoidGraphicInfo.Type.free,
        requiredCoinCount = price,
        prefab = new Template<HumanoidGraphic>("Outfit " + key, r => r.AddComponent<HumanoidGraphic>()).Prototype,
    };

    /// <summary>
    /// Builds a player and a shop on the shared database. The shop stays inactive until its buttons
    /// are filled in and the player has had one step.
    /// </summary>
    private (Humanoid_Player Player, ShopButtonPopulator Shop) Dressed()
    {
        var player = MakePlayer(p =>
        {
            var provider = p.SceneObject.AddComponent<HumanoidGraphicInfoProvider_Database>();
            provider.humanoidGraphicInfoDatabase = db;
            var setter = p.SceneObject.AddComponent<HumanoidGraphicInfoSetter_Player>();
            setter.provider = provider;
            setter.humanoid = p;
        });
        var o = new SceneObject("Shop");
        o.SetActive(false);
        var shop = o.AddComponent<ShopButtonPopulator>();
        shop.humanoidGraphicInfoDatabase = db;
        shop.coin = coin;
        // One button per outfit in database order, so shopButtons[1] sells the chef.
        foreach (var _ in db.humanoidGraphicInfos) shop.shopButtons.Add(new SceneObject("Button").AddComponent<ShopButton>());
        Runtime.Step(FrameSeconds);
        o.SetActive(true);
        return (player, shop);
    }

    private static string Worn(Humanoid h) => h.HumanoidGraphic!.SceneObject.Name;

    [Fact]
    public void A_new_game_wears_the_first_outfit_and_an_unknown_saved_key_falls_back_to_it()
    {
        var (player, _) = Dressed();
        Assert.Equal("Outfit farmer", Worn(player));
        // No outfit has this key, so the getter returns the first entry instead of null.
        Prefs.SetString(PrefsKeys.SelectedHumanoidGraphicInfoKey, "gone");
        Assert.Equal("farmer", db.SelectedHumanoidGraphicInfo!.key);
        Assert.False(db.humanoidGraphicInfos[0].IsLocked);
    }

    [Fact]
    public void A_farmer_of_a_run_before_a_reset_is_not_dressed_again_when_the_next_run_chooses()
    {
        // The database is content, kept across runs; the first run's farmer is never destroyed.
        var (old, _) = Dressed();
        var oldGraphic = old.HumanoidGraphic;
        Runtime.Reset();
        var (player, _) = Dressed();
        // The database outlives the reset, so a listener left by the first run would hear this
        // choice and redress the old player.
        db.SelectedHumanoidGraphicInfo = db.humanoidGraphicInfos[2];
        Assert.Equal("Outfit knight", Worn(player));
        Assert.Same(oldGraphic, old.HumanoidGraphic);
        // Let go for good: a second choice does not reach it either.
        db.SelectedHumanoidGraphicInfo = db.humanoidGraphicInfos[0];
        Assert.Same(oldGraphic, old.HumanoidGraphic);
        Assert.Equal("Outfit farmer", Worn(player));
    }

    /// <summary>
    /// The two rows sit on either side of the price of 500: one coin short buys nothing and keeps
    /// all 499, while the exact sum is spent down to 0.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_coin_outfit_is_bought_only_with_its_price_and_is_worn_at_once(int coins, bool bought)
    {
        var (player, shop) = Dressed();
        player.AddResource(coin, coins, true);
        shop.shopButtons[1].OnClick();
        Assert.Equal(!bought, db.humanoidGraphicInfos[1].IsLocked);
        // A missing pack counts as zero coins, so the check holds whether or not an emptied pack
        // is kept.
        Assert.Equal(bought ? 0 : coins, player.FindPack(coin)?.count ?? 0);
        Assert.Equal(bought ? "chef" : "farmer", db.SelectedKey);
        Assert.Equal(bought ? "Outfit chef" : "Outfit farmer", Worn(player));
        Assert.Equal(bought, shop.shopButtons[1].IsSelected);
    }

    [Fact]
    public void Tab_wears_the_next_outfit_owned_and_buys_nothing()
    {
        var (player, shop) = Dressed();
        player.AddResource(coin, 900, true);
        // Unlocked directly, which leaves the chef as the only locked outfit between the farmer
        // and the knight.
        db.humanoidGraphicInfos[2].IsLocked = false;
        // The session begins each frame's input before stepping; done by hand here.
        Engine.Input.Input.FeedKey(Engine.Input.Key.Tab, true);
        Engine.Input.Input.BeginFrame();
        Runtime.Step(FrameSeconds);
        // Tab is released in a second frame, which must not move the choice on again.
        Engine.Input.Input.FeedKey(Engine.Input.Key.Tab, false);
        Engine.Input.Input.BeginFrame();
        Runtime.Step(FrameSeconds);
        // The chef is for sale: passed over, and the coins stay.
        Assert.Equal("knight", db.SelectedKey);
        Assert.Equal("Outfit knight", Worn(player));
        Assert.Equal(900, player.FindPack(coin)!.count);
        Assert.True(db.humanoidGraphicInfos[1].IsLocked);
        Assert.True(shop.shopButtons[2].IsSelected);
    }

    [Fact]
    public void Choosing_the_same_outfit_again_stores_nothing_new_and_still_says_so()
    {
        Dressed();
        int changed = 0;
        db.SelectedChanged += () => changed++;
        db.SelectedHumanoidGraphicInfo = db.humanoidGraphicInfos[0];
        // The event fires even though the farmer was already selected, so listeners can refresh.
        Assert.Equal(1, changed);
        // The farmer was worn by fallback, not from a saved key, and choosing him again leaves the
        // store without one.
        Assert.False(Prefs.HasKey(PrefsKeys.SelectedHumanoidGraphicInfoKey));
    }

    [Fact]
    public void Unlocking_tells_once_and_a_free_outfit_is_never_locked()
    {
        var unlocked = new List<string>();
        Action<HumanoidGraphicInfo> note = i => unlocked.Add(i.key);
        // The event is static and outlives the test, so the finally block must detach this
        // listener or later tests would still feed it.
        HumanoidGraphicInfo.Unlocked += note;
        try
        {
            db.humanoidGraphicInfos[2].IsLocked = false;
            // The knight is already unlocked, so this raises no second event.
            db.humanoidGraphicInfos[2].IsLocked = false;
            // Locking a free outfit has no effect, as the check below shows.
            db.humanoidGraphicInfos[0].IsLocked = true;
            Assert.Equal(new[] { "knight" }, unlocked);
            Assert.False(db.humanoidGraphicInfos[0].IsLocked);
            // The knight is an ad outfit and unlocked by now, so only the chef is left for the
            // coin type.
            Assert.Equal(new[] { db.humanoidGraphicInfos[1] }, db.GetLockedHumanoidGraphicInfos(HumanoidGraphicInfo.Type.coin));
        }
        finally
        {
            HumanoidGraphicInfo.Unlocked -= note;
        }
    }

    /// <summary>
    /// The spot needs one second: 0.5 s is too short, 1.1 s opens the screen, and staying 3 s does
    /// not open it again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(3f, 1)]
    public void The_shop_spot_opens_once_per_visit_after_its_time(float stay, int opened)
    {
        var show = new GameEvent();
        int shown = 0;
        show.Register(() => shown++);
        var spot = new SceneObject("Spot").AddComponent<HumanoidGraphicShop>();
        spot.duration = 1f;
        spot.ShowHumanoidGraphicShopScreenEvent = show;
        for (int i = 0; i < stay / FrameSeconds; i++)
        {
            Runtime.Step(FrameSeconds);
            // Called by hand once a frame, in place of a player standing in the trigger.
            spot.OnTrigger_Player();
        }
        Assert.Equal(opened, shown);
        // Leaving zeroes the timer, so the next visit has to wait its full time again.
        spot.OnTriggerExit_Player();
        Assert.Equal(0f, spot.Timer);
    }
}

public sealed class ShopMarkTests : Hayfield.Game.Tests.Frame.EngineTest
{
    /// <summary>
    /// The timer starts at -90 and the wait is 120, so the first mark comes after 120 - 90 = 30 s
    /// and then stays for 6 s.
    /// </summary>
    private static Hayfield.Game.UI.ShopButtonExclamation Mark()
    {
        var o = new SceneObject("Button");
        var mark = new SceneObject("Mark", o.Transform);
        var e = o.AddComponent<Hayfield.Game.UI.ShopButtonExclamation>();
        e.exclamation = mark;
        e.timerStartOffset = -90f;
        e.timerDuration = 120f;
        e.showDuration = 6f;
        return e;
    }

    [Fact]
    public void The_mark_shows_after_its_first_wait_then_every_interval_until_the_button_is_pressed_once_in_the_run()
    {
        // The pressed state is static and shared by every button, so it is cleared here and again
        // at the end to keep tests apart.
        Hayfield.Game.UI.ShopButtonExclamation.ResetStatics();
        var e = Mark();
        StepSeconds(29.5f);
        Assert.False(e.IsShowing);
        StepSeconds(1f);
        Assert.True(e.IsShowing);
        StepSeconds(6f);
        Assert.False(e.IsShowing);
        // The clock now reads 157 s. The mark hid at about 36 s, and a full wait of 120 s from
        // there brings it back at about 156 s.
        StepSeconds(120f);
        Assert.True(e.IsShowing);
        e.OnShopButtonClicked();
        // A press switches off the whole button object, not just the mark.
        Assert.False(e.SceneObject.ActiveSelf);
        // Another scene's button in the same run stays away.
        var again = Mark();
        // The new button learns of the earlier press in its first step and switches itself off.
        Runtime.Step(FrameSeconds);
        Assert.False(again.SceneObject.ActiveSelf);
        Hayfield.Game.UI.ShopButtonExclamation.ResetStatics();
    }
}
