namespace Hayfield.Game.World;

/// <summary>
/// The player level that unlockables are gated by, and its rise. Kept in one place so that the gates
/// read the level the XP manager computes.
/// </summary>
public static class UnlockableLevel
{
    private static int level;

    /// <summary>Raised when the level changed (argument: gained in play, as opposed to computed at start).</summary>
    public static event Action<bool>? LeveledUp;

    /// <summary>The current level; 0 until a level is known.</summary>
    public static int Level => level;

    /// <summary>Sets the level and raises <see cref="LeveledUp"/> when it changed.</summary>
    public static void SetLevel(int value, bool animate)
    {
        if (value == level) return;
        level = value;
        LeveledUp?.Invoke(animate);
    }
}
