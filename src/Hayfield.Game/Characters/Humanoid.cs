using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using static Hayfield.Game.Resources.ResourcePack;

namespace Hayfield.Game.Characters;

/// <summary>
/// The common character: a carried inventory that is saved, the automatic tool loop (aim at the nearest
/// valid target in a cone in front, act at the tool's rate), the absorption of pickups that touch it,
/// and its animated graphic. The player, bots, tenders and hunters build on it.
/// </summary>
public class Humanoid : Component, ITriggerEnterHandler
{
    public const string ActionCancelTrigger = "Action_Cancel";
    public const string RunningBool = "Running";
    public const string RunSpeedFloat = "RunSpeed";

    public float baseRunAnimationSpeed = 1f;
    public HumanoidGraphic? humanoidGraphic;
    public Transform? humanoidGraphicHolder;
    /// <summary>The most colliders one target search looks at.</summary>
    public int toolTargetDetectionCount = 32;
    /// <summary>Half-angle of the detection cone around the forward direction, degrees.</summary>
    public float toolTargetDetectionAngle = 60f;
    /// <summary>Milliseconds of vibration per absorbed resource pickup.</summary>
    public long resourcePickupVibration = 20;
    public bool saveResources;
    public IDProvider? idProvider;
    public Curve pickupAbsorbPositionCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve pickupAbsorbScaleCurve = Curve.Linear(0f, 1f, 1f, 0.3f);
    /// <summary>Seconds a pickup flies in; 0 or less absorbs at once.</summary>
    public float pickupAbsorbDuration = 0.3f;
    public ResourceInfoDatabase? resourceInfoDatabase;
    /// <summary>Holds the character's body colliders.</summary>
    public SceneObject? colliders;

    protected internal Tool? _equippedTool;
    protected internal readonly List<ResourcePack> resources = new();
    protected internal readonly List<Pickup> absorbingPickups = new();
    protected internal float lastToolActionTime = float.NegativeInfinity;
    protected internal bool canRunToolAction = true;
    protected internal int relativePositionIndex;
    protected internal Vector3 originalPosition;
    protected internal bool isUsingRelativePosition;
    protected internal ToolTarget? _toolActionTarget;
    protected internal ToolTarget? lastToolActionTarget;

    // Parallel to absorbingPickups: each flight's routine, stopped when the flight is cut short.
    private readonly List<AbsorbFlight?> absorbingSequences = new();
    // Every flight routine made so far, reused once its flight is over.
    private readonly List<AbsorbFlight> absorbFlights = new();
    private readonly List<Pickup> finishing = new();
    private readonly List<ToolTarget> foundTargets = new();
    private readonly List<ToolTarget> singleTarget = new(1);
    private readonly List<SerializableResourcePack> readBuffer = new();
    private readonly List<(float Distance, int Index)> relativeCandidates = new();
    private Collider[] overlapBuffer = Array.Empty<Collider>();
    private readonly Action onActionStartedHandler;
    private readonly Action onActionFinishedHandler;
    private readonly Action<Pickup> resourcePickupAbsorbed;

    public Humanoid()
    {
        onActionStartedHandler = OnToolActionStarted;
        onActionFinishedHandler = OnToolActionRan;
        resourcePickupAbsorbed = OnResourcePickupAbsorbed;
    }

    /// <summary>Raised after a resource pickup that touched the character has been absorbed.</summary>
    public event Action<ResourcePickup>? PickedUp;

    /// <summary>Raised whenever the inventory changed.</summary>
    public event Action? ResourcesUpdated;

    /// <summary>Raised when resources were added visibly, with the pack that grew.</summary>
    public event Action<ResourcePack>? ResourceAdded;

    public Rigidbody? Body { get; private set; }

    public Movement? Movement { get; private set; }

    public bool IsToolEquipped { get; protected set; }

    /// <summary>The inventory, in order of first arrival. Read it; change it only through the operations.</summary>
    public IReadOnlyList<ResourcePack> Resources => resources;

    /// <summary>No action animation is running.</summary>
    public bool CanRunToolAction => canRunToolAction;

    public float LastToolActionTime => lastToolActionTime;

    public ToolTarget? LastToolActionTarget => lastToolActionTarget;

    /// <summary>The key the inventory is saved under, or none without an identifier.</summary>
    public string? SaveKey => idProvider is null ? null : PrefsKeys.Resources(idProvider.ID);

    public virtual Tool? EquippedTool
    {
        get => _equippedTool;
        set => Equip(value);
    }

    /// <summary>The target of the current action; setting it picks the nearest relative position.</summary>
    public ToolTarget? ToolActionTarget
    {
        get => _toolActionTarget;
        protected set => SetToolActionTarget(value);
    }

    /// <summary>The current model; replacing it puts the tool away and re-subscribes to the new one.</summary>
    public HumanoidGraphic? HumanoidGraphic
    {
        get => humanoidGraphic;
        set => SetGraphic(value);
    }

    protected Animator? GraphicAnimator => humanoidGraphic is not null && humanoidGraphic.IsAlive ? humanoidGraphic.Animator : null;

    // ---- Lifecycle ----

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        Movement = GetComponent<Movement>();
        SetGraphic(humanoidGraphic);
    }

    protected override void Start()
    {
        RestoreResources();
    }

    protected override void OnEnable()
    {
        EquippedTool = null;
        canRunToolAction = true;
    }

    protected override void OnDestroy()
    {
        if (humanoidGraphic is not null)
        {
            humanoidGraphic.ActionStarted -= onActionStartedHandler;
            humanoidGraphic.ActionFinished -= onActionFinishedHandler;
        }
        SaveResources();
    }

    protected override void Update()
    {
        UpdateToolAction();
    }

    protected override void OnDisable()
    {
        FinishAbsorbingPickups();
    }

    protected override void LateUpdate()
    {
        var animator = GraphicAnimator;
        if (animator is null) return;
        var movement = Movement;
        bool moving = movement is not null && movement.IsMoving;
        float ratio = movement is not null ? movement.LinearSpeedRatio : 0f;
        animator.SetBool(RunningBool, moving);
        animator.SetFloat(RunSpeedFloat, baseRunAnimationSpeed * (ratio * 0.2f + 0.8f));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveResources();
    }

    protected override void OnApplicationQuit()
    {
        SaveResources();
    }

    /// <summary>Absorbs resource pickups whose body touches the character; other bodies are ignored.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null) return;
        var pickup = body.GetComponent<ResourcePickup>();
        if (pickup is null) return;
        AbsorbPickup(pickup, resourcePickupAbsorbed);
    }

    private void OnResourcePickupAbsorbed(Pickup pickup)
    {
        Haptics.Vibrate(resourcePickupVibration);
        PickedUp?.Invoke((ResourcePickup)pickup);
    }

    // ---- Inventory ----

    public virtual void AddResource(ResourceInfo info, int count, bool discreet)
    {
        ArgumentNullException.ThrowIfNull(info);
        var pack = FindPack(info);
        if (pack is null)
        {
            pack = new ResourcePack(info, 0);
            resources.Add(pack);
            InvokeResourcesUpdated();
        }
        pack.count += count;
        if (!discreet) ResourceAdded?.Invoke(pack);
        InvokeResourcesUpdated();
    }

    public virtual void RemoveResource(ResourceInfo info, int count)
    {
        var pack = FindPack(info);
        if (pack is null) return;
        pack.count -= count;
        if (pack.count < 1) resources.Remove(pack);
        InvokeResourcesUpdated();
    }

    /// <summary>A pack of the kind is carried and holds at least <paramref name="count"/>.</summary>
    public bool HasResource(ResourceInfo info, int count)
    {
        var pack = FindPack(info);
        return pack is not null && pack.count >= count;
    }

    /// <summary>The carried pack of the kind, or none.</summary>
    public ResourcePack? FindPack(ResourceInfo? info)
    {
        if (info is null) return null;
        for (int i = 0; i < resources.Count; i++)
        {
            if (ReferenceEquals(resources[i].resourceInfo, info)) return resources[i];
        }
        return null;
    }

    public void InvokeResourcesUpdated() => ResourcesUpdated?.Invoke();

    /// <summary>Writes the inventory at its key; an inventory holding a pack without a kind is not written.</summary>
    protected internal void SaveResources()
    {
        if (!saveResources) return;
        var key = SaveKey;
        if (key is null)
        {
            Log.Error("Humanoid saves its resources but has no idProvider.", this);
            return;
        }
        for (int i = 0; i < resources.Count; i++)
        {
            if (resources[i] is null || resources[i].resourceInfo is null) return;
        }
        Prefs.SetString(key, InventoryJson.Write(resources));
    }

    /// <summary>Replaces the inventory with the saved one, when one was saved.</summary>
    protected internal void RestoreResources()
    {
        if (!saveResources) return;
        var key = SaveKey;
        if (key is null)
        {
            Log.Error("Humanoid saves its resources but has no idProvider.", this);
            return;
        }
        string json = Prefs.GetString(key, "");
        if (json.Length == 0) return; // nothing saved
        if (!InventoryJson.TryRead(json, readBuffer, out bool hasList))
        {
            Log.Error($"The saved inventory at '{key}' is unreadable; it is ignored.", this);
            return;
        }
        if (!hasList) return;
        if (resourceInfoDatabase is null)
        {
            Log.Error("Humanoid has no resourceInfoDatabase to read its saved inventory with.", this);
            readBuffer.Clear();
            return;
        }
        resources.Clear();
        for (int i = 0; i < readBuffer.Count; i++)
        {
            var info = resourceInfoDatabase.FindById(readBuffer[i].id);
            if (info is not null) AddResource(info, readBuffer[i].count, true);
        }
        readBuffer.Clear();
        InvokeResourcesUpdated();
    }

    // ---- Pickups ----

    /// <summary>
    /// Flies the pickup into the character, then collects it and calls <paramref name="onAbsorbed"/> with it.
    /// A pickup already flying, here or to another character, is ignored.
    /// </summary>
    public void AbsorbPickup(Pickup pickup, Action<Pickup>? onAbsorbed)
    {
        ArgumentNullException.ThrowIfNull(pickup);
        if (absorbingPickups.Contains(pickup) || pickup.IsBeingAbsorbed) return;
        if (pickupAbsorbDuration <= 0f)
        {
            pickup.OnPickedUp(this);
            onAbsorbed?.Invoke(pickup);
            return;
        }
        var flight = FreeAbsorbFlight();
        flight.Set(pickup, onAbsorbed);
        absorbingPickups.Add(pickup);
        absorbingSequences.Add(null);
        pickup.IsBeingAbsorbed = true;
        bool started = StartRoutine(flight);
        int i = absorbingPickups.IndexOf(pickup);
        if (i >= 0 && started) absorbingSequences[i] = flight;
    }

    private AbsorbFlight FreeAbsorbFlight()
    {
        for (int i = 0; i < absorbFlights.Count; i++)
        {
            var f = absorbFlights[i];
            if (!f.IsRunning && !absorbingSequences.Contains(f)) return f;
        }
        var made = new AbsorbFlight(this);
        absorbFlights.Add(made);
        return made;
    }

    /// <summary>A pickup flying into the character, then collected.</summary>
    private sealed class AbsorbFlight(Humanoid humanoid) : Routine
    {
        private Pickup? pickup;
        private Transform? pt;
        private Action<Pickup>? onAbsorbed;
        private Vector3 p0;
        private float start;
        private bool begun;

        public void Set(Pickup p, Action<Pickup>? callback)
        {
            pickup = p;
            onAbsorbed = callback;
        }

        public override void Reset()
        {
            begun = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            var h = humanoid;
            var p = pickup!;
            if (!begun)
            {
                begun = true;
                pt = p.Transform;
                p0 = pt.Position;
                start = Time.GameTime;
            }
            if (!p.IsAlive)
            {
                Finish();
                h.RemoveAbsorbing(p);
                return false;
            }
            float t = MathX.Clamp01((Time.GameTime - start) / h.pickupAbsorbDuration);
            pt!.Position = p0 + (h.Transform.Position - p0) * h.pickupAbsorbPositionCurve.Evaluate(t);
            float s = h.pickupAbsorbScaleCurve.Evaluate(t);
            pt.LocalScale = new Vector3(s, s, s);
            if (t < 1f) return true;
            var callback = onAbsorbed;
            Finish();
            p.OnPickedUp(h);
            callback?.Invoke(p);
            h.RemoveAbsorbing(p);
            return false;
        }

        // The flight keeps no references once it is over.
        private void Finish()
        {
            pickup = null;
            pt = null;
            onAbsorbed = null;
        }
    }

    private void RemoveAbsorbing(Pickup pickup)
    {
        int i = absorbingPickups.IndexOf(pickup);
        if (i < 0) return;
        absorbingPickups.RemoveAt(i);
        absorbingSequences.RemoveAt(i);
    }

    /// <summary>Collects every pickup still flying in at once, without their callbacks, and stops their flights.</summary>
    private void FinishAbsorbingPickups()
    {
        if (absorbingPickups.Count == 0) return;
        for (int i = 0; i < absorbingSequences.Count; i++) absorbingSequences[i]?.Stop();
        finishing.AddRange(absorbingPickups);
        absorbingPickups.Clear();
        absorbingSequences.Clear();
        for (int i = 0; i < finishing.Count; i++)
        {
            if (finishing[i].IsAlive) finishing[i].OnPickedUp(this);
        }
        finishing.Clear();
    }

    /// <summary>Switches the body colliders on or off.</summary>
    public void SetCollider(bool enabled)
    {
        if (colliders is not null) colliders.SetActive(enabled);
    }

    // ---- Graphic ----

    private void SetGraphic(HumanoidGraphic? graphic)
    {
        if (IsToolEquipped) EquippedTool = null;
        var old = humanoidGraphic;
        if (old is not null && old.IsAlive)
        {
            old.ActionStarted -= onActionStartedHandler;
            old.ActionFinished -= onActionFinishedHandler;
            old.SceneObject.SetActive(false);
        }
        humanoidGraphic = graphic;
        if (graphic is null || !graphic.IsAlive) return;
        graphic.SceneObject.SetActive(true);
        var t = graphic.Transform;
        t.SetParent(humanoidGraphicHolder ?? Transform, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
        graphic.ActionStarted += onActionStartedHandler;
        graphic.ActionFinished += onActionFinishedHandler;
    }

    // ---- Tools ----

    private void Equip(Tool? tool)
    {
        if (tool is not null && !tool.IsAlive) tool = null;
        float now = Time.GameTime;
        var animator = GraphicAnimator;
        bool unequipped = false;
        bool returnToOriginal = false;
        var previous = _equippedTool is not null && _equippedTool.IsAlive ? _equippedTool : null;
        if (!ReferenceEquals(tool, previous))
        {
            if (previous is not null)
            {
                returnToOriginal = previous.returnToOriginalPosition;
                previous.Unequip();
                unequipped = true;
            }
            if (!canRunToolAction)
            {
                lastToolActionTime = now;
                canRunToolAction = true;
                if (previous is not null && !string.IsNullOrEmpty(previous.animatorTrigger)) animator?.SetTrigger(ActionCancelTrigger);
            }
            _equippedTool = tool;
        }

        if (tool is not null)
        {
            tool.Equip(this);
            IsToolEquipped = true;
            // A fresh tool may act next frame; switching never shortens the wait after the last action.
            lastToolActionTime = MathF.Max(lastToolActionTime, now - tool.TimeBetweenActions);
            if (animator is not null)
            {
                for (int i = 1; i < animator.LayerCount; i++) animator.SetLayerWeight(i, i == tool.animatorLayer ? 1f : 0f);
                if (!string.IsNullOrEmpty(tool.animatorSpeedKey)) animator.SetFloat(tool.animatorSpeedKey, tool.animationSpeed);
            }
            if (Movement is not null) Movement.CanMove = !tool.hasRelativePosition;
        }
        else
        {
            if (animator is not null)
            {
                for (int i = 1; i < animator.LayerCount; i++) animator.SetLayerWeight(i, 0f);
            }
            if (Movement is not null) Movement.CanMove = true;
            IsToolEquipped = false;
        }

        if (isUsingRelativePosition)
        {
            isUsingRelativePosition = false;
            if (unequipped && returnToOriginal) Transform.Position = originalPosition;
        }
    }

    private void SetToolActionTarget(ToolTarget? target)
    {
        _toolActionTarget = target;
        var tool = _equippedTool;
        if (tool is null || !tool.hasRelativePosition || target is null) return;
        var offsets = tool.relativePositions;
        if (offsets.Count == 0)
        {
            Log.Error($"Tool '{tool.Name}' has relative positions switched on but none listed.", tool);
            return;
        }
        var here = Transform.Position;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < offsets.Count; i++)
        {
            float d = Vector3.DistanceSquared(here, RelativePoint(tool, target, i));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        relativePositionIndex = best;
    }

    private static Vector3 RelativePoint(Tool tool, ToolTarget target, int index)
    {
        var t = target.Transform;
        var offset = tool.relativePositions[index];
        if (tool.relativePositionSpace == Space.World) return t.Position + offset;
        return t.Position + offset.X * t.Right + offset.Y * t.Up + offset.Z * t.Forward;
    }

    public void OnToolActionStarted()
    {
        var tool = _equippedTool;
        if (tool is null || !tool.IsAlive) return;
        tool.OnActionStarted(LiveTarget(_toolActionTarget));
    }

    public void OnToolActionRan()
    {
        var tool = _equippedTool;
        var target = LiveTarget(_toolActionTarget);
        if (tool is not null && tool.IsAlive) tool.OnActionRan(target);
        if (target is not null)
        {
            lastToolActionTarget = target;
            ToolActionTarget = null;
        }
        canRunToolAction = true;
    }

    private static ToolTarget? LiveTarget(ToolTarget? target) => target is not null && target.IsAlive ? target : null;

    /// <summary>Targets of the equipped tool within its range, nearest first (a reused list).</summary>
    protected internal List<ToolTarget> FindToolTargets() =>
        _equippedTool is null ? ClearedTargets() : FindToolTargets(_equippedTool.Range);

    /// <summary>
    /// Targets of the equipped tool within <paramref name="range"/> and inside the detection cone, each
    /// once, nearest first. The list is reused by the next search.
    /// </summary>
    protected internal List<ToolTarget> FindToolTargets(float range)
    {
        var list = ClearedTargets();
        var tool = _equippedTool;
        if (tool is null || !tool.IsAlive) return list;
        int size = Math.Max(0, toolTargetDetectionCount);
        if (overlapBuffer.Length != size) overlapBuffer = new Collider[size];
        var here = Transform.Position;
        int n = Physics.OverlapSphere(here, range, overlapBuffer, tool.targetLayer, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = overlapBuffer[i];
            overlapBuffer[i] = null!;
            if (!InsideCone(c.Transform.Position)) continue;
            var body = c.AttachedRigidbody;
            if (body is null || !body.SceneObject.CompareTag(tool.targetTag)) continue;
            var target = body.GetComponent<ToolTarget>();
            if (target is null || target.ToolType != tool.Type || !target.IsValid) continue;
            if (list.Contains(target)) continue;
            list.Add(target);
        }
        GenericTools.SortByDistance(list, here);
        return list;
    }

    private List<ToolTarget> ClearedTargets()
    {
        foundTargets.Clear();
        return foundTargets;
    }

    /// <summary>The point lies strictly inside the detection cone around the forward direction.</summary>
    protected bool InsideCone(Vector3 point)
    {
        var f = Transform.Forward;
        var v = point - Transform.Position;
        // Doubles, so that a point placed exactly on the cone's edge reads as on it, not a hair inside.
        double cx = (double)f.Y * v.Z - (double)f.Z * v.Y;
        double cy = (double)f.Z * v.X - (double)f.X * v.Z;
        double cz = (double)f.X * v.Y - (double)f.Y * v.X;
        double cross = Math.Sqrt(cx * cx + cy * cy + cz * cz);
        double dot = (double)f.X * v.X + (double)f.Y * v.Y + (double)f.Z * v.Z;
        double angle = Math.Atan2(cross, dot) * (180.0 / Math.PI);
        return angle < toolTargetDetectionAngle;
    }

    /// <summary>The target can still take this tool's action: valid, of its type, in range and in the cone.</summary>
    protected bool StillQualifies(ToolTarget target, Tool tool)
    {
        if (!target.IsAlive || !target.SceneObject.ActiveInHierarchy) return false;
        if (!target.IsValid || target.ToolType != tool.Type) return false;
        if (tool.HoldsTarget(target)) return true;
        var p = target.Transform.Position;
        if (Vector3.Distance(Transform.Position, p) > tool.Range) return false;
        return InsideCone(p);
    }

    /// <summary>
    /// One frame of the tool loop: start an action on the best target when the tool is ready, switch or
    /// drop a target that no longer qualifies mid-action, place and turn the character. Runs only while
    /// the game is playing and a tool is held.
    /// </summary>
    protected void UpdateToolAction()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing) return;
        var tool = _equippedTool;
        if (!IsToolEquipped || tool is null || !tool.IsAlive) return;
        float now = Time.GameTime;
        var animator = GraphicAnimator;
        bool ready = canRunToolAction && now - lastToolActionTime > tool.TimeBetweenActions;

        if (ready)
        {
            ToolTarget? chosen = null;
            var last = lastToolActionTarget;
            if (last is not null && StillQualifies(last, tool))
            {
                singleTarget.Clear();
                singleTarget.Add(last);
                if (tool.TryGetValidTarget(singleTarget, out var kept)) chosen = kept;
                singleTarget.Clear();
            }
            if (chosen is null)
            {
                var found = FindToolTargets(tool.Range);
                if (found.Count > 0 && tool.TryGetValidTarget(found, out var picked)) chosen = picked;
                found.Clear();
            }
            if (chosen is not null)
            {
                canRunToolAction = false;
                lastToolActionTime = now;
                ToolActionTarget = chosen;
                if (!string.IsNullOrEmpty(tool.animatorTrigger)) animator?.SetTrigger(tool.animatorTrigger);
            }
        }
        else if (_toolActionTarget is not null && !StillQualifies(_toolActionTarget, tool))
        {
            ToolActionTarget = null;
            var found = FindToolTargets(tool.Range);
            if (found.Count > 0 && tool.TryGetValidTarget(found, out var replacement)) ToolActionTarget = replacement;
            found.Clear();
        }

        var target = _toolActionTarget;
        if (target is null)
        {
            ResetGraphicRotation();
            if (!canRunToolAction)
            {
                canRunToolAction = true;
                if (!string.IsNullOrEmpty(tool.animatorTrigger)) animator?.SetTrigger(ActionCancelTrigger);
                tool.OnActionCancelled();
            }
            return;
        }

        if (tool.hasRelativePosition && tool.relativePositions.Count > 0)
        {
            if (!isUsingRelativePosition)
            {
                originalPosition = Transform.Position;
                isUsingRelativePosition = true;
            }
            int index = Math.Clamp(relativePositionIndex, 0, tool.relativePositions.Count - 1);
            Transform.Position = RelativePoint(tool, target, index);
        }

        if (tool.faceTarget) FaceTarget(tool, target);
        else ResetGraphicRotation();
    }

    private void FaceTarget(Tool tool, ToolTarget target)
    {
        var direction = target.Transform.Position - Transform.Position;
        if (direction.LengthSquared() <= 0f) return;
        var look = Rotations.LookRotation(direction, Vector3.UnitY);
        var cam = tool.cameraProperties;
        bool turnRoot = tool.hasCustomCameraProperties && cam is not null
            && cam.positionSpace == Space.Local && cam.rotationSpace == Space.Local;
        if (turnRoot)
        {
            ResetGraphicRotation();
            Transform.Rotation = look;
        }
        else if (humanoidGraphic is not null && humanoidGraphic.IsAlive)
        {
            humanoidGraphic.Transform.Rotation = look;
        }
    }

    private void ResetGraphicRotation()
    {
        if (humanoidGraphic is not null && humanoidGraphic.IsAlive && humanoidGraphic.Transform.LocalRotation != Quaternion.Identity)
        {
            humanoidGraphic.Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
