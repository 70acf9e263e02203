using System.Globalization;
using System.Numerics;
using Hayfield.Content;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;

namespace Hayfield.Bench;

/// <summary>
/// Game-logic time per frame on the real farm while the farmer works a tree. Frames are weighed and sorted as
/// the play bench sorts them: steady frames must allocate nothing; a minute crossed or analytics queued are
/// shown apart.
/// </summary>
public sealed class FarmBench : IBench
{
    public string Name => "farm: the farmer at work";

    public bool Run(bool quick)
    {
        Runtime.Reset();
        Input.Reset();
        Prefs.Store = new MemoryPreferenceStore();
        ContentRoot.RegisterScenes();
        Camera.ScreenSize = new Vector2(1080, 1920);
        Input.ScreenSize = Camera.ScreenSize;
        SceneManager.LoadNow(SceneManager.IndexOf(ContentRoot.Farm));
        const float dt = 1f / 60f;

        // Drag toward a tree of the grove, then rest the finger on the joystick's base: the farmer stands
        // by the tree and, with a finger down, never counts as idle.
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var drag = player.SceneObject.GetComponent<DragInput>()!;
        var tree = new Vector3(-6.5f, 0, 7.5f);
        var press = new Vector2(540, 700);
        Input.FeedPointer(press, true);
        Frame(dt);
        for (int i = 0; i < 600; i++)
        {
            var to = tree - player.Transform.Position;
            to.Y = 0;
            bool near = to.Length() < 1.6f;
            var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
            var dir = Vector2.Normalize(new Vector2(to.X, to.Z));
            Input.FeedPointer(near ? basePos : basePos + dir * 100f, true);
            Frame(dt);
        }

        // Collected before the warm-up, not after (a full collection drops runtime caches that the next
        // frames would rebuild); the warm-up spans a chop-and-collect cycle, so every path the measured
        // frames take has run once.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < 300; i++) Frame(dt);
        int wood = Count(player, "wood");
        var frames = new PlayFrames(null);
        int measured = quick ? 600 : 3000;
        for (int i = 0; i < measured; i++) frames.Run(() => Frame(dt));
        int chopped = Count(player, "wood") - wood;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"farm frame, farmer chopping          median {frames.MedianMs,9:F4} ms  p99 {frames.Percentile(0.99),9:F4} ms  ({chopped} wood gathered while measured)"));
        foreach (var row in frames.Rows()) Console.WriteLine(row);
        Console.WriteLine($"  farmer at {player.Transform.Position}, holding {player.EquippedTool?.Name ?? "nothing"}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  headless speed: {1000.0 / 60.0 / (frames.TotalMs / frames.Count):F0}x real time"));
        bool ok = chopped > 0;
        if (!ok) Console.WriteLine("  FAIL: the farmer did not work while measured");
        long steady = frames.Bytes(PlayFrames.Kind.Steady);
        if (steady != 0)
        {
            Console.WriteLine($"  FAIL: steady frames allocated {steady} B; by whom:");
            foreach (var line in frames.SteadyAllocators(15)) Console.WriteLine(line);
            ok = false;
        }
        return ok;
    }

    private static void Frame(float dt)
    {
        Input.BeginFrame();
        Runtime.Step(dt);
    }

    private static int Count(Humanoid h, string id)
    {
        for (int i = 0; i < h.Resources.Count; i++)
        {
            if (h.Resources[i].ResourceInfo.Id == id) return h.Resources[i].Count;
        }
        return 0;
    }
}
