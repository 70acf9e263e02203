using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Characters;

/// <summary>
/// The common character: a carried inventory that is saved (<see cref="HumanoidInventory"/>), the automatic
/// tool loop (<see cref="ToolLoop"/>, aiming through <see cref="ToolTargetFinder"/>), the absorption of
/// pickups that touch it (<see cref="PickupAbsorber"/>), and its animated graphic. The player, bots,
/// tenders and hunters build on it.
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

    private readonly HumanoidInventory inventory = new();
    private readonly PickupAbsorber absorber;
    private readonly ToolTargetFinder targetFinder;
    private readonly ToolLoop toolLoop;
    private readonly Action onActionStartedHandler;
    private readonly Action onActionFinishedHandler;
    private readonly Action<Pickup> resourcePickupAbsorbed;
    private readonly Action<ResourceInfo, int> addRestored;
    private readonly Action writeInventory;
    // The store this character's inventory goes into at each write, and whether it changed since the last.
    private IPreferenceStore? savingInto;
    private bool inventoryChanged;

    public Humanoid()
    {
        absorber = new PickupAbsorber(this);
        targetFinder = new ToolTargetFinder(this);
        toolLoop = new ToolLoop(this, targetFinder);
        onActionStartedHandler = OnToolActionStarted;
        onActionFinishedHandler = OnToolActionRan;
        resourcePickupAbsorbed = OnResourcePickupAbsorbed;
        addRestored = (info, count) => AddResource(info, count, true);
        writeInventory = WriteChangedInventory;
    }

    /// <summary>Raised after a resource pickup that touched the character has been absorbed.</summary>
    public event Action<ResourcePickup>? PickedUp;

    /// <summary>Raised whenever the inventory changed.</summary>
    public event Action? ResourcesUpdated;

    /// <summary>Raised when resources were added visibly, with the pack that grew.</summary>
    public event Action<ResourcePack>? ResourceAdded;

    public Rigidbody? Body { get; private set; }

    public Movement? Movement { get; private set; }

    public bool IsToolEquipped => toolLoop.IsToolEquipped;

    /// <summary>The inventory, in order of first arrival. Read it; change it only through the operations.</summary>
    /// <summary>Makes the pack of a kind this character will carry ahead, so its first pickup in play makes none.</summary>
    protected void PrepareCarry(ResourceInfo? kind) => inventory.Prepare(kind);

    public IReadOnlyList<ResourcePack> Resources => inventory.Packs;

    /// <summary>No action animation is running.</summary>
    public bool CanRunToolAction => toolLoop.CanRunToolAction;

    public float LastToolActionTime => toolLoop.LastToolActionTime;

    public ToolTarget? LastToolActionTarget => toolLoop.LastToolActionTarget;

    /// <summary>The pickups flying in now.</summary>
    public IReadOnlyList<Pickup> AbsorbingPickups => absorber.Absorbing;

    /// <summary>The key the inventory is saved under, or none without an identifier.</summary>
    public string? SaveKey => idProvider is null ? null : PrefsKeys.Resources(idProvider.ID);

    public virtual Tool? EquippedTool
    {
        get => toolLoop.Equipped;
        set => toolLoop.Equip(value);
    }

    /// <summary>The target of the current action; setting it picks the nearest relative position.</summary>
    public ToolTarget? ToolActionTarget
    {
        get => toolLoop.ActionTarget;
        protected set => toolLoop.ActionTarget = value;
    }

    /// <summary>The current model; replacing it puts the tool away and re-subscribes to the new one.</summary>
    public HumanoidGraphic? HumanoidGraphic
    {
        get => humanoidGraphic;
        set => SetGraphic(value);
    }

    protected Animator? GraphicAnimator => Animator;

    /// <summary>The current model's animator, or none.</summary>
    internal Animator? Animator => humanoidGraphic is not null && humanoidGraphic.IsAlive ? humanoidGraphic.Animator : null;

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
        // From now on every write of the store takes the inventory as it is, with the payments and the rest.
        if (saveResources && SaveKey is not null && savingInto is null)
        {
            savingInto = Prefs.Store;
            savingInto.AddWriter(writeInventory);
        }
    }

    protected override void OnEnable()
    {
        EquippedTool = null;
        toolLoop.ResetAction();
    }

    protected override void OnDestroy()
    {
        if (humanoidGraphic is not null)
        {
            humanoidGraphic.ActionStarted -= onActionStartedHandler;
            humanoidGraphic.ActionFinished -= onActionFinishedHandler;
        }
        SaveResources();
        savingInto?.RemoveWriter(writeInventory);
        savingInto = null;
    }

    protected override void Update()
    {
        UpdateToolAction();
    }

    /// <summary>Forgets any action under way without telling the tool (a fresh start).</summary>
    protected void ResetToolAction() => toolLoop.ResetAction();

    protected override void OnDisable()
    {
        absorber.FinishAll();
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

    /// <summary>Flies a resource pickup in from wherever it lies, as if it had touched the character.</summary>
    public void CollectResourcePickup(ResourcePickup pickup) => AbsorbPickup(pickup, resourcePickupAbsorbed);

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
            pack = inventory.AddEmpty(info);
            InvokeResourcesUpdated();
        }
        pack.count = MathX.AddSaturating(pack.count, count);
        if (!discreet) ResourceAdded?.Invoke(pack);
        InvokeResourcesUpdated();
    }

    public virtual void RemoveResource(ResourceInfo info, int count)
    {
        var pack = FindPack(info);
        if (pack is null) return;
        pack.count = MathX.AddSaturating(pack.count, -Math.Max(count, -int.MaxValue));
        if (pack.count < 1) inventory.RemoveEmptied(pack);
        InvokeResourcesUpdated();
    }

    /// <summary>A pack of the kind is carried and holds at least <paramref name="count"/>.</summary>
    public bool HasResource(ResourceInfo info, int count)
    {
        var pack = FindPack(info);
        return pack is not null && pack.count >= count;
    }

    /// <summary>The carried pack of the kind, or none.</summary>
    public ResourcePack? FindPack(ResourceInfo? info) => inventory.Find(info);

    public void InvokeResourcesUpdated()
    {
        if (savingInto is not null)
        {
            inventoryChanged = true;
            savingInto.MarkChanged();
        }
        ResourcesUpdated?.Invoke();
    }

    private void WriteChangedInventory()
    {
        if (!inventoryChanged) return;
        inventoryChanged = false;
        SaveResources();
    }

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
        inventory.Save(key);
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
        if (inventory.Restore(key, resourceInfoDatabase, this, addRestored)) InvokeResourcesUpdated();
    }

    // ---- Pickups ----

    /// <summary>
    /// Flies the pickup into the character, then collects it and calls <paramref name="onAbsorbed"/> with it.
    /// A pickup already flying, here or to another character, is ignored.
    /// </summary>
    public void AbsorbPickup(Pickup pickup, Action<Pickup>? onAbsorbed) => absorber.Absorb(pickup, onAbsorbed);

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

    public void OnToolActionStarted() => toolLoop.OnActionStarted();

    public void OnToolActionRan() => toolLoop.OnActionRan();

    /// <summary>Targets of the equipped tool within its range, nearest first (a reused list).</summary>
    protected internal List<ToolTarget> FindToolTargets()
    {
        var tool = toolLoop.Equipped;
        return tool is null ? targetFinder.Cleared() : targetFinder.Find(tool, tool.Range);
    }

    /// <summary>
    /// Targets of the equipped tool within <paramref name="range"/> and inside the detection cone, each
    /// once, nearest first. The list is reused by the next search.
    /// </summary>
    protected internal List<ToolTarget> FindToolTargets(float range) => targetFinder.Find(toolLoop.Equipped, range);

    /// <summary>The point lies strictly inside the detection cone around the forward direction.</summary>
    protected bool InsideCone(Vector3 point) => targetFinder.InsideCone(point);

    /// <summary>One of the target's colliders reaches within the tool's range, whichever way the character faces.</summary>
    protected bool InReach(ToolTarget target, Tool tool) => targetFinder.InReach(target, tool);

    /// <summary>The target can still take this tool's action: valid, of its type, in range and in the cone.</summary>
    protected bool StillQualifies(ToolTarget target, Tool tool) => targetFinder.StillQualifies(target, tool);

    /// <summary>One frame of the tool loop (see <see cref="ToolLoop.Update"/>).</summary>
    protected void UpdateToolAction() => toolLoop.Update();
}
