/*
 * Assembles the mini-games: the pavilion, the reward and selection screens, and the stages, two of
 * them built here and two by ShootingStage and PettingStage. Build is the entry point; it makes
 * each game, passes it through Wire for the shared player, reward screen, prompt and stage, and
 * then gives the games to the selection screen's cards. PavilionIn has to run before Build when
 * there is a fairground, because it leaves the tile's spot in a static field that Build uses up.
 * Validate stands apart and checks the tuning constants and save keys without building a stage.
 * The constants feed both sides, so a changed value is checked and built alike.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Particles;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.GrassCutting;
using Hayfield.Game.Minigames.HelixRun;
using Hayfield.Game.UI;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The mini-games of the farm: the pavilion whose spot opens the selection screen, the reward screen, and
/// each mini-game's stage, built far off the farm and inactive until played. Every tuning value of the
/// mini-games is here.
/// </summary>
public static class MinigameStages
{
    // ---- The pavilion: in the fairground's north-west corner, its tent west of the ring ----
    /// <summary>The ring's place in the fairground tile: north of the order giver, clear of the helicopter's rotor.</summary>
    public static readonly Vector3 PavilionInFairground = new(-0.3f, 0, 3.4f);

    /// <summary>The ring in the world (the fairground tile's centre plus its place there).</summary>
    public static readonly Vector3 PavilionSpot = new Vector3(FairgroundZone.GridX * FarmScene.TileSize, 0, FairgroundZone.GridZ * FarmScene.TileSize) + PavilionInFairground;

    /// <summary>Where it stands when a farm has no fairground (the scaled farms of the benches): the meadow.</summary>
    public static readonly Vector3 PavilionFallback = new(-8f, 0, -1.5f);
    /// <summary>The tent from the ring: west, behind the order board, its roof clear of the board's and all of it inside the tile.</summary>
    public static readonly Vector3 TentOffset = new(-2.45f, 0, -0.65f);
    public const float TentScale = 0.8f;
    /// <summary>
    /// Sizes both the glowing disc and the trigger sphere, so the area that reacts matches the ring
    /// on the ground.
    /// </summary>
    public const float PavilionRadius = 1.4f;

    /// <summary>
    /// Hands the spot from PavilionIn to Pavilion. Null means no fairground has offered a place,
    /// and the pavilion then goes to the meadow.
    /// </summary>
    private static Transform? fairgroundSpot;

    /// <summary>The fairground tile keeps a place for the pavilion; the pavilion is built there with the screens.</summary>
    public static void PavilionIn(Transform tile)
    {
        // Only an empty marker is made here, since the HUD and the screens aren't available to
        // this method. A second call before Build replaces the first spot.
        var spot = new SceneObject("Pavilion place", tile);
        spot.Transform.LocalPosition = PavilionInFairground;
        fairgroundSpot = spot.Transform;
    }
    public const float PavilionOpenSeconds = 1f;

    // ---- The selection screen's pop-up ----
    public const float PopupInterval = 240f;
    public const float PopupOffset = 60f;
    public const float PopupRetry = 3f;

    // ---- The reward screen ----
    public const float RewardAdMultiplier = 3f;

    // ---- Grass cutting ----
    public const string GrassKey = "GrassCutting";
    public const int GrassLevel = 1;
    public static readonly Vector3 GrassOrigin = new(400, 0, 0);
    public const int GrassMaxReward = 120;
    public const float GrassTimeout = 40f;
    /// <summary>
    /// Must be at least 1. Each field adds 16 x 14 = 224 blades to the preload, 672 for three, and
    /// lengthens the meadow and fences; the gates number one fewer than the fields.
    /// </summary>
    public const int GrassFields = 3;
    public static readonly Vector2 GrassFieldSize = new(12, 10);
    /// <summary>
    /// Fields start 10 + 1.6 = 11.6 apart, and each gate stands in the middle of the gap.
    /// </summary>
    public const float GrassFieldGap = 1.6f;
    public const int GrassColumns = 16;
    public const int GrassRows = 14;
    public const float GrassJitter = 0.18f;

    /// <summary>A field is done when fewer than this share of its blades stand.</summary>
    public const float GrassDoneShare = 0.1f;
    public const float CutterSpeed = 6.5f;
    public const float CutterTurn = 12f;
    public const float CutterReach = 0.95f;
    /// <summary>
    /// The first field is centred on local z = 0, so its near edge is at -5 and the cutter starts
    /// 1.2 in front of it, at -6.2.
    /// </summary>
    public static readonly Vector3 CutterStart = new(0, 0, -GrassFieldSizeHalfZ - 1.2f);
    /// <summary>
    /// From 15 up with a 48 degree pitch, the view's centre meets the ground about 13.5 ahead of
    /// the camera, so about 4 units ahead of the cutter rather than on it.
    /// </summary>
    public static readonly Vector3 GrassCameraOffset = new(0, 15f, -9.5f);
    public static readonly Vector3 GrassCameraEuler = new(48, 0, 0);
    /// <summary>
    /// Half of GrassFieldSize.Y, written out by hand: change it with the field's depth, or the
    /// cutter starts at the wrong distance from the grass.
    /// </summary>
    private const float GrassFieldSizeHalfZ = 5f;

    // ---- Helix run ----
    public const string HelixKey = "HelixRun";
    public const int HelixLevel = 2;
    public static readonly Vector3 HelixOrigin = new(0, 40, -800);
    /// <summary>
    /// The upper bound also sizes the ring and coin preloads in HelixStage, so a longer tunnel
    /// warms larger pools.
    /// </summary>
    public static readonly (int Min, int Max) HelixLength = (14, 20);
    public const float HelixSpacing = 8f;
    public const float HelixJumpDuration = 0.62f;
    public const float HelixStreakFactor = 0.92f;
    public const float HelixFastestShare = 0.55f;
    public const float HelixBounceHeight = 2.2f;
    public const float HelixKeyTurn = 200f;
    private static readonly Color HelixSky = Color.FromHex("#2A1E52");

    private static readonly Color StageGround = Color.FromHex("#4E8F33");
    private static readonly Color FieldSoil = Color.FromHex("#6E4A2C");

    /// <summary>What would break a mini-game, each naming the value; save keys are checked against <paramref name="keys"/>.</summary>
    public static IEnumerable<string> Validate(ISet<string> keys)
    {
        // This is an iterator: nothing runs, not even this null check, until the caller enumerates
        // the result. Enumerating also adds the save keys to the caller's set, so a second pass
        // over the same set reports the games as duplicates.
        ArgumentNullException.ThrowIfNull(keys);
        foreach (string p in GrassProblems(GrassFields, GrassTimeout, GrassMaxReward)) yield return p;
        // Uses the same length and bends that HelixStage gives the real tunnel, so what is checked
        // is what gets built.
        var tunnel = new TunnelProperties { levelLengthMinMax = HelixLength };
        if (tunnel.Problem(HelixBends()) is { } t) yield return $"Helix tunnel: {t}.";
        foreach (string key in new[] { GrassKey, HelixKey, ShootingStage.Key, PettingStage.Key })
        {
            // For GrassCutting the two keys are GrassCuttingPlayCount and GrassCutting_highscore.
            // The second is not tried when the first is taken, so a game yields at most one
            // message.
            if (!keys.Add(key + "PlayCount") || !keys.Add(key + "_highscore")) yield return $"Mini-game '{key}': its save keys are already used.";
        }
    }

    private static IEnumerable<string> GrassProblems(int fields, float timeout, int maxReward)
    {
        if (GrassGenerator.GridProblem((GrassColumns, GrassRows), GrassFieldSize, GrassMinCut) is { } grid) yield return $"Grass cutting fields: {grid}.";
        if (fields < 1) yield return $"Grass cutting: {fields} fields.";
        // Written as a negated comparison so that NaN is reported too; timeout <= 0 would let it
        // through.
        if (!(timeout > 0f)) yield return $"Grass cutting: timeout {timeout}.";
        if (maxReward < 0) yield return $"Grass cutting: maxRewardCount {maxReward}.";
    }

    /// <summary>
    /// 16 x 14 blades x 0.1 = 22.4, rounded to 22. The floor of 1 matters for tiny grids: four
    /// blades would give 0.4, which rounds to 0.
    /// </summary>
    private static int GrassMinCut => Math.Max(1, (int)MathF.Round(GrassColumns * GrassRows * GrassDoneShare));

    /// <summary>A stage's own camera: tagged main, so it takes over the view while its stage is the one active.</summary>
    internal static Camera StageCamera(Transform stage, string name, float fieldOfView, Color background, float minHorizontalFieldOfView = 0f)
    {
        var o = new SceneObject(name, stage) { Tag = Camera.MainTag };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.MinHorizontalFieldOfView = minHorizontalFieldOfView;
        cam.Background = background;
        return cam;
    }

    /// <summary>The farm's HUD pieces present now (before the pop-ups): these step aside during a play.</summary>
    public static List<SceneObject> FarmHud(Transform hud)
    {
        // A snapshot of the HUD's direct children. Take it before Build, which adds the mini-game
        // screens to the same HUD; taken later, the list would hold those screens too.
        var list = new List<SceneObject>();
        for (int i = 0; i < hud.ChildCount; i++)
        {
            var o = hud.GetChild(i).SceneObject;
            // The save warning is left out so that it isn't put aside with the rest during a play.
            // It is matched by exact name, so renaming that object would bring it into the list.
            if (o.Name != "Save problem") list.Add(o);
        }
        return list;
    }

    /// <summary>Builds the pavilion, the screens and every stage, wired to the farm's camera, player and HUD.</summary>
    public static void Build(Transform hud, Camera farmCamera, Humanoid_Player player, List<SceneObject> farmHud)
    {
        ArgumentNullException.ThrowIfNull(farmHud);
        var root = new SceneObject("Mini-games");
        var stage = root.AddComponent<MinigameStage>();
        stage.farmCamera = farmCamera;
        root.AddComponent<MinigameRewardTransfer>();
        // The pavilion's sign first, so the screens draw over it.
        var pavilion = Pavilion(root.Transform, hud);
        // The label is made after the caller took its list, so it is added by hand. This changes
        // the caller's own list.
        farmHud.Add(pavilion.Label);
        var rewardScreen = new RewardScreenAdapter(MinigameTemplates.RewardScreen(hud, RewardAdMultiplier));
        // The HUD may have no prompt; the games are then wired with null.
        var prompt = hud.SceneObject.GetComponentInChildren<Prompt>(true);

        var grass = GrassStage(root.Transform, hud);
        Wire(grass, player, rewardScreen, prompt, stage);

        var helix = HelixStage(root.Transform);
        Wire(helix, player, rewardScreen, prompt, stage);

        var shooting = ShootingStage.Build(root.Transform, hud);
        Wire(shooting, player, rewardScreen, prompt, stage);

        var petting = PettingStage.Build(root.Transform, hud);
        Wire(petting, player, rewardScreen, prompt, stage);
        BullRideSpot.Hud(hud);

        // The order of the cards fixes the order of the buttons: index 0 is grass cutting and
        // index 3 is petting, and both are used by number below. A card inserted in between must
        // move those indices.
        var (screen, buttons) = MinigameTemplates.SelectionScreen(hud, new[]
        {
            new MinigameTemplates.Card("Grass cutting", MinigameTemplates.GrassPicture, grass, GrassLevel, RequiresAd: false),
            new MinigameTemplates.Card("Helix run", MinigameTemplates.HelixPicture, helix, HelixLevel, RequiresAd: false),
            ShootingStage.Card(shooting),
            PettingStage.Card(petting),
        });
        var popup = screen.SceneObject.AddComponent<MiniGameManager>();
        popup.interval = PopupInterval;
        popup.offset = PopupOffset;
        popup.retryDuration = PopupRetry;
        popup.player = player;
        popup.uiScreen = screen;
        var grassGate = buttons[0].SceneObject.AddComponent<GrassCutterAdManager>();
        // The same key that GrassStage gives its game; keep the two equal so the gate and the game
        // speak of the same mini-game.
        grassGate.key = GrassKey;
        grassGate.button = buttons[0];
        PettingStage.Gate(buttons[3]);

        // Set only now because the pavilion is built before the screen exists, to keep its sign
        // underneath.
        pavilion.Spot.selectionScreen = screen;
        // Copies the entries as they stand, so this has to follow the label's addition above;
        // whatever the caller adds to its list later doesn't reach the stage.
        stage.farmHud.AddRange(farmHud);
    }

    /// <summary>
    /// The games receive the same screen, prompt and stage instances, so a change to one of those
    /// shows in each game. Call it for a new stage before it can be played.
    /// </summary>
    private static void Wire(Minigame game, Humanoid_Player player, IMinigameRewardScreen screen, Prompt? prompt, MinigameStage stage)
    {
        game.player = player;
        game.rewardScreen = screen;
        game.prompt = prompt;
        game.stage = stage;
    }

    // ---- The pavilion ----

    /// <summary>A striped tent on the meadow with a glowing ring: stand in it to pick a mini-game.</summary>
    private static (MinigamePavilion Spot, SceneObject Label) Pavilion(Transform parent, Transform hud)
    {
        // The fairground's place when this farm has one (it shows once the tile is bought), else the meadow.
        var place = fairgroundSpot is not null && fairgroundSpot.SceneObject.IsAlive ? fairgroundSpot : null;
        // The spot is used once. Otherwise a later Build for a farm without a fairground could
        // pick up the previous farm's tile; a spot whose object is no longer alive already counts
        // as none.
        fairgroundSpot = null;
        var root = new SceneObject("Mini-game pavilion", place ?? parent);
        // The fallback is a world position. In the fairground the spot itself carries the offset
        // within the tile, so the pavilion sits at its origin; adding the offset here would count
        // it twice.
        if (place is null) root.Transform.Position = PavilionFallback;
        else root.Transform.LocalPosition = Vector3.Zero;
        var tent = Part.Pivot(root.Transform, "Tent", TentOffset);
        // Scales what hangs under the pivot, so the 3.4 wide floor comes out at 2.72. TentOffset
        // moves the pivot itself and stays in unscaled units.
        tent.Transform.LocalScale = new Vector3(TentScale);
        for (int i = 0; i < 4; i++)
        {
            // The quarter-turn steps start at 45 degrees, which puts the posts on the corners of a
            // square, at about 1.06 either way from the centre.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            Part.Cylinder(tent.Transform, "Post", Palette.Bark, new Vector3(MathF.Cos(a) * 1.5f, 1.2f, MathF.Sin(a) * 1.5f), 0.16f, 2.4f);
        }
        Part.Cylinder(tent.Transform, "Floor", Palette.Plank, new Vector3(0, 0.06f, 0), 3.4f, 0.12f).BlobShadow = true;
        for (int i = 0; i < 8; i++)
        {
            var color = i % 2 == 0 ? Color.FromHex("#8E5BE8") : Palette.White;
            // Each cone is turned 45 degrees and is 0.001 narrower than the one before, from 3.9
            // down to 3.893, so no two have exactly the same surface.
            Part.Cone(tent.Transform, "Roof", color, new Vector3(0, 3.0f, 0), 3.9f - i * 0.001f, 1.6f, new Vector3(0, i * 45f, 0));
        }
        var flag = Part.Pivot(tent.Transform, "Flag", new Vector3(0, 4.2f, 0));
        Part.Cylinder(flag.Transform, "Pole", Palette.Metal, Vector3.Zero, 0.06f, 0.9f);
        Part.Box(flag.Transform, "Cloth", Color.FromHex("#FF6FA8"), new Vector3(0.25f, 0.3f, 0), new Vector3(0.5f, 0.3f, 0.03f));
        // A grass tuft and a ball on the floor say what is inside.
        Part.Sphere(tent.Transform, "Ball", Color.FromHex("#37C6E8"), new Vector3(0.5f, 0.45f, 0.2f), 0.6f);
        Part.Cone(tent.Transform, "Tuft", Palette.Grass, new Vector3(-0.6f, 0.45f, 0), 0.4f, 0.7f);
        // The capsule stops physics bodies and the obstacle keeps navigating agents away; neither
        // does the other's work. The square's side is twice the capsule's radius, and the centre
        // at 1.5 with height 3 puts the capsule's foot on the ground.
        var solid = new SceneObject("Solid", tent.Transform);
        var col = solid.AddComponent<CapsuleCollider>();
        col.Radius = 1.6f;
        col.Height = 3f;
        col.Center = new Vector3(0, 1.5f, 0);
        solid.AddComponent<Engine.Navigation.NavObstacle>().Size = new Vector2(3.2f, 3.2f);

        var ring = new SceneObject("Ring", root.Transform) { Layer = Layers.Spot };
        var glow = Part.Cylinder(ring.Transform, "Glow", Palette.Spot, new Vector3(0, 0.02f, 0), PavilionRadius * 2f, 0.03f);
        glow.Unlit = true;
        // A ground-coloured disc over the glow leaves only a rim: (2.8 - 2.45) / 2 = 0.175 wide.
        // Its top is at 0.05 against the glow's 0.035, so it covers the middle instead of
        // flickering with it.
        Part.Cylinder(ring.Transform, "Inner", Palette.Meadow, new Vector3(0, 0.035f, 0), PavilionRadius * 2f - 0.35f, 0.03f);
        var volume = ring.AddComponent<SphereCollider>();
        volume.Radius = PavilionRadius;
        // A trigger reports the player without blocking the way in.
        volume.IsTrigger = true;
        var trigger = ring.AddComponent<ActionTrigger>();

        // The sign over the spot, with the fill that opens the screen.
        var (label, _) = WorldSign.Panel("Pavilion label", hud, root.Transform, TentOffset + new Vector3(0, 4.3f, 0), new Vector2(300, 110), 0.5f);
        PanelKit.Caption(label.Transform, "Mini-games", 44, (10, 30, 10, 0));
        var fill = PanelKit.BottomFill(label.Transform, "Fill", new Vector2(-40, 18), new Vector2(0, 12), Palette.Spot);

        var pavilion = root.AddComponent<MinigamePavilion>();
        pavilion.fillImage = fill;
        pavilion.duration = PavilionOpenSeconds;
        // Both handlers are needed: staying in the ring works toward opening the screen, and
        // leaving it has to be reported as well.
        trigger.onTriggerStay.Add(pavilion.OnTrigger_Player);
        trigger.onTriggerExit.Add(pavilion.OnTriggerExit_Player);
        return (pavilion, label);
    }

    // ---- Grass cutting ----

    private static GrassMiniGame GrassStage(Transform parent, Transform hud)
    {
        var root = new SceneObject("Grass cutting", parent);
        root.Transform.Position = GrassOrigin;

        float step = GrassFieldSize.Y + GrassFieldGap;
        // With three fields, near is -5 - 3 = -8 and far is 2 x 11.6 + 5 + 3 = 31.2. The meadow is
        // centred between them and runs 20 further at each end, so its edges lie well beyond the
        // fences.
        float near = -GrassFieldSize.Y / 2f - 3f, far = (GrassFields - 1) * step + GrassFieldSize.Y / 2f + 3f;
        Part.Box(root.Transform, "Meadow", StageGround, new Vector3(0, -0.3f, (near + far) / 2f), new Vector3(60, 0.5f, far - near + 40));
        SideFences(root.Transform, near, far);

        var cutter = MinigameTemplates.Cutter(root.Transform, out var model, out var deck);
        cutter.Transform.LocalPosition = CutterStart;
        deck.SceneObject.AddComponent<Game.Frame.ObjectSpinner>().rotation = new Vector3(0, 900, 0);
        var body = cutter.AddComponent<Rigidbody>();
        // The body is moved by code: physics neither pushes it nor lets it fall, and its trigger
        // sphere only detects what comes within reach.
        body.IsKinematic = true;
        body.UseGravity = false;
        var reach = cutter.AddComponent<SphereCollider>();
        reach.Radius = CutterReach;
        reach.Center = new Vector3(0, 0.3f, 0.2f);
        reach.IsTrigger = true;
        var controller = cutter.AddComponent<PlayerController>();
        controller.SpeedMultiplier = CutterSpeed;
        controller.RotationSpeed = CutterTurn;
        controller.Character = model;
        controller.StartPosition = CutterStart;
        // The limits follow the field's width, -6 to 6, and stop the cutter half a unit short of
        // the side fences at 6.5. Behind the start it may back up by 0.5, to z = -6.7.
        controller.minX = -GrassFieldSize.X / 2f;
        controller.maxX = GrassFieldSize.X / 2f;
        controller.minZ = CutterStart.Z - 0.5f;
        controller.edgeMargin = 0.4f;
        controller.DragCenterRange = 0.06f;

        var camObject = StageCamera(root.Transform, "Grass camera", 55f, Palette.Sky).SceneObject;
        // Set in world space, so the stage's origin is added: (400, 15, -15.7). The cutter's own
        // start is local to the stage and must not include it.
        camObject.Transform.Position = GrassOrigin + CutterStart + GrassCameraOffset;
        camObject.Transform.Rotation = Rotations.Euler(GrassCameraEuler);
        var follow = camObject.AddComponent<CameraController>();
        follow.Target = cutter.Transform;
        follow.LerpAmount = 5f;
        controller.Cam = camObject.Transform;

        var clippings = new SceneObject("Clippings", root.Transform);
        // One system serves the fields together, so its limit of 400 particles is shared among
        // them. It stays quiet until something emits from it.
        var ps = clippings.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.StartSpeed = new FloatRange(1.5f, 3.5f);
        ps.StartSize = new FloatRange(0.1f, 0.18f);
        ps.Lifetime = new FloatRange(0.4f, 0.7f);
        ps.GravityModifier = 1.2f;
        ps.Shape = ParticleShape.Sphere;
        ps.MaxParticles = 400;

        // Every blade of the stage made up front, so a play takes them from the pool and never grows it.
        MinigameTemplates.Blade.Prototype.PreLoad(GrassFields * GrassColumns * GrassRows);
        var textures = GrassTextures();
        var fields = new GrassGenerator[GrassFields];
        for (int i = 0; i < GrassFields; i++)
        {
            var f = new SceneObject($"Field {i + 1}", root.Transform);
            // The fields lie one behind the other at z = 0, 11.6 and 23.2, and the array keeps
            // that order, nearest first.
            f.Transform.LocalPosition = new Vector3(0, 0, i * step);
            // The soil's top is at 0.01 and the meadow's at -0.05, so the soil shows. It reaches
            // 0.2 past the field on each side, slightly more than the blades' jitter of 0.18.
            var ground = Part.Box(f.Transform, "Ground", FieldSoil, new Vector3(0, -0.04f, 0), new Vector3(GrassFieldSize.X + 0.4f, 0.1f, GrassFieldSize.Y + 0.4f));
            var gen = f.AddComponent<GrassGenerator>();
            gen.Plant_pref = MinigameTemplates.Blade.Prototype;
            gen.Ground = ground;
            gen.GroundColor = FieldSoil;
            gen.GrassGrid = (GrassColumns, GrassRows);
            gen.GrassSpawnArea = GrassFieldSize;
            gen.RandomiseRadious = GrassJitter;
            gen.useTexture = true;
            gen.GroundTextures = textures;
            gen.GrassColor = Palette.White;
            gen.MinGrassCut = GrassMinCut;
            gen.CutPs = ps;
            // Gates stand at z = 5.8 and 17.4, each belonging to the field in front of it. The
            // last field has nothing behind it to open, so its fence stays unset.
            if (i < GrassFields - 1) gen.GroundFence = Gate(root.Transform, i * step + GrassFieldSize.Y / 2f + GrassFieldGap / 2f);
            fields[i] = gen;
        }

        var manager = root.AddComponent<GrassManager>();
        manager.Generators = fields;
        manager.Player = controller;
        var level = MinigameTemplates.LevelLabel(hud);
        manager.levelProgress = level;

        var game = root.AddComponent<GrassMiniGame>();
        game.key = GrassKey;
        game.debugName = "grass";
        game.grassManager = manager;
        game.rewardResource = ResourceKinds.Coin;
        game.maxRewardCount = GrassMaxReward;
        game.timeout = GrassTimeout;
        game.rewardDelay = 1f;
        game.stageHud = level.SceneObject;
        // The label hangs under the farm's HUD, not under the stage, so switching the stage's root
        // off wouldn't hide it. The game gets it as stageHud for the same reason.
        level.SceneObject.SetActive(false);
        root.SetActive(false);
        return game;
    }

    // ---- Helix run ----

    private static HelixRunManager HelixStage(Transform parent)
    {
        var root = new SceneObject("Helix run", parent);
        root.Transform.Position = HelixOrigin;

        // The ball is nested so that its layers can move separately: the outer object carries the
        // body and is what the camera follows, Bounce holds the collider, and Graphics holds the
        // visible part. BallMovement is given Bounce and Graphics, so keep the nesting when adding
        // parts.
        var ballObject = new SceneObject("Ball", root.Transform);
        var bounce = new SceneObject("Bounce", ballObject.Transform);
        var graphicsParent = new SceneObject("Graphics parent", bounce.Transform);
        var graphics = new SceneObject("Graphics", graphicsParent.Transform);
        // Raised by the sphere's radius, as is the collider's centre below, so the ball's lowest
        // point is at Bounce's origin.
        graphics.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var body = ballObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = bounce.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 0.5f, 0);
        sphere.IsTrigger = true;
        var puff = new SceneObject("Jump puff", bounce.Transform);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.StartColor = Color.FromHex("#FFF3A0");
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.Lifetime = new FloatRange(0.3f, 0.5f);
        ps.Shape = ParticleShape.Sphere;
        ps.MaxParticles = 64;

        var generatorObject = new SceneObject("Tunnel", root.Transform);
        // Lifts the tunnel's origin one radius above the ball's start, so the ball begins at the
        // bottom of the tube and not on its axis.
        generatorObject.Transform.LocalPosition = new Vector3(0, HelixTemplates.Radius, 0);
        var cursor = new SceneObject("Cursor", generatorObject.Transform);
        var tunnel = generatorObject.AddComponent<TunnelGenerator>();
        var rings = HelixTemplates.Rings;
        tunnel.ringTemplates = new Ring_Base[rings.Length];
        for (int i = 0; i < rings.Length; i++)
        {
            tunnel.ringTemplates[i] = rings[i].Prototype;
            // Warms an even share of the longest tunnel plus two spares, in integer division: four
            // templates would get 20 / 4 + 2 = 7 each.
            rings[i].Prototype.PreLoad(HelixLength.Max / rings.Length + 2);
        }
        // Needs at least one ring template; an empty list passes the loop above but throws here.
        tunnel.ringTemplate = rings[0].Prototype;
        tunnel.firstRingTemplate = HelixTemplates.FirstRing.Prototype;
        tunnel.finishRingTemplate = HelixTemplates.FinishRing.Prototype;
        HelixTemplates.FirstRing.Prototype.PreLoad(2);
        HelixTemplates.FinishRing.Prototype.PreLoad(2);
        HelixTemplates.Coin.Prototype.PreLoad(HelixLength.Max + 4);
        tunnel.tunnelProperties = new TunnelProperties { Name = "Helix tunnel", levelLengthMinMax = HelixLength };
        tunnel.curveInfoDatabase = HelixBends();
        // The two curves leave a gap between small and large turns: the low one runs from 12 to
        // 45, the high one from 70 to 140.
        tunnel.lowRotationCurve = Curve.Linear(0, 12, 1, 45);
        tunnel.highRotationCurve = Curve.Linear(0, 70, 1, 140);
        tunnel.highRotationDistanceRange = (3, 5);
        tunnel.jumpSize = HelixTemplates.JumpSize;
        tunnel.distBetweenRings = HelixSpacing;
        tunnel.finishRingMoveCurve = Curve.EaseInOut(0, 0, 1, 1);
        // Before the first ring exists there is no previous one, so an empty cursor at the
        // tunnel's origin takes that role.
        tunnel.previousRing = cursor.Transform;

        var ball = ballObject.AddComponent<BallMovement>();
        ball.ball = bounce.Transform;
        ball.graphics = graphics.Transform;
        ball.defaultJumpDuration = HelixJumpDuration;
        ball.jumpDurationMultiplier = HelixStreakFactor;
        ball.minJumpDurationRatio = HelixFastestShare;
        ball.jumpMultiplier = HelixBounceHeight;
        ball.jumpCurve = Curve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0f));
        // The two scale curves mirror each other: flat and wide at take-off (0.75 high, 1.2 wide),
        // tall and thin at 0.15 of the jump (1.15 and 0.9), then flattened again for the landing.
        // Change them as a pair to keep the ball's bulk believable.
        ball.yScaleCurve = Curve.Smooth((0f, 0.75f), (0.15f, 1.15f), (0.85f, 1f), (1f, 0.8f));
        ball.xScaleCurve = Curve.Smooth((0f, 1.2f), (0.15f, 0.9f), (0.85f, 1f), (1f, 1.15f));
        ball.moveForwardCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        ball.tunnel = tunnel;
        // Ball and tunnel refer to each other, so this link waits until both exist; ball.manager
        // is filled in after the game for the same reason.
        tunnel.ball = ball;

        var collector = ballObject.AddComponent<ResourceCollector_Monkey>();
        collector.pickupAbsorbDuration = 0.2f;
        collector.target = graphics.Transform;
        var looks = ballObject.AddComponent<BallAppearance>();
        looks.ballMovement = ball;
        looks.jumpParticleSystem = ps;
        looks.jumpParticleCount = 10;
        looks.GraphicsParent = graphicsParent.Transform;
        looks.Graphics = graphics.Transform;
        looks.lookTemplate = HelixTemplates.BallLook.Prototype;
        looks.lookTemplates.AddRange(HelixTemplates.BallLooks);

        var camObject = StageCamera(root.Transform, "Helix camera", 62f, HelixSky).SceneObject;
        var follow = camObject.AddComponent<HelixCamera>();
        // Follows the outer object and not Bounce, so movement given to Bounce alone doesn't shake
        // the view.
        follow.target = ballObject.Transform;

        var game = root.AddComponent<HelixRunManager>();
        game.key = HelixKey;
        game.debugName = "helix";
        game.tunnel = tunnel;
        game.ball = ball;
        game.cameraFollow = follow;
        game.resourceCollector = collector;
        game.ballAppearance = looks;
        game.defaultRewardKind = ResourceKinds.Coin;
        game.rewardDelay = 2f;
        ball.manager = game;

        var input = root.AddComponent<TunnelInput>();
        // The input is handed the tunnel and the manager but no ball, so steering acts through
        // those two.
        input.tunnel = tunnel;
        input.manager = game;
        input.keyTurnSpeed = HelixKeyTurn;
        root.SetActive(false);
        return game;
    }

    /// <summary>The tunnel's bends: a gentle S, a long climbing sweep and a corkscrew of small turns (degrees per ring).</summary>
    private static CurveInfoDatabase HelixBends()
    {
        // A fresh database on each call, so the one Validate checks isn't shared with the stage's
        // tunnel. Curves run from 0 at the start of a bend to 1 at its end.
        var db = new CurveInfoDatabase { Name = "Helix bends" };
        db.curveInfos.Add(new CurveInfo
        {
            Name = "S bend",
            horizontalAngleCurve = Curve.Smooth((0f, 0f), (0.25f, 7f), (0.6f, -7f), (1f, 0f)),
            verticalAngleCurve = Curve.Smooth((0f, 0f), (0.5f, -2f), (1f, 0f)),
        });
        // Unlike the other two, its sideways curve ends at -2 and not 0, so it is still turning
        // slightly where the bend stops.
        db.curveInfos.Add(new CurveInfo
        {
            Name = "Sweep",
            horizontalAngleCurve = Curve.Smooth((0f, 0f), (0.4f, -6f), (1f, -2f)),
            verticalAngleCurve = Curve.Smooth((0f, 0f), (0.3f, 3f), (0.7f, -3f), (1f, 0f)),
        });
        db.curveInfos.Add(new CurveInfo
        {
            Name = "Wiggle",
            horizontalAngleCurve = Curve.Smooth((0f, 0f), (0.15f, 6f), (0.35f, -6f), (0.55f, 6f), (0.8f, -6f), (1f, 0f)),
            verticalAngleCurve = Curve.Constant(0f),
        });
        return db;
    }

    /// <summary>Pictures the blades take their shades from: mown stripes, a checker and soft patches.</summary>
    private static GrassTexture[] GrassTextures()
    {
        var a = Color.FromHex("#7CC242");
        var b = Color.FromHex("#5FA332");
        var c = Color.FromHex("#9AD65A");
        const int n = 8;
        var stripes = new Color[n * n];
        var checker = new Color[n * n];
        var patches = new Color[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Pixels are stored row by row, at y * n + x. Halving x makes stripes two pixels
                // wide: x = 0 and 1 take a, 2 and 3 take b. The checker does this on both axes for
                // 2 by 2 squares.
                stripes[y * n + x] = (x / 2) % 2 == 0 ? a : b;
                checker[y * n + x] = ((x / 2) + (y / 2)) % 2 == 0 ? a : c;
                float d = MathF.Sqrt(((x - 2.5f) * (x - 2.5f)) + ((y - 4.5f) * (y - 4.5f)));
                // Pixels within 2.2 of (2.5, 4.5) form the pale patch; outside it, each diagonal
                // where x + y divides by 5 is darker. So (2, 4), at distance 0.71, takes c, (5, 0)
                // takes b and (7, 7) takes a.
                patches[y * n + x] = d < 2.2f ? c : (x + y) % 5 == 0 ? b : a;
            }
        }
        return new[] { new GrassTexture(n, n, stripes), new GrassTexture(n, n, checker), new GrassTexture(n, n, patches) };
    }

    private static void SideFences(Transform parent, float near, float far)
    {
        var fences = new SceneObject("Side fences", parent);
        float x = GrassFieldSize.X / 2f + 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Posts go every 2 units from -8 and stop at 30, since 32 is past far. The rails below
            // span the full length and so run 1.2 beyond the last post.
            for (float z = near; z <= far; z += 2f)
            {
                Part.Box(fences.Transform, "Post", Palette.Fence, new Vector3(x * side, 0.5f, z), new Vector3(0.16f, 1f, 0.16f));
            }
            Part.Box(fences.Transform, "Rail", Palette.Fence, new Vector3(x * side, 0.75f, (near + far) / 2f), new Vector3(0.08f, 0.1f, far - near));
            Part.Box(fences.Transform, "Rail", Palette.Fence, new Vector3(x * side, 0.4f, (near + far) / 2f), new Vector3(0.08f, 0.1f, far - near));
        }
    }

    /// <summary>A two-leaf gate across the stage at local <paramref name="z"/>; it swings open when the next field starts.</summary>
    private static Fence Gate(Transform parent, float z)
    {
        var gate = new SceneObject("Gate", parent);
        gate.Transform.LocalPosition = new Vector3(0, 0, z);
        // The same formula as the side fences' x, so the hinges at -6.5 and 6.5 line up with them.
        float half = GrassFieldSize.X / 2f + 0.5f;
        var leaves = new Transform[2];
        for (int side = -1; side <= 1; side += 2)
        {
            // The pivot sits at the outer edge and the parts are laid inward by the sign of -side,
            // so turning it swings the leaf like a door. The left leaf reaches from -6.5 to 0 and
            // meets the right one in the middle.
            var hinge = Part.Pivot(gate.Transform, side < 0 ? "Left leaf" : "Right leaf", new Vector3(half * side, 0, 0));
            float w = half;
            for (int r = 0; r < 2; r++)
            {
                Part.Box(hinge.Transform, "Rail", Palette.White, new Vector3(-side * w / 2f, 0.35f + r * 0.4f, 0), new Vector3(w, 0.12f, 0.1f));
            }
            for (int p = 0; p < 4; p++)
            {
                // Four slats spread evenly, 0.2 in from either end: about 0.2, 2.23, 4.27 and 6.3
                // from the hinge.
                Part.Box(hinge.Transform, "Slat", Palette.White, new Vector3(-side * (0.2f + p * (w - 0.4f) / 3f), 0.55f, 0), new Vector3(0.12f, 0.9f, 0.1f));
            }
            leaves[side < 0 ? 0 : 1] = hinge.Transform;
        }
        var fence = gate.AddComponent<Fence>();
        fence.leftLeaf = leaves[0];
        fence.rightLeaf = leaves[1];
        fence.openDegrees = 100f;
        fence.duration = 0.6f;
        return fence;
    }
}

/// <summary><c>goto pavilion</c>: the farmer stands just south of the mini-game pavilion's ring.</summary>
public sealed class MinigameZones : Game.Frame.IDebugCommandSource
{
    public void Register(Game.Frame.DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        // About 2.47 from the ring's centre, outside its 1.4 radius, so arriving there doesn't
        // start the pavilion's fill.
        commands.AddZone("pavilion", MinigameStages.PavilionSpot + new Vector3(0.6f, 0, -2.4f));
    }
}
