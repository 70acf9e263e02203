using Hayfield.Engine.Core;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>
/// A bouncing arrow kept over something the guide points at. It goes back to its pool once its target
/// is switched off, or, for a pickup, once the pickup starts flying into a character.
/// </summary>
public class ObjectFollower_Tutorial : ObjectFollower
{
    public bool isPickup;
    public Pickup? pickup;

    public override Transform? Target
    {
        get => target;
        set
        {
            target = value;
            pickup = value is not null && value.SceneObject.IsAlive ? value.SceneObject.GetComponent<Pickup>() : null;
            isPickup = pickup is not null;
        }
    }

    /// <summary>Called on the template: an arrow from its pool over <paramref name="followed"/>.</summary>
    public ObjectFollower_Tutorial CreateArrow(Transform? followed) => (ObjectFollower_Tutorial)Create(followed);

    protected override void LateUpdate()
    {
        var t = target;
        bool gone = t is null || !t.SceneObject.IsAlive || !t.SceneObject.ActiveInHierarchy;
        if (gone || (isPickup && pickup is not null && (pickup.IsBeingAbsorbed || !pickup.SceneObject.ActiveInHierarchy)))
        {
            target = null;
            pickup = null;
            isPickup = false;
            SceneObject.SetActive(false);
            return;
        }
        base.LateUpdate();
    }
}

/// <summary>
/// Hides the touch hint as soon as the player first steers (a drag, or on the desktop the keys or a
/// stick), and then switches itself off. With <see cref="doneKey"/> set and saved true, the hint is
/// hidden at once: a player past the guide is not shown it again.
/// </summary>
public class DragInputTutorialManager : Component
{
    public GameEvent? hideTutorialEvent;
    public DragInput? dragInput;
    public string doneKey = "";

    protected override void Start()
    {
        if (doneKey.Length > 0 && BoolPrefs.GetBool(doneKey)) Hide();
    }

    protected override void Update()
    {
        var d = dragInput;
        if (d is null || !d.IsAlive) return;
        bool steering = d.IsDragging || (d is DragInput_ThirdPerson t && t.IsSteeringByKeys);
        if (steering) Hide();
    }

    private void Hide()
    {
        hideTutorialEvent?.Raise();
        Enabled = false;
    }
}
