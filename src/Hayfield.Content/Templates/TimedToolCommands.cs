/*
 * Registers a tester command in two stages. The outer lambda checks the typed word and picks the
 * pickup template, throwing on an unknown tool; the delegate it returns finds the farmer and
 * creates the pickup.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;

namespace Hayfield.Content.Templates;

/// <summary>For testers: drops a timed golden tool at the farmer's feet, as a run of cuts or kills would.</summary>
public sealed class TimedToolCommands : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("drop", "drop scythe|axe", "drops the timed golden scythe (free) or golden axe (for an ad) at the farmer's feet", args =>
        {
            args.NoMoreThan(1);
            // Lowercased so that "AXE" matches too; the result message reuses this form.
            string word = args.Word(0, "a timed tool: scythe or axe").ToLowerInvariant();
            var template = word switch
            {
                "scythe" => TimedToolTemplates.GoldenScythePickup,
                "axe" => TimedToolTemplates.GoldenAxePickup,
                _ => throw new DebugCommandException($"unknown timed tool \"{word}\" (tools: scythe, axe)"),
            };
            return () =>
            {
                // Looked up when the delegate runs, so the scene of that moment counts; with no
                // farmer the command reports failure and creates nothing.
                var player = SceneObject.FindFirst<Humanoid_Player>();
                if (player is null) return DebugResult.Failed("there is no farmer in this scene");
                template.Prototype.Create(player.Transform.Position + new System.Numerics.Vector3(0.8f, 0, 0.4f), 0.5f);
                return DebugResult.Done($"a golden {word} lies at the farmer's feet");
            };
        });
    }
}
