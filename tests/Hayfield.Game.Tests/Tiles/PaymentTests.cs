/*
 * Checks how coins move from a player to a tile: the size of each step, the wait between steps,
 * who may pay, and what is saved. Some tests stand a payer on the pay spot and step the engine, so
 * the trigger calls OnUnlockTrigger; others keep the player far away and call it directly to
 * control the moment of each payment. The saved price lives in Store, which outlasts Restart,
 * while scene objects have to be built again.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Tiles;

public class PaymentTests : TileTest
{
    private static readonly Vector3 Far = new(40, 0, 0);

    [Theory]
    // price, ratio, carried, paid, coins left, sign
    [InlineData(100, 0.05f, 12, 12, 0, "88")] // steps 5, 5, 2
    [InlineData(30, 0.01f, 5, 5, 0, "25")] // 0.3 rounds to 0, raised to 1
    [InlineData(3, 0.5f, 10, 3, 7, "0")] // the last step never overpays
    [InlineData(100, 0.05f, 0, 0, 0, "100")]
    public void Standing_on_the_spot_pays_in_steps_and_saves_what_was_paid(int price, float ratio, int carried, int paid, int left, string sign)
    {
        var tile = MakeTile(TileA, Vector3.Zero, price, ratio);
        var player = MakePayer(carried, Vector3.Zero);
        // Thirty frames are more than any case needs, so payment stops by itself. With price 3 and
        // ratio 0.5, the step of 1.5 rounds to 2, then only 1 is still owed: 2 + 1 = 3 paid and 7
        // of 10 coins left.
        StepSeconds(30 * FrameSeconds);

        Assert.Equal(paid, tile.Unlockable.PaidPrice);
        Assert.Equal(paid, Store.GetInt(PrefsKeys.GroundTilePaidPrice(TileA), 0));
        Assert.Equal(left, CoinsOf(player));
        Assert.Equal(sign, tile.CountText.Text);
    }

    [Fact]
    public void Steps_of_five_take_one_stay_each_and_a_partial_payment_resumes_after_a_restart()
    {
        var tile = MakeTile(TileA, Vector3.Zero, 100);
        var player = MakePayer(12, Vector3.Zero);
        var seen = new List<int>();
        // MakeTile sets a constant wait of 0, so each frame on the spot is one step: 5, 5, then
        // the last 2 coins, then nothing.
        for (int i = 0; i < 5; i++)
        {
            Runtime.Step(FrameSeconds);
            seen.Add(tile.Unlockable.PaidPrice);
        }
        Assert.Equal([5, 10, 12, 12, 12], seen);
        Assert.Equal(0, CoinsOf(player));

        // The old tile and player belong to the engine that is reset here; only the 12 saved in
        // Store can reach the new tile.
        Restart();
        tile = MakeTile(TileA, Vector3.Zero, 100);
        Assert.Equal("88", tile.CountText.Text);
        Assert.True(tile.Locked.ActiveSelf);
        Assert.False(tile.Content.ActiveSelf);
        MakePayer(100, Vector3.Zero);
        // The 88 still owed take 18 steps: 17 of 5 and a last one of 3.
        StepSeconds(40 * FrameSeconds);
        Assert.Equal(100, tile.Unlockable.PaidPrice);
        Assert.True(tile.Unlockable.IsUnlocked);
    }

    [Theory]
    [InlineData(50, 0)]
    [InlineData(60, 60)]
    [InlineData(75, 60)]
    public void With_partial_payment_off_only_a_player_who_covers_the_rest_pays(int carried, int paid)
    {
        // The flag is static; the TileTest constructor sets it back to true before the next test.
        Unlockable.PartialPaymentAllowed = false;
        var tile = MakeTile(TileA, Vector3.Zero, 60, 0.1f);
        MakePayer(carried, Vector3.Zero);
        StepSeconds(20 * FrameSeconds);
        Assert.Equal(paid, tile.Unlockable.PaidPrice);
    }

    /// <summary>
    /// The kinds of collider that can touch a pay spot; only the first, a solid collider belonging
    /// to the player, may pay.
    /// </summary>
    public enum Visitor
    {
        Player,
        TriggerOfThePlayer,
        BodyWithoutPlayer,
        ColliderWithoutBody,
    }

    [Theory]
    [InlineData(Visitor.Player, 5)]
    [InlineData(Visitor.TriggerOfThePlayer, 0)]
    [InlineData(Visitor.BodyWithoutPlayer, 0)]
    [InlineData(Visitor.ColliderWithoutBody, 0)]
    public void Only_the_players_solid_body_pays(Visitor visitor, int paid)
    {
        var tile = MakeTile(TileA, Vector3.Zero, 100);
        // Kept away from the spot at the origin, so the coins paid below come from the direct call
        // and not from the player standing there.
        var player = MakePayer(5, Far);
        Collider other;
        switch (visitor)
        {
            case Visitor.Player:
                other = player.GetComponent<Collider>()!;
                break;
            case Visitor.TriggerOfThePlayer:
                other = player.toolTargetDetectionCollider!;
                break;
            case Visitor.BodyWithoutPlayer:
            {
                var o = new SceneObject("Crate");
                o.AddComponent<Rigidbody>().IsKinematic = true;
                other = o.AddComponent<SphereCollider>();
                break;
            }
            default:
                other = new SceneObject("Loose").AddComponent<SphereCollider>();
                break;
        }
        Runtime.Step(FrameSeconds);
        tile.Unlockable.OnUnlockTrigger(other);
        Assert.Equal(paid, tile.Unlockable.PaidPrice);
    }

    [Fact]
    public void The_pace_follows_the_curve_and_restarts_when_a_step_finds_nothing()
    {
        // 1 s before the second step, 0.5 s before each later one.
        var tile = MakeTile(TileA, Vector3.Zero, 100, 0.01f);
        // The curve is read at the number of steps already taken in the run: 0 gives no wait, 1
        // gives 1 s, 2 gives 0.5 s.
        tile.Unlockable.timeBetweenPayments = new Curve(
            new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f), new Keyframe(2f, 0.5f, 0f, 0f));
        var u = tile.Unlockable;
        var player = MakePayer(3, Far);
        var body = player.GetComponent<Collider>()!;
        Runtime.Step(FrameSeconds);

        u.OnUnlockTrigger(body);
        Assert.Equal(1, u.PaidPrice);
        StepSeconds(0.75f);
        u.OnUnlockTrigger(body);
        Assert.Equal(1, u.PaidPrice); // 0.75 s < 1 s
        // The refused call must not restart the wait: 0.75 s + 0.25 s counts from the first step
        // and just reaches 1 s.
        StepSeconds(0.25f);
        u.OnUnlockTrigger(body);
        Assert.Equal(2, u.PaidPrice);
        StepSeconds(0.5f);
        u.OnUnlockTrigger(body);
        Assert.Equal(3, u.PaidPrice);
        StepSeconds(0.5f);
        u.OnUnlockTrigger(body); // nothing carried: the run ends
        // PaidCount belongs to the current run and drops to 0, while PaidPrice keeps the 3 coins
        // already paid.
        Assert.Equal(0, u.PaidCount);
        player.AddResource(Coin, 5, true);
        u.OnUnlockTrigger(body); // a fresh run: the first step is immediate again
        Assert.Equal(4, u.PaidPrice);
    }

    [Fact]
    public void Two_unlockables_in_one_scene_keep_their_own_keys()
    {
        var tile = MakeTile(TileA, Vector3.Zero, 100);
        var gate = MakeTile(TileB, new Vector3(20, 0, 0), 100, groundTile: false);
        MakePayer(10, Vector3.Zero);
        StepSeconds(10 * FrameSeconds);

        Assert.Equal(10, tile.Unlockable.PaidPrice);
        Assert.Equal(0, gate.Unlockable.PaidPrice);
        // The key is written out in full, so a change to its format, which would lose saved
        // payments, fails here. The default of -1 tells a missing key from a saved 0.
        Assert.Equal(10, Store.GetInt("groundTilePaidPrice_0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0", -1));
        Assert.False(Store.HasKey("unlockable_11111111-2222-3333-4444-555555555555"));
        Assert.Equal("unlockable_11111111-2222-3333-4444-555555555555", gate.Unlockable.PlayerPrefsKey);
    }
}
