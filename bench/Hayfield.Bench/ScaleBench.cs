using Hayfield.Game.Frame;
using System.Globalization;
using System.Numerics;
using Hayfield.Content;
using Hayfield.Content.Data;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Persistence;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Workers;
using Hayfield.Game.World;

namespace Hayfield.Bench;

/// <summary>
/// The real farm at 1, 4 and 16 times its content with the farmer and the helpers at work (the tenders of
/// every pen, the hunters of every woods): game-logic time and bytes per frame. Each figure is the median of several blocks of frames, so the ratios between scales hold still
/// from run to run; the logic may grow no faster than the content (4x content, at most 4x the 1x cost;
/// 16x, at most 16x) and a steady frame may allocate nothing. The drawn frame is the render bench's, the
/// headless speed of the app the play bench's.
/// </summary>
public sealed class ScaleBench : IBench
{
    private static readonly int[] Scales = { 1, 4, 16 };
    private const int Blocks = 7;
    private const float Dt = 1f / 60f;

    public string Name => "scale: the farm at 1x, 4x and 16x content";

    public bool Run(bool quick)
    {
        bool ok = true;
        var medians = new double[Scales.Length];
        int perBlock = quick ? 200 : 600;
        for (int s = 0; s < Scales.Length; s++)
        {
            int scale = Scales[s];
            var r = MeasureAt(scale, perBlock, quick ? 3000 : 12000);
            medians[s] = r.MedianMs;
            double ratio = r.MedianMs / medians[0];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {scale,2}x content: logic {r.MedianMs,7:F4} ms (median of {Blocks} blocks, {r.LowMs:F4}..{r.HighMs:F4})  = {ratio,5:F2} x the 1x frame (limit {scale})  allocated {r.Frames.BytesPerFrame:F3} B a frame  ({r.Renderers} renderers, {r.Gathered} wood chopped)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    helpers: {r.Work.Tenders} tenders brought {r.Work.Produce} milk and wool, {r.Work.Hunters} hunters {r.Work.Meat} meat; {r.Work.Food} food paid from the farmer's stack"));
            foreach (var row in r.Frames.Rows()) Console.WriteLine(row);
            if (r.Gathered <= 0)
            {
                Console.WriteLine($"  FAIL: the farmer did not work at {scale}x");
                ok = false;
            }
            if (r.Work.Produce == 0 || r.Work.Meat == 0 || r.Work.Food == 0)
            {
                Console.WriteLine($"  FAIL: the helpers did not work at {scale}x");
                ok = false;
            }
            long steady = r.Frames.Bytes(PlayFrames.Kind.Steady);
            if (steady != 0)
            {
                Console.WriteLine($"  FAIL: steady frames allocated {steady} B at {scale}x; by whom:");
                foreach (var line in r.Frames.SteadyAllocators(10)) Console.WriteLine(line);
                ok = false;
            }
            if (ratio > scale)
            {
                Console.WriteLine($"  FAIL: the logic at {scale}x content costs more than {scale} times the 1x frame");
                ok = false;
            }
        }
        return ok;
    }

    private sealed record Outcome(double MedianMs, double LowMs, double HighMs, PlayFrames Frames, int Renderers, int Gathered, Helpers.Tally Work);

    /// <remarks>
    /// The warm-up is long on purpose: the runtime keeps a busy game on its first, slow code for the best part
    /// of a game minute, and a short warm-up measures that code instead of the game's.
    /// </remarks>
    private static Outcome MeasureAt(int scale, int perBlock, int warmup)
    {
        FarmScene.ContentScale = scale;
        try
        {
            Runtime.Reset();
            Input.Reset();
            Prefs.Store = new MemoryPreferenceStore();
            // The real farm's pens and woods are bought, so its animals and helpers are there as they are in every copy.
            Prefs.SetInt(PrefsKeys.GroundTilePaidPrice(PensZone.CowPenId), PensZone.CowPenPrice);
            Prefs.SetInt(PrefsKeys.GroundTilePaidPrice(PensZone.SheepPenId), PensZone.SheepPenPrice);
            Prefs.SetInt(PrefsKeys.GroundTilePaidPrice(WoodsZone.WoodsId), WoodsZone.Price);
            ContentRoot.RegisterScenes();
            Camera.ScreenSize = new Vector2(1080, 1920);
            Camera.ScreenAspect = Camera.ScreenSize.X / Camera.ScreenSize.Y;
            Input.ScreenSize = Camera.ScreenSize;
            SceneManager.LoadNow(SceneManager.IndexOf(ContentRoot.Farm));

            var farmer = new Farmer(new Vector3(-6.5f, 0, 7.5f));
            var helpers = new Helpers(farmer.Player);
            for (int i = 0; i < warmup; i++)
            {
                farmer.Frame();
                if (i % perBlock == perBlock - 1) helpers.EmptyStores();
            }
            helpers.EmptyStores();
            int before = farmer.Gathered;
            helpers.Start();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var all = new PlayFrames(null);
            var blockMedians = new double[Blocks];
            for (int b = 0; b < Blocks; b++)
            {
                var block = new PlayFrames(null);
                for (int i = 0; i < perBlock; i++) block.Run(farmer.Frame);
                blockMedians[b] = block.MedianMs;
                all.Add(block);
                // The farmer empties the helpers' stores now and then, so they never stop for a full one.
                helpers.EmptyStores();
            }
            Array.Sort(blockMedians);
            return new Outcome(blockMedians[Blocks / 2], blockMedians[0], blockMedians[^1], all, MeshRenderer.Active.Count, farmer.Gathered - before, helpers.Done());
        }
        finally
        {
            FarmScene.ContentScale = 1;
        }
    }

    /// <summary>
    /// Drags toward a tree and then rests the finger on the joystick's base: standing by the tree with a
    /// finger down, the farmer chops and never counts as idle. Trees that fall regrow, so it goes on.
    /// </summary>
    private sealed class Farmer
    {
        private static readonly Vector2 Press = new(540, 700);
        private readonly Humanoid_Player player;
        private readonly DragInput drag;
        private readonly Vector3 target;

        public Farmer(Vector3 target)
        {
            this.target = target;
            player = SceneObject.FindFirst<Humanoid_Player>()!;
            drag = player.SceneObject.GetComponent<DragInput>()!;
            Input.FeedPointer(Press, true);
            Step();
        }

        public Humanoid_Player Player => player;

        /// <summary>Wood carried (the helpers' food in the stack goes down as they pay for it).</summary>
        public int Gathered => player.FindPack(ResourceKinds.Wood)?.count ?? 0;

        public void Frame()
        {
            var to = target - player.Transform.Position;
            to.Y = 0;
            var basePos = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
            bool near = to.Length() < 1.6f;
            Input.FeedPointer(near ? basePos : basePos + Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f, true);
            Step();
        }

        private static void Step()
        {
            Input.BeginFrame();
            Runtime.Step(Dt);
        }
    }

    /// <summary>
    /// The helpers of the farm and its copies: the farmer carries their food and empties their stores between
    /// blocks (as a farmer well into the game would: in the HUD's plain numbers, under a thousand), and counts
    /// what they brought and ate.
    /// </summary>
    private sealed class Helpers
    {
        private const int FoodStock = 900;
        private static readonly Hayfield.Game.Resources.ResourceInfo[] Foods = { ResourceKinds.Grass, ResourceKinds.Wheat, ResourceKinds.Water };

        private readonly Humanoid_Player player;
        private readonly List<ResourceStorage> stores = new();
        private readonly int tenders;
        private readonly int hunters;
        private int produce;
        private int meat;
        private int food;

        public Helpers(Humanoid_Player player)
        {
            this.player = player;
            Refill();
            SceneObject.FindAll(stores);
            stores.RemoveAll(s => !IsHelpers(s));
            var found = new List<Humanoid_Bot>();
            SceneObject.FindAll(found);
            foreach (var bot in found)
            {
                if (bot is Humanoid_AnimalTender) tenders++;
                else if (bot is Humanoid_Hunter) hunters++;
            }
        }

        public readonly record struct Tally(int Tenders, int Hunters, int Produce, int Meat, int Food);

        public void Start()
        {
            Refill();
            produce = meat = food = 0;
        }

        /// <summary>Takes out every helper's store, counting what was in it, and brings the food back to its stock.</summary>
        public void EmptyStores()
        {
            Refill();
            foreach (var s in stores)
            {
                int n = s.Count;
                if (n == 0) continue;
                if (ReferenceEquals(s.Resource, ResourceKinds.Meat)) meat += n;
                else produce += n;
                s.Count = 0;
            }
        }

        public Tally Done() => new(tenders, hunters, produce, meat, food);

        private void Refill()
        {
            foreach (var kind in Foods)
            {
                int eaten = FoodStock - (player.FindPack(kind)?.count ?? 0);
                if (eaten <= 0) continue;
                food += eaten;
                player.AddResource(kind, eaten, true);
            }
        }

        private static bool IsHelpers(ResourceStorage s) =>
            ReferenceEquals(s.Resource, ResourceKinds.Milk) || ReferenceEquals(s.Resource, ResourceKinds.Wool) || ReferenceEquals(s.Resource, ResourceKinds.Meat);

    }
}
