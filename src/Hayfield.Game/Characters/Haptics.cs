namespace Hayfield.Game.Characters;

/// <summary>
/// The one-shot vibration characters ask for, by length in milliseconds. Characters do not know the
/// vibration service; whoever owns it (the game's start-up wiring) sets <see cref="OneShot"/>, for example
/// to the vibration manager's one-shot call. Unset, vibrations are skipped.
/// </summary>
public static class Haptics
{
    public static Action<long>? OneShot;

    public static void Vibrate(long milliseconds) => OneShot?.Invoke(milliseconds);
}
