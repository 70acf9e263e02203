using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;
using Bounds = Hayfield.Game.Frame.Bounds;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Animals;

/// <summary>
/// A fish of a pool: it swims from point to point inside the pool's water, is hooked when the bait
/// touches it, follows the bait in, and on dying drops its catch at the feet of whoever hooked it.
/// </summary>
public class Fish : Animal_Wild
{
    public SceneObject? colliders;
    public ParticlePool? splashParticlePrefab;
    public CallbackList onCaught = new();
    public float swimSpeed = 0.9f;
    public float turnSpeed = 240f;

    private Bounds? area;
    private Vector3 swimTo;
    private bool hooked;

    /// <summary>Whoever hooked it.</summary>
    public Humanoid? Fisher { get; private set; }

    public bool IsHooked => hooked;

    public override Tool.ToolType ToolType => Tool.ToolType.none;

    /// <summary>The water it swims in.</summary>
    public Bounds? Area
    {
        get => area;
        set
        {
            area = value;
            PickNextPoint();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A fish back from its pool swims again, upright and whole.
        hooked = false;
        Fisher = null;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        colliders?.SetActive(true);
    }

    protected override void Update()
    {
        base.Update();
        if (hooked || area is null || !area.IsAlive) return;
        var to = swimTo - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        if (d < 0.2f)
        {
            PickNextPoint();
            return;
        }
        var look = Rotations.LookRotation(to / d, Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, look, turnSpeed * Time.DeltaTime);
        Transform.Position += Transform.Forward * MathF.Min(d, swimSpeed * Time.DeltaTime);
    }

    private void PickNextPoint()
    {
        if (area is null || !area.IsAlive) return;
        var p = area.GetRandomPos();
        swimTo = new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    /// <summary>Hooked: it stops swimming, splashes, tilts nose-up a little below the bait and stops touching anything.</summary>
    public void OnCaught(Humanoid fisher)
    {
        hooked = true;
        Fisher = fisher;
        splashParticlePrefab?.Play(Transform.Position, 1f, true);
        onCaught.Invoke();
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(Vector3.Normalize(forward) + Vector3.UnitY), Vector3.UnitY);
        Transform.Position -= new Vector3(0f, 0.25f, 0f);
        colliders?.SetActive(false);
    }

    /// <summary>The catch lands at the fisher's feet.</summary>
    public override void Die()
    {
        int count = DropCount;
        var at = Fisher is not null && Fisher.IsAlive ? Fisher.Transform.Position : Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var pickup = DropPickup(dropInfo, at, dropValue, 1f);
            if (pickup is not null) InvokeDropped(pickup);
        }
        // Off the bait before going back to the pool.
        Transform.SetParent(null, true);
        SceneObject.SetActive(false);
        InvokeDied();
    }
}

/// <summary>
/// A fishing pool: it holds up to <see cref="capacity"/> fish and refills all the missing ones at once
/// <see cref="respawnInterval"/> seconds after the last death, but never while a rod is fishing it.
/// </summary>
public class FishArea : ToolTarget, IValidated
{
    public int capacity = 3;
    public Bounds? bounds;
    public int respawnInterval = 20;
    public Fish? fishPrefab;
    public SceneObject? fullIndicator;
    /// <summary>How high over the ground the fish swim.</summary>
    public float swimHeight;

    private int _fishCount;
    private bool _canRespawn = true;
    private float lastRespawnTime;
    private readonly List<Fish> fishes = new();
    private readonly Action<Animal_Wild> onFishDied;

    public FishArea() => onFishDied = OnFishDied;

    public override Tool.ToolType ToolType => Tool.ToolType.fishingrod;

    public override bool IsValid => _fishCount > 0;

    public Bounds? Bounds => bounds;

    public IReadOnlyList<Fish> Fishes => fishes;

    public float LastRespawnTime => lastRespawnTime;

    public int FishCount
    {
        get => _fishCount;
        private set
        {
            _fishCount = value;
            UpdateIndicator();
        }
    }

    /// <summary>Refills are allowed; off while a rod targets the pool.</summary>
    public bool CanRespawn
    {
        get => _canRespawn;
        set
        {
            _canRespawn = value;
            UpdateIndicator();
        }
    }

    protected override void Start()
    {
        SpawnMissing();
        lastRespawnTime = Time.GameTime;
    }

    protected override void OnDestroy()
    {
        foreach (var f in fishes) f.Died -= onFishDied;
        fishes.Clear();
    }

    protected override void Update()
    {
        if (_canRespawn && _fishCount < capacity && Time.GameTime - lastRespawnTime > respawnInterval)
        {
            SpawnMissing();
            lastRespawnTime = Time.GameTime;
        }
    }

    private void SpawnMissing()
    {
        if (fishPrefab is null || bounds is null) return;
        while (_fishCount < capacity)
        {
            var p = bounds.GetRandomPos();
            var fish = (Fish)fishPrefab.Create_Typed(new Vector3(p.X, Transform.Position.Y + swimHeight, p.Z), null);
            fish.Area = bounds;
            fish.Transform.Rotation = Rotations.Euler(0f, GameRandom.Shared.Range(0f, 360f), 0f);
            fish.Died += onFishDied;
            fishes.Add(fish);
            FishCount = _fishCount + 1;
        }
    }

    private void OnFishDied(Animal_Wild animal)
    {
        animal.Died -= onFishDied;
        if (animal is Fish f) fishes.Remove(f);
        FishCount = Math.Max(0, _fishCount - 1);
        lastRespawnTime = Time.GameTime;
    }

    private void UpdateIndicator() => fullIndicator?.SetActive(_fishCount >= capacity && _canRespawn);

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (capacity <= 0) problems.Add($"Fish area '{Name}': capacity is {capacity}; it must be above 0.");
        if (respawnInterval <= 0) problems.Add($"Fish area '{Name}': respawnInterval is {respawnInterval}; it must be above 0.");
        if (fishPrefab is null) problems.Add($"Fish area '{Name}' has no fish template.");
        if (bounds is null) problems.Add($"Fish area '{Name}' has no water bounds.");
        return problems;
    }
}

/// <summary>
/// The fishing rod. At a pool it casts the bait to the middle; the player steers the bait by dragging (it
/// moves against the finger, like a line pulled) or with W A S D against a time limit, and every fish the
/// bait touches is hooked. When the pool's fish are all on the hook or time is up it reels in, and the
/// hooked fish drop their catch at the farmer's feet. Escape puts it away.
/// </summary>
public class Tool_FishingRod : Tool
{
    public const string PromptText = "Catch the fish!";

    /// <summary>Seconds between the reel-in's pull and the bait leaving the water.</summary>
    public const float PullWait = 1.15f;

    public Transform? tip;
    public Transform? rope;
    public Transform? bait;
    public float throwDuration = 0.6f;
    public float pullDuration = 0.7f;
    public float timeLimit = 12f;
    /// <summary>How near (horizontally) a fish must come to the bait to be hooked.</summary>
    public float catchRadius = 0.45f;
    /// <summary>World units a second the bait moves under the arrow keys.</summary>
    public float keySpeed = 2.5f;
    public GameEvent? showTutorialEvent;
    public GameEvent? hideTutorialEvent;
    public ParticlePool? splashParticlePrefab;
    public CallbackList thrownAudio = new();

    private FishArea? _target;
    private Vector3 baitPosition;
    private bool casting;
    private bool baitThrown;
    private bool pulledUp;
    private bool _isDragging;
    private Vector2 initialMousePos;
    private Vector3 initialBaitPos;
    private readonly List<Fish> caughtFishes = new();
    private float timer;
    // Made with the rod, not at its first cast in the middle of play.
    private readonly ThrowRoutine throwRoutine;
    private readonly PullRoutine pullRoutine;

    public Tool_FishingRod()
    {
        throwRoutine = new ThrowRoutine(this);
        pullRoutine = new PullRoutine(this);
    }
    private bool pinned;

    public override ToolType Type => ToolType.fishingrod;

    /// <summary>World units of bait movement per pixel of drag.</summary>
    public static float InputMultiplier => 8f / MathF.Max(1f, EngineInput.ScreenSize.Y);

    public FishArea? Target
    {
        get => _target is not null && _target.IsAlive ? _target : null;
        set
        {
            if (ReferenceEquals(value, _target)) return;
            if (_target is not null && _target.IsAlive) _target.CanRespawn = true;
            _target = value;
            if (value is not null) value.CanRespawn = false;
        }
    }

    public bool IsDragging => _isDragging;

    public bool BaitThrown => baitThrown;

    public bool PulledUp => pulledUp;

    public float Timer => timer;

    public Vector3 BaitPosition => baitPosition;

    public IReadOnlyList<Fish> CaughtFishes => caughtFishes;

    /// <summary>Between a cast and the end of its reel-in.</summary>
    public override bool IsBusy => casting || baitThrown || pulledUp;

    public override void Equip(Humanoid owner)
    {
        base.Equip(owner);
        var t = Transform;
        t.SetParent(owner.HumanoidGraphic?.LeftHand ?? owner.Transform, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
        ResetCast();
        var prompt = PromptLine.Current;
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.Text = PromptText;
            prompt.FillVisible = true;
            prompt.Fill = 1f;
        }
        showTutorialEvent?.Raise();
        MiniGameInvitation.Allowed = false;
    }

    public override void Unequip()
    {
        StopRoutine(throwRoutine);
        StopRoutine(pullRoutine);
        // Fish on the hook when the rod is put away go back to swimming.
        ReleaseCaught();
        base.Unequip();
        Target = null;
        ResetCast();
        var prompt = PromptLine.Current;
        if (prompt is not null) prompt.Visible = false;
        hideTutorialEvent?.Raise();
        MiniGameInvitation.Allowed = true;
    }

    protected override void OnDestroy()
    {
        Target = null;
        if (Owner is not null) MiniGameInvitation.Allowed = true;
    }

    // While the bait is out the finger steers it, so the farmer stands still.
    private void Pin(bool on)
    {
        var movement = Owner?.Movement;
        if (on == pinned || movement is null) return;
        pinned = on;
        movement.CanMove = !on;
    }

    // Each cast starts clean: nothing left over from the cast before.
    private void ResetCast()
    {
        Pin(false);
        casting = false;
        baitThrown = false;
        pulledUp = false;
        _isDragging = false;
        timer = 0f;
        caughtFishes.Clear();
        bait?.SceneObject.SetActive(false);
        rope?.SceneObject.SetActive(false);
    }

    public override bool TryGetValidTarget(IReadOnlyList<ToolTarget> candidates, [NotNullWhen(true)] out ToolTarget? chosen)
    {
        // No new swing while the bait is out, nor for a farmer on the move.
        if (IsBusy || Owner?.Movement is { IsMoving: true })
        {
            chosen = null;
            return false;
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is FishArea area && area.IsValid)
            {
                Target = area;
                chosen = area;
                return true;
            }
        }
        chosen = null;
        return false;
    }

    public override bool HoldsTarget(ToolTarget target) => IsBusy && ReferenceEquals(target, Target);

    public override void OnActionStarted(ToolTarget? target)
    {
        if (IsBusy) return;
        if (target is FishArea area) Target = area;
        ThrowBait();
    }

    public override void OnActionRan(ToolTarget? target)
    {
    }

    /// <summary>Starts a cast to the middle of the pool.</summary>
    public void ThrowBait()
    {
        var pool = Target;
        if (pool?.Bounds is null || !SceneObject.ActiveInHierarchy) return;
        ResetCast();
        casting = true;
        Pin(true);
        bait?.SceneObject.SetActive(true);
        rope?.SceneObject.SetActive(true);
        var b = pool.Bounds;
        var landing = (b.MinPos + b.MaxPos) * 0.5f;
        landing.Y = pool.Transform.Position.Y + pool.swimHeight;
        throwRoutine.Landing = landing;
        StopRoutine(throwRoutine);
        StartRoutine(throwRoutine);
    }

    /// <summary>Starts the reel-in: the hooked fish come out and die, dropping their catch.</summary>
    public void PullUp()
    {
        if (pulledUp || !SceneObject.ActiveInHierarchy) return;
        pulledUp = true;
        _isDragging = false;
        if (!string.IsNullOrEmpty(animatorTrigger)) Owner?.Animator?.SetTrigger(animatorTrigger);
        StopRoutine(pullRoutine);
        StartRoutine(pullRoutine);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        bool playing = gm is not null && gm.GameState == GameManager.GameStateEnum.playing;
        if (playing && PutAwayOnEscape(Owner)) return;
        if (playing && baitThrown && !pulledUp) Steer();

        // The clock runs in any game state: a screen over the pond does not stop the fish from tiring.
        if (baitThrown && !pulledUp && timer < timeLimit)
        {
            timer += Time.DeltaTime;
            var prompt = PromptLine.Current;
            if (prompt is not null) prompt.Fill = Math.Clamp(1f - timer / timeLimit, 0f, 1f);
            if (timer >= timeLimit) PullUp();
        }
        if (baitThrown && !pulledUp) HookNearFish();
    }

    private void Steer()
    {
        var pool = Target;
        if (pool?.Bounds is null) return;
        var t = pool.Transform;
        if (EngineInput.PointerDown && !UiInput.IsPointerOverUI())
        {
            _isDragging = true;
            initialMousePos = EngineInput.PointerPosition;
            initialBaitPos = baitPosition;
        }
        if (_isDragging)
        {
            if (EngineInput.PointerUp || !EngineInput.PointerHeld) _isDragging = false;
            else
            {
                var d = EngineInput.PointerPosition - initialMousePos;
                float k = InputMultiplier;
                baitPosition = initialBaitPos + t.Right * (-d.X * k) + t.Forward * (-d.Y * k);
            }
        }
        var keys = Vector2.Zero;
        if (EngineInput.GetKey(Engine.Input.Key.W) || EngineInput.GetKey(Engine.Input.Key.Up)) keys.Y += 1f;
        if (EngineInput.GetKey(Engine.Input.Key.S) || EngineInput.GetKey(Engine.Input.Key.Down)) keys.Y -= 1f;
        if (EngineInput.GetKey(Engine.Input.Key.D) || EngineInput.GetKey(Engine.Input.Key.Right)) keys.X += 1f;
        if (EngineInput.GetKey(Engine.Input.Key.A) || EngineInput.GetKey(Engine.Input.Key.Left)) keys.X -= 1f;
        if (keys != Vector2.Zero)
        {
            float step = keySpeed * Time.DeltaTime;
            baitPosition += t.Right * (keys.X * step) + t.Forward * (keys.Y * step);
            // A drag under way starts over from here, so the keys and the finger do not fight.
            initialBaitPos = baitPosition;
            initialMousePos = EngineInput.PointerPosition;
        }
        var min = pool.Bounds.MinPos;
        var max = pool.Bounds.MaxPos;
        baitPosition.X = Math.Clamp(baitPosition.X, MathF.Min(min.X, max.X), MathF.Max(min.X, max.X));
        baitPosition.Z = Math.Clamp(baitPosition.Z, MathF.Min(min.Z, max.Z), MathF.Max(min.Z, max.Z));
    }

    private void HookNearFish()
    {
        var pool = Target;
        var owner = Owner;
        if (pool is null || owner is null) return;
        float r2 = catchRadius * catchRadius;
        var fishes = pool.Fishes;
        for (int i = 0; i < fishes.Count; i++)
        {
            var f = fishes[i];
            if (f.IsHooked || !f.SceneObject.ActiveInHierarchy) continue;
            var d = f.Transform.Position - baitPosition;
            if (d.X * d.X + d.Z * d.Z > r2) continue;
            Hook(f, owner);
        }
    }

    private void Hook(Fish fish, Humanoid owner)
    {
        if (bait is not null) fish.Transform.SetParent(bait, true);
        fish.OnCaught(owner);
        caughtFishes.Add(fish);
        var pool = Target;
        if (!pulledUp && pool is not null && caughtFishes.Count >= pool.FishCount) PullUp();
    }

    private void ReleaseCaught()
    {
        foreach (var f in caughtFishes)
        {
            if (!f.IsAlive || !f.SceneObject.ActiveSelf) continue;
            f.Transform.SetParent(null, true);
            f.SceneObject.SetActive(false);
            f.SceneObject.SetActive(true);
            if (Target?.Bounds is { } b) f.Area = b;
        }
        caughtFishes.Clear();
    }

    private void KillCaught()
    {
        for (int i = 0; i < caughtFishes.Count; i++)
        {
            var f = caughtFishes[i];
            if (f.IsAlive && f.Health > 0) f.ApplyDamage(f.Health, true, false);
        }
        caughtFishes.Clear();
    }

    protected override void LateUpdate()
    {
        if (bait is null) return;
        if (!bait.SceneObject.ActiveSelf) return;
        bait.Position = baitPosition;
        if (rope is null || tip is null) return;
        var from = tip.Position;
        var v = baitPosition - from;
        float length = v.Length();
        rope.Position = (from + baitPosition) * 0.5f;
        if (length > 1e-4f) rope.Rotation = Rotations.LookRotation(-v / length, Vector3.UnitY);
        var parentScale = rope.Parent is null ? Vector3.One : rope.Parent.LossyScale;
        float sx = MathF.Abs(parentScale.X) > 1e-5f ? parentScale.X : 1f;
        rope.LocalScale = new Vector3(1f, 1f, length) / sx;
    }

    private sealed class ThrowRoutine(Tool_FishingRod rod) : Routine
    {
        private float elapsed;
        private bool started;

        public Vector3 Landing { get; set; }

        public override void Reset()
        {
            started = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (!started)
            {
                started = true;
                elapsed = 0f;
            }
            else elapsed += Time.DeltaTime;
            float t = rod.throwDuration > 0f ? Math.Clamp(elapsed / rod.throwDuration, 0f, 1f) : 1f;
            var from = rod.tip?.Position ?? rod.Transform.Position;
            var arc = new Vector3(0f, 1.5f * MathF.Sin(t * MathF.PI), 0f);
            rod.baitPosition = Vector3.Lerp(from, Landing, t) + arc;
            if (t < 1f)
            {
                Current = null;
                return true;
            }
            rod.splashParticlePrefab?.Play(Landing, 1f, true);
            rod.baitPosition = Landing;
            rod.casting = false;
            rod.baitThrown = true;
            rod.thrownAudio.Invoke();
            return false;
        }
    }

    private sealed class PullRoutine(Tool_FishingRod rod) : Routine
    {
        private readonly WaitForSeconds wait = new(PullWait);
        private int stage;
        private float elapsed;
        private Vector3 from;

        public override void Reset()
        {
            stage = 0;
            Current = null;
        }

        public override bool MoveNext()
        {
            switch (stage)
            {
                case 0:
                    stage = 1;
                    Current = wait;
                    return true;
                case 1:
                    stage = 2;
                    elapsed = 0f;
                    from = rod.baitPosition;
                    rod.splashParticlePrefab?.Play(from, 1f, true);
                    break;
                default:
                    elapsed += Time.DeltaTime;
                    break;
            }
            float t = rod.pullDuration > 0f ? Math.Clamp(elapsed / rod.pullDuration, 0f, 1f) : 1f;
            var to = rod.tip?.Position ?? rod.Transform.Position;
            rod.baitPosition = Vector3.Lerp(from, to, t);
            if (t < 1f)
            {
                Current = null;
                return true;
            }
            rod.KillCaught();
            rod.Target = null;
            rod.ResetCast();
            return false;
        }
    }
}
