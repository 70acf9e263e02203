/*
 * Builds the dog's shapes under a caller's transform and supplies the animator that moves them.
 * Build creates a tree of named pivots and hangs coloured shapes on them, and BuildController
 * makes clips that address those pivots through the slash-separated path constants, so the names
 * in both places have to agree. Controller runs BuildController at its first read and keeps the
 * result for later reads. One bool parameter, named by AI_Dog, switches between the wagging and
 * trotting states.
 */
using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Workers;

namespace Hayfield.Content.Models;

/// <summary>
/// The dog: a short-legged ginger corgi about 0.7 units long, facing +Z, with big ears and a white chest.
/// Pivots the clips move: Body (bob), Head, Tail, the four legs. It sits and wags when still and trots
/// (legs swinging, body bouncing, tail up) while "Moving".
/// </summary>
public static class DogModel
{
    /// <summary>
    /// Paths from the model's root, spelled with the names given to Part.Pivot. Renaming or
    /// reparenting a pivot in Build means changing its path here, or the clip tracks no longer name
    /// an existing pivot.
    /// </summary>
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string Tail = "Body/Tail";
    public const string LegFL = "Body/LegFL";
    public const string LegFR = "Body/LegFR";
    public const string LegBL = "Body/LegBL";
    public const string LegBR = "Body/LegBR";

    public static readonly Color Ginger = Color.FromHex("#E08A3C");
    public static readonly Color Cream = Color.FromHex("#FFF3E0");
    public static readonly Color Nose = Color.FromHex("#2B2220");
    public static readonly Color Collar = Color.FromHex("#D6304A");

    public static void Build(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Parented to root, not to the body pivot, so the shadow stays down while the clips bob
        // the body.
        Part.Shape(root, "Shadow", MeshKind.Cylinder, Palette.Shadow, new Vector3(0, 0.01f, 0), new Vector3(0.6f, 0.01f, 0.9f)).Unlit = true;
        // The Body tracks give a whole local position, not an offset, so they repeat this 0.3 and
        // have to change with it.
        var body = Part.Pivot(root, "Body", new Vector3(0, 0.3f, 0));
        Part.Ball(body.Transform, "Torso", Ginger, new Vector3(0, 0.05f, 0), new Vector3(0.42f, 0.36f, 0.78f));
        Part.Ball(body.Transform, "Chest", Cream, new Vector3(0, -0.02f, 0.24f), new Vector3(0.32f, 0.3f, 0.3f));
        Part.Cylinder(body.Transform, "Collar", Collar, new Vector3(0, 0.14f, 0.34f), 0.3f, 0.06f, new Vector3(70, 0, 0));
        // Each leg hangs from a pivot at its top, so rotating the pivot swings the whole leg. The
        // paw's centre ends at 0.3 - 0.08 - 0.2 = 0.02 above the root.
        foreach (var (name, x, z) in new[] { ("LegFL", -0.13f, 0.24f), ("LegFR", 0.13f, 0.24f), ("LegBL", -0.13f, -0.24f), ("LegBR", 0.13f, -0.24f) })
        {
            var leg = Part.Pivot(body.Transform, name, new Vector3(x, -0.08f, z));
            Part.Capsule(leg.Transform, "Leg", Ginger, new Vector3(0, -0.1f, 0), 0.11f, 0.22f);
            Part.Sphere(leg.Transform, "Paw", Cream, new Vector3(0, -0.2f, 0.02f), 0.1f);
        }
        var head = Part.Pivot(body.Transform, "Head", new Vector3(0, 0.2f, 0.4f));
        Part.Ball(head.Transform, "Skull", Ginger, new Vector3(0, 0.06f, 0), new Vector3(0.3f, 0.27f, 0.28f));
        Part.Ball(head.Transform, "Muzzle", Cream, new Vector3(0, -0.01f, 0.15f), new Vector3(0.16f, 0.12f, 0.16f));
        Part.Sphere(head.Transform, "Nose", Nose, new Vector3(0, 0.02f, 0.23f), 0.06f);
        Part.Sphere(head.Transform, "EyeL", Nose, new Vector3(-0.07f, 0.1f, 0.12f), 0.045f);
        Part.Sphere(head.Transform, "EyeR", Nose, new Vector3(0.07f, 0.1f, 0.12f), 0.045f);
        Part.Cone(head.Transform, "EarL", Ginger, new Vector3(-0.09f, 0.25f, -0.02f), 0.12f, 0.18f, new Vector3(0, 0, 14));
        Part.Cone(head.Transform, "EarR", Ginger, new Vector3(0.09f, 0.25f, -0.02f), 0.12f, 0.18f, new Vector3(0, 0, -14));
        var tail = Part.Pivot(body.Transform, "Tail", new Vector3(0, 0.1f, -0.38f));
        Part.Ball(tail.Transform, "Stub", Cream, new Vector3(0, 0.04f, -0.04f), new Vector3(0.1f, 0.12f, 0.12f));
    }

    private static AnimatorController? controller;

    /// <summary>Sit and wag; trot while "Moving".</summary>
    public static AnimatorController Controller => controller ??= BuildController();

    /// <summary>
    /// Packs the angles unconverted; omitted axes are 0, so Deg(6) turns about x only.
    /// </summary>
    private static Vector3 Deg(float x, float y = 0, float z = 0) => new(x, y, z);

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Dog");
        c.AddBool(AI_Dog.MovingBool);
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        // Tracks take t as a fraction of the clip, 0 to 1. The tail swings twice in 0.8 s,
        // reaching 35 at t = 0.125; the head's half sine goes from 0 to 10 and back, so it still
        // joins up at the loop. The zero leg tracks give Idle a straight pose to blend to from
        // Run.
        var idle = layer.AddState("Idle", new AnimationClip("Wag", 0.8f, loop: true)
            .Add(Body, AnimatedProperty.LocalPosition, t => new Vector3(0, 0.3f + 0.01f * MathF.Sin(t * MathF.Tau), 0))
            .Add(Head, AnimatedProperty.LocalRotation, t => Deg(-6, 10 * MathF.Sin(t * MathF.Tau * 0.5f)))
            .Add(Tail, AnimatedProperty.LocalRotation, t => Deg(0, 35 * MathF.Sin(t * MathF.Tau * 2f)))
            .Add(LegFL, AnimatedProperty.LocalRotation, _ => Vector3.Zero)
            .Add(LegFR, AnimatedProperty.LocalRotation, _ => Vector3.Zero)
            .Add(LegBL, AnimatedProperty.LocalRotation, _ => Vector3.Zero)
            .Add(LegBR, AnimatedProperty.LocalRotation, _ => Vector3.Zero));
        // Diagonal legs move together: at t = 0.25 LegFL and LegBR are at 40 and the other two at
        // -40, and at 0.75 the signs swap. The absolute sine lifts the body to 0.35 at both
        // moments, one bounce per diagonal pair.
        var run = layer.AddState("Run", new AnimationClip("Trot", 0.36f, loop: true)
            .Add(Body, AnimatedProperty.LocalPosition, t => new Vector3(0, 0.3f + 0.05f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0))
            .Add(Head, AnimatedProperty.LocalRotation, t => Deg(6 * MathF.Sin(t * MathF.Tau * 2f)))
            .Add(Tail, AnimatedProperty.LocalRotation, t => Deg(-25, 20 * MathF.Sin(t * MathF.Tau)))
            .Add(LegFL, AnimatedProperty.LocalRotation, t => Deg(40 * MathF.Sin(t * MathF.Tau)))
            .Add(LegBR, AnimatedProperty.LocalRotation, t => Deg(40 * MathF.Sin(t * MathF.Tau)))
            .Add(LegFR, AnimatedProperty.LocalRotation, t => Deg(-40 * MathF.Sin(t * MathF.Tau)))
            .Add(LegBL, AnimatedProperty.LocalRotation, t => Deg(-40 * MathF.Sin(t * MathF.Tau))));
        layer.DefaultState = "Idle";
        idle.AddTransition("Run").If(AI_Dog.MovingBool).Over(0.1f);
        run.AddTransition("Idle").IfNot(AI_Dog.MovingBool).Over(0.15f);
        return c;
    }
}
