using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.UI;

/// <summary>
/// One HUD counter: a resource kind's icon and its abbreviated count. A changed count pulses
/// ("Animate") and, when asked, the number rolls from the old value to the new one.
/// </summary>
public class ResourceDisplayer : Component
{
    public const string AnimateTrigger = "Animate";

    public UiImage? icon;
    public UiText? countText;
    public float animateDuration = 0.5f;

    private Animator? animator;
    private int count = -1;
    private float displayedCount;
    private readonly RollRoutine roll;

    public ResourceDisplayer() => roll = new RollRoutine(this);
    private int shownValue;
    private bool hasShownValue;

    /// <summary>The pack last shown.</summary>
    public ResourcePack? ResourcePack { get; set; }

    /// <summary>The count last set; -1 until the first <see cref="Set"/>.</summary>
    public int Count => count;

    /// <summary>The value the label currently stands for (between two counts during a roll).</summary>
    public float DisplayedCount => displayedCount;

    /// <summary>A number roll is running.</summary>
    public bool IsRolling => roll is not null && roll.IsRunning;

    /// <summary>
    /// Where the icon shows, in screen pixels with the origin at the bottom left (divide by the screen
    /// size for a viewport point).
    /// </summary>
    public Vector3 IconPosition
    {
        get
        {
            var rect = icon?.GetComponent<UiRect>() ?? GetComponent<UiRect>();
            if (rect is null) return Transform.Position;
            var canvas = rect.Canvas;
            float scale = canvas?.ScaleFactor ?? 1f;
            var centre = rect.CanvasRect.Center * scale;
            return new Vector3(centre.X, centre.Y, 0f);
        }
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        // A roll cut short by hiding the counter must not leave the label between two numbers.
        if (count >= 0 && displayedCount != count) UpdateCount(false);
    }

    public void Set(ResourcePack resourcePack, bool animate)
    {
        ArgumentNullException.ThrowIfNull(resourcePack);
        ResourcePack = resourcePack;
        if (icon is not null) icon.Sprite = resourcePack.ResourceInfo.Icon;
        if (count >= 0 && count != resourcePack.Count) animator?.SetTrigger(AnimateTrigger);
        count = resourcePack.Count;
        UpdateCount(animate);
    }

    public void UpdateCount(bool animate)
    {
        // A hidden counter cannot run a roll; it shows the number at once.
        if (!animate || !SceneObject.ActiveInHierarchy || animateDuration <= 0f)
        {
            StopRoll();
            displayedCount = count;
            SetText(count);
            return;
        }

        StopRoll();
        roll.Set(Time.GameTime, displayedCount, count);
        StartRoutine(roll);
    }

    public void SetText(int value)
    {
        if (countText is null) return;
        // The label only changes when the shown number does, so a roll does not build a string every frame.
        if (hasShownValue && shownValue == value) return;
        hasShownValue = true;
        shownValue = value;
        countText.Text = MathUtil.GetAbbreviatedString(value);
    }

    public void SetVisibility(bool visible) => SceneObject.SetActive(visible);

    private void StopRoll() => StopRoutine(roll);

    /// <summary>The label counting from the old number to the new one over the animation's length.</summary>
    private sealed class RollRoutine(ResourceDisplayer displayer) : Routine
    {
        private float startTime;
        private float startValue;
        private int target;

        public void Set(float time, float from, int to)
        {
            startTime = time;
            startValue = from;
            target = to;
        }

        public override void Reset() => Current = null;

        public override bool MoveNext()
        {
            var d = displayer;
            float t = Math.Clamp((Time.GameTime - startTime) / d.animateDuration, 0f, 1f);
            d.displayedCount = t >= 1f ? target : startValue + (target - startValue) * t;
            d.SetText(MathX.RoundToInt(d.displayedCount));
            return t < 1f;
        }
    }
}
