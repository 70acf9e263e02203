/*
 * Covers two features of the first minutes of play. The start guide goes through stages kept in
 * static flags: arrows on the first animals, then on their drops, then on the shop until the
 * bridge can be paid for. The second half tests visiting animals that open an ad offer when the
 * player walks into them, using a fake offer whose answer the test gives itself. Both run on
 * simulated time, and Player must be called before a guide is built because the guide takes the
 * player from a shared field.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Animals;
using Hayfield.Game.Tools;
using Hayfield.Game.UI.Tutorials;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Tutorials;

/// <summary>The start guide's arrows and the ad-reward animals, on small fixtures.</summary>
public sealed class FirstPlayTests : AnimalTest
{
    private readonly Template<ObjectFollower_Tutorial> arrow = new("Arrow", root => root.AddComponent<ObjectFollower_Tutorial>());
    private readonly ResourceInfo coin = new() { id = "coin", Name = "coin" };
    private Humanoid_Player player = null!;

    /// <summary>
    /// Creates the player and also stores it in the field that Guide and the tests read.
    /// </summary>
    private Humanoid_Player Player()
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);
        return player;
    }

    /// <summary>
    /// The respawn range has equal ends, so a dead animal comes back after exactly 0.5 s and the
    /// tests can step past it.
    /// </summary>
    private static AnimalSpawner_Wild Herd<T>(Template<T> template, int count) where T : Animal_Wild => Build<AnimalSpawner_Wild>(s =>
    {
        s.animalPrefab = template.Prototype;
        s.animalCount = Ladder("herd", count);
        s.respawnDelayRange = new Vector2(0.5f, 0.5f);
    }, "Herd");

    /// <summary>
    /// Builds the guide with Milk in the role of meat. Without a bridge and a shop only the animal
    /// and pickup stages are of interest.
    /// </summary>
    private StartTutorial Guide(AnimalSpawner_Wild herd, int animals, int pickups, GroundTile? bridge = null, Transform? shop = null) => Build<StartTutorial>(t =>
    {
        t.animalSpawners.Add(herd);
        t.requiredAnimalCount = animals;
        t.requiredPickupCount = pickups;
        t.tutorialArrowPrefab = arrow.Prototype;
        t.player = player;
        t.meat = Milk;
        t.coin = coin;
        t.bridge = bridge;
        t.shop = shop;
    }, "Start guide");

    /// <summary>
    /// Counts arrows by what they point at: the target's object must carry a component of type T.
    /// Arrows without a target are left out.
    /// </summary>
    private static int ArrowsOn<T>() where T : Component
    {
        var all = new List<ObjectFollower_Tutorial>();
        SceneObject.FindAll(all);
        return all.Count(a => a.Target?.SceneObject.GetComponent<T>() is not null);
    }

    [Fact]
    public void TheFirstAnimalsGetArrowsAndTheirDropsUntilEnoughAreMarked()
    {
        Player();
        var herd = Herd(WildTemplate(health: 1), 3);
        var guide = Guide(herd, animals: 2, pickups: 3);
        StepSeconds(0.25f);
        Assert.Equal(3, herd.SpawnedAnimals.Count);
        Assert.Equal(2, ArrowsOn<Animal_Wild>());
        // Two of the three animals are marked, which meets the required number and ends the stage;
        // the third stays without an arrow.
        Assert.True(StartTutorial.AnimalFinished);
        Assert.False(StartTutorial.PickupFinished);
        // The unmarked third one's drops count too: two drops each, so three pickups after two animals.
        foreach (var a in herd.SpawnedAnimals.ToList().Take(2)) a.ApplyDamage(5, true, false);
        StepSeconds(0.25f);
        // Two animals with two drops each give four pickups, but marking stops at the required
        // three.
        Assert.Equal(3, guide.pickupCount);
        Assert.Equal(3, ArrowsOn<ResourcePickup>());
        Assert.True(StartTutorial.PickupFinished);
        // Once enough pickups are marked, the guide lets go of the animals and later deaths don't
        // reach it.
        Assert.Empty(guide.ListenedAnimals);
    }

    [Fact]
    public void AnAnimalThatComesBackFromThePoolIsListenedToOnce()
    {
        Player();
        var herd = Herd(WildTemplate(health: 1), 1);
        // The requirement of 20 is far above the 6 drops of three rounds, so the guide keeps
        // listening throughout.
        var guide = Guide(herd, animals: 1, pickups: 20);
        StepSeconds(0.25f);
        var first = herd.SpawnedAnimals[0];
        for (int round = 1; round <= 3; round++)
        {
            herd.SpawnedAnimals[0].ApplyDamage(5, true, false);
            StepSeconds(1f); // dead, then back after its respawn delay
            Assert.Same(first, herd.SpawnedAnimals[0]);
            // Two drops a round make 2, 4 and 6. If the guide subscribed again at each return from
            // the pool, a later death would be counted more than once.
            Assert.Equal(2 * round, guide.pickupCount);
        }
    }

    [Fact]
    public void ABuffaloHerdFinishesThePickupStageToo()
    {
        Player();
        var buffalo = new Template<Animal_Buffalo>("Buffalo", root =>
        {
            var a = root.AddComponent<Animal_Buffalo>();
            a.maxHealth = 1;
            a.dropInfo = Milk;
            // All four pickups come from one animal, which is exactly the number the guide asks
            // for.
            a.dropCount = Ladder("buffalo", 4);
            return a;
        });
        var herd = Herd(buffalo, 1);
        Guide(herd, animals: 1, pickups: 4);
        StepSeconds(0.25f);
        herd.SpawnedAnimals[0].ApplyDamage(5, true, false);
        // Read without a step in between: the drops are counted as part of the death itself.
        Assert.True(StartTutorial.PickupFinished);
    }

    /// <summary>
    /// The identifier is set before the tile wakes; its value matters only in being fixed.
    /// </summary>
    private GroundTile Tile(int price)
    {
        var o = new SceneObject("Bridge");
        o.SetActive(false);
        o.AddComponent<SceneGuid>().guid = new Guid("11111111-2222-3333-4444-555555555555");
        var t = o.AddComponent<GroundTile>();
        t.price = price;
        t.requiredResource = coin;
        o.SetActive(true);
        return t;
    }

    [Fact]
    public void TheShopIsMarkedWhileMeatIsCarriedUntilTheBridgeIsAffordable()
    {
        Player();
        // Marks the earlier stages as done, so the guide goes straight to the shop stage.
        StartTutorial.AnimalFinished = true;
        StartTutorial.PickupFinished = true;
        var bridge = Tile(20);
        bridge.PaidPrice = 5;
        var shop = new SceneObject("Shop").Transform;
        var herd = Herd(WildTemplate(), 1);
        var guide = Guide(herd, 1, 1, bridge, shop);
        StepSeconds(0.25f);
        // No meat is carried yet, so there is nothing to sell and no arrow.
        Assert.Empty(Arrows(shop));
        player.AddResource(Milk, 3, true);
        StepSeconds(0.5f);
        Assert.True(guide.isShowingArrowOnShop);
        Assert.Single(Arrows(shop));
        player.RemoveResource(Milk, 3);
        StepSeconds(0.25f);
        Assert.Empty(Arrows(shop));
        // What is left of the price (20 - 5) is enough.
        player.AddResource(Milk, 1, true);
        player.AddResource(coin, 15, true);
        StepSeconds(0.25f);
        Assert.True(StartTutorial.ShopFinished);
        Assert.False(guide.Enabled);
        Assert.Empty(Arrows(shop));
    }

    /// <summary>
    /// Unlike ArrowsOn, this matches one exact transform, so a leftover or doubled arrow on the
    /// shop shows up.
    /// </summary>
    private static List<ObjectFollower_Tutorial> Arrows(Transform target)
    {
        var all = new List<ObjectFollower_Tutorial>();
        SceneObject.FindAll(all);
        return all.Where(a => a.Target == target).ToList();
    }

    [Fact]
    public void AnArrowLeavesWhenItsPickupIsAbsorbedOrItsTargetSwitchedOff()
    {
        var target = new SceneObject("Thing");
        // The offset is set after creation and still counts, since the arrow follows its target as
        // time passes: (1, 0, 1) plus (0, 2, 0).
        var a = arrow.Prototype.CreateArrow(target.Transform);
        a.offset = new Vector3(0, 2, 0);
        target.Transform.Position = new Vector3(1, 0, 1);
        StepSeconds(0.25f);
        Assert.Equal(new Vector3(1, 2, 1), a.Transform.Position);
        target.SetActive(false);
        StepSeconds(0.25f);
        Assert.False(a.SceneObject.ActiveSelf);

        var p = ((ResourcePickup)Milk.pickupPrefab!).Create(Vector3.Zero, 1, 0f);
        var b = arrow.Prototype.CreateArrow(p.Transform);
        // CreateArrow recognises the pickup by itself. This matters because an absorbed pickup may
        // still be active, so the arrow has to watch IsBeingAbsorbed as well.
        Assert.True(b.isPickup);
        StepSeconds(0.25f);
        Assert.True(b.SceneObject.ActiveSelf);
        p.IsBeingAbsorbed = true;
        StepSeconds(0.25f);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    // ---- Ad-reward animals ----

    private sealed class FakeOffer : Component, IAdRewardOffer
    {
        public int Shown;
        public bool Refused;
        public bool IsOfferOpen { get; private set; }
        public Sprite? RewardIcon => null;

        public event Action<bool>? RewardConfirmed;

        public void ShowAdRewardScreen()
        {
            Shown++;
            // A refusal is reported only by IsOfferOpen staying false, so the caller has to read
            // it after the call.
            IsOfferOpen = !Refused;
        }

        public void WithdrawOffer() => IsOfferOpen = false;

        public void Answer(bool watched)
        {
            // Closed before the event is raised, so handlers already find the offer shut.
            IsOfferOpen = false;
            RewardConfirmed?.Invoke(watched);
        }
    }

    /// <summary>
    /// Template for a visitor that waits for the timeout and then takes 1 s to leave. The offer and
    /// badge are added before AdRewardAnimal, so they are there when it looks for them.
    /// </summary>
    private static Template<AdRewardAnimal> Visitor(float timeout = 10f) => new("Visitor", root =>
    {
        root.AddComponent<FakeOffer>();
        var badge = root.AddComponent<NeederIndicatorTarget>();
        // Starts off, so a badge that is on later must have been switched on by the animal.
        badge.Enabled = false;
        root.AddComponent<AI_AdRewardAnimal>();
        var a = root.AddComponent<AdRewardAnimal>();
        a.timeout = timeout;
        a.leaveDuration = 1f;
        return a;
    });

    /// <summary>
    /// Gives the player a kinematic body and a collider to pass to the trigger method by hand, so
    /// no real collision is needed. A tool can be put in hand as well.
    /// </summary>
    private Collider PlayerBody(Tool? tool = null)
    {
        Player();
        player.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var body = player.SceneObject.AddComponent<SphereCollider>();
        if (tool is not null) player.EquippedTool = tool;
        return body;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WalkingIntoTheAnimalOpensItsOfferOnce_ItStandsMeanwhile_AndLeavesAfterTheAnswer(bool watched)
    {
        var body = PlayerBody();
        var a = Visitor().Prototype.Create(new Vector3(2, 0, 2), null);
        var offer = a.GetComponent<FakeOffer>()!;
        var finished = 0;
        a.Finished += _ => finished++;
        StepSeconds(0.25f);
        Assert.True(a.CanMove);
        Assert.True(a.neederIndicatorTarget!.Enabled);
        a.OnTriggerEnter_Player(body);
        // Entering again while the offer is up must not ask a second time.
        a.OnTriggerEnter_Player(body);
        Assert.Equal(1, offer.Shown);
        Assert.False(a.CanMove);
        Assert.False(a.neederIndicatorTarget.Enabled);
        // Three times the 10 s timeout.
        StepSeconds(30f); // the screen is open: no timeout while it is
        Assert.True(a.SceneObject.ActiveSelf);
        offer.Answer(watched);
        Assert.True(a.HasConfirmed);
        Assert.True(a.CanMove); // off it goes
        // Leaving takes 1 s, so 1.25 s is enough for the object to be switched off. Finished is
        // raised once, whichever answer was given.
        StepSeconds(1.25f);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AnAnimalLeftAloneLeavesAfterItsTimeout_AndABusyPlayerDoesNotOpenIt()
    {
        // Holding a tool with a relative position makes the player count as busy, and the offer
        // isn't opened.
        var milking = Build<Hayfield.Game.Tests.Characters.FakeTool>(t => t.hasRelativePosition = true, "Milking tool");
        var body = PlayerBody(milking);
        var a = Visitor(timeout: 5f).Prototype.Create(Vector3.Zero, null);
        a.OnTriggerEnter_Player(body);
        Assert.False(a.HasShown);
        // Stops at 4.75 s, short of the 5 s timeout; the next half second passes it. HasConfirmed
        // then becomes true without any answer, so it means the visit is settled, not that a video
        // was watched.
        StepSeconds(4.75f);
        Assert.False(a.HasConfirmed);
        StepSeconds(0.5f);
        Assert.True(a.HasConfirmed);
        StepSeconds(1.25f);
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnOfferRefusedBecauseAnotherScreenIsUpLeavesTheAnimalRoamingWithItsBadge()
    {
        var body = PlayerBody();
        var a = Visitor(timeout: 5f).Prototype.Create(Vector3.Zero, null);
        var offer = a.GetComponent<FakeOffer>()!;
        offer.Refused = true;
        StepSeconds(0.25f);
        a.OnTriggerEnter_Player(body);
        Assert.Equal(1, offer.Shown);
        // The request was made, but HasShown stays false because the screen didn't open, so the
        // animal isn't left standing still.
        Assert.False(a.HasShown);
        Assert.True(a.CanMove);
        Assert.True(a.neederIndicatorTarget!.Enabled);
        // Its clock still runs: it leaves in time rather than waiting for an answer that never comes.
        StepSeconds(6.5f);
        // 0.25 + 6.5 = 6.75 s covers the 5 s timeout and the 1 s of leaving.
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ThreeSpawnersNeverHaveMoreThanTwoAnimalsOut()
    {
        // The number of animals out is static and shared by the spawners, so it has to start from
        // zero.
        AdRewardAnimalSpawner.ResetStatics();
        var template = Visitor(timeout: 3f);
        var spawners = Enumerable.Range(0, 3).Select(i => Build<AdRewardAnimalSpawner>(s =>
        {
            s.adRewardAnimalPrefab = template.Prototype;
            s.spawnDelayRange = new Vector2(0.5f, 1f);
        }, "Spawner " + i)).ToList();
        int most = 0, visits = 0;
        var out_ = new bool[spawners.Count];
        // 160 steps of 0.25 s make 40 s. The short timeout fits many visits into that, so the
        // limit is put to the test again and again.
        for (int i = 0; i < 160; i++)
        {
            StepSeconds(0.25f);
            most = Math.Max(most, AdRewardAnimalSpawner.SpawnedCount);
            for (int k = 0; k < spawners.Count; k++)
            {
                // A visit is counted only when a spawner goes from empty to occupied, not for
                // every sample in which its animal is out.
                if (spawners[k].HasSpawned && !out_[k]) visits++;
                out_[k] = spawners[k].HasSpawned;
            }
            // The shared count must match the spawners' own state at each sample; a missed
            // decrement would slowly block all spawning.
            Assert.Equal(AdRewardAnimalSpawner.SpawnedCount, spawners.Count(s => s.HasSpawned));
        }
        // Exactly 2, so the limit is reached as well as kept.
        Assert.Equal(2, most);
        Assert.True(visits >= 4, $"only {visits} visits in 40 s");
        Assert.Contains(spawners, s => !s.HasSpawned);
    }

    [Fact]
    public void ASpawnDelayOfZeroAndATimeoutOfZeroAreRefused()
    {
        // Only the lower end is zero, and that is enough for Validate to report the range.
        var s = Build<AdRewardAnimalSpawner>(x => x.spawnDelayRange = new Vector2(0f, 5f));
        Assert.Contains(s.Validate(), p => p.Contains("spawn delays", StringComparison.Ordinal));
        // The prototype itself is validated, so a bad timeout is reported before any visitor is
        // created.
        var a = Visitor(timeout: 0f).Prototype;
        Assert.Contains(a.Validate(), p => p.Contains("timeout", StringComparison.Ordinal));
    }
}
