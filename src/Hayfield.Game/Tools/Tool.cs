using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tools;

/// <summary>
/// Something a character holds and uses by itself on targets of its kind. The character's tool loop reads
/// the reach, rate, animation and placement rules here and calls the hooks; each kind acts in them.
/// </summary>
public abstract class Tool : Component
{
    public enum ToolType
    {
        food = 0,
        axe = 1,
        pickaxe = 2,
        scythe = 3,
        pumper = 4,
        cleaner = 5,
        bullrider = 6,
        carrier = 7,
        fishingrod = 8,
        weapon = 9,
        none = 10,
    }

    public bool hasGoldMode;
    public Sprite? icon;
    public Sprite? goldIcon;
    public float goldMultiplier = 1f;
    public float range = 1.5f;
    public bool autoEquip = true;
    public bool autoUnequip = true;
    public int targetLayer = LayerMask.Everything;
    public string targetTag = "Untagged";
    /// <summary>Actions per second.</summary>
    public float actionRate = 1f;
    public int animatorLayer;
    /// <summary>Trigger that starts one action; empty for tools without an action animation.</summary>
    public string animatorTrigger = "";
    public float animationSpeed = 1f;
    public string animatorSpeedKey = "";
    public bool hasCustomCameraProperties;
    public CameraProperties cameraProperties = new();
    public bool hasRelativePosition;
    public bool returnToOriginalPosition;
    public Space relativePositionSpace = Space.World;
    public List<Vector3> relativePositions = new();
    public bool faceTarget = true;
    public bool showIndicators;

    public event Action? Equipped;

    public event Action? Unequipped;

    /// <summary>The golden variant is in use.</summary>
    public bool IsGold { get; set; }

    /// <summary>The character that last equipped the tool; kept after it is put away.</summary>
    public Humanoid? Owner { get; private set; }

    public bool HasGoldMode => hasGoldMode;

    public Sprite? Icon => icon;

    public Sprite? GoldIcon => goldIcon;

    public float GoldMultiplier => goldMultiplier;

    public virtual float Range => range;

    public int TargetLayer => targetLayer;

    public string TargetTag => targetTag;

    public float TimeBetweenActions => 1f / actionRate;

    public abstract ToolType Type { get; }

    /// <summary>Busy with work of its own between actions (a rod's bait out): its owner neither times it out nor idles.</summary>
    public virtual bool IsBusy => false;

    /// <summary>Escape, when no screen or text field has it, puts the tool away; that Escape then opens no pause menu.</summary>
    protected static bool PutAwayOnEscape(Humanoid? owner)
    {
        if (owner is null || !EngineInput.GetKeyDown(Engine.Input.Key.Escape) || EngineInput.TextEntry || ScreenGate.AnyShown) return false;
        EngineInput.Use(Engine.Input.Key.Escape);
        owner.EquippedTool = null;
        return true;
    }

    /// <summary>Takes the tool up: the kinds then place themselves (usually in the owner's hand).</summary>
    public virtual void Equip(Humanoid owner)
    {
        Owner = owner;
        SceneObject.SetActive(true);
        Equipped?.Invoke();
    }

    /// <summary>Puts the tool away: detached to the scene root and inactive.</summary>
    public virtual void Unequip()
    {
        Transform.SetParent(null, true);
        SceneObject.SetActive(false);
        Unequipped?.Invoke();
    }

    /// <summary>Picks the target of the next action from candidates ordered nearest first.</summary>
    public abstract bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen);

    /// <summary>The action animation reaches its moment of effect.</summary>
    public virtual void OnActionStarted(ToolTarget? target)
    {
    }

    /// <summary>The action animation ends.</summary>
    public abstract void OnActionRan(ToolTarget? target);

    /// <summary>
    /// The tool holds this target (a carried animal): the character keeps it as the action's target
    /// wherever it is, outside reach or the detection cone.
    /// </summary>
    public virtual bool HoldsTarget(ToolTarget target) => false;

    /// <summary>The action was cancelled before its end.</summary>
    public virtual void OnActionCancelled()
    {
    }
}
