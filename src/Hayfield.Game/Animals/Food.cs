using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Animals;

/// <summary>A bite of food thrown from the feeder's hand into the animal's mouth; it serves the need on arrival.</summary>
public class Food : PooledComponent
{
    public Curve heightCurve = Curve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0f));
    public Curve SpeedCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve ScaleCurve = Curve.Linear(0f, 1f, 1f, 0.6f);
    public float maxHeight = 1.5f;
    public float dropDuration = 0.45f;

    /// <summary>The model shown for each kind of food.</summary>
    public List<FoodModel> models = new();

    private Transform? visual;
    private Vector3 start;
    private float startTime;
    private bool flying;

    public Animal_Domestic? Target { get; private set; }

    public ResourceInfo? Resource { get; private set; }

    public int Count { get; private set; }

    /// <summary>Called on the template: a bite of <paramref name="resource"/> flying from <paramref name="startPosition"/> to the animal.</summary>
    public Food Create(Vector3 startPosition, Animal_Domestic target, ResourceInfo? resource, int count)
    {
        var food = Get<Food>(true);
        var t = food.Transform;
        t.Position = startPosition;
        t.Rotation = Rotations.AngleAxis(GameRandom.Shared.Range(0f, 360f), Vector3.UnitY);
        t.LocalScale = Vector3.One;
        food.Target = target;
        food.Resource = resource;
        food.Count = count;
        food.TakeVisual(resource);
        food.Run();
        return food;
    }

    /// <summary>Shows the model of the food's kind (each kind the farm feeds has one under the food).</summary>
    private void TakeVisual(ResourceInfo? resource)
    {
        visual = null;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.model is null) continue;
            bool mine = ReferenceEquals(m.kind, resource);
            m.model.SetActive(mine);
            if (!mine) continue;
            visual = m.model.Transform;
            visual.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            visual.LocalScale = new Vector3(2f);
        }
    }

    /// <summary>(Re)starts the flight.</summary>
    public void Run()
    {
        start = Transform.Position;
        startTime = Time.GameTime;
        flying = true;
    }

    protected override void Update()
    {
        if (!flying) return;
        float t = MathX.Clamp01((Time.GameTime - startTime) / MathF.Max(1e-4f, dropDuration));
        float s = SpeedCurve.Evaluate(t);
        if (visual is not null) visual.LocalScale = new Vector3(ScaleCurve.Evaluate(s) * 2f);
        var target = Target;
        var end = target is not null && target.IsAlive ? target.Transform.Position + new Vector3(0f, 0.8f, 0f) : start;
        Transform.Position = start + MathX.Clamp01(s) * (end - start) + new Vector3(0f, maxHeight * heightCurve.Evaluate(t), 0f);
        if (t < 1f) return;
        flying = false;
        if (target is not null && target.IsAlive && ReferenceEquals(target.FoodInfo, Resource)
            && target.CurrentNeed is { IsFood: true })
        {
            target.MeetNeed(Count, true, 1f);
        }
        SceneObject.SetActive(false);
    }
}

/// <summary>The model a food item shows for one kind.</summary>
public sealed class FoodModel
{
    public ResourceInfo? kind;
    public SceneObject? model;
}
