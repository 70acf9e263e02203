using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.UI;

/// <summary>
/// The built-in fade and scale of a UI branch, for pieces that have no authored animation: opacity through
/// the branch's group, size through its transform about the rectangle's pivot. Advanced by its owner.
/// </summary>
internal struct UiFade
{
    private UiGroup? group;
    private Transform? transform;
    private Vector3 baseScale;

    /// <summary>How visible the branch is, 0..1.</summary>
    public float Visibility;

    /// <summary>+1 while fading in, -1 while fading out, 0 at rest.</summary>
    public int Direction;

    public float Duration;

    /// <summary>The scale (relative to the authored one) at visibility 0.</summary>
    public float HiddenScale;

    public readonly bool IsBound => transform is not null;

    /// <summary>Takes the branch and remembers its authored scale; adds a group when it has none.</summary>
    public void Bind(SceneObject target, float duration, float hiddenScale)
    {
        group = target.GetComponent<UiGroup>() ?? target.AddComponent<UiGroup>();
        transform = target.Transform;
        baseScale = transform.LocalScale;
        Duration = duration;
        HiddenScale = hiddenScale;
    }

    public void Begin(int direction) => Direction = direction;

    /// <summary>Sets the visibility at once and stops.</summary>
    public void Snap(float visibility)
    {
        Visibility = Math.Clamp(visibility, 0f, 1f);
        Direction = 0;
        Apply();
    }

    /// <summary>Moves on by real seconds; true on the step that reaches the end.</summary>
    public bool Step(float seconds)
    {
        if (Direction == 0) return false;
        float rate = Duration > 0f ? seconds / Duration : float.PositiveInfinity;
        Visibility = Math.Clamp(Visibility + Direction * rate, 0f, 1f);
        bool done = Direction > 0 ? Visibility >= 1f : Visibility <= 0f;
        if (done) Direction = 0;
        Apply();
        return done;
    }

    /// <summary>Whether the branch takes input: not while it leaves.</summary>
    public readonly void SetInteractive(bool interactive)
    {
        if (group is null || !group.IsAlive) return;
        group.Interactable = interactive;
        group.BlocksRaycasts = interactive;
    }

    private readonly void Apply()
    {
        // Ease out on the way in and in on the way out: quick to appear, soft to settle.
        float t = Visibility;
        float eased = 1f - (1f - t) * (1f - t);
        if (group is not null && group.IsAlive) group.Alpha = eased;
        if (transform is not null && transform.SceneObject.IsAlive)
        {
            float s = HiddenScale + (1f - HiddenScale) * eased;
            transform.LocalScale = new Vector3(baseScale.X * s, baseScale.Y * s, baseScale.Z);
        }
    }
}
