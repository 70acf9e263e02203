using Hayfield.Engine.Core;
using Hayfield.Game.Animals;

namespace Hayfield.Game.Frame;

/// <summary>A data asset whose entry points testers' buttons call.</summary>
public class DebugHelper : DataAsset
{
    /// <summary>Sets the opacity of the animal spawners' timers; <paramref name="alpha"/> is a percentage.</summary>
    public void SetAnimalSpawnerTimerAlpha(float alpha) => AnimalSpawnerTimerAlphaManager.Alpha = alpha * 0.01f;
}
