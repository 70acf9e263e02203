using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Resources;

/// <summary>Shared timing of a flight: normalised time and the arrival test.</summary>
internal static class Flight
{
    // Frame times summed in floats land a hair short of an authored duration (0.1 + 0.1 + ... vs 0.5).
    private const double TimeEpsilon = 1e-6;

    /// <summary>Normalised time 0..1 of a flight that started at <paramref name="start"/>; a duration of 0 or less has arrived.</summary>
    public static float Progress(double start, float duration)
    {
        double elapsed = Time.GameTimeExact - start;
        if (duration <= 0f || elapsed >= duration - TimeEpsilon) return 1f;
        return Math.Clamp((float)(elapsed / duration), 0f, 1f);
    }
}

/// <summary>
/// Base of the pooled things that fly: shaped by their curves, they move along a straight line from one
/// point to another, call back on arrival and go back to their pool.
/// </summary>
public abstract class Flyer : PooledComponent
{
    protected Flyer() => flight = new FlightRoutine(this);

    public float duration = 0.5f;
    /// <summary>Progress along the line at normalised time; clamped to the segment.</summary>
    public Curve flyCurve = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Uniform scale at normalised time; not clamped, so it may overshoot.</summary>
    public Curve scaleCurve = Curve.Constant(1f);
    public Action? onTargetReached;

    private readonly FlightRoutine flight;

    /// <summary>Starts the flight along the line just set; its first step runs now, so the object stands at the start when this returns.</summary>
    protected void Launch()
    {
        StopRoutine(flight);
        StartRoutine(flight);
    }

    /// <summary>Puts the object at <paramref name="p"/> along its line (0 the start, 1 the end).</summary>
    protected abstract void Place(float p);

    private sealed class FlightRoutine(Flyer flyer) : Routine
    {
        private double startTime;
        private bool begun;

        public override void Reset()
        {
            begun = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            var f = flyer;
            if (!begun)
            {
                begun = true;
                startTime = Time.GameTimeExact;
            }
            float t = Flight.Progress(startTime, f.duration);
            f.Place(Math.Clamp(f.flyCurve.Evaluate(t), 0f, 1f));
            f.Transform.LocalScale = new Vector3(f.scaleCurve.Evaluate(t));
            if (t < 1f) return true;
            var arrived = f.onTargetReached;
            f.onTargetReached = null;
            arrived?.Invoke();
            f.SceneObject.SetActive(false);
            return false;
        }
    }
}

/// <summary>A pooled scene object that flies from one world point to another.</summary>
public class FlyingObject : Flyer
{
    private Vector3 start;
    private Vector3 end;

    /// <summary>Called on the template: an active instance already at <paramref name="start"/>, flying to <paramref name="end"/>.</summary>
    public FlyingObject Create(Vector3 start, Vector3 end, Action? onArrived)
    {
        var instance = Get<FlyingObject>(true);
        instance.onTargetReached = onArrived;
        instance.Fly(start, end);
        return instance;
    }

    /// <summary>Starts the flight; its first step runs now, so the object stands at the start when this returns.</summary>
    public void Fly(Vector3 start, Vector3 end)
    {
        this.start = start;
        this.end = end;
        Launch();
    }

    protected override void Place(float p) => Transform.Position = start + (end - start) * p;
}

/// <summary>
/// A pooled interface element that flies from where a world point shows on the screen to a viewport
/// point, drawn above the rest of the interface.
/// </summary>
public class FlyingObjectUI : Flyer
{
    /// <summary>Tag of the object the flying elements are drawn under.</summary>
    public const string CanvasTag = "UICanvas";

    private UiRect? rect;
    private Camera? mainCamera;
    private Vector2 start;
    private Vector2 target;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        mainCamera = Camera.Main;
    }

    /// <summary>
    /// Called on the template: an active instance on top of the interface, starting where
    /// <paramref name="startWorld"/> shows and flying to <paramref name="targetViewport"/>.
    /// </summary>
    public FlyingObjectUI Create(Vector3 startWorld, Vector2 targetViewport, Action? onArrived)
    {
        var instance = Get<FlyingObjectUI>(true);
        var canvas = ScreenProjection.FindCanvas(this);
        if (canvas is not null)
        {
            instance.Transform.SetParent(canvas.Transform, false);
            instance.Transform.SetAsLastSibling();
        }
        instance.onTargetReached = onArrived;
        instance.Fly(instance.ToViewport(startWorld, targetViewport), targetViewport);
        return instance;
    }

    /// <summary>Starts the flight between two viewport points; its first step runs now.</summary>
    public void Fly(Vector2 startViewport, Vector2 targetViewport)
    {
        start = startViewport;
        target = targetViewport;
        Launch();
    }

    protected override void Place(float p) => rect!.SetViewportPosition(start + (target - start) * p);

    private Vector2 ToViewport(Vector3 world, Vector2 fallback)
    {
        if (!EngineObject.Alive(mainCamera)) mainCamera = Camera.Main;
        if (mainCamera is null)
        {
            Log.Error($"No main camera to place '{Name}' with; it starts at its target.", this);
            return fallback;
        }
        return ScreenProjection.WorldToViewport(mainCamera, world);
    }
}

/// <summary>A resource icon flying from the world to a counter on the screen.</summary>
public class FlyingResource : FlyingObjectUI
{
    public UiImage? icon;

    /// <summary>Called on the template: a flying icon showing <paramref name="kind"/>'s icon.</summary>
    public FlyingResource Create(ResourceInfo kind, Vector3 startWorld, Vector2 targetViewport, Action? onArrived)
    {
        var instance = (FlyingResource)Create(startWorld, targetViewport, onArrived);
        if (instance.icon is not null) instance.icon.Sprite = kind?.Icon;
        return instance;
    }
}
