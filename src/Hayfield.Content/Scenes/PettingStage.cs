using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.Petting;
using Hayfield.Game.UI;

namespace Hayfield.Content.Scenes;

/// <summary>
/// Animal petting's stage, far north of the farm: a yard before a red barn where one animal stands to be
/// stroked, an arrow in front of it showing which way. Every tuning value of the game is here.
/// </summary>
public static class PettingStage
{
    public const string Key = "AnimalPetting";
    public const int Level = 3;
    /// <summary>Farther north than bird shooting, so neither stage's camera sees the other or the farm.</summary>
    public static readonly Vector3 Origin = new(0, 0, 700);

    /// <summary>Seconds of petting, counted from the first stroke.</summary>
    public const float Timeout = 15f;
    public const float HintDelay = 2.5f;

    /// <summary>The arrow turns by an angle from these ranges in turn (degrees, either way).</summary>
    public static readonly Vector2 TurnSmall = new(45f, 100f);
    public static readonly Vector2 TurnLarge = new(100f, 170f);

    /// <summary>A stroke: a quarter of the screen's height in this many steps, each within the margin, in this long.</summary>
    public const int SwipeSteps = 4;
    public const float SwipeMargin = 45f;
    public const float SwipeTimeout = 0.8f;

    /// <summary>Every (interval + 1)th play costs an ad.</summary>
    public const int AdInterval = 2;

    /// <summary>Which animal comes: the cow at first, the sheep from the second play, the boar from the fourth.</summary>
    public static (Template<Animal_Hack> Animal, int Plays)[] Animals => new[]
    {
        (AnimalTemplates.PetCow, 0),
        (AnimalTemplates.PetSheep, 1),
        (AnimalTemplates.PetBoar, 3),
    };

    public static readonly Vector3 CameraAt = new(0, 2.3f, -4.8f);
    public static readonly Vector3 CameraEuler = new(4, 0, 0);
    public const float AnimalYaw = 115f;

    private static readonly Color YardGrass = Color.FromHex("#7CC242");
    private static readonly Color BarnRed = Color.FromHex("#C0392B");
    private static readonly Color ArrowColor = Color.FromHex("#FFD23F");
    private static readonly Color Heart = Color.FromHex("#FF6FA8");

    public static AnimalHackManager Build(Transform parent, Transform hud)
    {
        var root = new SceneObject("Animal petting", parent);
        root.Transform.Position = Origin;
        Yard(root.Transform);

        var holder = Part.Pivot(root.Transform, "Animal", Vector3.Zero, new Vector3(0, AnimalYaw, 0));

        var camObject = MinigameStages.StageCamera(root.Transform, "Petting camera", 50f, Palette.Sky, minHorizontalFieldOfView: 45f).SceneObject;
        camObject.Transform.LocalPosition = CameraAt;
        camObject.Transform.LocalRotation = Rotations.Euler(CameraEuler);

        var arrow = Arrow(camObject.Transform);

        var hearts = new SceneObject("Hearts", root.Transform);
        hearts.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var ps = hearts.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.StartColor = Heart;
        ps.StartSpeed = new FloatRange(1.2f, 2.4f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.Lifetime = new FloatRange(0.5f, 0.8f);
        ps.GravityModifier = -0.2f;
        ps.Shape = ParticleShape.Sphere;
        ps.Burst = 10;
        ps.Looping = false;
        ps.MaxParticles = 60;

        var sounds = root.AddComponent<RandomAudioEventPlayer>();
        sounds.audioEvents.Add(Audio.SoundBank.PickupPop);
        sounds.audioEvents.Add(Audio.SoundBank.Click);

        var swipe = root.AddComponent<SwipeInput>();
        swipe.timeout = SwipeTimeout;
        swipe.swipeStepCount = SwipeSteps;
        swipe.angleMargin = SwipeMargin;
        swipe.Enabled = false;

        var game = root.AddComponent<AnimalHackManager>();
        game.key = Key;
        game.debugName = "petting";
        foreach (var (animal, plays) in Animals) game.animalPrefabs.Add(new AnimalHackManager.AnimalHackData { animalPrefab = animal.Prototype, requiredPlayCount = plays });
        game.animalHolder = holder.Transform;
        game.timeout = Timeout;
        game.swipeInput = swipe;
        game.directionIndicator = arrow;
        game.directionIndicatorTutorial = Hint(hud);
        game.directionIndicatorTutorialDelay = HintDelay;
        game.rotationRange_0 = TurnSmall;
        game.rotationRange_1 = TurnLarge;
        game.particle = ps;
        game.audioPlayer = sounds;
        game.defaultRewardKind = ResourceKinds.Milk;
        game.rewardDelay = 1f;
        swipe.onValidSwipe.Add(game.OnHacked);
        root.SetActive(false);
        return game;
    }

    /// <summary>The ad gate on the petting card.</summary>
    public static void Gate(MiniGameButton button)
    {
        var gate = button.SceneObject.AddComponent<AnimalHackAdManager>();
        gate.button = button;
        gate.interval = AdInterval;
    }

    public static MinigameTemplates.Card Card(AnimalHackManager game) =>
        new("Animal petting", MinigameTemplates.PettingPicture, game, Level, RequiresAd: false);

    private static void Yard(Transform stage)
    {
        Part.Box(stage, "Yard", YardGrass, new Vector3(0, -0.25f, 2), new Vector3(30, 0.5f, 20));
        var barn = new SceneObject("Barn", stage);
        barn.Transform.LocalPosition = new Vector3(1.5f, 0, 6f);
        Part.Box(barn.Transform, "Wall", BarnRed, new Vector3(0, 2f, 0), new Vector3(9f, 4f, 1f));
        Part.Box(barn.Transform, "Door", Palette.White, new Vector3(-1.2f, 1.4f, -0.52f), new Vector3(2.2f, 2.8f, 0.05f));
        Part.Box(barn.Transform, "DoorInner", BarnRed, new Vector3(-1.2f, 1.4f, -0.56f), new Vector3(1.8f, 2.4f, 0.05f));
        Part.Box(barn.Transform, "Cross", Palette.White, new Vector3(-1.2f, 1.4f, -0.6f), new Vector3(0.14f, 3.2f, 0.05f), new Vector3(0, 0, 38));
        Part.Box(barn.Transform, "Roof", Palette.RoofDark, new Vector3(0, 4.3f, -0.1f), new Vector3(9.6f, 0.6f, 1.4f));
        for (int i = 0; i < 3; i++)
        {
            Part.Cylinder(stage, "Bale", Palette.Wheat, new Vector3(-3.2f + i * 0.2f, 0.45f + (i == 2 ? 0.9f : 0f), 3.2f + (i == 1 ? 1f : 0f)), 0.9f, 1.1f, new Vector3(0, 0, 90));
        }
        for (float x = -6f; x <= 6f; x += 1.5f)
        {
            Part.Box(stage, "Post", Palette.Fence, new Vector3(x, 0.5f, 3.6f), new Vector3(0.14f, 1f, 0.14f));
        }
        Part.Box(stage, "Rail", Palette.Fence, new Vector3(0, 0.75f, 3.6f), new Vector3(12f, 0.1f, 0.08f));
        Part.Box(stage, "Rail", Palette.Fence, new Vector3(0, 0.4f, 3.6f), new Vector3(12f, 0.1f, 0.08f));
        Part.Cylinder(stage, "Straw", Palette.Wheat.WithAlpha(1f), new Vector3(0, 0.02f, 0), 3.4f, 0.03f);
    }

    /// <summary>A fat arrow in front of the animal, turned in the screen's plane (its tip is its local up).</summary>
    private static DirectionIndicator Arrow(Transform camera)
    {
        var o = new SceneObject("Direction arrow", camera);
        o.Transform.LocalPosition = new Vector3(0, 0.25f, 3.2f);
        var pivot = Part.Pivot(o.Transform, "Pivot", Vector3.Zero);
        var shaft = Part.Box(pivot.Transform, "Shaft", ArrowColor, new Vector3(0, -0.15f, 0), new Vector3(0.16f, 0.55f, 0.03f));
        shaft.Unlit = true;
        var tip = Part.Cone(pivot.Transform, "Tip", ArrowColor, new Vector3(0, 0.25f, 0), 0.42f, 0.32f);
        tip.Unlit = true;
        tip.Transform.LocalScale = new Vector3(0.42f, 0.32f, 0.06f);
        var indicator = o.AddComponent<DirectionIndicator>();
        indicator.indicator = pivot.Transform;
        o.SetActive(false);
        return indicator;
    }

    /// <summary>The hint under the animal: which way to swipe, and that the arrow keys do it too.</summary>
    private static SceneObject Hint(Transform hud)
    {
        var o = new SceneObject("Petting hint", hud);
        var rect = o.AddComponent<UiRect>();
        PanelKit.BottomAnchored(rect);
        rect.SizeDelta = new Vector2(900, 170);
        rect.AnchoredPosition = new Vector2(0, 60);
        var back = o.AddComponent<UiImage>();
        back.Color = Palette.UiPanel;
        back.Roundness = 0.5f;
        back.RaycastTarget = false;
        PanelKit.Caption(o.Transform, "Swipe the way the arrow points\n(or press the arrow key)", 46, (20, 10, 20, 10));
        o.SetActive(false);
        return o;
    }
}
