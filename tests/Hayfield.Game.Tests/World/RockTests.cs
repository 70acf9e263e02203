/*
 * Tests a rock that drops stone when its health runs out and heals when left alone. It starts with
 * 10 health, and ApplyDamage takes the hit and the tool's position, which decides where the stone
 * lands. Healing is checked by stepping the clock up to the timeout and then one frame past it.
 */
using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Tests.World;

public class RockTests : WorldTest
{
    [Theory]
    [InlineData(new[] { 4 }, 6f, 0)]
    [InlineData(new[] { 4, 6 }, 10f, 3)]
    [InlineData(new[] { 25 }, 10f, 3)]
    [InlineData(new[] { 9, 9, 9 }, 1f, 3)] // the excess of a break is not carried over
    public void A_break_drops_its_stone_and_the_rock_is_full_again_at_once(int[] hits, float health, int drops)
    {
        var rock = MakeRock(new Vector3(0, 0.5f, 0));
        // Hits of 9, 9 and 9 take the health from 10 to 1, then through a break back to 10, then
        // to 1, with a single drop of 3 stones.
        foreach (int hit in hits) rock.ApplyDamage(hit, new Vector3(3, 1, 4));
        Assert.Equal(health, rock.health);
        Assert.True(rock.IsValid);
        Assert.Equal(drops, DropCount("stone"));
    }

    [Theory]
    [InlineData(3f, 1f, 4f)]
    [InlineData(0f, 3f, 0f)] // straight above: no horizontal push, one unit of it went into the height
    [InlineData(0f, 0.5f, 0f)] // at the rock itself: no direction at all
    public void Stone_lands_one_unit_beyond_the_tool_at_the_rock_height(float x, float y, float z)
    {
        var rock = MakeRock(new Vector3(0, 0.5f, 0));
        var tool = new Vector3(x, y, z);
        rock.ApplyDamage(10, tool);

        var away = tool - new Vector3(0, 0.5f, 0);
        // Normalising a zero vector would give NaN, so a tool at the rock itself gets no push. The
        // push has length 1 in three dimensions, so in the first row the half unit of height takes
        // a little from x and z.
        away = away == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(away);
        var expected = new Vector3(x + away.X, 0.5f, z + away.Z);
        Assert.Equal(3, Drops.Count);
        Assert.All(Drops, d => Assert.Equal(("stone", 4, 1f), (d.Kind, d.Value, d.Radius)));
        Assert.All(Drops, d => Assert.True(Vector3.Distance(expected, d.Position) < 1e-5f, $"{d.Position} vs {expected}"));
        Assert.All(Drops, d => Assert.False(float.IsNaN(d.Position.X)));
    }

    [Fact]
    public void A_rock_left_alone_heals_strictly_after_the_timeout_counted_from_the_last_hit()
    {
        var rock = MakeRock(Vector3.Zero, timeout: 2f);
        rock.ApplyDamage(3, Vector3.UnitX);
        StepSeconds(1f);
        rock.ApplyDamage(3, Vector3.UnitX);
        // By now 3 s have passed since the first hit, so a timeout counted from there would
        // already have healed the rock. The next frame gives back all 6 missing at once.
        StepSeconds(2f); // exactly the timeout since the second hit
        Assert.Equal(4f, rock.health);
        Runtime.Step(FrameSeconds);
        Assert.Equal(10f, rock.health);
    }
}
