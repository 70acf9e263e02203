using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.BullRide;

/// <summary>A rewarded-ad offer the ride can make: a screen with a title, an icon and a text; the answer comes once.</summary>
public interface IRideAdOffer
{
    void Offer(string title, Sprite? icon, string description, string adName, Action<bool> confirmed);
}

/// <summary>
/// Unlocks the ride by looking after a group of farm animals: any of them wanting something locks it; once
/// every one wants something the spot shows, and when none is left wanting it opens. After a ride opened
/// that way, for a while, stepping onto the spot offers another ride for a watched ad instead.
/// </summary>
public sealed class BullrideToggler_Domestic : Component
{
    /// <summary>Where the group's animals come from (they are pooled, so they are taken as they spawn).</summary>
    public AnimalSpawner_Domestic? spawner;
    public readonly List<Animal_Domestic> animals = new();
    public BullRide? bullRide;
    public float adBasedDuration = 60f;
    public SceneObject? adIndicator;
    public string rvTitle = "";
    public string rvDescription = "";
    public string adName = "";
    public Sprite? rvIcon;
    public IRideAdOffer? offer;
    /// <summary>The sign: how many still want something, or that it is open.</summary>
    public UiText? label;
    /// <summary>Locked with none of the group wanting anything: the rule for next time.</summary>
    public string idleText = "Serve them all when they ask, then ride";
    /// <summary>"{0}" is how many still wait to be served.</summary>
    public string serveFormat = "Serve {0} more to ride";
    public string unlockedText = "Stand here to ride!";
    public string adText = "Ride again for an ad";

    public bool isPlayerInside;
    public bool isAnimalBased = true;
    public float lastAnimalBasedBullRideTime = float.NegativeInfinity;

    private readonly Action<Animal_Domestic> onSpawned;
    private readonly Action onHasNeed;
    private readonly Action onSatisfied;
    private readonly Action onRideFinished;
    private readonly Action<bool> onConfirmed;
    private bool asking;
    private int shownState = -1;
    private readonly CountTexts countTexts = new();

    public BullrideToggler_Domestic()
    {
        onSpawned = Add;
        onHasNeed = OnHasNeed;
        onSatisfied = OnSatisfied;
        onRideFinished = OnRideFinished;
        onConfirmed = OnConfirmed;
    }

    /// <summary>In the ad period: the ride after an animal-earned one, for a while.</summary>
    public bool IsAdPeriod => !isAnimalBased;

    protected override void Awake()
    {
        if (spawner is not null) spawner.Spawned += onSpawned;
        for (int i = 0; i < animals.Count; i++) Listen(animals[i]);
        if (bullRide is not null) bullRide.RideFinished += onRideFinished;
    }

    protected override void OnDestroy()
    {
        if (spawner is not null) spawner.Spawned -= onSpawned;
        for (int i = 0; i < animals.Count; i++)
        {
            animals[i].HasNeed -= onHasNeed;
            animals[i].Satisfied -= onSatisfied;
        }
        if (bullRide is not null) bullRide.RideFinished -= onRideFinished;
    }

    protected override void Start()
    {
        if (bullRide is null) return;
        bullRide.CanBeAllowed = false;
        bullRide.IsAllowed = false;
    }

    private void Add(Animal_Domestic animal)
    {
        if (animals.Contains(animal)) return;
        animals.Add(animal);
        Listen(animal);
    }

    private void Listen(Animal_Domestic animal)
    {
        animal.HasNeed -= onHasNeed;
        animal.HasNeed += onHasNeed;
        animal.Satisfied -= onSatisfied;
        animal.Satisfied += onSatisfied;
    }

    /// <summary>How many of the group want nothing now.</summary>
    public int Content
    {
        get
        {
            int n = 0;
            for (int i = 0; i < animals.Count; i++)
            {
                if (animals[i].NeedAmount < 1) n++;
            }
            return n;
        }
    }

    /// <summary>How many still want something.</summary>
    public int Waiting => animals.Count - Content;

    private void OnHasNeed()
    {
        if (bullRide is null) return;
        bullRide.IsAllowed = false;
        isAnimalBased = true;
        adIndicator?.SetActive(false);
        if (animals.Count > 0 && Content == 0) bullRide.CanBeAllowed = true;
    }

    private void OnSatisfied()
    {
        if (bullRide is null || animals.Count == 0 || Waiting > 0) return;
        bullRide.CanBeAllowed = true;
        bullRide.IsAllowed = true;
    }

    private void OnRideFinished()
    {
        if (!isAnimalBased) return;
        isAnimalBased = false;
        lastAnimalBasedBullRideTime = Time.GameTime;
        if (!isPlayerInside) adIndicator?.SetActive(true);
    }

    protected override void Update()
    {
        if (!isAnimalBased && Time.GameTime - lastAnimalBasedBullRideTime > adBasedDuration)
        {
            adIndicator?.SetActive(false);
            isAnimalBased = true;
        }
        Refresh();
    }

    /// <summary>Wired to the spot's player trigger: in the ad period, the offer of another ride.</summary>
    public void OnTriggerEnter_Player()
    {
        if (isPlayerInside) return;
        isPlayerInside = true;
        if (!IsAdPeriod || offer is null || asking || bullRide is null || bullRide.IsAllowed) return;
        asking = true;
        offer.Offer(rvTitle, rvIcon, rvDescription, adName, onConfirmed);
    }

    public void OnTriggerExit_Player()
    {
        isPlayerInside = false;
        if (IsAdPeriod) adIndicator?.SetActive(true);
    }

    private void OnConfirmed(bool watched)
    {
        asking = false;
        if (!watched || bullRide is null) return;
        bullRide.CanBeAllowed = true;
        bullRide.IsAllowed = true;
        adIndicator?.SetActive(false);
    }

    private void Refresh()
    {
        if (label is null || bullRide is null) return;
        // One number for what the sign says, so the text is made only when it changes.
        int waiting = Waiting;
        int state = bullRide.IsAllowed ? 0 : IsAdPeriod ? 1 : waiting > 0 ? 2000 + waiting : 2;
        if (state == shownState) return;
        shownState = state;
        label.Text = state switch
        {
            0 => unlockedText,
            1 => adText,
            2 => idleText,
            _ => countTexts.Get(serveFormat, state - 2000),
        };
    }
}
