using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Resources;

namespace Hayfield.Game.UI.Tutorials;

/// <summary>
/// Marks the first pickups a set of animals drops with arrows, and keeps those pickups from timing out,
/// so a player new to the animals sees what they give. Started by <see cref="Run"/>; animals that arrive
/// later are added with <see cref="AddAnimal"/>.
/// </summary>
public class TutorialArrowSpawner_AnimalPickup : Component
{
    public List<Animal> animals = new();
    public int requiredCount = 2;
    public ObjectFollower_Tutorial? tutorialArrowPrefab;
    public int count;

    private readonly List<Animal> listened = new();
    private readonly Action<ResourcePickup> onDropped;
    private bool running;

    public TutorialArrowSpawner_AnimalPickup() => onDropped = OnDropped;

    public bool IsRunning => running;

    public void Run()
    {
        if (count >= requiredCount) return;
        running = true;
        for (int i = 0; i < animals.Count; i++) Listen(animals[i]);
    }

    /// <summary>An animal that joined the set (one spawned after the start, say).</summary>
    public void AddAnimal(Animal animal)
    {
        if (animal is null) return;
        if (!animals.Contains(animal)) animals.Add(animal);
        if (running) Listen(animal);
    }

    public void OnDropped(ResourcePickup p)
    {
        if (p is not null && count < requiredCount)
        {
            p.HasTimeout = false;
            tutorialArrowPrefab?.CreateArrow(p.Transform);
            count++;
        }
        if (count >= requiredCount) StopListening();
    }

    protected override void OnDestroy() => StopListening();

    private void Listen(Animal? a)
    {
        if (a is null || listened.Contains(a)) return;
        a.Dropped += onDropped;
        listened.Add(a);
    }

    private void StopListening()
    {
        running = false;
        for (int i = 0; i < listened.Count; i++) listened[i].Dropped -= onDropped;
        listened.Clear();
    }
}
