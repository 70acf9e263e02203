using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Workers;

namespace Hayfield.Game.UI;

/// <summary>
/// Tells the player when a tender fell asleep for want of the player's food: a toast naming the food,
/// at most once per <see cref="repeatSeconds"/> for the same food.
/// </summary>
public sealed class MissingFoodNotice : Component
{
    /// <summary>The toast's words; {0} is the food's id.</summary>
    public string message = "A tender needs {0}!";
    public float repeatSeconds = 20f;

    private readonly Action<ResourceInfo> handler;
    private ResourceInfo? lastFood;
    private float lastShown = float.NegativeInfinity;

    public MissingFoodNotice() => handler = OnResourceMissing;

    /// <summary>The food named by the last notice shown.</summary>
    public ResourceInfo? LastShown => lastFood;

    protected override void Awake() => Humanoid_AnimalTender.ResourceMissing += handler;

    protected override void OnDestroy() => Humanoid_AnimalTender.ResourceMissing -= handler;

    private void OnResourceMissing(ResourceInfo food)
    {
        if (!SceneLife.IsLive(this)) return;
        float now = Time.GameTime;
        if (ReferenceEquals(food, lastFood) && now - lastShown < repeatSeconds) return;
        lastFood = food;
        lastShown = now;
        Toast.Instance?.ShowToast(string.Format(CultureInfo.InvariantCulture, message, food.Id), null);
    }
}
