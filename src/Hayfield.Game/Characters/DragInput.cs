using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.Characters;

/// <summary>
/// The floating touch joystick's state: a drag plants its base under the finger, and the finger's offset
/// from the base steers. Positions are screen pixels, origin bottom left, z = 0.
/// </summary>
public abstract class DragInput : Component
{
    /// <summary>A drag is in progress.</summary>
    public bool IsDragging { get; protected set; }

    /// <summary>The joystick's base.</summary>
    public Vector3 InitialMousePos { get; protected set; }

    /// <summary>The finger's current position.</summary>
    public Vector3 MousePos { get; protected set; }

    /// <summary>The joystick's radius in pixels: a 24th of the screen height (80 on a 1920-pixel screen).</summary>
    public float Radius => EngineInput.ScreenSize.Y / 24f;

    protected static Vector3 PointerPosition
    {
        get
        {
            var p = EngineInput.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>The pointer is over an interactive UI element, for the mouse or for touch 0.</summary>
    protected static bool IsPointerOverUI() => UiInput.IsPointerOverUI() || UiInput.IsPointerOverUI(0);

    /// <summary>Inputs act only while the scene's game is being played.</summary>
    protected static bool IsPlaying => GameManager.Instance is { } gm && gm.GameState == GameManager.GameStateEnum.playing;

    /// <summary>
    /// Follows the finger from the base: drags the base along when the finger goes beyond the radius and
    /// returns the finger's offset from the (moved) base and its length, at most the radius.
    /// </summary>
    protected Vector2 FollowFinger(out float distance)
    {
        MousePos = PointerPosition;
        float r = Radius;
        var b = InitialMousePos;
        distance = Vector3.Distance(b, MousePos);
        if (distance > r)
        {
            var back = (b - MousePos) / distance;
            InitialMousePos = MousePos + (back * r);
            distance = r;
        }
        return new Vector2(MousePos.X - InitialMousePos.X, MousePos.Y - InitialMousePos.Y);
    }
}
