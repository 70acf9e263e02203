using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Animals;

/// <summary>
/// A farm animal with needs on a clock. While a need is open it is a target for the tool that serves it
/// and shows its badge; met in full it drops its produce (after the badge has filled and gone), tells
/// the farm it was satisfied and waits a whole interval for the next need, drawn from a weighted bag.
/// </summary>
public class Animal_Domestic : Animal, INeeder, IValidated
{
    /// <summary>A need was met in full by the player's action.</summary>
    public static event Action<Animal_Domestic>? SatisfiedByPlayer;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => SatisfiedByPlayer = null;


    /// <summary>Pickups added to a player's service while the companion is present.</summary>
    public const int CompanionBonusDrops = 3;

    /// <summary>Whether the player's companion (the dog) is with the player now; set by the companion's owner.</summary>
    public static Func<bool>? CompanionPresent { get; set; }

    public ResourceInfo? goldenDropInfo;
    public float dropInterval = 0.12f;
    public List<WeightedNeed> needs = new();
    /// <summary>Seconds from a service to the next need.</summary>
    public float needInterval = 20f;
    /// <summary>Height of the body above its origin (the carrier lifts it by this).</summary>
    public float height = 1f;
    /// <summary>Bounds of the delay before the very first need, as fractions of the interval.</summary>
    public Vector2 firstNeedDelayRange = new(0.2f, 0.6f);
    public NeederIndicatorTarget? neederIndicatorTarget;

    private bool isPickedUp;
    // The current need has been open at least once (a need drawn only to be looked at is not used up).
    private bool needOpened;
    private readonly List<Engine.Physics.Collider> solids = new();
    private int _needAmount;
    private Need? _currentNeed;
    private List<int>? currentNeeds;
    private Action? onCannotProvideNeed;
    private readonly DropRoutine drops;
    private readonly HideRoutine hiding;
    private readonly WaitForSeconds dropWait = new(0f);

    public Animal_Domestic()
    {
        drops = new DropRoutine(this);
        hiding = new HideRoutine(this);
    }

    /// <summary>A new need has begun.</summary>
    public event Action? HasNeed;

    /// <summary>A portion was served; the need is not met yet.</summary>
    public event Action? NeedMet;

    /// <summary>The need has been met in full.</summary>
    public event Action? Satisfied;

    /// <summary>Held by the carrier. A held animal is not solid, so lifting it never shoves the farmer into the ground.</summary>
    public bool IsPickedUp
    {
        get => isPickedUp;
        set
        {
            if (isPickedUp == value) return;
            isPickedUp = value;
            for (int i = 0; i < solids.Count; i++) solids[i].Enabled = !value;
        }
    }

    public float Height => height;

    /// <summary>The moment a portion was last served (or the back-dated start).</summary>
    public float LastNeedMetTime { get; set; }

    public Action? OnCannotProvideNeed
    {
        get => onCannotProvideNeed;
        set => onCannotProvideNeed = value;
    }

    public ResourceInfo? GoldenDropInfo => goldenDropInfo ?? dropInfo;

    /// <summary>The drops now hopping out were earned by the player (a helper's service keeps its drops for the helper).</summary>
    public bool DroppingForPlayer { get; private set; }

    /// <summary>Units still wanted; 0 without an open need.</summary>
    public virtual int NeedAmount
    {
        get => _needAmount;
        set => SetNeedAmount(value);
    }

    /// <summary>The need in force, drawn from the bag when there is none.</summary>
    public Need? CurrentNeed
    {
        get
        {
            if (_currentNeed is not null) return _currentNeed;
            currentNeeds ??= new List<int>();
            if (currentNeeds.Count == 0) RefillBag();
            if (currentNeeds.Count == 0) return null;
            int index = currentNeeds[0];
            currentNeeds.RemoveAt(0);
            _currentNeed = index >= 0 && index < needs.Count ? needs[index] : null;
            needOpened = false;
            return _currentNeed;
        }
        set
        {
            _currentNeed = value;
            needOpened = false;
        }
    }

    /// <summary>The bag: indexes into <see cref="needs"/> still to be drawn, in draw order.</summary>
    public List<int> CurrentNeeds
    {
        get => currentNeeds ??= new List<int>();
        set => currentNeeds = value;
    }

    public override Tool.ToolType ToolType => CurrentNeed?.toolType ?? Tool.ToolType.none;

    public override bool IsValid => _needAmount > 0;

    public ResourceInfo? FoodInfo => CurrentNeed?.foodInfo;

    public int PortionSize => CurrentNeed?.portionSize ?? 0;

    public float Completion
    {
        get
        {
            var need = CurrentNeed;
            if (need is null || need.needAmount <= 0) return 1f;
            return 1f - (float)_needAmount / need.needAmount;
        }
    }

    public Sprite? NeedIcon => CurrentNeed?.Icon;

    /// <summary>A dirty animal stands still to be washed; a carried one is held.</summary>
    public override bool CanMove
    {
        get
        {
            var need = _currentNeed;
            if (need is not null && need.toolType == Tool.ToolType.cleaner && _needAmount > 0) return false;
            return !IsPickedUp;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        neederIndicatorTarget ??= GetComponent<NeederIndicatorTarget>();
        var all = new List<Engine.Physics.Collider>();
        SceneObject.GetComponentsInChildren(all, true);
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsTrigger) solids.Add(all[i]);
        }
    }

    protected override void Start()
    {
        NeedAmount = 0;
        float r = GameRandom.Shared.Range(firstNeedDelayRange.X, firstNeedDelayRange.Y);
        LastNeedMetTime = Time.GameTime - (1f - r) * needInterval;
    }

    protected override void Update() => UpdateNeedClock();

    /// <summary>Opens the next need when its interval is over; a need left half served starts again.</summary>
    protected void UpdateNeedClock()
    {
        var need = CurrentNeed;
        if (need is null) return;
        if (_needAmount >= need.needAmount) return;
        if (!(Time.GameTime - LastNeedMetTime > needInterval)) return;
        if (_needAmount > 0)
        {
            NeedAmount = need.needAmount;
            return;
        }
        if (needOpened) _currentNeed = null;
        need = CurrentNeed;
        if (need is null) return;
        need.onNeedStarted.Invoke(this);
        NeedAmount = need.needAmount;
        HasNeed?.Invoke();
    }

    /// <summary>An instance from the template's pool at <paramref name="position"/>, its need open, roaming the given pens.</summary>
    public Animal_Domestic Create_Typed(Vector3 position, Bounds? bounds, Bounds? escapeBounds)
    {
        var animal = Get<Animal_Domestic>(true);
        animal.PlaceAt(position);
        var need = animal.CurrentNeed;
        animal.NeedAmount = need?.needAmount ?? 0;
        if (animal.Ai is not null)
        {
            animal.Ai.Bounds = bounds;
            animal.Ai.EscapeBounds = escapeBounds;
        }
        return animal;
    }

    public override ToolTarget Create(Vector3 position) => Create_Typed(position, null, null);

    /// <summary>
    /// Serves <paramref name="amount"/> units of the current need. A need already met (nothing wanted)
    /// ignores the service, so a late food or a last dirt patch cannot pay twice.
    /// </summary>
    public void MeetNeed(int amount, bool isPlayer, float multiplier)
    {
        var need = CurrentNeed;
        if (need is null || _needAmount <= 0) return;
        NeedAmount = _needAmount - Math.Min(_needAmount, Math.Max(0, amount));
        LastNeedMetTime = Time.GameTime;
        EmitParticle();
        Bounce();
        if (_needAmount > 0)
        {
            NeedMet?.Invoke();
            return;
        }
        OnNeedSatisfied(isPlayer, multiplier);
        need.onNeedSatisfied.Invoke(this);
        if (isPlayer) need.onNeedSatisfiedByPlayer.Invoke(this);
        Satisfied?.Invoke();
        if (isPlayer) SatisfiedByPlayer?.Invoke(this);
    }

    /// <summary>Meets the current need in full, not as the player.</summary>
    public void Feed()
    {
        var need = CurrentNeed;
        if (need is not null) MeetNeed(need.needAmount, false, 1f);
    }

    /// <summary>The feeder found no food of the kind wanted: the badge flashes.</summary>
    public void OnCannotFeed() => onCannotProvideNeed?.Invoke();

    public void DisableNeederIndicator() => StartHiding();

    /// <summary>Starts the drop of produce, once the badge has filled and gone.</summary>
    protected virtual void OnNeedSatisfied(bool isPlayer, float multiplier)
    {
        drops.Set(isPlayer, multiplier);
        if (SceneObject.ActiveInHierarchy) StartRoutine(drops);
    }

    private void SetNeedAmount(int value)
    {
        _needAmount = value;
        // Closing a need draws nothing: the next one is drawn when it opens.
        var need = value > 0 ? CurrentNeed : _currentNeed;
        if (value > 0) needOpened = true;
        if (value > 0 && need is not null && need.requiresNeederIndicator)
        {
            StopRoutine(hiding);
            if (neederIndicatorTarget is not null) neederIndicatorTarget.Enabled = true;
            return;
        }
        StartHiding();
    }

    private void StartHiding()
    {
        var target = neederIndicatorTarget;
        if (target is null) return;
        if (target.indicator is null || !SceneObject.ActiveInHierarchy)
        {
            target.Enabled = false;
            return;
        }
        StartRoutine(hiding);
    }

    /// <summary>Keeps the badge until its fill has reached the completion, then switches it off.</summary>
    private sealed class HideRoutine(Animal_Domestic animal) : Routine
    {
        public override void Reset() => Current = null;

        public override bool MoveNext()
        {
            if (animal._needAmount > 0) return false;
            var target = animal.neederIndicatorTarget;
            if (target is null) return false;
            var badge = target.indicator;
            if (badge is not null && badge.FillAmount != animal.Completion) return true;
            target.Enabled = false;
            return false;
        }
    }

    /// <summary>Waits for the badge to go, then drops the pickups one by one.</summary>
    private sealed class DropRoutine(Animal_Domestic animal) : Routine
    {
        private bool isPlayer;
        private float multiplier;
        private int left;
        private int value;
        private ResourceInfo? kind;
        private bool counted;

        public void Set(bool player, float multiply)
        {
            isPlayer = player;
            multiplier = multiply;
        }

        public override void Reset()
        {
            counted = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            var a = animal;
            if (!counted)
            {
                var target = a.neederIndicatorTarget;
                if (target is not null && target.Enabled) return true;
                counted = true;
                var need = a._currentNeed;
                if (need is null || !need.hasDrop) return false;
                kind = a.dropInfo;
                left = a.DropCount;
                if (isPlayer && CompanionPresent is { } present && present()) left += CompanionBonusDrops;
                value = a.dropValue;
                if (multiplier > 1f)
                {
                    value = MathX.RoundToInt(multiplier * a.dropValue);
                    kind = a.GoldenDropInfo;
                }
            }
            if (left <= 0) return false;
            left--;
            a.DroppingForPlayer = isPlayer;
            var pickup = DropPickup(kind, a.Transform.Position, value, 1f);
            if (pickup is not null) a.InvokeDropped(pickup);
            if (left <= 0) return false;
            a.dropWait.Seconds = a.dropInterval;
            Current = a.dropWait;
            return true;
        }
    }

    private void RefillBag()
    {
        var bag = currentNeeds!;
        for (int i = 0; i < needs.Count; i++)
        {
            for (int w = 0; w < needs[i].weight; w++) bag.Add(i);
        }
        // Seeded, so a run repeats.
        var random = GameRandom.Shared;
        for (int i = bag.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (bag[i], bag[j]) = (bag[j], bag[i]);
        }
    }

    /// <summary>Problems of the authored needs; empty when the animal can be used.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        int total = 0;
        for (int i = 0; i < needs.Count; i++)
        {
            var n = needs[i];
            total += Math.Max(0, n.weight);
            if (n.needAmount <= 0) problems.Add($"Animal '{Name}': need {i} wants {n.needAmount}; it must want more than 0.");
            if (n.IsFood && n.foodInfo is null) problems.Add($"Animal '{Name}': food need {i} names no food.");
            if (n.IsFood && n.portionSize <= 0) problems.Add($"Animal '{Name}': food need {i} has a portion of {n.portionSize}.");
        }
        if (total <= 0) problems.Add($"Animal '{Name}' has no need to draw (weights add up to {total}).");
        if (total > 255) problems.Add($"Animal '{Name}': weights add up to {total}, more than 255.");
        if (needInterval <= 0f) problems.Add($"Animal '{Name}': needInterval is {needInterval}; it must be above 0.");
        return problems;
    }
}
