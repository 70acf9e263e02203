using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames.BullRide;

/// <summary>A mark on the tap ring, placed by its angle: 0 at the top, growing clockwise.</summary>
public sealed class BullRingRotator : PooledComponent
{
    /// <summary>How far from the ring's centre the mark sits (canvas units).</summary>
    public float radius = 200f;

    private float angle;
    private UiRect? rect;

    public float Angle
    {
        get => angle;
        set
        {
            angle = value;
            Apply();
        }
    }

    protected override void Awake() => rect = GetComponent<UiRect>();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        rect ??= GetComponent<UiRect>();
        if (rect is null) return;
        float a = angle * (MathF.PI / 180f);
        rect.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }
}

/// <summary>
/// The tap game of the bull ride: a hand sweeps round a ring and the player taps (mouse, Space or Enter)
/// as it passes each target placed ahead of it. The first target of every ride is taught in slow motion
/// (the first three of the first ride ever), the hand waiting on the very first one. A tap off a target, or
/// a target let by, throws the rider off. Whatever ends the game puts the time scale back.
/// </summary>
public sealed class BullRideUI : Component
{
    public const string FirstTimeKey = "bullRide_isFirstTime";
    public const float SlowMotionScale = 0.1f;
    /// <summary>Seconds between a failure and the rider being thrown off.</summary>
    public const float FailDelay = 1f;

    public BullRingRotator? indicator;
    public float rotationSpeed = 180f;
    public BullRingRotator? targetPrefab;
    public BullRingRotator? correctIndicatorPrefab;
    public BullRingRotator? incorrectIndicatorPrefab;
    public Transform? targetHolder;
    public float marginOfError = 15f;
    /// <summary>Maps a uniform draw in [0, 1] to the angle between two targets.</summary>
    public Curve distanceBetweenTargets = Curve.Linear(0f, 60f, 1f, 120f);
    public float targetSpawnAngle = 300f;
    public SceneObject? tutorial;
    public HyperAudioEvent? correctAudio;
    public HyperAudioEvent? failAudio;

    public float indicatorAngle;
    public float targetAngle;
    public bool clickAllowed;
    public bool isFirstTarget;
    public bool isSlowMotion;
    public bool running = true;
    public readonly List<BullRingRotator> targets = new();
    public int currentTargetIndex;

    private readonly List<BullRingRotator> marks = new();
    private BullRideManager? bullRideManager;
    private float failTimer = -1f;
    private bool hasRun;

    public BullRideManager? Manager => bullRideManager;

    public static bool IsFirstTime => BoolPrefs.GetBool(FirstTimeKey, true);

    /// <summary>Starts the game for a ride: a fresh ring with targets ahead of the hand.</summary>
    public void Run(BullRideManager manager)
    {
        bullRideManager = manager;
        hasRun = true;
        SceneObject.SetActive(true);
        tutorial?.SetActive(false);
        running = true;
        clickAllowed = false;
        isFirstTarget = true;
        isSlowMotion = false;
        failTimer = -1f;
        indicatorAngle = -90f;
        targetAngle = 0f;
        ClearRing();
        targetAngle += distanceBetweenTargets.Evaluate(GameRandom.Shared.Value);
        PlaceTarget(targetAngle);
        currentTargetIndex = 0;
        FillTargets();
        if (indicator is not null) indicator.Angle = indicatorAngle;
    }

    private void ClearRing()
    {
        for (int i = 0; i < targets.Count; i++) targets[i].SceneObject.SetActive(false);
        targets.Clear();
        for (int i = 0; i < marks.Count; i++) marks[i].SceneObject.SetActive(false);
        marks.Clear();
    }

    private void PlaceTarget(float angle)
    {
        if (targetPrefab is null) return;
        var t = targetPrefab.Get<BullRingRotator>(targetHolder, false);
        t.Angle = angle;
        targets.Add(t);
    }

    private void PlaceMark(BullRingRotator? template, float angle)
    {
        if (template is null) return;
        var m = template.Get<BullRingRotator>(targetHolder, false);
        m.Angle = angle;
        marks.Add(m);
    }

    private void FillTargets()
    {
        // The draws are at least a degree apart, so the loop always ends.
        while (targetAngle - indicatorAngle < targetSpawnAngle)
        {
            targetAngle += Math.Max(1f, distanceBetweenTargets.Evaluate(GameRandom.Shared.Value));
            PlaceTarget(targetAngle);
        }
    }

    private float FirstTargetAngle => targets.Count > 0 ? targets[0].Angle : float.PositiveInfinity;

    protected override void Update()
    {
        if (failTimer >= 0f)
        {
            failTimer += Time.UnscaledDeltaTime;
            if (failTimer >= FailDelay)
            {
                failTimer = -1f;
                bullRideManager?.OnFail();
            }
            return;
        }
        if (!running) return;
        // A screen over the game (a prompt, the settings) takes the keys; the ring waits under it.
        if (!UIScreen.IsAnyShown && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || (Input.PointerDown && !UiInput.IsPointerOverUI())))
        {
            OnClick();
            if (!running) return;
        }
        float first = FirstTargetAngle;
        indicatorAngle += rotationSpeed * Time.DeltaTime;
        if (isSlowMotion && isFirstTarget) indicatorAngle = Math.Clamp(indicatorAngle, 0f, first);
        if (indicator is not null) indicator.Angle = indicatorAngle;

        if (currentTargetIndex == 0 || (IsFirstTime && currentTargetIndex <= 2))
        {
            if (!isSlowMotion && first - indicatorAngle < marginOfError)
            {
                isSlowMotion = true;
                Time.TimeScale = SlowMotionScale;
                tutorial?.SetActive(true);
                clickAllowed = true;
            }
        }
        if (isSlowMotion && indicatorAngle - first > marginOfError) LeaveSlowMotion();
        if (indicatorAngle - first > marginOfError) Fail();
    }

    private void LeaveSlowMotion()
    {
        isFirstTarget = false;
        isSlowMotion = false;
        Time.TimeScale = 1f;
        tutorial?.SetActive(false);
    }

    /// <summary>A tap: good when the hand is within the margin of the next target.</summary>
    public void OnClick()
    {
        if (!running || !clickAllowed) return;
        if (isSlowMotion) LeaveSlowMotion();
        float first = FirstTargetAngle;
        if (MathF.Abs(indicatorAngle - first) >= marginOfError)
        {
            Fail();
            return;
        }
        targets[0].SceneObject.SetActive(false);
        targets.RemoveAt(0);
        bullRideManager?.OnCorrectClick();
        PlaceMark(correctIndicatorPrefab, indicatorAngle);
        FillTargets();
        currentTargetIndex++;
        correctAudio?.PlayClip();
    }

    private void Fail()
    {
        if (!running) return;
        if (isSlowMotion) LeaveSlowMotion();
        failAudio?.PlayClip();
        PlaceMark(incorrectIndicatorPrefab, indicatorAngle);
        running = false;
        failTimer = 0f;
    }

    protected override void OnDisable()
    {
        // A ring put away before any ride (the HUD being laid out) leaves the first ride to come.
        if (hasRun) BoolPrefs.SetBool(FirstTimeKey, false);
        hasRun = false;
        // However the game ends (the ride over, the rider off, the stage gone), time runs at its pace again.
        if (isSlowMotion) LeaveSlowMotion();
        running = false;
        failTimer = -1f;
        ClearRing();
    }

    // Closing the window mid-lesson: the slow motion is not the game's to keep.
    protected override void OnApplicationQuit()
    {
        if (isSlowMotion) Time.TimeScale = 1f;
    }
}
