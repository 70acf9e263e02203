using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI;

/// <summary>A finger marker: shown at a touch, hidden through its hide animation, which switches it off.</summary>
public class TouchIndicator : Component
{
    public const string ShownParameter = "Shown";

    private UiRect? rect;
    private Animator? animator;
    // Mirrors the animator's "Shown", which only this marker writes.
    private bool shown;

    /// <summary>Free to show a touch: switched off, or on and showing (not playing its hide animation).</summary>
    public bool IsUsable => !SceneObject.ActiveSelf || shown;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (rect is not null) rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Shows the marker at a viewport point (0..1, origin bottom left).</summary>
    public void Show(Vector2 viewportPoint)
    {
        SceneObject.SetActive(true);
        SetShown(true);
        rect?.SetViewportPosition(viewportPoint);
    }

    /// <summary>Starts the hide animation of a marker that is on.</summary>
    public void Hide()
    {
        if (!SceneObject.ActiveSelf) return;
        SetShown(false);
        // With no animation to end the hide, it ends now.
        if (animator is null || animator.Controller is null) OnHideAnimationFinished();
    }

    /// <summary>Called by the end of the hide animation: switches the marker off.</summary>
    public void OnHideAnimationFinished()
    {
        if (shown) return; // shown again while the animation ran out
        SceneObject.SetActive(false);
    }

    private void SetShown(bool value)
    {
        shown = value;
        if (animator is not null && animator.Controller is not null) animator.SetBool(ShownParameter, value);
    }
}

/// <summary>Shows a marker under every finger on the screen (or under the mouse while its button is held).</summary>
public class TouchIndicatorManager : Component
{
    public Template<TouchIndicator>? touchIndicatorPrefab;
    /// <summary>Read touches; otherwise the mouse.</summary>
    public bool useTouch = true;
    public List<TouchIndicator> touchIndicators = new();

    private readonly List<Vector2> points = new();

    protected override void Update()
    {
        ReadPoints();
        Present(points);
    }

    /// <summary>Shows one marker per point (viewport units), making markers as needed, and hides the rest.</summary>
    internal void Present(List<Vector2> points)
    {
        int usable = 0;
        for (int i = 0; i < touchIndicators.Count; i++)
        {
            if (Usable(touchIndicators[i])) usable++;
        }
        if (usable < points.Count && touchIndicatorPrefab is not null)
        {
            for (int i = usable; i < points.Count; i++)
            {
                var marker = touchIndicatorPrefab.Instantiate(Transform, active: false);
                touchIndicators.Add(marker);
            }
        }

        // Markers that cannot be used go to the back; the usable ones take the points in order. Each
        // marker is looked at once, so a list left with only unusable markers still ends the walk.
        int index = 0;
        int count = touchIndicators.Count;
        for (int visit = 0; visit < count && index < touchIndicators.Count; visit++)
        {
            var marker = touchIndicators[index];
            if (!Usable(marker))
            {
                touchIndicators.RemoveAt(index);
                if (EngineObject.Alive(marker)) touchIndicators.Add(marker);
                continue;
            }
            if (index < points.Count) marker.Show(points[index]);
            else marker.Hide();
            index++;
        }
    }

    private static bool Usable(TouchIndicator? marker) => EngineObject.Alive(marker) && marker.IsUsable;

    private void ReadPoints()
    {
        points.Clear();
        var screen = Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        if (useTouch)
        {
            for (int i = 0; i < Input.TouchCount; i++) points.Add(Input.GetTouch(i).Position / screen);
        }
        else if (Input.PointerHeld)
        {
            points.Add(Input.PointerPosition / screen);
        }
    }
}

/// <summary>An arrow that points along a direction and restarts its animation on every change.</summary>
public class DirectionIndicator : Component
{
    public Transform? indicator;
    public SceneObject? arrows;

    private Vector3 _direction;

    public Vector3 Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            if (indicator is not null) indicator.LocalRotation = Rotations.FromToRotation(Vector3.UnitY, value);
            if (EngineObject.Alive(arrows))
            {
                arrows.SetActive(false);
                arrows.SetActive(true);
            }
        }
    }
}

/// <summary>A pooled object kept on a world target, after every frame's updates.</summary>
public class ObjectFollower : PooledComponent
{
    public Transform? target;
    public Vector3 offset;

    public virtual Transform? Target
    {
        get => target;
        set => target = value;
    }

    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>Called on the template: an active instance following <paramref name="followed"/>.</summary>
    public ObjectFollower Create(Transform? followed)
    {
        var instance = Get<ObjectFollower>(true);
        instance.Target = followed;
        return instance;
    }

    protected override void LateUpdate()
    {
        var t = Target;
        if (t is null || !EngineObject.Alive(t.SceneObject)) return;
        Transform.Position = t.Position + offset;
    }
}

/// <summary>
/// Keeps an interface element over where a world target shows on the screen: inside the view, clear of
/// the HUD's panels (<see cref="HudPanel"/>) and of the other labels placed so. A label of a thing well off
/// the screen fades out rather than clinging to the edge.
/// </summary>
public class OnScreenFollower : Component
{
    // Labels placed this frame, and the frame they were last sorted out in: after every label's Update,
    // the first LateUpdate moves overlapping ones apart, then each label takes its place.
    private static readonly RuntimeList<OnScreenFollower> placedThisFrame = new();
    private static OnScreenFollower[] order = new OnScreenFollower[32];
    private static int solvedFrame = -1;
    private static int solvedGeneration = -1;

    // Room kept between two labels, in canvas units.
    private const float LabelGap = 6f;
    // A label pushed sideways drifts from its thing more than one pushed up or down: sideways counts more.
    private const float SidewaysCost = 1.6f;
    private const int Rounds = 4;

    public Transform? target;
    /// <summary>The main camera unless set.</summary>
    public Camera? camera;
    public Vector3 worldOffset;

    /// <summary>
    /// Above this viewport height the element fades out (over the next tenth of the screen), so labels of
    /// far things do not crowd the top bar; 1 or more never fades. Needs a <see cref="UiGroup"/> on the object.
    /// </summary>
    public float fadeAbove = 1f;

    /// <summary>Keep the whole element inside the view and off the HUD's panels.</summary>
    public bool keepInView = true;

    /// <summary>Room kept from the view's edges, in canvas units.</summary>
    public float edgeMargin = 12f;

    /// <summary>How far (canvas units) the element may be pulled in from where its thing is before it has faded out.</summary>
    public float fadeDistance = 160f;

    /// <summary>Where two labels would overlap, the one of higher priority keeps its place; then the lower on the screen (the nearer).</summary>
    public int priority;

    private UiRect? rect;
    private UiGroup? group;

    // This frame's place before other labels are taken into account (canvas units), and after.
    private Vector2 placedAt;
    private Vector2 placedSize;
    private Vector2 placedView;
    private float placedAlpha;
    private int placedFrame = -1;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void Awake()
    {
        if (camera is null) camera = Camera.Main;
        rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        group = GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();
    }

    protected override void Update()
    {
        if (target is null || !EngineObject.Alive(target.SceneObject) || rect is null) return;
        // A camera switched off keeps its follower (it shows nothing until the camera is back, below): a farm
        // label must not take a mini-game's camera, which may look back over the farm.
        if (!EngineObject.Alive(camera)) camera = Camera.Main;
        if (camera is null) return;
        // Hidden whatever the place (see below): not placed either, a frame's cost for nothing. It is placed
        // again in the frame it can show.
        if (!target.SceneObject.ActiveInHierarchy || !camera.IsActiveAndEnabled || UIScreen.IsAnyShown)
        {
            if (group is not null && group.Alpha != 0f) group.Alpha = 0f;
            return;
        }
        var at = ScreenProjection.WorldToViewport(camera, target.Position + worldOffset);
        // A label of something not (yet) there shows nothing: a building of a locked tile, say. Nor does one
        // seen through a camera switched off (the farm's, while a mini-game has the screen).
        float alpha = target.SceneObject.ActiveInHierarchy && camera.IsActiveAndEnabled ? 1f : 0f;
        if (fadeAbove < 1f) alpha = Math.Min(alpha, Math.Clamp(1f - (at.Y - fadeAbove) / 0.1f, 0f, 1f));
        // A label lives on the HUD's canvas, where a screen built before it would draw under it: while a
        // screen is up, the world's signs step back.
        if (UIScreen.IsAnyShown) alpha = 0f;
        var canvas = rect.Canvas;
        if (keepInView && canvas is not null && alpha > 0f)
        {
            var view = canvas.Size;
            var size = rect.CanvasRect.Size;
            var wanted = at * view;
            var placed = Inside(wanted, size, view);
            placed = HudPanel.KeepClear(placed, size);
            placed = Inside(placed, size, view);
            // Wedged between panels and the edge: better no label than one under a panel.
            if (HudPanel.Overlaps(placed, size)) alpha = 0f;
            // Pulled in from off the screen: fade with the distance, so only things near the edge keep a label.
            float pulled = Vector2.Distance(Inside(wanted, size, view), wanted);
            if (fadeDistance > 0) alpha = Math.Min(alpha, Math.Clamp(1f - pulled / fadeDistance, 0f, 1f));
            at = new Vector2(view.X > 0 ? placed.X / view.X : at.X, view.Y > 0 ? placed.Y / view.Y : at.Y);
            if (alpha > 0f && view.X > 0 && view.Y > 0)
            {
                placedAt = placed;
                placedSize = size;
                placedView = view;
                placedAlpha = alpha;
                placedFrame = Time.FrameCount;
                placedThisFrame.Items.Add(this);
            }
        }
        rect.SetViewportPosition(at);
        if (group is not null && group.Alpha != alpha) group.Alpha = alpha;
    }

    protected override void LateUpdate()
    {
        if (solvedFrame == Time.FrameCount && solvedGeneration == Runtime.Generation) return;
        solvedFrame = Time.FrameCount;
        solvedGeneration = Runtime.Generation;
        SpreadLabels();
    }

    /// <summary>
    /// Moves apart the labels placed this frame that overlap: in order of priority, each keeps clear of those
    /// placed before it (on any canvas of the same size: each plot's sign has its own) by the shortest push (up or down rather than sideways), inside the view
    /// and off the panels; one that finds no room in a few rounds is hidden rather than shown under another.
    /// </summary>
    private static void SpreadLabels()
    {
        var all = placedThisFrame.Items;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (f.placedFrame != Time.FrameCount || !f.IsActiveAndEnabled) continue;
            if (n == order.Length) Array.Resize(ref order, n * 2);
            // Insertion by priority, then lower on the screen first (canvas y grows upwards); ties keep their order.
            int k = n++;
            while (k > 0 && Before(f, order[k - 1]))
            {
                order[k] = order[k - 1];
                k--;
            }
            order[k] = f;
        }
        all.Clear();
        for (int i = 1; i < n; i++)
        {
            var f = order[i];
            var at = f.placedAt;
            bool clear = false;
            for (int round = 0; round < Rounds && !clear; round++)
            {
                clear = true;
                for (int j = 0; j < i; j++)
                {
                    var o = order[j];
                    if (o.placedAlpha <= 0f || o.placedView != f.placedView) continue;
                    if (!Overlap(at, f.placedSize, o.placedAt, o.placedSize, LabelGap)) continue;
                    at = PushedOut(at, f.placedSize, o.placedAt, o.placedSize);
                    at = f.Inside(at, f.placedSize, f.placedView);
                    at = HudPanel.KeepClear(at, f.placedSize);
                    at = f.Inside(at, f.placedSize, f.placedView);
                    clear = false;
                }
            }
            if (!clear)
            {
                // The last round moved it: it is clear only if it now overlaps none of them.
                clear = true;
                for (int j = 0; j < i && clear; j++)
                {
                    var o = order[j];
                    if (o.placedAlpha > 0f && o.placedView == f.placedView && Overlap(at, f.placedSize, o.placedAt, o.placedSize, 0f)) clear = false;
                }
            }
            if (clear && HudPanel.Overlaps(at, f.placedSize)) clear = false;
            if (at == f.placedAt && clear) continue;
            f.placedAt = at;
            if (!clear) f.placedAlpha = 0f;
            f.rect?.SetViewportPosition(new Vector2(at.X / f.placedView.X, at.Y / f.placedView.Y));
            if (!clear && f.group is not null) f.group.Alpha = 0f;
        }
        Array.Clear(order, 0, n);
    }

    private static bool Before(OnScreenFollower a, OnScreenFollower b) =>
        a.priority != b.priority ? a.priority > b.priority : a.placedAt.Y < b.placedAt.Y;

    private static bool Overlap(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize, float gap)
    {
        var reach = (aSize + bSize) * 0.5f + new Vector2(gap);
        return MathF.Abs(a.X - b.X) < reach.X && MathF.Abs(a.Y - b.Y) < reach.Y;
    }

    /// <summary>The nearest place for a label at <paramref name="a"/> just clear of one at <paramref name="b"/>.</summary>
    private static Vector2 PushedOut(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize)
    {
        var reach = (aSize + bSize) * 0.5f + new Vector2(LabelGap);
        float up = b.Y + reach.Y - a.Y;
        float down = a.Y - (b.Y - reach.Y);
        float right = b.X + reach.X - a.X;
        float left = a.X - (b.X - reach.X);
        float vertical = MathF.Min(up, down);
        float sideways = MathF.Min(left, right) * SidewaysCost;
        if (vertical <= sideways) return up <= down ? new Vector2(a.X, a.Y + up) : new Vector2(a.X, a.Y - down);
        return right <= left ? new Vector2(a.X + right, a.Y) : new Vector2(a.X - left, a.Y);
    }

    private Vector2 Inside(Vector2 centre, Vector2 size, Vector2 view)
    {
        var half = size * 0.5f + new Vector2(edgeMargin);
        return new Vector2(
            half.X * 2 >= view.X ? view.X * 0.5f : Math.Clamp(centre.X, half.X, view.X - half.X),
            half.Y * 2 >= view.Y ? view.Y * 0.5f : Math.Clamp(centre.Y, half.Y, view.Y - half.Y));
    }
}
