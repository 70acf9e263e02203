using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;

namespace Hayfield.Game.UI;

/// <summary>
/// The mark on the outfit shop's HUD button: after a while it shows for a moment, again and again, until the
/// button is pressed once in this run of the app.
/// </summary>
public class ShopButtonExclamation : Component
{
    public SceneObject? exclamation;
    /// <summary>The state the mark's animator plays each time it shows.</summary>
    public string animationState = "Show";
    public float timerStartOffset = 20f;
    public float timerDuration = 60f;
    public float showDuration = 6f;

    private static bool initialized;
    private static bool shopButtonClicked;
    private static float timer;
    private static float showTimer;

    public static bool ShopButtonClicked => shopButtonClicked;

    public bool IsShowing => exclamation is not null && exclamation.IsAlive && exclamation.ActiveSelf;

    /// <summary>A new run of the app starts over.</summary>
    public static void ResetStatics()
    {
        initialized = false;
        shopButtonClicked = false;
        timer = 0f;
        showTimer = 0f;
    }

    protected override void Start()
    {
        SetMark(false);
        if (initialized)
        {
            if (shopButtonClicked)
            {
                SceneObject.SetActive(false);
                return;
            }
            if (showTimer > 0f) SetMark(true);
            return;
        }
        initialized = true;
        timer = timerDuration + timerStartOffset;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (timer > 0f)
        {
            timer -= dt;
            if (timer > 0f) return;
            showTimer = showDuration;
            SetMark(true);
            if (exclamation?.GetComponent<Animator>() is { } animator) animator.Play(animationState, 0, 0f);
            return;
        }
        if (showTimer <= 0f) return;
        showTimer -= dt;
        if (showTimer > 0f) return;
        timer = timerDuration;
        SetMark(false);
    }

    public void OnShopButtonClicked()
    {
        shopButtonClicked = true;
        SceneObject.SetActive(false);
    }

    private void SetMark(bool on)
    {
        if (exclamation is not null && exclamation.IsAlive && exclamation.ActiveSelf != on) exclamation.SetActive(on);
    }
}
