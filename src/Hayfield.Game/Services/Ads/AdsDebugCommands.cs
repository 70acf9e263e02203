using System.Globalization;
using System.Text;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Services.Ads;

/// <summary>
/// <c>ads fill|nofill|fail|slow</c>: how the ads services behave for the rest of the run (not saved; the
/// player's lasting choice is <c>services.json</c>). <c>ads</c> alone tells each engine's state.
/// </summary>
public sealed class AdsDebugCommands : IDebugCommandSource
{
    private static readonly string[] Modes = ["fill", "nofill", "fail", "slow"];

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("ads", "ads [fill|nofill|fail|slow]", "switches the simulated ads: every ad fills, none does, every show fails, or ads answer later than the loading overlay waits", args =>
        {
            args.NoMoreThan(1);
            string? mode = args.Count == 0 ? null : args.Word(0, "a mode").ToLowerInvariant();
            if (mode is not null && Array.IndexOf(Modes, mode) < 0) throw new DebugCommandException($"\"{mode}\" is not one of fill, nofill, fail, slow");
            return () =>
            {
                var manager = AdsManager.Instance;
                if (manager is null) return DebugResult.Failed("there are no ads services in this scene");
                if (mode is not null) manager.SetMode(mode);
                return DebugResult.Done((mode is null ? "" : "ads: " + mode + "; ") + Describe(manager));
            };
        });
    }

    /// <summary>One line per engine: its state and, while idle, when it asks for the next ad.</summary>
    public static string Describe(AdsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var s = manager.Settings;
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"fill {s.fillRate:0.##}, show failures {s.showFailureRate:0.##}, latency {s.loadLatency:0.#}/{s.showLatency:0.#} s");
        foreach (var e in manager.adEngines)
        {
            if (e is null || !e.IsAlive) continue;
            b.Append(" | ").Append(e.EngineName).Append(": ").Append(e.IsInitialized ? e.RewardedAdState.ToString() : "starting");
            if (e.IsInitialized && e.RewardedAdState == AdState.None) b.Append(CultureInfo.InvariantCulture, $" (next in {e.ReloadIn:0.0} s)");
        }
        return b.ToString();
    }
}

/// <summary>The ads line of the debug panel: each engine's state and reload timer, shown with the panel.</summary>
public sealed class AdsDebugOverlay : Component
{
    public UiText? text;
    public UiGroup? group;
    public float refreshSeconds = 0.25f;

    private float since;

    protected override void Update()
    {
        bool show = DebugMenu.visible;
        float alpha = show ? 1f : 0f;
        if (group is not null && group.Alpha != alpha) group.Alpha = alpha;
        if (!show || text is null) return;
        since += Time.UnscaledDeltaTime;
        if (since < refreshSeconds) return;
        since = 0f;
        var manager = AdsManager.Instance;
        text.Text = manager is null ? "Ads: none" : "Ads: " + Describe(manager);
    }

    private static string Describe(AdsManager m) => AdsDebugCommands.Describe(m);
}
