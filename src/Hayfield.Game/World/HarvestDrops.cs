using System.Numerics;
using Hayfield.Game.Resources;

namespace Hayfield.Game.World;

/// <summary>Drops resource pickups of a kind around a point.</summary>
internal static class HarvestDrops
{
    private const float HopRadius = 1f;

    public static void Drop(ResourceInfo? info, int count, Vector3 position, int value)
    {
        if (count <= 0 || info?.PickupPrefab is not { } prefab) return;
        for (int i = 0; i < count; i++) prefab.Create(position, value, HopRadius);
    }
}
