using Hayfield.Engine.Core;
using Hayfield.Engine.UI;

namespace Hayfield.Game.Animals;

/// <summary>
/// How visible the animal spawners' respawn timers are: one opacity shared by every timer, 0 at start.
/// Only testers raise it (the debug helper); each manager drives the opacity of its own timer group.
/// </summary>
public class AnimalSpawnerTimerAlphaManager : Component
{
    private static float alpha;

    /// <summary>The timers' group on this spawner.</summary>
    public UiGroup? group;

    private readonly Action applyHandler;

    public AnimalSpawnerTimerAlphaManager() => applyHandler = Apply;

    /// <summary>0 (hidden) to 1; writing it raises <see cref="AlphaUpdated"/>.</summary>
    public static float Alpha
    {
        get => alpha;
        set
        {
            alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            AlphaUpdated?.Invoke();
        }
    }

    public static event Action? AlphaUpdated;

    /// <summary>Forgets every handler (a new run: the old run's objects are gone).</summary>
    internal static void ResetStatics() => AlphaUpdated = null;

    protected override void Awake()
    {
        group ??= GetComponent<UiGroup>();
        AlphaUpdated += applyHandler;
        Apply();
    }

    protected override void OnDestroy() => AlphaUpdated -= applyHandler;

    private void Apply()
    {
        if (group is not null && group.IsAlive) group.Alpha = alpha;
    }
}
