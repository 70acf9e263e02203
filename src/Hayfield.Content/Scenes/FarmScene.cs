using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.World;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The farm: a grid of 10 x 10 ground tiles, the free meadow of 3 x 3 in the middle, every other tile
/// waiting to be bought. North (+Z) is up the screen. The meadow holds a grove (north-west), rocks
/// (north-east), a grass field (south-west) and a wheat field (south-east) around the spawn point.
/// </summary>
public static class FarmScene
{
    public const float TileSize = 10f;

    /// <summary>Tiles from the centre to the edge of the farm (the farm is 2 * Extent + 1 tiles wide).</summary>
    public const int Extent = 3;

    public static readonly Vector3 SpawnPoint = new(0, 0, -2);

    /// <summary>
    /// How many copies of the meadow's grove, rocks and fields the farm holds (1 in the game). The scale
    /// bench raises it to measure how costs grow with content; copies go onto the tiles around the meadow.
    /// </summary>
    public static int ContentScale { get; set; } = 1;

    public static readonly Vector3[] TreeSpots =
    {
        new(-11, 0, 8), new(-8, 0, 11.5f), new(-12.5f, 0, 12.5f), new(-6.5f, 0, 7.5f), new(-10.5f, 0, 4f), new(-4f, 0, 11f),
    };

    /// <summary>The meadow's shop, a few steps north-east of the spawn.</summary>
    public static readonly Vector3 ShopSpot = new(5, 0, 2);

    public static readonly Vector3[] RockSpots = { new(10, 0, 9), new(12.5f, 0, 5), new(7.5f, 0, 12.5f), new(12.5f, 0, 12) };

    public static void Build(Scene scene)
    {
        _ = scene;
        var (camera, hud) = FarmWorld.Start(SpawnPoint);

        int copies = Math.Clamp(ContentScale, 1, 16);
        Ground(copies);
        if (copies == 1) Outskirts.Build();
        for (int c = 0; c < copies; c++) Meadow(CopyOffset(c));

        var shop = EconomyTemplates.Shop(null, ShopSpot).GetComponent<ResourcePurchaser>()!;
        var xp = FarmWorld.Levels(hud);
        var tiles = Math.Clamp(ContentScale, 1, 16) == 1 ? FarmTiles.Build(xp) : null;
        var herd = MeadowHerd.Build(xp, hud.Transform, copies, CopyOffset);

        var (player, recommender, follow) = FarmWorld.Farmer(SpawnPoint, hud, camera, xp);
        var sounds = new SceneObject("Game sounds").AddComponent<Game.UI.GameSounds>();
        sounds.treeFall = Audio.SoundBank.TreeFall;
        sounds.levelUp = Audio.SoundBank.LevelUp;
        sounds.coinGain = Audio.SoundBank.Coin;
        sounds.player = player;
        sounds.coin = ResourceKinds.Coin;
        HudTemplates.CarriedStack(hud.Transform, player);
        var timedTools = TimedToolTemplates.List(hud.Transform, player);
        TimedToolTemplates.Spawners(null);
        HudTemplates.Joystick(hud.Transform, player.SceneObject.GetComponent<Game.Characters.DragInput>()!);
        DogTemplates.Hud(hud.Transform, recommender);
        OutfitTemplates.HudButton(hud.Transform);

        var warm = Common.PoolWarmup();
        // So are the HUD's badges, bars and alerts, the hunters' and the farmer's shots, the lucky lamb and
        // the timed tools' drops; the timed tools themselves and their HUD rows are made ahead too.
        warm.templates.Add(AnimalTemplates.HealthBar.Prototype);
        warm.templates.Add(AnimalTemplates.Badge.Prototype);
        warm.templates.Add(AlertTemplates.FullStorage.Prototype);
        warm.templates.Add(AlertTemplates.MissingResource.Prototype);
        warm.templates.Add(AnimalToolTemplates.Shot.Prototype);
        warm.templates.Add(HelperTemplates.HunterShot.Prototype);
        warm.templates.Add(AdRewardVisitors.LuckyLamb.Prototype);
        warm.templates.Add(TimedToolTemplates.GoldenScythePickup.Prototype);
        warm.templates.Add(TimedToolTemplates.GoldenAxePickup.Prototype);
        warm.alsoAhead.Add(() => player.PrepareCustomTool(ToolTemplates.GoldenScythe.Prototype));
        warm.alsoAhead.Add(() => player.PrepareCustomTool(ToolTemplates.GoldenAxe.Prototype));
        warm.alsoAhead.Add(() => timedTools.MakeRows(TimedToolTemplates.Kinds));
        MeadowHerd.WarmCopies(warm, copies);

        // The first play's guide (the real farm only: the measuring copies have no plots to lead to).
        var bridge = tiles?.Find(t => t.SceneObject.Name == "Tile " + FarmTiles.BridgeName);
        if (bridge is not null) FirstPlayGuide.Build(hud.Transform, player, follow, herd, shop, bridge);

        var farmHud = MinigameStages.FarmHud(hud.Transform);
        AlertTemplates.Manager(hud.Transform);

        // Pop-ups last, so they draw over the rest of the HUD.
        ScreenTemplates.Toast(hud.Transform);
        ScreenTemplates.Prompt(hud.Transform);
        ServiceTemplates.Banner(hud.Transform);
        SpotTemplates.TripScreen(hud.Transform);
        UpgradeTemplates.Screen(hud.Transform);
        OrderTemplates.Screen(hud.Transform);
        RewardTemplates.IdleReward(hud.Transform);
        // Under the ad screens: a reward's ad plays over the reward screen.
        MinigameStages.Build(hud.Transform, camera, player, farmHud);
        DogTemplates.PurchaseScreen(hud.Transform);
        OutfitTemplates.Screen(hud.Transform);
        // Over the mini-games' button and stages: the rating prompt, the settings, the list of missed notices.
        var rate = ServiceTemplates.RatePrompt(hud.Transform);
        // The pause menu under the screens it opens.
        var pause = PauseTemplates.Menu(hud.Transform, withDiary: true);
        pause.settings = ScreenTemplates.Settings(hud.Transform, rate);
        pause.replays = PauseTemplates.Replays(hud.Transform);
        pause.diary = PauseTemplates.Diary(hud.Transform);
        PauseTemplates.DiaryEvents(hud.Transform, player);
        PauseTemplates.ScreenshotKey(hud.Transform);
        PauseTemplates.UiScale(hud.Transform);
        ServiceTemplates.AwayScreen(hud.Transform);
        AdTemplates.Screens(hud.Transform);
        DebugPanelTemplate.Build(hud.Transform);
        HudTemplates.TouchMarkers(hud.Transform);
    }

    /// <summary>Where copy <paramref name="c"/> of the meadow's content goes (copy 0 is the meadow itself).</summary>
    private static Vector3 CopyOffset(int c)
    {
        if (c == 0) return Vector3.Zero;
        // Blocks of 3 x 3 tiles around the meadow, then further out.
        int[] xs = { 0, 1, 1, 0, -1, -1, -1, 0, 1, 2, 2, -2, -2, 2, -2 };
        int[] zs = { 1, 1, 0, -1, -1, 0, 1, 2, 2, 0, 2, 0, 2, -2, -2 };
        int i = (c - 1) % xs.Length;
        return new Vector3(xs[i], 0, zs[i]) * (3 * TileSize);
    }

    /// <summary>Every tile's ground; only the meadow is solid and walkable until tiles are bought.</summary>
    private static void Ground(int copies)
    {
        var solid = new HashSet<(int, int)>();
        for (int c = 0; c < copies; c++)
        {
            var o = CopyOffset(c);
            int cx = (int)MathF.Round(o.X / TileSize), cz = (int)MathF.Round(o.Z / TileSize);
            for (int dx = -1; dx <= 1; dx++) for (int dz = -1; dz <= 1; dz++) solid.Add((cx + dx, cz + dz));
        }
        int extent = copies > 1 ? Extent + 5 : Extent;
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        for (int x = -extent; x <= extent; x++)
        {
            for (int z = -extent; z <= extent; z++)
            {
                bool meadow = solid.Contains((x, z));
                // Tiles to buy bring their own ground.
                if (!meadow && copies == 1 && FarmTiles.IsPlot(x, z)) continue;
                var centre = new Vector3(x * TileSize, 0, z * TileSize);
                var tile = new SceneObject($"Tile {x},{z}", ground.Transform) { Layer = Layers.Ground };
                tile.Transform.Position = centre;
                var color = meadow ? ((x + z) % 2 == 0 ? Palette.Meadow : Palette.Grass) : Palette.Outskirts;
                Part.Box(tile.Transform, "Turf", color, new Vector3(0, -0.25f, 0), new Vector3(TileSize, 0.5f, TileSize));
                if (!meadow) continue;
                var box = tile.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, -0.25f, 0);
                box.Size = new Vector3(TileSize, 0.5f, TileSize);
                tile.AddComponent<NavGround>().Size = new Vector2(TileSize, TileSize);
            }
        }
    }

    private static void Meadow(Vector3 offset)
    {
        var grove = new SceneObject("Grove");
        foreach (var at in TreeSpots) HarvestTemplates.Tree.Instantiate(at + offset, Quaternion.Identity, grove.Transform);

        var quarry = new SceneObject("Rocks");
        foreach (var at in RockSpots) HarvestTemplates.Rock.Instantiate(at + offset, Quaternion.Identity, quarry.Transform);

        Field("Grass field", HarvestTemplates.Grass.Prototype, offset + new Vector3(-13.5f, 0, -13.5f), offset + new Vector3(-4.5f, 0, -5.5f), new GridSize(5, 1, 4));
        Field("Wheat field", HarvestTemplates.Wheat.Prototype, offset + new Vector3(4.5f, 0, -13.5f), offset + new Vector3(13.5f, 0, -5.5f), new GridSize(5, 1, 4));

        // A few tufts by the spawn so the scythe comes out within the first steps.
        var tufts = new SceneObject("Tufts");
        foreach (var at in new[] { new Vector3(-2.5f, 0, 1.5f), new Vector3(-1.5f, 0, 2.5f), new Vector3(-3, 0, 3.2f) })
        {
            HarvestTemplates.Grass.Instantiate(at + offset, Quaternion.Identity, tufts.Transform);
        }
    }

    private static void Field(string name, Plant plant, Vector3 min, Vector3 max, GridSize grid)
    {
        var o = new SceneObject(name);
        var lo = new SceneObject("Min", o.Transform);
        lo.Transform.Position = min;
        var hi = new SceneObject("Max", o.Transform);
        hi.Transform.Position = max;
        Part.Box(o.Transform, "Soil", Palette.Soil, (min + max) * 0.5f + new Vector3(0, 0.01f, 0), new Vector3(max.X - min.X + 1.2f, 0.04f, max.Z - min.Z + 1.2f));
        var spawner = o.AddComponent<PlantSpawner>();
        spawner.prefabs = new[] { plant };
        spawner.gridSize = grid;
        spawner.offsetRange = new Vector2(0.35f, 0.65f);
        spawner.minPos = lo.Transform;
        spawner.maxPos = hi.Transform;
        spawner.delay = 0.06f;
    }
}
