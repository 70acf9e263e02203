using Hayfield.Game.Characters;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Tools;

/// <summary>
/// A timed tool lying on the ground. The player who collects it holds the tool for <see cref="toolDuration"/>
/// seconds, at once or, when it <see cref="requiresAd"/>, after a watched ad offered on the offer screen
/// (the ads listen to <see cref="AdOfferRequested"/>). Anyone else who collects it gets nothing.
/// </summary>
public class ToolPickup : Pickup
{
    public Tool? toolPrefab;
    public float toolDuration = 30f;
    public bool requiresAd;
    public string title = "";
    public string description = "";

    /// <summary>A pickup that needs an ad was collected: the offer to show, answered once.</summary>
    public static event Action<ToolOffer>? AdOfferRequested;

    // Made with the pickup, answered, so even the first pickup makes no offer object.
    private ToolOffer? lastOffer = ToolOffer.Spare();

    public Tool? ToolPrefab => toolPrefab;

    public float ToolDuration => toolDuration;

    public static void ResetStatics() => AdOfferRequested = null;

    public override void OnPickedUp(Humanoid? humanoid)
    {
        base.OnPickedUp(humanoid);
        if (humanoid is not Humanoid_Player player || toolPrefab is null) return;
        // The instance's offer is used again once answered (a free tool answers at once): a pickup makes none.
        var offer = lastOffer is { IsAnswered: true } ? lastOffer.Renew(player, toolPrefab, toolDuration, title, description)
            : new ToolOffer(player, toolPrefab, toolDuration, title, description);
        lastOffer = offer;
        if (!requiresAd)
        {
            offer.Answer(true);
            return;
        }
        // No ads to ask: nothing is given (the pickup is gone either way).
        if (AdOfferRequested is null) offer.Answer(false);
        else AdOfferRequested(offer);
    }
}

/// <summary>One collected tool pickup's offer: its own tool for its own player, answered once.</summary>
public sealed class ToolOffer
{
    private bool answered;

    public ToolOffer(Humanoid_Player player, Tool toolPrefab, float duration, string title, string description)
    {
        Player = player;
        ToolPrefab = toolPrefab;
        Duration = duration;
        Title = title;
        Description = description;
    }

    public Humanoid_Player Player { get; private set; }

    public Tool ToolPrefab { get; private set; }

    public float Duration { get; private set; }

    public string Title { get; private set; }

    public string Description { get; private set; }

    /// <summary>An answered offer of nothing, to be renewed.</summary>
    internal static ToolOffer Spare() => new(null!, null!, 0f, "", "") { answered = true };

    /// <summary>The same offer object for a new pickup, once this one was answered.</summary>
    internal ToolOffer Renew(Humanoid_Player player, Tool toolPrefab, float duration, string title, string description)
    {
        Player = player;
        ToolPrefab = toolPrefab;
        Duration = duration;
        Title = title;
        Description = description;
        answered = false;
        return this;
    }

    /// <summary>The placement asked for: "Golden" then the tool's type, no space ("Goldenscythe").</summary>
    public string AdName => "Golden" + ToolPrefab.Type;

    public bool IsAnswered => answered;

    /// <summary>Granted: the player holds the tool for its time. A second answer changes nothing.</summary>
    public void Answer(bool granted)
    {
        if (answered) return;
        answered = true;
        if (granted && Player.IsAlive) Player.AddCustomTool(ToolPrefab, Duration);
    }
}
