using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Animals;

/// <summary>
/// <c>need food|clean|carry</c>: opens that need now on the farm animal nearest the farmer, past its clock.
/// For food and a wash the farmer is set down beside the animal, facing it; an animal that wants carrying
/// home walks out of its pen first.
/// </summary>
public sealed class NeedDebugCommands : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("need", "need food|clean|carry", "opens that need now on the farm animal nearest the farmer", args =>
        {
            args.NoMoreThan(1);
            string word = args.Word(0, "a need: food, clean or carry").ToLowerInvariant();
            var type = word switch
            {
                "food" => Tool.ToolType.food,
                "clean" => Tool.ToolType.cleaner,
                "carry" => Tool.ToolType.carrier,
                _ => throw new DebugCommandException($"unknown need \"{word}\" (needs: food, clean, carry)"),
            };
            return () => Open(type, word);
        });
    }

    private static DebugResult Open(Tool.ToolType type, string word)
    {
        var player = SceneObject.FindFirst<Humanoid_Player>();
        if (player is null) return DebugResult.Failed("there is no farmer in this scene");
        var animals = new List<Animal_Domestic>();
        SceneObject.FindAll(animals);
        Animal_Domestic? nearest = null;
        float best = float.PositiveInfinity;
        var here = player.Transform.Position;
        foreach (var a in animals)
        {
            if (!a.SceneObject.ActiveInHierarchy || NeedOf(a, type) is null) continue;
            float d = Vector3.DistanceSquared(a.Transform.Position, here);
            if (d < best)
            {
                best = d;
                nearest = a;
            }
        }
        if (nearest is null) return DebugResult.Failed($"no farm animal here can want {word} (buy a pen first)");
        var need = NeedOf(nearest, type)!;
        // As the clock opens a need: the new need's own calls first, then the amount.
        nearest.CurrentNeed = need;
        need.onNeedStarted.Invoke(nearest);
        nearest.NeedAmount = need.needAmount;
        if (type != Tool.ToolType.carrier && player.Movement is { } movement)
        {
            movement.MoveToPosition(nearest.Transform.Position + Beside);
            player.Transform.Rotation = Quaternion.Identity;
        }
        return DebugResult.Done($"the {nearest.Name.ToLowerInvariant()} nearest the farmer wants {word}");
    }

    /// <summary>Where the farmer is set down: on the camera's side of the animal.</summary>
    private static readonly Vector3 Beside = new(0f, 0f, -1.9f);

    private static Need? NeedOf(Animal_Domestic animal, Tool.ToolType type)
    {
        foreach (var n in animal.needs)
        {
            if (n.ToolType == type) return n;
        }
        return null;
    }
}
