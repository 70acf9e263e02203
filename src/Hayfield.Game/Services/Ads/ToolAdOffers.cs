using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// Shows the offer screen for each collected tool pickup that needs an ad, one offer at a time: the
/// screen's answer goes to the offer it was shown for, and offers collected meanwhile wait their turn.
/// </summary>
public sealed class ToolAdOffers : Component
{
    public RVInfo? rvInfo;
    public GameEvent? ShowRVScreenEvent;

    private readonly Queue<ToolOffer> waiting = new();
    private readonly Action<ToolOffer> onRequested;
    private readonly Action<bool> onConfirmed;
    private ToolOffer? shown;

    public ToolAdOffers()
    {
        onRequested = OnRequested;
        onConfirmed = OnConfirmed;
    }

    public ToolOffer? Shown => shown;

    public int Waiting => waiting.Count;

    protected override void Awake() => ToolPickup.AdOfferRequested += onRequested;

    protected override void OnDestroy()
    {
        ToolPickup.AdOfferRequested -= onRequested;
        if (rvInfo is not null) rvInfo.Confirmed -= onConfirmed;
        // Offers never shown are declined.
        shown?.Answer(false);
        while (waiting.Count > 0) waiting.Dequeue().Answer(false);
    }

    private void OnRequested(ToolOffer offer)
    {
        waiting.Enqueue(offer);
        if (shown is null) ShowNext();
    }

    private void ShowNext()
    {
        if (waiting.Count == 0 || rvInfo is null) return;
        shown = waiting.Dequeue();
        rvInfo.title = shown.Title;
        rvInfo.icon = shown.ToolPrefab.Icon;
        rvInfo.description = shown.Description;
        rvInfo.adName = shown.AdName;
        rvInfo.Confirmed -= onConfirmed;
        rvInfo.Confirmed += onConfirmed;
        ShowRVScreenEvent?.Raise();
    }

    private void OnConfirmed(bool granted)
    {
        if (rvInfo is not null) rvInfo.Confirmed -= onConfirmed;
        var offer = shown;
        shown = null;
        offer?.Answer(granted);
        ShowNext();
    }
}
