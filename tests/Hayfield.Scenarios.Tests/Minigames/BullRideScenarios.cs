using Hayfield.Content.Scenes;
using Hayfield.Engine.Core;
using Hayfield.Game.Animals;
using Hayfield.Game.Characters;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.BullRide;
using Hayfield.Scenarios.Tests.Harness;
using Key = Hayfield.Engine.Input.Key;

namespace Hayfield.Scenarios.Tests.Minigames;

/// <summary>The bull ride in the woods on the real farm: hunted open, mounted by standing on it, ridden with taps.</summary>
public sealed class BullRideScenarios
{
    /// <summary>The woods' ride (the cow pen has its own).</summary>
    private static BullRide Ride => SceneObject.FindFirst<BullRideToggler>()!.bullRide!;

    private static BullRideUI Ring => SceneObject.FindFirst<BullRideUI>(includeInactive: true)!;

    private static void Step(Play play, int frames = 1) => GrassCuttingScenarios.Step(play, frames);

    private static int Coins(Humanoid h)
    {
        foreach (var p in h.Resources)
        {
            if (p.ResourceInfo?.Id == "coin") return p.Count;
        }
        return 0;
    }

    /// <summary>Every plot bought, the farmer at the woods, a buffalo hunted down and the farmer mounted.</summary>
    private static Humanoid_Player HuntAndMount(Play play)
    {
        play.Start(reset: true, script: new[] { "{\"t\": 0.5, \"debug\": \"unlock all\"}", "{\"t\": 1.5, \"debug\": \"goto woods\"}" });
        play.Run(2);
        // The farmer hunts himself here: the lodge's hunters stay at home.
        var hunters = new List<Game.Workers.Humanoid_Hunter>();
        SceneObject.FindAll(hunters);
        foreach (var hunter in hunters) hunter.SceneObject.SetActive(false);
        Step(play, 150);
        GrassCuttingScenarios.Tap(play, Key.Escape); // the rating prompt that levelling up brings
        Step(play, 30);
        var player = SceneObject.FindFirst<Humanoid_Player>()!;
        var ride = Ride;
        var toggler = SceneObject.FindFirst<BullRideToggler>()!;
        Assert.True(ride.CanBeAllowed, "the herd is out, so the spot shows");
        Assert.False(ride.IsAllowed);
        Assert.Equal("Hunt 1 more buffalo to ride", toggler.label!.Text);

        // The gun comes out by itself near a buffalo; one down is as many dead as roam.
        var herd = toggler.animalSpawners[0];
        for (int tries = 0; tries < 20 && !ride.IsAllowed; tries++)
        {
            Animal_Wild? prey = herd.SpawnedAnimals.Count > 0 ? herd.SpawnedAnimals[0] : null;
            if (prey is null)
            {
                play.Hold(0.5f);
                continue;
            }
            play.WalkTo(prey.Transform.Position, within: 2.5f, timeout: 4f, until: () => ride.IsAllowed);
            play.Hold(1.5f, () => ride.IsAllowed);
        }
        Assert.True(ride.IsAllowed, "hunting a buffalo opens the ride");
        Assert.Equal("Stand here to ride!", toggler.label.Text);

        // Stand on the spot: its bar fills, the ride switches on and the rider takes it.
        Assert.True(play.WalkTo(ride.Transform.Position, within: 0.6f, timeout: 10f, until: () => ride.IsEnabled), "the farmer reaches the spot");
        play.Hold(3f, () => ride.IsBeingRidden);
        Assert.True(ride.IsBeingRidden, "standing on the open spot mounts the farmer");
        Assert.Same(ride.PlayerParent, player.Transform.Parent);
        Assert.IsType<Tool_BullRider>(player.EquippedTool);
        Assert.Equal("Control the buffalo!", Game.UI.Prompt.Instance!.Text);
        Assert.False(MiniGameManager.CanOpenMiniGameScreen);
        Assert.True(Ring.SceneObject.ActiveSelf);
        return player;
    }

    [Fact]
    public void GoodTapsDropCoinsThatReachTheSaveAndTheRideEndsOnTheFarmerFeet()
    {
        using var play = new Play();
        var player = HuntAndMount(play);
        var ride = Ride;
        var ring = Ring;
        int coinsBefore = Coins(player);

        // Space each time the hand is on the next target; the first one waits in slow motion.
        for (int i = 0; i < 60 * 40 && ride.IsBeingRidden; i++)
        {
            bool onTarget = ring.running && ring.clickAllowed && ring.targets.Count > 0 && MathF.Abs(ring.indicatorAngle - ring.targets[0].Angle) < BullRideSpot.Margin * 0.4f;
            if (onTarget) GrassCuttingScenarios.Tap(play, Key.Space);
            else Step(play);
        }
        Assert.False(ride.IsBeingRidden);
        int taps = ride.GoodTaps;
        Assert.True(taps >= 4, $"good taps: {taps}");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(player.Transform.Parent);
        var off = player.Transform.Position - ride.Transform.Position;
        off.Y = 0;
        Assert.True(off.Length() < BullRideSpot.SpotRadius + 0.3f, $"the rider is set down where it stood on the spot ({off.Length()} away)");
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.False(ride.IsAllowed, "a ride locks the spot again");
        Assert.True(MiniGameManager.CanOpenMiniGameScreen);
        Assert.Equal($"Ride over: {taps * BullRideSpot.CoinsPerTap} coins (best ride {taps * BullRideSpot.CoinsPerTap})", Game.UI.Toast.Instance!.displayText!.Text);

        // The coins hopped out round the buffalo; the farmer picks them up.
        play.Hold(4f, () => Coins(player) >= coinsBefore + taps * BullRideSpot.CoinsPerTap);
        Assert.Equal(coinsBefore + taps * BullRideSpot.CoinsPerTap, Coins(player));
        play.Quit();
        Assert.Empty(play.Errors);
        var save = play.ReadSave();
        Assert.Equal(1, save.GetInt(BullRideManager.PlayCountKey));
        Assert.Equal(taps * BullRideSpot.CoinsPerTap, save.GetInt(BullRideManager.HighScoreKey));
        Assert.Equal(0, save.GetInt(BullRideUI.FirstTimeKey, 1));
    }

    [Fact]
    public void ARideWithoutATapEndsAtFullSpeedAndAPauseMidLessonKeepsTimeRight()
    {
        using var play = new Play();
        var player = HuntAndMount(play);
        var ride = Ride;
        var ring = Ring;
        for (int i = 0; i < 600 && !ring.isSlowMotion; i++) Step(play);
        Assert.True(ring.isSlowMotion, "the first target is taught in slow motion");
        Assert.Equal(0.1f, Time.TimeScale, 4);

        // The window goes to the background and comes back: the lesson goes on as it was.
        play.Session!.Pause(true);
        Step(play, 120);
        play.Session.Pause(false);
        Assert.Equal(0.1f, Time.TimeScale, 4);
        Assert.True(ring.running);
        Assert.Equal(ring.targets[0].Angle, ring.indicatorAngle, 3);

        // No tap at all: the hand waits on the target while the ride runs out, slowly, then time is whole again.
        for (int i = 0; i < 60 * 200 && ride.IsBeingRidden; i++) Step(play);
        Assert.False(ride.IsBeingRidden);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(player.Transform.Parent);
        Assert.Equal(0, ride.GoodTaps);
        play.Quit();
        Assert.Empty(play.Errors);
    }
}
