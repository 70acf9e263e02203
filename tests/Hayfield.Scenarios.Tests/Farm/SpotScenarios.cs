using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;
using Hayfield.Game.Services;
using Hayfield.Game.World;
using Hayfield.Scenarios.Tests.Harness;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>The showground's pole and circus, and the portal's trip to the hill farm and back, on the real content.</summary>
public sealed class SpotScenarios
{
    private static Humanoid_Player Player => SceneObject.FindFirst<Humanoid_Player>()!;

    private static List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        SceneObject.FindAll(list);
        return list;
    }

    private static int Carried(string id)
    {
        foreach (var p in Player.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    private static void ArrivedBeside(WorldChanger portal)
    {
        var at = Player.Transform.Position;
        var ring = portal.Transform.Position + new Vector3(0, 0, -0.9f);
        float off = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(ring.X, ring.Z));
        Assert.True(off >= 1.5f && off <= 4f, $"farmer at {at}, ring at {ring}: {off} m");
    }

    private static void OpenShowground(Play play)
    {
        var session = play.Session!;
        play.Run(0.5f);
        foreach (string plot in new[] { "North grove", "Fairground", "Showground" }) Assert.True(session.RunDebug("unlock " + plot).Ok);
        play.Run(4f);
        Assert.True(session.RunDebug("goto showground").Ok);
        play.Run(1f);
    }

    [Fact]
    public void The_pole_is_climbed_steering_round_it_its_coins_collected_and_it_rests_before_the_next_climb()
    {
        using var play = new Play();
        play.Start(reset: true);
        OpenShowground(play);
        var pole = SceneObject.FindFirst<Pole>()!;
        int coins = Carried("coin");

        // Stand at its foot: the climb starts, and a drag sideways turns the farmer round the pole on the way up.
        Assert.True(play.WalkTo(pole.Transform.Position + new Vector3(0, 0, -1.1f), 0.3f, 20f));
        play.Hold(3f, () => pole.MyState == Pole.State.climbing);
        Assert.Equal(Pole.State.climbing, pole.MyState);
        Assert.True(Player.Climbing);
        var press = new Vector2(540, 900);
        EngineInput.FeedPointer(press, true);
        play.Session!.Step(1f / 60f, Play.Screen);
        float angle0 = MathF.Atan2(Player.Transform.Position.Z - pole.Transform.Position.Z, Player.Transform.Position.X - pole.Transform.Position.X);
        for (int i = 0; i < 600 && pole.MyState == Pole.State.climbing; i++)
        {
            EngineInput.FeedPointer(press + new Vector2(i % 120 < 60 ? -160 : 160, 0), true);
            play.Session.Step(1f / 60f, Play.Screen);
            var flat = Player.Transform.Position - pole.Transform.Position;
            flat.Y = 0;
            Assert.Equal(ShowgroundZone.ClimbRadius, flat.Length(), 2);
        }
        EngineInput.FeedPointer(press, false);
        float angle1 = MathF.Atan2(Player.Transform.Position.Z - pole.Transform.Position.Z, Player.Transform.Position.X - pole.Transform.Position.X);
        Assert.NotEqual(angle0, angle1);

        // From the top it falls, faster and faster, and lands: the pole rests, its ring off.
        Assert.Equal(Pole.State.falling, pole.MyState);
        play.Run(3f);
        // Landed (the ring switching off also counts as stepping off it: idle again, resting).
        Assert.True(pole.MyState is Pole.State.finished or Pole.State.idle, $"{pole.MyState}");
        Assert.False(Player.Climbing);
        Assert.False(pole.actionTrigger!.SceneObject.ActiveSelf);
        Assert.True(Carried("coin") > coins, "no coin was collected on the way up");

        // Off the ring the pole waits out its rest, then comes back with fresh coins.
        Assert.True(play.WalkTo(pole.Transform.Position + new Vector3(-3f, 0, -2.5f), 0.5f, 10f));
        var placed = new List<ResourcePickup>();
        play.Run(ShowgroundZone.PoleRestSeconds + 1f);
        Assert.True(pole.actionTrigger.SceneObject.ActiveSelf);
        Assert.Equal(Pole.State.idle, pole.MyState);
        SceneObject.FindAll(placed);
        Assert.True(placed.Count(p => p.ResourceInfo?.Id == "coin" && !p.HasTimeout) >= ShowgroundZone.PoleCoins);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void The_circus_puts_on_its_show_once_a_stay_and_drops_its_coins_once_a_rest()
    {
        using var play = new Play();
        play.Start(reset: true);
        OpenShowground(play);
        var circus = SceneObject.FindFirst<Circus>()!;
        var drop = circus.SceneObject.GetComponent<PickupDrop>()!;
        var ring = circus.Transform.Position + new Vector3(0, 0, -1.6f);
        Assert.True(play.WalkTo(ring, 0.3f, 20f));
        play.Hold(3f);
        Assert.Equal(1, circus.Runs);
        Assert.Equal(1, drop.Drops);
        // Stepping off and on again: another show, but no coins until the rest is over.
        Assert.True(play.WalkTo(ring + new Vector3(0, 0, -3f), 0.4f, 5f));
        Assert.True(play.WalkTo(ring, 0.3f, 5f));
        play.Hold(2f);
        Assert.Equal(2, circus.Runs);
        Assert.Equal(1, drop.Drops);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_trip_to_the_hill_farm_and_back_keeps_the_stack_each_world_keeps_its_own_plots_and_the_first_entry_is_told_once()
    {
        using var play = new Play();
        var session = play.Start(reset: true);
        OpenShowground(play);
        Assert.True(session.RunDebug("coins 300").Ok);
        Assert.True(session.RunDebug("give wood 7").Ok);
        play.Run(0.5f);
        int coins = Carried("coin");
        var portal = SceneObject.FindFirst<WorldChanger>()!;

        // Stand in the portal's ring; the trip screen asks; Go loads the hill farm.
        Assert.True(play.WalkTo(portal.Transform.Position + new Vector3(0, 0, -0.9f), 0.3f, 20f));
        play.Hold(2.5f, () => SceneObject.FindFirst<WorldChangerScreen>() is not null);
        var screen = SceneObject.FindFirst<WorldChangerScreen>()!;
        Assert.Equal(HillFarmScene.PortalTitle, screen.titleText!.Text);
        // Flags of the farm that must not follow into the other world.
        var runner = SequenceRunner.Instance!;
        MiniGameInvitation.Allowed = false;
        Game.Workers.DogSpawner.DogRented = true;
        screen.OnAcceptButtonClicked();
        play.Run(1f);
        Assert.Equal(HillFarmScene.Name, SceneManager.ActiveScene.Name);
        // The farmer arrives beside the portal that leads back, clear of its ring.
        ArrivedBeside(SceneObject.FindFirst<WorldChanger>()!);
        Assert.True(MiniGameInvitation.Allowed);
        Assert.False(Game.Workers.DogSpawner.DogRented);
        Assert.False(runner.IsAlive);
        Assert.NotNull(SequenceRunner.Instance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(coins, Carried("coin"));
        Assert.Equal(7, Carried("wood"));
        Assert.Null(SceneObject.FindFirst<Pole>());

        // Pay part of the hill orchard here: it is this world's plot.
        var orchard = All<Unlockable>().First(u => u.SceneObject.Name == "Tile Hill orchard");
        int before = Carried("coin");
        var payRing = orchard.SceneObject.GetComponentInChildren<Game.Frame.OnTriggerStayListener>()!;
        Assert.True(play.WalkTo(payRing.Transform.Position, 0.4f, 20f));
        play.Hold(0.6f);
        Assert.True(play.WalkTo(payRing.Transform.Position + new Vector3(0, 0, -3f), 0.5f, 5f));
        int paidHere = orchard.PaidPrice;
        Assert.Equal(before - paidHere, Carried("coin"));
        Assert.True(paidHere > 0, "nothing was paid into the hill orchard");

        // And home again through the hill farm's portal.
        var home = SceneObject.FindFirst<WorldChanger>()!;
        // Round the arch: down the middle, then across to the ring in front of it.
        Assert.True(play.WalkTo(new Vector3(0, 0, home.Transform.Position.Z - 2.5f), 0.6f, 20f));
        Assert.True(play.WalkTo(home.Transform.Position + new Vector3(0, 0, -0.9f), 0.3f, 20f));
        play.Hold(2.5f, () => SceneObject.FindFirst<WorldChangerScreen>() is not null);
        SceneObject.FindFirst<WorldChangerScreen>()!.OnAcceptButtonClicked();
        play.Run(1f);
        Assert.Equal(ContentRoot_Farm, SceneManager.ActiveScene.Name);
        Assert.Equal(before - paidHere, Carried("coin"));
        Assert.NotNull(SceneObject.FindFirst<Pole>());
        // Back at the showground's portal, not at the farm's start; standing there does not send the farmer off again.
        ArrivedBeside(SceneObject.FindFirst<WorldChanger>()!);
        play.Run(3f);
        Assert.Null(SceneObject.FindFirst<WorldChangerScreen>());
        Assert.Equal(ContentRoot_Farm, SceneManager.ActiveScene.Name);

        // A second trip sends no second first-entry event.
        Assert.True(session.RunDebug("goto showground").Ok);
        play.Run(1f);
        portal = SceneObject.FindFirst<WorldChanger>()!;
        Assert.True(play.WalkTo(portal.Transform.Position + new Vector3(0, 0, -0.9f), 0.3f, 20f));
        play.Hold(2.5f, () => SceneObject.FindFirst<WorldChangerScreen>() is not null);
        SceneObject.FindFirst<WorldChangerScreen>()!.OnAcceptButtonClicked();
        play.Run(1f);
        Assert.Equal(HillFarmScene.Name, SceneManager.ActiveScene.Name);
        play.Quit();

        var save = play.ReadSave();
        Assert.False(WorldChangerScreenFirst(save, HillFarmScene.AnalyticsName));
        Assert.False(WorldChangerScreenFirst(save, HillFarmScene.HomeAnalyticsName));
        var orchardId = HillFarmScene.Sheet().First(p => p.Name == "Hill orchard").Id;
        Assert.Equal(paidHere, save.GetInt(PrefsKeys.GroundTilePaidPrice(orchardId), 0));
        // The home farm's plots are its own: the showground's payment is still there, the hill's untouched by it.
        Assert.Equal(ShowgroundZone.Price, save.GetInt(PrefsKeys.GroundTilePaidPrice(ShowgroundZone.Id), 0));
        var lines = File.ReadAllLines(Directory.GetFiles(play.Folder, "analytics-*.jsonl").Single());
        Assert.Single(lines, l => l.Contains("\"HillFarm_Open\"", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("\"HomeFarm_Open\"", StringComparison.Ordinal));

        // After a restart in the hill farm, its own plot still holds what was paid.
        play.Start(HillFarmScene.Name);
        play.Run(1f);
        var again = All<Unlockable>().First(u => u.SceneObject.Name == "Tile Hill orchard");
        Assert.Equal(paidHere, again.PaidPrice);
        Assert.Empty(play.Errors);
    }

    private const string ContentRoot_Farm = Hayfield.Content.ContentRoot.Farm;

    private static bool WorldChangerScreenFirst(PreferencesStore save, string name) => save.GetInt(name + WorldChangerScreen.FirstTimeSuffix, 1) == 1;
}
