using System.Numerics;
using Hayfield.Content;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using InputKey = Hayfield.Engine.Input.Key;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;
using Hayfield.Game.Minigames.GrassCutting;
using Hayfield.Game.Minigames.HelixRun;
using Hayfield.Game.Minigames.Petting;
using Hayfield.Game.Minigames.Shooting;

namespace Hayfield.Bench;

/// <summary>
/// Game-logic time and bytes per frame during a play of each mini-game on the real farm, against the farm's
/// own frame with the farmer standing: grass cutting with its full grid of blades mown in lanes, the helix
/// run steered down its tunnel, bird shooting with a shot at a bird every few frames, petting stroked with the
/// arrow keys.
/// </summary>
public sealed class MinigameBench : IBench
{
    public string Name => "minigames: a play of each";

    private const float Dt = 1f / 60f;

    public bool Run(bool quick)
    {
        Load();
        for (int i = 0; i < 120; i++) Frame();
        var farm = Measure.Run(Frame, quick ? 300 : 1200, warmup: 120);
        Console.WriteLine(Measure.Row("farm frame, farmer standing", farm));

        bool ok = true;
        ok &= Grass(quick, farm);
        ok &= Helix(quick);
        ok &= Shooting(quick, farm);
        ok &= Petting(quick, farm);
        return ok;
    }

    private static void Load()
    {
        Runtime.Reset();
        Input.Reset();
        Prefs.Store = new MemoryPreferenceStore();
        ContentRoot.RegisterScenes();
        Camera.ScreenSize = new Vector2(1080, 1920);
        Input.ScreenSize = Camera.ScreenSize;
        SceneManager.LoadNow(SceneManager.IndexOf(ContentRoot.Farm));
    }

    /// <summary>
    /// Waits on the farm until a game minute has just begun, so a measured play (under half a minute) does
    /// not take in the farm's once-a-minute work (the play-time analytics and the save it leads to).
    /// </summary>
    private static void AlignToMinute()
    {
        while (Time.GameTime % 60f > 0.5f) Frame();
    }

    private static void Frame()
    {
        Input.BeginFrame();
        Runtime.Step(Dt);
    }

    // ---- grass: lanes up and down the fields, keys held toward the next corner ----

    private const int WarmGrassPlays = 3;

    private static GrassMiniGame? grass;
    private static int lane;
    private static bool up = true;

    private static void GrassFrame()
    {
        var cutter = grass!.grassManager!.Player!;
        var gm = grass.grassManager;
        int f = Math.Min(gm.CurrentGeneratorIndex, MinigameStages.GrassFields - 1);
        float half = MinigameStages.GrassFieldSize.X / 2f - 0.6f, depth = MinigameStages.GrassFieldSize.Y / 2f - 0.4f;
        float zc = f * (MinigameStages.GrassFieldSize.Y + MinigameStages.GrassFieldGap);
        float x = -half + (lane % 8) * 1.6f;
        float z = up ? zc + depth : zc - depth;
        var p = cutter.Transform.LocalPosition;
        float dx = x - p.X, dz = z - p.Z;
        if (MathF.Abs(dx) < 0.3f && MathF.Abs(dz) < 0.3f)
        {
            lane++;
            up = !up;
        }
        Input.FeedKey(InputKey.Right, dx > 0.2f);
        Input.FeedKey(InputKey.Left, dx < -0.2f);
        Input.FeedKey(InputKey.Up, dz > 0.2f);
        Input.FeedKey(InputKey.Down, dz < -0.2f);
        Frame();
    }

    private static bool Grass(bool quick, Measure.Result farm)
    {
        grass = SceneObject.FindFirst<GrassMiniGame>(includeInactive: true)!;
        // Warm-up plays grow every list the play touches (pools, physics pairs) to its size; the next is measured.
        for (int play = 0; play < WarmGrassPlays + 1; play++)
        {
            grass.Abandon();
            Frame();
            if (play == WarmGrassPlays) AlignToMinute();
            grass.Run();
            lane = 0;
            up = true;
            if (play < WarmGrassPlays) for (int i = 0; i < 1500; i++) GrassFrame();
        }
        var r = Measure.Run(GrassFrame, quick ? 600 : 1500, warmup: 120);
        Console.WriteLine(Measure.Row("grass cutting frame, mowing", r) + $"  ({grass.grassManager!.CompletionAmount:P0} cut)");
        Console.WriteLine($"  grass / farm frame: {r.MedianMs / farm.MedianMs:F2} (limit 2)");
        bool ok = grass.isRunning || grass.IsRewardPending;
        if (!ok) Console.WriteLine("  FAIL: the play was not on while measured");
        if (r.BytesPerIteration != 0)
        {
            Console.WriteLine($"  FAIL: {r.BytesPerIteration} bytes allocated per frame");
            ok = false;
        }
        if (r.MedianMs > 2 * farm.MedianMs)
        {
            Console.WriteLine("  FAIL: a grass frame costs more than two farm frames");
            ok = false;
        }
        grass.Abandon();
        foreach (var k in new[] { InputKey.Right, InputKey.Left, InputKey.Up, InputKey.Down }) Input.FeedKey(k, false);
        Frame();
        return ok;
    }

    // ---- helix: A and D bring the coming ring's jump part under the ball ----

    private const int WarmHelixRuns = 24;

    private static HelixRunManager? helix;
    private static TunnelInput? twist;

    private static void HelixFrame()
    {
        var ball = helix!.ball!;
        var at = ball.Transform.Position;
        Ring_Base? next = null;
        var rings = helix.tunnel!.Rings;
        for (int i = 0; i < rings.Count; i++)
        {
            float ahead = Vector3.Dot(rings[i].Transform.Position - at, rings[i].Transform.Forward);
            if (ball.IsMovingForward ? ahead > 2f : ahead > -2f)
            {
                next = rings[i];
                break;
            }
        }
        bool left = false, right = false;
        if (next is not null && next.Jumps.Count > 0)
        {
            var q = next.contentHolder!.LocalRotation;
            float holder = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
            float error = Wrap(Wrap(-(holder + next.Jumps[0].centreDegrees)) - twist!.CurrentAngle);
            right = error > 4f;
            left = error < -4f;
        }
        Input.FeedKey(InputKey.D, right);
        Input.FeedKey(InputKey.A, left);
        Frame();
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private static bool Helix(bool quick)
    {
        helix = SceneObject.FindFirst<HelixRunManager>(includeInactive: true)!;
        twist = helix.SceneObject.GetComponent<TunnelInput>()!;
        // Warm-up plays: each tunnel takes its own bend, and the physics grid makes a cell's list the first
        // time a ring passes through it; after a few runs the tunnel's space is known.
        for (int play = 0; play < WarmHelixRuns + 1; play++)
        {
            helix.Abandon();
            Frame();
            if (play == WarmHelixRuns) AlignToMinute();
            helix.Run();
            if (play < WarmHelixRuns) for (int i = 0; i < 900; i++) HelixFrame();
        }
        // A run lasts about twenty seconds: measure most of one.
        var r = Measure.Run(HelixFrame, quick ? 500 : 900, warmup: 90);
        Console.WriteLine(Measure.Row("helix run frame, steering", r) + $"  ({helix.Collected} coins, {helix.ball!.MoveForwardCount:F0} throws)");
        bool ok = helix.GameState is GameManager.GameStateEnum.playing or GameManager.GameStateEnum.won;
        if (!ok) Console.WriteLine($"  FAIL: the run ended {helix.GameState}");
        if (r.BytesPerIteration != 0)
        {
            Console.WriteLine($"  FAIL: {r.BytesPerIteration} bytes allocated per frame");
            ok = false;
        }
        helix.Abandon();
        return ok;
    }

    // ---- bird shooting: a click on a live bird every eight frames ----

    private static FirstPersonShootingManager? shooting;
    private static int shotFrame;

    private static void ShootingFrame()
    {
        bool press = shotFrame++ % 8 == 0;
        if (press)
        {
            Game.Animals.Animal_Wild? aim = null;
            foreach (var g in shooting!.groups)
            {
                var birds = g.animalSpawner!.SpawnedAnimals;
                for (int i = 0; i < birds.Count; i++)
                {
                    if (birds[i].Health > 0) aim = birds[i];
                }
            }
            var cam = Camera.Main;
            if (aim is not null && cam is not null)
            {
                var v = cam.WorldToViewportPoint(aim.Transform.Position);
                Input.FeedPointer(new Vector2(v.X, v.Y) * Input.ScreenSize, true);
            }
        }
        else
        {
            Input.FeedPointer(Input.PointerPosition, false);
        }
        Frame();
    }

    private static bool Shooting(bool quick, Measure.Result farm)
    {
        shooting = SceneObject.FindFirst<FirstPersonShootingManager>(includeInactive: true)!;
        // Warm-up plays: the birds', shots' and drops' pools grow to their size; the next play is measured.
        for (int play = 0; play < 3; play++)
        {
            shooting.Abandon();
            Frame();
            if (play == 2) AlignToMinute();
            shooting.Run();
            if (play < 2) for (int i = 0; i < 60 * 32; i++) ShootingFrame();
        }
        var r = Measure.Run(ShootingFrame, quick ? 600 : 1500, warmup: 60);
        int down = 0;
        foreach (var g in shooting.groups) down += g.animalSpawner!.DeadCount;
        Console.WriteLine(Measure.Row("bird shooting frame, shooting", r) + $"  ({down} birds down)");
        Console.WriteLine($"  shooting / farm frame: {r.MedianMs / farm.MedianMs:F2} (limit 2)");
        bool ok = true;
        if (r.BytesPerIteration != 0)
        {
            Console.WriteLine($"  FAIL: {r.BytesPerIteration} bytes allocated per frame");
            ok = false;
        }
        if (r.MedianMs > 2 * farm.MedianMs)
        {
            Console.WriteLine("  FAIL: a shooting frame costs more than two farm frames");
            ok = false;
        }
        shooting.Abandon();
        Input.FeedPointer(Vector2.Zero, false);
        Frame();
        return ok;
    }

    // ---- petting: the arrow keys nearest the arrow, a stroke every twelve frames ----

    private static AnimalHackManager? petting;
    private static int strokeFrame;

    private static void PettingFrame()
    {
        var want = petting!.swipeInput!.TargetSwipeDirection;
        bool press = strokeFrame++ % 12 == 0;
        Input.FeedKey(InputKey.Left, press && want.X < -0.38f);
        Input.FeedKey(InputKey.Right, press && want.X > 0.38f);
        Input.FeedKey(InputKey.Up, press && want.Y > 0.38f);
        Input.FeedKey(InputKey.Down, press && want.Y < -0.38f);
        Frame();
    }

    private static bool Petting(bool quick, Measure.Result farm)
    {
        petting = SceneObject.FindFirst<AnimalHackManager>(includeInactive: true)!;
        for (int play = 0; play < 3; play++)
        {
            petting.Abandon();
            Frame();
            if (play == 2) AlignToMinute();
            petting.Run();
            if (play < 2) for (int i = 0; i < 60 * 14; i++) PettingFrame();
        }
        var r = Measure.Run(PettingFrame, quick ? 500 : 800, warmup: 60);
        Console.WriteLine(Measure.Row("petting frame, stroking", r) + $"  ({petting.hackCount} strokes)");
        Console.WriteLine($"  petting / farm frame: {r.MedianMs / farm.MedianMs:F2} (limit 2)");
        bool ok = true;
        if (r.BytesPerIteration != 0)
        {
            Console.WriteLine($"  FAIL: {r.BytesPerIteration} bytes allocated per frame");
            ok = false;
        }
        if (r.MedianMs > 2 * farm.MedianMs)
        {
            Console.WriteLine("  FAIL: a petting frame costs more than two farm frames");
            ok = false;
        }
        petting.Abandon();
        foreach (var k in new[] { InputKey.Right, InputKey.Left, InputKey.Up, InputKey.Down }) Input.FeedKey(k, false);
        Frame();
        return ok;
    }
}
