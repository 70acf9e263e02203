using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.Tests.Rendering;

/// <summary>The index must hand over exactly what a test of every renderer would, however things moved.</summary>
public sealed class RenderIndexTests
{
    private readonly struct Ball(Vector3 centre, float radius) : ISphereVolume
    {
        public bool Intersects(Vector3 c, float r) => Vector3.Distance(c, centre) <= r + radius;

        public bool Contains(Vector3 c, float r) => Vector3.Distance(c, centre) + r <= radius;
    }

    public RenderIndexTests() => Runtime.Reset();

    private static List<MeshRenderer> Brute(in Ball ball)
    {
        var all = new List<MeshRenderer>();
        foreach (var r in MeshRenderer.Active)
        {
            var m = r.Transform.LocalToWorld;
            if (ball.Intersects(m.Translation, RenderIndex.BoundingRadius(m))) all.Add(r);
        }
        return all;
    }

    private static void Same(in Ball ball)
    {
        var found = new List<MeshRenderer>();
        RenderIndex.Query(ball, found);
        Assert.Equal(Brute(ball).Select(r => r.Id).Order(), found.Select(r => r.Id).Order());
    }

    [Fact]
    public void Finds_what_a_full_scan_finds_through_moves_parents_and_switches()
    {
        var random = new GameRandom(5);
        var parents = new List<SceneObject>();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 20; i++)
        {
            var p = new SceneObject($"p{i}");
            p.Transform.Position = new Vector3(random.Range(-60f, 60f), 0, random.Range(-60f, 60f));
            parents.Add(p);
            for (int k = 0; k < 5; k++)
            {
                var o = new SceneObject($"r{i}.{k}", p.Transform);
                o.Transform.LocalPosition = new Vector3(random.Range(-3f, 3f), random.Range(0f, 2f), random.Range(-3f, 3f));
                o.Transform.LocalScale = new Vector3(random.Range(0.2f, 4f));
                renderers.Add(o.AddComponent<MeshRenderer>());
            }
        }
        Assert.Equal(100, RenderIndex.Count);
        for (int round = 0; round < 30; round++)
        {
            var ball = new Ball(new Vector3(random.Range(-60f, 60f), 0, random.Range(-60f, 60f)), random.Range(1f, 30f));
            Same(ball);
            // Parents walk off (across columns), children change size, some switch off and on, some go.
            var p = parents[random.Range(0, parents.Count)];
            p.Transform.Position += new Vector3(random.Range(-20f, 20f), 0, random.Range(-20f, 20f));
            var r = renderers[random.Range(0, renderers.Count)];
            if (r.IsAlive) r.Transform.LocalScale = new Vector3(random.Range(0.1f, 6f));
            var s = renderers[random.Range(0, renderers.Count)];
            if (s.IsAlive) s.SceneObject.SetActive(!s.SceneObject.ActiveSelf);
            if (round % 10 == 9) SceneObject.DestroyImmediate(renderers[round].SceneObject);
            Same(ball);
        }
    }

    [Fact]
    public void Two_renderers_on_one_object_both_follow_it()
    {
        var o = new SceneObject("pair");
        var a = o.AddComponent<MeshRenderer>();
        var b = o.AddComponent<MeshRenderer>();
        var here = new Ball(Vector3.Zero, 1f);
        var there = new Ball(new Vector3(100, 0, 0), 1f);
        Same(here);
        o.Transform.Position = new Vector3(100, 0, 0);
        var found = new List<MeshRenderer>();
        RenderIndex.Query(there, found);
        Assert.Equal(2, found.Count);
        a.Enabled = false;
        o.Transform.Position = Vector3.Zero;
        found.Clear();
        RenderIndex.Query(here, found);
        Assert.Equal(new[] { b }, found);
    }
}
