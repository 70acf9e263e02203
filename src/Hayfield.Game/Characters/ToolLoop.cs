/*
 * Runs the cycle of using a held tool: pick a target, start the action, follow the target while it
 * runs, then finish or cancel. Equip sets the tool, and Update, called once a frame, starts
 * actions and clears CanRunToolAction. OnActionRan sets that flag again and remembers the target,
 * so the next start tries the same one first. Equip and Update also set it when they cancel, so a
 * started action must end in one of these or in ResetAction before another can begin.
 * ToolTargetFinder does the searching and lends its list, which Update empties after each use.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Characters;

/// <summary>
/// A character's hands: the tool held, when its next action may start, the target of the action under
/// way, where the character stands for it and which way it faces. Putting a tool away or switching it
/// ends the action under way through the tool's own cancel, so no tool carries a half-done action along.
/// </summary>
public sealed class ToolLoop
{
    private readonly Humanoid owner;
    private readonly ToolTargetFinder finder;
    private readonly List<ToolTarget> singleTarget = new(1);
    private Tool? equipped;
    private ToolTarget? actionTarget;
    /// <summary>
    /// Index into the tool's relativePositions, chosen when a target is assigned and kept until the
    /// next assignment, so the character does not hop between spots mid-action.
    /// </summary>
    private int relativePositionIndex;
    private Vector3 originalPosition;
    private bool isUsingRelativePosition;
    // The held tool took the movement away; putting it away gives back only that.
    private bool pinnedMovement;

    public ToolLoop(Humanoid owner, ToolTargetFinder finder)
    {
        this.owner = owner;
        this.finder = finder;
    }

    /// <summary>
    /// Can still return a tool that has since been destroyed; Update and the action callbacks check
    /// IsAlive before using it.
    /// </summary>
    public Tool? Equipped => equipped;

    public bool IsToolEquipped { get; private set; }

    /// <summary>No action animation is running.</summary>
    public bool CanRunToolAction { get; private set; } = true;

    /// <summary>
    /// Stamped when an action starts, not when it ends, and again when Equip cancels one. Negative
    /// infinity means there is no wait yet.
    /// </summary>
    public float LastToolActionTime { get; private set; } = float.NegativeInfinity;

    public ToolTarget? LastToolActionTarget { get; private set; }

    public ToolTarget? ActionTarget
    {
        get => actionTarget;
        set => SetActionTarget(value);
    }

    /// <summary>Forgets any action under way without telling the tool (a fresh start, as on enabling).</summary>
    public void ResetAction() => CanRunToolAction = true;

    /// <summary>Takes <paramref name="tool"/> up (none puts the held one away); an action under way is cancelled.</summary>
    public void Equip(Tool? tool)
    {
        if (tool is not null && !tool.IsAlive) tool = null;
        float now = Time.GameTime;
        var animator = owner.Animator;
        bool unequipped = false;
        bool returnToOriginal = false;
        // A destroyed tool counts as none here, so it gets neither the cancel nor the Unequip
        // call.
        var previous = equipped is not null && equipped.IsAlive ? equipped : null;
        if (!ReferenceEquals(tool, previous))
        {
            if (!CanRunToolAction)
            {
                LastToolActionTime = now;
                CanRunToolAction = true;
                if (previous is not null)
                {
                    if (!string.IsNullOrEmpty(previous.animatorTrigger)) animator?.SetTrigger(Humanoid.ActionCancelTrigger);
                    // The tool clears what the half-done action gathered while it is still in hand.
                    previous.OnActionCancelled();
                }
            }
            if (previous is not null)
            {
                returnToOriginal = previous.returnToOriginalPosition;
                previous.Unequip();
                unequipped = true;
            }
            equipped = tool;
        }

        var movement = owner.Movement;
        // Movement is given back before the new tool is looked at, so the pinning further down
        // reads the character's real state and not the old tool's lock.
        if (unequipped && pinnedMovement)
        {
            pinnedMovement = false;
            if (movement is not null) movement.CanMove = true;
        }

        if (tool is not null)
        {
            tool.Equip(owner);
            IsToolEquipped = true;
            // A fresh tool may act next frame; switching never shortens the wait after the last action.
            LastToolActionTime = MathF.Max(LastToolActionTime, now - tool.TimeBetweenActions);
            if (animator is not null)
            {
                // Starts at 1, so the weight of layer 0 is left alone.
                for (int i = 1; i < animator.LayerCount; i++) animator.SetLayerWeight(i, i == tool.animatorLayer ? 1f : 0f);
                if (!string.IsNullOrEmpty(tool.animatorSpeedKey)) animator.SetFloat(tool.animatorSpeedKey, tool.animationSpeed);
            }
            // If movement was already off, pinnedMovement stays false and putting the tool away
            // will not switch it on. Equipping the same tool again skips this, as it would read
            // its own lock and forget to release it.
            if (tool.hasRelativePosition && movement is not null && !pinnedMovement)
            {
                pinnedMovement = movement.CanMove;
                movement.CanMove = false;
            }
        }
        else
        {
            if (animator is not null)
            {
                for (int i = 1; i < animator.LayerCount; i++) animator.SetLayerWeight(i, 0f);
            }
            IsToolEquipped = false;
        }

        if (isUsingRelativePosition)
        {
            isUsingRelativePosition = false;
            if (unequipped && returnToOriginal) owner.Transform.Position = originalPosition;
        }
    }

    /// <summary>
    /// Stores the target and, for a tool with relative positions, picks the offset whose point is
    /// nearest to the character now. On a tie the lower index wins. With an empty list the target
    /// is still set, and Update leaves the character where it stands.
    /// </summary>
    private void SetActionTarget(ToolTarget? target)
    {
        actionTarget = target;
        var tool = equipped;
        if (tool is null || !tool.hasRelativePosition || target is null) return;
        var offsets = tool.relativePositions;
        if (offsets.Count == 0)
        {
            Log.Error($"Tool '{tool.Name}' has relative positions switched on but none listed.", tool);
            return;
        }
        var here = owner.Transform.Position;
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

    /// <summary>
    /// A World offset is added as it is; otherwise it runs along the target's own axes and turns
    /// with it.
    /// </summary>
    private static Vector3 RelativePoint(Tool tool, ToolTarget target, int index)
    {
        var t = target.Transform;
        var offset = tool.relativePositions[index];
        if (tool.relativePositionSpace == Space.World) return t.Position + offset;
        return t.Position + offset.X * t.Right + offset.Y * t.Up + offset.Z * t.Forward;
    }

    public void OnActionStarted()
    {
        var tool = equipped;
        if (tool is null || !tool.IsAlive) return;
        tool.OnActionStarted(LiveTarget(actionTarget));
    }

    /// <summary>
    /// Finishes the action: the flag is set even if the tool is gone, otherwise no later action
    /// could start.
    /// </summary>
    public void OnActionRan()
    {
        var tool = equipped;
        // Read before the tool runs, so the target remembered below is the one the tool was given.
        var target = LiveTarget(actionTarget);
        if (tool is not null && tool.IsAlive) tool.OnActionRan(target);
        if (target is not null)
        {
            LastToolActionTarget = target;
            ActionTarget = null;
        }
        CanRunToolAction = true;
    }

    private static ToolTarget? LiveTarget(ToolTarget? target) => target is not null && target.IsAlive ? target : null;

    /// <summary>
    /// One frame: start an action on the best target when the tool is ready, switch or drop a target that
    /// no longer qualifies mid-action, place and turn the character. Runs only while the game is playing
    /// and a tool is held.
    /// </summary>
    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameManager.GameStateEnum.playing) return;
        var tool = equipped;
        if (!IsToolEquipped || tool is null || !tool.IsAlive) return;
        float now = Time.GameTime;
        var animator = owner.Animator;
        // Both conditions must hold. With a wait of 1 second, a 0.4 second action still waits the
        // full second, while a 1.5 second one delays the next start until it has run.
        bool ready = CanRunToolAction && now - LastToolActionTime > tool.TimeBetweenActions;

        if (ready)
        {
            ToolTarget? chosen = null;
            var last = LastToolActionTarget;
            // The last target goes first, even when another is nearer; the full search runs only
            // if it no longer qualifies or the tool declines it.
            if (last is not null && finder.StillQualifies(last, tool))
            {
                singleTarget.Clear();
                singleTarget.Add(last);
                if (tool.TryGetValidTarget(singleTarget, out var kept)) chosen = kept;
                singleTarget.Clear();
            }
            if (chosen is null)
            {
                var found = finder.Find(tool, tool.Range);
                if (found.Count > 0 && tool.TryGetValidTarget(found, out var picked)) chosen = picked;
                found.Clear();
            }
            if (chosen is not null)
            {
                CanRunToolAction = false;
                LastToolActionTime = now;
                ActionTarget = chosen;
                if (!string.IsNullOrEmpty(tool.animatorTrigger)) animator?.SetTrigger(tool.animatorTrigger);
            }
        }
        else if (actionTarget is not null && !finder.StillQualifies(actionTarget, tool))
        {
            ActionTarget = null;
            var found = finder.Find(tool, tool.Range);
            if (found.Count > 0 && tool.TryGetValidTarget(found, out var replacement)) ActionTarget = replacement;
            found.Clear();
        }

        var target = actionTarget;
        if (target is null)
        {
            ResetGraphicRotation();
            // LastToolActionTime is not touched, so the wait still counts from the start of the
            // cancelled action, unlike a cancel in Equip.
            if (!CanRunToolAction)
            {
                CanRunToolAction = true;
                if (!string.IsNullOrEmpty(tool.animatorTrigger)) animator?.SetTrigger(Humanoid.ActionCancelTrigger);
                tool.OnActionCancelled();
            }
            return;
        }

        if (tool.hasRelativePosition && tool.relativePositions.Count > 0)
        {
            // Taken only at the first placement, so moving on to further targets keeps the spot
            // from before the first one, which is where Equip may return the character.
            if (!isUsingRelativePosition)
            {
                originalPosition = owner.Transform.Position;
                isUsingRelativePosition = true;
            }
            // Equip keeps the action target, so the index may come from another tool's list: index
            // 3 with two offsets becomes 1.
            int index = Math.Clamp(relativePositionIndex, 0, tool.relativePositions.Count - 1);
            owner.Transform.Position = RelativePoint(tool, target, index);
        }

        // Must follow the placement, because the direction is measured from the character's new
        // position.
        if (tool.faceTarget) FaceTarget(tool, target);
        else ResetGraphicRotation();
    }

    private void FaceTarget(Tool tool, ToolTarget target)
    {
        var direction = target.Transform.Position - owner.Transform.Position;
        // With the character exactly on the target there is no direction to look in, so the
        // current rotation stays.
        if (direction.LengthSquared() <= 0f) return;
        var look = Rotations.LookRotation(direction, Vector3.UnitY);
        var cam = tool.cameraProperties;
        // When the tool's camera is local in both position and rotation, the whole character
        // turns, and the finder's detection cone with it. Otherwise only the graphic turns and the
        // cone keeps its heading.
        bool turnRoot = tool.hasCustomCameraProperties && cam is not null
            && cam.positionSpace == Space.Local && cam.rotationSpace == Space.Local;
        var graphic = owner.humanoidGraphic;
        if (turnRoot)
        {
            // The graphic is straightened first, or its earlier turn would add to the root's.
            ResetGraphicRotation();
            owner.Transform.Rotation = look;
        }
        else if (graphic is not null && graphic.IsAlive)
        {
            graphic.Transform.Rotation = look;
        }
    }

    private void ResetGraphicRotation()
    {
        var graphic = owner.humanoidGraphic;
        if (graphic is not null && graphic.IsAlive && graphic.Transform.LocalRotation != Quaternion.Identity)
        {
            graphic.Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
