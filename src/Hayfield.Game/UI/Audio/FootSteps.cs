using Hayfield.Engine.Core;
using Hayfield.Game.Characters;

namespace Hayfield.Game.UI;

/// <summary>Plays footsteps in step with a character's speed; an area may swap the sound.</summary>
public class FootStepManager : Component
{
    public float multiplier = 2f;
    public float startOffset = 0.5f;
    public HyperAudioEvent? defaultFootstepAudio;

    private HyperAudioEvent? _altFootstepAudio;
    private bool hasAlt;
    private float timer;
    private Movement? movement;

    public HyperAudioEvent? AltFootstepAudio
    {
        get => _altFootstepAudio;
        set
        {
            _altFootstepAudio = value;
            hasAlt = value is not null;
        }
    }

    public HyperAudioEvent? FootstepAudio => hasAlt ? _altFootstepAudio : defaultFootstepAudio;

    /// <summary>Steps played so far (for checks of the pace).</summary>
    public int Steps { get; private set; }

    protected override void Awake() => movement = SceneObject.GetComponent<Movement>();

    protected override void Start() => timer = startOffset;

    protected override void Update()
    {
        if (movement is null || !movement.IsMoving)
        {
            timer = startOffset;
            return;
        }
        timer += Time.DeltaTime * multiplier * (0.8f + 0.2f * movement.LinearSpeedRatio);
        if (timer < 1f) return;
        timer %= 1f;
        Steps++;
        FootstepAudio?.PlayClip();
    }
}

/// <summary>An area that swaps the player's footstep sound while the player is in it.</summary>
public class FootstepAudioTrigger : Component
{
    public HyperAudioEvent? footstepAudio;

    public void OnTriggerEnter_Player(Humanoid_Player player)
    {
        var steps = player?.SceneObject.GetComponent<FootStepManager>();
        if (steps is not null) steps.AltFootstepAudio = footstepAudio;
    }

    public void OnTriggerExit_Player(Humanoid_Player player)
    {
        var steps = player?.SceneObject.GetComponent<FootStepManager>();
        // Only clear our own sound, so overlapping areas do not undo each other.
        if (steps is not null && ReferenceEquals(steps.AltFootstepAudio, footstepAudio)) steps.AltFootstepAudio = null;
    }
}

/// <summary>
/// Sounds of a character's work: the moment a tool's action lands (an animation event on the graphic)
/// and each pickup it collects. Sits on the character's graphic, beside its animator.
/// </summary>
public class CharacterSounds : Component
{
    public Humanoid? humanoid;
    /// <summary>The character is the one the graphic sits under, found each time it wakes (outfits are pooled and change hands).</summary>
    public bool findInParent;

    /// <summary>Sound of an action landing, by tool type (index = ToolType value).</summary>
    public HyperAudioEvent?[] actionSounds = new HyperAudioEvent?[11];

    public HyperAudioEvent? pickupSound;

    private Humanoid? subscribed;
    private readonly Action<Resources.ResourcePickup> onPickedUp;

    public CharacterSounds() => onPickedUp = _ => pickupSound?.PlayClip();

    protected override void OnEnable()
    {
        if (findInParent) humanoid = GetComponentInParent<Humanoid>();
        if (humanoid is null || ReferenceEquals(subscribed, humanoid)) return;
        subscribed = humanoid;
        humanoid.PickedUp += onPickedUp;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.PickedUp -= onPickedUp;
        subscribed = null;
    }

    /// <summary>Called by the action clip's event at the moment of effect.</summary>
    public void OnActionStarted()
    {
        var tool = humanoid?.EquippedTool;
        if (tool is null) return;
        int i = (int)tool.Type;
        if ((uint)i < (uint)actionSounds.Length) actionSounds[i]?.PlayClip();
    }
}
