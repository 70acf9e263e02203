using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.BullRide;

/// <summary>
/// Unlocks the ride by hunting: the spot shows (locked) once the herds are out, and opens when, for every
/// herd, as many of its animals lie dead as still roam. Its label says how many more kills that takes.
/// </summary>
public sealed class BullRideToggler : Component
{
    public readonly List<AnimalSpawner_Wild> animalSpawners = new();
    public BullRide? bullRide;
    /// <summary>Over the spot: what is still needed, or that it is open.</summary>
    public UiText? label;
    /// <summary>"{0}" is the number of kills still needed.</summary>
    public string lockedFormat = "Hunt {0} more to ride";
    public string unlockedText = "Stand here to ride!";

    private readonly Action<Animal_Wild> onSpawned;
    private readonly Action<Animal_Wild> onDied;

    public BullRideToggler()
    {
        onSpawned = OnSpawned;
        onDied = OnDied;
    }

    protected override void Awake()
    {
        for (int i = 0; i < animalSpawners.Count; i++)
        {
            animalSpawners[i].Spawned += onSpawned;
            animalSpawners[i].Died += onDied;
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < animalSpawners.Count; i++)
        {
            animalSpawners[i].Spawned -= onSpawned;
            animalSpawners[i].Died -= onDied;
        }
    }

    protected override void Start()
    {
        if (bullRide is null) return;
        bullRide.CanBeAllowed = false;
        bullRide.IsAllowed = false;
        // A herd already out when the toggler starts (a tile bought earlier) shows the spot at once.
        for (int i = 0; i < animalSpawners.Count; i++)
        {
            if (animalSpawners[i].SpawnedAnimals.Count > 0) bullRide.CanBeAllowed = true;
        }
        Refresh();
    }

    private void OnSpawned(Animal_Wild animal)
    {
        if (bullRide is null) return;
        bullRide.CanBeAllowed = true;
        // A newcomer locks the spot again, but never throws off a rider or stops a ride being mounted.
        if (!bullRide.IsEnabled && !bullRide.IsBeingRidden) bullRide.IsAllowed = false;
        Refresh();
    }

    private void OnDied(Animal_Wild animal)
    {
        if (bullRide is null) return;
        if (KillsNeeded == 0)
        {
            bullRide.CanBeAllowed = true;
            bullRide.IsAllowed = true;
        }
        Refresh();
    }

    /// <summary>Kills still needed: for each herd, until its dead are as many as its living.</summary>
    public int KillsNeeded
    {
        get
        {
            int needed = 0;
            for (int i = 0; i < animalSpawners.Count; i++)
            {
                var s = animalSpawners[i];
                int gap = s.SpawnedAnimals.Count - s.DeadCount;
                // Each kill takes one from the living and adds one to the dead.
                if (gap > 0) needed += (gap + 1) / 2;
            }
            return needed;
        }
    }

    protected override void Update()
    {
        // The ride's end locks the spot (it knows nothing of herds): the label follows it every frame.
        Refresh();
    }

    private int shownNeeded = -1;
    private readonly CountTexts countTexts = new();

    private void Refresh()
    {
        if (label is null || bullRide is null) return;
        // 0 stands for open; the text is made only when what it says changes.
        int needed = bullRide.IsAllowed ? 0 : Math.Max(1, KillsNeeded);
        if (needed == shownNeeded) return;
        shownNeeded = needed;
        label.Text = needed == 0 ? unlockedText : countTexts.Get(lockedFormat, needed);
    }
}
