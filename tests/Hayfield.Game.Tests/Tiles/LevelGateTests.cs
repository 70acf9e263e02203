/*
 * Checks the level gate on a tile: below the required level it shows the level sign and takes no
 * coins, and from that level on it shows the price and accepts payment. Each test builds a tile at
 * the origin, sets the level through SetLevel and steps the engine by hand. The cases cover a
 * level held before the tile loads, one reached in play, and the animated flip between the two
 * signs.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Tiles;

public class LevelGateTests : TileTest
{
    [Theory]
    [InlineData(1, 3, 0, true)]
    [InlineData(2, 3, 0, true)]
    [InlineData(3, 3, 10, false)]
    [InlineData(4, 3, 10, false)]
    public void Payment_waits_for_the_required_level(int level, int required, int paid, bool showsLevel)
    {
        // The level is set before the tile exists, so the tile has to pick it up while loading.
        SetLevel(level, false);
        var tile = MakeTile(TileA, Vector3.Zero, 100, 0.1f, required);
        MakePayer(10, Vector3.Zero);
        StepSeconds(5 * FrameSeconds);

        Assert.Equal(paid, tile.Unlockable.PaidPrice);
        Assert.Equal(showsLevel, tile.LevelGroup.ActiveSelf);
        Assert.Equal(!showsLevel, tile.ResourceGroup.ActiveSelf);
        Assert.Equal(showsLevel, tile.Unlockable.lockedGroup!.GetBool(Unlockable.IsLevelLockBool));
        Assert.Equal(required.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.Unlockable.levelText!.Text);
    }

    [Fact]
    public void Reaching_the_level_in_play_switches_the_sign_and_opens_payment()
    {
        var tile = MakeTile(TileA, Vector3.Zero, 100, 0.1f, requiredLevel: 2);
        var player = MakePayer(10, Vector3.Zero);
        StepSeconds(4 * FrameSeconds);
        Assert.Equal(0, tile.Unlockable.PaidPrice);
        Assert.Equal(10, CoinsOf(player));

        // No frame runs before the next two asserts, so the sign must switch within this call.
        SetLevel(2, true);
        Assert.False(tile.LevelGroup.ActiveSelf);
        Assert.True(tile.ResourceGroup.ActiveSelf);
        StepSeconds(4 * FrameSeconds);
        Assert.Equal(10, tile.Unlockable.PaidPrice);
    }

    [Fact]
    public void The_level_reached_flip_shows_the_level_then_the_price_with_the_sign_up()
    {
        var tile = MakeTile(TileA, Vector3.Zero, 100, 0.1f, requiredLevel: 2);
        var ground = (GroundTile)tile.Unlockable;
        Runtime.Step(FrameSeconds);
        ground.AnimateLevelReached();
        Assert.True(tile.LevelGroup.ActiveSelf); // too low still: nothing runs

        // This call alone already moves the sign to the price, so AnimateLevelReached must bring
        // the level sign back before it can flip.
        SetLevel(2, true);
        ground.AnimateLevelReached();
        var animator = ground.lockedGroupAnimator!;
        Assert.True(tile.LevelGroup.ActiveSelf);
        Assert.False(tile.ResourceGroup.ActiveSelf);
        Assert.True(animator.GetBool(GroundTile.ShownBool));

        StepSeconds(1f);
        Assert.False(animator.GetBool(GroundTile.ShownBool));
        StepSeconds(TileTest.UnlockClip + FrameSeconds);
        Assert.False(tile.LevelGroup.ActiveSelf);
        Assert.True(tile.ResourceGroup.ActiveSelf);
        Assert.True(tile.Locked.ActiveSelf);
        Assert.True(animator.GetBool(GroundTile.ShownBool));
        // Only the sign flips; nothing has been paid, so the content stays hidden.
        Assert.False(tile.Content.ActiveSelf);
    }
}
