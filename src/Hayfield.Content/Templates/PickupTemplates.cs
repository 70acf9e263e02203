using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Physics;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Content.Templates;

/// <summary>
/// The pickup of each resource kind: its model spinning slowly, a trigger to be touched, a hop when it
/// drops and a shrink when it times out.
/// </summary>
public static class PickupTemplates
{
    /// <summary>Hop height over the hop's normalised time: up quickly, down, a small bounce at the end.</summary>
    public static readonly Curve Hop = Curve.Smooth((0f, 0f), (0.35f, 1f), (0.75f, 0.05f), (0.87f, 0.18f), (1f, 0f));

    public const float HopHeight = 1.3f;
    public const float HopDuration = 0.5f;
    public const float Lifetime = 40f;

    private static AnimatorController? vanish;
    private static bool attached;

    /// <summary>Gives every resource kind its pickup template (once).</summary>
    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Set(ResourceKinds.Coin, Props.CoinDisc);
        Set(ResourceKinds.Wood, Props.Log);
        Set(ResourceKinds.Stone, Props.StoneChunk);
        Set(ResourceKinds.Grass, Props.GrassBundle);
        Set(ResourceKinds.Wheat, p => Props.Sheaf(p, Palette.Wheat));
        Set(ResourceKinds.GoldenWheat, p => Props.Sheaf(p, Palette.GoldenWheat));
        Set(ResourceKinds.Meat, Props.MeatCut);
        Set(ResourceKinds.Milk, p => Props.Bottle(p, Palette.Milk));
        Set(ResourceKinds.Wool, Props.Fleece);
        Set(ResourceKinds.Egg, Props.EggShape);
        Set(ResourceKinds.Fish, Props.FishBody);
        Set(ResourceKinds.Water, Props.Drop);
        Set(ResourceKinds.Flour, p => Props.Sack(p, Palette.Flour));
        Set(ResourceKinds.Cheese, Props.Wedge);
        Set(ResourceKinds.Planks, Props.Board);
    }

    private static void Set(ResourceInfo kind, Action<Transform> model)
    {
        var template = new Template<ResourcePickup>($"Pickup {kind.Id}", root => Build(root, kind, model));
        kind.pickupPrefab = template.Prototype;
        // The bare model: what flying pieces carry and what the stall shows on its counter.
        kind.modelPrefab = new Template<PooledModel>($"Model {kind.Id}", root =>
        {
            model(root.Transform);
            var m = root.AddComponent<PooledModel>();
            m.initialPoolSize = 2;
            return m;
        }).Prototype;
    }

    private static ResourcePickup Build(SceneObject root, ResourceInfo kind, Action<Transform> model)
    {
        root.Layer = Layers.Pickup;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.45f;
        trigger.Center = new Vector3(0, 0.3f, 0);
        trigger.IsTrigger = true;

        var graphics = new SceneObject("Model", root.Transform);
        model(graphics.Transform);
        var spin = graphics.AddComponent<ObjectSpinner>();
        spin.rotation = new Vector3(0, 90, 0);
        root.AddComponent<Animator>().Controller = vanish ??= VanishController();

        var p = root.AddComponent<ResourcePickup>();
        p.resourceInfo = kind;
        p.graphics = spin;
        p.value = 1;
        p.triggerCollider = trigger;
        p.heightCurve = Hop;
        p.maxHeight = HopHeight;
        p.dropDuration = HopDuration;
        p.timeout = Lifetime;
        p.hasTimeout = true;
        p.initialPoolSize = 24; // a felled tree and a cut row at once, without growing the pool in play
        return p;
    }

    /// <summary>Idle until "Deactivate": then the model shrinks away and the pickup switches itself off.</summary>
    private static AnimatorController VanishController()
    {
        var shrink = new AnimationClip("Vanish", 0.35f, loop: false)
            .Add("Model", AnimatedProperty.LocalScale, t => new Vector3(MathF.Max(0, 1 - t * t)))
            .AddEvent(1f, nameof(Pickup.OnVanished));
        var idle = new AnimationClip("Lying", 1f, loop: true)
            .Add("Model", AnimatedProperty.LocalScale, Vector3.One);
        var c = new AnimatorController("Pickup");
        c.AddTrigger(Pickup.DeactivateTrigger);
        var layer = c.AddLayer("Base", 1f, AnimatorLayerBlending.Override);
        layer.AddState("Lying", idle);
        layer.AddState("Vanish", shrink);
        layer.DefaultState = "Lying";
        layer.AddAnyStateTransition("Vanish").If(Pickup.DeactivateTrigger).CanTransitionToSelf = false;
        return c;
    }
}
