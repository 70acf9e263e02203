using System.Numerics;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.UI;
using Hayfield.Game.Workers;
using Hayfield.Game.World;
using Bounds = Hayfield.Game.Frame.Bounds;

namespace Hayfield.Content.Templates;

/// <summary>What one locked tile is: its identity, price, gate, which edge faces the open farm, and what it holds.</summary>
/// <param name="Guid">The tile's persistent id (a literal: saves are keyed by it).</param>
/// <param name="MarkerId">Name animal spawners look the tile up by.</param>
/// <param name="SignSide">Unit direction (x or z) of the edge that faces open ground: sign and pay ring stand there.</param>
/// <param name="BuildContents">Builds what the tile reveals under the given parent (tile-local, ground at y 0).</param>
public sealed record TilePlan(Guid Guid, string MarkerId, int Price, int RequiredLevel, ResourceInfo Resource, Vector3 SignSide,
    Action<Transform>? BuildContents = null, float PriceRatioPerPayment = 0.05f, int GroundLayer = 0);

/// <summary>
/// Builders for the farm's unlockable ground tiles (locked look, price sign, pay ring, the reveal) and for
/// the bots' shed and a bot.
/// </summary>
public static class TileTemplates
{
    public const float TileSize = 10f;
    /// <summary>How far inside the open edge the sign and its ring stand.</summary>
    public const float SignInset = 2f;
    public const float UnlockSeconds = 0.6f;
    public const float AppearSeconds = 0.5f;
    /// <summary>How high the sign rises when the player comes near.</summary>
    public const float SignRise = 0.8f;

    // Paid coins: quick out of the player's stack, easing into the sign.
    private static readonly Curve PaymentWait = Curve.Smooth((0f, 0.25f), (5f, 0.12f), (15f, 0.05f));
    private static readonly Curve CoinFlight = Curve.Smooth((0f, 0f), (0.7f, 0.85f), (1f, 1f));
    // Land for sale: the grass's own colour, muted, and what it holds as muted shapes.
    private static readonly Color LockedSoil = Palette.LockedGround;
    private const float PreviewMute = 0.68f;

    private static Template<FlyingObject>? flyingCoin;

    /// <summary>A coin flying from the player's stack into a sign.</summary>
    public static Template<FlyingObject> FlyingCoin => flyingCoin ??= new("Flying coin", root =>
    {
        Props.CoinDisc(root.Transform);
        var f = root.AddComponent<FlyingObject>();
        f.duration = 0.35f;
        f.flyCurve = CoinFlight;
        f.scaleCurve = Curve.Smooth((0f, 1f), (0.8f, 1.1f), (1f, 0.5f));
        f.initialPoolSize = 16;
        return f;
    });

    /// <summary>
    /// A tile at <paramref name="centre"/>: a darker fenced patch with a sign (abbreviated price, or the level
    /// when gated) and a pay ring by its open edge; paying it in full plays a rise and pop and reveals the
    /// contents with walkable ground.
    /// </summary>
    public static GroundTile LockedTile(Transform? parent, Vector3 centre, TilePlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var root = new SceneObject("Tile " + plan.MarkerId, parent);
        root.SetActive(false);
        root.Transform.Position = centre;
        var guid = root.AddComponent<SceneGuid>();
        guid.guid = plan.Guid;
        var tile = root.AddComponent<GroundTile>();
        root.AddComponent<GroundTileMarker>().id = plan.MarkerId;

        // Walkable and solid ground, switched on with the contents.
        var ground = new SceneObject("Ground", root.Transform) { Layer = plan.GroundLayer };
        var nav = ground.AddComponent<NavGround>();
        nav.Size = new Vector2(TileSize, TileSize);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(TileSize, 0.5f, TileSize);
        groundBox.Center = new Vector3(0, -0.25f, 0);

        var side = SnapSide(plan.SignSide);
        var signAt = side * (TileSize * 0.5f - SignInset);
        var locked = BuildLockedLook(root.Transform, tile, plan, side, signAt);
        var content = BuildContent(root.Transform, tile, plan);
        BuildPreview(Child(content.Transform, "Pop"), Child(locked.Transform, "Patch"));

        tile.guidComponent = guid;
        tile.price = plan.Price;
        tile.requiredLevel = plan.RequiredLevel;
        tile.requiredResource = plan.Resource;
        tile.priceRatioPerPayment = plan.PriceRatioPerPayment;
        tile.timeBetweenPayments = PaymentWait;
        tile.flyingObjectPrefab = FlyingCoin.Prototype;
        tile.lockedGroup = locked;
        tile.lockedGroupAnimator = locked;
        tile.unlockedGroup = content;
        tile.navGround = nav;
        tile.groundCollider = groundBox;
        tile.paidVibration = 15;

        BuildSignLabels(locked.Transform, tile, signAt);

        // The pay ring: standing in it pays.
        var pay = new SceneObject("PaySpot", root.Transform);
        pay.Transform.LocalPosition = signAt - side * 1.2f;
        var payBox = pay.AddComponent<BoxCollider>();
        payBox.IsTrigger = true;
        payBox.Size = new Vector3(2.6f, 2f, 2.6f);
        payBox.Center = new Vector3(0, 1f, 0);
        pay.AddComponent<OnTriggerStayListener>().OnTrigger.Add(tile.OnUnlockTrigger);

        // Coming near raises the sign; walking away lowers it.
        var show = new SceneObject("ShowTrigger", root.Transform);
        var showBox = show.AddComponent<BoxCollider>();
        showBox.IsTrigger = true;
        showBox.Size = new Vector3(TileSize + 6f, 4f, TileSize + 6f);
        showBox.Center = new Vector3(0, 2f, 0);
        show.AddComponent<OnTriggerEnterListener>().OnTrigger.Add(tile.OnShowTriggerEnter);
        show.AddComponent<OnTriggerExitListener>().OnTrigger.Add(tile.OnShowTriggerExit);

        root.SetActive(true);
        return tile;
    }

    private static Vector3 SnapSide(Vector3 side)
    {
        if (MathF.Abs(side.X) >= MathF.Abs(side.Z)) return new Vector3(side.X >= 0 ? 1 : -1, 0, 0);
        return new Vector3(0, 0, side.Z >= 0 ? 1 : -1);
    }

    private static Animator BuildLockedLook(Transform parent, GroundTile tile, TilePlan plan, Vector3 side, Vector3 signAt)
    {
        var locked = new SceneObject("Locked", parent);
        // The whole look sits 0.2 down once the tile wakes: its top lands just under the open ground.
        var patch = Part.Pivot(locked.Transform, "Patch", Vector3.Zero);
        Part.Box(patch.Transform, "Soil", LockedSoil, new Vector3(0, -0.07f, 0), new Vector3(TileSize - 0.05f, 0.5f, TileSize - 0.05f));
        BuildFence(patch.Transform);

        // A walkable strip from the open edge to the ring, so the player can reach the sign.
        var apron = new SceneObject("Apron", locked.Transform) { Layer = plan.GroundLayer };
        apron.Transform.LocalPosition = side * (TileSize * 0.5f - 1.6f);
        var apronBox = apron.AddComponent<BoxCollider>();
        apronBox.Size = Math.Abs(side.X) > 0 ? new Vector3(3.2f, 0.5f, 4f) : new Vector3(4f, 0.5f, 3.2f);
        apronBox.Center = new Vector3(0, -0.05f, 0);

        var ring = Part.Pivot(locked.Transform, "Ring", signAt - side * 1.2f + new Vector3(0, 0.23f, 0));
        Part.Cylinder(ring.Transform, "Glow", Palette.Spot, Vector3.Zero, 2.4f, 0.03f).Unlit = true;
        Part.Cylinder(ring.Transform, "Inner", LockedSoil, new Vector3(0, 0.01f, 0), 1.9f, 0.03f);
        var progress = locked.AddComponent<UnlockableRingProgress>();
        progress.unlockable = tile;
        progress.ring = EconomyTemplates.ProgressRing(ring.Transform, 0.72f, 12);

        var sign = Part.Pivot(locked.Transform, "Sign", signAt + new Vector3(0, -SignRise, 0));
        Part.Box(sign.Transform, "Post", Palette.Wood, new Vector3(0, 0.7f, 0), new Vector3(0.18f, 1.4f, 0.18f));
        Part.Box(sign.Transform, "Board", Palette.Fence, new Vector3(0, 1.55f, 0), new Vector3(1.7f, 0.9f, 0.12f));
        Part.Box(sign.Transform, "Trim", Palette.Accent, new Vector3(0, 1.05f, 0), new Vector3(1.75f, 0.1f, 0.14f));
        // The camera always looks north: the board faces it, whichever edge the sign stands on.
        sign.Transform.LocalRotation = Quaternion.Identity;

        var animator = locked.AddComponent<Animator>();
        animator.Controller = LockedController(signAt);
        progress.shownBy = animator;
        locked.AddComponent<UnlockableAnimationEvents>().unlockable = tile;
        return animator;
    }

    /// <summary>A low post-and-rope border: it marks the plot without walling the view.</summary>
    private static void BuildFence(Transform patch)
    {
        const float half = TileSize * 0.5f - 0.15f;
        for (int s = 0; s < 4; s++)
        {
            bool alongX = s < 2;
            float offset = s % 2 == 0 ? -half : half;
            var railPos = alongX ? new Vector3(0, 0.42f, offset) : new Vector3(offset, 0.42f, 0);
            var railSize = alongX ? new Vector3(TileSize - 0.3f, 0.05f, 0.05f) : new Vector3(0.05f, 0.05f, TileSize - 0.3f);
            Part.Box(patch, "Rope", Palette.Fence, railPos, railSize);
            // Going round the plot, each side has the corner it starts from and two posts between.
            float start = s == 0 || s == 3 ? -half : half;
            for (int i = 0; i < 3; i++)
            {
                float t = start - MathF.Sign(start) * i * (2 * half / 3);
                var post = alongX ? new Vector3(t, 0.28f, offset) : new Vector3(offset, 0.28f, t);
                Part.Box(patch, "Post", Palette.Wood, post, new Vector3(0.13f, 0.56f, 0.13f));
            }
        }
    }

    /// <summary>
    /// Muted copies of the larger shapes a plot holds, standing on the locked land: trees, rocks, a silo, a
    /// mill, a field's soil, so a player sees from afar what the plot would give. They go with the locked look.
    /// </summary>
    private static void BuildPreview(Transform? pop, Transform? patch)
    {
        if (pop is null || patch is null) return;
        var preview = new SceneObject("Preview", patch);
        // The locked look waits lowered; the preview stands on its top, as the contents would on the ground.
        preview.Transform.LocalPosition = -GroundTile.LoweredLockedLook - new Vector3(0, 0.02f, 0);
        var renderers = new List<MeshRenderer>();
        pop.SceneObject.GetComponentsInChildren(renderers, true);
        var inverse = Matrix4x4.Invert(pop.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        // Round shapes cost the most to draw: a prop keeps only its biggest ball (a tree its crown, a rock
        // its boulder); straight shapes stay if they are big enough to read from afar.
        var biggestBall = new Dictionary<Transform, (MeshRenderer Renderer, float Volume)>();
        foreach (var r in renderers)
        {
            if (r.Mesh != MeshKind.Sphere || !Previewed(r, pop)) continue;
            var s = r.Transform.LocalToWorld;
            float volume = new Vector3(s.M11, s.M12, s.M13).Length() * new Vector3(s.M21, s.M22, s.M23).Length() * new Vector3(s.M31, s.M32, s.M33).Length();
            var prop = PropRoot(r.Transform, pop);
            if (!biggestBall.TryGetValue(prop, out var best) || volume > best.Volume) biggestBall[prop] = (r, volume);
        }
        foreach (var r in renderers)
        {
            if (!Previewed(r, pop)) continue;
            if (r.Mesh == MeshKind.Sphere && biggestBall[PropRoot(r.Transform, pop)].Renderer != r) continue;
            var m = r.Transform.LocalToWorld * inverse;
            if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out var position)) continue;
            // Small pieces (goods, blades, bolts) only clutter the shape.
            if (r.Mesh != MeshKind.Sphere && MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) < 1f) continue;
            var o = new SceneObject(r.SceneObject.Name, preview.Transform);
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = rotation;
            o.Transform.LocalScale = scale;
            var ghost = o.AddComponent<MeshRenderer>();
            ghost.Mesh = r.Mesh;
            ghost.Color = Color.Lerp(r.Color, Palette.LockedGround, PreviewMute);
            // A silhouette of what is for sale: no shadow of its own, round shapes in their coarse version.
            ghost.CastsShadow = false;
            ghost.LowDetail = true;
        }
    }

    private static bool Previewed(MeshRenderer r, Transform pop) =>
        !r.Unlit && ShownWithContents(r.Transform, pop) && !(r.Transform.Parent == pop && r.SceneObject.Name == "Grass");

    /// <summary>The prop a shape belongs to: its ancestor two levels under the contents (Grove / Tree).</summary>
    private static Transform PropRoot(Transform t, Transform pop)
    {
        var path = t;
        while (path.Parent is not null && path.Parent != pop && path.Parent.Parent != pop) path = path.Parent;
        return path;
    }

    private static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
        }
        return null;
    }

    private static bool ShownWithContents(Transform t, Transform pop)
    {
        for (var p = t; p is not null && p != pop; p = p.Parent)
        {
            if (!p.SceneObject.ActiveSelf) return false;
        }
        return true;
    }

    private static AnimatorController LockedController(Vector3 signAt)
    {
        var down = signAt + new Vector3(0, -SignRise, 0);
        var c = new AnimatorController("Locked tile")
            .AddBool(GroundTile.ShownBool).AddBool(Unlockable.IsLevelLockBool).AddTrigger(GroundTile.UnlockTrigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Down", new AnimationClip("Sign down", 1f, true).Add("Sign", AnimatedProperty.LocalPosition, down));
        layer.AddState("Up", new AnimationClip("Sign up", 1.6f, true)
            .Add("Sign", AnimatedProperty.LocalPosition, t => signAt + new Vector3(0, 0.06f * MathF.Sin(t * MathF.Tau), 0)));
        // Rise and pop: the patch lifts and swells, the sign shoots up and shrinks away.
        var unlock = new AnimationClip("Unlock", UnlockSeconds, false)
            .Add("Patch", AnimatedProperty.LocalPosition, t => new Vector3(0, 0.35f * MathF.Sin(MathF.PI * t), 0))
            .Add("Patch", AnimatedProperty.LocalScale, t => new Vector3(1f + 0.06f * MathF.Sin(MathF.PI * t)))
            .Add("Sign", AnimatedProperty.LocalPosition, t => signAt + new Vector3(0, 1.2f * t, 0))
            .Add("Sign", AnimatedProperty.LocalScale, t => new Vector3(MathF.Max(0.01f, 1f - t * t)))
            .AddEvent(1f, nameof(GroundTile.OnLockedGroupUnlock));
        layer.AddState("Unlock", unlock);
        layer.DefaultState = "Down";
        layer.States[0].AddTransition("Up").If(GroundTile.ShownBool).Over(0.25f);
        layer.States[1].AddTransition("Down").IfNot(GroundTile.ShownBool).Over(0.25f);
        layer.States[2].AddTransition("Down").AfterExitTime(1f);
        layer.AddAnyStateTransition("Unlock").If(GroundTile.UnlockTrigger);
        return c;
    }

    private static Animator BuildContent(Transform parent, GroundTile tile, TilePlan plan)
    {
        var content = new SceneObject("Content", parent);
        var pop = Part.Pivot(content.Transform, "Pop", Vector3.Zero);
        Part.Box(pop.Transform, "Grass", Palette.Grass, new Vector3(0, -0.25f, 0), new Vector3(TileSize, 0.5f, TileSize));
        plan.BuildContents?.Invoke(pop.Transform);

        var c = new AnimatorController("Tile contents").AddTrigger(Unlockable.AnimateTrigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", null);
        var appear = new AnimationClip("Appear", AppearSeconds, false)
            .Add("Pop", AnimatedProperty.LocalScale, t => new Vector3(0.7f + 0.3f * t + 0.12f * MathF.Sin(MathF.PI * t)))
            .Add("Pop", AnimatedProperty.LocalPosition, t => new Vector3(0, -0.4f * (1f - t) * (1f - t), 0))
            .AddEvent(1f, nameof(Unlockable.InvokeUnlocked));
        layer.AddState("Appear", appear).AddTransition("Idle").AfterExitTime(1f);
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Appear").If(Unlockable.AnimateTrigger);
        var animator = content.AddComponent<Animator>();
        animator.Controller = c;
        content.AddComponent<UnlockableAnimationEvents>().unlockable = tile;
        return animator;
    }

    /// <summary>The sign's words: a screen label kept over the board, showing the price or the level.</summary>
    private static void BuildSignLabels(Transform locked, GroundTile tile, Vector3 signAt)
    {
        var canvasObject = new SceneObject("SignCanvas", locked);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = -1; // under the HUD

        var anchor = Part.Pivot(locked, "LabelAnchor", signAt + new Vector3(0, 1.6f, 0));
        var label = new SceneObject("Label", canvasObject.Transform);
        var rect = label.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(220, 90);
        var follow = label.AddComponent<OnScreenFollower>();
        follow.target = anchor.Transform;
        follow.fadeAbove = 0.84f; // clear of the level bar and the coin counter

        var price = new SceneObject("Price", label.Transform);
        price.AddComponent<UiRect>().Stretch();
        var icon = new SceneObject("Icon", price.Transform);
        var iconRect = icon.AddComponent<UiRect>();
        iconRect.SizeDelta = new Vector2(64, 64);
        iconRect.AnchoredPosition = new Vector2(-62, 0);
        var image = icon.AddComponent<UiImage>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var count = Text(price.Transform, "Count", new Vector2(36, 0), new Vector2(140, 80), 54);

        var level = new SceneObject("Level", label.Transform);
        level.AddComponent<UiRect>().Stretch();
        Text(level.Transform, "Caption", new Vector2(-44, 0), new Vector2(110, 80), 36).Text = "LVL";
        var levelNumber = Text(level.Transform, "Number", new Vector2(46, 0), new Vector2(90, 80), 54);

        tile.resourceGroup = price;
        tile.levelGroup = level;
        tile.requiredResourceIcon = image;
        tile.requiredCountText = count;
        tile.levelText = levelNumber;
    }

    private static UiText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        var t = o.AddComponent<UiText>();
        t.FontSize = fontSize;
        t.Color = Palette.UiText;
        t.Outline = Palette.TextOutline;
        t.OutlineWidth = 3.5f;
        t.Alignment = TextAlignment.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    // ---- Bots ----

    /// <summary>A field-hand bot collecting <paramref name="kind"/>: a boxy robot on the walkable surface.</summary>
    public static Template<Humanoid_Bot> Bot(ResourceInfo kind, int pickupLayer, int carryCapacity = 10) => new("Bot " + kind.Id, root =>
    {
        // First, so the remote tuning is in place before the bot and its movement wake.
        var tuner = root.AddComponent<Data.BotTuner>();
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.2f;
        capsule.Center = new Vector3(0, 0.6f, 0);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        var movement = root.AddComponent<Movement_NavMesh>();
        movement.linearSpeed = 3.2f;
        movement.angularSpeed = 540f;

        var model = Part.Pivot(root.Transform, "Model", Vector3.Zero);
        Props.Bot(model.Transform);

        var bot = root.AddComponent<Humanoid_Bot_Collector>();
        bot.collectingResource = kind;
        bot.carryCapacity = carryCapacity;
        bot.searchRange = 12f;
        bot.pickupLayer = LayerMask.Of(pickupLayer);
        bot.maxRandomDirectionDurationRange = new Vector2(1.5f, 3.5f);
        bot.pickupAbsorbDuration = 0.25f;
        bot.harvestLayerMask = LayerMask.Of(Data.Layers.ToolTarget);
        tuner.bot = bot;
        tuner.movement = movement;
        return bot;
    });

    /// <summary>
    /// The bots' shed at <paramref name="position"/> (its door faces +Z): hires as many bots as
    /// <paramref name="botCount"/> says, each working <paramref name="pen"/> for <paramref name="storage"/>.
    /// </summary>
    public static BotSpawner BotShed(Transform? parent, Vector3 position, Template<Humanoid_Bot> bot, Bounds pen,
        ResourceStorage storage, UpgradeInfo_Int botCount)
    {
        ArgumentNullException.ThrowIfNull(bot);
        var root = new SceneObject("Bot shed", parent);
        root.SetActive(false);
        root.Transform.Position = position;
        Props.BotShed(root.Transform);
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(3f, 2f, 2.4f);
        solid.Center = new Vector3(0, 1f, 0);
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Size = new Vector2(3f, 2.4f);

        // Bots step out in front of the door.
        var spawnArea = new SceneObject("Spawn area", root.Transform);
        var a = Part.Pivot(spawnArea.Transform, "Min", new Vector3(-1f, 0, 2f));
        var b = Part.Pivot(spawnArea.Transform, "Max", new Vector3(1f, 0, 3f));
        var spawnBounds = spawnArea.AddComponent<Bounds>();
        spawnBounds.minPos = a.Transform;
        spawnBounds.maxPos = b.Transform;

        var spawner = root.AddComponent<BotSpawner>();
        spawner.spawnBounds = spawnBounds;
        spawner.botPrefab = bot.Prototype;
        spawner.movementBounds = pen;
        spawner.resourceStorage = storage;
        spawner.botCount = botCount;
        spawner.addBotDelay = 1f;
        root.SetActive(true);
        return spawner;
    }
}
