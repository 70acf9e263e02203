/*
 * Moves a new player through three saved flags, driven first by events and then by polling. Awake
 * subscribes to the spawners; each spawn may place an arrow and hooks that animal's drop event,
 * and each drop places an arrow and counts toward the second flag. Update does nothing until both
 * of those flags are set, then compares the player's coins with the bridge's remaining cost every
 * frame. The flags are static and backed by preferences, while counts, arrows and subscriptions
 * belong to the instance and are released through StopListening.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.World;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>
/// The first-play guide: arrows over the first wild animals, then over the meat they drop, then over the
/// shop while the player carries meat, until the player holds enough coins for the bridge. Each of the
/// three stages is saved; the counts start again in a run that finds a stage unfinished.
/// </summary>
public class StartTutorial : Component
{
    public List<AnimalSpawner_Wild> animalSpawners = new();
    public int requiredAnimalCount = 2;
    public int requiredPickupCount = 3;
    public GroundTile? bridge;
    public Transform? shop;
    public ObjectFollower_Tutorial? tutorialArrowPrefab;
    public Humanoid? player;
    public ResourceInfo? meat;
    public ResourceInfo? coin;
    /// <summary>Run once when the last stage is reached (the bridge is affordable).</summary>
    public CallbackList onFinished = new();

    public int animalCount;
    public int pickupCount;
    public bool isShowingArrowOnShop;
    public ObjectFollower_Tutorial? shopArrow;
    public List<Animal_Wild> animals = new();

    // Every animal listened to, marked or not: a pooled animal that comes back is listened to once.
    private readonly List<Animal> listened = new();
    /// <summary>
    /// The spawners actually subscribed to, so unsubscribing matches them even if the public list
    /// changes later.
    /// </summary>
    private readonly List<AnimalSpawner_Wild> spawnersListened = new();
    private readonly Action<Animal_Wild> onAnimalSpawned;
    private readonly Action<ResourcePickup> onDropped;

    public StartTutorial()
    {
        onAnimalSpawned = OnAnimalSpawned;
        onDropped = OnDropped;
    }

    public static string animalPlayerPrefsKey => PrefsKeys.StartTutorialAnimals;

    public static string pickupPlayerPrefsKey => PrefsKeys.StartTutorialPickups;

    public static string shopPlayerPrefsKey => PrefsKeys.StartTutorialShop;

    public static bool AnimalFinished
    {
        get => BoolPrefs.GetBool(animalPlayerPrefsKey);
        set => BoolPrefs.SetBool(animalPlayerPrefsKey, value);
    }

    public static bool PickupFinished
    {
        get => BoolPrefs.GetBool(pickupPlayerPrefsKey);
        set => BoolPrefs.SetBool(pickupPlayerPrefsKey, value);
    }

    public static bool ShopFinished
    {
        get => BoolPrefs.GetBool(shopPlayerPrefsKey);
        set => BoolPrefs.SetBool(shopPlayerPrefsKey, value);
    }

    /// <summary>The animals whose drops are counted.</summary>
    public IReadOnlyList<Animal> ListenedAnimals => listened;

    protected override void Awake()
    {
        // Either unfinished stage needs the spawners, because drops can only be heard from animals
        // that were announced by a spawn.
        if (!(AnimalFinished && PickupFinished))
        {
            for (int i = 0; i < animalSpawners.Count; i++)
            {
                var s = animalSpawners[i];
                if (s is null) continue;
                s.Spawned += onAnimalSpawned;
                spawnersListened.Add(s);
            }
        }
        if (AnimalFinished && PickupFinished && ShopFinished) Enabled = false;
    }

    protected override void OnDestroy() => StopListening();

    public void OnAnimalSpawned(Animal_Wild a)
    {
        if (a is null) return;
        if (!AnimalFinished)
        {
            Arrow(a.Transform);
            animalCount++;
            animals.Add(a);
            if (animalCount >= requiredAnimalCount) AnimalFinished = true;
        }
        // Checked apart from the animal stage: with two animals required, a third gets no arrow
        // but its drops still count.
        if (!PickupFinished && !listened.Contains(a))
        {
            a.Dropped += onDropped;
            listened.Add(a);
        }
    }

    public void OnDropped(ResourcePickup p)
    {
        if (PickupFinished || p is null) return;
        Arrow(p.Transform);
        pickupCount++;
        if (pickupCount < requiredPickupCount) return;
        PickupFinished = true;
        // Drops can reach their count before enough animals have spawned; the spawner
        // subscriptions must then stay, or the animal stage could not finish.
        if (AnimalFinished) StopListening();
    }

    private void StopListening()
    {
        for (int i = 0; i < listened.Count; i++) listened[i].Dropped -= onDropped;
        listened.Clear();
        animals.Clear();
        for (int i = 0; i < spawnersListened.Count; i++) spawnersListened[i].Spawned -= onAnimalSpawned;
        spawnersListened.Clear();
    }

    private ObjectFollower_Tutorial? Arrow(Transform target) => tutorialArrowPrefab?.CreateArrow(target);

    protected override void Update()
    {
        if (!(AnimalFinished && PickupFinished) || ShopFinished) return;
        var p = player;
        if (p is null || !p.IsAlive) return;
        int coins = p.FindPack(coin)?.count ?? 0;
        // Only the unpaid part counts: a price of 100 with 30 paid needs 70 coins. Without a
        // bridge the need is 0, so the stage ends on the first check with a living player.
        int needed = bridge is null ? 0 : bridge.Price - bridge.PaidPrice;
        if (coins >= needed)
        {
            // Saved before the callbacks run, so code called from onFinished already sees the
            // stage as finished.
            ShopFinished = true;
            HideShopArrow();
            Enabled = false;
            onFinished.Invoke();
            return;
        }
        var pack = p.FindPack(meat);
        if (pack is null || pack.count <= 0)
        {
            HideShopArrow();
            return;
        }
        if (!isShowingArrowOnShop && shop is not null)
        {
            shopArrow = Arrow(shop);
            // Stays false when no arrow was made, so the next frame tries again.
            isShowingArrowOnShop = shopArrow is not null;
        }
    }

    private void HideShopArrow()
    {
        // The arrow is switched off only while it still points at the shop; one that has since
        // been given another target is just forgotten.
        if (shopArrow is not null && shopArrow.IsAlive && shopArrow.Target == shop) shopArrow.SceneObject.SetActive(false);
        shopArrow = null;
        isShowingArrowOnShop = false;
    }
}
