/*
 * Adds the debug command that grants experience: the argument is read first, and the returned
 * function does the work when it is run.
 */
using System.Globalization;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Progression;

/// <summary><c>xp N</c>: experience through the XP manager, so level-ups happen as in play.</summary>
public sealed class XPDebugCommands : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("xp", "xp N", "adds N experience (levels rise as in play)", args =>
        {
            args.NoMoreThan(1);
            int n = args.Int(0, "the experience to add");
            return () =>
            {
                // Looked up when the function runs, so it uses the manager live at that moment.
                // AddXP recomputes the level before returning, so the reply shows the new numbers.
                var xp = XPManager.Instance;
                if (xp is null) return DebugResult.Failed("there is no XP manager in this scene");
                xp.AddXP(n);
                return DebugResult.Done(string.Create(CultureInfo.InvariantCulture, $"+{n} XP: level {XPManager.Level}, {XPManager.LevelXP}/{xp.NeededForLevel}"));
            };
        });
    }
}
