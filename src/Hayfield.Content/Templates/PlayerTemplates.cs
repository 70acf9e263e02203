using System.Numerics;
using Hayfield.Content.Audio;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;

namespace Hayfield.Content.Templates;

/// <summary>The farmer the player steers, with its tools, and the camera rig that follows it.</summary>
public static class PlayerTemplates
{
    public const string PlayerId = "player";
    public const float WalkSpeed = 6.5f;
    public const float TurnSpeed = 900f;
    public const float DetectionRadius = ToolTemplates.Reach;

    /// <summary>Pickups this close fly to the farmer.</summary>
    public const float CollectRadius = 2.4f;
    public const float DetectionAngle = 75f;
    public const int StartingCoins = 0;
    public const float IdleSeconds = 12f;
    public const float ToolTimeout = 4f;

    /// <summary>How far the camera stands from the farmer, and how steeply it looks down (degrees).</summary>
    public const float CameraDistance = 26f;
    public const float CameraPitch = 40f;

    /// <summary>Vertical view in a landscape window; a narrower window keeps at least the horizontal view below.</summary>
    public const float CameraFov = 42f;
    public const float CameraMinHorizontalFov = 42f;
    public const float CameraSmoothTime = 0.25f;

    /// <summary>The camera framing behind and above the farmer.</summary>
    public static CameraProperties DefaultFraming => new()
    {
        positionSpace = Space.World,
        positionOffset = new Vector3(0, MathF.Sin(CameraPitch * MathF.PI / 180f), -MathF.Cos(CameraPitch * MathF.PI / 180f)) * CameraDistance,
        rotationSpace = Space.World,
        rotation = new Vector3(CameraPitch, 0, 0),
        fov = CameraFov,
    };

    private static Template<TextEffectWorld>? plusText;

    /// <summary>The "+N" text over the farmer's head.</summary>
    public static Template<TextEffectWorld> PlusText => plusText ??= new("Plus text", root =>
    {
        var label = root.AddComponent<WorldTextLabel>();
        label.fontSize = 76;
        label.color = Palette.Spot;
        label.outline = Palette.TextOutline;
        return root.AddComponent<TextEffectWorld>();
    });

    public static Humanoid_Player Farmer(Vector3 position, ToolRecommender? recommender)
    {
        var root = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.Friction = 0f;
        body.Bounciness = 0f;

        var colliders = new SceneObject("Colliders", root.Transform) { Layer = Layers.Player };
        var capsule = colliders.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);

        // The farmer's reach for pickups: a trigger on its own body that only pickups touch.
        var collector = new SceneObject("Collector", root.Transform) { Layer = Layers.Collector };
        var reach = collector.AddComponent<SphereCollider>();
        reach.Radius = CollectRadius;
        reach.Center = new Vector3(0, 0.5f, 0);
        reach.IsTrigger = true;

        var move = root.AddComponent<Movement_Directional>();
        move.linearSpeed = WalkSpeed;
        move.angularSpeed = TurnSpeed;
        move.radius = 0.6f;
        move.groundLayerMask = Layers.Mask(Layers.Ground);
        move.stayOnGroundStep = 15f;
        move.stayOnGroundMaxAngle = 60f;
        root.AddComponent<DragInput_ThirdPerson>().playerMovement = move;
        root.AddComponent<IDProvider_String>().id = PlayerId;

        // The graphic: the model with its animator; the animator's events land on the graphic.
        var holder = new SceneObject("Graphic Holder", root.Transform);
        var graphicObject = new SceneObject("Farmer", holder.Transform);
        var (rightHand, leftHand) = FarmerModel.Build(graphicObject.Transform, FarmerModel.Farmer);
        var animator = graphicObject.AddComponent<Hayfield.Engine.Animation.Animator>();
        animator.Controller = FarmerAnimation.Controller;
        var graphic = graphicObject.AddComponent<HumanoidGraphic>();
        graphic.animator = animator;
        graphic.rightHand = rightHand;
        graphic.leftHand = leftHand;
        var sounds = graphicObject.AddComponent<CharacterSounds>();
        sounds.actionSounds[(int)Tool.ToolType.axe] = SoundBank.Chop;
        sounds.actionSounds[(int)Tool.ToolType.pickaxe] = SoundBank.PickaxeHit;
        sounds.pickupSound = SoundBank.PickupPop;

        // What the farmer can reach, and the marker under its target.
        // The range circle is scaled as a whole to the tool's reach: its disc stays flat inside it.
        var range = Part.Pivot(root.Transform, "Range", new Vector3(0, 0.03f, 0));
        Part.Shape(range.Transform, "Disc", MeshKind.Cylinder, Palette.White.WithAlpha(0.18f), Vector3.Zero, new Vector3(1, 0.005f, 1)).Unlit = true;
        // The marker under the current target, with a dashed line crawling to it from the farmer.
        var marker = Part.Pivot(root.Transform, "Target marker", new Vector3(0, 0.04f, 0));
        Part.Shape(marker.Transform, "Disc", MeshKind.Cylinder, Palette.Spot.WithAlpha(0.6f), Vector3.Zero, new Vector3(1.4f, 0.01f, 1.4f)).Unlit = true;
        var dash = Part.Pivot(marker.Transform, "Dashes", new Vector3(0, 0.01f, 0));
        var dashes = dash.AddComponent<ToolTargetIndicator_Dash>();
        dashes.player = root.Transform;
        dashes.color = Palette.Spot.WithAlpha(0.85f);
        marker.Transform.SetParent(null, true);

        // The detection sphere has a body of its own, so its contacts never count as the farmer's touch.
        var detector = new SceneObject("Detector", root.Transform) { Layer = Layers.Sensor };
        detector.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = detector.AddComponent<SphereCollider>();
        sphere.Radius = DetectionRadius;
        sphere.IsTrigger = true;

        var tools = new List<Tool> { ToolTemplates.Scythe(), ToolTemplates.Axe(), ToolTemplates.Pickaxe() };
        tools.AddRange(AnimalToolTemplates.All());
        tools.Add(PondTemplates.Rod());
        tools.Add(PondTemplates.Pumper());
        tools.Add(Scenes.BullRideSpot.Rider());

        var player = root.AddComponent<Humanoid_Player>();
        player.baseRunAnimationSpeed = 1.1f;
        player.humanoidGraphic = graphic;
        player.humanoidGraphicHolder = holder.Transform;
        player.toolTargetDetectionCount = 32;
        player.toolTargetDetectionAngle = DetectionAngle;
        player.resourcePickupVibration = 10;
        player.saveResources = true;
        player.idProvider = root.GetComponent<IDProvider_String>();
        player.pickupAbsorbPositionCurve = Curve.Smooth((0f, 0f), (0.6f, 0.55f), (1f, 1f));
        player.pickupAbsorbScaleCurve = Curve.Smooth((0f, 1f), (0.5f, 1.15f), (1f, 0.25f));
        player.pickupAbsorbDuration = 0.3f;
        player.resourceInfoDatabase = ResourceKinds.Database;
        player.colliders = colliders;
        player.coin = ResourceKinds.Coin;
        player.defaultCoinCount = StartingCoins;
        player.tools.AddRange(tools);
        player.toolRecommender = recommender;
        player.toolTimeout = ToolTimeout;
        player.toolTargetDetectionCollider = sphere;
        player.toolRangeIndicator = range.Transform;
        player.tooltargetIndicator = marker.Transform;
        player.textEffectPrefab = PlusText.Prototype;
        player.maxIdleTime = IdleSeconds;
        player.standingTurnSpeed = TurnSpeed;
        detector.AddComponent<OnTriggerEnterListener>().OnTrigger.Add(player.OnTriggerEnter_ToolTargetDetector);
        detector.AddComponent<OnTriggerExitListener>().OnTrigger.Add(player.OnTriggerExit_ToolTargetDetector);
        sounds.humanoid = player;

        root.AddComponent<PlayerIdleManager>();
        var steps = root.AddComponent<FootStepManager>();
        steps.multiplier = 3.2f;
        steps.startOffset = 0.6f;
        steps.defaultFootstepAudio = SoundBank.Footstep;
        return player;
    }

    /// <summary>The camera rig following the farmer with the default framing.</summary>
    public static CameraFollow CameraRig(Camera camera, Transform target)
    {
        var follow = camera.SceneObject.AddComponent<CameraFollow>();
        follow.camera = camera;
        follow.smoothTime = CameraSmoothTime;
        camera.MinHorizontalFieldOfView = CameraMinHorizontalFov;
        follow.defaultProperties = DefaultFraming;
        follow.Target = target;
        // The camera's shaker hands its offset to the follower now.
        if (camera.SceneObject.GetComponent<CameraShaker>() is { } shaker) shaker.Refollow();
        return follow;
    }
}
