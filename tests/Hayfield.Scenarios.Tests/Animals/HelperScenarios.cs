/*
 * Runs the farm's helpers, the kennel's dog and the outfit shop through whole play sessions. A
 * scenario usually writes a save into the session's folder, starts the game, and advances time
 * with Run, Hold, WalkTo or RunUntil until a condition holds or a time limit passes. It then
 * checks live scene objects and, where the result should last, quits and reads the save or starts
 * again on the same folder. Seeding has to come before Start, and reading the save after Quit.
 * Handlers on static events and the static content scale are put back in finally blocks, since
 * they outlive a session.
 */
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Animals;

/// <summary>
/// The farm's helpers on the real farm, with the farmer far away: the pens' tenders, the woods' hunters,
/// the kennel's dog. The outcome is read from the save where the save holds it.
/// </summary>
public sealed class HelperScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    /// <summary>
    /// Inactive objects are included by default, so a closed screen or a switched-off kennel is
    /// still found. Pass false to ask what is live in the scene now.
    /// </summary>
    private static List<T> All<T>(bool includeInactive = true) where T : Component
    {
        var list = new List<T>();
        SceneObject.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Reads the farmer's stack by resource id; a resource with no entry counts as 0.
    /// </summary>
    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    /// <summary>
    /// Single throws on no match or on several, so this needs a farm with exactly one such hut for
    /// the kind.
    /// </summary>
    private static ResourceStorage Hut(string kind) => All<ResourceStorage>().Single(s => s.Resource?.Id == kind && s.SceneObject.Name.StartsWith("Tenders' hut", StringComparison.Ordinal));

    [Fact]
    public void ACowTenderServesTheCowsAloneWithTheFarmersHayAndFillsItsHut()
    {
        using var play = new Play();
        // Both foods are seeded at 60, so a later count below 60 shows that the helper's work was
        // paid from the farmer's stack.
        PensSave.Seed(play.Folder, grass: 60, wheat: 60);
        play.Start();
        play.Run(2f);
        Assert.Empty(play.Errors);
        // What a tender collects tells cow tenders from sheep tenders: milk here, wool for the
        // other.
        var tenders = All<Humanoid_AnimalTender>().Where(t => t.CollectingResource?.Id == "milk").ToList();
        Assert.Equal(PensZone.CowTenders.CurrentValue, tenders.Count);
        var hut = Hut("milk");
        Assert.Equal(0, hut.Count);
        // Helpers come dressed in one of the farmer's outfits.
        Assert.StartsWith("Outfit ", tenders[0].HumanoidGraphic!.SceneObject.Name, StringComparison.Ordinal);
        int served = 0;
        int servedByPlayer = 0;
        // Kept in a variable so that the finally block can remove the same delegate from the
        // static event.
        Action<Animal_Domestic> byPlayer = _ => servedByPlayer++;
        Animal_Domestic.SatisfiedByPlayer += byPlayer;
        // This event belongs to the single cow, not to the type. The count is used only in the
        // failure message.
        foreach (var cow in All<Animal_Cow>()) cow.Satisfied += () => served++;
        try
        {
            // The farmer stays in the meadow; the tender feeds, gathers and carries on its own.
            for (int i = 0; i < 240 && hut.Count < hut.Capacity; i++) play.Run(0.5f);
            // The loop allows 240 steps of half a second, 120 game seconds, and stops as soon as
            // the hut is full.
            Assert.True(hut.Count >= hut.Capacity, $"the hut holds {hut.Count} of {hut.Capacity} after {served} services");
            // Three things together show the tender worked alone: no service was credited to the
            // farmer, the farmer's hay went down, and the milk did not land in the farmer's stack.
            Assert.Equal(0, servedByPlayer);
            Assert.True(Carried("grass") < 60, "no hay was paid");
            Assert.Equal(0, Carried("milk"));
            // A full hut puts the tender to sleep until the farmer takes the milk.
            play.Run(1f);
            Assert.True(tenders[0].IsSleeping);
            Assert.Equal(HelperTemplates.StorageFullCaption, tenders[0].SleepCaption);
            // Taken before quitting, to compare with the save. The default of -1 in that read
            // makes a missing key fail instead of passing for an empty hut.
            int stock = hut.Count;
            play.Quit();
            var save = play.ReadSave();
            Assert.Equal(stock, save.GetInt(PrefsKeys.ResourceStorage(PensZone.CowHutId), -1));
        }
        finally
        {
            Animal_Domestic.SatisfiedByPlayer -= byPlayer;
        }
    }

    [Fact]
    public void EveryMeasuringCopyOfTheFarmHasItsOwnHelpersAtWorkWithStoresOfTheirOwn()
    {
        // Static, so it must be set before the session starts and put back afterwards, or later
        // scenarios would run on four farms. The session is declared inside the try block, so it
        // is disposed before the finally block resets the scale.
        FarmScene.ContentScale = 4;
        try
        {
            using var play = new Play();
            PensSave.Seed(play.Folder, grass: 300, wheat: 300, water: 300);
            play.Start();
            play.Run(90f);
            Assert.Empty(play.Errors);
            // Per copy of the farm there are two tenders, one hunter and three stores (milk, wool,
            // meat), which makes 8, 4 and 12 at scale 4.
            Assert.Equal(2 * 4, All<Humanoid_AnimalTender>().Count);
            Assert.Equal(4, All<Humanoid_Hunter>().Count);
            var stores = All<ResourceStorage>().Where(s => s.Resource?.Id is "milk" or "wool" or "meat").ToList();
            Assert.Equal(3 * 4, stores.Count);
            // Each hut and lodge keeps its stock under a key of its own, and every one has taken some in.
            Assert.Equal(stores.Count, stores.Select(s => s.playerPrefsKey).Distinct().Count());
            Assert.All(stores, s => Assert.True(s.Count > 0, $"{s.SceneObject.Name} at {s.Transform.Position} holds nothing"));
            // Tenders of all copies draw on the one farmer's stack.
            Assert.True(Carried("grass") < 300 && Carried("wheat") < 300, "no food was paid");
        }
        finally
        {
            FarmScene.ContentScale = 1;
        }
    }

    [Fact]
    public void WithoutWheatTheSheepTenderSleepsWithItsLabelAndTheFarmerIsTold()
    {
        using var play = new Play();
        // Grass is in stock and wheat is not, so the caption and the alert must name wheat in
        // particular.
        PensSave.Seed(play.Folder, grass: 60, wheat: 0);
        play.Start();
        play.Run(0.5f);
        var alerter = SceneObject.FindFirst<MissingResourceAlerter>()!;
        var tender = All<Humanoid_AnimalTender>().Single(t => t.CollectingResource?.Id == "wool");
        // Waits at most 30 seconds, in quarter-second steps, and stops at the first sleep.
        for (int i = 0; i < 120 && !tender.IsSleeping; i++) play.Run(0.25f);
        Assert.True(tender.IsSleeping, "the sheep tender never slept");
        Assert.Equal(HelperTemplates.NeedCaption + "wheat", tender.SleepCaption);
        Assert.True(tender.sleepingEffect!.ActiveSelf);
        // The HUD's round alert for the missing wheat comes within its interval.
        Assert.Contains(alerter.Missing, r => r.Id == "wheat");
        var shown = new List<CircularAlert_MissingResource>();
        for (int i = 0; i < 40 && shown.Count == 0; i++)
        {
            play.Run(0.25f);
            // The list is reused, so it is emptied before each search to hold only what that
            // search found.
            shown.Clear();
            SceneObject.FindAll(shown);
            // Alerts not marked as instances do not count as shown; left in, one of them could end
            // the wait with no alert on screen.
            shown.RemoveAll(a => !a.isInstance);
        }
        Assert.NotEmpty(shown);

        // Wheat in the farmer's stack wakes it and it goes to work.
        Player.AddResource(Hayfield.Content.Data.ResourceKinds.Wheat, 20, true);
        // Having a target animal is the sign of being back at work. The sleep flag, the effect and
        // the missing list are checked after it, since all of them must clear.
        for (int i = 0; i < 40 && tender.TargetAnimal is null; i++) play.Run(0.25f);
        Assert.NotNull(tender.TargetAnimal);
        Assert.False(tender.IsSleeping);
        Assert.False(tender.sleepingEffect.ActiveSelf);
        Assert.DoesNotContain(alerter.Missing, r => r.Id == "wheat");
        Assert.Empty(play.Errors);
    }

    /// <summary>A profile with the way to the fairground bought and coins in the stack.</summary>
    private static void SeedFairground(string folder, int coins)
    {
        Directory.CreateDirectory(folder);
        var store = new Engine.Persistence.PreferencesStore(folder, _ => { });
        store.Load();
        // Written by hand in the form the farmer's stack is saved in; 70 coins give
        // {"list":[{"id":"coin","count":70}]}.
        store.SetString("resources_" + PlayerTemplates.PlayerId, "{\"list\":[{\"id\":\"coin\",\"count\":" + coins + "}]}");
        store.SetInt("playerXp", PensSave.Xp);
        foreach (var (name, id, price, _) in FarmTiles.Sheet())
        {
            // A tile counts as bought when its paid price equals its full price. The bridge and
            // the north grove are included because they lie on the way to the fairground.
            if (name is "Bridge" or "North grove" or "Fairground") store.SetInt(PrefsKeys.GroundTilePaidPrice(id), price);
        }
        store.Save();
    }

    /// <summary>
    /// Finds the kennel even while it is switched off, as it is when the dog is out with the
    /// farmer.
    /// </summary>
    private static DogSpawner Kennel() => All<DogSpawner>().Single();

    private static AI_Dog Dog() => All<AI_Dog>().Single();

    /// <summary>
    /// Distance over the ground, ignoring height: (0, 5, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    private static float Flat(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void TheDogBoughtAtTheKennelFollowsTheFarmerAndIsStillTheirsAfterARestart()
    {
        using var play = new Play();
        // The 50 coins beyond the price must be exactly what is left after the purchase, which
        // shows the price was taken once.
        SeedFairground(play.Folder, coins: FairgroundHelpers.DogPrice + 50);
        play.Start();
        play.Run(1f);
        var kennel = Kennel();
        var screen = SceneObject.FindFirst<Game.Services.Ads.DogPurchaseScreen>()!;
        Assert.False(DogSpawner.DogAvailable);
        Assert.False(Dog().CanMove);
        // The spot that opens the offer lies 1.55 in front of the kennel, towards negative Z.
        var ring = kennel.Transform.Position + new System.Numerics.Vector3(0, 0, -1.55f);
        Assert.True(play.WalkTo(ring, 0.4f));
        // Waits as long as the spot asks for plus a small margin, and stops early once the screen
        // is up.
        play.Hold(FairgroundHelpers.KennelSeconds + 0.3f, () => screen.IsShown);
        Assert.True(screen.IsShown, "the offer did not open");
        Assert.Equal(FairgroundHelpers.DogPrice, screen.Price);
        screen.OnClick();
        Assert.Equal(50, Carried("coin"));
        Assert.True(DogSpawner.DogPurchased);
        Assert.True(Dog().CanMove);

        // Away from the kennel the dog trots after the farmer.
        Assert.True(play.WalkTo(new System.Numerics.Vector3(0, 0, 18f), 0.8f));
        play.Hold(3f);
        // Half a unit of slack is allowed beyond the radius at which the dog starts to move.
        Assert.True(Flat(Dog().Transform.Position, Player.Transform.Position) < FairgroundHelpers.DogMoveRadius + 0.5f, $"the dog is at {Dog().Transform.Position}, the farmer at {Player.Transform.Position}");
        play.Quit();
        Assert.Equal(1, play.ReadSave().GetInt(DogSpawner.PlayerPrefsKey, 0));

        // The next run starts with the dog beside the farmer and no offer at the kennel.
        play.Start();
        play.Run(1f);
        Assert.True(DogSpawner.DogPurchased);
        Assert.True(Dog().CanMove);
        // The lower bound checks that the dog is beside the farmer and not on the same spot.
        Assert.InRange(Flat(Dog().Transform.Position, Player.Transform.Position), 0.5f, 2.5f);
        // Only active spawners are asked for here, since a switched-off kennel is still in the
        // scene and would be found otherwise.
        Assert.False(All<DogSpawner>(includeInactive: false).Any());
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// Steps 0.05 seconds at a time, so 3 seconds are at most 60 steps. The condition is tested
    /// before each step and once more at the end, so one already met costs no time and one met on
    /// the last step still counts.
    /// </summary>
    private static bool RunUntil(Play play, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 20 && !done(); i++) play.Run(0.05f);
        return done();
    }

    [Fact]
    public void ARentedDogGoesHomeWhenItsTimeIsUpAndTheOfferToRentAgainShowsOnce()
    {
        using var play = new Play();
        // With no coins the purchase must fail, which leaves the ad as the only way to the dog.
        SeedFairground(play.Folder, coins: 0);
        play.Start();
        play.Run(5f); // the ad services start and load
        var kennel = Kennel();
        var screen = SceneObject.FindFirst<Game.Services.Ads.DogPurchaseScreen>()!;
        var brk = SceneObject.FindFirst<Game.Services.Ads.SponsoredBreak>()!;
        // The countdown is hidden until a rent begins, so the search has to include inactive
        // objects.
        var countdown = SceneObject.FindFirst<CorgiTimer>(includeInactive: true)!;
        var extender = SceneObject.FindFirst<Game.Services.Ads.DogRentExtender>()!;
        Assert.True(play.WalkTo(kennel.Transform.Position + new System.Numerics.Vector3(0, 0, -1.55f), 0.4f));
        play.Hold(FairgroundHelpers.KennelSeconds + 0.3f, () => screen.IsShown);
        Assert.True(screen.IsShown);
        // Buying without enough coins does nothing; the ad rents the dog once it was watched.
        screen.OnClick();
        Assert.False(DogSpawner.DogAvailable);
        screen.OnClickAd();
        Assert.True(RunUntil(play, () => brk.IsOpen, 3f), "the sponsored break opened");
        // Checked while the break is still open: the rent must start when the ad has been watched,
        // not when it begins.
        Assert.False(DogSpawner.DogRented);
        Assert.True(RunUntil(play, () => !brk.IsOpen, 10f));
        play.Run(0.2f);
        Assert.True(DogSpawner.DogRented);
        Assert.True(Dog().CanMove);
        Assert.False(kennel.SceneObject.ActiveSelf);
        Assert.True(countdown.SceneObject.ActiveInHierarchy);
        // The texts are compared as strings, which works because both bounds have two digits:
        // "89s" lies between them, while "9s" sorts after "90s" and fails.
        Assert.InRange(countdown.remainingText!.Text, "88s", "90s");
        Assert.InRange(countdown.timerFill!.FillAmount, 0.95f, 1f);

        // The farmer walks off; the dog follows until its time is up, then goes back to its kennel.
        Assert.True(play.WalkTo(new System.Numerics.Vector3(0, 0, 18f), 0.8f));
        // The wait is the rent's full length plus two seconds, so a rent that does not end fails
        // here.
        Assert.True(RunUntil(play, () => !DogSpawner.DogRented, FairgroundHelpers.DogRentSeconds + 2f));
        Assert.False(DogSpawner.DogAvailable);
        Assert.False(Dog().CanMove);
        Assert.True(kennel.SceneObject.ActiveSelf);
        Assert.False(countdown.SceneObject.ActiveInHierarchy);
        Assert.True(extender.IsOffering, "the offer to rent again did not show");

        // Renting again from the offer: the dog comes back for the offer's time, and that rent's end offers nothing.
        extender.OnClicked();
        Assert.True(RunUntil(play, () => brk.IsOpen, 3f));
        Assert.True(RunUntil(play, () => !brk.IsOpen, 10f));
        play.Run(0.2f);
        Assert.True(DogSpawner.DogRented);
        Assert.False(extender.IsOffering);
        // Waits out the second rent in full, then gives the offer half a second in which it could
        // wrongly appear.
        Assert.True(RunUntil(play, () => !DogSpawner.DogRented, FairgroundHelpers.DogRentSeconds + 2f));
        play.Run(0.5f);
        Assert.False(extender.IsOffering);
        play.Quit();
        // A rent is not kept: the next run starts with the dog in its kennel.
        Assert.Equal(0, play.ReadSave().GetInt(DogSpawner.PlayerPrefsKey, 0));
        play.Start();
        play.Run(1f);
        Assert.False(DogSpawner.DogAvailable);
        Assert.False(Dog().CanMove);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void AHunterShootsTheBuffaloCarriesTheMeatToTheLodgeUntilItIsFullAndWaitsThere()
    {
        using var play = new Play();
        Directory.CreateDirectory(play.Folder);
        var store = new Engine.Persistence.PreferencesStore(play.Folder, _ => { });
        store.Load();
        // The same kind of seeding as for the fairground, but with the west meadow and the woods
        // paid for and no stack written.
        store.SetInt("playerXp", PensSave.Xp);
        foreach (var (name, id, price, _) in FarmTiles.Sheet())
        {
            if (name is "West meadow" or WoodsZone.Name) store.SetInt(PrefsKeys.GroundTilePaidPrice(id), price);
        }
        store.Save();
        play.Start();
        play.Run(1f);
        var hunter = All<Humanoid_Hunter>().Single();
        var lodge = All<ResourceStorage>().Single(s => s.SceneObject.Name == "Hunters' lodge");
        Assert.Equal(Game.Tools.Tool.ToolType.weapon, hunter.EquippedTool?.Type);
        int kills = 0;
        // Counts only kills credited to the farmer, so it has to stay at 0 however many animals
        // the hunter brings down.
        Action<Animal_Wild, bool> byPlayer = (_, _) => kills++;
        Animal_Wild.KilledByPlayer += byPlayer;
        try
        {
            // Allows up to 300 game seconds, in half-second steps, for enough hunting trips to
            // fill the lodge.
            for (int i = 0; i < 600 && lodge.Count < lodge.Capacity; i++) play.Run(0.5f);
            Assert.True(lodge.Count >= lodge.Capacity, $"the lodge holds {lodge.Count} of {lodge.Capacity}");
            // The hunter's kills are not the farmer's.
            Assert.Equal(0, kills);
            // With a full load and a full lodge it waits at the door, and hands in once there is room.
            for (int i = 0; i < 240 && !hunter.IsWaiting; i++) play.Run(0.5f);
            Assert.True(hunter.IsWaiting, $"carrying {hunter.Carried}");
            Assert.True(hunter.waitingEffect!.ActiveSelf);
            // The load is noted before room is made. The lodge is then emptied directly, so its
            // new count must equal that load, with nothing lost or handed in twice.
            int carried = hunter.Carried;
            lodge.Count = 0;
            play.Run(1f);
            Assert.False(hunter.IsWaiting);
            Assert.Equal(carried, lodge.Count);
            play.Quit();
            Assert.Equal(carried, play.ReadSave().GetInt(PrefsKeys.ResourceStorage(WoodsZone.LodgeId), -1));
        }
        finally
        {
            Animal_Wild.KilledByPlayer -= byPlayer;
        }
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void AnOutfitBoughtWithCoinsAndOneUnlockedByAdsAreKeptAndTheFarmerWearsTheChoiceAfterARestart()
    {
        using var play = new Play();
        // The 20 coins beyond the chef's price are what must remain after buying it.
        SeedFairground(play.Folder, coins: OutfitTemplates.ChefPrice + 20);
        play.Start();
        play.Run(5f); // the ad services start and load
        Assert.Equal("Outfit farmer", Player.HumanoidGraphic!.SceneObject.Name);
        var shopSpot = All<HumanoidGraphicShop>().Single();
        var screen = All<UIScreen>().Single(s => s.showEvent == OutfitTemplates.ShowShop);
        Assert.True(play.WalkTo(shopSpot.Transform.Position + new System.Numerics.Vector3(-1.75f, 0, -0.1f), 0.4f));
        play.Hold(OutfitTemplates.SpotSeconds + 0.4f, () => screen.IsShown);
        Assert.True(screen.IsShown, "the shop did not open");
        // Sorted from left to right, because the buttons are picked by position below: 1 is the
        // chef and 2 the knight.
        var buttons = All<Game.Services.Ads.ShopButton>().OrderBy(b => b.Transform.Position.X).ToList();
        Assert.Equal(4, buttons.Count);
        Assert.Equal("0/3", buttons[2].adText!.Text);

        // Coins buy the chef, worn at once.
        buttons[1].OnClick();
        Assert.Equal(20, Carried("coin"));
        Assert.Equal("Outfit chef", Player.HumanoidGraphic!.SceneObject.Name);

        // Three watched ads unlock the knight; a break closed early counts nothing.
        var brk = SceneObject.FindFirst<Game.Services.Ads.SponsoredBreak>()!;
        buttons[2].OnClick();
        Assert.True(RunUntil(play, () => brk.IsOpen, 3f));
        // Part of the break runs before Escape closes it, so the unchanged "0/3" shows that an
        // unfinished ad earns no progress.
        play.Run(1.5f);
        Minigames.GrassCuttingScenarios.Tap(play, Engine.Input.Key.Escape);
        play.Run(0.5f);
        Assert.Equal("0/3", buttons[2].adText!.Text);
        for (int watched = 1; watched <= OutfitTemplates.KnightAds; watched++)
        {
            // Another ad can only be asked for once the last has finished and a new one is ready,
            // so each round waits up to 8 seconds for both.
            Assert.True(RunUntil(play, () => !Game.Services.Ads.AdManager.IsBusy && Game.Services.Ads.AdManager.IsRewardedVideoAdAvailable, 8f), "no ad ready");
            buttons[2].OnClick();
            Assert.True(RunUntil(play, () => brk.IsOpen, 3f));
            Assert.True(RunUntil(play, () => !brk.IsOpen, 10f));
            play.Run(0.3f);
            // The counter moves by one per watched ad, from "1/3" to "3/3". The 3 is written out
            // here and has to agree with KnightAds.
            Assert.Equal($"{watched}/3", buttons[2].adText!.Text);
        }
        Assert.True(buttons[2].availableGroup!.ActiveSelf, "the knight is not available after three ads");
        // With the ads done, this click puts the outfit on and opens no further break.
        buttons[2].OnClick();
        Assert.Equal("Outfit knight", Player.HumanoidGraphic!.SceneObject.Name);
        play.Quit();

        var save = play.ReadSave();
        // The default of 1 means locked, so a missing key fails the check just as an outfit still
        // locked would.
        Assert.Equal(0, save.GetInt(OutfitTemplates.ChefKey + "_locked", 1));
        Assert.Equal(0, save.GetInt(OutfitTemplates.KnightKey + "_locked", 1));
        Assert.Equal(OutfitTemplates.KnightAds, save.GetInt(OutfitTemplates.KnightKey + "_watchCount", 0));
        Assert.Equal(OutfitTemplates.KnightKey, save.GetString("selectedHumanoidGraphicInfoKey", ""));
        play.Start();
        play.Run(1f);
        Assert.Equal("Outfit knight", Player.HumanoidGraphic!.SceneObject.Name);
        // The unlocked state has to come back from the save too, not just the outfit being worn.
        Assert.False(OutfitTemplates.Database.humanoidGraphicInfos[1].IsLocked);
        // The other world dresses the farmer in the same choice.
        play.Start(Hayfield.Content.Scenes.HillFarmScene.Name);
        play.Run(1f);
        Assert.Equal("Outfit knight", Player.HumanoidGraphic!.SceneObject.Name);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void OnAFreshProfileTheShirtButtonOpensTheOutfitShop()
    {
        using var play = new Play();
        play.Start(reset: true);
        play.Run(1f);
        var screen = All<UIScreen>().Single(s => s.showEvent == OutfitTemplates.ShowShop);
        // The button component sits on a child object, so it is found by the name of its parent.
        var button = All<Hayfield.Engine.UI.UiButton>().Single(b => b.Transform.Parent?.SceneObject.Name == "Outfit shop button");
        Assert.False(screen.IsShown);
        Assert.True(button.Press());
        play.Run(0.5f);
        Assert.True(screen.IsShown);
        // Only active buttons are counted, so the four must really be on show and not merely exist
        // in a closed screen.
        Assert.Equal(4, All<Game.Services.Ads.ShopButton>(includeInactive: false).Count);
        Assert.True(ShopButtonExclamation.ShopButtonClicked);
        Minigames.GrassCuttingScenarios.Tap(play, Engine.Input.Key.Escape);
        play.Run(0.5f);
        Assert.False(screen.IsShown);
        Assert.Empty(play.Errors);
    }
}
