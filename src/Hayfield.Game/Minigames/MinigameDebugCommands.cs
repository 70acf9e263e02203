/*
 * Registers the testers' minigame command, whose single word is screen, quit or a mini-game's
 * debugName. The word is read first; the work sits in a returned action that searches the scene
 * when it runs. Find picks the mini-game by name or, given null, the one to quit, and ButtonOf
 * finds the button that starts it, with Run as the fallback.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames;

/// <summary>
/// <c>minigame NAME</c> starts a play as its button would, level and ad gates aside;
/// <c>minigame screen</c> opens the selection screen as its pop-up would; <c>minigame quit</c> leaves the play
/// under way without a reward.
/// </summary>
public sealed class MinigameDebugCommands : IDebugCommandSource
{
    /// <summary>
    /// Scratch lists shared by the lookups: Find and Names both refill games, so finish with its
    /// contents before calling either.
    /// </summary>
    private static readonly List<Minigame> games = new();
    private static readonly List<MiniGameButton> buttons = new();

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("minigame", "minigame NAME|screen|quit", () => "starts a mini-game as its button would, gates aside (" + Names() + "), opens the selection screen, or quits the one under way", args =>
        {
            args.NoMoreThan(1);
            string name = args.Word(0, "the mini-game").ToLowerInvariant();
            return () =>
            {
                // The two reserved words are tested before any name, so a mini-game whose
                // debugName is screen or quit cannot be started from here.
                if (name == "screen")
                {
                    var popup = SceneObject.FindFirst<MiniGameManager>();
                    if (popup?.uiScreen is null) return DebugResult.Failed("no mini-game screen here");
                    // Shown directly, past the manager's own conditions, and its timer is not
                    // reset, so the next timed pop-up is not put off.
                    popup.uiScreen.Show();
                    return DebugResult.Done("the mini-game screen is open");
                }
                if (name == "quit")
                {
                    var on = Find(null);
                    if (on is null) return DebugResult.Failed("no mini-game is under way");
                    on.Abandon();
                    return DebugResult.Done(on.debugName + " left without a reward");
                }
                var game = Find(name);
                if (game is null) return DebugResult.Failed("no mini-game called " + name + " here; there are: " + Names());
                // Run only logs a warning when busy, so without this check the tester would be
                // told the play had started. An uncollected reward counts as busy too.
                if (Minigame.IsBusy) return DebugResult.Failed("a mini-game is already under way");
                var button = ButtonOf(game);
                if (button is not null) button.RunMiniGame();
                else game.Run();
                return DebugResult.Done(game.debugName + " started");
            };
        });
    }

    /// <summary>The mini-game called <paramref name="name"/>, or with none the one under way (or awaiting its collect).</summary>
    private static Minigame? Find(string? name)
    {
        games.Clear();
        // A mini-game's object stays inactive until its play starts, so a search of active objects
        // alone would miss those waiting.
        SceneObject.FindAll(games, includeInactive: true);
        foreach (var g in games)
        {
            if (name is null ? (ReferenceEquals(Minigame.Running, g) || g.IsRewardPending) : string.Equals(g.debugName, name, StringComparison.OrdinalIgnoreCase)) return g;
        }
        return null;
    }

    /// <summary>
    /// Null when no button holds this mini-game.
    /// </summary>
    private static MiniGameButton? ButtonOf(Minigame game)
    {
        buttons.Clear();
        SceneObject.FindAll(buttons, includeInactive: true);
        foreach (var b in buttons)
        {
            if (ReferenceEquals(b.Minigame, game)) return b;
        }
        return null;
    }

    private static string Names()
    {
        games.Clear();
        SceneObject.FindAll(games, includeInactive: true);
        var names = new List<string>();
        foreach (var g in games) names.Add(g.debugName);
        return names.Count == 0 ? "none in this scene" : string.Join(", ", names);
    }
}
