using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.UI.Tutorials;
using Hayfield.Game.World;
using static Hayfield.Content.Templates.PanelKit;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The first play, as a designer's sheet: a hint to drag; arrows over the first boars, their meat and the
/// shop while meat is carried; a dashed line on the ground to the herd or the shop; the bridge kept out
/// of sight until the first sale leaves enough coins for it, then revealed with a pan of the camera; and
/// the line and an arrow to the bridge's pay ring until it is bought.
/// </summary>
public static class FirstPlayGuide
{
    /// <summary>The first boars that get an arrow (the whole first herd) and the meat pieces after them.</summary>
    public const int ArrowedAnimals = 3;
    public const int ArrowedMeat = 4;

    // The bridge's reveal: the camera leaves the shop after a breath, looks over the meadow's east side,
    // then the bridge, which appears with its sign up, and comes back.
    public const float RevealStartDelay = 0.6f;
    public const float RevealWorldDelay = 1.2f;
    public const float RevealGroundDelay = 2.4f;
    public static readonly Vector3 RevealOverlook = new(11, 0, 3);

    /// <summary>Saved keys: the bridge's reveal, the dashed line of the start, the line to the bridge.</summary>
    public const string BridgeRevealKey = "bridgeRevealTutorial";
    public const string StartGuideKey = "startGuide";
    public const string BridgeGuideKey = "bridgeGuide";

    /// <summary>The arrow floats this high over what it marks and bobs by this much.</summary>
    public const float ArrowHeight = 2.3f;
    public const float ArrowBob = 0.35f;

    private static Template<ObjectFollower_Tutorial>? arrow;
    private static AnimatorController? bob;

    /// <summary>A bouncing orange arrow pointing down at what it follows.</summary>
    public static Template<ObjectFollower_Tutorial> Arrow => arrow ??= new("Tutorial arrow", root =>
    {
        var pivot = Part.Pivot(root.Transform, "Arrow", Vector3.Zero);
        Part.Cone(pivot.Transform, "Head", Palette.Accent, new Vector3(0, 0.3f, 0), 0.75f, 0.6f, new Vector3(180, 0, 0)).Unlit = true;
        Part.Box(pivot.Transform, "Shaft", Palette.Accent, new Vector3(0, 0.95f, 0), new Vector3(0.26f, 0.75f, 0.26f)).Unlit = true;
        pivot.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 90, 0);
        root.AddComponent<Animator>().Controller = bob ??= BobController();
        var f = root.AddComponent<ObjectFollower_Tutorial>();
        f.offset = new Vector3(0, ArrowHeight, 0);
        f.initialPoolSize = 6;
        return f;
    });

    private static AnimatorController BobController()
    {
        var c = new AnimatorController("Tutorial arrow");
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Bob", new AnimationClip("Bob", 0.8f, loop: true)
            .Add("Arrow", AnimatedProperty.LocalPosition, t => new Vector3(0, ArrowBob * MathF.Abs(MathF.Sin(t * MathF.PI)), 0)));
        layer.DefaultState = "Bob";
        return c;
    }

    /// <summary>Builds the guide over the farm's herd, shop and bridge; the HUD gets the drag hint.</summary>
    public static void Build(Transform hud, Humanoid_Player player, CameraFollow camera, AnimalSpawner_Wild herd, ResourcePurchaser shop, GroundTile bridge)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(bridge);
        var shopRing = Part.Pivot(shop.Transform, "Guide point", new Vector3(0, 0, -2.2f)).Transform;
        var payRing = FindChild(bridge.Transform, "PaySpot") ?? bridge.Transform;

        // The guide's channels, made with the scene so no listener of an earlier run is left on them.
        var startGuideFinished = new GameEvent { Name = "StartGuideFinished" };
        var bridgeRevealed = new GameEvent { Name = "BridgeRevealed" };
        var bridgeBought = new GameEvent { Name = "BridgeBought" };

        var root = new SceneObject("First-play guide");
        root.SetActive(false);
        var dash = Dash(root.Transform);

        var start = root.AddComponent<StartTutorial>();
        start.animalSpawners.Add(herd);
        start.requiredAnimalCount = ArrowedAnimals;
        start.requiredPickupCount = ArrowedMeat;
        start.bridge = bridge;
        start.shop = shopRing;
        start.tutorialArrowPrefab = Arrow.Prototype;
        start.player = player;
        start.meat = ResourceKinds.Meat;
        start.coin = ResourceKinds.Coin;
        start.onFinished.Add(startGuideFinished.Raise);

        // The line on the ground: to the shop while meat is carried, else to the herd.
        var line = root.AddComponent<Tutorial_Conditional>();
        line.key = StartGuideKey;
        line.runOnStart = true;
        line.runOnce = true;
        line.FinishEvent = startGuideFinished;
        line.player = player;
        line.dash = dash;
        line.tutorialStates.Add(new TutorialState { description = "Sell the meat", requiredResource = ResourceKinds.Meat, requiredCount = 1, arrowTarget = shopRing, delay = 0.4f });
        line.tutorialStates.Add(new TutorialState { description = "Hunt the boars", arrowTarget = herd.Transform });

        // The bridge: hidden until affordable after a sale, then revealed.
        var standIn = HiddenBridge(bridge.Transform.Position);
        var reveal = root.AddComponent<GroundUnlockTutorial>();
        reveal.key = BridgeRevealKey;
        reveal.resourcePurchaser = shop;
        reveal.cameraFollow = camera;
        reveal.worldCenter = Part.Pivot(root.Transform, "Overlook", RevealOverlook).Transform;
        reveal.groundTile = bridge;
        reveal.player = player;
        reveal.startDelay = RevealStartDelay;
        reveal.worldDelay = RevealWorldDelay;
        reveal.groundDelay = RevealGroundDelay;
        reveal.hiddenStandIn = standIn;
        reveal.onRevealed.Add(() =>
        {
            if (!bridge.IsUnlocked) bridgeRevealed.Raise();
        });
        bridge.Unlocked += bridgeBought.Raise;

        // Then the line and an arrow to the bridge's ring until it is bought.
        ObjectFollower_Tutorial? bridgeArrow = null;
        var toBridge = root.AddComponent<Tutorial>();
        toBridge.key = BridgeGuideKey;
        toBridge.GoToNextEvent = bridgeRevealed;
        toBridge.resume = true;
        toBridge.runOnce = true;
        toBridge.runToFinish = true;
        toBridge.player = player;
        toBridge.dash = dash;
        var pay = new TutorialAction { description = "Buy the bridge", arrowTarget = payRing, goToNextEvent = bridgeBought };
        pay.onRun.Add(() => bridgeArrow = Arrow.Prototype.CreateArrow(payRing));
        pay.onRan.Add(() =>
        {
            if (bridgeArrow is not null && bridgeArrow.IsAlive && bridgeArrow.Target == payRing) bridgeArrow.SceneObject.SetActive(false);
            bridgeArrow = null;
        });
        toBridge.tutorialActions.Add(pay);
        // Reached once the bridge is bought: the guide is over for good.
        toBridge.tutorialActions.Add(new TutorialAction { description = "Done" });

        DragHint(hud, player.SceneObject.GetComponent<DragInput>());
        root.SetActive(true);
    }

    private static TutorialDash Dash(Transform parent)
    {
        var o = new SceneObject("Guide line", parent);
        var holder = new SceneObject("Dashes", o.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        var dash = o.AddComponent<TutorialDash>();
        dash.dashHolder = holder.Transform;
        dash.color = Palette.White.WithAlpha(0.9f);
        dash.distanceFromPlayer = 1.1f;
        dash.scale = 0.8f;
        dash.hideArrowDistance = 1.6f;
        return dash;
    }

    /// <summary>What stands where the bridge's plot will be: plain country with the creek running through.</summary>
    private static SceneObject HiddenBridge(Vector3 centre)
    {
        var o = new SceneObject("Hidden bridge plot");
        o.Transform.Position = centre;
        Part.Box(o.Transform, "Turf", Palette.Outskirts, new Vector3(0, -0.25f, 0), new Vector3(FarmScene.TileSize, 0.5f, FarmScene.TileSize));
        Part.Box(o.Transform, "Creek", Palette.Water, new Vector3(0, 0.02f, 0), new Vector3(2.6f, 0.04f, FarmScene.TileSize));
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// "Drag to walk" under the level bar, gone at the first drag (or key) and never shown once the start guide
    /// is done. High on the screen: the first boars the arrows point at graze below the farmer.
    /// </summary>
    private static void DragHint(Transform hud, DragInput? input)
    {
        var o = new SceneObject("Drag hint", hud);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        // Narrow enough to sit between the coin counter and the outfit button in a portrait window.
        rect.SizeDelta = new Vector2(500, 130);
        rect.AnchoredPosition = new Vector2(0, -135);
        var back = o.AddComponent<UiImage>();
        back.Color = new Color(0.08f, 0.09f, 0.11f, 0.55f);
        back.Roundness = 0.5f;
        back.RaycastTarget = false;
        // Labels of the world keep off it while it shows.
        o.AddComponent<Game.UI.HudPanel>();
        var finger = Icon(o.Transform, "Finger", Icons.Disc("drag-hint-finger", Palette.White.WithAlpha(0.9f)), new Vector2(-175, 0), new Vector2(70, 70));
        finger.RaycastTarget = false;
        var text = Label(o.Transform, "Text", "Drag to walk", new Vector2(45, 0), new Vector2(370, 120), 52, Palette.White);
        text.RaycastTarget = false;
        var dragged = new GameEvent { Name = "TutorialDragged" };
        var hide = o.AddComponent<GameEventListener>();
        hide.Event = dragged;
        hide.Listener.Add(() => o.SetActive(false));
        var manager = new SceneObject("Drag hint manager", hud).AddComponent<DragInputTutorialManager>();
        manager.hideTutorialEvent = dragged;
        manager.dragInput = input;
        manager.doneKey = StartTutorial.shopPlayerPrefsKey;
    }

    private static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i);
        }
        return null;
    }
}
