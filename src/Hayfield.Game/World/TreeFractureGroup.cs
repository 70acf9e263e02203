using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>
/// Fragments thrown off a tree: each use puts them back in their authored places, flings and spins them,
/// and hands the group back to its pool after <see cref="timeout"/> seconds.
/// </summary>
public class TreeFractureGroup : PooledComponent
{
    public List<Rigidbody> fractures = new();
    public float timeout = 3f;
    /// <summary>Speed given to each fragment.</summary>
    public float force = 3f;
    /// <summary>Spin given to each fragment, radians per second.</summary>
    public float torque = 3f;
    public List<Vector3> fracturePositions = new();
    public List<Quaternion> fractureRotations = new();
    public float timer;

    /// <summary>An instance of <paramref name="template"/>'s pool, placed at <paramref name="position"/> and enabled.</summary>
    public static TreeFractureGroup Create(TreeFractureGroup template, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Placed before it wakes, so the fragments start where the tree is.
        var group = template.Get<TreeFractureGroup>(false);
        group.Transform.Position = position;
        group.SceneObject.SetActive(true);
        return group;
    }

    // A pool's instances take their pieces' rest places when made, so the first break allocates nothing.
    protected override void PrepareWhileOff() => Awake();

    protected override void Awake()
    {
        fracturePositions.Clear();
        fractureRotations.Clear();
        for (int i = 0; i < fractures.Count; i++)
        {
            var t = fractures[i].Transform;
            fracturePositions.Add(t.LocalPosition);
            fractureRotations.Add(t.LocalRotation);
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < fractures.Count; i++)
        {
            var body = fractures[i];
            body.Sleep();
            body.Transform.SetLocalPositionAndRotation(fracturePositions[i], fractureRotations[i]);
            body.AddForce(RandomDirection() * force, ForceMode.VelocityChange);
            body.AddAngularVelocity(RandomDirection() * torque);
        }
        timer = timeout;
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0) SceneObject.SetActive(false);
    }

    private static Vector3 RandomDirection()
    {
        var random = GameRandom.Shared;
        float x = random.Value - 0.5f;
        float y = random.Value - 0.5f;
        float z = random.Value - 0.5f;
        return MathX.SafeNormalize(new Vector3(x, y, z));
    }
}
