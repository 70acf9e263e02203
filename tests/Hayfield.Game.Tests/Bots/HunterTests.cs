using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Game.Tests.Bots;

/// <summary>A hunter on the bots' field with a gun of range 4 and wild animals placed round it.</summary>
public class HunterTests : BotTest
{
    private const int PreyLayer = 10;
    private const string PreyTag = "WildAnimal";

    private readonly ResourceInfo meat = new() { Name = "Meat", id = "meat" };

    private static Animal_Wild Prey(Vector3 position)
    {
        var o = new SceneObject("Buffalo") { Layer = PreyLayer, Tag = PreyTag };
        o.SetActive(false);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1.2f);
        var a = o.AddComponent<Animal_Wild>();
        a.maxHealth = 3;
        o.SetActive(true);
        return a;
    }

    private Humanoid_Hunter MakeHunter(Bounds? pen = null, ResourceStorage? storage = null)
    {
        var o = new SceneObject("Hunter");
        o.SetActive(false);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<NavMeshAgent>().Radius = 0.3f;
        o.AddComponent<Movement_NavMesh>().linearSpeed = 4f;
        var gunObject = new SceneObject("Gun");
        var gun = gunObject.AddComponent<Weapon_Shooter>();
        gun.range = 4f;
        gun.targetLayer = LayerMask.Of(PreyLayer);
        gun.targetTag = PreyTag;
        gun.Unequip();
        var h = o.AddComponent<Humanoid_Hunter>();
        h.weapon = gun;
        h.meat = meat;
        h.capacity = 3;
        h.toolTargetDetectionAngle = 60f;
        h.pickupLayer = LayerMask.Of(PickupLayer);
        h.Bounds = pen;
        h.ResourceStorage = storage;
        o.SetActive(true);
        h.SetPosition(Vector3.Zero);
        return h;
    }

    private static Vector3 Destination(Humanoid_Hunter h) => h.MovementBot!.Agent!.Destination;

    [Fact]
    public void The_hunter_walks_to_the_prey_that_qualified_not_the_nearest_one_seen()
    {
        // Both out of the gun's reach; the nearer one stands outside the hunting ground.
        var pen = MakeBounds(new Vector3(-2, 0, -1), new Vector3(2, 0, 8));
        Prey(new Vector3(3.5f, 0, 4.6f));
        var far = Prey(new Vector3(0, 0, 7f));
        var hunter = MakeHunter(pen);
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);

        Assert.Same(far, hunter.Prey);
        Assert.True(Vector3.Distance(Destination(hunter), far.Transform.Position) < 0.6f, $"heading to {Destination(hunter)}");
    }

    [Fact]
    public void Prey_outside_the_ground_or_behind_is_not_chased_and_the_hunter_wanders()
    {
        var pen = MakeBounds(new Vector3(-3, 0, -3), new Vector3(3, 0, 3));
        Prey(new Vector3(0, 0, 6f)); // ahead but outside the ground
        Prey(new Vector3(0, 0, -2.5f)); // inside but behind
        var hunter = MakeHunter(pen);
        Runtime.Step(FrameSeconds);
        Runtime.Step(FrameSeconds);

        Assert.Null(hunter.Prey);
        Assert.Equal(Tool.ToolType.weapon, hunter.EquippedTool?.Type);
    }

    [Fact]
    public void A_full_load_goes_to_the_storage_and_waits_there_while_it_is_full()
    {
        var storage = MakeStorage(5, 5);
        storage.resource = meat;
        storage.GetComponent<ActionTrigger_Bot>()!.onTriggerStay.Add(storage.OnTriggerStay_Bot);
        var hunter = MakeHunter(storage: storage);
        Prey(new Vector3(0, 0, 5f));
        hunter.AddResource(meat, 3, true);
        for (int i = 0; i < 60 * 6 && !hunter.IsWaiting; i++) Runtime.Step(FrameSeconds);
        Assert.True(hunter.IsWaiting);
        Assert.Null(hunter.Prey);
        Assert.True(Vector3.Distance(hunter.Transform.Position, DropOff) < Humanoid_Hunter.WaitingReach + 0.1f);

        storage.Count = 0;
        for (int i = 0; i < 30; i++) Runtime.Step(FrameSeconds);
        Assert.False(hunter.IsWaiting);
        Assert.Equal(3, storage.Count);
        Assert.Equal(0, hunter.Carried);
    }
}
