using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;
using Hayfield.Game.Minigames.BullRide;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// The bull ride's ad offer through the shared offer screen: it fills the offer asset, opens the screen and
/// hands the one answer back, then stops listening (also when it goes away), so no later answer reaches it.
/// </summary>
public sealed class RideAdOffer : Component, IRideAdOffer
{
    public RVInfo? rvInfo;
    public GameEvent? ShowRVScreenEvent;

    private readonly Action<bool> handler;
    private RVInfo? listening;
    private Action<bool>? answer;

    public RideAdOffer() => handler = OnConfirmed;

    public void Offer(string title, Sprite? icon, string description, string adName, Action<bool> confirmed)
    {
        if (rvInfo is null)
        {
            confirmed(false);
            return;
        }
        StopListening();
        rvInfo.title = title;
        rvInfo.icon = icon;
        rvInfo.description = description;
        rvInfo.adName = adName;
        answer = confirmed;
        listening = rvInfo;
        listening.Confirmed += handler;
        ShowRVScreenEvent?.Raise();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (listening is not null) listening.Confirmed -= handler;
        listening = null;
    }

    private void OnConfirmed(bool watched)
    {
        StopListening();
        var a = answer;
        answer = null;
        a?.Invoke(watched);
    }
}
