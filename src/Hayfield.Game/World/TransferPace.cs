using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;

namespace Hayfield.Game.World;

/// <summary>
/// The pace of a work spot that moves goods while the player stands in it (storage, converter, shop,
/// ground tile). A step may run once the wait the spot's curve gives for the steps already made in this
/// run has passed since the last step, so a spot speeds up the longer the player stays. A run ends when
/// the spot finds nothing to move or the player leaves; the time of the last step is kept.
/// </summary>
public sealed class TransferPace
{
    /// <summary>The time of a spot that never stepped: the lowest finite float, so the first step is immediate.</summary>
    public const double NeverStepped = float.MinValue;

    /// <summary>A step was made in the current run.</summary>
    public bool Running { get; private set; }

    /// <summary>Steps made in the current run.</summary>
    public int Steps { get; private set; }

    /// <summary>Game time of the last step.</summary>
    public double LastStepTime { get; private set; } = NeverStepped;

    /// <summary>
    /// Whether the wait is over: <paramref name="waitCurve"/> at <see cref="Steps"/> is no greater than the game
    /// time since the last step. No curve means no wait.
    /// </summary>
    public bool IsDue(Curve? waitCurve)
    {
        if (waitCurve is null) return true;
        return waitCurve.Evaluate(Steps) <= Time.GameTimeExact - LastStepTime;
    }

    /// <summary>Counts a step made now.</summary>
    public void MarkStep()
    {
        Running = true;
        Steps++;
        LastStepTime = Time.GameTimeExact;
    }

    /// <summary>Ends the run (the next step waits as a first one would); true when a run was under way.</summary>
    public bool EndRun()
    {
        if (!Running) return false;
        Running = false;
        Steps = 0;
        return true;
    }

    /// <summary>Back to a spot that never stepped.</summary>
    public void Reset()
    {
        Running = false;
        Steps = 0;
        LastStepTime = NeverStepped;
    }

    /// <summary>The lot of one step: <paramref name="fraction"/> of <paramref name="size"/>, rounded halves to even, at least 1.</summary>
    public static int Lot(float fraction, int size) => Math.Max(1, MathX.RoundToInt(fraction * size));

    /// <summary>What one step moves: the lot, capped by what is left to move and what is carried (never below 0).</summary>
    public static int StepAmount(float fraction, int size, int left, int carried) =>
        Math.Max(0, Math.Min(Lot(fraction, size), Math.Min(left, carried)));
}
