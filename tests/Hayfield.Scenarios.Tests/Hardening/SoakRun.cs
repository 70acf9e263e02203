using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Game.Characters;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>
/// Plays a started farm session with seeded random input, as a restless player would: drags toward random
/// points of the walkable ground, stands still in between (now with the finger resting, now lifted), and
/// now and then leaves the window and comes back. Every simulated minute it scans the world for broken
/// values and counts the pooled instances. Shared by the soak scenario and the bench's long soak.
/// </summary>
internal sealed class SoakRun
{
    public const float Dt = 1f / 60f;
    public static readonly Vector2 Screen = new(1080, 1920);

    /// <summary>Pools settle within this much play; after it their size is watched.</summary>
    public const double WarmUpMinutes = 10;

    private const int FramesPerMinute = 3600;
    private static readonly Vector2 Press = new(540, 700);

    private readonly GameSession session;
    private readonly GameRandom random;
    private readonly Humanoid_Player player;
    private readonly DragInput drag;

    private Vector3 target;
    private int phaseFrames;
    private bool walking;
    private bool fingerDown;

    public SoakRun(GameSession session, int seed)
    {
        this.session = session;
        random = new GameRandom(seed);
        player = SceneObject.FindFirst<Humanoid_Player>() ?? throw new InvalidOperationException("no farmer in the scene");
        drag = player.SceneObject.GetComponent<DragInput>() ?? throw new InvalidOperationException("the farmer has no drag input");
    }

    /// <summary>The first problem found, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Pooled instances once warmed up, and the most seen after.</summary>
    public int PooledAfterWarmUp { get; private set; } = -1;

    public int PooledMost { get; private set; }

    public int Trips { get; private set; }

    public double GameMinutes { get; private set; }

    public TimeSpan RealTime { get; private set; }

    /// <summary>The farmer's position at the end, to show it went places.</summary>
    public Vector3 FarmerAt => player.Transform.Position;

    /// <summary>
    /// Plays for <paramref name="hours"/> of game time, or until a problem is found. The pool bound is
    /// <paramref name="poolBound"/> of what the pools held after the warm-up.
    /// </summary>
    public void Play(double hours, Func<int, int> poolBound)
    {
        ArgumentNullException.ThrowIfNull(poolBound);
        var clock = Stopwatch.StartNew();
        int minutes = (int)Math.Ceiling(hours * 60);
        for (int m = 0; m < minutes && Problem is null; m++)
        {
            for (int f = 0; f < FramesPerMinute; f++) Frame();
            GameMinutes = m + 1;
            if (m % 17 == 16) LeaveAndComeBack();
            Problem = FarmState.FirstBrokenValue();
            if (Problem is not null) break;
            int pooled = FarmState.PooledCount();
            if (GameMinutes < WarmUpMinutes) continue;
            if (PooledAfterWarmUp < 0) PooledAfterWarmUp = pooled;
            PooledMost = Math.Max(PooledMost, pooled);
            int bound = poolBound(PooledAfterWarmUp);
            if (pooled > bound)
            {
                Problem = string.Create(CultureInfo.InvariantCulture, $"after {GameMinutes} minutes the pools hold {pooled} instances, over the bound {bound} (warm: {PooledAfterWarmUp})");
            }
        }
        Input(Press, false);
        session.Step(Dt, Screen);
        RealTime = clock.Elapsed;
    }

    private void Frame()
    {
        if (phaseFrames <= 0) NextPhase();
        phaseFrames--;
        var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
        if (walking)
        {
            var to = target - player.Transform.Position;
            to.Y = 0;
            if (to.Length() < 1f) phaseFrames = 0;
            else Input(basePos + Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f, true);
        }
        else if (fingerDown)
        {
            Input(basePos, true);
        }
        session.Step(Dt, Screen);
    }

    private void NextPhase()
    {
        walking = !walking;
        if (walking)
        {
            // A new drag: a press somewhere on the screen, then toward a walkable point.
            target = RandomGround();
            Trips++;
            phaseFrames = random.Range(4 * 60, 20 * 60);
            var at = new Vector2(random.Range(200f, 880f), random.Range(300f, 1500f));
            Input(at, false);
            session.Step(Dt, Screen);
            Input(at, true);
            session.Step(Dt, Screen);
        }
        else
        {
            phaseFrames = random.Range(30, 15 * 60);
            fingerDown = random.Value < 0.5f;
            if (!fingerDown) Input(Press, false);
        }
    }

    private Vector3 RandomGround()
    {
        for (int tries = 0; tries < 20; tries++)
        {
            var p = new Vector3(random.Range(-35f, 35f), 0, random.Range(-35f, 35f));
            if (NavSurface.SamplePosition(p, out var hit, 8f, NavAreas.AllAreas)) return hit.Position;
        }
        return player.Transform.Position;
    }

    /// <summary>The window loses focus for a second of real time and comes back; the store is written then.</summary>
    private void LeaveAndComeBack()
    {
        Input(Press, false);
        session.Pause(true);
        for (int i = 0; i < 60; i++) session.Step(Dt, Screen);
        session.Pause(false);
    }

    private static void Input(Vector2 pixels, bool held) => Hayfield.Engine.Input.Input.FeedPointer(pixels, held);
}
