using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Characters;

/// <summary>
/// The animated model of a character: its animator and the hand points where held tools go. The action
/// clips call <see cref="OnActionStarted"/> at the moment of effect and <see cref="OnActionFinished"/> at
/// their end; the character listens to the two events.
/// </summary>
public class HumanoidGraphic : PooledComponent
{
    public Animator? animator;
    public Transform? rightHand;
    public Transform? leftHand;

    public HumanoidGraphic()
    {
        // The model sits under its character: switching the character off must not hand the model back.
        disableOnParentDisable = false;
    }

    public event Action? ActionStarted;

    public event Action? ActionFinished;

    public Animator? Animator => animator;

    public Transform? RightHand => rightHand;

    public Transform? LeftHand => leftHand;

    /// <summary>Animation event of the action clips: the action takes effect.</summary>
    public void OnActionStarted() => ActionStarted?.Invoke();

    /// <summary>Animation event of the action clips: the action animation ends.</summary>
    public void OnActionFinished() => ActionFinished?.Invoke();
}
