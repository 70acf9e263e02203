using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>The screen's one instruction line with its progress fill, as the tools and targets below the interface see it.</summary>
public interface IPromptLine
{
    bool Visible { get; set; }

    string Text { get; set; }

    bool FillVisible { get; set; }

    /// <summary>0..1.</summary>
    float Fill { get; set; }
}

/// <summary>The scene's prompt, registered by the prompt itself; none once its scene is gone.</summary>
public static class PromptLine
{
    private static Component? current;

    public static IPromptLine? Current => SceneLife.IsLive(current) ? current as IPromptLine : null;

    public static void Register(Component prompt)
    {
        if (prompt is IPromptLine) current = prompt;
    }
}

/// <summary>
/// Whether the mini-game screen may invite the player now: held closed while a tool takes the player's
/// attention (the fishing rod, the bull-rider). Opened again whenever a scene is built.
/// </summary>
public static class MiniGameInvitation
{
    public static bool Allowed { get; set; } = true;
}

/// <summary>Whether a screen is up, for tools below the interface that answer keys (Escape puts them away).</summary>
public static class ScreenGate
{
    private static Func<bool>? anyShown;

    public static bool AnyShown => anyShown is not null && anyShown();

    /// <summary>Set once by the screens.</summary>
    public static void Register(Func<bool> query) => anyShown = query;
}

/// <summary>
/// The rewarded video, for the parts below the ads (a golden tool offered for an ad): asks for the ad
/// under a placement name and answers once. Without an ads service it answers "unavailable".
/// </summary>
public static class RewardedVideo
{
    /// <summary>Set by the ads (placement, watched, failed, unavailable) → whether the request was taken.</summary>
    public static Func<string, Action?, Action?, Action?, bool>? Service { get; set; }

    public static bool Show(string placement, Action? watched, Action? failed, Action? unavailable)
    {
        var service = Service;
        if (service is null)
        {
            unavailable?.Invoke();
            return false;
        }
        return service(placement, watched, failed, unavailable);
    }
}
