using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Characters;

/// <summary>Walkers on a 50 Hz manual clock, one fixed step per frame, with a game manager in the scene.</summary>
public abstract class MovementFixture : EngineTest
{
    protected const float Step = 0.02f;
    protected const int GroundLayer = 3;
    protected const int GroundMask = 1 << GroundLayer;

    protected MovementFixture()
    {
        Time.FixedDeltaTime = Step;
        Engine.Input.Input.Reset();
        Manager = Build<GameManager>(null, "GameManager");
    }

    protected GameManager Manager { get; }

    protected static void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Input.Input.BeginFrame();
            Runtime.Step(Step);
        }
    }

    /// <summary>A ground box whose top face is at <paramref name="top"/>.</summary>
    protected static BoxCollider GroundBox(Vector3 topCentre, Vector3 size, int layer = GroundLayer)
    {
        var o = new SceneObject("Ground") { Layer = layer };
        o.Transform.Position = topCentre - new Vector3(0, size.Y / 2, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A walker built as a character template would be: body (and shape) before the movement wakes.</summary>
    protected static T Walker<T>(Vector3 at, Action<T>? setup = null, bool withShape = false, Action<Rigidbody>? body = null)
        where T : Movement, new()
    {
        var o = new SceneObject("Walker") { Layer = 8 };
        o.SetActive(false);
        o.Transform.Position = at;
        if (withShape)
        {
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0, 0.9f, 0);
        }
        var rb = o.AddComponent<Rigidbody>();
        body?.Invoke(rb);
        var m = o.AddComponent<T>();
        setup?.Invoke(m);
        o.SetActive(true);
        return m;
    }

    protected static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
