using System.Numerics;
using Hayfield.Engine.UI;
using Hayfield.Game.World;

namespace Hayfield.Game.Animals;

/// <summary>Marks something with health whose bar is wanted; its owner enables it while damaged.</summary>
public class HealthIndicatorTarget : OverheadIndicatorTarget<HealthIndicator>
{
    private IHealthProvider? provider;

    public HealthIndicatorTarget() : base(new Vector3(0f, 1.8f, 0f))
    {
    }

    /// <summary>The health shown; found on the same object when not set.</summary>
    public IHealthProvider? HealthProvider
    {
        get => provider;
        set => provider = value;
    }

    protected override bool Bind()
    {
        provider ??= GetComponent<IHealthProvider>();
        return provider is not null;
    }

    protected override void Tell(bool active) => HealthIndicatorManager.Announce(this, active);
}

/// <summary>Draws a pooled health bar over each announced target that is in view, after every frame.</summary>
public class HealthIndicatorManager : OverheadIndicatorManager<HealthIndicatorTarget, HealthIndicator>
{
    public HealthIndicator? healthIndicatorPrefab;

    protected override HealthIndicator? Prefab => healthIndicatorPrefab;

    protected override bool Shows(HealthIndicatorTarget target, Vector3 anchor, Vector3 eye) => target.HealthProvider is not null;

    protected override void Refresh(HealthIndicatorTarget target, HealthIndicator indicator, bool fresh)
    {
        var provider = target.HealthProvider!;
        indicator.SetFill(provider.MaxHealth <= 0 ? 0f : (float)provider.Health / provider.MaxHealth);
    }
}

/// <summary>A small bar over a damaged thing: its fill is the health left.</summary>
public class HealthIndicator : OverheadIndicator
{
    public UiImage? fillImage;

    public float Fill => fillImage is null ? 0f : fillImage.FillAmount;

    public void SetFill(float amount)
    {
        if (fillImage is not null && fillImage.FillAmount != amount) fillImage.FillAmount = amount;
    }
}
