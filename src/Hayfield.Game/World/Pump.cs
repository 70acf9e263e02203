using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Particles;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.World;

/// <summary>
/// The water pump. Each swing of its handle to an end moves water from the tank into the bucket; a dry tank
/// drops the bucket's water as pickups, one after another, and the tank refills over time. After a normal
/// run, while the tool button offers both tools, it refills at once and offers only the golden pump.
/// </summary>
public class Pump : ToolTarget, IHealthProvider, IValidated
{
    public const string AnimateTrigger = "Animate";

    /// <summary>Seconds the refill waits after the bucket is emptied (before its first step).</summary>
    public const float RefillPause = 10f;

    public const float GoldRefillDelay = 0.5f;

    public int maxFillAmount = 10;
    public float validFill = 0.5f;
    public ResourceInfo? dropInfo;
    public int maxDropCount = 5;
    public int dropValue = 1;
    public float dropInterval = 0.15f;
    public int refillAmount = 2;
    public float refillInterval = 3f;
    public Transform? handle;
    public Vector3 handleRotationMin;
    public Vector3 handleRotationMax;
    public Transform? dropPosition;
    public Transform? bucketWater;
    public Vector2 bucketWaterPositionRange;
    public SceneObject? triggerColliders;
    public ParticleSystem? particle;
    /// <summary>Played when the bucket is emptied.</summary>
    public CallbackList pumpedAudio = new();
    public Animator? animator;
    public SceneObject? areaParticle;
    public ToolRecommender? toolRecommender;

    private bool isValid;
    private int _fillAmount;
    private int _pumpedAmount;
    private float lastRefillTime;
    private bool isForceGoldMode;
    private bool enabledOnce;
    private readonly Action<ResourceInfo, bool> onMissing;
    private readonly DropRoutine drops;
    private readonly GoldRefillRoutine goldRefill;

    public Pump()
    {
        onMissing = OnMissingResourcesUpdated;
        drops = new DropRoutine(this);
        goldRefill = new GoldRefillRoutine(this);
    }

    public override Tool.ToolType ToolType => Tool.ToolType.pumper;

    public override bool IsValid => isValid;

    public ResourceInfo? DropInfo => dropInfo;

    public Transform? Handle => handle;

    public Vector3 HandleRotationMin => handleRotationMin;

    public Vector3 HandleRotationMax => handleRotationMax;

    /// <summary>Halfway between the two end poses.</summary>
    public Vector3 HandleRotationCenter => Vector3.Lerp(handleRotationMin, handleRotationMax, 0.5f);

    public float AngleBetweenMinAndMax => AngleBetween(Rotations.Euler(handleRotationMin), Rotations.Euler(handleRotationMax));

    /// <summary>Refill steps run only while true; off while a pumper works the pump.</summary>
    public bool CanRefill { get; set; } = true;

    public bool IsForceGoldMode => isForceGoldMode;

    public float LastRefillTime => lastRefillTime;

    public int MaxHealth => maxFillAmount;

    public int Health => _fillAmount;

    /// <summary>Water in the tank.</summary>
    public int FillAmount
    {
        get => _fillAmount;
        set
        {
            int old = _fillAmount;
            _fillAmount = value;
            // Refilling, it must reach the valid share again; draining, it works to the last drop.
            isValid = value > old ? value >= validFill * maxFillAmount : value > 0;
            triggerColliders?.SetActive(value > 0);
        }
    }

    /// <summary>Water in the bucket.</summary>
    public int PumpedAmount
    {
        get => _pumpedAmount;
        set
        {
            _pumpedAmount = value;
            if (bucketWater is null) return;
            float t = maxFillAmount > 0 ? Math.Clamp((float)value / maxFillAmount, 0f, 1f) : 0f;
            var p = bucketWater.LocalPosition;
            bucketWater.LocalPosition = new Vector3(p.X, bucketWaterPositionRange.X + (bucketWaterPositionRange.Y - bucketWaterPositionRange.X) * t, p.Z);
        }
    }

    /// <summary>The bucket's share of the water that is left to pump: 0 with nothing anywhere.</summary>
    public float BucketShare => _pumpedAmount + _fillAmount > 0 ? (float)_pumpedAmount / (_pumpedAmount + _fillAmount) : 0f;

    /// <summary>The angle in degrees between two rotations; 0 when they are the same within a tolerance.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        if (dot > 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    protected override void Awake()
    {
        toolRecommender ??= SceneObject.FindFirst<ToolRecommender>();
        MissingResources.Updated += onMissing;
    }

    protected override void OnDestroy() => MissingResources.Updated -= onMissing;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        FillAmount = maxFillAmount;
        PumpedAmount = 0;
        if (handle is not null) handle.LocalRotation = Rotations.Euler(HandleRotationCenter);
        areaParticle?.SetActive(false);
    }

    private void OnMissingResourcesUpdated(ResourceInfo kind, bool missing)
    {
        if (ReferenceEquals(kind, dropInfo)) areaParticle?.SetActive(missing);
    }

    protected override void Update()
    {
        if (!CanRefill) return;
        if (Time.GameTime - lastRefillTime > refillInterval && _fillAmount < maxFillAmount)
        {
            FillAmount = _fillAmount + Math.Min(maxFillAmount - _fillAmount, refillAmount);
            lastRefillTime = Time.GameTime;
        }
    }

    /// <summary>One stroke to an end of the handle (<paramref name="animate"/> for the minimum end).</summary>
    public void ApplyPump(int pumpAmount, bool animate, float dropMultiplier)
    {
        int a = Math.Min(_fillAmount, Math.Max(0, pumpAmount));
        FillAmount = _fillAmount - a;
        PumpedAmount = _pumpedAmount + a;
        if (animate) animator?.SetTrigger(AnimateTrigger);
        else particle?.Play();
        if (isValid) return;

        // Dry.
        if (dropMultiplier != 1f)
        {
            if (isForceGoldMode)
            {
                isForceGoldMode = false;
                if (toolRecommender is not null) toolRecommender.MyMode = ToolRecommender.Mode.both;
            }
        }
        else if (toolRecommender is not null && toolRecommender.MyMode == ToolRecommender.Mode.both)
        {
            ForceGoldMode();
        }

        int n = MathX.RoundToInt(MathX.RoundToInt((float)_pumpedAmount / maxFillAmount * maxDropCount) * dropMultiplier);
        drops.Count = n;
        StopRoutine(drops);
        StartRoutine(drops);
    }

    /// <summary>After a normal run the pump fills up again at once and the tool button offers only the golden pump.</summary>
    public void ForceGoldMode()
    {
        StopRoutine(goldRefill);
        StartRoutine(goldRefill);
    }

    /// <summary>The player walked away: a golden refill not used is withdrawn, and a pump left half-pumped refills again.</summary>
    public void OnTriggerExit_Player(Humanoid_Player player)
    {
        _ = player;
        CanRefill = true;
        if (!isForceGoldMode) return;
        isForceGoldMode = false;
        FillAmount = 0;
        lastRefillTime = Time.GameTime + RefillPause;
        if (toolRecommender is not null) toolRecommender.MyMode = ToolRecommender.Mode.both;
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (maxFillAmount <= 0) problems.Add($"Pump '{Name}': maxFillAmount is {maxFillAmount}; it must be above 0.");
        if (refillAmount <= 0) problems.Add($"Pump '{Name}': refillAmount is {refillAmount}; it must be above 0.");
        if (maxDropCount <= 0) problems.Add($"Pump '{Name}': maxDropCount is {maxDropCount}; it must be above 0.");
        if (dropInfo is null) problems.Add($"Pump '{Name}' drops nothing (no dropInfo).");
        return problems;
    }

    private sealed class DropRoutine(Pump pump) : Routine
    {
        private readonly WaitForSeconds wait = new(0f);
        private int step;

        public int Count { get; set; }

        public override void Reset()
        {
            step = -1;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (step < 0)
            {
                pump.PumpedAmount = 0;
                pump.CanRefill = true;
                pump.lastRefillTime = Time.GameTime + RefillPause;
                if (pump.handle is not null) pump.handle.LocalRotation = Rotations.Euler(pump.HandleRotationCenter);
                pump.pumpedAudio.Invoke();
                step = 0;
            }
            if (step >= Count) return false;
            var template = pump.dropInfo?.pickupPrefab;
            var at = (pump.dropPosition ?? pump.Transform).Position;
            template?.Create(at, pump.dropValue, 1f);
            step++;
            wait.Seconds = pump.dropInterval;
            Current = wait;
            return true;
        }
    }

    private sealed class GoldRefillRoutine(Pump pump) : Routine
    {
        private readonly WaitForSeconds wait = new(GoldRefillDelay);
        private bool waited;

        public override void Reset()
        {
            waited = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = wait;
                return true;
            }
            if (pump.toolRecommender is not null) pump.toolRecommender.MyMode = ToolRecommender.Mode.gold;
            pump.FillAmount = pump.maxFillAmount;
            pump.isForceGoldMode = true;
            return false;
        }
    }
}

/// <summary>
/// Works the pump's handle by swiping left and right (or Left and Right in turn): each end reached in turn
/// is one stroke. The prompt shows how full the bucket is. Escape puts it away.
/// </summary>
public class Tool_Pumper : Tool
{
    public const string PromptText = "Pump water!";

    public int pumpAmount = 2;
    public float marginOfErrorRatio = 0.1f;
    public GameEvent? showTutorialEvent;
    public GameEvent? hideTutorialEvent;
    public GameEvent? showIndicatorsEvent;
    public GameEvent? hideIndicatorsEvent;
    /// <summary>Half the width of a swipe, in pixels; 0 reads a quarter of the screen's width when used (the window may be resized).</summary>
    public float inputWidth = EngineInput.ScreenSize.X / 4f;

    private Pump? target;
    private int targetState;
    private bool isDragging;
    private float initialMouseX;
    private float keyT = 0.5f;

    public override ToolType Type => ToolType.pumper;

    public Pump? Target => target;

    /// <summary>Which end the next stroke must reach: 0 either, 1 the maximum pose, -1 the minimum pose.</summary>
    public int TargetState => targetState;

    public bool IsDragging => isDragging;

    public float InitialMouseX => initialMouseX;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        Transform.SetParent(owner.Transform, true);
        showTutorialEvent?.Raise();
        hideIndicatorsEvent?.Raise();
        var prompt = PromptLine.Current;
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.FillVisible = true;
            prompt.Text = PromptText;
            prompt.Fill = 0f;
        }
        targetState = 0;
        keyT = 0.5f;
    }

    public override void Unequip()
    {
        base.Unequip();
        isDragging = false;
        // A pump left before it ran dry refills again.
        if (target is not null && target.IsAlive)
        {
            target.CanRefill = true;
            if (target.Handle is not null) target.Handle.LocalRotation = Rotations.Euler(target.HandleRotationCenter);
        }
        hideTutorialEvent?.Raise();
        showIndicatorsEvent?.Raise();
        var prompt = PromptLine.Current;
        if (prompt is not null) prompt.Visible = false;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Pump pump)
            {
                target = pump;
                pump.CanRefill = false;
                chosen = pump;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing) return;
        var owner = Owner;
        if (PutAwayOnEscape(owner)) return;
        var pump = target;
        if (pump is null || !pump.IsAlive || pump.Handle is null) return;

        float t;
        if (EngineInput.PointerDown && !UiInput.IsPointerOverUI())
        {
            initialMouseX = EngineInput.PointerPosition.X;
            isDragging = true;
        }
        bool left = EngineInput.GetKeyDown(Engine.Input.Key.Left) || EngineInput.GetKeyDown(Engine.Input.Key.A);
        bool right = EngineInput.GetKeyDown(Engine.Input.Key.Right) || EngineInput.GetKeyDown(Engine.Input.Key.D);
        if (isDragging)
        {
            if (EngineInput.PointerUp || !EngineInput.PointerHeld)
            {
                isDragging = false;
                pump.Handle.LocalRotation = Rotations.Euler(pump.HandleRotationCenter);
                targetState = 0;
                return;
            }
            t = SwipeT(EngineInput.PointerPosition.X);
        }
        else if (left || right)
        {
            // The keys swing the handle to an end at once, one key after the other.
            keyT = left ? 0f : 1f;
            t = keyT;
        }
        else return;

        var e = Vector3.Lerp(pump.HandleRotationMin, pump.HandleRotationMax, t);
        var pose = Rotations.Euler(e);
        float toMin = Pump.AngleBetween(pose, Rotations.Euler(pump.HandleRotationMin));
        float toMax = Pump.AngleBetween(pose, Rotations.Euler(pump.HandleRotationMax));
        float m = marginOfErrorRatio * pump.AngleBetweenMinAndMax;
        if ((toMin <= m && targetState <= 0) || (toMax <= m && targetState >= 0))
        {
            bool atMin = toMin <= m;
            pump.ApplyPump(pumpAmount, atMin, IsGold ? goldMultiplier : 1f);
            targetState = atMin ? 1 : -1;
            var prompt = PromptLine.Current;
            if (prompt is not null) prompt.Fill = pump.BucketShare;
            if (!pump.IsValid)
            {
                // The tank is dry and the bucket tipped out: the farmer lets go of the handle.
                if (owner is not null) owner.EquippedTool = null;
                return;
            }
        }
        pump.Handle.LocalRotation = pose;
    }

    /// <summary>Where the swipe puts the handle (0 the minimum pose, 1 the maximum); the reference follows a finger that goes past the swipe's width.</summary>
    public float SwipeT(float pointerX)
    {
        float w = MathF.Max(1f, inputWidth > 0f ? inputWidth : EngineInput.ScreenSize.X / 4f);
        float dx = pointerX - initialMouseX;
        if (dx > w) initialMouseX = pointerX - w;
        if (dx < -w) initialMouseX = pointerX + w;
        return Math.Clamp((dx + w) / (2f * w), 0f, 1f);
    }
}

/// <summary>
/// Draws the dashed guide from the farmer to the pump while water is missing on the farm and the farmer is
/// within <see cref="radius"/> of it, checked every <see cref="interval"/> seconds.
/// </summary>
public class PumpPromptTutorial : Component
{
    public Pump? pump;
    public Transform? target;
    public ToolTargetIndicator_Dash? dash;
    public float interval = 1f;
    public float radius = 25f;
    public Humanoid? player;

    private bool waterMissing;
    private bool _showDash = true;
    private float timer;
    private readonly Action<ResourceInfo, bool> onMissing;

    public PumpPromptTutorial() => onMissing = OnMissingResourcesUpdated;

    public bool WaterMissing => waterMissing;

    public bool ShowDash
    {
        get => _showDash;
        set
        {
            if (value == _showDash) return;
            _showDash = value;
            dash?.SceneObject.SetActive(value);
        }
    }

    protected override void Awake()
    {
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        MissingResources.Updated += onMissing;
    }

    protected override void OnDestroy() => MissingResources.Updated -= onMissing;

    protected override void OnEnable()
    {
        // Hidden at first; the dash starts from the farmer.
        _showDash = true;
        ShowDash = false;
        if (dash is not null && player is not null) dash.player = player.Transform;
    }

    private void OnMissingResourcesUpdated(ResourceInfo kind, bool missing)
    {
        if (pump is not null && ReferenceEquals(kind, pump.DropInfo)) waterMissing = missing;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < interval) return;
        timer = 0f;
        if (!waterMissing || pump is null || !pump.IsValid || player is null || target is null)
        {
            ShowDash = false;
            return;
        }
        ShowDash = Vector3.Distance(player.Transform.Position, target.Position) <= radius;
    }
}
