using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;

namespace Hayfield.Game.Characters;

/// <summary>
/// The farmer the player steers. It picks its tool by itself from the targets around it, recommends the
/// tools it may not take up alone, puts its tool away after a while without work, waves when left idle,
/// shows "+N" over its head for what it collects and rescues itself when it falls off the world.
/// </summary>
public class Humanoid_Player : Humanoid
{
    public const string WaveTrigger = "Wave";
    public const string ClimbingBool = "Climbing";

    /// <summary>Below this height the player has fallen off the world.</summary>
    public const float FallHeight = -20f;

    /// <summary>Targets this far beyond the detection sphere are dropped even without a trigger exit.</summary>
    public const float TargetDropMargin = 2f;

    public const float PickupTextDelay = 0.5f;

    /// <summary>A timed tool the player holds instead of the regular one of its type.</summary>
    public sealed class CustomToolPack
    {
        public Tool tool;
        public float duration;

        public CustomToolPack(Tool tool, float duration)
        {
            this.tool = tool;
            this.duration = duration;
        }

        public Tool Tool => tool;

        public float Duration => duration;

        /// <summary>Seconds used so far.</summary>
        public float Timer { get; set; }
    }

    /// <summary>Kind and value of a collected pickup, read when it was collected (the pickup goes back to its pool).</summary>
    private readonly struct RecentPickup(ResourceInfo kind, int value)
    {
        public readonly ResourceInfo Kind = kind;
        public readonly int Value = value;
    }

    public ResourceInfo? coin;
    public int defaultCoinCount;
    public List<Tool> tools = new();
    public ToolRecommender? toolRecommender;
    public float toolTimeout = 5f;
    public SphereCollider? toolTargetDetectionCollider;
    public Transform? toolRangeIndicator;
    public Transform? tooltargetIndicator;
    public TextEffectWorld? textEffectPrefab;
    public float maxIdleTime = 10f;

    /// <summary>Degrees a second a standing player turns toward the target it holds its tool for.</summary>
    public float standingTurnSpeed = 720f;

    /// <summary>Where a fall rescue puts the player when no walkable ground is near; its start position when unset.</summary>
    public Transform? spawnPoint;

    /// <summary>The widest walkable-ground search of a fall rescue.</summary>
    public float maxRescueRadius = 101f;

    /// <summary>Each rescue search reaches this much farther than the one before.</summary>
    public const float RescueRadiusStep = 5f;

    private readonly List<ToolTarget> toolTargets = new();
    // How many colliders of each target are inside the sphere, so a target leaves with its last collider.
    private readonly List<int> toolTargetContacts = new();
    private bool toolTargetsUpdated;
    private readonly List<RecentPickup> recentPickups = new();
    private readonly WaitForSeconds pickupTextWait = new(PickupTextDelay);
    private readonly PickupTextsRoutine pickupTexts;

    public Humanoid_Player() => pickupTexts = new PickupTextsRoutine(this);
    private readonly List<CustomToolPack> customTools = new(4);
    // Packs of timed tools that ran out, for the next grants.
    private readonly List<CustomToolPack> sparePacks = new(4);
    private bool climbing;
    private Vector3 startPosition;
    private Vector3 sortOrigin;

    /// <summary>Raised when the custom tools changed, and every frame while any exists (their timers run).</summary>
    public event Action? CustomToolsUpdated;

    /// <summary>Last moment the player did something (game time).</summary>
    public float LastActionTime { get; set; }

    public IReadOnlyList<CustomToolPack> CustomTools => customTools;

    /// <summary>The targets inside the detection sphere.</summary>
    public IReadOnlyList<ToolTarget> ToolTargets => toolTargets;

    /// <summary>The target list changed since the last tool selection.</summary>
    public bool ToolTargetsUpdated => toolTargetsUpdated;

    public bool IsIdle => maxIdleTime > 0f && Time.GameTime - LastActionTime >= maxIdleTime;

    public override Tool? EquippedTool
    {
        get => base.EquippedTool;
        set
        {
            base.EquippedTool = value;
            // Taking a tool by hand is activity: after a long rest it must not be put away at once as idle.
            var held = base.EquippedTool;
            if (held is not null && !held.autoEquip) LastActionTime = Time.GameTime;
            // Equipping frees the movement; a climbing player stays pinned to its pole.
            if (climbing && Movement is not null) Movement.CanMove = false;
            UpdateRangeIndicator();
        }
    }

    public bool Climbing
    {
        get => climbing;
        set
        {
            climbing = value;
            if (value)
            {
                // First, since putting the tool away frees the movement again.
                ToolActionTarget = null;
                EquippedTool = null;
                toolRecommender?.SetRecommendedTool(null);
            }
            GraphicAnimator?.SetBool(ClimbingBool, value);
            if (Movement is not null) Movement.CanMove = !value;
            if (Body is not null) Body.IsKinematic = value;
            var graphic = HumanoidGraphic;
            if (graphic is not null && graphic.IsAlive) graphic.Transform.LocalRotation = value ? Rotations.Euler(-30f, 0f, 0f) : Quaternion.Identity;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        PickedUp += OnResourcePickedUp;
    }

    protected override void Start()
    {
        startPosition = Transform.Position;
        // A new game starts with these coins; a saved inventory replaces them.
        if (coin is not null) AddResource(coin, defaultCoinCount, true);
        base.Start();
        toolRecommender?.SetTarget(this);
        EquippedTool = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LastActionTime = Time.GameTime;
        EquippedTool = null;
        ResetToolAction();
        Climbing = climbing;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PickedUp -= OnResourcePickedUp;
    }

    protected override void Update()
    {
        if (!climbing)
        {
            if (Transform.Position.Y < FallHeight) RescueFromFall();

            if (IsIdle) UpdateIdle();
            else UpdateActive();
        }

        var held = EquippedTool;
        // A tool chosen by hand, or one busy with its own work, never times out by idleness.
        if (held is not null && (!held.autoEquip || held.IsBusy)) LastActionTime = Time.GameTime;
        UpdateTargetIndicator(held);
    }

    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        // Pickups other than resources (timed tools) act on their own when their absorption ends.
        var body = other.AttachedRigidbody;
        if (body is null) return;
        var pickup = body.GetComponent<Pickup>();
        if (pickup is not null && pickup is not ResourcePickup) AbsorbPickup(pickup, null);
    }

    public override void RemoveResource(ResourceInfo info, int count)
    {
        if (info is null || !ReferenceEquals(info, coin))
        {
            base.RemoveResource(info!, count);
            return;
        }

        // The coin pack stays even at 0, so the coin counter always has a pack to show.
        var pack = FindPack(info);
        if (pack is null) return;
        pack.Count -= count;
        InvokeResourcesUpdated();
    }

    /// <summary>Grants a timed tool made from <paramref name="toolPrefab"/>; a grant of a type already held replaces it.</summary>
    public void AddCustomTool(Tool toolPrefab, float duration)
    {
        ArgumentNullException.ThrowIfNull(toolPrefab);
        var type = toolPrefab.Type;
        var held = EquippedTool;
        var heldType = held is null ? Tool.ToolType.none : held.Type;

        for (int i = customTools.Count - 1; i >= 0; i--)
        {
            if (customTools[i].Tool.Type != type) continue;
            PutAwayCustomTool(customTools[i].Tool);
            GivePackBack(customTools[i]);
            customTools.RemoveAt(i);
        }

        var instance = TakeSpareTool(toolPrefab) ?? toolPrefab.InstantiateFrom();
        instance.Unequip();
        var pack = TakePack(instance, duration);
        customTools.Add(pack);
        CustomToolsUpdated?.Invoke();

        if (heldType == type) EquippedTool = instance;
    }

    /// <summary>Wired to the trigger-enter listener of the detection sphere's object.</summary>
    public void OnTriggerEnter_ToolTargetDetector(Collider other)
    {
        var target = TargetOf(other);
        if (target is null) return;
        int i = toolTargets.IndexOf(target);
        if (i >= 0)
        {
            toolTargetContacts[i]++;
            return;
        }
        toolTargets.Add(target);
        toolTargetContacts.Add(1);
        toolTargetsUpdated = true;
    }

    /// <summary>Wired to the trigger-exit listener of the detection sphere's object.</summary>
    public void OnTriggerExit_ToolTargetDetector(Collider other)
    {
        var target = TargetOf(other);
        if (target is null) return;
        int i = toolTargets.IndexOf(target);
        if (i < 0) return;
        if (--toolTargetContacts[i] > 0) return;
        RemoveTargetAt(i);
    }

    private static ToolTarget? TargetOf(Collider? other)
    {
        if (other is null) return null;
        var body = other.AttachedRigidbody;
        return body is not null ? body.GetComponent<ToolTarget>() : other.GetComponent<ToolTarget>();
    }

    private void RemoveTargetAt(int i)
    {
        toolTargets.RemoveAt(i);
        toolTargetContacts.RemoveAt(i);
        toolTargetsUpdated = true;
    }

    private void UpdateIdle()
    {
        EquippedTool = null;
        float idleFor = Time.GameTime - LastActionTime;
        if (idleFor / maxIdleTime < 2f) return;

        var camera = Camera.Main;
        if (camera is not null)
        {
            var forward = camera.Transform.Position - Transform.Position;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
        }
        LastActionTime += maxIdleTime;
        GraphicAnimator?.SetTrigger(WaveTrigger);
    }

    private void UpdateActive()
    {
        UpdateCustomTools();

        var held = EquippedTool;
        if (held is not null && CanRunToolAction && !held.IsBusy
            && Time.GameTime - LastToolActionTime > MathF.Max(toolTimeout, held.TimeBetweenActions + 1f))
        {
            EquippedTool = null;
        }

        DropFarTargets();
        toolTargetsUpdated = false;
        SortTargets();

        // The nearest target its tool can work from here; one only a recommended tool serves counts at any distance.
        ToolTarget? target = null;
        for (int i = 0; i < toolTargets.Count; i++)
        {
            var candidate = toolTargets[i];
            if (!candidate.IsValid) continue;
            var its = FindTool(candidate.ToolType);
            if (its is not null && its.autoEquip && !InReach(candidate, its)) continue;
            target = candidate;
            break;
        }

        if (target is null)
        {
            toolRecommender?.SetRecommendedTool(null);
            base.Update();
            return;
        }

        held = EquippedTool;
        var type = target.ToolType;
        if (held is not null && (!held.autoEquip || held.Type == type))
        {
            TurnTowardWhileStanding(target);
            base.Update();
            return;
        }

        var tool = FindTool(type);
        if (tool is not null)
        {
            if (!tool.autoEquip) toolRecommender?.SetRecommendedTool(tool);
            else if (held is null || held.autoUnequip) EquippedTool = tool;
        }
        TurnTowardWhileStanding(target);
        base.Update();
    }

    /// <summary>
    /// A player standing still with a tool out for <paramref name="target"/> turns to it, so the tool
    /// never stays out over something just outside the cone ahead.
    /// </summary>
    private void TurnTowardWhileStanding(ToolTarget target)
    {
        var held = EquippedTool;
        // A tool that places the farmer turns it itself once it acts; until then the farmer turns, so the target comes into view.
        if (held is null || held.Type != target.ToolType || !held.faceTarget || (held.hasRelativePosition && ToolActionTarget is not null)) return;
        var movement = Movement;
        if (movement is not null && movement.IsMoving) return;
        var to = target.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, look, standingTurnSpeed * Time.DeltaTime);
    }

    private void UpdateCustomTools()
    {
        int count = customTools.Count;
        if (count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = count - 1; i >= 0; i--)
        {
            var pack = customTools[i];
            pack.Timer += dt;
            if (pack.Timer < pack.Duration) continue;
            if (ReferenceEquals(pack.Tool, EquippedTool)) EquippedTool = FindRegularTool(pack.Tool.Type);
            customTools.RemoveAt(i);
            PutAwayCustomTool(pack.Tool);
            GivePackBack(pack);
        }
        CustomToolsUpdated?.Invoke();
    }

    /// <summary>The tool for a type: a custom tool first, then the regular one.</summary>
    public Tool? FindTool(Tool.ToolType type)
    {
        for (int i = 0; i < customTools.Count; i++)
        {
            var t = customTools[i].Tool;
            if (t is not null && t.Type == type) return t;
        }
        return FindRegularTool(type);
    }

    private Tool? FindRegularTool(Tool.ToolType type)
    {
        for (int i = 0; i < tools.Count; i++)
        {
            var t = tools[i];
            if (t is not null && t.Type == type) return t;
        }
        return null;
    }

    // Timed tools whose time is up, kept switched off for the next grant from the same template: a golden
    // tool is made once (or ahead, by PrepareCustomTool), not at every pickup in the middle of play.
    private readonly List<Tool> spareTools = new(4);

    /// <summary>Makes a timed tool of <paramref name="toolPrefab"/>'s template ahead, so its first grant makes nothing.</summary>
    public void PrepareCustomTool(Tool toolPrefab)
    {
        ArgumentNullException.ThrowIfNull(toolPrefab);
        var template = toolPrefab.TemplateOf();
        for (int i = 0; i < spareTools.Count; i++)
        {
            if (ReferenceEquals(spareTools[i].TemplateOf(), template)) return;
        }
        var made = toolPrefab.InstantiateFrom(null, active: false);
        made.Unequip();
        spareTools.Add(made);
        if (sparePacks.Count < sparePacks.Capacity) sparePacks.Add(new CustomToolPack(made, 0f));
    }

    private Tool? TakeSpareTool(Tool toolPrefab)
    {
        var template = toolPrefab.TemplateOf();
        for (int i = 0; i < spareTools.Count; i++)
        {
            var t = spareTools[i];
            if (!t.IsAlive)
            {
                spareTools.RemoveAt(i--);
                continue;
            }
            if (!ReferenceEquals(t.TemplateOf(), template)) continue;
            spareTools.RemoveAt(i);
            return t;
        }
        return null;
    }

    private CustomToolPack TakePack(Tool tool, float duration)
    {
        if (sparePacks.Count == 0) return new CustomToolPack(tool, duration);
        var pack = sparePacks[^1];
        sparePacks.RemoveAt(sparePacks.Count - 1);
        pack.tool = tool;
        pack.duration = duration;
        pack.Timer = 0f;
        return pack;
    }

    private void GivePackBack(CustomToolPack pack)
    {
        if (sparePacks.Count < sparePacks.Capacity) sparePacks.Add(pack);
    }

    private void PutAwayCustomTool(Tool tool)
    {
        if (tool is null || !tool.IsAlive) return;
        if (ReferenceEquals(toolRecommender?.RecommendedTool, tool)) toolRecommender!.SetRecommendedTool(null);
        // One still in hand (replaced by a new grant of its type) goes as before: the hand's swap unequips it.
        if (ReferenceEquals(tool, EquippedTool) || tool.SceneObject.ActiveSelf || spareTools.Count == spareTools.Capacity)
        {
            SceneObject.Destroy(tool.SceneObject);
            return;
        }
        spareTools.Add(tool);
    }

    private void DropFarTargets()
    {
        var sphere = toolTargetDetectionCollider;
        float reach = TargetDropMargin;
        if (sphere is not null)
        {
            var s = sphere.Transform.LossyScale;
            reach += sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
        float reachSquared = reach * reach;
        var position = Transform.Position;
        for (int i = toolTargets.Count - 1; i >= 0; i--)
        {
            var t = toolTargets[i];
            // A destroyed target is gone too.
            if (t is null || Vector3.DistanceSquared(t.Transform.Position, position) > reachSquared) RemoveTargetAt(i);
        }
    }

    /// <summary>Nearest first; an insertion sort keeps the few targets in order without allocating.</summary>
    private void SortTargets()
    {
        sortOrigin = Transform.Position;
        for (int i = 1; i < toolTargets.Count; i++)
        {
            var target = toolTargets[i];
            int contacts = toolTargetContacts[i];
            float d = DistanceSquared(target);
            int j = i - 1;
            while (j >= 0 && DistanceSquared(toolTargets[j]) > d)
            {
                toolTargets[j + 1] = toolTargets[j];
                toolTargetContacts[j + 1] = toolTargetContacts[j];
                j--;
            }
            toolTargets[j + 1] = target;
            toolTargetContacts[j + 1] = contacts;
        }
    }

    private float DistanceSquared(ToolTarget target) => Vector3.DistanceSquared(target.Transform.Position, sortOrigin);

    private void RescueFromFall()
    {
        var position = Transform.Position;
        for (float radius = 1f; radius <= maxRescueRadius; radius += RescueRadiusStep)
        {
            if (NavSurface.SamplePosition(position, out var hit, radius, NavAreas.AllAreas))
            {
                PlaceAt(hit.Position);
                return;
            }
        }
        // No ground within reach: back to where the scene starts the player.
        PlaceAt(spawnPoint is not null ? spawnPoint.Position : startPosition);
    }

    /// <summary>
    /// Puts the farmer on the walkable ground nearest <paramref name="near"/> (a tester's goto); false when
    /// no walkable ground lies within the rescue radius, and the farmer stays where it is.
    /// </summary>
    public bool PlaceOnGround(Vector3 near, out Vector3 placed)
    {
        for (float radius = 1f; radius <= maxRescueRadius; radius += RescueRadiusStep)
        {
            if (NavSurface.SamplePosition(near, out var hit, radius, NavAreas.AllAreas))
            {
                placed = hit.Position;
                PlaceAt(placed);
                return true;
            }
        }
        placed = Transform.Position;
        return false;
    }

    private void PlaceAt(Vector3 position)
    {
        if (Movement is not null) Movement.MoveToPosition(position);
        else Transform.Position = position;
        // The speed of the fall would carry the body straight through the ground again.
        if (Body is not null && !Body.IsKinematic) Body.Velocity = Vector3.Zero;
    }

    private void UpdateRangeIndicator()
    {
        if (toolRangeIndicator is null) return;
        var tool = EquippedTool;
        if (tool is null || !tool.showIndicators)
        {
            toolRangeIndicator.SceneObject.SetActive(false);
            return;
        }
        toolRangeIndicator.SceneObject.SetActive(true);
        float diameter = 2f * tool.Range;
        toolRangeIndicator.LocalScale = new Vector3(diameter, diameter, diameter);
    }

    private void UpdateTargetIndicator(Tool? held)
    {
        if (tooltargetIndicator is null) return;
        var target = ToolActionTarget;
        if (held is null || target is null || !held.showIndicators)
        {
            if (tooltargetIndicator.SceneObject.ActiveSelf) tooltargetIndicator.SceneObject.SetActive(false);
            return;
        }
        if (!tooltargetIndicator.SceneObject.ActiveSelf) tooltargetIndicator.SceneObject.SetActive(true);
        var at = target.Transform.Position;
        tooltargetIndicator.Position = new Vector3(at.X, tooltargetIndicator.Position.Y, at.Z);
    }

    private void OnResourcePickedUp(ResourcePickup pickup)
    {
        var kind = pickup.ResourceInfo;
        if (kind is null) return;
        recentPickups.Add(new RecentPickup(kind, pickup.Value));
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(pickupTexts);
        StartRoutine(pickupTexts);
    }

    /// <summary>After a short delay, one text a frame per kind picked up, until none is left.</summary>
    private sealed class PickupTextsRoutine(Humanoid_Player player) : Routine
    {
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
                Current = player.pickupTextWait;
                return true;
            }
            Current = null;
            if (player.recentPickups.Count == 0) return false;
            player.ShowFirstKindText();
            return true;
        }
    }

    /// <summary>One text for the kind whose name sorts first, summing all its recent pickups.</summary>
    private void ShowFirstKindText()
    {
        int first = 0;
        for (int i = 1; i < recentPickups.Count; i++)
        {
            int byName = string.CompareOrdinal(recentPickups[i].Kind.Name, recentPickups[first].Kind.Name);
            if (byName < 0 || (byName == 0 && recentPickups[i].Value < recentPickups[first].Value)) first = i;
        }

        var kind = recentPickups[first].Kind;
        int sum = 0;
        for (int i = recentPickups.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(recentPickups[i].Kind, kind)) continue;
            sum += recentPickups[i].Value;
            recentPickups.RemoveAt(i);
        }

        if (textEffectPrefab is null) return;
        var text = textEffectPrefab.Create(MathUtil.GetGainString(sum), Transform.Position + new Vector3(0f, 2f, 0f));
        text.Transform.SetParent(Transform, true);
    }
}
