/*
 * Builds the helix run's rings, its coin and the ball's looks as templates, made on first read and
 * then kept. Ring assembles a ring from calls to Part, which lays an arc collider and a band of
 * boxes over the same span of degrees, so what the ball touches matches what the player sees. A
 * ring with a jump part hands the coin's prototype to its spawner, so building one creates the
 * coin template too. The flipper and monkey looks pair an animator controller with a pack that
 * must be given the same trigger name and clip length.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Minigames.HelixRun;

namespace Hayfield.Content.Templates;

/// <summary>
/// The helix run's pieces: rings in a run of bright colours (a lit jump part, a gap opposite it), the
/// chequered finish ring, the coin and the ball's look.
/// </summary>
public static class HelixTemplates
{
    /// <summary>The inside of the tunnel (where the ball rolls) and the band's thickness and depth.</summary>
    public const float Radius = BallMovement.TunnelRadius;
    public const float BandThickness = 0.6f;
    /// <summary>
    /// Part uses the thickness and depth for both the blocks and the collider, so changing them
    /// alters the look and the touch together.
    /// </summary>
    public const float BandDepth = 1.3f;

    /// <summary>The jump part's width and where it sits (ring degrees, 0 at the bottom); the gap lies opposite.</summary>
    public const float JumpSize = 50f;
    /// <summary>
    /// The jump part covers 65 to 115 degrees and the gap 248 to 292, which leaves two solid
    /// stretches of 133 degrees. New sizes must keep the gap clear of the jump part, as Ring fills
    /// from the end of one to the start of the other.
    /// </summary>
    public const float JumpCentre = 90f;
    public const float GapSize = 44f;
    public const float GapCentre = 270f;

    /// <summary>
    /// The widest angle one block may cover. Part rounds the count up and narrows the blocks to
    /// fit: 50 degrees gives 5 blocks of 10, and 133 gives 12 of about 11.1.
    /// </summary>
    private const float SegmentDegrees = 12f;

    public static readonly Color[] RingColors =
    {
        Color.FromHex("#8E5BE8"), Color.FromHex("#FF6FA8"), Color.FromHex("#FF9F43"),
        Color.FromHex("#37C6E8"), Color.FromHex("#3DDC84"), Color.FromHex("#F24E6B"),
    };

    private static readonly Color JumpColor = Color.FromHex("#FFF3A0");
    private static readonly Color FirstColor = Color.FromHex("#B9A6F0");

    private static Template<Ring_Base>[]? rings;
    private static Template<Ring_Base>? firstRing, finishRing;
    private static Template<HelixCoin>? coin;
    private static Template<BallAppearancePack_Rolling>? look;
    private static Template<BallAppearancePack_Animated>? flipper;
    private static Template<BallAppearancePack_Animated_Monkey>? monkey;

    /// <summary>The jump clips last one default bounce at speed 1; the animator's "Speed" fits them to each bounce.</summary>
    public const float JumpClipSeconds = 0.6f;

    /// <summary>One ordinary ring per colour.</summary>
    public static Template<Ring_Base>[] Rings => rings ??= BuildRings();

    private static Template<Ring_Base>[] BuildRings()
    {
        var list = new Template<Ring_Base>[RingColors.Length];
        for (int i = 0; i < list.Length; i++)
        {
            // Copied into a local inside the loop so that each builder holds its own colour.
            // Capturing i instead would leave the builders sharing one variable, which stands past
            // the end of the array once the loop is done.
            var color = RingColors[i];
            list[i] = new Template<Ring_Base>($"Helix ring {i}", root => Ring(root, color, gap: true, jump: true, finish: false));
        }
        return list;
    }

    /// <summary>The first ring: no gap, so no run starts over a hole.</summary>
    public static Template<Ring_Base> FirstRing => firstRing ??= new("Helix first ring", root => Ring(root, FirstColor, gap: false, jump: true, finish: false));

    /// <summary>The finish: a whole ring of black and white squares.</summary>
    public static Template<Ring_Base> FinishRing => finishRing ??= new("Helix finish ring", root => Ring(root, Palette.White, gap: false, jump: false, finish: true));

    /// <summary>
    /// Parts go under Content, which sits in Content holder, so the ring component can move either
    /// one apart from the root. A call with finish set returns early and ignores gap and jump. For
    /// other rings jump has to be true, since nothing else fills 65 to 115 degrees.
    /// </summary>
    private static Ring_Base Ring(SceneObject root, Color color, bool gap, bool jump, bool finish)
    {
        var holder = new SceneObject("Content holder", root.Transform);
        var content = new SceneObject("Content", holder.Transform);
        var ring = root.AddComponent<Ring_Base>();
        ring.contentHolder = holder.Transform;
        ring.content = content.Transform;
        ring.moveBackDuration = 0.45f;
        ring.moveBackCurve = Curve.EaseInOut(0, 0, 1, 1);
        // Dips to -1 at 0.35 of the way and returns to 0, so the ring ends where it began. Scaled
        // by the multiplier below, the deepest point is 0.18.
        ring.bounceCurve = Curve.Smooth((0f, 0f), (0.35f, -1f), (1f, 0f));
        ring.bounceMultiplier = 0.18f;
        ring.bounceDuration = 0.25f;
        ring.initialPoolSize = 4;

        if (finish)
        {
            // 360 / 12 gives exactly 30 blocks. The even count lets the squares close up: block 29
            // is white and meets the dark block 0.
            Part(content.Transform, "Finish", RingAnglesTag.Finish, 0f, 360f, (i, _) => i % 2 == 0 ? Color.FromHex("#202024") : Palette.White);
            return ring;
        }
        float j0 = JumpCentre - (JumpSize / 2f), j1 = JumpCentre + (JumpSize / 2f);
        if (jump)
        {
            var part = Part(content.Transform, "Jump part", RingAnglesTag.Jump, j0, j1, (_, _) => JumpColor, unlit: true);
            var jp = part.AddComponent<RingPart_Jump>();
            // Looked up among the children because Part puts the arc on a child named Collider,
            // not on the object it returns.
            jp.collider = part.GetComponentInChildren<ArcCollider>();
            jp.centreDegrees = JumpCentre;
            // The coin sits on the jump part, or is turned elsewhere round the ring.
            var pivot = new SceneObject("Coin pivot", content.Transform);
            // The pivot stands at the ring's centre, so turning it carries the coin round the ring
            // at an unchanged distance from the band.
            pivot.AddComponent<ResourcePickupSpawnerRotator>();
            var spot = new SceneObject("Coin spot", pivot.Transform);
            // 0.9 inside the band's inner face; the coin's 0.5 trigger then stops 0.4 short of
            // that face.
            spot.Transform.LocalPosition = Game.Minigames.HelixRun.RingAngles.Point(JumpCentre, Radius - 0.9f);
            // Reading Coin here creates the coin template if no earlier ring has done so.
            spot.AddComponent<ResourcePickupSpawner_JumpPart>().coinTemplate = Coin.Prototype;
        }
        var shade = Shade(color);
        // Alternates the colour with its darker shade so that single blocks stand out and the
        // ring's turning can be seen.
        Color Tone(int i, float _) => i % 2 == 0 ? color : shade;
        if (gap)
        {
            float g0 = GapCentre - (GapSize / 2f), g1 = GapCentre + (GapSize / 2f);
            Part(content.Transform, "Part A", RingAnglesTag.Part, j1, g0, Tone);
            // Adding 360 keeps the end above the start: 292 to 425. With a plain 65 the span would
            // be negative, and Part would lay one reversed block.
            Part(content.Transform, "Part B", RingAnglesTag.Part, g1, j0 + 360f, Tone);
        }
        else
        {
            // One stretch from 115 to 425 degrees, 310 in all, which Part splits into 26 blocks.
            Part(content.Transform, "Part", RingAnglesTag.Part, j1, j0 + 360f, Tone);
        }
        return ring;
    }

    /// <summary>
    /// Picks which RingAngles tag Part gives a piece; a value other than Jump or Finish gets the
    /// ordinary part tag.
    /// </summary>
    private enum RingAnglesTag { Part, Jump, Finish }

    /// <summary>A solid piece from <paramref name="from"/> to <paramref name="to"/> degrees: its collider and its band of blocks.</summary>
    private static SceneObject Part(Transform content, string name, RingAnglesTag tag, float from, float to, Func<int, float, Color> color, bool unlit = false)
    {
        // In this class the plain name Part means this method, so the shape helpers are reached as
        // Models.Part.
        var o = new SceneObject(name, content)
        {
            Tag = tag switch
            {
                RingAnglesTag.Jump => Game.Minigames.HelixRun.RingAngles.JumpTag,
                RingAnglesTag.Finish => Game.Minigames.HelixRun.RingAngles.FinishTag,
                _ => Game.Minigames.HelixRun.RingAngles.PartTag,
            },
        };
        // The collider has its own child so that ArcPlane turns the arc without turning the
        // blocks. The tag is repeated on it because a contact is reported against the object that
        // holds the collider.
        var body = new SceneObject("Collider", o.Transform) { Tag = o.Tag };
        body.Transform.LocalRotation = Game.Minigames.HelixRun.RingAngles.ArcPlane;
        var arc = body.AddComponent<ArcCollider>();
        // Starts 0.4 inside the visible face, so contact comes before the ball's centre reaches
        // the band; the outer edge matches the blocks.
        arc.InnerRadius = Radius - 0.4f;
        arc.OuterRadius = Radius + BandThickness;
        arc.Height = BandDepth;
        arc.IsTrigger = true;
        // The arc measures angles in its own plane, so ring degrees go through ArcDegrees. That
        // conversion and the ArcPlane rotation above belong together; changing one alone would
        // turn the collider away from its blocks.
        arc.AddArc(Game.Minigames.HelixRun.RingAngles.ArcDegrees(from), Game.Minigames.HelixRun.RingAngles.ArcDegrees(to));
        // At least one block, so that the division below can't be by zero when the span is empty.
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / SegmentDegrees));
        float step = (to - from) / n;
        // Boxes that touch a circle at their middles meet end to end at length 2 x radius x
        // tan(half the step). The radius here is that of the band's mid-line, and the extra 4%
        // makes neighbours overlap and hides the seams. For a 12 degree step the length is about
        // 0.219 times that radius.
        float length = 2f * (Radius + (BandThickness / 2f)) * MathF.Tan(step * 0.5f * (MathF.PI / 180f)) * 1.04f;
        for (int i = 0; i < n; i++)
        {
            // The block's middle, not its start: with a step of 10 from 65, the first block is
            // centred on 70.
            float mid = from + ((i + 0.5f) * step);
            var seg = Models.Part.Box(o.Transform, "Block", color(i, mid), Game.Minigames.HelixRun.RingAngles.Point(mid, Radius + (BandThickness / 2f)), new Vector3(length, BandThickness, BandDepth));
            seg.Transform.LocalRotation = Game.Minigames.HelixRun.RingAngles.Along(mid);
            seg.Unlit = unlit;
        }
        return o;
    }

    /// <summary>
    /// 18% darker with alpha kept.
    /// </summary>
    private static Color Shade(Color c) => new(c.R * 0.82f, c.G * 0.82f, c.B * 0.82f, c.A);

    /// <summary>A gold coin standing across the tunnel, turning.</summary>
    public static Template<HelixCoin> Coin => coin ??= new("Helix coin", root =>
    {
        // The spinner turns this child and not the root, so the trigger and the pickup component
        // on the root stay still.
        var face = new SceneObject("Face", root.Transform);
        Models.Part.Cylinder(face.Transform, "Coin", Palette.Coin, Vector3.Zero, 0.8f, 0.14f, new Vector3(90, 0, 0));
        // Set off-centre so that it stands slightly proud of one side of the coin, where it would
        // otherwise be hidden inside.
        Models.Part.Cylinder(face.Transform, "Rim", Palette.CoinDark, new Vector3(0, 0, -0.08f), 0.55f, 0.04f, new Vector3(90, 0, 0));
        face.AddComponent<Game.Frame.ObjectSpinner>().rotation = new Vector3(0, 180, 0);
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.5f;
        col.IsTrigger = true;
        var c = root.AddComponent<HelixCoin>();
        c.resourceInfo = ResourceKinds.Coin;
        c.value = 1;
        c.trigger = col;
        c.initialPoolSize = 8;
        return c;
    });

    /// <summary>The ball's look: white with a coloured band, rolling on every throw.</summary>
    public static Template<BallAppearancePack_Rolling> BallLook => look ??= new("Helix ball look", root =>
    {
        Models.Part.Sphere(root.Transform, "Ball", Palette.White, Vector3.Zero, 1f);
        // A little wider than the ball, or the band would be buried in it. Band and shine also
        // make the rolling visible, which a plain white sphere wouldn't show.
        Models.Part.Cylinder(root.Transform, "Band", Color.FromHex("#FF6FA8"), Vector3.Zero, 1.02f, 0.28f, new Vector3(0, 0, 90));
        Models.Part.Sphere(root.Transform, "Shine", Color.FromHex("#FFF3A0"), new Vector3(0.2f, 0.28f, -0.25f), 0.22f);
        var pack = root.AddComponent<BallAppearancePack_Rolling>();
        pack.hasTrail = false;
        return pack;
    });

    /// <summary>The ball's looks, in the order runs wear them: the monkey, the flipping ball, the rolling ball.</summary>
    public static BallAppearancePack[] BallLooks => new BallAppearancePack[] { MonkeyLook.Prototype, FlipperLook.Prototype, BallLook.Prototype };

    private static readonly Color Fur = Color.FromHex("#8A5A34");
    private static readonly Color FurLight = Color.FromHex("#E9C49A");
    private static readonly Color Ink = Color.FromHex("#26221F");

    /// <summary>A bright ball with spots that somersaults forward on every bounce.</summary>
    public static Template<BallAppearancePack_Animated> FlipperLook => flipper ??= new("Helix flipper look", root =>
    {
        // The clips below address this pivot by its name, "Spin". Turning it and not the root
        // leaves the root's own rotation free for other code.
        var spin = Models.Part.Pivot(root.Transform, "Spin", Vector3.Zero);
        Models.Part.Sphere(spin.Transform, "Ball", Color.FromHex("#37C6E8"), Vector3.Zero, 1f);
        Models.Part.Cylinder(spin.Transform, "Band", Palette.White, Vector3.Zero, 1.02f, 0.22f, new Vector3(90, 0, 0));
        Models.Part.Sphere(spin.Transform, "Spot", Color.FromHex("#FFF3A0"), new Vector3(0.36f, 0.3f, 0.05f), 0.3f);
        Models.Part.Sphere(spin.Transform, "Spot 2", Color.FromHex("#FF6FA8"), new Vector3(-0.34f, -0.32f, 0.1f), 0.3f);
        Models.Part.Sphere(spin.Transform, "Spot 3", Color.FromHex("#FF9F43"), new Vector3(0.05f, 0.2f, -0.42f), 0.26f);

        var c = new AnimatorController("Helix flipper");
        c.AddTrigger("Jump");
        c.AddFloat(BallAppearancePack_Animated.SpeedParameter, 1f);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Flipper idle", 1f, true).Add("Spin", AnimatedProperty.LocalRotation, Vector3.Zero));
        // One full turn, eased in and out: t = 0.25 gives 56.25 degrees, 0.5 gives 180 and 1 gives
        // 360. The turn ends looking like Idle's zero rotation, so the return to Idle shows no
        // snap.
        var jump = layer.AddState("Jump", new AnimationClip("Flipper jump", JumpClipSeconds, false)
            .Add("Spin", AnimatedProperty.LocalRotation, t => new Vector3(360f * t * t * (3f - 2f * t), 0, 0)));
        // Ties only the jump to the parameter; Idle keeps its own pace. At speed 1 the clip takes
        // 0.6 s, so a bounce of 1.2 s needs 0.5.
        jump.SpeedParameter = BallAppearancePack_Animated.SpeedParameter;
        jump.AddTransition("Idle").AfterExitTime(1f);
        layer.AddAnyStateTransition("Jump").If("Jump");
        layer.DefaultState = "Idle";
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;

        var pack = root.AddComponent<BallAppearancePack_Animated>();
        pack.animator = animator;
        // Has to equal the length of the jump clip, or a speed worked out from it would end the
        // somersault before or after the landing.
        pack.jumpAnimationDuration = JumpClipSeconds;
        // Must match the trigger declared on the controller above.
        pack.trigger = "Jump";
        pack.hasTrail = false;
        return pack;
    });

    /// <summary>
    /// A monkey curled into a ball, its back to the camera: arms up on every bounce; on the win it turns to
    /// the camera and waves.
    /// </summary>
    public static Template<BallAppearancePack_Animated_Monkey> MonkeyLook => monkey ??= new("Helix monkey look", root =>
    {
        // The names Body, Head, Arm L and Arm R form the paths in the clips below, so renaming one
        // here cuts it off from its animation. The face looks along +Z and the tail points to -Z,
        // towards the camera.
        var body = Models.Part.Pivot(root.Transform, "Body", Vector3.Zero);
        Models.Part.Sphere(body.Transform, "Fur", Fur, new Vector3(0, -0.05f, 0), 0.86f);
        Models.Part.Ball(body.Transform, "Belly", FurLight, new Vector3(0, -0.08f, 0.28f), new Vector3(0.55f, 0.6f, 0.36f));
        var head = Models.Part.Pivot(body.Transform, "Head", new Vector3(0, 0.42f, 0.06f));
        Models.Part.Sphere(head.Transform, "Skull", Fur, Vector3.Zero, 0.6f);
        Models.Part.Ball(head.Transform, "Face", FurLight, new Vector3(0, -0.04f, 0.22f), new Vector3(0.44f, 0.36f, 0.22f));
        Models.Part.Sphere(head.Transform, "Eye L", Ink, new Vector3(-0.1f, 0.05f, 0.3f), 0.09f);
        Models.Part.Sphere(head.Transform, "Eye R", Ink, new Vector3(0.1f, 0.05f, 0.3f), 0.09f);
        Models.Part.Ball(head.Transform, "Mouth", Color.FromHex("#B5553C"), new Vector3(0, -0.1f, 0.33f), new Vector3(0.16f, 0.05f, 0.04f));
        Models.Part.Sphere(head.Transform, "Ear L", Fur, new Vector3(-0.3f, 0.04f, 0), 0.22f);
        Models.Part.Sphere(head.Transform, "Ear R", Fur, new Vector3(0.3f, 0.04f, 0), 0.22f);
        Models.Part.Sphere(head.Transform, "Ear L inside", FurLight, new Vector3(-0.33f, 0.04f, 0.05f), 0.13f);
        Models.Part.Sphere(head.Transform, "Ear R inside", FurLight, new Vector3(0.33f, 0.04f, 0.05f), 0.13f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The pivot is the shoulder and the arm hangs below it, so turning the pivot swings
            // the hand over the head. Here -1 means left.
            var arm = Models.Part.Pivot(body.Transform, side < 0 ? "Arm L" : "Arm R", new Vector3(0.34f * side, 0.12f, 0.04f));
            Models.Part.Capsule(arm.Transform, "Arm", Fur, new Vector3(0.04f * side, -0.2f, 0), 0.1f, 0.44f, new Vector3(0, 0, 12f * side));
            Models.Part.Sphere(arm.Transform, "Hand", FurLight, new Vector3(0.08f * side, -0.43f, 0.02f), 0.17f);
        }
        var tail = Models.Part.Pivot(body.Transform, "Tail", new Vector3(0, -0.25f, -0.38f));
        Models.Part.Capsule(tail.Transform, "Tail", Fur, new Vector3(0, 0.18f, -0.08f), 0.05f, 0.42f, new Vector3(-30, 0, 0));

        var c = new AnimatorController("Helix monkey");
        c.AddTrigger("Jump");
        c.AddFloat(BallAppearancePack_Animated.SpeedParameter, 1f);
        var layer = c.AddLayer("Base");
        // Mirrors one angle for the two arms. The clips pass 1 for the left arm and -1 for the
        // right, the reverse of the sign used when the arms were placed.
        static Vector3 Arm(float degrees, int side) => new(0, 0, degrees * side);
        // Idle, Jump and the celebration write the same four tracks, so whichever state plays sets
        // the whole pose and nothing is left over from the one before, such as a raised arm or a
        // hop. A new track should be added to all three.
        layer.AddState("Idle", new AnimationClip("Monkey idle", 1f, true)
            .Add("Body/Arm L", AnimatedProperty.LocalRotation, Vector3.Zero)
            .Add("Body/Arm R", AnimatedProperty.LocalRotation, Vector3.Zero)
            .Add("Body/Head", AnimatedProperty.LocalRotation, Vector3.Zero)
            .Add("Body", AnimatedProperty.LocalPosition, Vector3.Zero));
        // Arms flung up as the ball leaves the ring, down again for the landing; the head looks up with them.
        var jump = layer.AddState("Jump", new AnimationClip("Monkey jump", JumpClipSeconds, false)
            .Add("Body/Arm L", AnimatedProperty.LocalRotation, t => Arm(-150f * MathF.Sin(t * MathF.PI), 1))
            .Add("Body/Arm R", AnimatedProperty.LocalRotation, t => Arm(-150f * MathF.Sin(t * MathF.PI), -1))
            .Add("Body/Head", AnimatedProperty.LocalRotation, t => new Vector3(-18f * MathF.Sin(t * MathF.PI), 0, 0))
            .Add("Body", AnimatedProperty.LocalPosition, Vector3.Zero));
        // The jump's sine curves are 0 at both ends and peak halfway, with the arms at 150
        // degrees, so the pose meets Idle cleanly at any speed.
        jump.SpeedParameter = BallAppearancePack_Animated.SpeedParameter;
        jump.AddTransition("Idle").AfterExitTime(1f);
        // Both arms waving over the head, a little hop.
        layer.AddState(BallAppearancePack_Animated_Monkey.CelebrationState, new AnimationClip("Monkey celebration", 0.7f, true)
            .Add("Body/Arm L", AnimatedProperty.LocalRotation, t => Arm(-150f - 25f * MathF.Sin(t * MathF.Tau), 1))
            .Add("Body/Arm R", AnimatedProperty.LocalRotation, t => Arm(-150f + 25f * MathF.Sin(t * MathF.Tau), -1))
            .Add("Body/Head", AnimatedProperty.LocalRotation, t => new Vector3(0, 0, 10f * MathF.Sin(t * MathF.Tau)))
            .Add("Body", AnimatedProperty.LocalPosition, t => new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0)));
        // No transition leads to the celebration, so it has to be played by its state name; it
        // then loops until a Jump trigger takes over. Its arms sway the same way together, at -175
        // and 125 degrees a quarter of the way through, and the absolute sine gives two hops of
        // 0.12 per loop.
        layer.AddAnyStateTransition("Jump").If("Jump");
        layer.DefaultState = "Idle";
        // Sits on the root because the clip paths start from the object that holds the animator.
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;

        var pack = root.AddComponent<BallAppearancePack_Animated_Monkey>();
        pack.animator = animator;
        // The same constant as the clip's length, as for the flipper; change both through
        // JumpClipSeconds.
        pack.jumpAnimationDuration = JumpClipSeconds;
        pack.trigger = "Jump";
        pack.hasTrail = false;
        return pack;
    });
}
