namespace Hayfield.Game.Resources;

/// <summary>
/// Where the farm says it is short of a kind. Anything that finds the player without something it needs
/// (a tender asleep for want of food, a thirsty animal the farmer cannot serve) calls <see cref="Report"/>;
/// the HUD's missing-resource alerter keeps the list, shows the alert and raises <see cref="Updated"/>,
/// which the pump and its guide follow. It lives down here so every subsystem may report.
/// </summary>
public static class MissingResources
{
    /// <summary>A kind was found missing (raised by <see cref="Report"/>; the alerter listens).</summary>
    public static event Action<ResourceInfo>? Reported;

    /// <summary>(kind, true) when a kind becomes missing on the farm, (kind, false) when the player holds it again.</summary>
    public static event Action<ResourceInfo, bool>? Updated;

    /// <summary>Tells the farm the player lacks <paramref name="kind"/>; reporting a kind already missing changes nothing.</summary>
    public static void Report(ResourceInfo? kind)
    {
        if (kind is null) return;
        Reported?.Invoke(kind);
    }

    /// <summary>Raised by the alerter as kinds join and leave its list.</summary>
    public static void RaiseUpdated(ResourceInfo kind, bool missing) => Updated?.Invoke(kind, missing);

    public static void ResetStatics()
    {
        Reported = null;
        Updated = null;
    }
}
