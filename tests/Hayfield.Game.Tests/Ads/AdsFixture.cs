using Hayfield.Engine.Core;
using Hayfield.Game.Services.Ads;
using Hayfield.Game.Tests.Services;

namespace Hayfield.Game.Tests.Ads;

/// <summary>
/// The ads manager with its engines (ad units first unless told), the game services, and a sponsored
/// break, on the manual clock; the ad-unit service's notices go through <see cref="Timer"/> unless a test
/// hands them to a thread of its own.
/// </summary>
public abstract class AdsFixture : ServiceTest
{
    protected readonly AdSettings Settings = new()
    {
        loadLatency = 0.5f,
        showLatency = 0.25f,
        countdownSeconds = 2f,
        closeAfterSeconds = 0.5f,
        showTimeoutSeconds = 10f,
        reloadSeconds = 3f,
        gameServicesStartSeconds = 0.25f,
        loadingTimeoutSeconds = 1f,
    };

    protected AdsFixture()
    {
        AdUnitEngine.NotificationTimer = FrameAdTimer.Shared;
    }

    protected AdsManager Manager { get; private set; } = null!;
    protected AdUnitEngine? Units { get; private set; }
    protected PlacementAdEngine? Placements { get; private set; }
    protected SponsoredBreak? Break { get; private set; }

    protected void BuildAds(bool units = true, bool placements = true, bool placementsFirst = false, bool withBreak = true)
    {
        new SceneObject("Game services").AddComponent<GamingServicesInitializer>();
        var o = new SceneObject("Ads");
        o.SetActive(false);
        Manager = o.AddComponent<AdsManager>();
        Manager.settings = Settings;
        if (placementsFirst && placements) Manager.adEngines.Add(Placements = o.AddComponent<PlacementAdEngine>());
        if (units) Manager.adEngines.Add(Units = o.AddComponent<AdUnitEngine>());
        if (!placementsFirst && placements) Manager.adEngines.Add(Placements = o.AddComponent<PlacementAdEngine>());
        o.SetActive(true);
        if (withBreak) Break = BuildBreak();
    }

    protected static SponsoredBreak BuildBreak()
    {
        var root = new SceneObject("Sponsored break");
        root.SetActive(false);
        var content = new SceneObject("Content", root.Transform);
        content.SetActive(false);
        var close = new SceneObject("Close", content.Transform).AddComponent<Hayfield.Engine.UI.UiButton>();
        var go = new SceneObject("Continue", content.Transform).AddComponent<Hayfield.Engine.UI.UiButton>();
        var b = root.AddComponent<SponsoredBreak>();
        b.content = content;
        b.closeButton = close;
        b.continueButton = go;
        b.fadeDuration = 0f;
        b.endCardSeconds = 0.5f;
        root.SetActive(true);
        return b;
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="seconds"/>.</summary>
    protected static void StepUntil(Func<bool> condition, float seconds = 10f)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.True(condition(), "The condition never held.");
    }

    /// <summary>A key pressed for one frame, as the app feeds it.</summary>
    protected static void Press(Hayfield.Engine.Input.Key key)
    {
        Hayfield.Engine.Input.Input.FeedKey(key, true);
        Hayfield.Engine.Input.Input.BeginFrame();
        Step();
        Hayfield.Engine.Input.Input.FeedKey(key, false);
        Hayfield.Engine.Input.Input.BeginFrame();
    }

    protected void StepUntilReady(AdEngine engine) => StepUntil(() => engine.RewardedAdState == AdState.Ready);
}
