/*
 * Tests spawners that fill a grid with instances of a template, and a flower bed that places one
 * object per call. The grid spawners have done their work by the time Build returns, so their
 * fields are set inside it and the tests then read the children. Children lie in cell order, with
 * x outermost, then y, then z. The plant spawner also delays each plant's appearance, which is
 * checked by stepping the clock.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.World;

public class SpawnerTests : WorldTest
{
    private static Template<Marker> MarkerTemplate(float yaw = 0f) => new("Marker", root =>
    {
        root.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        return root.AddComponent<Marker>();
    });

    /// <summary>
    /// Holds nothing: finding it on a child shows that the child was made from the template.
    /// </summary>
    public sealed class Marker : Component
    {
    }

    private GridBasedSpawner MakeGrid(GridSize size, Vector3 min, Vector3? max, Vector2 offset, float templateYaw = 0f)
    {
        var minPos = new SceneObject("Min");
        minPos.Transform.Position = min;
        Transform? maxPos = null;
        if (max is { } m)
        {
            maxPos = new SceneObject("Max").Transform;
            maxPos.Position = m;
        }
        return Build<GridBasedSpawner>(s =>
        {
            s.prefabs = [MarkerTemplate(templateYaw).Prototype.Transform];
            s.gridSize = size;
            s.minPos = minPos.Transform;
            s.maxPos = maxPos;
            s.offsetRange = offset;
        }, "Spawner");
    }

    /// <summary>
    /// A position is the near corner plus (index + offset) x cell size on each axis. With cells of
    /// 2, 2 and 3, x takes 5 and 7 and z takes 5 and 8; an offset of 0.5 then adds (1, 1, 1.5).
    /// </summary>
    public static TheoryData<Vector3?, Vector2, Vector3[]> Fields => new()
    {
        // No far corner: cells of 1 from the near corner, z innermost.
        { null, Vector2.Zero, new[] { new Vector3(5, 0, 5), new Vector3(5, 0, 6), new Vector3(6, 0, 5), new Vector3(6, 0, 6) } },
        // A 4 x 2 x 6 field over 2 x 1 x 2 cells: cells of 2, 2 and 3.
        { new Vector3(9, 2, 11), Vector2.Zero, new[] { new Vector3(5, 0, 5), new Vector3(5, 0, 8), new Vector3(7, 0, 5), new Vector3(7, 0, 8) } },
        // A fixed offset of half a cell on every axis.
        { new Vector3(9, 2, 11), new Vector2(0.5f, 0.5f), new[] { new Vector3(6, 1, 6.5f), new Vector3(6, 1, 9.5f), new Vector3(8, 1, 6.5f), new Vector3(8, 1, 9.5f) } },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Cells_are_filled_from_the_near_corner(Vector3? max, Vector2 offset, Vector3[] expected)
    {
        var spawner = MakeGrid(new GridSize(2, 1, 2), new Vector3(5, 0, 5), max, offset);
        Assert.Equal(expected.Length, spawner.Transform.ChildCount);
        for (int i = 0; i < expected.Length; i++)
        {
            var child = spawner.Transform.GetChild(i);
            Assert.True(Vector3.Distance(expected[i], child.Position) < 1e-4f, $"cell {i}: {child.Position}");
            Assert.NotNull(child.SceneObject.GetComponent<Marker>());
        }
    }

    /// <summary>
    /// The turn is 180 degrees for each unit of world x, added to the template's own yaw: 0.5 x 180
    /// + 30 = 120.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 45f)]
    [InlineData(-0.5f, 0f, -90f)]
    [InlineData(0.5f, 30f, 120f)]
    public void Each_instance_turns_by_its_world_x_on_top_of_the_template(float x, float templateYaw, float yaw)
    {
        var spawner = MakeGrid(new GridSize(1, 1, 1), new Vector3(x, 0, 0), null, Vector2.Zero, templateYaw);
        var spawned = spawner.Transform.GetChild(0);
        // The angle between the two rotations is compared, as one rotation can be written as
        // several sets of Euler angles.
        float angle = Rotations.Angle(Rotations.Euler(0, yaw, 0), spawned.Rotation);
        Assert.True(angle < 0.01f, $"off by {angle} degrees");
    }

    [Fact]
    public void Plants_appear_in_a_diagonal_wave_from_the_near_corner()
    {
        var template = new Template<Plant>("Wheat", root => BuildPlant(root, GrassStates));
        var spawner = Build<PlantSpawner>(s =>
        {
            s.prefabs = [template.Prototype];
            s.gridSize = new GridSize(3, 2, 4);
            s.minPos = s.Transform;
            // A cell waits (i + j + k) x 0.5 s, so the near corner shows at once and the far one
            // after (2 + 1 + 3) x 0.5 = 3 s.
            s.delay = 0.5f;
        }, "Field");
        Assert.Equal(24, spawner.Transform.ChildCount);
        var first = Cell(spawner, 0, 0, 0);
        var last = Cell(spawner, 2, 1, 3);
        Assert.Equal(new Vector3(2, 1, 3), last.Transform.Position);
        Assert.True(first.graphics!.SceneObject.ActiveSelf);

        StepSeconds(2.75f); // 6 x 0.5 = 3 s
        Assert.False(last.graphics!.SceneObject.ActiveSelf);
        Runtime.Step(FrameSeconds);
        Assert.True(last.graphics.SceneObject.ActiveSelf);
        Assert.True(last.graphics.IsTriggerSet("Animate"));
    }

    /// <summary>
    /// Finds a plant by its place among the children. The factors fit only the 3 x 2 x 4 grid: 2 x
    /// 4 = 8 children for each i and 4 for each j, so the last cell is 16 + 4 + 3 = 23.
    /// </summary>
    private static Plant Cell(PlantSpawner spawner, int i, int j, int k) =>
        spawner.Transform.GetChild((i * 8) + (j * 4) + k).SceneObject.GetComponent<Plant>()!;

    [Fact]
    public void A_spawner_fills_its_field_once()
    {
        var spawner = MakeGrid(new GridSize(2, 1, 1), Vector3.Zero, null, Vector2.Zero);
        spawner.SceneObject.SetActive(false);
        // Filling the grid again on this second enable would leave 4 children.
        spawner.SceneObject.SetActive(true);
        Assert.Equal(2, spawner.Transform.ChildCount);
    }

    [Fact]
    public void A_flower_is_placed_named_and_turned_within_the_boundary()
    {
        var daisy = new Template("Daisy", _ => { });
        var tulip = new Template("Tulip", _ => { });
        var bed = Build<GroundExtra_Base>(g =>
        {
            g.objects_list.Add(new GroundExtraClass { type = ObjectEnum.flower1, targetObject = daisy });
            g.objects_list.Add(new GroundExtraClass { type = ObjectEnum.flower2, targetObject = tulip });
            g.boundrySize = 1.5f;
        }, "Bed");
        bed.choosedType = ObjectEnum.flower2;
        bed.Plant_specific();
        var placed = bed.lastObject!;
        Assert.Equal("GroundThing_flower2", placed.Name);
        Assert.Same(tulip, placed.SourceTemplate);
        Assert.Same(bed.Transform, placed.Transform.Parent);
        var p = placed.Transform.LocalPosition;
        Assert.Equal(0f, p.Y);
        Assert.InRange(p.X, -1.5f, 1.5f);
        Assert.InRange(p.Z, -1.5f, 1.5f);

        bed.choosedType = ObjectEnum.flower3; // no such entry
        bed.Plant_specific();
        // A type without an entry places nothing and leaves lastObject as it was.
        Assert.Same(placed, bed.lastObject);

        for (int n = 0; n < 10; n++) bed.Plant_random();
        // choosedType was still flower3 before the loop, so Plant_random must have set it to a
        // type of its own choice.
        Assert.NotEqual(ObjectEnum.flower3, bed.choosedType);
        // The first tulip and ten random flowers: the call for flower3 added no child, and each
        // random call added one.
        Assert.Equal(11, bed.Transform.ChildCount);
    }
}
