using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary>A reward offered for a watched ad, as an ad-reward animal sees it (the ads' offer implements it).</summary>
public interface IAdRewardOffer
{
    /// <summary>The icon of the resource offered.</summary>
    Sprite? RewardIcon { get; }

    /// <summary>Opens the offer screen; the answer comes once through <see cref="RewardConfirmed"/>.</summary>
    void ShowAdRewardScreen();

    /// <summary>The offer is settled: true when the ad was watched (and the reward dropped).</summary>
    event Action<bool>? RewardConfirmed;

    /// <summary>The offer screen is up, waiting for the answer.</summary>
    bool IsOfferOpen { get; }

    /// <summary>Stops waiting for an answer that will not come (the screen did not open).</summary>
    void WithdrawOffer();
}

/// <summary>
/// A special animal that wanders onto the farm with a bonus: its badge shows the resource offered, and
/// walking into it opens the offer screen (it stands still meanwhile). Watched, declined, or never
/// touched within <see cref="timeout"/>, it then turns and leaves, and goes back to its pool.
/// </summary>
public class AdRewardAnimal : PooledComponent, INeeder, IValidated
{
    public float timeout = 40f;
    /// <summary>How long it walks away once settled before it is gone.</summary>
    public float leaveDuration = 2.5f;
    public IAdRewardOffer? adReward;
    public NeederIndicatorTarget? neederIndicatorTarget;
    public NavMeshAgent? navMeshAgent;
    public AI_AdRewardAnimal? ai;

    private bool _hasShown;
    private bool _hasConfirmed;
    private float startTime;
    private float confirmedTime;
    private IAdRewardOffer? listening;
    private readonly Action<bool> onRewardConfirmed;

    public AdRewardAnimal() => onRewardConfirmed = OnRewardConfirmed;

    /// <summary>The offer is settled (watched, declined or timed out).</summary>
    public event Action? Confirmed;

    /// <summary>The animal has left.</summary>
    public event Action<AdRewardAnimal>? Finished;

    public bool HasShown
    {
        get => _hasShown;
        set
        {
            _hasShown = value;
            UpdateBadge();
        }
    }

    public bool HasConfirmed
    {
        get => _hasConfirmed;
        set
        {
            bool was = _hasConfirmed;
            _hasConfirmed = value;
            UpdateBadge();
            if (value && !was)
            {
                confirmedTime = Time.GameTime;
                Confirmed?.Invoke();
            }
        }
    }

    /// <summary>Roams while its offer is not open: before it is shown, and once it is settled.</summary>
    public bool CanMove => !HasShown || HasConfirmed;

    public float StartTime => startTime;

    // The needer view: the reward's icon with an empty fill, and nothing ever to flash.
    public Action? OnCannotProvideNeed
    {
        get => null;
        set { }
    }

    public float Completion => 0f;

    public Sprite? NeedIcon => adReward?.RewardIcon;

    protected override void Awake()
    {
        adReward ??= GetComponent<IAdRewardOffer>();
        neederIndicatorTarget ??= GetComponent<NeederIndicatorTarget>();
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        ai ??= GetComponent<AI_AdRewardAnimal>();
        listening = adReward;
        if (listening is not null) listening.RewardConfirmed += onRewardConfirmed;
    }

    protected override void OnDestroy()
    {
        if (listening is not null) listening.RewardConfirmed -= onRewardConfirmed;
        listening = null;
    }

    protected override void OnEnable() => startTime = Time.GameTime;

    /// <summary>Called on the template: an animal from its pool at <paramref name="position"/>, roaming <paramref name="bounds"/>.</summary>
    public AdRewardAnimal Create(Vector3 position, Bounds? bounds)
    {
        var a = Get<AdRewardAnimal>(true);
        if (a.navMeshAgent is null || !a.navMeshAgent.IsAlive || !a.navMeshAgent.Warp(position)) a.Transform.Position = position;
        if (a.ai is not null) a.ai.Bounds = bounds;
        a._hasConfirmed = false;
        a.HasShown = false;
        return a;
    }

    /// <summary>Bound to the animal's trigger volume: the player walking in opens the offer, once.</summary>
    public void OnTriggerEnter_Player(Collider other)
    {
        if (HasShown || HasConfirmed || other is null || other.IsTrigger) return;
        var player = ActionTrigger.PlayerOf(other);
        if (player is null) return;
        // A tool that holds the player against its target (milking, say) is busy.
        var tool = player.EquippedTool;
        if (tool is not null && tool.IsAlive && tool.hasRelativePosition) return;
        var offer = adReward;
        if (offer is null) return;
        HasShown = true;
        offer.ShowAdRewardScreen();
        // Another screen of its rank was up and this one was refused: roam on, to be met again.
        if (!offer.IsOfferOpen && !HasConfirmed)
        {
            offer.WithdrawOffer();
            HasShown = false;
        }
    }

    private void OnRewardConfirmed(bool watched)
    {
        _ = watched;
        if (SceneObject.ActiveInHierarchy) HasConfirmed = true;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (!HasShown && !HasConfirmed && now - startTime > timeout) HasConfirmed = true;
        if (HasConfirmed && now - confirmedTime >= leaveDuration)
        {
            SceneObject.SetActive(false);
            Finished?.Invoke(this);
        }
    }

    private void UpdateBadge()
    {
        if (neederIndicatorTarget is not null && neederIndicatorTarget.IsAlive) neederIndicatorTarget.Enabled = !(_hasShown || _hasConfirmed);
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (!(timeout > 0f)) problems.Add($"Ad-reward animal '{Name}': timeout {timeout} must be above 0.");
        if (leaveDuration < 0f) problems.Add($"Ad-reward animal '{Name}': leaveDuration {leaveDuration} must not be negative.");
        if (GetComponent<IAdRewardOffer>() is null && adReward is null) problems.Add($"Ad-reward animal '{Name}' offers nothing (no ad reward on it).");
        return problems;
    }
}
