using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;

namespace Hayfield.Game.Minigames.Petting;

/// <summary>
/// Animal petting: an animal stands before the camera and the player strokes it the way the arrow points.
/// Every stroke in the right direction makes it bounce and drop a few pickups, and the arrow turns. The
/// clock starts with the first stroke; when it runs out the drops still lying there are paid, each once.
/// Which animal comes depends on how many plays there have been.
/// </summary>
public sealed class AnimalHackManager : Minigame
{
    /// <summary>An animal that may come, from a number of plays on.</summary>
    public sealed class AnimalHackData
    {
        public Animal_Hack? animalPrefab;
        public int requiredPlayCount;

        public Animal_Hack? AnimalPrefab => animalPrefab;
        public int RequiredPlayCount => requiredPlayCount;
    }

    public readonly List<AnimalHackData> animalPrefabs = new();
    public Transform? animalHolder;
    public float timeout = 15f;
    public SwipeInput? swipeInput;
    public DirectionIndicator? directionIndicator;
    /// <summary>The swipe hint, shown until the first stroke and again if the second is slow to come.</summary>
    public SceneObject? directionIndicatorTutorial;
    public float directionIndicatorTutorialDelay = 2f;
    /// <summary>The player's pickup collider, off during a play so the drops stay where they fell.</summary>
    public Collider? humanoidPickupCollider;
    /// <summary>The two ranges of the arrow's turn, in degrees, used by turns.</summary>
    public Vector2 rotationRange_0 = new(60f, 120f);
    public Vector2 rotationRange_1 = new(120f, 180f);
    public ParticleSystem? particle;
    public RandomAudioEventPlayer? audioPlayer;
    /// <summary>The kind shown should a play end without a drop.</summary>
    public ResourceInfo? defaultRewardKind;

    public bool directionState;
    public Vector3 direction = Vector3.UnitX;
    public int hackCount;
    public Animal_Hack? animal;
    public bool timerStarted;
    public float timer;
    public bool isRunning;

    /// <summary>Every pickup dropped in this play.</summary>
    public readonly List<ResourcePickup> drops = new();

    private int turnFrame = -1;
    private float hintAt = float.PositiveInfinity;

    public AnimalHackManager()
    {
        rewardDelay = 1f;
    }

    /// <summary>The animal for a play after <paramref name="playCount"/> plays: the one that asks for exactly that many, else any already reached.</summary>
    public AnimalHackData? ChooseAnimal(int playCount)
    {
        for (int i = 0; i < animalPrefabs.Count; i++)
        {
            if (animalPrefabs[i].requiredPlayCount == playCount) return animalPrefabs[i];
        }
        int reached = 0;
        for (int i = 0; i < animalPrefabs.Count; i++)
        {
            if (animalPrefabs[i].requiredPlayCount <= playCount) reached++;
        }
        if (reached == 0) return null;
        int pick = GameRandom.Shared.Range(0, reached);
        for (int i = 0; i < animalPrefabs.Count; i++)
        {
            if (animalPrefabs[i].requiredPlayCount > playCount) continue;
            if (pick-- == 0) return animalPrefabs[i];
        }
        return null;
    }

    protected override void BeginPlay()
    {
        drops.Clear();
        var data = ChooseAnimal(PlayCount);
        if (data?.animalPrefab is { } prefab)
        {
            animal = prefab.InstantiateFrom(animalHolder);
            var t = animal.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            // The farm's animals are pooled templates whose copies start inactive.
            animal.SceneObject.SetActive(true);
        }
        else
        {
            Log.Error($"Petting has no animal for play {PlayCount}.", this);
        }
        if (humanoidPickupCollider is not null) humanoidPickupCollider.Enabled = false;
        if (swipeInput is not null) swipeInput.Enabled = true;
        directionIndicator?.SceneObject.SetActive(true);
        directionIndicatorTutorial?.SetActive(true);
        timerStarted = false;
        timer = 0f;
        isRunning = true;
        hackCount = 0;
        directionState = true;
        turnFrame = -1;
        hintAt = float.PositiveInfinity;
        if (prompt is not null)
        {
            prompt.Visible = true;
            prompt.Text = "Pet the animal!";
            prompt.FillVisible = true;
            prompt.Fill = 1f;
        }
        RandomizeDirection();
    }

    /// <summary>Turns the arrow by an angle from one of the two ranges in turn, left or right alike.</summary>
    public void RandomizeDirection()
    {
        var range = directionState ? rotationRange_1 : rotationRange_0;
        directionState = !directionState;
        var random = GameRandom.Shared;
        float angle = random.Range(range.X, range.Y);
        if (!(random.Value > 0.5f)) angle = -angle;
        float a = angle * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        direction = new Vector3(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c, 0f);
        if (directionIndicator is not null) directionIndicator.Direction = direction;
        if (swipeInput is not null) swipeInput.TargetSwipeDirection = new Vector2(direction.X, direction.Y);
    }

    /// <summary>A stroke the right way (the swipe detector's report).</summary>
    public void OnHacked()
    {
        if (!isRunning || turnFrame >= 0) return;
        hackCount++;
        audioPlayer?.PlayRandom();
        timerStarted = true;
        directionIndicatorTutorial?.SetActive(false);
        if (hackCount == 1) hintAt = Time.GameTime + directionIndicatorTutorialDelay;
        if (animal is not null) drops.AddRange(animal.OnHacked());
        particle?.Play();
        // The arrow turns on the next frame, so this stroke is not judged against the new direction.
        turnFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        // A drop taken meanwhile (or back in its pool, maybe reused elsewhere) leaves the list: paid once at most.
        for (int i = drops.Count - 1; i >= 0; i--)
        {
            if (!IsLying(drops[i])) drops.RemoveAt(i);
        }
        if (!isRunning) return;
        if (turnFrame >= 0 && Time.FrameCount > turnFrame)
        {
            turnFrame = -1;
            RandomizeDirection();
        }
        if (Time.GameTime >= hintAt)
        {
            hintAt = float.PositiveInfinity;
            if (hackCount == 1) directionIndicatorTutorial?.SetActive(true);
        }
        if (timerStarted) timer += Time.DeltaTime;
        if (prompt is not null) prompt.Fill = timeout > 0f ? Math.Clamp(1f - timer / timeout, 0f, 1f) : 0f;
        if (timer < timeout) return;
        directionIndicator?.SceneObject.SetActive(false);
        directionIndicatorTutorial?.SetActive(false);
        if (swipeInput is not null) swipeInput.Enabled = false;
        if (prompt is not null) prompt.Text = "Time's up!";
        if (humanoidPickupCollider is not null) humanoidPickupCollider.Enabled = true;
        isRunning = false;
        ShowReward();
    }

    /// <summary>A drop still lying where it fell: one taken by a character (or gone back to its pool) is not paid again.</summary>
    private static bool IsLying(ResourcePickup p) => p.IsAlive && p.SceneObject.ActiveInHierarchy && !p.IsBeingAbsorbed && !p.IsDeactivating;

    protected override int ComputeReward(out ResourceInfo? kind)
    {
        kind = null;
        int sum = 0;
        for (int i = 0; i < drops.Count; i++)
        {
            var p = drops[i];
            if (!IsLying(p)) continue;
            kind ??= p.ResourceInfo;
            sum += p.Value;
        }
        kind ??= defaultRewardKind;
        return sum;
    }

    protected override void CleanUp()
    {
        isRunning = false;
        turnFrame = -1;
        if (animal is not null && animal.IsAlive) SceneObject.Destroy(animal.SceneObject);
        animal = null;
        for (int i = 0; i < drops.Count; i++)
        {
            if (IsLying(drops[i])) drops[i].SceneObject.SetActive(false);
        }
        drops.Clear();
        directionIndicator?.SceneObject.SetActive(false);
        directionIndicatorTutorial?.SetActive(false);
        if (swipeInput is not null) swipeInput.Enabled = false;
        if (humanoidPickupCollider is not null) humanoidPickupCollider.Enabled = true;
    }
}

/// <summary>Puts every (interval + 1)th play of petting behind a rewarded ad: plays interval, 2 interval + 1, … counted from 0.</summary>
public sealed class AnimalHackAdManager : Component
{
    public MiniGameButton? button;
    public int interval = 2;

    /// <summary>The play after <paramref name="playCount"/> plays costs an ad.</summary>
    public static bool NeedsAd(int playCount, int interval) => interval >= 0 && playCount % (interval + 1) == interval;

    protected override void OnEnable() => Refresh();

    protected override void PrepareWhileOff()
    {
        if (button?.Minigame is { } game) _ = game.PlayCountKey;
    }

    public void Refresh()
    {
        if (button?.Minigame is not { } game) return;
        button.RequiresAd = NeedsAd(game.PlayCount, interval);
    }
}
