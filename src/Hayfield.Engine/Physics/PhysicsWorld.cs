/*
 * Holds the live colliders in a spatial grid and the rigid bodies in Id order, and advances them
 * in FixedStep. Outside changes arrive through Changed, which fills two queues: SyncTransforms
 * drains one to re-file colliders in the grid, DetectTriggers drains the other to look for overlap
 * partners. Integrate notes contacts in each body's TouchingNext and SolveBodyPairs then makes
 * those sets current, so it has to run after the last Integrate of the step. Contacts and overlaps
 * found while solving are buffered as events and sent once positions are final, but a collider
 * that unregisters has its trigger exits sent from inside Unregister. Handlers can therefore
 * change the pair list between two events, which is why dispatch looks each pair up again.
 */
using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Engine.Physics;

/// <summary>
/// The physics simulation, stepped in each fixed step: kinematic moves, dynamic integration with swept
/// and discrete contacts, body-against-body separation, collision-enter callbacks, then triggers.
/// <para>Trigger order: in each fixed step, exits are delivered first, then enters, then stays (a pair
/// that begins overlapping gets its enter and a stay in that step). Within each group pairs run in the
/// order of their lower collider Id, then the higher; within a pair the lower-Id collider's object is told
/// first. When a collider of an overlapping pair is disabled, deactivated or destroyed, the staying party
/// is told at once, then the leaving one. Callbacks go to every living component of the collider's object
/// and of its rigid body's object, enabled or not (so a handler may re-enable itself).</para>
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>
    /// Edge length of a grid cell in world units, and also the unit of the margin that Grow
    /// reserves around the world.
    /// </summary>
    private const float CellSize = 4f;
    /// <summary>
    /// A probe this close to a surface still counts as touching it, so a resting body keeps its
    /// contact without having to sink in.
    /// </summary>
    private const float ContactSkin = 0.01f;
    /// <summary>
    /// Closing speeds up to this get no restitution, so a slow contact comes to rest instead of
    /// bouncing in ever smaller hops.
    /// </summary>
    private const float BounceThreshold = 1f;

    // Working lists start this roomy: one grown in the middle of play, each time a crowd beats the last, allocates.
    private const int Room = 256;

    private readonly SpatialGrid grid = new(CellSize);
    /// <summary>
    /// Unordered: each collider's WorldIndex is its slot here, and Unregister fills a gap with the
    /// last entry.
    /// </summary>
    private readonly List<Collider> colliders = new();
    /// <summary>
    /// Kept in ascending Id, so bodies are stepped in the same order however they were registered.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Current overlaps, sorted by A.Id and then B.Id. FindPair's binary search and the merge in
    /// DetectTriggers both depend on that order.
    /// </summary>
    private List<TriggerPair> pairs = new(Room * 4);
    private List<TriggerPair> nextPairs = new(Room * 4);
    private readonly List<TriggerEvent> triggerEvents = new(Room * 8);
    /// <summary>
    /// Used as a stack: each DeliverLeavingExits call owns only the range it appended, because a
    /// handler may make another collider leave meanwhile.
    /// </summary>
    private readonly List<TriggerPair> leaving = new(Room);
    private readonly List<CollisionEvent> collisionEvents = new(Room);
    /// <summary>
    /// Body-against-body contacts of the previous step; a contact missing here but found now raises
    /// a collision event.
    /// </summary>
    private List<Rigidbody.Contact> bodyContacts = new(Room);
    private List<Rigidbody.Contact> bodyContactsNext = new(Room);
    /// <summary>
    /// Shared by Integrate and SolveBodyPairs, each of which clears it before its own query.
    /// </summary>
    private readonly List<Collider> candidates = new(Room);
    private readonly List<Collider> wakeScratch = new(Room);
    private readonly List<Collider> triggerScratch = new(Room);
    /// <summary>
    /// Colliders whose TriggerDirty flag is set. The flags outlive the detection and are cleared at
    /// the start of the next one.
    /// </summary>
    private readonly List<Collider> changed = new(Room);
    // Colliders whose transform, shape, layer, trigger flag or body changed: to re-file, and to look for partners.
    private readonly List<Collider> syncQueue = new(Room);
    private readonly List<Collider> detectQueue = new(Room);
    private readonly List<TriggerPair> found = new(Room);
    /// <summary>
    /// The layer matrix version at the last trigger detection; a different version makes every
    /// collider a suspect.
    /// </summary>
    private int detectedMatrix = -1;
    private readonly List<Collider> attachScratch = new(Room);
    internal readonly List<Collider> QueryScratch = new(Room);
    internal readonly List<RaycastHit> HitScratch = new(Room);
    /// <summary>
    /// One sphere per entry: the centre relative to the body in its own frame in X, Y, Z and the
    /// radius in W. The same index in probeOwners gives the collider it came from.
    /// </summary>
    private Vector4[] probes = new Vector4[64];
    private Collider[] probeOwners = new Collider[64];
    private int lastSyncFrame = -1;
    private long lastSyncFixed = -1;
    private bool hasBounds;
    /// <summary>
    /// Union of the bounds filed so far. It only grows, so it can be larger than what the present
    /// colliders fill.
    /// </summary>
    private Aabb occupied;
    private int castStamp;

    /// <summary>
    /// An overlapping pair, with A the collider of lower Id. It is a value type, so a changed copy
    /// must be written back into the list.
    /// </summary>
    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// True once the enter callback has been started; a pair without it gets neither an exit
        /// nor a stay.
        /// </summary>
        public bool Entered;
    }

    private enum TriggerKind { Enter, Stay, Exit }

    private readonly record struct TriggerEvent(TriggerKind Kind, Collider A, Collider B);

    /// <summary>
    /// Normal points from B towards A and RelativeVelocity is A's as seen from B, so both change
    /// sign when B is told.
    /// </summary>
    private readonly record struct CollisionEvent(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    public PhysicsWorld()
    {
        Reserve(Collider.Census, Rigidbody.Census);
    }

    /// <summary>Room for every collider and body made so far, so one switched on in play never grows the lists.</summary>
    internal void Reserve(int colliderCount, int bodyCount)
    {
        RunCensus.Reserve(colliders, colliderCount);
        RunCensus.Reserve(bodies, bodyCount);
    }

    internal static PhysicsWorld Ensure()
    {
        var w = Runtime.GetSystem<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld();
            Runtime.AddSystem(w);
        }
        return w;
    }

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.Count;

    internal SpatialGrid Grid => grid;

    // ---- Registration ----

    internal void Register(Collider c)
    {
        if (c.Registered && ReferenceEquals(c.World, this)) return;
        // Still filed in the world of a runtime since reset: that world is gone, this one files it afresh.
        if (c.Registered) c.World?.Unregister(c);
        c.Registered = true;
        c.World = this;
        // Links the collider at the head of its transform's own list, which TransformMoved walks
        // to queue colliders when the transform moves.
        var t = c.Transform;
        c.NextOnTransform = t.Colliders;
        t.Colliders = c;
        c.EnsureWorld();
        _ = t.LocalToWorld; // clean, so its next move tells us
        // The index has to be taken before the Add, while Count still equals the slot the collider
        // will get.
        c.WorldIndex = colliders.Count;
        colliders.Add(c);
        grid.Insert(c);
        // The bounds as last filed. SyncOne and Unregister use them to find sleepers around the
        // place the collider leaves.
        c.SyncedBounds = c.Bounds;
        // Makes the stamp differ from WorldStamp, so the next detection looks for partners even if
        // the collider has not moved since it was last registered.
        c.DetectedStamp = int.MinValue;
        Changed(c);
        Grow(c.Bounds);
        Attach(c, FindBody(c));
        // Its stay handlers are looked up now, when it joins, not at its first stay in the middle of play.
        RefreshStayHandlers(c);
        // A new solid may now touch or push a sleeping body, so sleepers beside it must be stepped
        // again. A trigger pushes nothing.
        if (!c.IsTrigger) WakeNear(c.Bounds);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered || !ReferenceEquals(c.World, this)) return;
        c.Registered = false;
        c.World = null;
        var t = c.Transform;
        // The list is singly linked, so unless the collider is the head, the entry before it has
        // to be found and pointed past it.
        if (ReferenceEquals(t.Colliders, c)) t.Colliders = c.NextOnTransform;
        else
        {
            for (var p = t.Colliders; p is not null; p = p.NextOnTransform)
            {
                if (!ReferenceEquals(p.NextOnTransform, c)) continue;
                p.NextOnTransform = c.NextOnTransform;
                break;
            }
        }
        c.NextOnTransform = null;
        grid.Remove(c);
        // Swap removal: with five colliders, removing slot 1 moves the one in slot 4 there and
        // updates its index, without shifting the rest.
        int i = c.WorldIndex;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].WorldIndex = i;
        colliders.RemoveAt(last);
        // Must come after the swap, which writes this collider's own index again when it was the
        // last in the list.
        c.WorldIndex = -1;
        c.Body?.Colliders.Remove(c);
        c.Body = null;
        // Whatever slept against this solid may have lost its support, so it is woken to fall or
        // settle again.
        if (!c.IsTrigger) WakeNear(c.SyncedBounds);
        // Comes last because it runs handlers, which must find the collider already out of the
        // lists and the grid.
        DeliverLeavingExits(c);
    }

    internal void RegisterBody(Rigidbody b)
    {
        if (b.Registered) return;
        // Set before the colliders are gathered below, since FindBody passes over bodies that are
        // not registered.
        b.Registered = true;
        // Walks back from the end to keep Id order: with 3, 5, 9 in the list, a body with Id 7
        // goes in at index 2.
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Id > b.Id) at--;
        bodies.Insert(at, b);
        // Without a last position the first kinematic step measures no velocity, so being placed
        // somewhere does not read as a fast move.
        b.HasLastPosition = false;
        // Marks a body that has never been settled; FixedStep does not take the version difference
        // of such a sleeper for an outside move.
        b.SyncedVersion = int.MinValue;
        b.WakeUp();
        attachScratch.Clear();
        b.SceneObject.GetComponentsInChildren(attachScratch, false);
        for (int i = 0; i < attachScratch.Count; i++)
        {
            var c = attachScratch[i];
            // A collider below a nearer registered body stays with that one; the others move here,
            // even from a body further up.
            if (c.Registered && FindBody(c) == b) Attach(c, b);
        }
        attachScratch.Clear();
    }

    internal void UnregisterBody(Rigidbody b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        bodies.Remove(b);
        attachScratch.Clear();
        // Works on a copy, since the body's own list is emptied before its colliders are handed
        // on.
        attachScratch.AddRange(b.Colliders);
        b.Colliders.Clear();
        for (int i = 0; i < attachScratch.Count; i++)
        {
            attachScratch[i].Body = null;
            // Needed for colliders that find no other body: Attach returns at once when the body
            // stays null, and would not queue them.
            Changed(attachScratch[i]);
            Attach(attachScratch[i], FindBody(attachScratch[i]));
        }
        attachScratch.Clear();
        b.Touching.Clear();
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the nearest registered body;
    /// null means the collider is static.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Registered) return rb;
        }
        return null;
    }

    private static void Attach(Collider c, Rigidbody? b)
    {
        if (ReferenceEquals(c.Body, b)) return;
        c.Body?.Colliders.Remove(c);
        c.Body = b;
        // Whether two colliders can form a trigger pair depends on their bodies, so a change of
        // body queues the collider for detection.
        c.World?.Changed(c);
        if (b is null) return;
        var list = b.Colliders;
        // Inserted in Id order, so probes and contacts are worked through in the same order
        // however the colliders were attached.
        int at = list.Count;
        while (at > 0 && list[at - 1].Id > c.Id) at--;
        list.Insert(at, c);
    }

    private void Grow(in Aabb b)
    {
        // Bounds already inside the known world cost only this test, which is the usual case for a
        // body moving about.
        if (hasBounds && occupied.Contains(b.Min) && occupied.Contains(b.Max)) return;
        occupied = hasBounds ? occupied.Union(b) : b;
        hasBounds = true;
        // A cell of room all round and headroom above (pickups hop, fragments fly), so what moves about
        // the world finds its cells made.
        var room = occupied.Expanded(CellSize);
        // With occupied running from (0,0,0) to (10,2,10), the room is (-4,-4,-4) to (14,6,14),
        // and the headroom lifts its top to 18.
        grid.Reserve(new Aabb(room.Min, room.Max + new Vector3(0, 3 * CellSize, 0)));
    }

    // A body falling off the world's edge (a fragment flung past the last tile) does not make the world
    // deeper: reserving a whole layer of cells under the farm for it allocated mid-play. It files itself in
    // the few cells it passes through instead.
    private void GrowAbove(in Aabb b)
    {
        if (!hasBounds || b.Max.Y < occupied.Min.Y)
        {
            if (!hasBounds) Grow(b);
            return;
        }
        // Cuts the box off at the world's present floor: with the floor at 0, a body reaching from
        // -1 to 1 grows the world only by its part from 0 to 1.
        Grow(new Aabb(new Vector3(b.Min.X, MathF.Max(b.Min.Y, occupied.Min.Y), b.Min.Z), b.Max));
    }

    private void WakeNear(in Aabb box)
    {
        if (bodies.Count == 0) return;
        wakeScratch.Clear();
        // The small margin also finds bodies that rest beside the box with a slight gap instead of
        // overlapping it.
        grid.Query(box.Expanded(0.05f), wakeScratch);
        for (int i = 0; i < wakeScratch.Count; i++)
        {
            var b = wakeScratch[i].Body;
            if (b is not null && !b.IsKinematic && b.IsSleeping) b.WakeUp();
        }
        wakeScratch.Clear();
    }

    // ---- Broad phase upkeep ----

    /// <summary>Re-inserts colliders whose transform or shape changed; wakes sleepers beside moved solids.</summary>
    public void SyncTransforms()
    {
        // Remembers the frame and fixed step of this sync, so that SyncForQuery can skip repeated
        // work.
        lastSyncFrame = Time.FrameCount;
        lastSyncFixed = Time.FixedStepCount;
        // Only what changed: a transform tells its colliders when it (or one above it) moves.
        for (int i = 0; i < syncQueue.Count; i++)
        {
            var c = syncQueue[i];
            // Cleared before the work, so a change made during it can queue the collider again;
            // the loop reads Count afresh and would reach it.
            c.SyncQueued = false;
            if (!c.Registered) continue;
            SyncOne(c);
            _ = c.Transform.LocalToWorld; // clean again, so the next move tells us
        }
        syncQueue.Clear();
    }

    /// <summary>A transform's world matrix went out of date (or its object's layer changed): its colliders are queued.</summary>
    internal static void TransformMoved(Transform t)
    {
        for (var c = t.Colliders; c is not null; c = c.NextOnTransform) c.World?.Changed(c);
    }

    /// <summary>
    /// Each flag keeps a collider from entering its queue twice. There are two because the queues
    /// are drained at different times: the sync one also before queries, the detection one only in
    /// the fixed step.
    /// </summary>
    internal void Changed(Collider c)
    {
        if (!c.SyncQueued)
        {
            c.SyncQueued = true;
            syncQueue.Add(c);
        }
        if (!c.DetectQueued)
        {
            c.DetectQueued = true;
            detectQueue.Add(c);
        }
    }

    internal void SyncForQuery()
    {
        // With automatic syncing off, the first query in a frame or fixed step syncs and later
        // ones reuse it, so a move made between two queries of the same frame shows up only at the
        // next sync.
        if (Physics.AutoSyncTransforms || lastSyncFrame != Time.FrameCount || lastSyncFixed != Time.FixedStepCount) SyncTransforms();
    }

    private void SyncOne(Collider c)
    {
        // Nothing to do when the world shape is current and the grid entry was filed from that
        // same shape.
        if (!c.WorldOutOfDate && c.Proxy.Stamp == c.WorldStamp) return;
        var old = c.SyncedBounds;
        if (!grid.Update(c)) return;
        c.SyncedBounds = c.Bounds;
        Grow(c.SyncedBounds);
        var b = c.Body;
        if (c.IsTrigger) return;
        // A moved static or kinematic solid wakes sleepers at its old place, where they may lose
        // support, and at its new one. A dynamic body only wakes itself, and only if its transform
        // moved since Settle last recorded it.
        if (b is null || b.IsKinematic) WakeNear(old.Union(c.SyncedBounds));
        else if (b.IsSleeping && b.Transform.Version != b.SyncedVersion) b.WakeUp();
    }

    // ---- The fixed step ----

    public override void FixedStep(float dt)
    {
        // Guards the divisions by dt in StepKinematic.
        if (dt <= 0) return;
        SyncTransforms();
        // Kinematic bodies go first, so the dynamic ones below meet surfaces at their new places
        // and with this step's velocities.
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsKinematic) StepKinematic(bodies[i], dt);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) continue;
            if (b.IsSleeping)
            {
                // A sleeper whose transform was changed from outside is woken and integrated in
                // this same step.
                if (b.Transform.Version != b.SyncedVersion && b.SyncedVersion != int.MinValue) b.WakeUp();
                else continue;
            }
            Integrate(b, dt);
        }
        SolveBodyPairs();
        DispatchCollisions();
        DetectTriggers();
        DispatchTriggers();
    }

    /// <summary>
    /// Moves a kinematic body to its requested target and measures its velocity from how far the
    /// transform really went, so direct transform changes count too. The early return asks for zero
    /// velocity, so a body that has just stopped runs once more to measure zero.
    /// </summary>
    private void StepKinematic(Rigidbody b, float dt)
    {
        var t = b.Transform;
        // A kinematic body standing still (a prop) costs nothing until it moves again.
        if (!b.HasMovePosition && !b.HasMoveRotation && b.HasLastPosition && t.Version == b.KinematicVersion
            && b.Velocity == Vector3.Zero && b.AngularVelocity == Vector3.Zero) return;
        if (b.HasMovePosition) { t.Position = b.MoveTarget; b.HasMovePosition = false; }
        if (b.HasMoveRotation) { t.Rotation = b.MoveRotationTarget; b.HasMoveRotation = false; }
        var pos = t.Position;
        var rot = t.Rotation;
        if (b.HasLastPosition)
        {
            // A move of 0.1 in a step of 0.02 gives a speed of 5. Dynamic bodies are carried and
            // pushed by this through SurfaceVelocity.
            var v = (pos - b.LastPosition) / dt;
            // The turn from the last rotation to this one, in world axes.
            var dq = rot * Quaternion.Inverse(b.LastRotation);
            // A quaternion and its negative are the same rotation; the one with W at or above 0
            // turns the short way, by at most 180 degrees.
            if (dq.W < 0) dq = -dq;
            float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            var w = Vector3.Zero;
            // A turn too small to have a dependable axis leaves the angular velocity at zero and
            // avoids dividing by almost nothing.
            if (sinHalf > 1e-7f)
            {
                // A quarter turn has sinHalf and W both near 0.707: Atan2 gives pi/4, doubled to
                // pi/2, which is then spread over dt.
                float angle = 2 * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
            }
            b.SetVelocityInternal(v, w);
        }
        b.LastPosition = pos;
        b.LastRotation = rot;
        b.HasLastPosition = true;
        // Read after the moves above, so they do not look like a new change at the next step.
        b.KinematicVersion = t.Version;
        // Re-filed at once and not at the next sync, so that dynamic bodies in this step query the
        // new place.
        for (int i = 0; i < b.Colliders.Count; i++) SyncOne(b.Colliders[i]);
    }

    /// <summary>
    /// Velocity of the surface at a point: the body's own plus that of its spin. A point 2 from the
    /// axis of a body turning at 3 radians per second moves at 6. A collider without a body stands
    /// still.
    /// </summary>
    private static Vector3 SurfaceVelocity(Collider c, Vector3 point)
    {
        var b = c.Body;
        if (b is null) return Vector3.Zero;
        return b.Velocity + Vector3.Cross(b.AngularVelocity, point - b.LastPosition);
    }

    /// <summary>
    /// Steps one dynamic body against static and kinematic solids: velocity first, then a swept
    /// move, then the turn, then a push out of what is still overlapped. Other dynamic bodies are
    /// left to SolveBodyPairs.
    /// </summary>
    private void Integrate(Rigidbody b, float dt)
    {
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var v = b.Velocity;
        var w = b.AngularVelocity;
        if (b.UseGravity) v += Physics.Gravity * dt;
        // A force is divided by mass and an acceleration is not: force 10 on mass 2 for 0.02 adds
        // 0.1 to the speed. Both are cleared next, so they act for one step.
        v += (b.PendingForce / b.Mass + b.PendingAcceleration) * dt;
        b.PendingForce = b.PendingAcceleration = Vector3.Zero;
        // Dividing, not subtracting, means strong drag can never reverse the motion: drag 50 at dt
        // 0.02 halves the speed.
        v /= 1 + MathF.Max(0, b.Drag) * dt;
        w /= 1 + MathF.Max(0, b.AngularDrag) * dt;
        if (b.FreezeRotation) w = Vector3.Zero;

        // The body's shape as spheres in its own frame.
        int count = 0;
        var box = default(Aabb);
        bool any = false;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            c.EnsureWorld();
            box = any ? box.Union(c.Bounds) : c.Bounds;
            any = true;
            // Leaves at least 16 free entries before each GetProbes call; both arrays double
            // together so their indices keep matching.
            if (probes.Length < count + 16)
            {
                Array.Resize(ref probes, probes.Length * 2);
                Array.Resize(ref probeOwners, probeOwners.Length * 2);
            }
            int n = c.GetProbes(probes.AsSpan(count));
            for (int k = 0; k < n; k++)
            {
                var p = probes[count + k];
                // Stored in the body's frame, so the passes below can place the probes at any new
                // pos and rot without asking the colliders again.
                var off = Vector3.Transform(new Vector3(p.X, p.Y, p.Z) - pos, inv);
                probes[count + k] = new Vector4(off, p.W);
                probeOwners[count + k] = c;
            }
            count += n;
        }

        float reach = 0.05f;
        // Distance from the body's position to the farthest edge of any probe, at least 0.05 so
        // the inertia below never becomes zero.
        for (int k = 0; k < count; k++) reach = MathF.Max(reach, new Vector3(probes[k].X, probes[k].Y, probes[k].Z).Length() + probes[k].W);
        float invMass = 1f / b.Mass;
        // Treats the body as a solid sphere of radius reach, 0.4 * m * r * r: mass 2 and reach 0.5
        // give 0.2, so the inverse is 5. Zero for a frozen body means contacts cannot spin it.
        float invInertia = b.FreezeRotation ? 0 : 1f / (0.4f * b.Mass * reach * reach);
        float e = Math.Clamp(b.Bounciness, 0, 1);
        float mu = MathF.Max(0, b.Friction);
        b.TouchingNext.Clear();

        if (any)
        {
            var motion = v * dt;
            // Covers the box at the start and at the end of the move, so a single query serves
            // both passes.
            var swept = box.Union(new Aabb(box.Min + motion, box.Max + motion)).Expanded(ContactSkin * 2);
            candidates.Clear();
            grid.Query(swept, candidates);
            // Runs backwards so that RemoveAt does not shift entries still to be tested.
            for (int i = candidates.Count - 1; i >= 0; i--)
            {
                var c = candidates[i];
                if (!c.Registered || c.IsTrigger || ReferenceEquals(c.Body, b) || (c.Body is not null && !c.Body.IsKinematic) || !TouchesAny(b, c)) candidates.RemoveAt(i);
            }
            // The grid's order is not relied on: contacts are solved one after another, so their
            // order affects the result.
            Physics.SortById(candidates);

            // Swept pass: the inner spheres never pass through a surface, however fast.
            float remaining = dt;
            // Handles up to three impacts in a step, each with the velocity the last one left.
            // Motion still remaining after the third hit is dropped.
            for (int iter = 0; iter < 3 && remaining > 0; iter++)
            {
                var delta = v * remaining;
                float len = delta.Length();
                if (len < 1e-7f) break;
                var dir = delta / len;
                float bestT = float.MaxValue;
                Vector3 bestN = default, bestP = default;
                Collider? bestC = null, bestOwn = null;
                for (int k = 0; k < count; k++)
                {
                    float r = probes[k].W;
                    if (r <= 0) continue;
                    // The swept sphere is a little smaller than the probe, 0.48 for a radius of
                    // 0.5 and half size for tiny ones, so a body lying on a surface can slide
                    // along it without being stopped at distance zero.
                    float skin = MathF.Min(0.02f, r * 0.5f);
                    var center = pos + Vector3.Transform(new Vector3(probes[k].X, probes[k].Y, probes[k].Z), rot);
                    for (int j = 0; j < candidates.Count; j++)
                    {
                        var c = candidates[j];
                        // A hit at an equal distance does not replace the one already found, so
                        // ties go to the earlier probe and then the lower collider Id.
                        if (!c.SphereCastWorld(center, r - skin, dir, len, out float th, out var nh, out var ph) || th >= bestT) continue;
                        if (th <= 0)
                        {
                            // The sphere overlaps at the start, where the sweep's own normal is
                            // not used: the nearest surface point and its normal decide whether
                            // the body is moving further in.
                            c.SignedDistanceWorld(center, out ph, out nh);
                            if (Vector3.Dot(nh, dir) >= 0) continue; // already leaving
                        }
                        bestT = th; bestN = nh; bestP = ph; bestC = c; bestOwn = probeOwners[k];
                    }
                }
                if (bestC is null)
                {
                    pos += delta;
                    break;
                }
                pos += dir * bestT;
                // Taken before Respond changes the velocities, so handlers are given the speed of
                // the impact and not that of the rebound.
                var rel = v + Vector3.Cross(w, bestP - pos) - SurfaceVelocity(bestC, bestP);
                Respond(ref v, ref w, pos, bestP, bestN, SurfaceVelocity(bestC, bestP), invMass, invInertia, e, mu);
                Touch(b, bestOwn!, bestC, bestP, bestN, rel);
                // Keeps the unused share of the time: a hit three quarters along the path leaves a
                // quarter of it for the new velocity.
                remaining *= 1 - bestT / len;
            }

            if (w != Vector3.Zero)
            {
                // Adds half of the angular velocity times dt times the rotation, a first-order
                // step. The sum is no longer of unit length, hence the normalizing.
                var spin = new Quaternion(w * dt * 0.5f, 0) * rot;
                rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
            }

            // Discrete pass: push probes out of what they sink into, one contact at a time.
            for (int iter = 0; iter < 2; iter++)
            {
                for (int k = 0; k < count; k++)
                {
                    float r = probes[k].W;
                    for (int j = 0; j < candidates.Count; j++)
                    {
                        var c = candidates[j];
                        // Worked out again for each contact, because the one before may have moved
                        // pos.
                        var center = pos + Vector3.Transform(new Vector3(probes[k].X, probes[k].Y, probes[k].Z), rot);
                        float sd = c.SignedDistanceWorld(center, out var cp, out var n);
                        float depth = r - sd;
                        // With radius 0.5, a distance of 0.45 is 0.05 deep and gets pushed out; a
                        // distance of 0.505 is inside the skin, so it is a contact but is not
                        // moved.
                        if (depth <= -ContactSkin) continue;
                        var sv = SurfaceVelocity(c, cp);
                        var rel = v + Vector3.Cross(w, cp - pos) - sv;
                        if (depth > 0) pos += n * depth;
                        Respond(ref v, ref w, pos, cp, n, sv, invMass, invInertia, e, mu);
                        Touch(b, probeOwners[k], c, cp, n, rel);
                    }
                }
            }
        }
        else
        {
            pos += v * dt;
        }

        // The sum is not finite as soon as one coordinate is NaN or infinite. The body then stays
        // where it was and stops, so bad numbers do not reach the transform or the grid.
        if (!float.IsFinite(pos.X + pos.Y + pos.Z)) { pos = t.Position; v = Vector3.Zero; w = Vector3.Zero; }
        t.SetPositionAndRotation(pos, rot);
        b.SetVelocityInternal(v, w);
        Settle(b, dt);
    }

    /// <summary>
    /// Called after the engine has moved a body itself: records the transform version so this move
    /// is not taken for an outside one, re-files the colliders and counts the time spent slow.
    /// SolveBodyPairs passes a dt of 0, which adds no slow time.
    /// </summary>
    private void Settle(Rigidbody b, float dt)
    {
        b.SyncedVersion = b.Transform.Version;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (grid.Update(c)) { c.SyncedBounds = c.Bounds; GrowAbove(c.SyncedBounds); }
        }
        float th = b.SleepThreshold;
        // Both speeds are compared squared; the factor 4 lets the angular speed reach twice the
        // threshold.
        if (b.Velocity.LengthSquared() < th * th && b.AngularVelocity.LengthSquared() < 4 * th * th)
        {
            b.SlowTime += dt;
            if (b.SlowTime >= b.SleepDelay) b.Sleep();
        }
        else
        {
            // Any quicker step starts the count again, so only an unbroken slow spell of
            // SleepDelay puts the body to sleep.
            b.SlowTime = 0;
        }
    }

    /// <summary>
    /// Applies one contact's impulses to v and w: first along the normal to stop or bounce the
    /// approach, then along the surface as friction. The surface is treated as immovable.
    /// </summary>
    private static void Respond(ref Vector3 v, ref Vector3 w, Vector3 pos, Vector3 point, Vector3 n, Vector3 surface, float invMass, float invInertia, float e, float mu)
    {
        var r = point - pos;
        var rel = v + Vector3.Cross(w, r) - surface;
        float vn = Vector3.Dot(rel, n);
        // Already separating at this point; pushing here would pull the body back or add speed.
        if (vn >= 0) return;
        var rn = Vector3.Cross(r, n);
        // How much the contact point's speed along the normal changes per unit of impulse; an
        // off-centre hit also spins the body, which makes it give way more easily.
        float k = invMass + invInertia * rn.LengthSquared();
        float restitution = -vn > BounceThreshold ? e : 0;
        // For a central hit at vn -4 with inverse mass 0.5 and bounciness 0.5, jn is 1.5 * 4 / 0.5
        // = 12, which adds 6 and leaves the body moving away at 2.
        float jn = -(1 + restitution) * vn / k;
        v += n * (jn * invMass);
        w += rn * (jn * invInertia);

        // Measured again, since the normal impulse may have altered the sliding speed through the
        // spin.
        rel = v + Vector3.Cross(w, r) - surface;
        var vt = rel - n * Vector3.Dot(rel, n);
        float vtl = vt.Length();
        if (vtl < 1e-6f) return;
        var tan = vt / vtl;
        var rt = Vector3.Cross(r, tan);
        float kt = invMass + invInertia * rt.LengthSquared();
        // Friction stops the slide completely if it can, but is capped at mu times the normal
        // impulse. With jn 12 and mu 0.5 the cap is 6; a slide of 2 with kt 0.5 needs only 4, so
        // it stops.
        float jt = MathF.Min(vtl / kt, mu * jn);
        v -= tan * (jt * invMass);
        w -= rt * (jt * invInertia);
    }

    /// <summary>
    /// Notes a contact once per step for each pair of colliders. An event is raised only if the
    /// pair was not touching in the step before, and the first contact found supplies its point and
    /// velocity.
    /// </summary>
    private void Touch(Rigidbody b, Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 rel)
    {
        var key = new Rigidbody.Contact(own.Id, other.Id);
        if (b.TouchingNext.Contains(key)) return;
        b.TouchingNext.Add(key);
        if (!b.Touching.Contains(key)) collisionEvents.Add(new CollisionEvent(own, other, point, normal, rel));
    }

    /// <summary>Dynamic bodies push each other apart as spheres or capsules.</summary>
    private void SolveBodyPairs()
    {
        bodyContactsNext.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var a = bodies[i];
            if (a.IsKinematic || a.IsSleeping) continue;
            for (int ci = 0; ci < a.Colliders.Count; ci++)
            {
                var ca = a.Colliders[ci];
                if (ca.IsTrigger) continue;
                candidates.Clear();
                grid.Query(ca.Bounds, candidates);
                Physics.SortById(candidates);
                for (int j = 0; j < candidates.Count; j++)
                {
                    var cb = candidates[j];
                    var bb = cb.Body;
                    if (cb.IsTrigger || bb is null || bb.IsKinematic || ReferenceEquals(bb, a) || !Physics.LayersTouch(ca, cb)) continue;
                    if (!bb.IsSleeping && bb.Id < a.Id) continue; // the lower body handles an awake pair
                    Overlap.Core(ca, out var a0, out var a1, out float ra);
                    Overlap.Core(cb, out var b0, out var b1, out float rb);
                    // The distance between the two core segments, squared; pa and pb are the
                    // closest points on them.
                    float d2 = Geometry.SegmentSegment(a0, a1, b0, b1, out var pa, out var pb);
                    float rsum = ra + rb;
                    if (d2 >= rsum * rsum) continue;
                    float d = MathF.Sqrt(d2);
                    // When the cores meet there is no direction to separate along, so a is sent
                    // straight up and the other body down.
                    var n = d > Geometry.Epsilon ? (pa - pb) / d : Vector3.UnitY;
                    float ima = 1f / a.Mass, imb = 1f / bb.Mass;
                    float depth = rsum - d;
                    // The overlap is shared by inverse mass, so the lighter body moves more: with
                    // masses 1 and 3 and an overlap of 0.4, they move 0.3 and 0.1.
                    a.Transform.Position += n * (depth * ima / (ima + imb));
                    bb.Transform.Position -= n * (depth * imb / (ima + imb));
                    var rel = a.Velocity - bb.Velocity;
                    float vn = Vector3.Dot(rel, n);
                    if (vn < 0)
                    {
                        float e = -vn > BounceThreshold ? Math.Clamp((a.Bounciness + bb.Bounciness) * 0.5f, 0, 1) : 0;
                        // Acts on linear velocity only; contacts between bodies leave both spins
                        // as they are.
                        float jn = -(1 + e) * vn / (ima + imb);
                        a.SetVelocityInternal(a.Velocity + n * (jn * ima), a.AngularVelocity);
                        bb.SetVelocityInternal(bb.Velocity - n * (jn * imb), bb.AngularVelocity);
                    }
                    bb.WakeUp();
                    var key = new Rigidbody.Contact(ca.Id, cb.Id);
                    if (!bodyContactsNext.Contains(key))
                    {
                        bodyContactsNext.Add(key);
                        if (!bodyContacts.Contains(key)) collisionEvents.Add(new CollisionEvent(ca, cb, pb + n * rb, n, rel));
                    }
                    // Re-files both bodies now, so later queries in this pass see them where they
                    // were pushed.
                    Settle(a, 0);
                    Settle(bb, 0);
                }
            }
        }
        (bodyContacts, bodyContactsNext) = (bodyContactsNext, bodyContacts);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // A body that slept through the step has nothing in TouchingNext and keeps its old
            // contacts, so waking on the same ground brings no second enter event. One that fell
            // asleep during this step still has its new contacts taken over.
            if (b.IsKinematic || b.IsSleeping && b.TouchingNext.Count == 0) continue;
            b.Touching.Clear();
            b.Touching.AddRange(b.TouchingNext);
            b.TouchingNext.Clear();
        }
    }

    private void DispatchCollisions()
    {
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var ev = collisionEvents[i];
            Send(ev.A, new Collision(ev.A, ev.B, ev.Point, ev.Normal, ev.RelativeVelocity));
            Send(ev.B, new Collision(ev.B, ev.A, ev.Point, -ev.Normal, -ev.RelativeVelocity));
        }
        collisionEvents.Clear();
    }

    /// <summary>
    /// Tells the collider's object and then its body's object, unless they are the same, so no
    /// component is told twice.
    /// </summary>
    private static void Send(Collider receiver, in Collision collision)
    {
        if (!receiver.IsAlive) return;
        var so = receiver.SceneObject;
        SendTo(so, collision);
        var body = receiver.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.SceneObject, so)) SendTo(body.SceneObject, collision);
    }

    private static void SendTo(SceneObject so, in Collision collision)
    {
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var comp = so.GetComponentAt(i);
            if (!comp.IsAlive || comp is not ICollisionEnterHandler h) continue;
            var b = AllocationMark.Take();
            // A handler that throws is logged, and the remaining components still get the call.
            try { h.OnCollisionEnter(collision); }
            catch (Exception ex) { Log.Error($"OnCollisionEnter failed: {ex}", comp); }
            b.Report(comp);
        }
    }

    /// <summary>
    /// One solid collider of the body whose layer may touch c is enough to keep c as a candidate.
    /// </summary>
    private static bool TouchesAny(Rigidbody body, Collider c)
    {
        var own = body.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            if (!own[i].IsTrigger && Physics.LayersTouch(own[i], c)) return true;
        }
        return false;
    }

    // ---- Triggers ----

    private void DetectTriggers()
    {
        // Only colliders that moved, changed or came in since the last step look for partners; a pair of
        // two unchanged colliders overlaps as it did, so it is kept as it was.
        bool everything = detectedMatrix != Physics.MatrixVersion;
        detectedMatrix = Physics.MatrixVersion;
        for (int i = 0; i < changed.Count; i++) changed[i].TriggerDirty = false;
        changed.Clear();
        var suspects = everything ? colliders : detectQueue;
        for (int i = 0; i < suspects.Count; i++)
        {
            var c = suspects[i];
            c.DetectQueued = false;
            // The flag test keeps a collider that is already in changed from being added again.
            if (!c.Registered || c.TriggerDirty) continue;
            c.EnsureWorld();
            // Compares with what the last detection saw. A collider that was queued but ended up
            // the same is left out, and its pairs are kept.
            bool dirty = everything || c.DetectedStamp != c.WorldStamp || c.DetectedLayer != c.Layer
                || c.DetectedTrigger != c.IsTrigger || !ReferenceEquals(c.DetectedBody, c.Body);
            c.TriggerDirty = dirty;
            if (!dirty) continue;
            c.DetectedStamp = c.WorldStamp;
            c.DetectedLayer = c.Layer;
            c.DetectedTrigger = c.IsTrigger;
            c.DetectedBody = c.Body;
            changed.Add(c);
        }
        // When all colliders were suspects, the queue itself was not walked. An unregistered
        // collider in it would keep its flag, and Changed would then never queue it again.
        for (int i = 0; i < detectQueue.Count; i++) detectQueue[i].DetectQueued = false;
        detectQueue.Clear();

        found.Clear();
        for (int i = 0; i < changed.Count; i++)
        {
            var a = changed[i];
            triggerScratch.Clear();
            grid.Query(a.Bounds, triggerScratch);
            for (int j = 0; j < triggerScratch.Count; j++)
            {
                var c = triggerScratch[j];
                if (ReferenceEquals(c, a) || !c.Registered) continue;
                if (a.Body is null ? c.Body is null : ReferenceEquals(c.Body, a.Body)) continue; // a pair needs a body, and two
                if (!a.IsTrigger && !c.IsTrigger) continue;
                // If colliders 4 and 9 have both changed, their pair is added only while a is 4.
                if (c.TriggerDirty && c.Id < a.Id) continue; // found from the other side
                if (!Physics.LayersTouch(a, c)) continue;
                // Tested as it always was: from the body's side, else from the lower id.
                bool aTests = c.Body is null || (a.Body is not null && a.Id < c.Id);
                if (!(aTests ? Overlap.Test(a, c) : Overlap.Test(c, a))) continue;
                bool aFirst = a.Id < c.Id;
                found.Add(new TriggerPair { A = aFirst ? a : c, B = aFirst ? c : a });
            }
        }
        SortPairs(found);

        // The kept pairs are already in order; merge the found ones in.
        nextPairs.Clear();
        int ki = 0, fi = 0;
        while (true)
        {
            while (ki < pairs.Count && (pairs[ki].A.TriggerDirty || pairs[ki].B.TriggerDirty || !pairs[ki].A.Registered || !pairs[ki].B.Registered)) ki++;
            bool haveKept = ki < pairs.Count, haveFound = fi < found.Count;
            if (!haveKept && !haveFound) break;
            // The two lists cannot share a pair: a kept pair has no changed collider and a found
            // pair has at least one.
            if (!haveFound || (haveKept && Compare(pairs[ki], found[fi]) < 0)) nextPairs.Add(pairs[ki++]);
            else nextPairs.Add(found[fi++]);
        }
        triggerEvents.Clear();
        // Walks the old and new lists side by side. With old (1,4), (2,5) and new (2,5), (3,6),
        // pair (1,4) exits, (2,5) carries on and (3,6) is new.
        int oi = 0, ni = 0;
        while (oi < pairs.Count || ni < nextPairs.Count)
        {
            int cmp = oi >= pairs.Count ? 1 : ni >= nextPairs.Count ? -1 : Compare(pairs[oi], nextPairs[ni]);
            if (cmp < 0)
            {
                var p = pairs[oi++];
                if (p.Entered) triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, p.A, p.B));
            }
            else if (cmp > 0)
            {
                ni++;
            }
            else
            {
                var p = nextPairs[ni];
                // A pair found afresh starts with Entered false; copying the old value keeps a
                // collider that merely moved from entering again.
                p.Entered = pairs[oi].Entered;
                nextPairs[ni] = p;
                oi++;
                ni++;
            }
        }
        for (int i = 0; i < nextPairs.Count; i++)
        {
            if (!nextPairs[i].Entered) triggerEvents.Add(new TriggerEvent(TriggerKind.Enter, nextPairs[i].A, nextPairs[i].B));
        }
        // New pairs are queued for a stay too; it is sent after their enter, and only if the pair
        // still exists by then.
        for (int i = 0; i < nextPairs.Count; i++) triggerEvents.Add(new TriggerEvent(TriggerKind.Stay, nextPairs[i].A, nextPairs[i].B));
        (pairs, nextPairs) = (nextPairs, pairs);
    }

    private void DispatchTriggers()
    {
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var ev = triggerEvents[i];
            if (ev.Kind == TriggerKind.Exit)
            {
                // Sent without a lookup, because the pair has already left the list.
                SendTrigger(TriggerKind.Exit, ev.A, ev.B);
                SendTrigger(TriggerKind.Exit, ev.B, ev.A);
                continue;
            }
            // Skips the pair search when nobody on either side listens for stays.
            if (ev.Kind == TriggerKind.Stay && !HandlesStay(ev.A) && !HandlesStay(ev.B)) continue;
            int at = FindPair(ev.A, ev.B);
            if (at < 0) continue; // one side left during an earlier callback
            var p = pairs[at];
            if (ev.Kind == TriggerKind.Enter)
            {
                if (p.Entered) continue;
                // Set and written back before the callbacks, so a handler that removes a collider
                // during its enter still causes the matching exit.
                p.Entered = true;
                pairs[at] = p;
            }
            else if (!p.Entered)
            {
                continue;
            }
            SendTrigger(ev.Kind, ev.A, ev.B);
            // The first side's handler ended the pair and both exits have gone out, so an enter to
            // the second side would come after its exit.
            if (FindPair(ev.A, ev.B) < 0 && ev.Kind == TriggerKind.Enter) continue;
            SendTrigger(ev.Kind, ev.B, ev.A);
        }
        triggerEvents.Clear();
    }

    /// <summary>A collider left the simulation: its overlapping pairs end now, on both sides.</summary>
    private void DeliverLeavingExits(Collider c)
    {
        int start = leaving.Count;
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
            // Removed before any callback runs, so handlers and later events no longer find the
            // pair.
            pairs.RemoveAt(i);
            if (p.Entered) leaving.Add(p);
        }
        int end = leaving.Count;
        // Removed back to front: restore pair order.
        for (int i = start, j = end - 1; i < j; i++, j--) (leaving[i], leaving[j]) = (leaving[j], leaving[i]);
        for (int i = start; i < end; i++)
        {
            var p = leaving[i];
            var other = ReferenceEquals(p.A, c) ? p.B : p.A;
            SendTrigger(TriggerKind.Exit, other, c);
            SendTrigger(TriggerKind.Exit, c, other);
        }
        // Drops only this call's own range; an outer call may still be going through the entries
        // before it.
        leaving.RemoveRange(start, end - start);
    }

    private static void SendTrigger(TriggerKind kind, Collider receiver, Collider other)
    {
        if (kind == TriggerKind.Stay)
        {
            SendStay(receiver, other);
            return;
        }
        if (!receiver.IsAlive || receiver.Owner is null) return;
        var so = receiver.SceneObject;
        SendTriggerTo(kind, so, other);
        var body = receiver.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.SceneObject, so)) SendTriggerTo(kind, body.SceneObject, other);
    }

    /// <summary>Whether a stay call to this collider reaches anything (its object or its body's object).</summary>
    private static bool HandlesStay(Collider c)
    {
        if (!c.IsAlive || c.Owner is null) return false;
        RefreshStayHandlers(c);
        // Tests the cached arrays, which RefreshStayHandlers has just brought up to date.
        return c.StayOwn.Length > 0 || c.StayBody.Length > 0;
    }

    /// <summary>
    /// The stay handlers of a collider built switched off, with the body it will have (the nearest above it):
    /// its first stay after it is switched on in play then looks up nothing.
    /// </summary>
    internal static void PrepareStayHandlers(Collider c)
    {
        var so = c.SceneObject;
        c.StayOwnSeen = so.ComponentCount;
        c.StayOwn = StayHandlersOf(so);
        Rigidbody? body = null;
        // Goes by the hierarchy and ignores whether the body is registered, because c.Body is not
        // set until the collider joins.
        for (var t = c.Transform; t is not null && body is null; t = t.Parent) body = t.SceneObject.GetComponent<Rigidbody>();
        var bodyObject = body is not null && !ReferenceEquals(body.SceneObject, so) ? body.SceneObject : null;
        c.StayBodyOwner = bodyObject;
        c.StayBodySeen = bodyObject?.ComponentCount ?? -1;
        c.StayBody = bodyObject is null ? Array.Empty<ITriggerStayHandler>() : StayHandlersOf(bodyObject);
    }

    /// <summary>
    /// Looks the handlers up again only when the component count of an object, or the body's object
    /// itself, differs from what was last seen. Stays run every step, so the usual case is just
    /// these comparisons.
    /// </summary>
    private static void RefreshStayHandlers(Collider c)
    {
        var so = c.SceneObject;
        if (c.StayOwnSeen != so.ComponentCount)
        {
            c.StayOwnSeen = so.ComponentCount;
            c.StayOwn = StayHandlersOf(so);
        }
        var body = c.Body;
        var bodyObject = body is not null && body.IsAlive && !ReferenceEquals(body.SceneObject, so) ? body.SceneObject : null;
        if (!ReferenceEquals(c.StayBodyOwner, bodyObject) || (bodyObject is not null && c.StayBodySeen != bodyObject.ComponentCount))
        {
            c.StayBodyOwner = bodyObject;
            c.StayBodySeen = bodyObject?.ComponentCount ?? -1;
            c.StayBody = bodyObject is null ? Array.Empty<ITriggerStayHandler>() : StayHandlersOf(bodyObject);
        }
    }

    // Components are only ever added to an object (a destroyed one stays in place, dead), so the count tells when to look again.
    private static ITriggerStayHandler[] StayHandlersOf(SceneObject so)
    {
        // Counts first so the array is allocated once at its exact length, and an object without
        // handlers allocates nothing.
        int n = 0;
        for (int i = 0; i < so.ComponentCount; i++) if (so.GetComponentAt(i) is ITriggerStayHandler) n++;
        if (n == 0) return Array.Empty<ITriggerStayHandler>();
        var handlers = new ITriggerStayHandler[n];
        n = 0;
        for (int i = 0; i < so.ComponentCount; i++) if (so.GetComponentAt(i) is ITriggerStayHandler h) handlers[n++] = h;
        return handlers;
    }

    private static void SendStay(Collider receiver, Collider other)
    {
        if (!receiver.IsAlive || receiver.Owner is null) return;
        RefreshStayHandlers(receiver);
        CallStay(receiver.StayOwn, other);
        var body = receiver.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.SceneObject, receiver.SceneObject))
        {
            // The handlers just called may have added components to the body's object, so the
            // cache is checked again.
            RefreshStayHandlers(receiver);
            CallStay(receiver.StayBody, other);
        }
    }

    private static void CallStay(ITriggerStayHandler[] handlers, Collider other)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            var comp = (Component)handlers[i];
            // The array also holds components destroyed since it was built, so each one is tested
            // before its call.
            if (!comp.IsAlive) continue;
            var b = AllocationMark.Take();
            try { handlers[i].OnTriggerStay(other); }
            catch (Exception ex) { Log.Error($"Trigger callback failed: {ex}", comp); }
            b.Report(comp);
        }
    }

    private static void SendTriggerTo(TriggerKind kind, SceneObject so, Collider other)
    {
        // The count is read on each pass, so a component added by a handler is reached in the same
        // delivery.
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var comp = so.GetComponentAt(i);
            if (!comp.IsAlive) continue;
            var b = AllocationMark.Take();
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter when comp is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case TriggerKind.Stay when comp is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case TriggerKind.Exit when comp is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Trigger callback failed: {ex}", comp);
            }
            b.Report(comp);
        }
    }

    /// <summary>
    /// Binary search by Id; a must be the collider with the lower Id, as in the stored pairs.
    /// Returns -1 if the pair is no longer overlapping.
    /// </summary>
    private int FindPair(Collider a, Collider b)
    {
        int lo = 0, hi = pairs.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var p = pairs[mid];
            int cmp = p.A.Id != a.Id ? p.A.Id.CompareTo(a.Id) : p.B.Id.CompareTo(b.Id);
            if (cmp == 0) return mid;
            if (cmp < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    private static int Compare(in TriggerPair x, in TriggerPair y) =>
        x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id);

    // Pairs arrive in body order, far from sorted: an insertion sort went quadratic on a big farm.
    // Every pair is unique, so an unstable sort gives the same order every run.
    private static readonly Comparison<TriggerPair> PairOrder = static (x, y) => Compare(x, y);

    private static void SortPairs(List<TriggerPair> list) => list.Sort(PairOrder);

    // ---- Query support ----

    internal bool TryClipToWorld(Vector3 o, Vector3 d, float radius, ref float maxDistance, out float tEnter)
    {
        // Limits a cast to the occupied box, widened by the cast's radius. False means it cannot
        // meet a collider; otherwise tEnter is where it enters, 0 if it starts inside, and an
        // infinite maxDistance becomes the distance to the far side.
        tEnter = 0;
        if (!hasBounds) return false;
        var box = occupied.Expanded(radius + 0.01f);
        if (box.Contains(o)) { if (float.IsPositiveInfinity(maxDistance)) maxDistance = ExitDistance(box, o, d); return true; }
        var h = box.Extents;
        if (!Geometry.RayBoxLocal(o - box.Center, d, h, out tEnter, out _)) return false;
        if (tEnter > maxDistance) return false;
        // The exit is measured from the entry point, so tEnter is added back: from x 0 towards a
        // box between 10 and 20, 10 + 10 gives 20.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = ExitDistance(box, o + d * tEnter, d) + tEnter;
        return true;
    }

    /// <summary>
    /// For each axis, takes the face the ray is heading for; the nearest one is where it leaves.
    /// Axes it runs parallel to are skipped, and a result behind the start becomes 0.
    /// </summary>
    private static float ExitDistance(in Aabb box, Vector3 o, Vector3 d)
    {
        float t = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < Geometry.Epsilon) continue;
            float bound = d[i] > 0 ? box.Max[i] : box.Min[i];
            t = MathF.Min(t, (bound - o[i]) / d[i]);
        }
        return MathF.Max(0, t);
    }

    /// <summary>
    /// Counts up before returning, so the first stamp is 1 and differs from a stamp field still at
    /// its default of 0.
    /// </summary>
    internal int NextCastStamp() => ++castStamp;
}
