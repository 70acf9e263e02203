namespace Hayfield.Game.World;

/// <summary>Anything with health that a health bar can draw.</summary>
public interface IHealthProvider
{
    int MaxHealth { get; }

    int Health { get; }
}
