/*
 * Reads a running farm without changing it, so that scenarios can compare two runs or stop a long
 * one. Hash hands the store and a per-part callback to StateHash, and Hex turns the result into
 * text for assertions. FirstBrokenValue goes through transforms, then inventories, then storages,
 * and returns at the first fault with a message that Path locates in the hierarchy. The scans
 * share static lists, so two of them must not run at once.
 */
using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>What the hardening scenarios read off a running farm: its hash, broken values, pooled instances.</summary>
internal static class FarmState
{
    /// <summary>
    /// Scratch lists kept between calls; each is cleared before its scan, and holds its last finds
    /// until the next one.
    /// </summary>
    private static readonly List<PooledComponent> pooled = new();
    private static readonly List<Humanoid> humanoids = new();
    private static readonly List<ResourceStorage> storages = new();

    /// <summary>The scene with every humanoid's inventory, and the store's values.</summary>
    public static ulong Hash(IPreferenceStore? store) => StateHash.Compute(store, Game.Services.RunStateHash.Part);

    /// <summary>Pooled instances, in the pools or out of them.</summary>
    public static int PooledCount()
    {
        pooled.Clear();
        SceneObject.FindAll(pooled, includeInactive: true);
        return pooled.Count;
    }

    /// <summary>The first non-finite transform or negative count in the scene, or null when all is sane.</summary>
    public static string? FirstBrokenValue()
    {
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                // Depth first: a parent is reported before its children, so a bad value passed
                // down is named near its source.
                string? found = BrokenTransform(roots[i]);
                if (found is not null) return found;
            }
        }

        humanoids.Clear();
        SceneObject.FindAll(humanoids, includeInactive: true);
        foreach (var h in humanoids)
        {
            for (int i = 0; i < h.Resources.Count; i++)
            {
                if (h.Resources[i].Count < 0) return $"{Path(h.SceneObject)} holds {h.Resources[i].Count} {h.Resources[i].ResourceInfo.Id}";
            }
        }

        storages.Clear();
        SceneObject.FindAll(storages, includeInactive: true);
        foreach (var s in storages)
        {
            // The starting count may exceed the capacity: with capacity 10 and defaultCount 15, a
            // count of 15 passes and 16 is reported.
            if (s.Count < 0 || s.Count > Math.Max(s.Capacity, s.defaultCount)) return $"storage {Path(s.SceneObject)} holds {s.Count} of {s.Capacity}";
        }
        return null;
    }

    private static string? BrokenTransform(SceneObject o)
    {
        var t = o.Transform;
        if (!Finite(t.Position) || !Finite(t.LocalScale) || !Finite(t.Rotation)) return $"{Path(o)} at {t.Position} rotation {t.Rotation} scale {t.LocalScale}";
        for (int i = 0; i < t.ChildCount; i++)
        {
            string? found = BrokenTransform(t.GetChild(i).SceneObject);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// False for NaN and for either infinity.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static string Path(SceneObject o)
    {
        string path = o.Name;
        // Walks up to the root, prepending each name, which gives root/child/object.
        for (var p = o.Transform.Parent; p is not null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    /// <summary>
    /// Pads to sixteen digits, so 255 gives 00000000000000ff.
    /// </summary>
    public static string Hex(ulong h) => h.ToString("x16", CultureInfo.InvariantCulture);
}
