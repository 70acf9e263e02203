using System.Numerics;
using Hayfield.Engine.Core;

namespace Hayfield.Game.Animals;

/// <summary>Lets authored calls react each time the domestic animal on the same object is satisfied.</summary>
public class AnimalFedListener : Component
{
    public readonly CallbackList OnFed = new();

    private Animal_Domestic? animal;
    private readonly Action handler;

    public AnimalFedListener() => handler = () => OnFed.Invoke();

    protected override void Awake()
    {
        animal = GetComponent<Animal_Domestic>();
        if (animal is not null) animal.Satisfied += handler;
    }

    protected override void OnDestroy()
    {
        if (animal is not null) animal.Satisfied -= handler;
    }
}

/// <summary>
/// Sets the animal's first needs in a fixed order (indexes into its needs), drawn before any weighted
/// draw; when the list is used up the bag takes over. A tutorial uses it to show each need once.
/// </summary>
public class AnimalNeedOverrider : Component
{
    public List<int> needs = new();

    protected override void Start()
    {
        var animal = GetComponent<Animal_Domestic>();
        if (animal is null) return;
        animal.CurrentNeeds = new List<int>(needs);
        animal.CurrentNeed = null;
    }
}

/// <summary>Keeps its object over its parent at an offset, upright, whichever way the animal turns.</summary>
public class AnimalExclamationMark : Component
{
    public Vector3 offset = new(0f, 2.2f, 0f);

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        Transform.Position = parent.Position + offset;
        Transform.Rotation = Quaternion.Identity;
    }
}
