using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Characters;

/// <summary>
/// Reports strokes in one wanted direction on the screen. A drag of the mouse (or a finger) counts once it
/// has gone a quarter of the screen's height in steps that each stay within <see cref="angleMargin"/> of
/// <see cref="TargetSwipeDirection"/>, inside <see cref="timeout"/> seconds; a step that bends further, or a
/// slow drag, cancels it. An arrow key is a stroke in its own direction (two held together, a diagonal),
/// judged against the same margin; a wrong one makes the keys wait a moment. It works while enabled; its user switches it on for a play.
/// </summary>
public sealed class SwipeInput : Component
{
    /// <summary>Share of the screen's height a stroke must cover.</summary>
    public const float MinimumSwipeShare = 0.25f;

    public float timeout = 0.6f;
    public int swipeStepCount = 4;
    public float angleMargin = 45f;

    /// <summary>Called for every stroke in the wanted direction.</summary>
    public readonly CallbackList onValidSwipe = new();

    /// <summary>Seconds the keys are ignored after a wrong one, so mashing every arrow earns nothing.</summary>
    public float wrongKeyPause = 0.5f;

    private float keysIgnoredUntil = float.NegativeInfinity;
    private Vector2 initialMousePosition;
    private Vector2 stepInitialMousePosition;
    private float timer;

    /// <summary>The wanted direction on the screen (x right, y up); only its direction matters.</summary>
    public Vector2 TargetSwipeDirection { get; set; } = Vector2.UnitX;

    public bool IsSwiping { get; private set; }

    public static float MinimumSwipeDistance => Input.ScreenSize.Y * MinimumSwipeShare;

    public float SwipeStep => Input.ScreenSize.Y * MinimumSwipeShare / Math.Max(1, swipeStepCount);

    protected override void OnEnable() => IsSwiping = false;

    protected override void Update()
    {
        ReadKeys();
        if (Input.PointerDown && !UiInput.IsPointerOverUI())
        {
            IsSwiping = true;
            initialMousePosition = stepInitialMousePosition = Input.PointerPosition;
            timer = 0f;
        }
        if (!IsSwiping) return;
        if (Input.PointerUp || !Input.PointerHeld || timer >= timeout)
        {
            IsSwiping = false;
            return;
        }
        var at = Input.PointerPosition;
        if (Vector2.Distance(at, stepInitialMousePosition) >= SwipeStep)
        {
            if (!IsWithinMargin(at - stepInitialMousePosition))
            {
                IsSwiping = false;
                return;
            }
            if (Vector2.Distance(at, initialMousePosition) >= MinimumSwipeDistance)
            {
                IsSwiping = false;
                Report();
                return;
            }
            stepInitialMousePosition = at;
        }
        timer += Time.DeltaTime;
    }

    /// <summary>An arrow key pressed this frame strokes the way the held arrows point.</summary>
    private void ReadKeys()
    {
        if (!Input.GetKeyDown(Key.Left) && !Input.GetKeyDown(Key.Right) && !Input.GetKeyDown(Key.Up) && !Input.GetKeyDown(Key.Down)) return;
        var d = Vector2.Zero;
        if (Input.GetKey(Key.Left)) d.X -= 1f;
        if (Input.GetKey(Key.Right)) d.X += 1f;
        if (Input.GetKey(Key.Up)) d.Y += 1f;
        if (Input.GetKey(Key.Down)) d.Y -= 1f;
        if (d == Vector2.Zero || Time.GameTime < keysIgnoredUntil) return;
        if (IsWithinMargin(d)) Report();
        else keysIgnoredUntil = Time.GameTime + wrongKeyPause;
    }

    /// <summary>The stroke <paramref name="delta"/> points within <see cref="angleMargin"/> of the wanted direction.</summary>
    public bool IsWithinMargin(Vector2 delta) => AngleBetween(TargetSwipeDirection, delta) <= angleMargin;

    /// <summary>The angle between two directions in degrees (0 to 180); 180 when either is zero.</summary>
    public static float AngleBetween(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 180f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void Report() => onValidSwipe.Invoke();
}
