using Hayfield.Engine.Core;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Animals;

/// <summary>A dirt patch on an animal; the cleaner's sponge switches it off.</summary>
public class Dirt : Component
{
    /// <summary>The patch itself was switched off (not just with the whole animal).</summary>
    public event Action? Disabled;

    protected override void OnDisable()
    {
        if (!SceneObject.ActiveSelf) Disabled?.Invoke();
    }
}

/// <summary>
/// The dirt patches of one animal: each time it is enabled every patch comes back; when enough are wiped
/// the animal's cleaning need is met.
/// </summary>
public class DirtGroup : Component
{
    /// <summary>Share of patches that counts as clean.</summary>
    public float acceptableRatio = 0.8f;
    /// <summary>The patches, when the content lists them; otherwise they are looked for when the group first wakes.</summary>
    public Dirt[] patches = Array.Empty<Dirt>();

    private Animal_Domestic? animal;
    private Dirt[] dirts = Array.Empty<Dirt>();
    private int disabledDirtCount;
    private readonly Action onDirtDisabled;

    public DirtGroup() => onDirtDisabled = OnDirtDisabled;

    /// <summary>A patch was wiped.</summary>
    public event Action? DirtDisabled;

    /// <summary>Set by the cleaner when it takes the animal: above 1 for a golden cleaner.</summary>
    public float Multiplier { get; set; } = 1f;

    public float AcceptableRatio => acceptableRatio;

    public float DisabledRatio => dirts.Length == 0 ? 1f : (float)disabledDirtCount / dirts.Length;

    public int DirtCount => dirts.Length;

    public IReadOnlyList<Dirt> Dirts => dirts;

    protected override void Awake()
    {
        animal = GetComponentInParent<Animal_Domestic>(true);
        // An animal's first wash can come well into play: listed patches make its waking allocate nothing.
        if (patches.Length > 0)
        {
            dirts = patches;
        }
        else
        {
            var found = new List<Dirt>();
            SceneObject.GetComponentsInChildren(found, true);
            dirts = found.ToArray();
        }
        for (int i = 0; i < dirts.Length; i++) dirts[i].Disabled += onDirtDisabled;
    }

    protected override void OnEnable()
    {
        disabledDirtCount = 0;
        for (int i = 0; i < dirts.Length; i++) dirts[i].SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < dirts.Length; i++) dirts[i].Disabled -= onDirtDisabled;
    }

    private void OnDirtDisabled()
    {
        // Switching the whole animal off deactivates the patches with it: those are not wiped.
        if (!SceneObject.ActiveInHierarchy) return;
        disabledDirtCount++;
        var a = animal;
        if (a is not null && acceptableRatio <= DisabledRatio && a.CurrentNeed is { ToolType: Tool.ToolType.cleaner })
        {
            a.MeetNeed(a.NeedAmount, true, Multiplier);
        }
        DirtDisabled?.Invoke();
    }
}

/// <summary>
/// Swells a domestic animal while it is being fed and pops it back to normal size once it is full.
/// </summary>
public class Animal_DomesticScaler : Component
{
    public float maxScale = 1.25f;
    public float scaleDuration = 0.25f;
    public Engine.Maths.Curve scaleCurve = Engine.Maths.Curve.EaseInOut(0f, 0f, 1f, 1f);

    private Animal_Domestic? animal;
    private float currentScale = 1f;
    private bool isScaling;
    private float fromScale;
    private float toScale;
    private float startTime;
    private bool popPending;
    private bool listening;
    private readonly Action onHasNeed;
    private readonly Action onNeedMet;
    private readonly Action onSatisfied;

    public Animal_DomesticScaler()
    {
        onHasNeed = OnAnimalHasNeed;
        onNeedMet = OnNeedMet;
        onSatisfied = OnSatisfied;
    }

    public float CurrentScale => currentScale;

    public bool IsScaling => isScaling;

    protected override void Awake()
    {
        animal = GetComponent<Animal_Domestic>();
        if (animal is null) return;
        // Held for good and switched by a flag: joining and leaving the animal's events at every meal
        // allocated whenever someone else (a bull-ride sign) listened to them too.
        animal.HasNeed += onHasNeed;
        animal.NeedMet += onNeedMet;
        animal.Satisfied += onSatisfied;
    }

    protected override void OnDestroy()
    {
        if (animal is null) return;
        animal.HasNeed -= onHasNeed;
        animal.NeedMet -= onNeedMet;
        animal.Satisfied -= onSatisfied;
        listening = false;
    }

    protected override void OnEnable()
    {
        // Back from the pool at normal size.
        isScaling = false;
        popPending = false;
        SetScale(1f);
    }

    public void OnAnimalHasNeed()
    {
        if (animal is null || animal.ToolType != Tool.ToolType.food) return;
        listening = true;
    }

    public void OnNeedMet()
    {
        if (listening) Scale(GetTargetScale());
    }

    public void OnSatisfied()
    {
        if (!listening) return;
        listening = false;
        Scale(maxScale);
        popPending = true;
    }

    public float GetTargetScale()
    {
        var need = animal?.CurrentNeed;
        if (animal is null || need is null || !need.IsFood || need.needAmount <= 0) return 1f;
        float t = (float)animal.NeedAmount / need.needAmount;
        return maxScale + (1f - maxScale) * t;
    }

    public void Scale(float scale)
    {
        fromScale = currentScale;
        toScale = scale;
        startTime = Time.GameTime;
        isScaling = true;
    }

    protected override void Update()
    {
        if (!isScaling)
        {
            if (popPending)
            {
                popPending = false;
                Scale(1f);
            }
            return;
        }
        float t = Math.Clamp((Time.GameTime - startTime) / MathF.Max(1e-4f, scaleDuration), 0f, 1f);
        SetScale(fromScale + (toScale - fromScale) * scaleCurve.Evaluate(t));
        if (t >= 1f) isScaling = false;
    }

    private void SetScale(float s)
    {
        currentScale = s;
        Transform.LocalScale = new System.Numerics.Vector3(s);
    }
}
