using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Content.Scenes;

/// <summary>What every scene has: the game manager, the sequence runner, the camera and the sun.</summary>
public static class Common
{
    public static GameManager Managers(Transform? parent = null)
    {
        var o = new SceneObject("Managers", parent);
        var gm = o.AddComponent<GameManager>();
        gm.GamePausedEvent = Channels.GamePaused;
        gm.GameWonEvent = Channels.GameWon;
        gm.GameOverEvent = Channels.GameOver;
        o.AddComponent<SequenceRunner>();
        return gm;
    }

    public static Camera MainCamera(Vector3 position, Vector3 eulerDegrees, float fov)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.Euler(eulerDegrees);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Background = Palette.Sky;
        return cam;
    }

    public static DirectionalLight Sun()
    {
        var o = new SceneObject("Sun");
        // Low from the south-east so fronts facing the camera are lit and sides shade.
        o.Transform.Rotation = Rotations.Euler(new Vector3(50, -35, 0));
        var sun = o.AddComponent<DirectionalLight>();
        sun.Color = new Color(1f, 0.97f, 0.9f);
        sun.Intensity = 1f;
        sun.Ambient = new Color(0.55f, 0.6f, 0.68f);
        return sun;
    }
}

/// <summary>The game-wide broadcast channels (shared assets outliving scenes).</summary>
public static class Channels
{
    public static readonly GameEvent GamePaused = new() { Name = "GamePaused" };
    public static readonly GameEvent GameWon = new() { Name = "GameWon" };
    public static readonly GameEvent GameOver = new() { Name = "GameOver" };
    public static readonly GameEvent LevelLoadRequest = new() { Name = "LevelLoadRequest" };
}
