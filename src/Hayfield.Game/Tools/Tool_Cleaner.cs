/*
 * Turns pointer drags into cleaning: while the game is playing, Update moves the sponge under the
 * pointer, and OnTriggerSponge switches off the dirt patches it touches. TryGetValidTarget picks
 * the animal and its DirtGroup, whose DirtDisabled event then drives the prompt's fill. Equip and
 * Unequip bracket the use, swapping the tutorial, indicators and prompt in and out. Fences on the
 * way to the animal are hidden when a target is chosen and whenever the owner moves, and shown
 * again on Unequip. Tool_Cleaner_Worker only sits in a hand and accepts no target.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;
using Hayfield.Game.World;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tools;

/// <summary>
/// The sponge the player rubs over a dirty animal with the pointer: it takes the pointer for itself,
/// tells the player what to do on the prompt with the progress, and hides the fences in the way.
/// </summary>
public class Tool_Cleaner : Tool
{
    public const string PromptText = "Clean the animal!";
    private const float FenceCastRadius = 0.75f;

    public Transform? sponge;
    public GameEvent? showTutorialEvent;
    public GameEvent? hideTutorialEvent;
    public GameEvent? showIndicatorsEvent;
    public GameEvent? hideIndicatorsEvent;
    public int fenceLayerMask;

    private Camera? mainCamera;
    private Animal_Domestic? target;
    private DirtGroup? _targetDirtGroup;
    private bool _isDragging;
    /// <summary>
    /// Fences this tool has made invisible. ShowFences restores exactly these, so a fence must be
    /// listed here before it is hidden.
    /// </summary>
    private readonly List<Fence> hiddenFences = new();
    private Vector3 lastOwnerPosition;
    /// <summary>
    /// Reused by every cast, so one sweep reports at most 16 hits.
    /// </summary>
    private readonly RaycastHit[] fenceHits = new RaycastHit[16];
    private readonly List<DirtGroup> groupBuffer = new(1);
    /// <summary>
    /// One stored delegate, so that subscribing and unsubscribing use the same instance without
    /// allocating.
    /// </summary>
    private readonly Action onDirtDisabled;

    public Tool_Cleaner() => onDirtDisabled = OnDirtDisabled;

    public override ToolType Type => ToolType.cleaner;

    public Animal_Domestic? Target => target;

    public IReadOnlyList<Fence> HiddenFences => hiddenFences;

    /// <summary>
    /// Changing the group moves the subscription along with it, so at most one group reports to
    /// this tool; setting the same group again does not subscribe twice.
    /// </summary>
    public DirtGroup? TargetDirtGroup
    {
        get => _targetDirtGroup;
        private set
        {
            if (ReferenceEquals(value, _targetDirtGroup)) return;
            if (_targetDirtGroup is not null) _targetDirtGroup.DirtDisabled -= onDirtDisabled;
            _targetDirtGroup = value;
            if (value is not null) value.DirtDisabled += onDirtDisabled;
        }
    }

    public bool IsDragging
    {
        get => _isDragging;
        set
        {
            _isDragging = value;
            sponge?.SceneObject.SetActive(value);
        }
    }

    protected override void Start()
    {
        mainCamera = Camera.Main;
        // A drag that has already begun keeps its sponge visible.
        if (!_isDragging) sponge?.SceneObject.SetActive(false);
    }

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        var t = Transform;
        t.SetParent(owner.Transform, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
        showTutorialEvent?.Raise();
        hideIndicatorsEvent?.Raise();
        var prompt = Prompt.Instance;
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.Text = PromptText;
            prompt.FillVisible = true;
            prompt.Fill = 0f;
        }
        HideFences();
    }

    public override void Unequip()
    {
        // The target and its dirt group are kept, so the subscription outlives the unequip until
        // another group is chosen or the tool is destroyed.
        base.Unequip();
        IsDragging = false;
        hideTutorialEvent?.Raise();
        showIndicatorsEvent?.Raise();
        var prompt = Prompt.Instance;
        if (prompt is not null) prompt.Visible = false;
        ShowFences();
    }

    /// <summary>
    /// Going through the property drops the event subscription, which would otherwise let the group
    /// keep calling a destroyed tool.
    /// </summary>
    protected override void OnDestroy() => TargetDirtGroup = null;

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            // The first match in list order wins. Both the animal and its current need must ask
            // for the cleaner.
            if (candidates[i] is Animal_Domestic animal && animal.ToolType == ToolType.cleaner
                && animal.CurrentNeed is { ToolType: ToolType.cleaner })
            {
                target = animal;
                groupBuffer.Clear();
                animal.SceneObject.GetComponentsInChildren(groupBuffer, false);
                // An animal without a group sets null, which also detaches the previous animal's
                // group.
                TargetDirtGroup = groupBuffer.Count > 0 ? groupBuffer[0] : null;
                groupBuffer.Clear();
                // Written for each chosen target, so a plain sponge puts back 1 on a group that a
                // golden one had raised.
                if (_targetDirtGroup is not null) _targetDirtGroup.Multiplier = IsGold ? goldMultiplier : 1f;
                HideFences();
                chosen = animal;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    /// <summary>
    /// Nothing happens at the action's end, because the dirt comes off through the sponge's trigger
    /// during the drag.
    /// </summary>
    public override void OnActionRan(ToolTarget? target)
    {
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing) return;
        var owner = Owner;
        // The sponge pins the farmer: Escape puts it away, for a player who would rather walk on.
        if (PutAwayOnEscape(owner)) return;
        if (owner is not null && owner.Transform.Position != lastOwnerPosition) HideFences();
        // Only the press is checked against the UI; a drag begun outside it may pass over it.
        if (EngineInput.PointerDown && !UiInput.IsPointerOverUI()) IsDragging = true;
        if (!_isDragging) return;
        // A release can fall in a frame where Update returned early, so a pointer no longer held
        // ends the drag too.
        if (EngineInput.PointerUp || !EngineInput.PointerHeld)
        {
            IsDragging = false;
            return;
        }
        if (mainCamera is null || !mainCamera.IsAlive) mainCamera = Camera.Main;
        var camera = mainCamera;
        if (camera is null || sponge is null) return;
        // The sponge shows a little above the fingertip, so the finger does not hide it.
        // Pointer positions start at the bottom left.
        var size = EngineInput.ScreenSize;
        var pointer = EngineInput.PointerPosition;
        // The offset is 5% of the screen height: on a 1000-pixel-high screen, a pointer at 500
        // gives 0.5 + 0.05 = 0.55, or 50 pixels higher.
        var ray = camera.ViewportPointToRay(new Vector2(pointer.X / MathF.Max(1f, size.X), pointer.Y / MathF.Max(1f, size.Y) + 0.05f));
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100f, targetLayer, QueryTriggers.Ignore))
        {
            sponge.Position = hit.Point;
            if (hit.Normal.LengthSquared() > 0f) sponge.Rotation = Engine.Maths.Rotations.LookRotation(-hit.Normal, Vector3.UnitY);
            return;
        }
        // With no surface hit, the sponge floats at the animal's depth along the camera's forward
        // axis, or at 5 units without a live animal.
        float depth = target is not null && target.IsAlive
            ? Vector3.Dot(target.Transform.Position - camera.Transform.Position, camera.Transform.Forward)
            : 5f;
        // Converts depth into distance along the slanted ray: depth 5 with a dot product of 0.8
        // gives 6.25.
        float along = depth / MathF.Max(1e-3f, Vector3.Dot(ray.Direction, camera.Transform.Forward));
        sponge.Position = ray.Origin + ray.Direction * along;
        sponge.Rotation = camera.Transform.Rotation;
    }

    /// <summary>Wired to the sponge's trigger: a dirt patch it touches is wiped off.</summary>
    public void OnTriggerSponge(Collider other)
    {
        if (other is null || !_isDragging) return;
        var dirt = other.GetComponentInParent<Dirt>();
        if (dirt is not null && dirt.SceneObject.ActiveSelf) dirt.SceneObject.SetActive(false);
    }

    private void OnDirtDisabled()
    {
        var group = _targetDirtGroup;
        var prompt = Prompt.Instance;
        if (group is null || prompt is null) return;
        // The bar is full once the acceptable share is reached: 0.4 disabled of an acceptable 0.8
        // shows 0.5. A ratio of zero or less counts as full and avoids the division.
        prompt.Fill = group.AcceptableRatio <= 0f ? 1f : Math.Min(1f, group.DisabledRatio / group.AcceptableRatio);
    }

    private void HideFences()
    {
        var owner = Owner;
        if (owner is null || target is null || !target.IsAlive) return;
        // Restoring first lets fences no longer in the way reappear, and empties the list for the
        // new sweep.
        ShowFences();
        var from = owner.Transform.Position;
        lastOwnerPosition = from;
        var origin = from + Vector3.UnitY;
        var toward = target.Transform.Position - from;
        float length = toward.Length();
        // Owner and animal at the same spot give no direction to normalise.
        if (length <= 1e-4f) return;
        // The sweep runs one unit above the owner's origin and covers the tool's Range, whatever
        // the distance to the animal.
        int n = Physics.SphereCastAll(origin, FenceCastRadius, toward / length, fenceHits, Range, fenceLayerMask, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var fence = fenceHits[i].Collider?.GetComponentInParent<Fence>();
            // Clearing the slot keeps the buffer from holding on to the collider.
            fenceHits[i] = default;
            if (fence is not null && !hiddenFences.Contains(fence)) hiddenFences.Add(fence);
        }
        for (int i = 0; i < hiddenFences.Count; i++) hiddenFences[i].SetVisibility(false);
    }

    private void ShowFences()
    {
        for (int i = 0; i < hiddenFences.Count; i++)
        {
            // A fence may have been destroyed while hidden.
            if (hiddenFences[i].IsAlive) hiddenFences[i].SetVisibility(true);
        }
        hiddenFences.Clear();
    }
}

/// <summary>The cleaner a tender holds: it never starts an action by itself (the tender cleans by its own rules).</summary>
public class Tool_Cleaner_Worker : Tool
{
    public override ToolType Type => ToolType.cleaner;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        var t = Transform;
        t.SetParent(owner.HumanoidGraphic?.RightHand, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        chosen = null;
        return false;
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }
}
