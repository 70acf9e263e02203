/*
 * Checks that a Template keeps its prototype out of the running scene and builds separate
 * instances from it. Crate supplies the build function, and the journal shows when the parts of an
 * instance are awakened.
 */
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Tests.Core;

public sealed class TemplateTests
{
    public TemplateTests()
    {
        Runtime.Reset();
        Recorder.Journal.Clear();
    }

    private static Template<Recorder> Crate() => new("Crate", root =>
    {
        // The lid is attached before the crate's own recorder, yet the crate is awakened first, so
        // activation follows the hierarchy and not the order of building.
        new SceneObject("Lid", root.Transform).Attach(new Recorder { Label = "lid" });
        return root.Attach(new Recorder { Label = "crate" });
    });

    [Fact]
    public void ThePrototypeIsNeverAwakenedNorFound()
    {
        var t = Crate();
        Assert.Equal("crate", t.Prototype.Label);
        Runtime.Step(0.1f);
        Assert.Empty(Recorder.Journal);
        Assert.Null(SceneObject.FindFirst<Recorder>(includeInactive: true));
    }

    [Fact]
    public void AnInstanceIsBuiltWholeThenActivatedInHierarchyOrder()
    {
        var t = Crate();
        var a = t.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "crate.Awake", "crate.OnEnable", "lid.Awake", "lid.OnEnable" }, Recorder.Journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(t.Untyped, a.TemplateOf());

        var b = a.InstantiateFrom();
        Assert.NotSame(a, b);
        // Destroying the first instance must leave the second, made from it, alive.
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.False(a);
        Assert.True(b);
    }

    [Fact]
    public void AnInactiveInstanceWaitsForActivation()
    {
        var t = Crate();
        var a = t.Instantiate(active: false);
        Assert.Empty(Recorder.Journal);
        a.SceneObject.SetActive(true);
        // Awake and OnEnable for both the crate and the lid make four.
        Assert.Equal(4, Recorder.Journal.Count);
    }
}
