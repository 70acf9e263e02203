namespace Hayfield.Game.Services.Ads;

/// <summary>
/// One ad on screen, as a service asks for it: how long it runs and when it may be closed, and what to
/// tell the service. Exactly one of <see cref="Finished"/> (true: watched to the end) follows an opening.
/// </summary>
public sealed class AdBreak
{
    public float countdownSeconds = 5f;
    public float closeAfterSeconds = 1f;

    /// <summary>The break ended: true when the countdown ran out, false when it was closed first or cut off.</summary>
    public Action<bool>? Finished;
}

/// <summary>Where an ad is shown: the in-window sponsored break of the scene.</summary>
public interface IAdSurface
{
    bool IsOpen { get; }

    /// <summary>Opens the break; false when it cannot (one is already open).</summary>
    bool Open(AdBreak ad);

    /// <summary>Ends an open break at once without the reward (a service gave up on it).</summary>
    void Abort();
}

/// <summary>The scene's ad surface, set by the break screen while it lives.</summary>
public static class AdSurface
{
    private static IAdSurface? current;
    private static Func<bool>? currentAlive;

    public static IAdSurface? Current => current is not null && (currentAlive?.Invoke() ?? true) ? current : null;

    public static void Set(IAdSurface surface, Func<bool>? isAlive = null)
    {
        current = surface;
        currentAlive = isAlive;
    }

    public static void Clear(IAdSurface surface)
    {
        if (!ReferenceEquals(current, surface)) return;
        current = null;
        currentAlive = null;
    }
}
