/*
 * Builds a small fixed scene from primitive meshes and registers it under a name with
 * SceneManager. Register hands over Build, which creates the camera, the sun and then the props
 * through Prop, which returns each object so that Build can tilt it or attach a Turntable.
 * Positions are mesh centres, so a prop standing on the ground at y 0 sits at half its height.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.App;

/// <summary>
/// A small stand-in farm until the authored world is registered: a field, a barn to the east (+X), a
/// silo to the north (+Z), a few props, a sun and a camera looking down from the south.
/// </summary>
internal static class DemoScene
{
    public const string Name = "farm";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0, 11, -13);
        // The position has to be set first, since the direction depends on it: 11 down over 15.5
        // forward is a pitch of about 35 degrees.
        camera.Transform.LookAt(new Vector3(0, 0, 2.5f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;

        var sun = new SceneObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.75f;
        light.Ambient = new Color(0.42f, 0.46f, 0.52f);

        Prop("Field", MeshKind.Plane, new Vector3(0, 0, 0), new Vector3(40, 1, 40), Color.FromHex("#7CC242"), shadow: false);
        // Centred at 0.01 and 0.02 thick, the path has its top just above the field, so the two
        // surfaces do not fight for the same depth.
        Prop("Path", MeshKind.Box, new Vector3(0, 0.01f, 0), new Vector3(1.6f, 0.02f, 24), Color.FromHex("#D9B77E"), shadow: false);

        // East: the red barn with a dark roof.
        Prop("Barn", MeshKind.Box, new Vector3(5, 1.25f, 3), new Vector3(3, 2.5f, 4), Color.FromHex("#C8413B"));
        // Turned 45 degrees about Z, the square section stands on an edge and forms a ridge: its
        // diagonal is about 3.25, and the lower part sinks into the barn.
        var roof = Prop("Barn Roof", MeshKind.Box, new Vector3(5, 2.9f, 3), new Vector3(2.3f, 2.3f, 4.2f), Color.FromHex("#5B3A2E"), shadow: false);
        roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);

        // North: a silo with a cone cap.
        Prop("Silo", MeshKind.Cylinder, new Vector3(-1.5f, 2, 8), new Vector3(2, 4, 2), Color.FromHex("#B9C4CC"));
        // The silo ends at y 4, and a cap 1.2 high centred at 4.6 starts right there.
        Prop("Silo Cap", MeshKind.Cone, new Vector3(-1.5f, 4.6f, 8), new Vector3(2.2f, 1.2f, 2.2f), Color.FromHex("#4F6D8A"), shadow: false);

        // West: trees.
        for (int i = 0; i < 3; i++)
        {
            // i % 2 staggers the row: x runs -5.5, -4.3, -5.5 while z runs -1.5, 1.1, 3.7.
            var at = new Vector3(-5.5f + (i % 2) * 1.2f, 0, -1.5f + i * 2.6f);
            Prop("Trunk", MeshKind.Cylinder, at + new Vector3(0, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), Color.FromHex("#7A5230"), shadow: false);
            Prop("Crown", MeshKind.Sphere, at + new Vector3(0, 1.8f, 0), new Vector3(1.8f, 1.8f, 1.8f), Color.FromHex("#3E8E41"));
        }

        // The farmer by the path, and hay bales that turn slowly.
        Prop("Farmer", MeshKind.Capsule, new Vector3(1.3f, 0.9f, -2), new Vector3(0.9f, 1.8f, 0.9f), Color.FromHex("#3A6FD8"));
        Prop("Farmer Hat", MeshKind.Cylinder, new Vector3(1.3f, 1.84f, -2), new Vector3(0.8f, 0.1f, 0.8f), Color.FromHex("#E8C547"), shadow: false);
        for (int i = 0; i < 4; i++)
        {
            var bale = Prop("Hay Bale", MeshKind.Cylinder, new Vector3(2.5f + i * 1.1f, 0.45f, -4.5f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#E3C25A"));
            bale.AddComponent<Turntable>().DegreesPerSecond = 20f + i * 10f;
        }
        var coin = Prop("Coin", MeshKind.Cylinder, new Vector3(-2, 0.8f, -3.5f), new Vector3(0.6f, 0.08f, 0.6f), Color.FromHex("#FFD54A"), shadow: true, unlit: true);
        // Stands the flat cylinder on its edge, so the turning shows its face and rim by turns.
        coin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        coin.AddComponent<Turntable>().DegreesPerSecond = 90f;
        Prop("Pen Post", MeshKind.Box, new Vector3(-3, 0.4f, -4), new Vector3(0.2f, 0.8f, 0.2f), Color.FromHex("#8B6B4A"));
    }

    private static SceneObject Prop(string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color, bool shadow = true, bool unlit = false)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.BlobShadow = shadow;
        r.Unlit = unlit;
        return o;
    }

    /// <summary>Turns its object about the vertical axis: something moving on screen.</summary>
    private sealed class Turntable : Component
    {
        public float DegreesPerSecond { get; set; } = 30f;

        /// <summary>
        /// The new turn is the left factor, so it applies after the current rotation and about the
        /// upright axis, not the object's own. In the other order the tilted coin would spin about
        /// its own axis and look still. Scaling by DeltaTime keeps the speed independent of frame
        /// rate: 90 degrees a second is 1.5 per frame at 60 fps.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f))
                * Transform.LocalRotation;
    }
}
