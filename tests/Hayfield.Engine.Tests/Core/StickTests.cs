using System.Numerics;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Engine.Tests.Core;

public sealed class StickTests
{
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]        // resting inside the dead zone
    [InlineData(0.2f, 0f, 0f, 0f)]        // exactly at its edge
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // halfway between the edge and full lean
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)] // a corner of a square pad is full lean, not more
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void TheDeadZoneIsCutAndTheRestStretched(float x, float y, float ex, float ey)
    {
        var v = EngineInput.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 5);
        Assert.Equal(ey, v.Y, 5);
    }

    [Fact]
    public void TheStickFedBeforeAFrameIsThatFramesStick()
    {
        EngineInput.Reset();
        EngineInput.FeedStick(new Vector2(0, 1));
        Assert.Equal(Vector2.Zero, EngineInput.Stick);
        EngineInput.BeginFrame();
        Assert.Equal(new Vector2(0, 1), EngineInput.Stick);
        EngineInput.Reset();
        Assert.Equal(Vector2.Zero, EngineInput.Stick);
    }
}
