/*
 * Checks that SmoothDamp arrives exactly, never passes the target and respects its speed limit.
 * Each call returns the new value and updates the velocity passed by ref, so a caller must keep
 * one velocity per value and hand it back on the next step. The two convergence tests run that
 * loop from rest until the value equals the target, checking every step on the way, and then
 * expect a velocity of zero.
 */
using System.Numerics;
using Hayfield.Engine.Maths;

namespace Hayfield.Engine.Tests.Maths;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0f, 1f, 0.3f, 1f / 60f)]
    [InlineData(1f, 1.3f, 0.25f, 1f / 60f)]     // the carried-stack rescale
    [InlineData(10f, -4f, 0.1f, 1f / 30f)]
    [InlineData(0f, 1000f, 0.5f, 0.02f)]
    [InlineData(5f, 0f, 0.05f, 0.2f)]          // a frame longer than the smoothing time
    [InlineData(-3f, 123456.7f, 1f, 1f / 60f)]
    public void Reaches_the_target_exactly_without_overshoot(float start, float target, float smoothTime, float dt)
    {
        float value = start;
        float velocity = 0f;
        float distance = MathF.Abs(target - start);
        int steps = 0;
        while (value != target)
        {
            value = MathX.SmoothDamp(value, target, ref velocity, smoothTime, dt);
            float newDistance = MathF.Abs(target - value);
            // The product of the signs is 1 while the value is still on its starting side, 0 on
            // the target and -1 past it.
            Assert.True(MathF.Sign(target - value) * MathF.Sign(target - start) >= 0f, $"Overshot to {value} at step {steps}.");
            Assert.True(newDistance <= distance, $"Moved away from the target at step {steps}.");
            distance = newDistance;
            steps++;
            // This cap sits inside the loop because a value that stalls just short of the target
            // would otherwise keep it running for ever.
            Assert.True(steps < 10_000, $"Still {target - value} short after {steps} steps.");
        }

        Assert.Equal(0f, velocity);
        // Once there it stays there.
        Assert.Equal(target, MathX.SmoothDamp(value, target, ref velocity, smoothTime, dt));
    }

    [Fact]
    public void A_fast_approach_lands_on_the_target_instead_of_passing_it()
    {
        float velocity = 50f; // rushing toward the target
        // At 50 per second a step of 0.1 would cover 5 units, far past the target 1 unit away. The
        // value must stop there and drop its velocity, or the next step would carry it on.
        float value = MathX.SmoothDamp(0f, 1f, ref velocity, 0.3f, 0.1f);
        Assert.Equal(1f, value);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Max_speed_limits_the_approach()
    {
        float free = 0f;
        float freeVelocity = 0f;
        float limited = 0f;
        float limitedVelocity = 0f;
        for (int i = 0; i < 60; i++)
        {
            free = MathX.SmoothDamp(free, 100f, ref freeVelocity, 0.5f, 1f / 60f);
            limited = MathX.SmoothDamp(limited, 100f, ref limitedVelocity, 0.5f, 1f / 60f, maxSpeed: 2f);
        }

        Assert.True(free > 50f);
        // Sixty steps make one second, so a limit of 2 per second allows about 2 units while the
        // free value has covered more than 50.
        Assert.InRange(limited, 0.5f, 2.5f);
    }

    [Fact]
    public void Zero_delta_time_changes_nothing()
    {
        float velocity = 3f;
        // A paused frame must keep the velocity too, so that the motion resumes as it was.
        Assert.Equal(2f, MathX.SmoothDamp(2f, 9f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, -3f, 0.3f)]
    [InlineData(10f, 10f, 10f, 10f, 10.0001f, 10f, 0.2f)]
    [InlineData(-50f, 3f, 7f, 400f, -2f, 0.5f, 0.4f)]
    public void Vector_reaches_the_target_exactly_without_overshoot(float sx, float sy, float sz, float tx, float ty, float tz, float smoothTime)
    {
        var start = new Vector3(sx, sy, sz);
        var target = new Vector3(tx, ty, tz);
        Vector3 value = start;
        Vector3 velocity = Vector3.Zero;
        float distance = Vector3.Distance(start, target);
        int steps = 0;
        while (value != target)
        {
            value = MathX.SmoothDamp(value, target, ref velocity, smoothTime, 1f / 60f);
            // In three dimensions, overshoot means that the remaining way points against the
            // original direction, which makes this dot negative.
            Assert.True(Vector3.Dot(target - start, target - value) >= 0f, $"Overshot to {value}.");
            float newDistance = Vector3.Distance(value, target);
            // The tiny relative slack covers rounding in the two distance calculations.
            Assert.True(newDistance <= distance * (1f + 1e-6f), $"Moved away from the target at step {steps}.");
            distance = newDistance;
            steps++;
            Assert.True(steps < 10_000, $"Still {target - value} short after {steps} steps.");
        }

        Assert.Equal(Vector3.Zero, velocity);
    }
}
