using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>Cell counts of a spawn grid along x, y and z.</summary>
public readonly record struct GridSize(int X, int Y, int Z);

/// <summary>
/// Fills a field between two corners with instances of its templates, one per grid cell, each nudged by
/// a random offset, once when first enabled. T is the component (or transform) the templates carry.
/// </summary>
public abstract class GridBasedSpawnerBase<T> : Component where T : class
{
    /// <summary>Template prototypes, one picked at random for each cell.</summary>
    public T[] prefabs = [];
    public GridSize gridSize = new(1, 1, 1);
    /// <summary>Smallest and largest random offset, in cells.</summary>
    public Vector2 offsetRange;
    public Transform? minPos;
    public Transform? maxPos;

    private bool spawned;

    protected override void OnEnable()
    {
        if (spawned) return;
        spawned = true;
        SpawnAll();
    }

    public virtual void SpawnAll()
    {
        if (prefabs.Length == 0) return;
        var c = GetCellSize();
        // Without a first corner the field starts at the spawner itself.
        var origin = minPos is not null ? minPos.Position : Transform.Position;
        var random = GameRandom.Shared;
        for (int i = 0; i < gridSize.X; i++)
        {
            for (int j = 0; j < gridSize.Y; j++)
            {
                for (int k = 0; k < gridSize.Z; k++)
                {
                    float ox = RandomOffset();
                    float oy = RandomOffset();
                    float oz = RandomOffset();
                    var prefab = prefabs[random.Range(0, prefabs.Length)];
                    var position = origin + new Vector3(
                        (c.X * i) + (c.X * ox),
                        (c.Y * j) + (c.Y * oy),
                        (c.Z * k) + (c.Z * oz));
                    Spawn(i, j, k, prefab, position);
                }
            }
        }
    }

    /// <summary>Builds one instance at <paramref name="position"/> under the spawner, turned by its x.</summary>
    public virtual T Spawn(int x, int y, int z, T prefab, Vector3 position)
    {
        var source = ObjectOf(prefab);
        var template = source.Transform.Root.SceneObject.SourceTemplate
            ?? throw new InvalidOperationException($"'{source.Name}' was not built from a template.");
        float angle = MathUtil.Map(-0.5f, 0.5f, -90f, 90f, position.X);
        var rotation = source.Transform.Root.Rotation * Rotations.AngleAxis(angle, Vector3.UnitY);
        // Placed before it wakes, so what it does when enabled starts from its cell.
        var o = template.Instantiate(Transform, active: false);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.SetActive(true);
        return o.GetComponent<T>() ?? o.GetComponentInChildren<T>(true) ?? o.Transform as T
            ?? throw new InvalidOperationException($"Template '{template.Name}' makes no {typeof(T).Name}.");
    }

    /// <summary>The size of one cell: the field divided by the grid, or 1 when a corner is missing.</summary>
    public Vector3 GetCellSize()
    {
        if (minPos is null || maxPos is null) return Vector3.One;
        var d = maxPos.Position - minPos.Position;
        return new Vector3(d.X / gridSize.X, d.Y / gridSize.Y, d.Z / gridSize.Z);
    }

    /// <summary>A random offset in cells, between the two ends of <see cref="offsetRange"/>.</summary>
    public float RandomOffset() => GameRandom.Shared.Range(offsetRange.X, offsetRange.Y);

    private static SceneObject ObjectOf(T prefab) => prefab switch
    {
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => throw new InvalidOperationException($"A {typeof(T).Name} has no scene object to copy."),
    };
}

/// <summary>Spawns any template, kept by its transform.</summary>
public class GridBasedSpawner : GridBasedSpawnerBase<Transform>
{
}

/// <summary>Spawns plants that pop up in a diagonal wave from the first corner.</summary>
public class PlantSpawner : GridBasedSpawnerBase<Plant>
{
    /// <summary>Seconds per grid step of the appearance wave.</summary>
    public float delay = 0.1f;

    public override Plant Spawn(int x, int y, int z, Plant prefab, Vector3 position)
    {
        var plant = base.Spawn(x, y, z, prefab, position);
        plant.DelayAppearance(delay * (x + y + z));
        return plant;
    }
}
