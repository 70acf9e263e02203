using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames.BullRide;

/// <summary>
/// The ride spot: a buffalo on a turntable. Once unlocked, standing on the spot for a moment switches the
/// ride on; its colliders then let the player's bull-rider tool take it up, which mounts the player. Good
/// taps drop pickups at the buffalo; the ride ends after <see cref="duration"/> seconds or on a miss, and
/// every ride locks the spot again until its toggler unlocks it.
/// </summary>
public sealed class BullRide : ToolTarget
{
    public const string AnimateTrigger = "Animate";

    /// <summary>The rider got off.</summary>
    public event Action? RideFinished;

    public float triggerDuration = 1f;
    public UiImage? fillImage;
    public ObjectSpinner? objectSpinner;
    public Transform? playerParent;
    public SceneObject? triggerColliders;
    public float duration = 12f;
    public ResourceInfo? dropInfo;
    public int dropCount = 3;
    public float dropRadius = 1f;
    public SceneObject? actionTrigger;
    public Animator? circleAnimator;
    public string toastText = "";

    private bool _canBeAllowed;
    private bool _isAllowed = true;
    private bool _isBeingRidden;
    private bool _isEnabled;
    private float _timer;

    public override Tool.ToolType ToolType => Tool.ToolType.bullrider;

    // A ride under way stays the rider's whatever unlocks or locks the spot meanwhile.
    public override bool IsValid => _isAllowed || _isBeingRidden;

    public float RideTimer { get; set; }

    public float RideDuration => duration;

    public Transform? PlayerParent => playerParent;

    /// <summary>Good taps of the ride under way (or the last one).</summary>
    public int GoodTaps { get; private set; }

    public bool CanBeAllowed
    {
        get => _canBeAllowed;
        set
        {
            _canBeAllowed = value;
            RefreshTrigger();
        }
    }

    public bool IsAllowed
    {
        get => _isAllowed;
        set => _isAllowed = value;
    }

    public bool IsBeingRidden
    {
        get => _isBeingRidden;
        set
        {
            bool was = _isBeingRidden;
            _isBeingRidden = value;
            if (was && !value) RideFinished?.Invoke();
        }
    }

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            if (objectSpinner is not null) objectSpinner.Enabled = value;
            triggerColliders?.SetActive(value);
            RefreshTrigger();
        }
    }

    public float Timer
    {
        get => _timer;
        set
        {
            _timer = value;
            if (fillImage is not null) fillImage.FillAmount = triggerDuration > 0f ? Math.Clamp(value / triggerDuration, 0f, 1f) : 0f;
        }
    }

    private void RefreshTrigger() => actionTrigger?.SetActive(_canBeAllowed && !_isEnabled);

    protected override void OnEnable()
    {
        IsEnabled = false;
        Timer = 0f;
    }

    public void OnTriggerEnter_Player()
    {
        if (IsAllowed) return;
        if (!string.IsNullOrEmpty(toastText)) Toast.Instance?.ShowToast(toastText, null);
        circleAnimator?.SetTrigger(AnimateTrigger);
    }

    public void OnTriggerStay_Player()
    {
        if (!IsAllowed || IsEnabled) return;
        Timer = _timer + Time.DeltaTime;
        if (_timer < triggerDuration) return;
        Timer = 0f;
        RideTimer = 0f;
        GoodTaps = 0;
        IsEnabled = true;
    }

    public void OnTriggerExit_Player()
    {
        if (IsBeingRidden || IsEnabled) return;
        Timer = 0f;
        IsEnabled = false;
    }

    protected override void Update()
    {
        if (!_isEnabled || !_isBeingRidden) return;
        RideTimer += Time.DeltaTime;
        if (RideTimer < duration) return;
        Minigame.TrackProgress(Minigame.Progress.Complete, BullRideManager.ProgressionName);
        IsEnabled = false;
    }

    /// <summary>A good tap: pickups hop out of the buffalo and stay until collected.</summary>
    public void DropResources()
    {
        GoodTaps++;
        if (dropInfo?.pickupPrefab is not ResourcePickup template) return;
        var at = Transform.Position;
        for (int i = 0; i < dropCount; i++)
        {
            var p = template.Create(at, 1, dropRadius);
            p.HasTimeout = false;
        }
    }
}

/// <summary>
/// The bull-rider tool: taken up by itself when a ride is switched on within reach, it seats the player on
/// the buffalo and starts the tap game; putting it away (the ride's end, a miss) sets the player down where
/// it stood and locks the ride again.
/// </summary>
public sealed class Tool_BullRider : Tool
{
    private Humanoid? mounted;
    private bool riding;
    private Vector3 positionBeforeMount;
    private float equippedAt;

    public Tool_BullRider()
    {
        autoEquip = true;
        // Nothing nearer (a tree by the spot, a buffalo) may switch the tool while riding.
        autoUnequip = false;
        // Standing at the ring's edge the farmer turns to the buffalo (so it is found ahead); seated behind the
        // hump, facing its middle is facing the way it spins.
        faceTarget = true;
        animationSpeed = 1f;
    }

    public override ToolType Type => ToolType.bullrider;

    public BullRide? Target { get; private set; }

    /// <summary>Seconds the tool waits for a ride to take before it is put away again.</summary>
    public float noRideTimeout = 1f;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        owner.SetCollider(false);
        positionBeforeMount = owner.Transform.Position;
        Transform.SetParent(null, true);
        if (owner.Movement is { } movement) movement.CanMove = false;
        if (owner.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
            body.Sleep();
        }
        mounted = owner;
        equippedAt = Time.GameTime;
        Mount();
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is BullRide { IsEnabled: true } ride)
            {
                if (!ReferenceEquals(Target, ride))
                {
                    Target = ride;
                    Mount();
                }
                chosen = ride;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    // The player holds its ride wherever the turntable takes it.
    public override bool HoldsTarget(ToolTarget target) => ReferenceEquals(target, Target);

    /// <summary>Seats the rider once both are known; the ride's game starts with the first seating.</summary>
    private void Mount()
    {
        if (mounted is null || Target is null || Target.PlayerParent is null) return;
        var t = mounted.Transform;
        t.SetParent(Target.PlayerParent, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Target.IsBeingRidden = true;
        if (riding) return;
        riding = true;
        // Taken up but never seated (no ride found ahead) is no ride: nothing starts, nothing is counted.
        BullRideManager.InvokeRun(this);
        MiniGameManager.CanOpenMiniGameScreen = false;
        if (Prompt.Instance is { } prompt)
        {
            prompt.Visible = true;
            prompt.FillVisible = true;
            prompt.Fill = 1f;
            prompt.Text = "Control the buffalo!";
        }
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }

    protected override void Update()
    {
        var owner = mounted;
        if (owner is null) return;
        var ride = Target;
        if (ride is not null)
        {
            if (Prompt.Instance is { } prompt) prompt.Fill = ride.RideDuration > 0f ? Math.Clamp(1f - ride.RideTimer / ride.RideDuration, 0f, 1f) : 0f;
            // Riding is not idling: the player's idle put-away leaves the rider alone.
            if (owner is Humanoid_Player player) player.LastActionTime = Time.GameTime;
            if (!ride.IsEnabled) owner.EquippedTool = null;
            return;
        }
        if (Time.GameTime - equippedAt > noRideTimeout) owner.EquippedTool = null;
    }

    public override void Unequip()
    {
        base.Unequip();
        // Put away without ever being taken up (the template made ready): nothing to end.
        if (mounted is null && Target is null) return;
        var owner = mounted;
        mounted = null;
        if (owner is not null && owner.IsAlive)
        {
            owner.SetCollider(true);
            var t = owner.Transform;
            t.SetParent(null, true);
            t.Position = positionBeforeMount;
            t.Rotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            if (owner.Movement is { } movement) movement.CanMove = true;
            if (owner.Body is { } body) body.IsKinematic = false;
        }
        var ride = Target;
        if (ride is not null)
        {
            ride.IsBeingRidden = false;
            ride.CanBeAllowed = false;
            ride.IsAllowed = false;
            ride.IsEnabled = false;
            Target = null;
        }
        if (!riding) return;
        riding = false;
        BullRideManager.InvokeFinish();
        MiniGameManager.CanOpenMiniGameScreen = true;
        if (Prompt.Instance is { } p) p.Visible = false;
    }
}

/// <summary>
/// Links the bull-rider tool to the tap game on the HUD: a ride starting runs the game, a good tap drops
/// resources at the buffalo, a miss throws the rider off. Counts rides and keeps the best.
/// </summary>
public sealed class BullRideManager : Component
{
    public const string ProgressionName = "BullRide";
    public const string PlayCountKey = "BullRidePlayCount";
    public const string HighScoreKey = "BullRide_highscore";

    public static event Action<Tool_BullRider>? Run;
    public static event Action? Finish;

    public BullRideUI? bullRideUI;
    /// <summary>The toast at the end of a ride: "{0}" what it threw, "{1}" the best ride's; empty for none.</summary>
    public string summaryFormat = "";

    private Tool_BullRider? tool;
    private int dropped;
    private readonly Action<Tool_BullRider> onRun;
    private readonly Action onFinish;

    public BullRideManager()
    {
        onRun = OnRun;
        onFinish = OnFinish;
    }

    public static void InvokeRun(Tool_BullRider tool) => Run?.Invoke(tool);

    /// <summary>A new run forgets the listeners of the one before, and the selection screen's gate is open.</summary>
    public static void ResetStatics()
    {
        Run = null;
        Finish = null;
        MiniGameManager.CanOpenMiniGameScreen = true;
    }

    public static void InvokeFinish() => Finish?.Invoke();

    public static int PlayCount => Prefs.GetInt(PlayCountKey, 0);

    public static int HighScore => Prefs.GetInt(HighScoreKey, 0);

    protected override void Awake()
    {
        Run += onRun;
        Finish += onFinish;
    }

    protected override void OnDestroy()
    {
        Run -= onRun;
        Finish -= onFinish;
    }

    private void OnRun(Tool_BullRider t)
    {
        tool = t;
        dropped = 0;
        bullRideUI?.Run(this);
        Minigame.TrackProgress(Minigame.Progress.Start, ProgressionName);
    }

    private void OnFinish()
    {
        if (bullRideUI is not null && bullRideUI.SceneObject.ActiveSelf) bullRideUI.SceneObject.SetActive(false);
        if (tool is null) return;
        tool = null;
        Prefs.SetInt(PlayCountKey, PlayCount + 1);
        if (summaryFormat.Length > 0) Toast.Instance?.ShowToast(string.Format(CultureInfo.InvariantCulture, summaryFormat, dropped, HighScore), null);
    }

    /// <summary>Counts the ride that just ended: the play count and the best number of pickups dropped.</summary>
    public static void CountRide(int dropped)
    {
        if (dropped > HighScore) Prefs.SetInt(HighScoreKey, dropped);
    }

    public void OnCorrectClick()
    {
        var ride = tool?.Target;
        if (ride is null) return;
        ride.DropResources();
        dropped = ride.GoodTaps * ride.dropCount;
        CountRide(dropped);
    }

    public void OnFail()
    {
        var owner = tool?.Owner;
        if (owner is not null && ReferenceEquals(owner.EquippedTool, tool)) owner.EquippedTool = null;
        Minigame.TrackProgress(Minigame.Progress.Fail, ProgressionName);
    }
}
