using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Workers;

namespace Hayfield.Content.Scenes;

/// <summary>
/// What the fairground holds for the farmer's company and looks: the kennel in its south-east corner (the
/// dog, for coins or an ad) and the outfit shop in its north-east corner. Prices and times are at the top.
/// </summary>
public static class FairgroundHelpers
{
    /// <summary>Where the kennel stands in the fairground tile (its door to the south, the camera's side).</summary>
    public static readonly Vector3 KennelSpot = new(3.3f, 0, -2.7f);
    public const int DogPrice = 600;
    public const float DogRentSeconds = 90f;
    public const float KennelSeconds = 1f;
    public const float DogMoveRadius = 3.2f;
    public const float DogStopRadius = 1.8f;
    public const float DogSpeed = 7.5f;
    public const float ReRentShowSeconds = 10f;

    /// <summary>The kennel of the farm that was built last (the HUD's re-rent offer works with it).</summary>
    public static DogSpawner? Kennel { get; private set; }

    private static Template<AI_Dog>? dog;

    /// <summary>The corgi: it trots after the farmer once bought or rented.</summary>
    public static Template<AI_Dog> Dog => dog ??= new("Dog", root =>
    {
        DogModel.Build(root.Transform);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = root.AddComponent<Engine.Navigation.NavMeshAgent>();
        agent.Radius = 0.3f;
        var movement = root.AddComponent<Movement_NavMesh>();
        movement.linearSpeed = DogSpeed;
        movement.angularSpeed = 720f;
        var animator = root.AddComponent<Engine.Animation.Animator>();
        animator.Controller = DogModel.Controller;
        var ai = root.AddComponent<AI_Dog>();
        ai.moveRadius = DogMoveRadius;
        ai.stopRadius = DogStopRadius;
        ai.animator = animator;
        return ai;
    });

    /// <summary>Where the outfit shop stands (its ring to the west, by the pavilion).</summary>
    public static readonly Vector3 ShopSpot = new(3.75f, 0, 3.95f);

    public static void Build(Transform tile)
    {
        Kennel = BuildKennel(tile, tile.TransformPoint(KennelSpot));
        OutfitTemplates.Spot(tile, tile.TransformPoint(ShopSpot));
    }

    private static DogSpawner BuildKennel(Transform tile, Vector3 at)
    {
        var root = new SceneObject("Kennel", tile);
        root.Transform.Position = at;
        var house = new SceneObject("Dog house", root.Transform);
        house.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
        var h = house.Transform;
        Part.Box(h, "Floor", Palette.StoneDark, new Vector3(0, 0.05f, 0), new Vector3(1.35f, 0.1f, 1.15f));
        Part.Shape(h, "Walls", MeshKind.Box, Palette.Plank, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 0.8f, 1f), shadow: true);
        Part.Box(h, "Gable", Palette.Plank, new Vector3(0, 0.95f, 0), new Vector3(0.85f, 0.85f, 0.98f), new Vector3(0, 0, 45));
        for (int side = -1; side <= 1; side += 2)
        {
            Part.Box(h, "Roof", Palette.Roof, new Vector3(0.34f * side, 1.22f, 0), new Vector3(0.86f, 0.08f, 1.2f), new Vector3(0, 0, -40f * side));
        }
        Part.Box(h, "Ridge", Palette.RoofDark, new Vector3(0, 1.5f, 0), new Vector3(0.12f, 0.1f, 1.24f));
        Part.Box(h, "Door", Palette.Boots, new Vector3(0, 0.42f, -0.505f), new Vector3(0.46f, 0.56f, 0.02f));
        Part.Cylinder(h, "Door top", Palette.Boots, new Vector3(0, 0.7f, -0.505f), 0.46f, 0.02f, new Vector3(90, 0, 0));
        Part.Box(h, "Name board", Palette.Wood, new Vector3(0, 1.02f, -0.52f), new Vector3(0.5f, 0.16f, 0.03f));
        Part.Box(h, "Bone", Palette.White, new Vector3(0, 1.02f, -0.54f), new Vector3(0.3f, 0.05f, 0.02f));
        Part.Cylinder(root.Transform, "Bowl", Color.FromHex("#3F7FD9"), new Vector3(0.75f, 0.06f, -0.3f), 0.3f, 0.1f);
        Part.Cylinder(root.Transform, "Kibble", Palette.Bark, new Vector3(0.75f, 0.11f, -0.3f), 0.24f, 0.02f);
        EconomyTemplates.Solid(house, new Vector3(0, 0.5f, 0), new Vector3(1.3f, 1f, 1.1f));
        var holder = Part.Pivot(root.Transform, "Dog place", new Vector3(0, 0, -0.25f));
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // The offer: a ring in front, switched off while the dog is away with the farmer.
        var offer = new SceneObject("Dog offer", root.Transform);
        offer.SetActive(false);
        var ring = Part.Pivot(offer.Transform, "Ring", new Vector3(0, 0, -1.55f));
        Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), 2.4f, 0.03f).Unlit = true;
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), 2.05f, 0.03f);
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = 1.2f;
        volume.IsTrigger = true;
        var trigger = ring.AddComponent<ActionTrigger>();
        var spawner = offer.AddComponent<DogSpawner>();
        spawner.triggerDuration = KennelSeconds;
        spawner.price = DogPrice;
        spawner.rentDuration = DogRentSeconds;
        spawner.dogPrefab = Dog.Prototype;
        spawner.displayDogHolder = holder.Transform;
        spawner.fillImage = WorldSign.TimerLabel("Dog label", offer.Transform, "Dog", new Vector3(0, 2.4f, 0), 230, 56);
        trigger.onTriggerStay.Add(spawner.OnTrigger_Player);
        trigger.onTriggerExit.Add(spawner.OnTriggerExit_Player);
        offer.SetActive(true);
        return spawner;
    }
}
