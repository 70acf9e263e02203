using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Tests.Frame;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Tests.Flying;

/// <summary>A main camera at the origin looking along +z, and a canvas tagged as the game's HUD.</summary>
public abstract class UiFlightFixture : EngineTest
{
    protected UiFlightFixture()
    {
        EngineInput.Reset();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        MainCamera = cam.AddComponent<Camera>();
        var hud = new SceneObject("HUD") { Tag = "UICanvas" };
        Hud = hud.AddComponent<Canvas>();
        Hud.ScreenSize = new Vector2(1080, 1920);
        new SceneObject("Counter", hud.Transform).AddComponent<UiRect>();
    }

    protected Camera MainCamera { get; }

    protected Canvas Hud { get; }

    /// <summary>A world point that shows at the centre of the screen.</summary>
    protected static readonly Vector3 Ahead = new(0, 0, 10);

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    protected static bool OnScreen(Vector2 viewport) =>
        viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
}
