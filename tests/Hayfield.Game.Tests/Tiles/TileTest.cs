using System.Numerics;
using Hayfield.Engine.Animation;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Resources;
using Hayfield.Game.Tests.Player;
using Hayfield.Game.World;

namespace Hayfield.Game.Tests.Tiles;

/// <summary>What one built tile or unlockable exposes to a test.</summary>
public sealed record TileParts(Unlockable Unlockable, SceneObject Locked, SceneObject Content, SceneObject LevelGroup, SceneObject ResourceGroup, UiText CountText);

/// <summary>
/// A farm scene with a game manager, a meadow of walkable ground at the origin, and builders for tiles
/// (with a pay spot and real animations for "Unlock" and the content's appearance) and a player with coins.
/// </summary>
public abstract class TileTest : PlayerTest
{
    /// <summary>Length of the locked look's "Unlock" and of the content's appearance, in seconds.</summary>
    public const float UnlockClip = 0.5f;
    public const float AppearClip = 0.5f;

    protected static readonly Guid TileA = new("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");
    protected static readonly Guid TileB = new("11111111-2222-3333-4444-555555555555");

    protected TileTest()
    {
        Camera.ResetAll();
        Coin = new ResourceInfo { Name = "Coin", id = ResourceInfo.CoinId };
        Unlockable.PartialPaymentAllowed = true;
        MakeXPManager();
    }

    private static readonly XPDictionary TenPerLevel = new() { Name = "Levels", xps = { 10 } };

    private static void MakeXPManager()
    {
        var o = new SceneObject("XP");
        o.SetActive(false);
        o.AddComponent<XPManager>().xpDictionary = TenPerLevel;
        o.SetActive(true);
    }

    protected ResourceInfo Coin { get; }

    /// <summary>Quits and starts the game again: a fresh engine on the same saved store.</summary>
    protected void Restart()
    {
        Runtime.Reset();
        Camera.ResetAll();
        Time.FixedDeltaTime = FrameSeconds;
        new SceneObject("GameManager").AddComponent<GameManager>();
        MakeXPManager();
    }

    /// <summary>Gives the player the total XP of <paramref name="level"/> and lets the XP manager work the level out.</summary>
    protected static void SetLevel(int level, bool animate)
    {
        XPManager.XP = (level - 1) * 10;
        XPManager.Instance!.SetLevel(animate);
    }

    /// <summary>The free meadow: 10 x 10 of walkable ground centred on the origin.</summary>
    protected static void Meadow()
    {
        var o = new SceneObject("Meadow");
        o.AddComponent<NavGround>().Size = new Vector2(10, 10);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 0.2f, 10);
        box.Center = new Vector3(0, -0.1f, 0);
    }

    private static AnimatorController LockedController()
    {
        var c = new AnimatorController("Locked").AddBool(GroundTile.ShownBool).AddBool(Unlockable.IsLevelLockBool).AddTrigger(GroundTile.UnlockTrigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        layer.AddState("Unlock", new AnimationClip("Unlock", UnlockClip, false).AddEvent(1f, nameof(GroundTile.OnLockedGroupUnlock)))
            .AddTransition("Idle").AfterExitTime(1f);
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Unlock").If(GroundTile.UnlockTrigger);
        return c;
    }

    private static AnimatorController ContentController()
    {
        var c = new AnimatorController("Content").AddTrigger(Unlockable.AnimateTrigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        layer.AddState("Appear", new AnimationClip("Appear", AppearClip, false).AddEvent(1f, nameof(Unlockable.InvokeUnlocked)))
            .AddTransition("Idle").AfterExitTime(1f);
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Appear").If(Unlockable.AnimateTrigger);
        return c;
    }

    /// <summary>
    /// A ground tile (or, with <paramref name="groundTile"/> false, a plain unlockable) centred at
    /// <paramref name="centre"/>, with its pay spot (a 2 x 2 trigger) at the centre, below <paramref name="parent"/>.
    /// </summary>
    protected TileParts MakeTile(Guid guid, Vector3 centre, int price, float ratio = 0.05f, int requiredLevel = 0,
        bool groundTile = true, Transform? parent = null)
    {
        var root = new SceneObject(groundTile ? "Tile" : "Unlockable", parent);
        root.SetActive(false);
        root.Transform.Position = centre;
        var id = root.AddComponent<SceneGuid>();
        id.guid = guid;

        var locked = new SceneObject("Locked", root.Transform);
        var lockedAnimator = locked.AddComponent<Animator>();
        lockedAnimator.Controller = LockedController();
        var levelGroup = new SceneObject("Level", locked.Transform);
        var levelText = new SceneObject("LevelText", levelGroup.Transform).AddComponent<UiText>();
        var resourceGroup = new SceneObject("Price", locked.Transform);
        var countText = new SceneObject("Count", resourceGroup.Transform).AddComponent<UiText>();
        var icon = new SceneObject("Icon", resourceGroup.Transform).AddComponent<UiImage>();

        var content = new SceneObject("Content", root.Transform);
        var contentAnimator = content.AddComponent<Animator>();
        contentAnimator.Controller = ContentController();

        Unlockable u;
        if (groundTile)
        {
            var tile = root.AddComponent<GroundTile>();
            tile.lockedGroupAnimator = lockedAnimator;
            var ground = new SceneObject("Ground", root.Transform);
            tile.navGround = ground.AddComponent<NavGround>();
            tile.navGround.Size = new Vector2(10, 10);
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 0.2f, 10);
            box.Center = new Vector3(0, -0.1f, 0);
            tile.groundCollider = box;
            u = tile;
        }
        else
        {
            u = root.AddComponent<Unlockable>();
        }
        u.guidComponent = id;
        u.price = price;
        u.priceRatioPerPayment = ratio;
        u.requiredLevel = requiredLevel;
        u.requiredResource = Coin;
        u.timeBetweenPayments = Curve.Constant(0f);
        u.lockedGroup = lockedAnimator;
        u.unlockedGroup = contentAnimator;
        u.levelGroup = levelGroup;
        u.levelText = levelText;
        u.resourceGroup = resourceGroup;
        u.requiredCountText = countText;
        u.requiredResourceIcon = icon;
        u.paidVibration = 0;
        locked.AddComponent<UnlockableAnimationEvents>().unlockable = u;
        content.AddComponent<UnlockableAnimationEvents>().unlockable = u;

        var spot = new SceneObject("PaySpot", root.Transform);
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2, 2, 2);
        spot.AddComponent<OnTriggerStayListener>().OnTrigger.Add(u.OnUnlockTrigger);

        root.SetActive(true);
        return new TileParts(u, locked, content, levelGroup, resourceGroup, countText);
    }

    /// <summary>A player carrying <paramref name="coins"/>, standing at <paramref name="position"/>.</summary>
    protected Humanoid_Player MakePayer(int coins, Vector3 position) => MakePlayer(p =>
    {
        p.coin = Coin;
        p.defaultCoinCount = coins;
    }, position);

    protected int CoinsOf(Humanoid player) => player.FindPack(Coin)?.count ?? 0;
}
