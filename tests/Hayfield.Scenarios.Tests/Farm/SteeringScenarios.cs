/*
 * Plays timed key and pointer scripts into a running game and checks where the farmer ends up.
 * Each test hands its script to `Start`, then steps game time with `Run`, so an assertion's place
 * between runs decides which events have already happened. The key test compares only travel
 * direction and distance. The drag test also reads the drag component and the on-screen knob
 * between events.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>The farmer goes where the finger drags or the keys point, and the joystick shows under the finger.</summary>
public sealed class SteeringScenarios
{
    /// <summary>
    /// The two numbers are the expected X and Z of a unit direction, with W towards +Z and D
    /// towards +X.
    /// </summary>
    public static TheoryData<string, float, float> Keys => new()
    {
        { "W", 0, 1 }, { "Up", 0, 1 }, { "S", 0, -1 }, { "Down", 0, -1 },
        { "A", -1, 0 }, { "Left", -1, 0 }, { "D", 1, 0 }, { "Right", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void ArrowsAndWasdWalkTheFarmerThatWay(string key, float x, float z)
    {
        using var play = new Play();
        play.Start(script: new[] { Script.Key(0.2, key, true), Script.Key(1.0, key, false) });
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var start = player.Transform.Position;
        play.Run(1.5f);
        var moved = player.Transform.Position - start;
        Assert.True(moved.Length() > 2f, $"moved only {moved}");
        // Height is dropped so that only the heading counts. Both vectors have length one, so 0.95
        // allows about 18 degrees of error.
        var dir = Vector3.Normalize(moved with { Y = 0 });
        Assert.True(Vector3.Dot(dir, new Vector3(x, 0, z)) > 0.95f, $"went {dir}");
    }

    [Fact]
    public void DraggingWalksTheFarmerAndTheJoystickFollowsTheFinger()
    {
        using var play = new Play();
        // Press, drag east; then drag on north-east, beyond the radius, so the base follows.
        play.Start(script: new[]
        {
            "{\"t\": 0.2, \"pointer\": \"down\", \"x\": 0.5, \"y\": 0.7}",
            "{\"t\": 0.3, \"pointer\": \"move\", \"x\": 0.56, \"y\": 0.7}",
            "{\"t\": 0.9, \"pointer\": \"move\", \"x\": 0.66, \"y\": 0.62}",
            "{\"t\": 1.6, \"pointer\": \"up\", \"x\": 0.66, \"y\": 0.62}",
        });
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var input = player.SceneObject.GetComponent<DragInput_ThirdPerson>()!;
        var knob = SceneObject.FindFirst<DragInputVisualizer>()!.center!;
        var start = player.Transform.Position;

        // At 0.6 s the press and the first move have played, but the move at 0.9 s has not.
        play.Run(0.6f);
        Assert.True(input.IsDragging);
        var east = player.Transform.Position - start;
        Assert.True(east.X > 1f && MathF.Abs(east.Z) < 0.3f, $"went {east}");
        // The knob sits under the finger: its anchor is the finger's viewport point.
        Assert.Equal(0.56f, knob.AnchorMin.X, 2);
        // Script y runs down from the top and anchors run up from the bottom, so 0.7 becomes 1 -
        // 0.7 = 0.3.
        Assert.Equal(0.3f, knob.AnchorMin.Y, 2);

        play.Run(0.6f);
        var base1 = input.InitialMousePos;
        var finger = input.MousePos;
        Assert.Equal(input.Radius, Vector2.Distance(new Vector2(base1.X, base1.Y), new Vector2(finger.X, finger.Y)), 1);

        // This passes the release at 1.6 s and leaves 0.6 s to come to rest before the position is
        // taken.
        play.Run(1f);
        Assert.False(input.IsDragging);
        var stopped = player.Transform.Position;
        play.Run(0.5f);
        Assert.True(Vector3.Distance(stopped, player.Transform.Position) < 0.05f);
        Assert.False(SceneObject.FindFirst<DragInputVisualizer>()!.content!.ActiveSelf);
        _ = FarmScene.SpawnPoint;
        _ = typeof(UiRect);
    }
}
