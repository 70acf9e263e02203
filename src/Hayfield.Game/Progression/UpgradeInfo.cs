using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Progression;

/// <summary>One rung of an upgrade ladder: its value and the coins it costs to reach.</summary>
public class UpgradeState<T>
{
    public T value;
    public int price;

    public UpgradeState(T value, int price)
    {
        this.value = value;
        this.price = price;
    }

    public T Value => value;

    public int Price => price;
}

public sealed class UpgradeState_Int(int value, int price) : UpgradeState<int>(value, price);

public sealed class UpgradeState_Float(float value, int price) : UpgradeState<float>(value, price);

/// <summary>
/// A ladder of values with prices (a capacity, a count, a speed). The rung reached is saved under
/// <see cref="key"/>; whatever depends on it reads <c>CurrentValue</c> and follows <see cref="Upgraded"/>.
/// </summary>
public abstract class UpgradeInfo : DataAsset, IValidated
{
    public string key = "";
    public string title = "";
    public string description = "";
    public Sprite? icon;

    private readonly RuntimeEvent<Action> upgraded = new();

    public event Action? Upgraded
    {
        add => upgraded.Add(value);
        remove => upgraded.Remove(value);
    }

    public string Title => title;

    public string Description => description;

    public Sprite? Icon => icon;

    /// <summary>
    /// The saved rung, clamped into the ladder as it is read (a damaged or edited save holding −3 or 99
    /// reads as the nearest rung, and is saved back so); setting it saves it as given.
    /// </summary>
    public int Index
    {
        get
        {
            int saved = Prefs.GetInt(key, 0);
            int clamped = Math.Clamp(saved, 0, Math.Max(0, RungCount - 1));
            if (clamped != saved) Prefs.SetInt(key, clamped);
            return clamped;
        }
        set => Prefs.SetInt(key, value);
    }

    public abstract int RungCount { get; }

    public abstract string CurrentValueString { get; }

    public abstract string NextValueString { get; }

    public bool HasUpgrade => Index < RungCount - 1;

    public abstract int UpgradePrice { get; }

    public void Upgrade()
    {
        if (!HasUpgrade) return;
        Index += 1;
        upgraded.Handlers?.Invoke();
    }

    public void FullUpgrade() => Index = RungCount - 1;

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (RungCount == 0) problems.Add($"Upgrade '{Name}': values is empty.");
        if (string.IsNullOrEmpty(key)) problems.Add($"Upgrade '{Name}': key is empty.");
        return problems;
    }
}

/// <summary>The typed ladder.</summary>
public abstract class UpgradeInfo<TState, TValue> : UpgradeInfo where TState : UpgradeState<TValue>
{
    public List<TState> values = new();

    public override int RungCount => values.Count;

    /// <summary>The value of the saved rung, clamped into the ladder (and saved back clamped).</summary>
    public TValue CurrentValue
    {
        get
        {
            if (values.Count == 0)
            {
                Log.Error($"Upgrade '{Name}' has no rungs.");
                return default!;
            }
            return values[Index].value;
        }
    }

    public override int UpgradePrice => HasUpgrade ? values[Index + 1].price : 0;

    public override string CurrentValueString => values.Count == 0 ? "" : Format(CurrentValue);

    public override string NextValueString
    {
        get
        {
            int next = Index + 1;
            return next < values.Count ? Format(values[next].value) : "";
        }
    }

    protected abstract string Format(TValue v);
}

public sealed class UpgradeInfo_Int : UpgradeInfo<UpgradeState_Int, int>
{
    protected override string Format(int v) => v.ToString(CultureInfo.InvariantCulture);
}

public sealed class UpgradeInfo_Float : UpgradeInfo<UpgradeState_Float, float>
{
    protected override string Format(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
