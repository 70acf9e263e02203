using System.Numerics;
using Hayfield.Game.Characters;

namespace Hayfield.Game.Tests.Characters;

public sealed class MovementGroundTests : MovementFixture
{
    [Theory]
    [InlineData(-0.2f, 0f)]   // sunk a little: back on top
    [InlineData(-0.5f, 0f)]   // sunk half a capsule: back on top
    [InlineData(-2f, -99f)]   // far below: a real fall, left to gravity
    public void AWalkerSunkIntoTheGroundIsSetBackOnTop(float sunk, float expectedY)
    {
        GroundBox(Vector3.Zero, new Vector3(20, 1, 20));
        var m = Walker<Movement_Directional>(new Vector3(0, sunk, 0), w => w.groundLayerMask = GroundMask, withShape: true);
        Frames(3);
        float y = m.Transform.Position.Y;
        if (expectedY > -10f) Assert.InRange(y, expectedY - 0.01f, expectedY + 0.05f);
        else Assert.True(y < sunk, $"rose to {y}");
    }
}
