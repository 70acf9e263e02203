using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Characters;
using Hayfield.Game.Minigames;
using Hayfield.Game.Minigames.Shooting;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Frame;

namespace Hayfield.Game.Tests.Minigames;

/// <summary>Bird shooting's aim and its count of the drops, on a bare stage.</summary>
public sealed class BirdShootingTests : EngineTest
{
    private const int PickupLayer = 11;
    private static readonly ResourceInfo Meat = new() { id = "meat", Name = "meat" };
    private static readonly ResourceInfo Coin = new() { id = "coin", Name = "coin" };

    private sealed class CollectAt(float multiplier) : IMinigameRewardScreen
    {
        public int shownCount = -1;
        public ResourceInfo? shownKind;

        public bool CanShow() => true;

        public void Show(ResourceInfo kind, int rewardCount, int best, string adName, Action<float> onCollected)
        {
            shownKind = kind;
            shownCount = rewardCount;
            onCollected(multiplier);
        }
    }

    /// <summary>A drop lying at <paramref name="at"/>, findable through each of its <paramref name="colliders"/> colliders.</summary>
    private static ResourcePickup Drop(ResourceInfo kind, Vector3 at, int value, int colliders = 1)
    {
        var o = new SceneObject("Drop " + kind.Id) { Layer = PickupLayer };
        o.SetActive(false);
        o.Transform.Position = at;
        var p = o.AddComponent<ResourcePickup>();
        p.resourceInfo = kind;
        p.value = value;
        for (int i = 0; i < colliders; i++)
        {
            var c = (i == 0 ? o : new SceneObject("Part", o.Transform) { Layer = PickupLayer }).AddComponent<SphereCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = true;
        }
        o.SetActive(true);
        return p;
    }

    private (FirstPersonShootingManager Game, Humanoid_Player Player, CollectAt Screen) Stage(float multiplier)
    {
        var p = new SceneObject("Player");
        p.SetActive(false);
        var player = p.AddComponent<Humanoid_Player>();
        p.SetActive(true);
        new SceneObject("Transfer").AddComponent<MinigameRewardTransfer>().maxFrames = 1000;
        var screen = new CollectAt(multiplier);
        var game = Build<FirstPersonShootingManager>(g =>
        {
            g.key = "Shooting";
            g.player = player;
            g.rewardScreen = screen;
            g.timeout = 2f;
            g.pickupLayerMask = 1 << PickupLayer;
            g.defaultRewardKind = Meat;
        });
        game.SceneObject.SetActive(false);
        return (game, player, screen);
    }

    /// <summary>A play from start to collect, the clock started as a first shot would.</summary>
    private static void Play(FirstPersonShootingManager game, Action? whilePlaying = null)
    {
        game.Run();
        game.timerStarted = true;
        whilePlaying?.Invoke();
        StepSeconds(2.25f);
        Assert.False(game.isRunning);
        StepSeconds(1.5f);
        StepSeconds(2f);
    }

    private static int Count(Humanoid h, ResourceInfo kind) => h.FindPack(kind)?.Count ?? 0;

    [Fact]
    public void EachDropIsCountedOnceWhateverItsCollidersAndEachKindIsPaidAsItself()
    {
        var (game, player, screen) = Stage(1.5f);
        Play(game, () =>
        {
            Drop(Meat, new Vector3(2, 0, 3), 2, colliders: 3);
            Drop(Meat, new Vector3(-4, 0, 8), 1);
            Drop(Coin, new Vector3(0, 0, -6), 3, colliders: 2);
            // Out of the stage's reach: not paid.
            Drop(Coin, new Vector3(0, 0, FirstPersonShootingManager.PickupReach + 3), 50);
        });
        Assert.Equal(6, screen.shownCount);
        Assert.Same(Meat, screen.shownKind);
        // 3 meat x 1.5 = 4.5, to the even 4; 3 coins x 1.5 = 4.5, also 4.
        Assert.Equal(4, Count(player, Meat));
        Assert.Equal(4, Count(player, Coin));
        Assert.Equal(6, game.HighScore);
    }

    [Fact]
    public void APlayWithNothingDroppedStillShowsItsKindWithZero()
    {
        var (game, player, screen) = Stage(1f);
        Play(game);
        Assert.Equal(0, screen.shownCount);
        Assert.Same(Meat, screen.shownKind);
        Assert.Equal(0, Count(player, Meat));
        Assert.Equal(1, game.PlayCount);
    }

    [Theory]
    // distance of the target, tap height on the screen (input pixels grow upward), hit
    [InlineData(10f, 1500f, true)]   // a target within reach of the tap's ray is aimed at where the ray meets it
    [InlineData(25f, 1500f, false)]  // beyond reach: the aim goes 30 units deep under the tap
    [InlineData(10f, 420f, false)]   // the same target is not under a tap as far below the middle
    public void ATapAimsAtWhatItsRayHitsWithinReachElseDeepUnderIt(float distance, float tapY, bool hits)
    {
        Engine.Input.Input.ScreenSize = new Vector2(1080, 1920);
        Camera.ScreenAspect = 1080f / 1920f;
        var cam = Build<Camera>(c => c.FieldOfView = 60f, "Camera");
        var shooter = Build<TapShooter>(s => s.camera = cam);
        // A wall above the middle of the view: the tap high up the screen meets it.
        var up = shooter.AimPoint(new Vector2(540, tapY)) - cam.Transform.Position;
        var target = Build<BoxCollider>(b => b.Size = new Vector3(40, 6, 1), "Target");
        var across = Vector3.Normalize(up);
        target.Transform.Position = new Vector3(0, across.Y / across.Z * distance + (tapY > 960f ? 0f : 8f), distance);
        Runtime.Step(FrameSeconds);
        var point = shooter.AimPoint(new Vector2(540, tapY));
        var d = Vector3.Normalize(point - cam.Transform.Position);
        Assert.Equal(across.Y, d.Y, 3);
        Assert.Equal(hits ? distance - 0.5f : TapShooter.MissDepth * across.Z, point.Z, 2);
        Assert.Equal(tapY > 960f, point.Y > 0f);
    }
}
