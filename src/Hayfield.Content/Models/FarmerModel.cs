using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.Content.Models;

/// <summary>
/// The farmer: about 1.7 units tall, facing +Z. Pivots that the clips move: Body (bob), Spine (twist),
/// Head, ArmL, ArmR (shoulders), ForearmR, LegL, LegR (hips). Tools go into HandR.
/// </summary>
public static class FarmerModel
{
    public const string Body = "Body";
    public const string Spine = "Body/Spine";
    public const string Head = "Body/Spine/Head";
    public const string ArmL = "Body/Spine/ArmL";
    public const string ArmR = "Body/Spine/ArmR";
    public const string ForearmR = "Body/Spine/ArmR/ForearmR";
    public const string HandR = "Body/Spine/ArmR/ForearmR/HandR";
    public const string HandL = "Body/Spine/ArmL/HandL";
    public const string LegL = "Body/LegL";
    public const string LegR = "Body/LegR";

    public readonly record struct Look(Color Shirt, Color Overalls, Color Skin, Color Hat, Color Boots);

    public static readonly Look Farmer = new(Palette.Shirt, Palette.Overalls, Palette.Skin, Palette.Hat, Palette.Boots);

    /// <summary>An outfit's own pieces on the common body.</summary>
    public sealed record Dress(bool Hat, Action<Transform>? Head = null, Action<Transform>? Spine = null);

    /// <summary>Builds the model's parts under <paramref name="root"/>; returns the right and left hand points.</summary>
    public static (Transform RightHand, Transform LeftHand) Build(Transform root, Look look) => Build(root, look, null);

    /// <summary>
    /// The same body, dressed: <paramref name="dress"/> adds an outfit's own pieces to the spine and the head
    /// (a hat of its own replaces the straw hat when <see cref="Dress.Hat"/> is off).
    /// </summary>
    public static (Transform RightHand, Transform LeftHand) Build(Transform root, Look look, Dress? dress)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = Part.Pivot(root, "Body", new Vector3(0, 0.85f, 0));
        Part.Shape(root, "Shadow", MeshKind.Cylinder, Palette.Shadow, new Vector3(0, 0.01f, 0), new Vector3(0.9f, 0.01f, 0.9f)).Unlit = true;

        // Legs hang from the hips.
        foreach (var (name, x) in new[] { ("LegL", -0.15f), ("LegR", 0.15f) })
        {
            var leg = Part.Pivot(body.Transform, name, new Vector3(x, 0f, 0));
            Part.Capsule(leg.Transform, "Thigh", look.Overalls, new Vector3(0, -0.38f, 0), 0.22f, 0.75f);
            Part.Box(leg.Transform, "Boot", look.Boots, new Vector3(0, -0.78f, 0.05f), new Vector3(0.2f, 0.14f, 0.32f));
        }

        var spine = Part.Pivot(body.Transform, "Spine", new Vector3(0, 0.05f, 0));
        Part.Box(spine.Transform, "Belly", look.Overalls, new Vector3(0, 0.12f, 0), new Vector3(0.52f, 0.34f, 0.34f));
        Part.Box(spine.Transform, "Chest", look.Shirt, new Vector3(0, 0.42f, 0), new Vector3(0.56f, 0.36f, 0.36f));
        Part.Box(spine.Transform, "Bib", look.Overalls, new Vector3(0, 0.38f, 0.17f), new Vector3(0.32f, 0.26f, 0.04f));

        var head = Part.Pivot(spine.Transform, "Head", new Vector3(0, 0.62f, 0));
        Part.Sphere(head.Transform, "Face", look.Skin, new Vector3(0, 0.17f, 0), 0.38f);
        Part.Sphere(head.Transform, "Nose", Color.Lerp(look.Skin, Palette.Shirt, 0.25f), new Vector3(0, 0.15f, 0.19f), 0.08f);
        Part.Sphere(head.Transform, "EyeL", Palette.Boots, new Vector3(-0.08f, 0.22f, 0.17f), 0.05f);
        Part.Sphere(head.Transform, "EyeR", Palette.Boots, new Vector3(0.08f, 0.22f, 0.17f), 0.05f);
        if (dress is null || dress.Hat)
        {
            Part.Cylinder(head.Transform, "HatBrim", look.Hat, new Vector3(0, 0.33f, 0), 0.62f, 0.04f);
            Part.Cylinder(head.Transform, "HatTop", look.Hat, new Vector3(0, 0.42f, 0), 0.36f, 0.18f);
        }
        dress?.Head?.Invoke(head.Transform);
        dress?.Spine?.Invoke(spine.Transform);

        var armL = Part.Pivot(spine.Transform, "ArmL", new Vector3(-0.34f, 0.52f, 0));
        Part.Capsule(armL.Transform, "Sleeve", look.Shirt, new Vector3(0, -0.22f, 0), 0.16f, 0.5f);
        var handL = Part.Pivot(armL.Transform, "HandL", new Vector3(0, -0.48f, 0));
        Part.Sphere(handL.Transform, "Fist", look.Skin, Vector3.Zero, 0.15f);

        var armR = Part.Pivot(spine.Transform, "ArmR", new Vector3(0.34f, 0.52f, 0));
        Part.Capsule(armR.Transform, "Sleeve", look.Shirt, new Vector3(0, -0.13f, 0), 0.16f, 0.3f);
        var forearm = Part.Pivot(armR.Transform, "ForearmR", new Vector3(0, -0.26f, 0));
        Part.Capsule(forearm.Transform, "Forearm", look.Skin, new Vector3(0, -0.1f, 0), 0.14f, 0.26f);
        var handR = Part.Pivot(forearm.Transform, "HandR", new Vector3(0, -0.24f, 0));
        Part.Sphere(handR.Transform, "Fist", look.Skin, Vector3.Zero, 0.15f);

        return (handR.Transform, handL.Transform);
    }
}
