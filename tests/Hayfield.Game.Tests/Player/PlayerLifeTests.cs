/*
 * Checks the player's behaviour over time: idling, timed tools, pickup texts, coins, saved
 * resources, rescue from a fall and climbing. Tests build a player with MakePlayer, whose setup
 * callback runs before the player is activated, and then advance the game in frames of 0.25 s.
 * Expected times and timers are therefore exact multiples of a frame. MakePlayer sets very long
 * idle and tool timeouts, so a test about idleness has to shorten the idle time itself. Two small
 * components at the end stand in for steering and movement.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Maths;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Characters;
using Hayfield.Game.Resources;
using Hayfield.Game.Tools;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Player;

public class PlayerLifeTests : PlayerTest
{
    /// <summary>
    /// C# runs field initialisers before base constructors, so this tool exists before PlayerTest
    /// adds the game manager. MakeTool leaves it unequipped, with automatic equipping and
    /// unequipping on.
    /// </summary>
    private readonly TestTool scythe = MakeTool(Tool.ToolType.scythe, "Scythe");

    // ---- Idleness ----

    private List<float> RunIdle(Humanoid_Player player, float seconds, out float toolAwayAt, float touchAt = -1f)
    {
        // Steps the game frame by frame and returns the times at which a wave was triggered. It
        // also reports the first time the hand was empty, or -1 if that never happened.
        var waves = new List<float>();
        toolAwayAt = -1f;
        int frames = (int)(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            // Marks the player as active once, between two frames, when the clock reaches touchAt.
            // A negative touchAt turns this off, and the tolerance is far smaller than a frame, so
            // no neighbouring frame matches.
            if (touchAt >= 0 && Math.Abs(Time.GameTime - touchAt) < 1e-4f) player.LastActionTime = Time.GameTime;
            Runtime.Step(FrameSeconds);
            // TakeTrigger clears the trigger as it reads it, so one wave is not counted again in
            // the next frame.
            if (TakeTrigger(player, Humanoid_Player.WaveTrigger)) waves.Add(Time.GameTime);
            if (toolAwayAt < 0 && player.EquippedTool is null) toolAwayAt = Time.GameTime;
        }
        return waves;
    }

    [Fact]
    public void Left_idle_the_player_puts_its_tool_away_then_waves_every_idle_period()
    {
        var player = MakePlayer(p =>
        {
            p.tools.Add(scythe);
            p.maxIdleTime = 10f;
        });
        // Grass keeps the scythe in hand while the player is active.
        MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 1));

        var waves = RunIdle(player, 45f, out float toolAwayAt);

        Assert.Equal(10f, toolAwayAt);
        // The first idle period ends at 10 s and only puts the tool away. Each further full period
        // brings a wave, and 50 s lies beyond the 45 s run.
        Assert.Equal(new[] { 20f, 30f, 40f }, waves);
        Assert.Null(player.EquippedTool);
    }

    [Fact]
    public void Idleness_puts_the_tool_away_but_never_frees_what_something_else_pinned()
    {
        var player = MakePlayer(p =>
        {
            p.maxIdleTime = 1f;
            p.SceneObject.AddComponent<Hayfield.Game.Tests.HarvestTools.StillMovement>();
        });
        var movement = player.Movement!;
        movement.CanMove = false; // a screen, a ride or a carried animal holds the farmer
        // 45 s with an idle time of 1 s, so the player passes through many idle periods, and none
        // of them may hand movement back.
        for (int i = 0; i < 180; i++) Runtime.Step(FrameSeconds);
        Assert.True(player.IsIdle);
        Assert.False(movement.CanMove);
    }

    [Fact]
    public void Activity_ends_idleness_at_once()
    {
        var player = MakePlayer(p =>
        {
            p.tools.Add(scythe);
            p.maxIdleTime = 10f;
        });
        MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 1));

        var waves = RunIdle(player, 45f, out _, touchAt: 25f);

        // The touch at 25 s restarts the count: idle again at 35 s and a wave one period later at
        // 45 s, the last frame of the run. The waves otherwise due at 30 s and 40 s do not come.
        Assert.Equal(new[] { 20f, 45f }, waves);
    }

    [Fact]
    public void A_waving_player_turns_to_the_camera_on_the_ground_plane()
    {
        var cameraObject = new SceneObject("Camera");
        // Seen from the player at the origin the camera lies along (10, 8, 0). Without the height
        // that is (10, 0, 0), so the expected forward is +X, while the player starts out facing
        // +Z.
        cameraObject.Transform.Position = new Vector3(10, 8, 0);
        cameraObject.AddComponent<Camera>();
        var player = MakePlayer(p => p.maxIdleTime = 1f);

        StepSeconds(2f);

        var forward = player.Transform.Forward;
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_idle_manager_keeps_a_steered_player_awake(bool dragging)
    {
        var player = MakePlayer(p => p.maxIdleTime = 1f);
        var drag = player.SceneObject.AddComponent<TestDragInput>();
        player.SceneObject.AddComponent<PlayerIdleManager>();
        drag.Dragging = dragging;

        StepSeconds(3f);

        // Three seconds is well past the idle time of 1 s, so only the drag seen by the idle
        // manager can have kept the player awake.
        Assert.Equal(!dragging, player.IsIdle);
    }

    // ---- Timed tools ----

    [Theory]
    [InlineData(1000f, 30f, true)]
    [InlineData(1000f, 29.75f, false)]
    // Idle from 10 s on: the timer stops, so only the active frames from 0.5 s to 9.75 s are used.
    [InlineData(10f, 30f, false)]
    public void A_custom_scythe_replaces_the_regular_one_for_its_active_time(float maxIdleTime, float seconds, bool expired)
    {
        var player = MakePlayer(p =>
        {
            p.tools.Add(scythe);
            p.maxIdleTime = maxIdleTime;
        });
        MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 1));
        // One frame is needed for the target to be detected and the regular scythe to be taken in
        // hand, because the grant below replaces a held tool of the same type at once.
        Runtime.Step(FrameSeconds);
        Assert.Same(scythe, player.EquippedTool);

        int updates = 0;
        player.CustomToolsUpdated += () => updates++;
        var golden = ToolTemplate(Tool.ToolType.scythe, "GoldenScythe");
        player.AddCustomTool(golden, 30f);
        var custom = player.CustomTools[0].Tool;
        Assert.Same(custom, player.EquippedTool);
        Assert.Equal(1, updates);

        // 30 s is 120 frames, and the tool expires on the frame where its timer reaches 30, not
        // one later. After 119 frames the timer stands at 29.75 and the tool is kept.
        StepSeconds(seconds);

        if (expired)
        {
            Assert.Empty(player.CustomTools);
            Assert.Same(scythe, player.EquippedTool);
            // Put away, not destroyed: the next grant of its template takes it up again instead of making one.
            Assert.False(custom.SceneObject.ActiveInHierarchy);
            player.AddCustomTool(golden, 30f);
            Assert.Same(custom, player.CustomTools[0].Tool);
            Assert.Same(custom, player.EquippedTool);
            Assert.True(custom.SceneObject.ActiveInHierarchy);
            Assert.Equal(0f, player.CustomTools[0].Timer);
        }
        else
        {
            Assert.Single(player.CustomTools);
            Assert.True(custom.IsAlive);
            // With the short idle time the hand is empty by now, so the timer is checked instead:
            // 38 active frames of 0.25 s make 9.5 s.
            if (maxIdleTime > 100f) Assert.Same(custom, player.EquippedTool);
            else Assert.Equal(9.5f, player.CustomTools[0].Timer);
        }
    }

    [Fact]
    public void Granting_the_same_kind_twice_keeps_only_the_newer_with_a_fresh_timer()
    {
        var player = MakePlayer(p => p.tools.Add(scythe));
        Runtime.Step(FrameSeconds);
        var template = ToolTemplate(Tool.ToolType.axe, "GoldenAxe");
        player.AddCustomTool(template, 30f);
        var first = player.CustomTools[0].Tool;
        // No tree stands near to bring the axe out, so it is put in the hand directly. This lets
        // the test see the newer axe take over from the one being held.
        player.EquippedTool = first;
        StepSeconds(10f);

        player.AddCustomTool(template, 30f);
        Runtime.Step(FrameSeconds);

        var pack = Assert.Single(player.CustomTools);
        // A grant that is still running is replaced by a new tool and the old one destroyed,
        // unlike an expired tool, which is kept and taken up again.
        Assert.NotSame(first, pack.Tool);
        Assert.False(first.IsAlive);
        // One frame has passed since the second grant. A timer carried over from the first would
        // read 10.25 instead.
        Assert.Equal(FrameSeconds, pack.Timer);
        Assert.Same(pack.Tool, player.EquippedTool);
    }

    [Fact]
    public void A_custom_tool_is_granted_put_away_while_another_type_is_held()
    {
        var player = MakePlayer(p => p.tools.Add(scythe));
        Runtime.Step(FrameSeconds);
        player.EquippedTool = scythe;

        player.AddCustomTool(ToolTemplate(Tool.ToolType.axe, "GoldenAxe"), 30f);

        Assert.Same(scythe, player.EquippedTool);
        Assert.False(player.CustomTools[0].Tool.SceneObject.ActiveSelf);
        // Trees are then worked with the custom axe.
        Assert.Same(player.CustomTools[0].Tool, player.FindTool(Tool.ToolType.axe));
    }

    // ---- "+N" texts ----

    private static ResourcePickup MakePickup(ResourceInfo kind, int value)
    {
        var o = new SceneObject(kind.Name + "Pickup");
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var collider = o.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        var pickup = o.AddComponent<ResourcePickup>();
        pickup.resourceInfo = kind;
        pickup.value = value;
        pickup.triggerCollider = collider;
        return pickup;
    }

    private static void Touch(Humanoid_Player player, ResourcePickup pickup)
    {
        // Switches the pickup on again so that the same object can be collected repeatedly. The
        // player's handler is then called directly, so each call is one contact and does not
        // depend on a physics step.
        pickup.SceneObject.SetActive(true);
        player.OnTriggerEnter(pickup.GetComponent<SphereCollider>()!);
    }

    private static List<string> TextsOver(Humanoid_Player player)
    {
        var texts = new List<string>();
        for (int i = 0; i < player.Transform.ChildCount; i++)
        {
            var effect = player.Transform.GetChild(i).SceneObject.GetComponent<TextEffectWorld>();
            // Only active texts count. They are listed in child order, which the test relies on to
            // see which text appeared first.
            if (effect is not null && effect.SceneObject.ActiveSelf) texts.Add(effect.textOutput!.Text);
        }
        return texts;
    }

    [Fact]
    public void Quick_pickups_give_one_text_per_kind_on_consecutive_frames_name_sorted()
    {
        var wood = new ResourceInfo { id = "wood", Name = "Wood" };
        var stone = new ResourceInfo { id = "stone", Name = "Stone" };
        var textTemplate = new Template<TextEffectWorld>("PlusText", root =>
        {
            var effect = root.AddComponent<TextEffectWorld>();
            effect.textOutput = root.AddComponent<UiText>();
            return effect;
        });
        var player = MakePlayer(p => p.textEffectPrefab = textTemplate.Prototype);
        Runtime.Step(FrameSeconds);

        // One pooled pickup of each kind, collected again and again as a pool would hand it out.
        var woodPickup = MakePickup(wood, 1);
        var stonePickup = MakePickup(stone, 5);
        Touch(player, woodPickup);
        Touch(player, stonePickup);
        // Splits the pickups over two frames, so the second batch arrives while the first is still
        // waiting to be shown.
        Runtime.Step(FrameSeconds);
        Touch(player, woodPickup);
        Touch(player, woodPickup);
        Touch(player, stonePickup);
        // The pool reuses the pickups before the texts show; the texts keep what was collected.
        woodPickup.value = 100;
        stonePickup.resourceInfo = wood;

        Runtime.Step(FrameSeconds);
        // This is half a second after the first batch but only a quarter after the second. Nothing
        // shows yet, so a later pickup restarts the wait.
        Assert.Empty(TextsOver(player));

        // Half a second after the last pickup: Stone sorts before Wood.
        Runtime.Step(FrameSeconds);
        // Both stone pickups are summed, 5 + 5. The three wood pickups follow one frame later as
        // +3, untouched by the value of 100 set afterwards.
        Assert.Equal(["+10"], TextsOver(player));
        Runtime.Step(FrameSeconds);
        Assert.Equal(["+10", "+3"], TextsOver(player));
        Runtime.Step(FrameSeconds);
        // No third text appears, so each kind's sum is shown once and then dropped.
        Assert.Equal(2, TextsOver(player).Count);

        Assert.Equal(3, player.FindPack(wood)!.Count);
        Assert.Equal(10, player.FindPack(stone)!.Count);
    }

    // ---- Coins ----

    [Theory]
    [InlineData(5, 0)]
    [InlineData(7, -2)]
    public void Selling_all_coins_leaves_the_coin_pack(int sold, int left)
    {
        var coin = new ResourceInfo { id = ResourceInfo.CoinId, Name = "Coin" };
        var wheat = new ResourceInfo { id = "wheat", Name = "Wheat" };
        var player = MakePlayer(p =>
        {
            p.coin = coin;
            p.defaultCoinCount = 5;
        });
        Runtime.Step(FrameSeconds);
        Assert.Equal(5, player.FindPack(coin)!.Count);
        player.AddResource(wheat, 5, false);
        // Counting starts after the wheat is added, so only the two removals below are included.
        int updates = 0;
        player.ResourcesUpdated += () => updates++;

        player.RemoveResource(coin, sold);
        player.RemoveResource(wheat, sold);

        // Coins may go below zero and keep their pack: 5 - 7 leaves -2. Wheat loses its pack at
        // zero and also when more is taken than was there.
        Assert.Equal(left, player.FindPack(coin)!.Count);
        Assert.Null(player.FindPack(wheat));
        Assert.Single(player.Resources);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void A_saved_inventory_replaces_the_default_coins()
    {
        var coin = new ResourceInfo { id = ResourceInfo.CoinId, Name = "Coin" };
        var database = new ResourceInfoDatabase();
        database.resourceInfos.Add(coin);
        // Has to be stored before the player starts, since that is when it is read. The key ends
        // in the id given to the provider below, and the database turns the saved "coin" back into
        // the resource object.
        Hayfield.Engine.Persistence.Prefs.SetString("resources_player", "{\"list\":[{\"id\":\"coin\",\"count\":42}]}");
        var player = MakePlayer(p =>
        {
            p.coin = coin;
            p.defaultCoinCount = 5;
            p.saveResources = true;
            p.resourceInfoDatabase = database;
            var id = p.SceneObject.AddComponent<Hayfield.Game.Frame.IDProvider_String>();
            id.id = "player";
            p.idProvider = id;
        });

        Runtime.Step(FrameSeconds);

        // 42 rather than 47: the saved count takes the place of the 5 default coins and is not
        // added to them.
        Assert.Equal(42, Assert.Single(player.Resources).Count);
    }

    // ---- Fall rescue ----

    [Theory]
    // Ground under the fall: the nearest walkable point, 20 and more below, is found by the widening search.
    [InlineData(true, 3f, 0f, 4f)]
    // No ground within reach: back to the spawn point.
    [InlineData(false, 7f, 1f, -2f)]
    public void A_fallen_player_is_put_back_on_the_ground(bool groundNear, float x, float y, float z)
    {
        // The rectangle is given in X and Z, with the height as the last argument. The first
        // surface covers the fall at (3, 4), while the second lies about 500 units away, too far
        // for the search.
        if (groundNear) NavSurface.AddWalkable(new NavRect(new Vector2(-10, -10), new Vector2(10, 10)), 0f);
        else NavSurface.AddWalkable(new NavRect(new Vector2(500, 500), new Vector2(510, 510)), 0f);
        NavSurface.Rebuild();
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(7, 1, -2);
        var player = MakePlayer(p => p.spawnPoint = spawn.Transform);
        Runtime.Step(FrameSeconds);

        player.Transform.Position = new Vector3(3, -20.5f, 4);
        // A falling speed that must be cleared with the move, or the player would go on dropping
        // from the new position.
        player.Body!.Velocity = new Vector3(0, -30, 0);
        Runtime.Step(FrameSeconds);

        var p = player.Transform.Position;
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
        Assert.Equal(z, p.Z, 1);
        Assert.Equal(Vector3.Zero, player.Body.Velocity);
    }

    // ---- Climbing ----

    [Fact]
    public void Climbing_pins_the_player_and_stops_the_tool_choice()
    {
        var player = MakePlayer(p =>
        {
            p.tools.Add(scythe);
            // MakePlayer adds no movement component, and the check of CanMove below needs one.
            p.SceneObject.AddComponent<TestMovement>();
        });
        MakeTarget(Tool.ToolType.scythe, new Vector3(0, 0, 1));
        StepSeconds(0.5f);
        Assert.Same(scythe, player.EquippedTool);

        player.Climbing = true;
        StepSeconds(1f);

        // The target is still in reach and would normally keep the scythe in hand, so the empty
        // hand comes from climbing alone.
        Assert.Null(player.EquippedTool);
        Assert.Null(player.ToolActionTarget);
        Assert.True(player.Body!.IsKinematic);
        Assert.False(player.Movement!.CanMove);
        Assert.True(AnimatorOf(player).GetBool(Humanoid_Player.ClimbingBool));
        var tilt = Rotations.ToEuler(player.HumanoidGraphic!.Transform.LocalRotation);
        // DeltaAngle gives a signed difference, so a tilt reported as 330 degrees also counts as
        // -30.
        Assert.Equal(-30f, MathX.DeltaAngle(0f, tilt.X), 3);

        player.Climbing = false;
        Runtime.Step(FrameSeconds);
        // One frame after climbing ends, the tool choice works again and finds the same target
        // without a new contact.
        Assert.Same(scythe, player.EquippedTool);
        Assert.False(player.Body.IsKinematic);
    }
}

/// <summary>
/// Sets the inherited dragging state through a subclass, so a test can steer the player without
/// pointer input.
/// </summary>
public sealed class TestDragInput : DragInput
{
    public bool Dragging
    {
        get => IsDragging;
        set => IsDragging = value;
    }
}

public sealed class TestMovement : Movement
{
    public override bool IsMoving => false;

    public override Vector3 Direction => Vector3.Zero;

    /// <summary>
    /// Arrives at once instead of travelling over several frames, which agrees with IsMoving being
    /// false throughout.
    /// </summary>
    public override void MoveToPosition(Vector3 position) => Transform.Position = position;
}
