using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>
/// The dashed guide line on the ground from just in front of the player towards a target. The holder
/// spans the line (its local z scaled to the length); the dashes keep one length per <see cref="scale"/>
/// units whatever the distance, and crawl towards the target. The engine draws no textures, so the
/// dashes are flat pieces made once. A line shorter than <see cref="hideArrowDistance"/> is hidden.
/// </summary>
public class TutorialDash : Component
{
    public const int MaxDashes = 64;

    public Transform? player;
    public Transform? dashHolder;
    /// <summary>The dashes' colour (the line's material).</summary>
    public Color color = new(1f, 1f, 1f, 0.9f);
    public float distanceFromPlayer = 1f;
    /// <summary>The width of the line and the length of one dash and its gap.</summary>
    public float scale = 0.6f;
    public float hideArrowDistance = 1.5f;
    /// <summary>World units a second the dashes crawl towards the target.</summary>
    public float crawlSpeed = 1.2f;
    public bool showArrow;
    public float yPosDash = 0.05f;

    private Transform? _target;
    private readonly MeshRenderer?[] dashes = new MeshRenderer?[MaxDashes];
    private float crawl;
    private bool built;

    public Transform? Player
    {
        get => player;
        set => player = value;
    }

    /// <summary>Writing shows the line towards the target, or hides it when there is none.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            showArrow = value is not null;
            if (dashHolder is not null && dashHolder.SceneObject.IsAlive) dashHolder.SceneObject.SetActive(showArrow);
            UpdateArrow();
        }
    }

    /// <summary>The length of the line drawn now (0 when hidden).</summary>
    public float Length { get; private set; }

    protected override void Awake()
    {
        if (dashHolder is not null) yPosDash = dashHolder.LocalPosition.Y;
        Target = null;
    }

    // Made once the scene is up (pieces made while it wakes are not drawn).
    protected override void Start() => BuildDashes();

    protected override void Update()
    {
        crawl += crawlSpeed * Time.DeltaTime;
        if (scale > 0f && crawl > scale) crawl %= scale;
    }

    protected override void LateUpdate() => UpdateArrow();

    public void UpdateArrow()
    {
        Length = 0f;
        if (!showArrow || dashHolder is null || player is null) return;
        var target = _target;
        if (target is null || !target.SceneObject.IsAlive) return;
        var from = Flat(player.Position);
        var to = Flat(target.Position);
        // A target at the player's own feet has no direction: zero, not NaN.
        var u = MathX.SafeNormalize(to - from);
        var s = from + (u * distanceFromPlayer);
        var v = to - s;
        float length = v.Length();
        var holder = dashHolder.SceneObject;
        if (!(length > hideArrowDistance) || Vector3.Dot(v, u) <= 0f)
        {
            if (holder.ActiveSelf) holder.SetActive(false);
            return;
        }
        if (!holder.ActiveSelf) holder.SetActive(true);
        Length = length;
        dashHolder.Position = ((s + to) * 0.5f) + new Vector3(0f, yPosDash, 0f);
        dashHolder.Rotation = Rotations.LookRotation(v / length, Vector3.UnitY);
        var ls = dashHolder.LocalScale;
        dashHolder.LocalScale = new Vector3(ls.X, ls.Y, length);
        PlaceDashes(length);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private void BuildDashes()
    {
        if (built || dashHolder is null) return;
        built = true;
        DashPieces.Make(dashHolder, dashes, color);
    }

    // Dashes of half a period each along the holder's z (−0.5 .. 0.5 spans the line), the first from the player's side.
    private void PlaceDashes(float length)
    {
        float period = Math.Max(0.1f, scale);
        float dash = period * 0.5f;
        int used = 0;
        for (float z = crawl - period; z < length && used < MaxDashes; z += period)
        {
            float a = Math.Max(0f, z);
            float b = Math.Min(length, z + dash);
            if (b - a < 0.02f) continue;
            var r = dashes[used++];
            if (r is null) continue;
            var t = r.Transform;
            if (!t.SceneObject.ActiveSelf) t.SceneObject.SetActive(true);
            t.LocalPosition = new Vector3(0f, 0f, (((a + b) * 0.5f) / length) - 0.5f);
            t.LocalScale = new Vector3(period * 0.5f, 0.02f, (b - a) / length);
        }
        DashPieces.HideFrom(dashes, used);
    }
}
