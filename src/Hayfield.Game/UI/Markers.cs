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
/// Keeps an interface element over where a world target shows on the screen: inside the view and clear of
/// the HUD's panels (<see cref="HudPanel"/>). A label of a thing well off the screen fades out rather than
/// clinging to the edge.
/// </summary>
public class OnScreenFollower : Component
{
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

    private UiRect? rect;
    private UiGroup? group;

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
        }
        rect.SetViewportPosition(at);
        if (group is not null && group.Alpha != alpha) group.Alpha = alpha;
    }

    private Vector2 Inside(Vector2 centre, Vector2 size, Vector2 view)
    {
        var half = size * 0.5f + new Vector2(edgeMargin);
        return new Vector2(
            half.X * 2 >= view.X ? view.X * 0.5f : Math.Clamp(centre.X, half.X, view.X - half.X),
            half.Y * 2 >= view.Y ? view.Y * 0.5f : Math.Clamp(centre.Y, half.Y, view.Y - half.Y));
    }
}
