using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Physics;

/// <summary>
/// World queries. They see enabled colliders of active objects only. The broad phase is brought up to
/// date with moved transforms at each fixed step and at the first query of each frame (or at every
/// query with <see cref="AutoSyncTransforms"/>, or on <see cref="SyncTransforms"/>); shapes themselves
/// are always tested where they are now. Results come in collider Id order (overlaps) or nearest first
/// (casts, ties by Id); a caller's buffer caps how many are reported.
/// </summary>
public static class Physics
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    // Bit j of entry i set: layers i and j touch (contacts and trigger callbacks). Queries ignore this.
    private static readonly int[] layerContacts = NewContacts();

    private static int[] NewContacts()
    {
        var m = new int[32];
        Array.Fill(m, LayerMask.Everything);
        return m;
    }

    /// <summary>Makes two layers pass through each other and never report triggers to each other.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) return;
        MatrixVersion++;
        if (ignore)
        {
            layerContacts[layerA] &= ~(1 << layerB);
            layerContacts[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerContacts[layerA] |= 1 << layerB;
            layerContacts[layerB] |= 1 << layerA;
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (layerContacts[layerA] & (1 << layerB)) == 0;

    /// <summary>Every layer touches every layer again.</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(layerContacts, LayerMask.Everything);
        MatrixVersion++;
    }

    /// <summary>Changes with every change of the layer matrix, so kept trigger pairs are checked again.</summary>
    internal static int MatrixVersion { get; private set; }

    internal static bool LayersTouch(Collider a, Collider b)
    {
        int la = a.Layer, lb = b.Layer;
        return (uint)la >= 32 || (uint)lb >= 32 || (layerContacts[la] & (1 << lb)) != 0;
    }

    /// <summary>Re-check every collider's transform before each query (costs a pass over all colliders).</summary>
    public static bool AutoSyncTransforms { get; set; }

    public static void SyncTransforms() => Runtime.GetSystem<PhysicsWorld>()?.SyncTransforms();

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = Runtime.GetSystem<PhysicsWorld>();
        if (world is null || results.Length == 0) return 0;
        world.SyncForQuery();
        var found = world.QueryScratch;
        found.Clear();
        world.Grid.Query(Aabb.FromCenter(center, new Vector3(MathF.Max(0, radius))), found, layerMask);
        int n = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (Passes(c, layerMask, triggers) && c.SignedDistanceWorld(center, out _, out _) <= radius) found[n++] = c;
        }
        found.RemoveRange(n, found.Count - n);
        SortById(found);
        int count = Math.Min(n, results.Length);
        for (int i = 0; i < count; i++) results[i] = found[i];
        found.Clear();
        return count;
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Collide)
    {
        var world = Runtime.GetSystem<PhysicsWorld>();
        if (world is null) return false;
        world.SyncForQuery();
        var found = world.QueryScratch;
        found.Clear();
        world.Grid.Query(Aabb.FromCenter(center, new Vector3(MathF.Max(0, radius))), found, layerMask);
        bool any = false;
        for (int i = 0; i < found.Count && !any; i++)
        {
            var c = found[i];
            any = Passes(c, layerMask, triggers) && c.SignedDistanceWorld(center, out _, out _) <= radius;
        }
        found.Clear();
        return any;
    }

    /// <summary>Nearest hit along the ray. A ray that starts inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Collide) =>
        Cast(origin, 0, direction, out hit, maxDistance, layerMask, triggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Collide) =>
        CastAll(origin, 0, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Nearest hit of a swept sphere. A sphere that starts overlapping hits at distance 0, normal against the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Collide) =>
        Cast(origin, MathF.Max(0, radius), direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Collide) =>
        CastAll(origin, MathF.Max(0, radius), direction, results, maxDistance, layerMask, triggers);

    private static bool Passes(Collider c, int layerMask, QueryTriggers triggers) =>
        c.Registered && (triggers == QueryTriggers.Collide || !c.IsTrigger) && LayerMask.Contains(layerMask, c.SceneObject.Layer);

    private static bool CastOne(Collider c, Vector3 o, float r, Vector3 d, float max, out RaycastHit hit)
    {
        hit = default;
        float t;
        Vector3 n, p;
        if (r <= 0)
        {
            if (!c.RaycastWorld(o, d, max, out t, out n)) return false;
            p = o + d * t;
        }
        else if (!c.SphereCastWorld(o, r, d, max, out t, out n, out p))
        {
            return false;
        }
        hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
        return true;
    }

    private static bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        var world = Runtime.GetSystem<PhysicsWorld>();
        var d = Geometry.SafeNormalize(direction, Vector3.Zero);
        if (world is null || d == Vector3.Zero || !(maxDistance >= 0)) return false;
        world.SyncForQuery();
        if (!world.TryClipToWorld(origin, d, radius, ref maxDistance, out float t0)) return false;
        int stamp = world.NextCastStamp();
        var found = world.QueryScratch;
        float step = world.Grid.CellSize;
        bool any = false;
        // Walk the ray in cell-sized pieces so the cost follows the distance covered, nearest pieces first.
        for (float s = MathF.Max(0, t0 - step); s < maxDistance; s += step)
        {
            float e = MathF.Min(maxDistance, s + step);
            var a = origin + d * s;
            var b = origin + d * e;
            var box = new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(radius);
            found.Clear();
            world.Grid.Query(box, found, layerMask);
            for (int i = 0; i < found.Count; i++)
            {
                var c = found[i];
                if (c.CastStamp == stamp) continue;
                c.CastStamp = stamp;
                if (!Passes(c, layerMask, triggers) || !CastOne(c, origin, radius, d, maxDistance, out var h)) continue;
                if (!any || h.Distance < hit.Distance || (h.Distance == hit.Distance && h.Collider.Id < hit.Collider!.Id))
                {
                    hit = h;
                    any = true;
                }
            }
            if (any && hit.Distance <= e) break;
        }
        found.Clear();
        return any;
    }

    private static int CastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = Runtime.GetSystem<PhysicsWorld>();
        var d = Geometry.SafeNormalize(direction, Vector3.Zero);
        if (world is null || d == Vector3.Zero || results.Length == 0 || !(maxDistance >= 0)) return 0;
        world.SyncForQuery();
        if (!world.TryClipToWorld(origin, d, radius, ref maxDistance, out float t0)) return 0;
        int stamp = world.NextCastStamp();
        var found = world.QueryScratch;
        var hits = world.HitScratch;
        hits.Clear();
        float step = world.Grid.CellSize;
        for (float s = MathF.Max(0, t0 - step); s < maxDistance; s += step)
        {
            float e = MathF.Min(maxDistance, s + step);
            var a = origin + d * s;
            var b = origin + d * e;
            found.Clear();
            world.Grid.Query(new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(radius), found, layerMask);
            for (int i = 0; i < found.Count; i++)
            {
                var c = found[i];
                if (c.CastStamp == stamp) continue;
                c.CastStamp = stamp;
                if (Passes(c, layerMask, triggers) && CastOne(c, origin, radius, d, maxDistance, out var h)) hits.Add(h);
            }
        }
        found.Clear();
        // Nearest first, ties by Id.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && (hits[j].Distance > h.Distance || (hits[j].Distance == h.Distance && hits[j].Collider.Id > h.Collider.Id)))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
        int count = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < count; i++) results[i] = hits[i];
        hits.Clear();
        return count;
    }

    /// <summary>Sorts by creation Id without allocating (heap sort; lists are short and often sorted).</summary>
    internal static void SortById(List<Collider> list)
    {
        int n = list.Count;
        if (n < 2) return;
        if (n <= 24)
        {
            for (int i = 1; i < n; i++)
            {
                var c = list[i];
                int j = i - 1;
                while (j >= 0 && list[j].Id > c.Id) { list[j + 1] = list[j]; j--; }
                list[j + 1] = c;
            }
            return;
        }
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(list, i, n);
        for (int end = n - 1; end > 0; end--)
        {
            (list[0], list[end]) = (list[end], list[0]);
            SiftDown(list, 0, end);
        }
    }

    private static void SiftDown(List<Collider> list, int i, int n)
    {
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) return;
            int m = l + 1 < n && list[l + 1].Id > list[l].Id ? l + 1 : l;
            if (list[i].Id >= list[m].Id) return;
            (list[i], list[m]) = (list[m], list[i]);
            i = m;
        }
    }
}
