using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames.Shooting;

/// <summary>
/// Bird shooting: the camera looks over one tile after another where groups of birds flutter; every tap
/// fires the gun at the point under it. The clock starts with the first shot; each group gets an equal
/// share of the time (the first also ends when all its birds are down). When the time is up, the drops
/// lying within reach of the stage are counted, each once, and each kind is paid as itself.
/// </summary>
public sealed class FirstPersonShootingManager : Minigame
{
    /// <summary>How far from the stage's centre the drops are counted.</summary>
    public const float PickupReach = 20f;

    /// <summary>One tile of birds.</summary>
    public sealed class Group
    {
        /// <summary>Where the camera looks while the group is in play.</summary>
        public Transform? groundTile;
        public AnimalSpawner_Wild? animalSpawner;
        /// <summary>Fewest and most birds, both included.</summary>
        public (int Min, int Max) spawnCountRange = (3, 5);
        /// <summary>Extra streams of birds crossing the tile, on while the group is in play.</summary>
        public SceneObject? directionalSpawners;

        public Transform? GroundTile => groundTile;
        public AnimalSpawner_Wild? AnimalSpawner => animalSpawner;
        public (int Min, int Max) SpawnCountRange => spawnCountRange;
        public SceneObject? DirectionalSpawners => directionalSpawners;
    }

    public ShootingCamera? cameraFollow;
    public readonly List<Group> groups = new();
    public TapShooter? tapShooter;
    public float timeout = 30f;
    public int pickupLayerMask = LayerMask.Everything;
    /// <summary>The "tap here" marker over the first bird, until the first shot.</summary>
    public OnScreenFollower? onScreenFollower;
    /// <summary>The kind shown when nothing was dropped.</summary>
    public ResourceInfo? defaultRewardKind;

    public int groupIndex;
    public int spawnCount;
    public bool timerStarted;
    public float timer;
    public bool isRunning;

    /// <summary>The drops counted for the reward, each once.</summary>
    public readonly List<ResourcePickup> drops = new();

    private readonly Action onShot;
    private readonly Action<ResourcePickup> onDropped;
    private readonly Action<Animal_Wild> onSpawned;
    private Collider[] overlap = new Collider[256];
    private bool listeningToShot;

    public FirstPersonShootingManager()
    {
        rewardDelay = 1f;
        onShot = OnShot;
        onDropped = OnDropped;
        onSpawned = OnSpawned;
    }

    protected override void Awake()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].animalSpawner is { } s) s.Spawned += onSpawned;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].animalSpawner is { } s) s.Spawned -= onSpawned;
        }
        if (tapShooter is not null) tapShooter.Shot -= onShot;
    }

    protected override void BeginPlay()
    {
        if (tapShooter is not null && !listeningToShot)
        {
            tapShooter.Shot += onShot;
            listeningToShot = true;
        }
        for (int i = 0; i < groups.Count; i++) groups[i].directionalSpawners?.SetActive(false);
        drops.Clear();
        groupIndex = 0;
        if (cameraFollow is not null) cameraFollow.FirstFrame = true;
        timerStarted = false;
        timer = 0f;
        isRunning = true;
        SetGroup(0);
        var first = groups.Count > 0 && groups[0].animalSpawner is { SpawnedAnimals.Count: > 0 } sp ? sp.SpawnedAnimals[0] : null;
        if (onScreenFollower is not null)
        {
            onScreenFollower.Target = first?.Transform;
            onScreenFollower.SceneObject.SetActive(first is not null);
        }
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.Text = "Shoot the birds!";
            prompt.FillVisible = true;
            prompt.Fill = 1f;
        }
    }

    /// <summary>Brings group <paramref name="index"/> into play: the camera turns to its tile and its birds come.</summary>
    public void SetGroup(int index)
    {
        if (index < 0 || index >= groups.Count) return;
        var g = groups[index];
        if (cameraFollow is not null) cameraFollow.Target = g.groundTile;
        spawnCount = GameRandom.Shared.Range(g.spawnCountRange.Min, g.spawnCountRange.Max + 1);
        if (g.animalSpawner is { } spawner)
        {
            spawner.DeadCount = 0;
            for (int i = 0; i < spawnCount; i++) spawner.Spawn();
        }
        g.directionalSpawners?.SetActive(true);
    }

    private void OnShot()
    {
        timerStarted = true;
        onScreenFollower?.SceneObject.SetActive(false);
        if (tapShooter is not null) tapShooter.Shot -= onShot;
        listeningToShot = false;
    }

    // Drops of the stage's birds stay until the play is paid: the count comes at the end.
    private void OnSpawned(Animal_Wild bird)
    {
        bird.Dropped -= onDropped;
        bird.Dropped += onDropped;
    }

    private void OnDropped(ResourcePickup pickup)
    {
        if (isRunning) pickup.HasTimeout = false;
    }

    protected override void Update()
    {
        if (!isRunning) return;
        if (timerStarted) timer += Time.DeltaTime;
        if (prompt is not null) prompt.Fill = timeout > 0f ? Math.Clamp(1f - timer / timeout, 0f, 1f) : 0f;
        int n = groups.Count;
        if (n > 0 && timeout > 0f)
        {
            int index = Math.Clamp((int)MathF.Floor(timer / (timeout / n)), 0, n - 1);
            if (index > groupIndex)
            {
                groupIndex = index;
                SetGroup(index);
            }
        }
        if (timer >= timeout)
        {
            if (prompt is not null) prompt.Text = "Time's up!";
            isRunning = false;
            if (tapShooter is not null) tapShooter.Enabled = false;
            ShowReward();
            return;
        }
        if (groupIndex == 0 && n > 1 && groups[0].animalSpawner is { } first && first.DeadCount >= spawnCount)
        {
            groupIndex = 1;
            SetGroup(1);
        }
    }

    /// <summary>
    /// Every drop lying within <see cref="PickupReach"/> of the stage, each counted once however many
    /// colliders it has; the reward is the sum of their values.
    /// </summary>
    public int GatherDrops()
    {
        drops.Clear();
        var centre = Transform.Position;
        int found = Physics.OverlapSphere(centre, PickupReach, overlap, pickupLayerMask, QueryTriggers.Collide);
        while (found == overlap.Length)
        {
            overlap = new Collider[overlap.Length * 2];
            found = Physics.OverlapSphere(centre, PickupReach, overlap, pickupLayerMask, QueryTriggers.Collide);
        }
        int sum = 0;
        for (int i = 0; i < found; i++)
        {
            var c = overlap[i];
            overlap[i] = null!;
            var pickup = c.GetComponentInParent<ResourcePickup>();
            if (pickup is null || pickup.IsBeingAbsorbed || pickup.IsDeactivating || drops.Contains(pickup)) continue;
            drops.Add(pickup);
            sum += pickup.Value;
        }
        return sum;
    }

    protected override int ComputeReward(out ResourceInfo? kind)
    {
        int sum = GatherDrops();
        kind = drops.Count > 0 && drops[0].ResourceInfo is { } k ? k : defaultRewardKind;
        return sum;
    }

    /// <summary>Each kind among the drops is paid as itself, its own count times the multiplier.</summary>
    protected override void PayReward(Humanoid player, float multiplier)
    {
        bool first = true;
        for (int i = 0; i < drops.Count; i++)
        {
            var kind = drops[i].ResourceInfo;
            if (kind is null || IndexOfKind(kind, i) < i) continue;
            int sum = 0;
            for (int j = i; j < drops.Count; j++)
            {
                if (ReferenceEquals(drops[j].ResourceInfo, kind)) sum += drops[j].Value;
            }
            int count = (int)Math.Round(multiplier * sum, MidpointRounding.ToEven);
            if (count <= 0) continue;
            if (first) MinigameRewardTransfer.Give(player, kind, count);
            else MinigameRewardTransfer.GiveMore(player, kind, count);
            first = false;
        }
    }

    private int IndexOfKind(ResourceInfo kind, int upTo)
    {
        for (int i = 0; i < upTo; i++)
        {
            if (ReferenceEquals(drops[i].ResourceInfo, kind)) return i;
        }
        return upTo;
    }

    protected override void CleanUp()
    {
        isRunning = false;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.animalSpawner?.DespawnAll();
            g.directionalSpawners?.SetActive(false);
        }
        // What lay on the stage has been paid (or the play was left): none of it stays for the next play.
        GatherDrops();
        for (int i = 0; i < drops.Count; i++) drops[i].SceneObject.SetActive(false);
        drops.Clear();
        onScreenFollower?.SceneObject.SetActive(false);
        if (tapShooter is not null) tapShooter.Enabled = true;
        if (tapShooter is not null && listeningToShot)
        {
            tapShooter.Shot -= onShot;
            listeningToShot = false;
        }
    }
}
