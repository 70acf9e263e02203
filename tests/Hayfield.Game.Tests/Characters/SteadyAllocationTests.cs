using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Characters;

/// <summary>The harvest loop runs every few seconds for the whole game: once warm it must not allocate.</summary>
public sealed class SteadyAllocationTests : CharacterTest
{
    private Tree MakeTree()
    {
        var root = new SceneObject("Tree");
        root.SetActive(false);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var pivot = new SceneObject("Pivot", root.Transform);
        var tree = root.AddComponent<Tree>();
        tree.maxHealth = 10;
        tree.maxDropCount = 10;
        tree.dropInfo = Wood;
        tree.growInterval = 100f;
        tree.pivot = pivot.Transform;
        tree.states.Add(new TreeState { graphics = new SceneObject("Full", pivot.Transform), healthThreshold = 1f });
        tree.states.Add(new TreeState { graphics = new SceneObject("Stump", pivot.Transform), healthThreshold = 0f });
        root.SetActive(true);
        return tree;
    }

    [Fact]
    public void A_chop_and_collect_cycle_allocates_nothing_once_warm()
    {
        var h = MakeFarmer();
        // Wide enough that the wood hopping out of the tree lands touching the farmer.
        h.colliders!.GetComponentInChildren<CapsuleCollider>()!.Radius = 1.5f;
        Wood.pickupPrefab = PickupTemplate(Wood, dropDuration: 0.25f).Prototype;
        var tree = MakeTree();

        // A hit shakes the tree and drops two pickups; they hop, land, fly into the farmer and count.
        void Cycle()
        {
            tree.ApplyDamage(2);
            Frames(16);
        }

        Cycle();
        Cycle();
        // The least of a few cycles: the runtime may grow its own caches once, on whatever thread is busy
        // (the cast cache, 24 KB), but what the game allocates comes back in every cycle.
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            int before = h.FindPack(Wood)!.Count;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Cycle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.Equal(before + 2, h.FindPack(Wood)!.Count);
            Assert.Equal(Vector3.Zero, tree.pivot!.LocalPosition);
        }
        Assert.Equal(0, least);
    }
}
