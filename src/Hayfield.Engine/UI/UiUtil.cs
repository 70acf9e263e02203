using System.Numerics;
using Hayfield.Engine.Rendering;

namespace Hayfield.Engine.UI;

/// <summary>Placing UI over the world.</summary>
public static class UiUtil
{
    /// <summary>The viewport point (0..1, origin bottom left) where a world point shows.</summary>
    public static Vector2 WorldToViewport(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(world);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// Where a world point shows on a canvas (the first one unless given), in canvas units with the origin
    /// at the bottom left; z is the distance in front of the camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToCanvas(Camera camera, Vector3 world, Canvas? canvas = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(world);
        var size = (canvas ?? Canvas.First)?.Size ?? Vector2.Zero;
        return new Vector3(v.X * size.X, v.Y * size.Y, v.Z);
    }
}
