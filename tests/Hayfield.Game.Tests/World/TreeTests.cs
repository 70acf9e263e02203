/*
 * Tests a tree that throws off fragments as damage takes it down through its states, drops wood
 * and grows back. Most of the tests damage a tree from MakeTree and read its state, the Drops list
 * or the names noted in NotedFractureGroup.Thrown. The last one works on a fragment group alone,
 * from its creation through its flight to its reuse from the pool.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.World;

public class TreeTests : WorldTest
{
    /// <summary>
    /// Each pair is a threshold and the fragments thrown off when the tree falls below that state.
    /// The stump's stay on, as no state lies under it.
    /// </summary>
    private static readonly (float, string?)[] Layered =
    [
        (1f, "crown"),
        (0.6f, "branches"),
        (0.3f, null),
        (0f, "stump"),
    ];

    /// <summary>
    /// The tree has 10 health. Hits of 2 and 2 leave 0.8, still the first state, then 0.6, which
    /// meets the second threshold and so throws the crown.
    /// </summary>
    public static TheoryData<int[], string[], int> Falls => new()
    {
        // Full to 0 in one blow: every state passed throws off its fragments, top first, in that one update.
        { new[] { 10 }, new[] { "crown", "branches" }, 3 },
        // 0.5 lands in the 0.6 state, then 0 passes 0.6 and the fragment-less 0.3.
        { new[] { 5, 5 }, new[] { "crown", "branches" }, 3 },
        { new[] { 2, 2 }, new[] { "crown" }, 1 },
        { new[] { 1 }, new string[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Passing_states_throws_off_their_fragments_in_order(int[] hits, string[] thrown, int state)
    {
        var tree = MakeTree(new Vector3(2, 0, 2), Layered);
        foreach (int hit in hits) tree.ApplyDamage(hit);
        Assert.Equal(thrown, NotedFractureGroup.Thrown);
        Assert.Equal(state, tree.stateIndex);
    }

    [Fact]
    public void Growing_back_throws_off_nothing_and_animates_at_full()
    {
        var tree = MakeTree(Vector3.Zero, Layered);
        tree.ApplyDamage(10);
        // The fall has filled this static list; it is emptied so that the last check sees only
        // what growing back throws off.
        NotedFractureGroup.Thrown.Clear();
        Assert.False(tree.IsValid);
        Assert.False(tree.colliders!.ActiveSelf);

        StepSeconds(2.25f);
        Assert.Equal(5, tree.Health);
        Assert.Equal(1, tree.stateIndex);
        Assert.True(tree.colliders.ActiveSelf);
        StepSeconds(2.25f);
        Assert.Equal(10, tree.Health);
        Assert.Equal(0, tree.stateIndex);
        Assert.True(tree.graphics!.IsTriggerSet("Animate"));
        Assert.Empty(NotedFractureGroup.Thrown);
    }

    [Fact]
    public void Tree_drops_wood_for_the_health_taken()
    {
        var tree = MakeTree(new Vector3(1, 0, 0));
        tree.ApplyDamage(3); // 1.5 rounds to 2
        tree.ApplyDamage(1); // 0.5 rounds to 0
        tree.ApplyDamage(9); // only 6 left: 3
        Assert.Equal(5, DropCount("wood"));
        Assert.All(Drops, d => Assert.Equal((new Vector3(1, 0, 0), 1, 1f), (d.Position, d.Value, d.Radius)));
    }

    [Fact]
    public void Fragments_restore_their_pose_fly_and_return_to_the_pool_after_the_timeout()
    {
        var prototype = FractureTemplate("logs").Prototype;
        var group = TreeFractureGroup.Create(prototype, new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(5, 0, 5), group.Transform.Position);
        AssertThrown(group);

        StepSeconds(0.75f);
        // (5, 1, 5.5) is where the first fragment starts: the group's (5, 0, 5) plus the local (0,
        // 1, 0.5).
        Assert.NotEqual(new Vector3(5, 1, 5.5f), group.fractures[0].Transform.Position); // they flew
        Assert.True(group.SceneObject.ActiveSelf);
        Runtime.Step(FrameSeconds); // 1 s: the timer reaches 0
        Assert.False(group.SceneObject.ActiveSelf);

        Runtime.Step(FrameSeconds);
        var again = TreeFractureGroup.Create(prototype, new Vector3(-3, 0, 0));
        // The same object comes back from the pool, so the AssertThrown below shows that poses,
        // timer and speeds were set afresh after the first flight.
        Assert.Same(group, again);
        Assert.Equal(new Vector3(-3, 0, 0), again.Transform.Position);
        AssertThrown(again);
    }

    /// <summary>
    /// Must be called before a frame is stepped, since it compares the timer and the local poses
    /// exactly with their starting values.
    /// </summary>
    private static void AssertThrown(TreeFractureGroup group)
    {
        Assert.Equal(1f, group.timer);
        for (int i = 0; i < group.fractures.Count; i++)
        {
            var body = group.fractures[i];
            Assert.Equal(new Vector3(i, 1f + i, 0.5f), body.Transform.LocalPosition);
            Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f * (i + 1)), body.Transform.LocalRotation);
            Assert.Equal(4f, body.Velocity.Length(), 3);
            Assert.Equal(2f, body.AngularVelocity.Length(), 3);
        }
        // Both fragments have a speed of 4, so a difference here means that they fly in different
        // directions.
        Assert.NotEqual(group.fractures[0].Velocity, group.fractures[1].Velocity);
    }
}
