using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Workers;

/// <summary>
/// A helper that looks after one kind of pen animal: it picks an animal with an open need that no other
/// tender has taken, works at it until the need has drained away, gathers the produce and carries it to its
/// storage. Food can be paid from the player's stack; without it the tender sleeps with a "Need ..."
/// caption and says which food is missing. It also sleeps while its storage is full.
/// </summary>
public class Humanoid_AnimalTender : Humanoid_Bot
{
    /// <summary>The tender fell asleep because the player lacks this food.</summary>
    public static event Action<ResourceInfo>? ResourceMissing;

    // Animals taken by a tender, shared by all tenders so two never work on one animal.
    private static readonly List<Animal_Domestic> ignoreList = new();

    public Tool? feeder;
    public bool usePlayerResources;
    public List<FeederMultiplierInfo> multiplierInfos = new();
    public Tool? cleaner;
    /// <summary>The kind tended: animals dropping its produce.</summary>
    public Animal_Domestic? correspondingAnimal;
    /// <summary>Produce carried before a trip to the storage.</summary>
    public int capacity = 6;
    public float workDuration = 3f;
    /// <summary>Within the first the tender stops and faces the animal; beyond the second it walks to it.</summary>
    public Vector2 nearAnimalRange = new(1.4f, 2.2f);
    public float animalOutOfRangeOffset = 0.6f;
    public SceneObject? sleepingEffect;
    public UiText? sleepText;
    public string sleepText_storageFull = "Storage full";
    /// <summary>The caption while food is missing, before the food's id.</summary>
    public string sleepText_needPrefix = "Need ";
    public float startDelay = 1f;

    private Animal_Domestic? _targetAnimal;
    private float timeNearTargetAnimal;
    private float lastAnimalNeedMetTime = float.NegativeInfinity;
    private bool _isSleeping;
    private float delayTime;
    private Humanoid_Player? player;
    private ResourceInfo? lastUnavailableResourceInfo;
    // The player's food paid for the current target, and how much of its need the tender has served since.
    private ResourceInfo? paidFood;
    private int paidAmount;
    private int paidForNeed;
    private int servedOfPaid;

    private readonly List<Animal_Domestic> foundAnimals = new();
    private Collider[] animalBuffer = Array.Empty<Collider>();

    public static IReadOnlyList<Animal_Domestic> IgnoreList => ignoreList;

    public override ResourceInfo? CollectingResource => correspondingAnimal?.dropInfo;

    public Animal_Domestic? TargetAnimal
    {
        get => _targetAnimal;
        set
        {
            if (_targetAnimal is not null) ignoreList.Remove(_targetAnimal);
            if (!ReferenceEquals(_targetAnimal, value)) GiveBackUnusedFood();
            _targetAnimal = value;
            if (value is null) EquippedTool = null;
            else if (!ignoreList.Contains(value)) ignoreList.Add(value);
        }
    }

    public bool IsSleeping
    {
        get => _isSleeping;
        set
        {
            if (_isSleeping == value) return;
            _isSleeping = value;
            if (value) EquippedTool = null;
            if (sleepingEffect is not null && sleepingEffect.IsAlive) sleepingEffect.SetActive(value);
        }
    }

    /// <summary>Seconds of work at the current target.</summary>
    public float TimeNearTargetAnimal => timeNearTargetAnimal;

    /// <summary>What the sleep caption says now.</summary>
    public string SleepCaption => sleepText?.Text ?? "";

    /// <summary>Carried produce.</summary>
    public int Carried => FindPack(CollectingResource)?.count ?? 0;

    /// <summary>Forgets the animals taken by tenders of a run or scene gone by.</summary>
    public static void ResetStatics()
    {
        ignoreList.Clear();
        ResourceMissing = null;
    }

    /// <summary>Forgets the animals taken by tenders of a scene gone by (a trip to another world).</summary>
    public static void ForgetTakenAnimals() => ignoreList.Clear();

    public void AddToIgnoreList(Animal_Domestic animal)
    {
        if (animal is not null && !ignoreList.Contains(animal)) ignoreList.Add(animal);
    }

    public void RemoveFromIgnoreList(Animal_Domestic animal) => ignoreList.Remove(animal);

    /// <summary>The food taken for a need of <paramref name="needAmount"/>: the first matching multiplier times the need, rounded half to even.</summary>
    public int GetFeederUsageAmount(ResourceInfo? foodInfo, int needAmount)
    {
        for (int i = 0; i < multiplierInfos.Count; i++)
        {
            var m = multiplierInfos[i];
            if (m is not null && ReferenceEquals(m.foodInfo, foodInfo)) return MathX.RoundToInt(m.multiplier * needAmount);
        }
        return needAmount;
    }

    protected override void Start()
    {
        base.Start();
        delayTime = Time.GameTime + startDelay;
        player = SceneObject.FindFirst<Humanoid_Player>();
        if (sleepingEffect is not null && sleepingEffect.IsAlive) sleepingEffect.SetActive(_isSleeping);
    }

    protected override void OnDestroy()
    {
        TargetAnimal = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing)
        {
            IsSleeping = false;
            return;
        }
        float now = Time.GameTime;
        var here = Transform.Position;
        if (now <= delayTime)
        {
            WalkTo(here);
            return;
        }

        var storage = _resourceStorage;
        if (storage is not null && storage.IsAlive && storage.Count >= storage.Capacity)
        {
            if (!IsSleeping)
            {
                IsSleeping = true;
                SetCaption(sleepText_storageFull);
            }
            WalkTo(here);
            return;
        }

        if (Carried >= capacity && capacity > 0)
        {
            if (EquippedTool is not null) EquippedTool = null;
            IsSleeping = false;
            if (storage is not null && storage.IsAlive) WalkTo(storage.DropOffPoint);
            else WalkTo(here);
            return;
        }

        var target = _targetAnimal;
        if (target is not null && (!target.IsAlive || !target.SceneObject.ActiveInHierarchy)) target = TargetAnimal = null;
        if (target is not null && target.NeedAmount > 0)
        {
            Work(target, here);
            return;
        }

        var pickups = FindPickups(FeederRange * 2f);
        if (pickups.Count > 0)
        {
            IsSleeping = false;
            WalkTo(pickups[0].Transform.Position);
            pickups.Clear();
            return;
        }

        if (now - lastAnimalNeedMetTime <= 2f * DropFlightDuration)
        {
            IsSleeping = false;
            WalkTo(here);
            return;
        }

        // A target whose need was closed by someone else is let go, so the tender moves on.
        if (target is not null) TargetAnimal = null;
        Choose(here);
    }

    private float FeederRange => feeder is not null ? feeder.Range : 2f;

    private float DropFlightDuration => CollectingResource?.pickupPrefab?.DropDuration ?? 0.5f;

    private void Work(Animal_Domestic animal, Vector3 here)
    {
        IsSleeping = false;
        var there = animal.Transform.Position;
        float d = Horizontal(there - here);
        if (d <= nearAnimalRange.X)
        {
            WalkTo(here);
            movement_bot?.LookAt(there);
        }
        else if (d >= nearAnimalRange.Y)
        {
            WalkTo(there);
        }
        if (d >= nearAnimalRange.Y + animalOutOfRangeOffset)
        {
            if (EquippedTool is not null) EquippedTool = null;
            timeNearTargetAnimal = 0f;
            return;
        }
        if (EquippedTool is null)
        {
            var type = animal.ToolType;
            if (type == Tool.ToolType.food && feeder is not null) EquippedTool = feeder;
            else if (type == Tool.ToolType.cleaner && cleaner is not null) EquippedTool = cleaner;
        }
        timeNearTargetAnimal += Time.DeltaTime;
        if (timeNearTargetAnimal >= workDuration)
        {
            Serve(animal, animal.NeedAmount);
            timeNearTargetAnimal = 0f;
            TargetAnimal = null;
            lastAnimalNeedMetTime = Time.GameTime;
            return;
        }
        int full = animal.CurrentNeed?.needAmount ?? animal.NeedAmount;
        int left = MathX.RoundToInt((1f - timeNearTargetAnimal / workDuration) * full);
        if (left > 0 && left < animal.NeedAmount) Serve(animal, animal.NeedAmount - left);
    }

    private void Serve(Animal_Domestic animal, int amount)
    {
        if (amount <= 0) return;
        if (paidFood is not null) servedOfPaid += amount;
        animal.MeetNeed(amount, false, 1f);
        // The need is met: the food paid for it has been used.
        if (animal.NeedAmount <= 0) ClearPaidFood();
    }

    private void Choose(Vector3 here)
    {
        var animals = FindAnimals(FeederRange * 2f);
        int count = animals.Count;
        if (!usePlayerResources)
        {
            if (count > 0) TargetAnimal = animals[0];
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                var animal = animals[i];
                if (animal.ToolType != Tool.ToolType.food)
                {
                    TargetAnimal = animal;
                    break;
                }
                var food = animal.FoodInfo;
                int amount = GetFeederUsageAmount(food, animal.NeedAmount);
                if (food is null || amount <= 0)
                {
                    TargetAnimal = animal;
                    break;
                }
                if (player is null || !player.IsAlive) player = SceneObject.FindFirst<Humanoid_Player>();
                if (player is not null && player.HasResource(food, amount))
                {
                    TargetAnimal = animal;
                    player.RemoveResource(food, amount);
                    paidFood = food;
                    paidAmount = amount;
                    paidForNeed = animal.NeedAmount;
                    servedOfPaid = 0;
                    break;
                }
                lastUnavailableResourceInfo = food;
            }
        }
        animals.Clear();
        if (_targetAnimal is not null)
        {
            IsSleeping = false;
            return;
        }
        if (count == 0)
        {
            IsSleeping = false;
            RandomMovement();
            return;
        }
        WalkTo(here);
        if (IsSleeping || lastUnavailableResourceInfo is null) return;
        IsSleeping = true;
        SetCaption(NeedCaption(lastUnavailableResourceInfo));
        ResourceMissing?.Invoke(lastUnavailableResourceInfo);
        // The HUD's round alert for a missing kind follows the farm's report.
        MissingResources.Report(lastUnavailableResourceInfo);
    }

    /// <summary>
    /// Animals of the tended kind with an open need, seen within <paramref name="range"/> ahead and not taken
    /// by a tender: the nearest to being satisfied first, then the nearer. The list is reused.
    /// </summary>
    public List<Animal_Domestic> FindAnimals(float range)
    {
        foundAnimals.Clear();
        var tool = feeder;
        var kind = correspondingAnimal?.dropInfo;
        if (tool is null || kind is null) return foundAnimals;
        int size = Math.Max(0, toolTargetDetectionCount);
        if (animalBuffer.Length != size) animalBuffer = new Collider[size];
        var here = Transform.Position;
        int n = Physics.OverlapSphere(here, range, animalBuffer, tool.TargetLayer, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = animalBuffer[i];
            animalBuffer[i] = null!;
            var body = c.AttachedRigidbody;
            if (body is null || !body.SceneObject.CompareTag(tool.TargetTag)) continue;
            if (!InsideCone(body.Transform.Position)) continue;
            var animal = body.GetComponent<Animal_Domestic>();
            if (animal is null || !animal.IsValid || !ReferenceEquals(animal.dropInfo, kind)) continue;
            if (ignoreList.Contains(animal) || foundAnimals.Contains(animal)) continue;
            Insert(animal, here);
        }
        return foundAnimals;
    }

    // Keeps the list in service order as it grows (no sort delegate, nothing allocated).
    private void Insert(Animal_Domestic animal, Vector3 here)
    {
        int need = animal.NeedAmount;
        float d = Vector3.DistanceSquared(animal.Transform.Position, here);
        int at = foundAnimals.Count;
        while (at > 0)
        {
            var other = foundAnimals[at - 1];
            int otherNeed = other.NeedAmount;
            if (otherNeed < need || (otherNeed == need && Vector3.DistanceSquared(other.Transform.Position, here) <= d)) break;
            at--;
        }
        foundAnimals.Insert(at, animal);
    }

    // The caption of the last missing food, made once: a tender falls asleep again and again for the same food.
    private ResourceInfo? captionFood;
    private string captionText = "";

    private string NeedCaption(ResourceInfo food)
    {
        if (!ReferenceEquals(food, captionFood))
        {
            captionFood = food;
            captionText = sleepText_needPrefix + food.Id;
        }
        return captionText;
    }

    private void SetCaption(string text)
    {
        if (sleepText is not null) sleepText.Text = text;
    }

    // What was paid for a target and not used on it goes back to the player.
    private void GiveBackUnusedFood()
    {
        var food = paidFood;
        if (food is null) return;
        int used = paidForNeed <= 0 ? paidAmount : MathX.RoundToInt((float)paidAmount * Math.Min(servedOfPaid, paidForNeed) / paidForNeed);
        int back = paidAmount - used;
        ClearPaidFood();
        if (back <= 0) return;
        if (player is null || !player.IsAlive) player = SceneObject.FindFirst<Humanoid_Player>();
        player?.AddResource(food, back, true);
    }

    private void ClearPaidFood()
    {
        paidFood = null;
        paidAmount = 0;
        paidForNeed = 0;
        servedOfPaid = 0;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>A food-specific usage multiplier.</summary>
    public sealed class FeederMultiplierInfo
    {
        public ResourceInfo? foodInfo;
        public float multiplier = 1f;

        public ResourceInfo? FoodInfo => foodInfo;

        public float Multiplier => multiplier;
    }
}
