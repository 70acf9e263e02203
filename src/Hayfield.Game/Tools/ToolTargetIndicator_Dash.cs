using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tools;

/// <summary>
/// A dashed line on the ground from the player to the object it is placed under (a target, or the marker
/// under the target): the strip spans the two, its dashes keep their size whatever the distance, and they
/// crawl toward the target. The engine draws no textures, so the dashes are small flat pieces.
/// </summary>
public class ToolTargetIndicator_Dash : Component
{
    private const int MaxDashes = 48;

    public Transform? player;
    public float dashLength = 0.35f;
    public float gapLength = 0.25f;
    public float width = 0.12f;
    public Color color = new(1f, 1f, 1f, 0.8f);

    private readonly MeshRenderer[] dashes = new MeshRenderer[MaxDashes];
    private Transform? parent;
    private float height;
    private Vector3 scale;
    private float offset;

    /// <summary>How far the dashes have crawled (world units, like the texture offset they stand for).</summary>
    public float Offset => offset;

    protected override void Start()
    {
        parent = Transform.Parent;
        height = Transform.Position.Y;
        scale = Transform.LocalScale;
        DashPieces.Make(Transform, dashes, color);
    }

    protected override void Update() => offset += 2f * Time.DeltaTime;

    protected override void LateUpdate()
    {
        if (parent is null || player is null || dashes[0] is null) return;
        var v = parent.Position - player.Position;
        v.Y = 0;
        float length = v.Length();
        var mid = (parent.Position + player.Position) * 0.5f;
        Transform.Position = new Vector3(mid.X, height, mid.Z);
        if (length > 1e-4f)
        {
            var up = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, up);
        }
        Transform.LocalScale = new Vector3(Math.Max(length, 1e-4f), scale.Y, scale.Z);
        PlaceDashes(length);
    }

    // Dashes of a fixed world length along the strip's local X (-0.5 .. 0.5 spans the whole length).
    private void PlaceDashes(float length)
    {
        float period = Math.Max(0.05f, dashLength + gapLength);
        float start = -(offset % period);
        int used = 0;
        for (float x = start; x < length && used < MaxDashes; x += period)
        {
            float a = Math.Max(0f, x);
            float b = Math.Min(length, x + dashLength);
            if (b <= a) continue;
            var t = dashes[used++].Transform;
            if (!t.SceneObject.ActiveSelf) t.SceneObject.SetActive(true);
            // Drawn from the player's end toward the target, so the dashes crawl to the target.
            t.LocalPosition = new Vector3(0.5f - (a + b) * 0.5f / length, 0f, 0f);
            t.LocalScale = new Vector3((b - a) / length, width / Math.Max(scale.Y, 1e-4f), 0.02f);
        }
        DashPieces.HideFrom(dashes, used);
    }
}
