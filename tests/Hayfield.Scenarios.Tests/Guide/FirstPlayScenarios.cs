/*
 * Plays the opening of the game by doing what its tutorial points at, then checks pace, saving and
 * resuming. `PlayTheGuide` repeatedly asks `GuideTarget` for the current goal, picks an action
 * from the components on it, and records progress in `Milestones` through its local `Note`. The
 * other tests begin partway, either from a save written by `Seed` before `Start` or from coins
 * given by a debug script. Saves are read only after `Quit`, and scene objects are looked up again
 * after a restart.
 */
using System.Globalization;
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.UI.Tutorials;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;
using Xunit.Abstractions;

namespace Hayfield.Scenarios.Tests.Guide;

/// <summary>
/// The first play on the real farm, played by following the guide: the test asks the game what its arrows
/// and its line on the ground point at, walks there with the finger, and does what a player does there.
/// </summary>
public sealed class FirstPlayScenarios(ITestOutputHelper output)
{
    /// <summary>The pace the farm is tuned to: the first sale within a minute, the bridge affordable within three.</summary>
    public const float FirstSaleTarget = 60f;
    /// <summary>
    /// The test allows twice each target, so the bridge must be affordable by 360 s and the first
    /// sale made by 120 s.
    /// </summary>
    public const float BridgeTarget = 180f;

    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    /// <summary>
    /// No pack of that id counts as zero, which lets callers wait for the meat to be sold by
    /// comparing with 0.
    /// </summary>
    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    /// <summary>
    /// The search includes inactive objects because the tile is hidden until its reveal. It throws
    /// if no tile has the name.
    /// </summary>
    private static GroundTile Bridge()
    {
        var tiles = new List<GroundTile>();
        SceneObject.FindAll(tiles, includeInactive: true);
        return tiles.First(t => t.SceneObject.Name == "Tile " + FarmTiles.BridgeName);
    }

    /// <summary>
    /// Scratch list, cleared at the start of each search. `ArrowTargets` returns a separate list,
    /// so a caller may keep its result across calls.
    /// </summary>
    private static readonly List<ObjectFollower_Tutorial> arrows = new();

    /// <summary>The arrows shown now, each with what it marks.</summary>
    private static List<Transform> ArrowTargets()
    {
        arrows.Clear();
        SceneObject.FindAll(arrows);
        var targets = new List<Transform>();
        foreach (var a in arrows)
        {
            // Both ends must be active: an arrow with no target, or one whose target has left the
            // scene, is not guiding the player anywhere.
            if (a.SceneObject.ActiveInHierarchy && a.Target is { } t && t.SceneObject.ActiveInHierarchy) targets.Add(t);
        }
        return targets;
    }

    /// <summary>Where the line on the ground leads, when it shows.</summary>
    private static Transform? LineTarget()
    {
        var dash = SceneObject.FindFirst<TutorialDash>();
        // Null means either that no dash was found or that its arrow is switched off, so the tests
        // can use it as "no line shown".
        return dash is not null && dash.showArrow ? dash.Target : null;
    }

    /// <summary>What the guide points at: the nearest arrow, else the line's end.</summary>
    private static Transform? GuideTarget()
    {
        var at = Player.Transform.Position;
        Transform? best = null;
        foreach (var t in ArrowTargets())
        {
            // Squared distance gives the same order without a square root. On a tie the first
            // arrow found stays.
            if (best is null || Vector3.DistanceSquared(t.Position, at) < Vector3.DistanceSquared(best.Position, at)) best = t;
        }
        return best ?? LineTarget();
    }

    /// <summary>
    /// NaN stands for "not reached". Comparisons with NaN are false, so a milestone that never came
    /// fails the `&lt;=` and `&gt;=` assertions without a separate check.
    /// </summary>
    private sealed class Milestones
    {
        public float FirstSale = float.NaN;
        public float BridgeAffordable = float.NaN;
        public float Revealed = float.NaN;
        public float Bought = float.NaN;
        public float Level2 = float.NaN;
        public bool CameraOnBridge;
        public bool HintShown;
        public bool HintHidden;
    }

    /// <summary>Plays a fresh farm by the guide until the bridge is bought (or the time is up).</summary>
    private static Milestones PlayTheGuide(Play play, float limit)
    {
        var m = new Milestones();
        var bridge = Bridge();
        var camera = SceneObject.FindFirst<CameraFollow>()!;
        var hint = SceneObject.FindFirst<DragInputTutorialManager>()!;
        // Read before the first walk, because dragging is what makes the hint go away.
        m.HintShown = hint.Enabled;
        var start = Time.GameTime;
        // Runs once per pass and inside several hold conditions, so a sale or purchase is timed
        // while the farmer is still standing there. The NaN checks keep the first time. Walks do
        // not call it, so something reached on the way is recorded at the next call.
        void Note()
        {
            float now = Time.GameTime - start;
            // A fresh farm starts without coins, so the first coin carried marks the first sale.
            if (float.IsNaN(m.FirstSale) && Carried("coin") > 0) m.FirstSale = now;
            if (float.IsNaN(m.BridgeAffordable) && StartTutorial.ShopFinished) m.BridgeAffordable = now;
            if (camera.Target == bridge.Transform) m.CameraOnBridge = true;
            if (float.IsNaN(m.Revealed) && bridge.SceneObject.ActiveSelf) m.Revealed = now;
            if (float.IsNaN(m.Bought) && bridge.IsUnlocked) m.Bought = now;
            if (float.IsNaN(m.Level2) && Game.Progression.XPManager.Level >= 2) m.Level2 = now;
        }
        // The limit is tested only between passes, so the last action may run past it.
        while (float.IsNaN(m.Bought) && Time.GameTime - start < limit)
        {
            Note();
            var target = GuideTarget();
            if (target is null)
            {
                // Nothing pointed at (the camera's pan over the farm): wait a moment.
                play.Run(0.25f);
                continue;
            }
            // The components on the target decide the action. The bridge's ring is recognised by
            // its distance from the tile, and whatever matches none of the tests is treated as the
            // shop, so a new kind of guide target needs its own branch before that last one.
            var o = target.SceneObject;
            if (o.GetComponent<Animal_Wild>() is { } boar)
            {
                // Close enough for the gun, then stay until it falls.
                play.WalkTo(() => boar.Transform.Position, 3f, 15f, () => !boar.SceneObject.ActiveInHierarchy);
                play.Hold(6f, () => { Note(); return !boar.SceneObject.ActiveInHierarchy; });
            }
            else if (o.GetComponent<Pickup>() is { } meat)
            {
                // The target is read through a function so the walk follows the pickup if it
                // moves. Being absorbed counts as collected.
                play.WalkTo(() => meat.Transform.Position, 0.4f, 10f, () => !meat.SceneObject.ActiveInHierarchy || meat.IsBeingAbsorbed);
            }
            else if (o.GetComponent<AnimalSpawner_Wild>() is { } herd)
            {
                // The line leads to the herd: walk to the nearest boar there.
                var near = herd.SpawnedAnimals.Where(a => a.SceneObject.ActiveInHierarchy).OrderBy(a => Vector3.Distance(a.Transform.Position, Player.Transform.Position)).FirstOrDefault();
                // With no boar standing, wait near the herd's spot. The next pass asks the guide
                // again.
                if (near is null) play.WalkTo(target.Position, 2f, 10f);
                else
                {
                    play.WalkTo(() => near.Transform.Position, 3f, 15f, () => !near.SceneObject.ActiveInHierarchy);
                    play.Hold(6f, () => !near.SceneObject.ActiveInHierarchy);
                }
                // Pick up what fell close by, as a player would.
                foreach (var p in NearbyMeat(6f)) play.WalkTo(() => p.Transform.Position, 0.4f, 6f, () => !p.SceneObject.ActiveInHierarchy || p.IsBeingAbsorbed);
            }
            else if (!bridge.IsUnlocked && bridge.SceneObject.ActiveSelf && Vector3.Distance(target.Position, bridge.Transform.Position) < 6f)
            {
                Assert.True(play.WalkTo(target.Position, 0.6f, 20f), $"could not reach the bridge's ring from {Player.Transform.Position}");
                // Stand still while paying. If the bridge is not unlocked in 20 s, the next pass
                // follows the guide afresh.
                play.Hold(20f, () => { Note(); return bridge.IsUnlocked; });
            }
            else
            {
                // The shop: stand in its ring until the meat is sold.
                Assert.True(play.WalkTo(target.Position, 0.6f, 20f), $"could not reach {o.Name} from {Player.Transform.Position}");
                play.Hold(20f, () => { Note(); return Carried("meat") == 0; });
                // The hold can end at once when no meat is carried. This pause still moves the
                // clock, so the pass does not end without time going by.
                play.Run(0.2f);
            }
            if (!hint.Enabled) m.HintHidden = true;
        }
        // Records what the last action achieved when the loop ended on time rather than on the
        // purchase.
        Note();
        return m;
    }

    private static List<ResourcePickup> NearbyMeat(float within)
    {
        var all = new List<ResourcePickup>();
        SceneObject.FindAll(all);
        var at = Player.Transform.Position;
        // Returns a finished list, so the caller can walk and collect while going through it. A
        // pickup without resource info is passed over.
        return all.Where(p => p.SceneObject.ActiveInHierarchy && !p.IsBeingAbsorbed && p.ResourceInfo?.Id == "meat"
            && Vector3.Distance(p.Transform.Position, at) < within).ToList();
    }

    [Fact]
    public void AFreshPlayerFollowsTheGuideToTheBridgeInTimeAndIsNotShownItAgain()
    {
        using var play = new Play();
        play.Start();
        play.Run(0.3f);
        var bridge = Bridge();
        Assert.False(bridge.SceneObject.ActiveSelf); // kept out of sight until it can be bought
        Assert.NotNull(LineTarget()); // the line leads from the first frames

        var m = PlayTheGuide(play, 2 * BridgeTarget);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first sale {m.FirstSale:0.0} s, bridge affordable {m.BridgeAffordable:0.0} s, revealed {m.Revealed:0.0} s, bought {m.Bought:0.0} s, level 2 {m.Level2:0.0} s"));
        Assert.True(m.HintShown && m.HintHidden, "the drag hint shows until the first drag");
        Assert.True(m.FirstSale <= 2 * FirstSaleTarget, $"first sale at {m.FirstSale} s");
        Assert.True(m.BridgeAffordable <= 2 * BridgeTarget, $"bridge affordable at {m.BridgeAffordable} s");
        // Equal times are allowed, since one call of `Note` can see both.
        Assert.True(m.Revealed >= m.BridgeAffordable, "the bridge shows only once it can be bought");
        Assert.True(m.CameraOnBridge, "the reveal pans the camera to the bridge");
        Assert.True(bridge.IsUnlocked, $"the bridge was not bought (paid {bridge.PaidPrice})");
        // Its opening plays out, then the guide is over.
        play.Hold(5f, () => LineTarget() is null);
        Assert.Null(LineTarget());
        Assert.Empty(ArrowTargets());
        play.Quit();

        var save = play.ReadSave();
        foreach (var key in new[] { "startTutorialAnimals", "startTutorialPickups", "startTutorialShop", FirstPlayGuide.BridgeRevealKey, FirstPlayGuide.StartGuideKey + "HasRun", FirstPlayGuide.BridgeGuideKey + "HasRun" })
        {
            // The default of 0 makes a missing key fail just like an unfinished step.
            Assert.True(save.GetInt(key, 0) == 1, key + " is not saved");
        }

        // The returning player: no hint, no arrows, no line, even as new boars come and fall.
        play.Start();
        play.Run(2f);
        Assert.False(SceneObject.FindFirst<DragInputTutorialManager>()!.Enabled);
        Assert.False(SceneObject.FindFirst<StartTutorial>()!.Enabled);
        Assert.Empty(ArrowTargets());
        Assert.Null(LineTarget());
        Assert.True(Bridge().SceneObject.ActiveSelf);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// Writes a save into the game's folder, so call it before `Start`. Coins go in as the player's
    /// resource list: 25 becomes one entry with id `coin` and count 25. The pairs are stored as
    /// integers, with 1 marking a step as done.
    /// </summary>
    private static void Seed(Play play, int coins, params (string Key, int Value)[] values)
    {
        // The game has not run yet, so its folder may not exist.
        Directory.CreateDirectory(play.Folder);
        var store = new PreferencesStore(play.Folder, _ => { });
        store.Load();
        store.SetString("resources_" + Hayfield.Content.Templates.PlayerTemplates.PlayerId, "{\"list\":[{\"id\":\"coin\",\"count\":" + coins.ToString(CultureInfo.InvariantCulture) + "}]}");
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Save();
    }

    [Fact]
    public void AGuideLeftMidwayResumesAtItsStepAfterEveryRestart()
    {
        using var play = new Play();
        // Left after the bridge's reveal, before buying it.
        Seed(play, 25, ("startTutorialAnimals", 1), ("startTutorialPickups", 1), ("startTutorialShop", 1),
            (FirstPlayGuide.StartGuideKey + "HasRun", 1), (FirstPlayGuide.BridgeRevealKey, 1));
        var pay = Vector3.Zero;
        // Each round starts from what the round before saved, so a step that slips forward or is
        // lost on restart shows up in a later round.
        for (int run = 0; run < 3; run++)
        {
            play.Start();
            play.Run(1f);
            var bridge = Bridge();
            Assert.True(bridge.SceneObject.ActiveSelf);
            var line = LineTarget();
            Assert.NotNull(line);
            Assert.Equal("PaySpot", line!.SceneObject.Name);
            Assert.Equal(new[] { line }, ArrowTargets());
            // Kept as a plain position because the object belongs to a run that is about to close.
            pay = line.Position;
            play.Quit();
            // The odd default separates a saved index of 0 from a key that was never written.
            Assert.Equal(0, play.ReadSave().GetInt(FirstPlayGuide.BridgeGuideKey + "Index", -5));
        }

        // Bought: the guide ends, and stays ended.
        play.Start();
        play.Run(0.5f);
        Assert.True(play.WalkTo(pay, 0.6f));
        play.Hold(15f, () => Bridge().IsUnlocked);
        play.Hold(5f, () => LineTarget() is null);
        Assert.Null(LineTarget());
        play.Quit();
        play.Start();
        play.Run(1f);
        Assert.Null(LineTarget());
        Assert.Empty(ArrowTargets());
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void CoinsFromElsewhereThanASaleRevealTheBridgeToo()
    {
        using var play = new Play();
        // 19 coins and then 1 more make 20, so the second gift alone crosses the price.
        play.Start(script: ["{\"t\": 1.0, \"debug\": \"coins 19\"}", "{\"t\": 3.0, \"debug\": \"coins 1\"}"]);
        play.Run(2.5f);
        Assert.False(Bridge().SceneObject.ActiveSelf); // 19 is not enough
        // The second gift is still 0.5 s away, which leaves 0.5 s of the extra second as margin
        // after both delays.
        play.Run(FirstPlayGuide.RevealStartDelay + FirstPlayGuide.RevealWorldDelay + 1f);
        Assert.True(Bridge().SceneObject.ActiveSelf);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void AGameClosedDuringTheRevealHidesTheBridgeAgainAndPlaysTheRevealOnceMore()
    {
        using var play = new Play();
        // The reveal key is left out on purpose: the shop step is done and the coins suffice, but
        // the reveal is still to come.
        Seed(play, 25, ("startTutorialAnimals", 1), ("startTutorialPickups", 1), ("startTutorialShop", 1), (FirstPlayGuide.StartGuideKey + "HasRun", 1));
        play.Start();
        play.Run(0.1f);
        var reveal = SceneObject.FindFirst<GroundUnlockTutorial>()!;
        // Enough coins already: the reveal starts at once; close the game halfway.
        Assert.True(reveal.IsRevealing);
        // Half a second past the start delay the world delay is still running, so the tile is not
        // out yet.
        play.Run(FirstPlayGuide.RevealStartDelay + 0.5f);
        Assert.False(Bridge().SceneObject.ActiveSelf);
        play.Quit();
        // The reveal is not marked as done while it is under way, and that lets the next start
        // play it again.
        Assert.Equal(0, play.ReadSave().GetInt(FirstPlayGuide.BridgeRevealKey, 0));

        play.Start();
        play.Run(1 / 60f);
        Assert.False(Bridge().SceneObject.ActiveSelf);
        // All three delays must pass here, because the camera is also expected back on the player.
        play.Run(FirstPlayGuide.RevealStartDelay + FirstPlayGuide.RevealWorldDelay + FirstPlayGuide.RevealGroundDelay + 0.5f);
        Assert.True(Bridge().SceneObject.ActiveSelf);
        Assert.Equal(Player.Transform, SceneObject.FindFirst<CameraFollow>()!.Target);
        Assert.Equal("PaySpot", LineTarget()?.SceneObject.Name);
        Assert.Empty(play.Errors);
    }
}
