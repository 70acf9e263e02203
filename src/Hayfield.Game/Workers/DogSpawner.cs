using System.Collections;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Workers;

/// <summary>
/// The kennel: it keeps the dog and offers it to the player who stands by it for a moment, for coins (for
/// good, remembered) or for a watched ad (for a while). A bought or rented dog follows the player; a rent
/// that runs out sends it back to the kennel. While the dog is with the player, the player's services of
/// the pens' animals drop more.
/// </summary>
public class DogSpawner : Component
{
    /// <summary>The dog was bought, rented or returned.</summary>
    public static event Action? AvailabilityChanged;

    /// <summary>
    /// The kennel asks for its offer to be shown: the price, what to do once bought, and what to do once an ad
    /// was watched for a rent. The offer screen listens.
    /// </summary>
    public static event Action<int, Action, Action>? OfferRequested;

    public const string PlayerPrefsKey = PrefsKeys.DogPurchased;

    private static bool _dogRented;
    private static float rentTimer;
    private static float rentLength;

    public float triggerDuration = 1f;
    public UiImage? fillImage;
    public int price = 500;
    public AI_Dog? dogPrefab;
    public float rentDuration = 90f;
    public Transform? displayDogHolder;

    private float _timer;
    private bool windowOpened;
    private AI_Dog? dog;
    private Humanoid_Player? player;
    private readonly Action purchased;
    private readonly Action rented;

    public DogSpawner()
    {
        purchased = OnPurchased;
        rented = RentDog;
    }

    public static bool DogPurchased
    {
        get => BoolPrefs.GetBool(PlayerPrefsKey, false);
        set
        {
            BoolPrefs.SetBool(PlayerPrefsKey, value);
            AvailabilityChanged?.Invoke();
        }
    }

    public static bool DogRented
    {
        get => _dogRented;
        set
        {
            _dogRented = value;
            AvailabilityChanged?.Invoke();
        }
    }

    public static bool DogAvailable => DogPurchased || DogRented;

    /// <summary>Rent time left, seconds.</summary>
    public static float RentTimer
    {
        get => rentTimer;
        set
        {
            rentTimer = value;
            // A rent made longer is a longer rent: the countdown's fill stays within 1.
            if (value > rentLength) rentLength = value;
        }
    }

    /// <summary>The length of the rent under way (what the countdown's fill is measured against).</summary>
    public static float RentLength => rentLength;

    public float RentDuration => rentDuration;

    public float Timer
    {
        get => _timer;
        set
        {
            _timer = value;
            if (fillImage is not null) fillImage.FillAmount = triggerDuration > 0f ? Math.Clamp(value / triggerDuration, 0f, 1f) : 1f;
        }
    }

    public AI_Dog? Dog => dog;

    public bool WindowOpened => windowOpened;

    /// <summary>Forgets a rent of a run gone by (the dog of that run went with it).</summary>
    public static void ResetStatics()
    {
        _dogRented = false;
        rentTimer = 0f;
        rentLength = 0f;
        AvailabilityChanged = null;
        OfferRequested = null;
    }

    protected override void Awake()
    {
        player = SceneObject.FindFirst<Humanoid_Player>();
        // A rent does not outlive its scene: its countdown and its dog were the old scene's.
        _dogRented = false;
        rentTimer = 0f;
        rentLength = 0f;
        Animal_Domestic.CompanionPresent = static () => DogAvailable;
    }

    protected override void Start()
    {
        if (dogPrefab is null)
        {
            Log.Error($"DogSpawner '{Name}' has no dog template.", this);
            return;
        }
        dog = dogPrefab.InstantiateFrom(null, true);
        player ??= SceneObject.FindFirst<Humanoid_Player>();
        if (DogPurchased)
        {
            var random = GameRandom.Shared;
            var side = MathX.SafeNormalize(new Vector3(random.Range(-0.5f, 0.5f), 0f, random.Range(-0.5f, 0.5f)));
            var at = (player is not null ? player.Transform.Position : Transform.Position) + 2f * side;
            dog.Warp(at);
            dog.CanMove = true;
            SceneObject.SetActive(false);
            return;
        }
        SendHome();
    }

    /// <summary>Each frame the player stands at the kennel: the offer opens once the fill is full.</summary>
    public void OnTrigger_Player()
    {
        if (DogPurchased || windowOpened) return;
        Timer += Time.DeltaTime;
        if (Timer < triggerDuration) return;
        Timer = 0f;
        windowOpened = true;
        OfferRequested?.Invoke(price, purchased, rented);
    }

    public void OnTriggerExit_Player()
    {
        Timer = 0f;
        windowOpened = false;
    }

    /// <summary>Rents the dog for <see cref="rentDuration"/>; a dog already with the player is kept as it is.</summary>
    public void RentDog() => RentDog(rentDuration);

    /// <summary>Rents the dog for <paramref name="seconds"/>; while a rent runs, the time is added to it instead (an ad is never watched for nothing).</summary>
    public void RentDog(float seconds)
    {
        if (DogPurchased) return;
        if (DogRented)
        {
            RentTimer = rentTimer + seconds;
            return;
        }
        if (dog is null || !dog.IsAlive) return;
        dog.CanMove = true;
        dog.Transform.SetParent(null, true);
        rentLength = seconds;
        rentTimer = seconds;
        DogRented = true;
        var runner = SequenceRunner.Instance;
        if (runner is not null) runner.RunSequence(Countdown(this));
        else StartSequence(Countdown(this));
        windowOpened = false;
        SceneObject.SetActive(false);
    }

    private static IEnumerator Countdown(DogSpawner spawner)
    {
        while (rentTimer >= 0f)
        {
            if (!SceneLife.IsLive(spawner) || !_dogRented) yield break;
            yield return null;
            rentTimer -= Time.DeltaTime;
        }
        if (!SceneLife.IsLive(spawner)) yield break;
        rentTimer = 0f;
        spawner.SendHome();
        DogRented = false;
        spawner.SceneObject.SetActive(true);
    }

    private void OnPurchased()
    {
        if (dog is not null && dog.IsAlive)
        {
            dog.CanMove = true;
            dog.Transform.SetParent(null, true);
        }
        DogPurchased = true;
        SceneObject.SetActive(false);
    }

    private void SendHome()
    {
        if (dog is null || !dog.IsAlive) return;
        dog.CanMove = false;
        var holder = displayDogHolder ?? Transform;
        dog.Transform.SetParent(holder, true);
        dog.Warp(holder.Position);
        dog.Transform.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>The dog: it trots after the player when the player gets away and sits when close.</summary>
public class AI_Dog : Component
{
    public const string MovingBool = "Moving";

    public float moveRadius = 3f;
    public float stopRadius = 1.8f;
    public Engine.Animation.Animator? animator;

    private Humanoid_Player? player;

    public Movement_NavMesh? Movement { get; private set; }

    public bool CanMove { get; set; }

    protected override void Awake()
    {
        Movement = GetComponent<Movement_NavMesh>();
        player = SceneObject.FindFirst<Humanoid_Player>();
    }

    /// <summary>Puts the dog at a point at once.</summary>
    public void Warp(Vector3 position)
    {
        if (Movement is not null && Movement.Agent is { } agent && agent.IsAlive && agent.Warp(position)) return;
        Transform.Position = position;
    }

    protected override void Update()
    {
        var movement = Movement;
        if (movement is null) return;
        if (!CanMove)
        {
            Stop(movement);
            return;
        }
        if (player is null || !player.IsAlive) player = SceneObject.FindFirst<Humanoid_Player>();
        if (player is null) return;
        var to = player.Transform.Position - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        if (d > moveRadius)
        {
            if (movement.Agent is { Enabled: false } agent) agent.Enabled = true;
            movement.SetDestination(player.Transform.Position);
            animator?.SetBool(MovingBool, true);
        }
        else if (d < stopRadius)
        {
            Stop(movement);
        }
    }

    private void Stop(Movement_NavMesh movement)
    {
        movement.SetDestination(Transform.Position);
        animator?.SetBool(MovingBool, false);
    }
}
