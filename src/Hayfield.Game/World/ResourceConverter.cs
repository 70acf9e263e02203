using System.Collections;
using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

using Hayfield.Game.Services;

namespace Hayfield.Game.World;

/// <summary>
/// A factory: the player feeds it a batch of one resource, in chunks that come faster the longer the
/// player stays; a complete batch is worked for a while and then dropped at the output as pickups of
/// another kind. The batch (inputs received, or the work under way) is saved with the converter, so a
/// restart or a scene change resumes it instead of losing goods that already left the inventory.
/// </summary>
/// <remarks>
/// Saved keys, with {0} the converter's scene identity: "resourceConverter_{0}_input" (inputs received for
/// the current batch), "resourceConverter_{0}_converting" (1 while a batch is being worked) and
/// "resourceConverter_{0}_remaining" (seconds of work left, written when the work starts and when the game
/// pauses, quits or leaves the scene). A converter without a scene identity keeps nothing.
/// </remarks>
public class ResourceConverter : Component, IValidated
{
    public enum State
    {
        waiting = 0,
        converting = 1,
    }

    /// <summary>Raised on every state assignment.</summary>
    public event Action<State>? StateChanged;

    public ResourceInfo? inputResource;
    public int inputCount = 10;
    /// <summary>Where fed pieces fly to.</summary>
    public Transform? inputPosition;
    /// <summary>Fraction of the batch taken per feeding step.</summary>
    public float receiveInputRatio = 0.1f;
    /// <summary>Seconds to wait before a feeding step, by steps already made in this run.</summary>
    public Curve timeBetweenReceiveInputs = Curve.Constant(0.2f);
    public ResourceInfo? outputResource;
    public int outputCount = 1;
    /// <summary>Where the products are dropped.</summary>
    public Transform? outputPosition;
    public float convertionDuration = 5f;
    /// <summary>Flying template that looks like one piece of the input kind.</summary>
    public FlyingObject? flyingObjectPrefab;
    /// <summary>The converter's name in reports.</summary>
    public string key = "";
    public SceneObject? waitingGroup;
    public UiImage? inputResourceIcon;
    public UiText? requiredInputCountText;
    public UiImage? inputFill;
    public SceneObject? convertingGroup;
    public UiImage? outputResourceIcon;
    public UiText? converstionTimerText;
    /// <summary>The converter's persistent identity; when left empty, the one on the same object. Without one nothing is saved.</summary>
    public SceneGuid? guidComponent;

    private State _myState;
    private int _currentInputCount;
    private readonly TransferPace pace = new();
    private bool enabledOnce;
    private Sequence? conversion;
    private double conversionStart;
    private float conversionLength;
    private int shownSeconds = -1;
    private string? saveKey;

    /// <summary>The feeding steps of the current run.</summary>
    public TransferPace Pace => pace;

    public State MyState
    {
        get => _myState;
        set
        {
            _myState = value;
            waitingGroup?.SetActive(value == State.waiting);
            convertingGroup?.SetActive(value == State.converting);
            StateChanged?.Invoke(value);
        }
    }

    /// <summary>Inputs received for the current batch; saved on every change.</summary>
    public int CurrentInputCount
    {
        get => _currentInputCount;
        set
        {
            _currentInputCount = value;
            if (requiredInputCountText is not null)
                requiredInputCountText.Text = (inputCount - value).ToString(CultureInfo.InvariantCulture);
            if (inputFill is not null) inputFill.FillAmount = inputCount > 0 ? (float)value / inputCount : 0f;
            if (SaveKey is { } k) Prefs.SetInt(PrefsKeys.ConverterInput(k), value);
        }
    }

    /// <summary>Seconds of work left on the batch being converted; 0 while waiting.</summary>
    public float RemainingSeconds =>
        _myState == State.converting ? Math.Max(0f, conversionLength - (float)(Time.GameTimeExact - conversionStart)) : 0f;

    /// <summary>The base of the saved keys ("resourceConverter_" + identity), or none without an identity.</summary>
    public string? SaveKey
    {
        get
        {
            if (saveKey is not null) return saveKey;
            var g = guidComponent ?? GetComponent<SceneGuid>();
            if (g is null || g.guid == Guid.Empty) return null;
            return saveKey = PrefsKeys.ResourceConverter(g.ID);
        }
    }

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            if (inputResourceIcon is not null) inputResourceIcon.Sprite = inputResource?.Icon;
            if (outputResourceIcon is not null) outputResourceIcon.Sprite = outputResource?.Icon;
            Restore();
            return;
        }
        // Switched back on mid-work: the work goes on where it stopped.
        if (_myState == State.converting && conversion is null) StartConversion(conversionLength);
    }

    protected override void OnDisable()
    {
        if (_myState != State.converting) return;
        // Deactivation stops the work's sequence: keep what was left.
        conversionLength = RemainingSeconds;
        conversionStart = Time.GameTimeExact;
        conversion = null;
        SaveRemaining();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveRemaining();
    }

    protected override void OnApplicationQuit() => SaveRemaining();

    protected override void OnDestroy() => SaveRemaining();

    /// <summary>The feeding step, called repeatedly while the player stands in the converter; it paces itself.</summary>
    public void OnTrigger_Player(Humanoid_Player player)
    {
        if (player is null) return;
        if (!pace.IsDue(timeBetweenReceiveInputs)) return;
        var pack = _myState == State.waiting ? player.FindPack(inputResource) : null;
        if (pack is not null && inputResource is not null)
        {
            int a = TransferPace.StepAmount(receiveInputRatio, inputCount, inputCount - CurrentInputCount, pack.count);
            if (a > 0)
            {
                player.RemoveResource(inputResource, a);
                CurrentInputCount += a;
                pace.MarkStep();
                LaunchPiece(player.Transform.Position + new Vector3(0, 2, 0));
                if (CurrentInputCount >= inputCount) Convert();
                return;
            }
        }
        // Converting, nothing carried or nothing to take: the pace starts over.
        pace.EndRun();
    }

    /// <summary>The player left: the feeding run ends.</summary>
    public void OnPlayerExited(Humanoid_Player player)
    {
        _ = player;
        pace.EndRun();
    }

    /// <summary>Starts the batch when its input is complete.</summary>
    public void Convert()
    {
        if (CurrentInputCount < inputCount) return;
        MyState = State.converting;
        CurrentInputCount = 0;
        StartConversion(convertionDuration);
        SaveRemaining();
        AnalyticsManager.TrackProgressionEvent(AnalyticsManager.ProgressionStatus.Start, "Factory_" + key, 0);
    }

    private void Restore()
    {
        var k = SaveKey;
        bool converting = k is not null && Prefs.GetInt(PrefsKeys.ConverterConverting(k), 0) == 1;
        int input = k is null ? 0 : Math.Clamp(Prefs.GetInt(PrefsKeys.ConverterInput(k), 0), 0, Math.Max(0, inputCount));
        CurrentInputCount = input;
        if (converting)
        {
            float left = Prefs.GetFloat(PrefsKeys.ConverterRemaining(k!), convertionDuration);
            if (!float.IsFinite(left)) left = convertionDuration;
            MyState = State.converting;
            StartConversion(Math.Clamp(left, 0f, Math.Max(0f, convertionDuration)));
            return;
        }
        MyState = State.waiting;
        // A batch completed before a quit (its last input saved) starts now.
        if (input >= inputCount && inputCount > 0) Convert();
    }

    private void StartConversion(float seconds)
    {
        conversionStart = Time.GameTimeExact;
        conversionLength = seconds;
        shownSeconds = -1;
        StopSequence(conversion);
        conversion = null;
        if (!SceneObject.ActiveInHierarchy || !Enabled) return;
        conversion = StartSequence(Converting());
    }

    private IEnumerator Converting()
    {
        while (Time.GameTimeExact - conversionStart <= conversionLength)
        {
            int seconds = (int)MathF.Ceiling(RemainingSeconds);
            if (seconds != shownSeconds && converstionTimerText is not null)
            {
                shownSeconds = seconds;
                converstionTimerText.Text = seconds.ToString(CultureInfo.InvariantCulture) + "s";
            }
            yield return null;
        }
        conversion = null;
        DropOutput();
        MyState = State.waiting;
        AnalyticsManager.TrackProgressionEvent(AnalyticsManager.ProgressionStatus.Complete, "Factory_" + key, 0);
        if (SaveKey is { } k)
        {
            Prefs.SetInt(PrefsKeys.ConverterConverting(k), 0);
            Prefs.DeleteKey(PrefsKeys.ConverterRemaining(k));
        }
    }

    private void DropOutput()
    {
        if (outputResource?.PickupPrefab is not { } prefab)
        {
            Log.Error($"Converter '{Name}' has no pickup to drop for its output.", this);
            return;
        }
        var at = (outputPosition ?? Transform).Position;
        for (int i = 0; i < outputCount; i++)
        {
            var p = prefab.Create(at, 1, 1f);
            p.HasTimeout = false;
        }
    }

    private void SaveRemaining()
    {
        if (SaveKey is not { } k) return;
        if (_myState != State.converting)
        {
            if (Prefs.HasKey(PrefsKeys.ConverterConverting(k))) Prefs.SetInt(PrefsKeys.ConverterConverting(k), 0);
            return;
        }
        Prefs.SetInt(PrefsKeys.ConverterConverting(k), 1);
        Prefs.SetFloat(PrefsKeys.ConverterRemaining(k), conversion is null ? conversionLength : RemainingSeconds);
    }

    private void LaunchPiece(Vector3 from)
    {
        if (flyingObjectPrefab is null) return;
        var flying = flyingObjectPrefab.Create(from, (inputPosition ?? Transform).Position, null);
        // The piece carries the input kind's own look, so every converter shows what goes in.
        inputResource?.TakeModel(flying.Transform);
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (inputResource is null || outputResource is null) problems.Add($"Converter '{Name}': inputResource or outputResource is missing.");
        if (inputCount <= 0) problems.Add($"Converter '{Name}': inputCount is {inputCount}; it must be above 0.");
        if (outputCount <= 0) problems.Add($"Converter '{Name}': outputCount is {outputCount}; it must be above 0.");
        if (!(convertionDuration > 0f)) problems.Add($"Converter '{Name}': convertionDuration is {convertionDuration}; it must be above 0.");
        return problems;
    }
}

/// <summary>Drives the factory's working animation: the "Converting" flag is on while a batch is worked.</summary>
public class ResourceConverterAnimator : Component
{
    public const string ConvertingBool = "Converting";

    public Animator? animator;
    public ResourceConverter? resourceConverter;

    private ResourceConverter? subscribed;
    private readonly Action<ResourceConverter.State> stateHandler;

    public ResourceConverterAnimator()
    {
        stateHandler = OnStateChanged;
    }

    protected override void Awake()
    {
        resourceConverter ??= GetComponent<ResourceConverter>();
        subscribed = resourceConverter;
        if (subscribed is not null) subscribed.StateChanged += stateHandler;
    }

    protected override void OnEnable()
    {
        if (subscribed is not null) OnStateChanged(subscribed.MyState);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.StateChanged -= stateHandler;
        subscribed = null;
    }

    private void OnStateChanged(ResourceConverter.State state)
    {
        animator?.SetBool(ConvertingBool, state == ResourceConverter.State.converting);
    }
}
