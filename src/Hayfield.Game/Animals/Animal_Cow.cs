/*
 * Adds visible signs of need to two farm animals whose need clock and drops come from
 * Animal_Domestic. Writing NeedAmount stores the value in the base, then starts a smoothed change
 * of the udder or wool scale, which Update carries on frame by frame. The cow also times idle
 * actions that hold it still while they run. The sheep, while no need is open, sets its wool
 * straight from the time since LastNeedMetTime, which takes precedence over the smoothed change.
 * Both call base.Update first, since that is where a need may open.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.Animals;

/// <summary>
/// A cow: its udder swells while it waits to be served and shrinks after; now and then it stops for an
/// idle action (grazing, a look round); it may drop extra milk.
/// </summary>
public class Animal_Cow : Animal_Domestic
{
    public const string ActionIndexInt = "ActionIndex";
    public const string ActionTrigger = "Action";

    public Transform? breastBone;
    /// <summary>Udder height scale without an open need, and with one.</summary>
    public Vector2 breastScaleRange = new(0.7f, 1.3f);
    public float breastScaleChangeDuration = 0.3f;
    public Animator? animator;
    public int actionCount = 2;
    public int extraDropCount;
    public Vector2 timeBetweenActionsRange = new(4f, 9f);
    public float actionProbability = 0.5f;

    private float nextActionTime;
    private float _breastScale = 1f;
    private bool isRunningAction;
    private bool breastAnimating;
    private float breastTarget;
    private float breastVelocity;

    public float BreastScale
    {
        get => _breastScale;
        set
        {
            _breastScale = value;
            // Only the bone's height changes; without a bone the value is still kept, so the
            // animation can run to its end.
            if (breastBone is not null) breastBone.LocalScale = new Vector3(1f, value, 1f);
        }
    }

    /// <summary>
    /// Depends only on whether anything is still wanted: a service that leaves 2 units keeps the
    /// udder full, and the one that reaches 0 shrinks it.
    /// </summary>
    public float TargetBreastScale => NeedAmount > 0 ? breastScaleRange.Y : breastScaleRange.X;

    public bool IsRunningAction => isRunningAction;

    public float RandomTimeBetweenActions => GameRandom.Shared.Range(timeBetweenActionsRange.X, timeBetweenActionsRange.Y);

    public override bool CanMove => base.CanMove && !isRunningAction;

    public override int DropCount => base.DropCount + extraDropCount;

    public override int NeedAmount
    {
        get => base.NeedAmount;
        set
        {
            // Must come before SetBreastScale, which works out its target from the stored amount.
            base.NeedAmount = value;
            SetBreastScale(true);
        }
    }

    public void SetBreastScale(bool animate)
    {
        breastAnimating = false;
        if (!animate)
        {
            BreastScale = TargetBreastScale;
            return;
        }
        breastTarget = TargetBreastScale;
        // Drops the speed of a change cut short, so the new one starts from rest at the present
        // scale.
        breastVelocity = 0f;
        breastAnimating = true;
    }

    /// <summary>The idle action's animation calls this at its end.</summary>
    public void OnActionFinished() => isRunningAction = false;

    protected override void Start()
    {
        // The base sets NeedAmount to 0, which passes through the override above and starts the
        // udder moving to its small size.
        base.Start();
        nextActionTime = Time.GameTime + RandomTimeBetweenActions;
    }

    protected override void Update()
    {
        base.Update();
        if (breastAnimating) StepBreast();
        float now = Time.GameTime;
        if (now < nextActionTime) return;
        if (!isRunningAction)
        {
            // Drawn before the chance is rolled, so a lost roll waits a whole new interval instead
            // of being rolled again next frame. It also serves as the base of the release time
            // below: an action begun at 100 with a draw of 6 may be followed at 106, and with the
            // default range is released at 115 if still running.
            nextActionTime = now + RandomTimeBetweenActions;
            if (GameRandom.Shared.Value < actionProbability)
            {
                isRunningAction = true;
                // The index is set before the trigger, so it is in place when the action fires. A
                // count of 0 or less still gives a valid range, with index 0.
                animator?.SetInteger(ActionIndexInt, GameRandom.Shared.Range(0, Math.Max(1, actionCount)));
                animator?.SetTrigger(ActionTrigger);
            }
            if (!isRunningAction) return;
        }
        // Released even if the animation never reports its end.
        if (now >= nextActionTime + timeBetweenActionsRange.Y) isRunningAction = false;
    }

    private void StepBreast()
    {
        // Compared exactly: the steps go on until the scale equals the target, and the frame after
        // that ends the animation.
        if (_breastScale == breastTarget)
        {
            BreastScale = breastTarget;
            breastAnimating = false;
            return;
        }
        BreastScale = MathX.SmoothDamp(_breastScale, breastTarget, ref breastVelocity, breastScaleChangeDuration, Time.DeltaTime);
    }
}

/// <summary>A sheep: its wool grows with the time since it was last shorn and settles long when it wants shearing.</summary>
public class Animal_Sheep : Animal_Domestic
{
    public Transform? woolBone;
    /// <summary>Wool scale just after a service, and when the need opens.</summary>
    public Vector2 woolScaleRange = new(0.75f, 1.25f);
    public float woolScaleChangeDuration = 0.3f;

    private float _woolScale = 1f;
    private bool woolAnimating;
    private float woolTarget;
    private float woolVelocity;

    public float WoolScale
    {
        get => _woolScale;
        set
        {
            _woolScale = value;
            // Wool widens sideways and keeps its height, the reverse of the udder.
            if (woolBone is not null) woolBone.LocalScale = new Vector3(value, 1f, value);
        }
    }

    public float TargetWoolScale => NeedAmount > 0 ? woolScaleRange.Y : woolScaleRange.X;

    public override int NeedAmount
    {
        get => base.NeedAmount;
        set
        {
            base.NeedAmount = value;
            SetWoolScale(true);
        }
    }

    public void SetWoolScale(bool animate)
    {
        woolAnimating = false;
        if (!animate)
        {
            WoolScale = TargetWoolScale;
            return;
        }
        woolTarget = TargetWoolScale;
        woolVelocity = 0f;
        woolAnimating = true;
    }

    protected override void Update()
    {
        base.Update();
        if (woolAnimating)
        {
            // Matters mainly while a need is open; with none open and a positive interval, the
            // growth below overwrites this step in the same frame.
            if (_woolScale == woolTarget)
            {
                WoolScale = woolTarget;
                woolAnimating = false;
            }
            else
            {
                WoolScale = MathX.SmoothDamp(_woolScale, woolTarget, ref woolVelocity, woolScaleChangeDuration, Time.DeltaTime);
            }
        }
        // The interval check also keeps the division below from dividing by zero.
        if (NeedAmount == 0 && needInterval > 0f)
        {
            float t = Time.GameTime - LastNeedMetTime;
            // Linear growth: with the defaults, 10 of 20 seconds give 0.75 + 0.5 * 10 / 20 = 1.0.
            // The back-dated start counts as well, so a sheep whose first need is 12 seconds off
            // starts at 8 seconds of growth, or 0.95.
            WoolScale = woolScaleRange.X + (woolScaleRange.Y - woolScaleRange.X) * t / needInterval;
            // Ends the change that closing the need began, so shorn wool goes to its short size at
            // once and grows from there.
            woolAnimating = false;
        }
    }
}
