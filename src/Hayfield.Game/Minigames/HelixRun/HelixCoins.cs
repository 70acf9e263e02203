using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Minigames.HelixRun;

/// <summary>A pooled coin of the tunnel, sitting on a ring until the ball takes it.</summary>
public sealed class HelixCoin : PooledComponent
{
    public ResourceInfo? resourceInfo;
    public int value = 1;
    public Collider? trigger;

    /// <summary>Being pulled into the ball (a second touch does not count it again).</summary>
    public bool IsBeingAbsorbed { get; set; }

    protected override void OnEnable()
    {
        IsBeingAbsorbed = false;
        Transform.LocalScale = Vector3.One;
        if (trigger is not null) trigger.Enabled = true;
    }
}

/// <summary>Puts a coin on its jump part when the ring comes out of its pool.</summary>
public sealed class ResourcePickupSpawner_JumpPart : Component
{
    public HelixCoin? coinTemplate;
    private HelixCoin? coin;

    protected override void OnEnable()
    {
        if (coinTemplate is null) return;
        if (coin is not null && Alive(coin) && coin.SceneObject.ActiveSelf && ReferenceEquals(coin.Transform.Parent, Transform)) return;
        coin = coinTemplate.Get<HelixCoin>(Transform, Vector3.Zero, Quaternion.Identity);
    }
}

/// <summary>Half the time leaves its coin on the jump part; otherwise turns it 20 to 339 degrees round the ring.</summary>
public sealed class ResourcePickupSpawnerRotator : Component
{
    protected override void OnEnable()
    {
        var rng = GameRandom.Shared;
        if (rng.NextFloat() < 0.5f) Transform.LocalRotation = Quaternion.Identity;
        else Transform.LocalRotation = RingAngles.Along(rng.Range(20, 340));
    }
}

/// <summary>
/// The ball's coin pouch: a coin it touches is pulled in along a curve and counted by kind, in the order
/// the kinds were first met.
/// </summary>
public sealed class ResourceCollector_Monkey : Component, ITriggerEnterHandler
{
    public Curve pickupAbsorbPositionCurve = Curve.EaseInOut(0, 0, 1, 1);
    public Curve pickupAbsorbScaleCurve = Curve.Linear(0, 1, 1, 0.3f);
    public float pickupAbsorbDuration = 0.2f;

    /// <summary>Where coins fly to (the bouncing ball).</summary>
    public Transform? target;

    private readonly List<HelixCoin> absorbingPickups = new();
    private readonly List<Vector3> absorbFrom = new();
    private readonly List<float> absorbStart = new();
    public readonly List<ResourcePack> resources = new();

    public IReadOnlyList<ResourcePack> Resources => resources;

    /// <summary>Coins on their way in.</summary>
    public int AbsorbingCount => absorbingPickups.Count;

    protected override void OnEnable()
    {
        absorbingPickups.Clear();
        absorbFrom.Clear();
        absorbStart.Clear();
        resources.Clear();
    }

    public void OnTriggerEnter(Collider other)
    {
        var coin = other.GetComponentInParent<HelixCoin>();
        if (coin is null || coin.IsBeingAbsorbed) return;
        coin.IsBeingAbsorbed = true;
        if (coin.trigger is not null) coin.trigger.Enabled = false;
        if (pickupAbsorbDuration <= 0f)
        {
            Collect(coin);
            return;
        }
        absorbingPickups.Add(coin);
        absorbFrom.Add(coin.Transform.Position);
        absorbStart.Add(Time.GameTime);
    }

    protected override void Update()
    {
        var to = (target ?? Transform).Position;
        for (int i = absorbingPickups.Count - 1; i >= 0; i--)
        {
            var coin = absorbingPickups[i];
            float t = Math.Clamp((Time.GameTime - absorbStart[i]) / pickupAbsorbDuration, 0f, 1f);
            coin.Transform.Position = absorbFrom[i] + ((to - absorbFrom[i]) * pickupAbsorbPositionCurve.Evaluate(t));
            coin.Transform.LocalScale = new Vector3(pickupAbsorbScaleCurve.Evaluate(t));
            if (t < 1f) continue;
            absorbingPickups.RemoveAt(i);
            absorbFrom.RemoveAt(i);
            absorbStart.RemoveAt(i);
            Collect(coin);
        }
    }

    private void Collect(HelixCoin coin)
    {
        if (coin.resourceInfo is not null) AddResource(coin.resourceInfo, coin.value);
        coin.SceneObject.SetActive(false);
    }

    public void AddResource(ResourceInfo kind, int count)
    {
        for (int i = 0; i < resources.Count; i++)
        {
            if (ReferenceEquals(resources[i].ResourceInfo, kind))
            {
                resources[i].Count += count;
                return;
            }
        }
        resources.Add(new ResourcePack(kind, count));
    }
}
