/*
 * Checks that the spawner places the asked number of targets inside its area. The bounds come from
 * two corner objects, the targets from a template, and a single short runtime step is enough for
 * the spawner to do its work. Its settings therefore have to be in place before that step.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;

namespace Hayfield.Game.Tests.Tools;

public sealed class ToolTargetSpawnerTests
{
    /// <summary>
    /// The smallest possible target: it is valid at all times, so the spawner has no reason to pass
    /// it over.
    /// </summary>
    private sealed class Stone : ToolTarget
    {
        public override Tool.ToolType ToolType => Tool.ToolType.pickaxe;

        public override bool IsValid => true;
    }

    public ToolTargetSpawnerTests() => Runtime.Reset();

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void ItScattersItsCountInsideTheArea(int count)
    {
        var area = new SceneObject("Area");
        var lo = new SceneObject("Min", area.Transform);
        lo.Transform.Position = new Vector3(-5, 0, -5);
        var hi = new SceneObject("Max", area.Transform);
        hi.Transform.Position = new Vector3(5, 0, 5);
        var bounds = area.AddComponent<Bounds>();
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;
        var template = new Template<Stone>("Stone", root => root.AddComponent<Stone>());

        var spawner = new SceneObject("Spawner").AddComponent<ToolTargetSpawner>();
        spawner.bounds = bounds;
        spawner.toolTargetPrefab = template.Prototype;
        spawner.count = count;
        Runtime.Step(0.02f);

        Assert.Equal(count, spawner.Spawned.Count);
        // A pooled instance handed out twice would pass the count above but fail here.
        Assert.Equal(count, spawner.Spawned.Distinct().Count());
        Assert.All(spawner.Spawned, t => Assert.True(bounds.IsWithinBounds2D(t.Transform.Position, 0f) && t.SceneObject.ActiveInHierarchy));
    }
}
