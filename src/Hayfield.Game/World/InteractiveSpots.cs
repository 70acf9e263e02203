using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.World;

/// <summary>
/// The climbing pole. Standing at its foot long enough starts a climb: the farmer goes up, steered round
/// the pole by dragging sideways, falls from the top and lands; the pole then rests before it can be climbed
/// again, and whenever it comes back it places pickups at its spawn point near the top.
/// </summary>
public class Pole : Component
{
    public enum State
    {
        idle = 0,
        climbing = 1,
        falling = 2,
        finished = 3,
    }

    public float duration = 1f;
    public UiImage? fillImage;
    public float speed = 2f;
    public float radius = 0.6f;
    public float interval = 20f;
    public ActionTrigger? actionTrigger;
    public ResourceInfo? resource;
    public int spawnCount = 6;
    public Transform? spawnPosition;
    public float rotationSpeed = 180f;
    /// <summary>Height over the pole's foot where the climb ends (the trigger at the top).</summary>
    public float topHeight = 6f;

    private float gravity;
    private float _timer;
    private float enableTimer;
    private Humanoid_Player? player;
    private DragInput? dragInput;
    private State myState;
    private float freeFallSpeed;
    private Vector3 playerPosition;
    private bool steering;
    private float steerFromX;

    public State MyState => myState;

    public float FreeFallSpeed => freeFallSpeed;

    public float EnableTimer => enableTimer;

    public float Timer
    {
        get => _timer;
        private set
        {
            _timer = value;
            if (fillImage is not null) fillImage.FillAmount = duration > 0f ? Math.Clamp(value / duration, 0f, 1f) : 1f;
        }
    }

    private bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        gravity = Physics.Gravity.Length();
        SpawnResources();
    }

    /// <summary>Places the pickups at the spawn point; they never time out.</summary>
    public void SpawnResources()
    {
        var template = resource?.pickupPrefab;
        if (template is null) return;
        var at = (spawnPosition ?? Transform).Position;
        for (int i = 0; i < spawnCount; i++)
        {
            var p = template.Create(at, 1, 1f);
            p.HasTimeout = false;
        }
    }

    /// <summary>The stay list of the pole's trigger.</summary>
    public void OnTriggerStay_Player(Humanoid_Player p)
    {
        if (myState != State.idle || p is null) return;
        Timer = _timer + Time.DeltaTime;
        if (_timer <= duration) return;
        Timer = 0f;
        myState = State.climbing;
        player = p;
        dragInput = p.SceneObject.GetComponent<DragInput>();
        p.Climbing = true;
        steering = EngineInput.PointerHeld;
        steerFromX = EngineInput.PointerPosition.X;
        var from = p.Transform.Position - Transform.Position;
        from.Y = 0f;
        var dir = from.LengthSquared() > 1e-6f ? Vector3.Normalize(from) : -Vector3.UnitZ;
        playerPosition = Transform.Position + radius * dir;
    }

    /// <summary>The enter list of the trigger at the pole's foot: a falling climber has landed.</summary>
    public void OnTriggerEnter_Player()
    {
        if (myState == State.falling) Land();
    }

    /// <summary>The exit list of the pole's trigger.</summary>
    public void OnTriggerExit_Player(Humanoid_Player p)
    {
        _ = p;
        if (myState is not (State.finished or State.idle)) return;
        player = null;
        myState = State.idle;
        Timer = 0f;
    }

    /// <summary>The climber reached the top: the fall begins from rest.</summary>
    public void OnPlayerReachedTop()
    {
        if (myState != State.climbing) return;
        myState = State.falling;
        freeFallSpeed = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (myState)
        {
            case State.climbing:
                Climb(dt);
                break;
            case State.falling:
                Fall(dt);
                break;
        }
        if (myState is State.idle or State.finished && actionTrigger is not null && !actionTrigger.SceneObject.ActiveSelf)
        {
            enableTimer += dt;
            if (enableTimer >= interval)
            {
                actionTrigger.SceneObject.SetActive(true);
                SpawnResources();
            }
        }
    }

    private void Climb(float dt)
    {
        var p = player;
        if (p is null || !p.IsAlive || !p.SceneObject.ActiveInHierarchy) return;
        playerPosition.Y += speed * dt;
        // The climber's own finger: the player's joystick stands still while it climbs.
        float steer = 0f;
        if (EngineInput.PointerDown && !UiInput.IsPointerOverUI())
        {
            steering = true;
            steerFromX = EngineInput.PointerPosition.X;
        }
        if (steering && (EngineInput.PointerUp || !EngineInput.PointerHeld)) steering = false;
        float dragRadius = dragInput is not null ? dragInput.Radius : EngineInput.ScreenSize.Y / 24f;
        if (steering) steer = (steerFromX - EngineInput.PointerPosition.X) / MathF.Max(1f, dragRadius);
        if (EngineInput.GetKey(Engine.Input.Key.A) || EngineInput.GetKey(Engine.Input.Key.Left)) steer += 1f;
        if (EngineInput.GetKey(Engine.Input.Key.D) || EngineInput.GetKey(Engine.Input.Key.Right)) steer -= 1f;
        if (steer != 0f)
        {
            float degrees = steer * rotationSpeed * dt;
            var centre = Transform.Position;
            var offset = playerPosition - centre;
            var flat = new Vector3(offset.X, 0f, offset.Z);
            flat = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
            // The climber keeps to the pole's radius however long the drag.
            if (flat.LengthSquared() > 1e-8f) flat = Vector3.Normalize(flat) * radius;
            playerPosition = new Vector3(centre.X + flat.X, playerPosition.Y, centre.Z + flat.Z);
        }
        Place(p, playerPosition);
        if (playerPosition.Y - Transform.Position.Y >= topHeight) OnPlayerReachedTop();
    }

    private void Fall(float dt)
    {
        var p = player;
        if (p is null || !p.IsAlive) return;
        var at = p.Transform.Position;
        at.Y -= freeFallSpeed * dt;
        freeFallSpeed += gravity * dt;
        // The fall also ends on the ground itself, should the foot's trigger never see the landing.
        if (at.Y <= Transform.Position.Y)
        {
            at.Y = Transform.Position.Y;
            Place(p, at);
            Land();
            return;
        }
        Place(p, at);
    }

    private void Place(Humanoid_Player p, Vector3 at)
    {
        p.Transform.Position = at;
        var toPole = Transform.Position - at;
        toPole.Y = 0f;
        if (toPole.LengthSquared() > 1e-8f) p.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toPole), Vector3.UnitY);
    }

    private void Land()
    {
        if (player is not null && player.IsAlive) player.Climbing = false;
        myState = State.finished;
        actionTrigger?.SceneObject.SetActive(false);
        enableTimer = 0f;
    }
}

/// <summary>A spot that runs its list once per stay, after the player has stood in it a moment.</summary>
public class Circus : Component
{
    public readonly CallbackList onRun = new();
    public UiImage? fillImage;
    public float fillDuration = 1f;

    private float _timer;
    private bool shown;

    public int Runs { get; private set; }

    public float Timer
    {
        get => _timer;
        private set
        {
            _timer = value;
            if (fillImage is not null) fillImage.FillAmount = fillDuration > 0f ? Math.Clamp(value / fillDuration, 0f, 1f) : 1f;
        }
    }

    public void OnTrigger_Player(Humanoid_Player player)
    {
        _ = player;
        if (shown) return;
        Timer = _timer + Time.DeltaTime;
        if (_timer <= fillDuration) return;
        shown = true;
        Timer = 0f;
        OnFill();
    }

    public void OnTriggerExit_Player(Humanoid_Player player)
    {
        _ = player;
        shown = false;
        Timer = 0f;
    }

    public void OnFill()
    {
        Runs++;
        onRun.Invoke();
    }
}

/// <summary>What a portal offers, shared by the portals and the screen that confirms the trip.</summary>
public sealed class WorldChangeInfo : DataAsset
{
    public string title = "";
    public Sprite? icon;
    /// <summary>The index of the scene to load.</summary>
    public int scene;
    public string analyticsName = "";

    public string Title
    {
        get => title;
        set => title = value;
    }

    public Sprite? Icon
    {
        get => icon;
        set => icon = value;
    }

    public int Scene
    {
        get => scene;
        set => scene = value;
    }

    public string AnalyticsName
    {
        get => analyticsName;
        set => analyticsName = value;
    }

    // The trip under way: the scene it left, in this run only (the asset outlives a runtime reset).
    private int tripFrom = -1;
    private int tripGeneration = -1;

    /// <summary>A trip is about to leave scene <paramref name="from"/> for <see cref="Scene"/>.</summary>
    public void Depart(int from)
    {
        tripFrom = from;
        tripGeneration = Runtime.Generation;
    }

    /// <summary>
    /// True once, for the portal of the new world that leads back to where the trip began: the farmer
    /// arrives beside it.
    /// </summary>
    public bool ArrivesThrough(int portalScene)
    {
        if (tripGeneration != Runtime.Generation || tripFrom != portalScene) return false;
        tripGeneration = -1;
        return true;
    }
}

/// <summary>A portal: standing in it a moment opens the screen that asks whether to go to its world.</summary>
public class WorldChanger : Component
{
    public string title = "";
    public Sprite? icon;
    public int scene;
    public string analyticsName = "";
    public WorldChangeInfo? worldChangeInfo;
    public float duration = 1f;
    public UiImage? fillImage;
    public GameEvent? ShowWorldChangerScreenEvent;
    /// <summary>Where a farmer coming back through this portal stands, from the portal (clear of its ring).</summary>
    public Vector3 arrival;

    private float _timer;
    private bool shown;
    private bool arriving;

    public float Timer
    {
        get => _timer;
        private set
        {
            _timer = value;
            if (fillImage is not null) fillImage.FillAmount = duration > 0f ? Math.Clamp(value / duration, 0f, 1f) : 1f;
        }
    }

    protected override void Start() => arriving = worldChangeInfo is { } info && info.ArrivesThrough(scene);

    protected override void Update()
    {
        // The first frame of the world, once its ground is walkable: a farmer who came through the portal
        // that leads back stands beside it, not at the world's start.
        if (!arriving) return;
        arriving = false;
        var player = SceneObject.FindFirst<Humanoid_Player>();
        if (player is not null && player.PlaceOnGround(Transform.TransformPoint(arrival), out _)) SceneObject.FindFirst<CameraFollow>()?.SnapToTarget();
    }

    public void OnTrigger_Player(Humanoid_Player player)
    {
        _ = player;
        if (shown) return;
        Timer = _timer + Time.DeltaTime;
        if (_timer <= duration) return;
        shown = true;
        Timer = 0f;
        ShowWorldChangerScreen();
    }

    public void OnTriggerExit_Player(Humanoid_Player player)
    {
        _ = player;
        shown = false;
        Timer = 0f;
    }

    public void ShowWorldChangerScreen()
    {
        if (worldChangeInfo is not null)
        {
            worldChangeInfo.Title = title;
            worldChangeInfo.Icon = icon;
            worldChangeInfo.Scene = scene;
            worldChangeInfo.AnalyticsName = analyticsName;
        }
        ShowWorldChangerScreenEvent?.Raise();
    }
}

/// <summary>Drops a few pickups of a kind when told to, at most once per rest (a show's reward, say).</summary>
public class PickupDrop : Component
{
    public ResourceInfo? resource;
    public int count = 5;
    public int value = 1;
    public float rest = 60f;
    public Transform? dropPosition;
    public float hopRadius = 1.5f;

    private float lastDrop = float.NegativeInfinity;

    public int Drops { get; private set; }

    /// <summary>Drops now unless the last drop was less than <see cref="rest"/> seconds ago; whether it dropped.</summary>
    public bool Drop()
    {
        var template = resource?.pickupPrefab;
        if (template is null || Time.GameTime - lastDrop < rest) return false;
        lastDrop = Time.GameTime;
        Drops++;
        var at = (dropPosition ?? Transform).Position;
        for (int i = 0; i < count; i++) template.Create(at, value, hopRadius);
        return true;
    }
}
