using Hayfield.Engine.Physics;

namespace Hayfield.Content.Data;

/// <summary>The physics layers of the farm and which of them touch.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Player = 9;
    public const int ToolTarget = 10;
    public const int Pickup = 11;
    public const int Spot = 12;
    public const int Bot = 13;
    public const int Animal = 14;
    public const int Sensor = 15;
    public const int Fragment = 16;
    public const int Blade = 17;
    public const int Collector = 18;
    /// <summary>Pen fences: found by queries (neighbouring pens, the sponge's line of sight), solid to nothing.</summary>
    public const int Fence = 19;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>Sets who touches whom: sensors only see tool targets, fragments only fall onto the ground.</summary>
    public static void Configure()
    {
        Physics.ResetLayerCollisions();
        for (int other = 0; other < 32; other++)
        {
            if (other != ToolTarget) Physics.IgnoreLayerCollision(Sensor, other);
            if (other != Ground && other != Fragment) Physics.IgnoreLayerCollision(Fragment, other);
            if (other != ToolTarget) Physics.IgnoreLayerCollision(Blade, other);
            if (other != Pickup) Physics.IgnoreLayerCollision(Collector, other);
            Physics.IgnoreLayerCollision(Fence, other);
        }
        Physics.IgnoreLayerCollision(Pickup, Ground);
        Physics.IgnoreLayerCollision(Pickup, ToolTarget);
        Physics.IgnoreLayerCollision(Spot, Ground);
        Physics.IgnoreLayerCollision(Spot, ToolTarget);
    }
}
