/*
 * Plays a fresh farm headless with a simple greedy player and notes the game time of each
 * milestone. Each round of the main loop takes the first choice that applies: buy an affordable
 * plot, sell a full load, or work the nearest target. All of these act only through pointer input
 * fed to the session, by way of the walking and holding helpers, which advance the game frame by
 * frame. The session, player and drag fields are set at the start of the run, and the helpers rely
 * on them. The run passes if the first sale and the bridge both come within their limits.
 */
using System.Globalization;
using System.Numerics;
using Hayfield.Content;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.World;

namespace Hayfield.Bench;

/// <summary>
/// The pace of a first play, in game time: a player who knows where to go works the nearest boar, tree or
/// rock, sells when the stack is full and buys the cheapest plot it can afford, from a fresh profile.
/// Prints when each milestone came (the README's pace table). Limits: the first sale within two minutes,
/// the bridge within six (twice the plan's).
/// </summary>
public sealed class PaceBench : IBench
{
    /// <summary>
    /// The helpers turn seconds into frames by multiplying by 60, so this step and those factors
    /// must change together.
    /// </summary>
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Screen = new(1080, 1920);
    private static readonly Vector2 Press = new(540, 700);
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 9, 0, 0, TimeSpan.Zero);

    public string Name => "pace: the first twenty minutes of a fresh farm, milestone by milestone";

    private GameSession session = null!;
    private Humanoid_Player player = null!;
    private DragInput drag = null!;

    public bool Run(bool quick)
    {
        float minutes = quick ? 5f : 20f;
        string folder = Path.Combine(Path.GetTempPath(), "hayfield-pace-bench-" + Guid.NewGuid().ToString("N"));
        Camera.ScreenSize = Screen;
        Camera.ScreenAspect = Screen.X / Screen.Y;
        var lines = new List<string>();
        // NaN means not reached yet. It compares false with <=, so a milestone that never comes
        // fails the final check without a test of its own.
        float firstSale = float.NaN, bridge = float.NaN;
        try
        {
            using (session = GameSession.Start(new SessionOptions { SaveDir = folder, Reset = true, Seed = 1, StartTime = Start, Headless = true }, ContentRoot.RegisterScenes))
            {
                // Half a second of play runs before the player and its drag input are looked up,
                // as both are taken to exist from here on.
                Step(30);
                player = SceneObject.FindFirst<Humanoid_Player>()!;
                drag = player.SceneObject.GetComponent<DragInput>()!;
                var ring = FarmScene.ShopSpot + new Vector3(0, 0, -2.2f);
                var tiles = new List<GroundTile>();
                // Collected once, with inactive tiles included, so that plots which only become
                // active later can still be bought. The loop filters on their current state.
                SceneObject.FindAll(tiles, includeInactive: true);
                int level = XPManager.Level;
                // The clock is checked only between actions, so a walk or hold already begun may
                // run past the end.
                while (Time.GameTime < minutes * 60f)
                {
                    // Carrying any coin counts as the first sale. It is noticed once the current
                    // action has ended, so the noted time includes the rest of that action.
                    if (float.IsNaN(firstSale) && Carried("coin") > 0) firstSale = Note(lines, "first sale");
                    if (XPManager.Level != level) Note(lines, "level " + (level = XPManager.Level).ToString(CultureInfo.InvariantCulture));
                    // What is already paid counts towards affordability: a plot priced 50 with 30
                    // paid needs 20 coins. The choice among affordable plots still goes by full
                    // price.
                    var buy = tiles.Where(t => t.SceneObject.ActiveInHierarchy && !t.IsUnlocked && XPManager.Level >= t.requiredLevel && t.Price - t.PaidPrice <= Carried("coin"))
                        .OrderBy(t => t.Price).FirstOrDefault();
                    if (buy is not null)
                    {
                        // Removed before the attempt, so a plot that can't be reached or isn't
                        // opened in time is given up for good instead of being picked again every
                        // round.
                        tiles.Remove(buy);
                        if (!WalkTo(() => PaySpot(buy), 0.6f, 40f, () => false)) continue;
                        Hold(15f, () => buy.IsUnlocked);
                        // This condition is never true, so the full three seconds pass, and they
                        // are part of the time noted for the purchase.
                        Hold(3f, () => false);
                        if (!buy.IsUnlocked) continue;
                        float at = Note(lines, $"bought {buy.SceneObject.Name["Tile ".Length..]} ({buy.Price})");
                        if (buy.SceneObject.Name.EndsWith(FarmTiles.BridgeName, StringComparison.Ordinal)) bridge = at;
                        continue;
                    }
                    if (Goods() >= 14)
                    {
                        // Round the stall to its ring in front.
                        if (player.Transform.Position.Z > 0.5f) WalkTo(() => new Vector3(player.Transform.Position.X < 5 ? 1.5f : 8.5f, 0, -0.5f), 0.8f, 20f, () => false);
                        WalkTo(() => ring, 0.6f, 40f, () => false);
                        Hold(25f, () => Goods() == 0);
                        continue;
                    }
                    Work();
                }
            }
        }
        finally
        {
            // The session has been disposed by now. A failed delete only leaves a temporary folder
            // behind, so it does not spoil the result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        foreach (var l in lines) Console.WriteLine(l);
        bool ok = firstSale <= 120f && bridge <= 360f;
        if (!ok) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  FAIL: first sale at {firstSale:0} s, the bridge at {bridge:0} s (limits 120 s and 360 s)"));
        return ok;
    }

    private static float Note(List<string> lines, string what)
    {
        float t = Time.GameTime;
        // Whole seconds, cut rather than rounded: 125.7 gives 2:05.
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"  {(int)t / 60}:{(int)t % 60:00}  {what}"));
        return t;
    }

    /// <summary>
    /// Looks only at direct children and falls back to the tile's own position if none has the
    /// name.
    /// </summary>
    private static Vector3 PaySpot(GroundTile tile)
    {
        var t = tile.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == "PaySpot") return t.GetChild(i).Position;
        }
        return t.Position;
    }

    /// <summary>The nearest boar, tree or rock on walkable ground: walk up, work it until it is done, pick up what fell.</summary>
    private void Work()
    {
        var at = player.Transform.Position;
        var targets = new List<ToolTarget>();
        SceneObject.FindAll(targets);
        // Targets with no walkable ground within 2.5 units are skipped, as walking to them would
        // only use up the timeout.
        var next = targets.Where(t => t.IsValid && (t is Animal_Wild || t is Tree || t is Rock)
                && Engine.Navigation.NavSurface.SamplePosition(t.Transform.Position, out _, 2.5f, Engine.Navigation.NavAreas.AllAreas))
            .OrderBy(t => Vector3.Distance(t.Transform.Position, at)).FirstOrDefault();
        if (next is null)
        {
            // Game time must move on even with nothing to do, or the main loop would never end.
            Step(60);
            return;
        }
        WalkTo(() => next.Transform.Position, next is Animal_Wild ? 3f : 1.6f, 20f, () => !next.IsValid);
        Hold(8f, () => !next.IsValid);
        var pickups = new List<ResourcePickup>();
        SceneObject.FindAll(pickups);
        // The list is fixed before walking: the distance test reads the player's position, which
        // changes with each pickup fetched.
        foreach (var p in pickups.Where(p => !p.IsBeingAbsorbed && Vector3.Distance(p.Transform.Position, player.Transform.Position) < 5f).ToList())
        {
            WalkTo(() => p.Transform.Position, 0.4f, 4f, () => !p.SceneObject.ActiveInHierarchy || p.IsBeingAbsorbed);
        }
    }

    private int Carried(string id)
    {
        foreach (var p in player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    private int Goods()
    {
        int n = 0;
        foreach (var p in player.Resources) if (p.ResourceInfo.Id != "coin") n += p.Count;
        return n;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) session.Step(Dt, Screen);
    }

    /// <summary>Steers like a finger on the joystick until within reach of the target; false if it never got there.</summary>
    private bool WalkTo(Func<Vector3> target, float within, float timeout, Func<bool> until)
    {
        // The press gets a frame of its own before steering starts, because the steering offsets
        // are measured from the drag's initial position.
        Engine.Input.Input.FeedPointer(Press, true);
        Step(1);
        bool reached = false;
        for (int i = 0; i < timeout * 60f; i++)
        {
            var to = target() - player.Transform.Position;
            to.Y = 0;
            // A true stop condition counts as reached too. Being farther away than the reach also
            // keeps the vector below from having zero length, which could not be normalized.
            if (to.Length() <= within || until())
            {
                reached = true;
                break;
            }
            var from = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
            // World x and z map to screen x and y, always 100 pixels from the start: an offset of
            // (3, 4) gives (60, 80).
            Engine.Input.Input.FeedPointer(from + (Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f), true);
            Step(1);
        }
        // Released on every way out, with a frame to take effect, so the next helper begins with a
        // new press.
        Engine.Input.Input.FeedPointer(Press, false);
        Step(1);
        return reached;
    }

    /// <summary>Stands with a finger resting on the screen (so the farmer keeps working) until done or the time is up.</summary>
    private void Hold(float seconds, Func<bool> until)
    {
        Engine.Input.Input.FeedPointer(Press, true);
        for (int i = 0; i < seconds * 60f && !until(); i++)
        {
            // Keeping the finger on the drag's starting point gives no direction, so the player
            // stays where it is.
            Engine.Input.Input.FeedPointer(new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y), true);
            Step(1);
        }
        Engine.Input.Input.FeedPointer(Press, false);
        Step(1);
    }
}
