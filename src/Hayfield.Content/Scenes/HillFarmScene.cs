/*
 * Assembles the hill farm in one pass when Build is called: ground first, then scenery, shop,
 * plots and portal, then the farmer and the HUD's screens. One plot table drives the rest: Ground
 * leaves out the cells it names, Tiles puts a locked tile on each, and Sheet lists the same rows
 * without their builders. Cells are counted from the centre of the hill top and become world
 * positions through TileSize. The camera, HUD and XP manager made early in Build are passed on to
 * later steps, which fixes much of the order.
 */
using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Navigation;
using Hayfield.Engine.Physics;
using Hayfield.Game.Progression;
using Hayfield.Game.World;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The hill farm, the second world, reached through the showground's portal: a meadow of 3 x 3 tiles on a
/// hill top with its own shop, a grove and rocks, four plots of its own to buy (their own ids, so each world
/// keeps its own payments) and the portal home. The farmer's stack, level and settings come along.
/// </summary>
public static class HillFarmScene
{
    public const string Name = "hills";
    public const string PortalTitle = "Hill farm";
    public const string AnalyticsName = "HillFarm";
    public const string HomeTitle = "Home farm";
    public const string HomeAnalyticsName = "HomeFarm";

    /// <summary>Its index among the registered scenes (after the farm and the machinery stage).</summary>
    public const int Index = 2;

    /// <summary>The home farm's index.</summary>
    public const int HomeIndex = 0;

    public const float TileSize = FarmScene.TileSize;
    /// <summary>
    /// Cells run from -Extent to Extent on both axes, so 2 gives a 5 x 5 grid: 9 meadow cells
    /// inside a ring of 16, of which the plots take 4 and hillside fills 12.
    /// </summary>
    public const int Extent = 2;

    public static readonly Vector3 SpawnPoint = new(0, 0, -1.5f);
    public static readonly Vector3 ShopSpot = new(-6f, 0, 4f);
    public static readonly Vector3 PortalSpot = new(3.5f, 0, -6.5f);

    /// <summary>
    /// X and Z are cell indices, not metres. Id must be unique and stay the same once players have
    /// paid, as payments are kept under it.
    /// </summary>
    private sealed record Plot(int X, int Z, string Name, Guid Id, int Price, int Level, Action<Transform> Build);

    /// <summary>
    /// Each call builds a new array, so compare plots by value or Id, not by reference. Every plot
    /// sits on an axis two cells out, which puts it edge to edge with the meadow; Tiles relies on
    /// this when it works out the side facing the centre.
    /// </summary>
    private static IEnumerable<Plot> Plots() => new[]
    {
        new Plot(0, 2, "Hill orchard", new Guid("0b7d6e2a-41c9-4f83-b5e0-9a2c1d8f7e34"), 60, 1, p => FarmTiles.Grove(p, 8)),
        new Plot(2, 0, "Hill quarry", new Guid("7f2a9c41-d3b8-4e6a-8f10-5c4e2b9d0a71"), 80, 1, p => FarmTiles.Quarry(p, 6)),
        new Plot(0, -2, "Hill wheat", new Guid("c5e81f3a-2b74-4d9c-a6e2-3f0b8d1c7a96"), 100, 2, p => FarmTiles.WheatField(p, 6, 5)),
        new Plot(-2, 0, "Hill pasture", new Guid("9a4d2c7e-6f15-4b38-b2d9-e1c07a5f3b28"), 90, 2, p => FarmTiles.GrassField(p, 6, 6)),
    };

    /// <summary>The plots of the hill farm, for the content check.</summary>
    public static IEnumerable<(string Name, Guid Id, int Price, int Level)> Sheet()
    {
        foreach (var p in Plots()) yield return (p.Name, p.Id, p.Price, p.Level);
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        // Must come first: the HUD and camera it returns are arguments to the steps below.
        var (camera, hud) = FarmWorld.Start(SpawnPoint);
        camera.Background = Palette.Sky;

        Ground();
        Centre();
        EconomyTemplates.Shop(null, ShopSpot);
        // Made before the farmer, because FarmWorld.Farmer re-parents the XP manager under the
        // player.
        var xp = FarmWorld.Levels(hud);
        Tiles(xp);
        var home = new SceneObject("Way home");
        SpotTemplates.Portal(home.Transform, PortalSpot, HomeTitle, HomeIndex, HomeAnalyticsName, Palette.Meadow);

        var (player, _, _) = FarmWorld.Farmer(SpawnPoint, hud, camera, xp);
        HudTemplates.CarriedStack(hud.Transform, player);
        TimedToolTemplates.List(hud.Transform, player);
        HudTemplates.Joystick(hud.Transform, player.SceneObject.GetComponent<Game.Characters.DragInput>()!);
        Common.PoolWarmup();
        AlertTemplates.Manager(hud.Transform);

        ScreenTemplates.Toast(hud.Transform);
        ScreenTemplates.Prompt(hud.Transform);
        ServiceTemplates.Banner(hud.Transform);
        SpotTemplates.TripScreen(hud.Transform);
        // Created ahead of the settings screen, which takes it as an argument.
        var rate = ServiceTemplates.RatePrompt(hud.Transform);
        ScreenTemplates.Settings(hud.Transform, rate);
        AdTemplates.Screens(hud.Transform);
        DebugPanelTemplate.Build(hud.Transform);
        HudTemplates.TouchMarkers(hud.Transform);
    }

    /// <summary>The hill top's ground: the meadow solid and walkable, the plots bring their own, the rest is hillside.</summary>
    private static void Ground()
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        for (int x = -Extent; x <= Extent; x++)
        {
            for (int z = -Extent; z <= Extent; z++)
            {
                bool meadow = Math.Abs(x) <= 1 && Math.Abs(z) <= 1;
                // A plot's cell stays empty here because Tiles puts a locked tile at the same
                // centre; drawing both would overlap them.
                if (IsPlot(x, z)) continue;
                var tile = new SceneObject($"Tile {x},{z}", ground.Transform) { Layer = Layers.Ground };
                // The turf box reaches from 0.5 below the tile's origin up to it, so its top lies
                // at the tile's own height: 0 on the meadow, 0.6 lower on the hillside.
                tile.Transform.Position = new Vector3(x * TileSize, meadow ? 0 : -0.6f, z * TileSize);
                // Even sums of x and z take one green and odd sums the other, as on a chessboard.
                // Negative cells work too: -1 % 2 is -1, which is still not 0.
                var color = meadow ? ((x + z) % 2 == 0 ? Palette.Meadow : Palette.Grass) : Palette.Outskirts;
                Part.Box(tile.Transform, "Turf", color, new Vector3(0, -0.25f, 0), new Vector3(TileSize, 0.5f, TileSize));
                // Hillside stops here as scenery only, with neither collider nor walkable ground.
                if (!meadow) continue;
                var box = tile.AddComponent<BoxCollider>();
                // Same centre and size as the turf box, so the solid surface matches the drawn
                // one; change them together.
                box.Center = new Vector3(0, -0.25f, 0);
                box.Size = new Vector3(TileSize, 0.5f, TileSize);
                tile.AddComponent<NavGround>().Size = new Vector2(TileSize, TileSize);
            }
        }
    }

    private static bool IsPlot(int x, int z)
    {
        foreach (var p in Plots())
        {
            if (p.X == x && p.Z == z) return true;
        }
        return false;
    }

    /// <summary>What the free hill top holds: a windmill of stones, a few trees and rocks, tufts by the spawn.</summary>
    private static void Centre()
    {
        var grove = new SceneObject("Grove");
        foreach (var at in new[] { new Vector3(-11.5f, 0, -8f), new Vector3(-8.5f, 0, -11.5f), new Vector3(-12.5f, 0, -12f), new Vector3(11f, 0, 11.5f), new Vector3(8f, 0, 12.5f) })
        {
            HarvestTemplates.Tree.Instantiate(at, Quaternion.Identity, grove.Transform);
        }
        var rocks = new SceneObject("Rocks");
        foreach (var at in new[] { new Vector3(11.5f, 0, -9f), new Vector3(8.5f, 0, -12f), new Vector3(-11f, 0, 11f) })
        {
            HarvestTemplates.Rock.Instantiate(at, Quaternion.Identity, rocks.Transform);
        }
        var tufts = new SceneObject("Tufts");
        foreach (var at in new[] { new Vector3(2.5f, 0, 1.5f), new Vector3(3.2f, 0, 2.6f), new Vector3(1.8f, 0, 3.2f), new Vector3(-2.6f, 0, -4f) })
        {
            HarvestTemplates.Grass.Instantiate(at, Quaternion.Identity, tufts.Transform);
        }
        // A stone cairn with a flag marks the hill top.
        var cairn = new SceneObject("Cairn");
        cairn.Transform.Position = new Vector3(5.5f, 0, 5.5f);
        Part.Ball(cairn.Transform, "Stone", Palette.Stone, new Vector3(0, 0.35f, 0), new Vector3(1.4f, 0.7f, 1.2f)).BlobShadow = true;
        Part.Ball(cairn.Transform, "Stone", Palette.StoneDark, new Vector3(0.1f, 0.9f, 0), new Vector3(0.9f, 0.5f, 0.8f));
        Part.Cylinder(cairn.Transform, "Mast", Palette.Bark, new Vector3(0, 1.8f, 0), 0.08f, 1.8f);
        Part.Box(cairn.Transform, "Flag", Palette.Violet, new Vector3(0.35f, 2.4f, 0), new Vector3(0.7f, 0.4f, 0.03f));
        var body = new SceneObject("Solid", cairn.Transform);
        var sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = 0.7f;
        sphere.Center = new Vector3(0, 0.4f, 0);
        // Equal to the collider's radius, so path finding and physics agree on how wide the cairn
        // is.
        body.AddComponent<NavObstacle>().Radius = 0.7f;
    }

    private static void Tiles(XPManager xp)
    {
        var farm = new SceneObject("Tiles");
        // Kept inactive while it is filled, so the map's list and the level listeners are complete
        // before anything under it goes active.
        farm.SetActive(false);
        var map = farm.AddComponent<Map>();
        foreach (var plot in Plots())
        {
            var centre = new Vector3(plot.X * TileSize, 0, plot.Z * TileSize);
            // Points from the plot back to the meadow: the orchard at (0, 2) gives (0, 0, -1), the
            // quarry at (2, 0) gives (-1, 0, 0). A plot off both axes would give a diagonal.
            var side = new Vector3(-Math.Sign(plot.X), 0, -Math.Sign(plot.Z));
            var plan = new TilePlan(plot.Id, plot.Name, plot.Price, plot.Level, ResourceKinds.Coin, side, plot.Build, GroundLayer: Layers.Ground);
            var tile = TileTemplates.LockedTile(farm.Transform, centre, plan);
            tile.SceneObject.Name = "Tile " + plot.Name;
            map.unlockables.Add(tile);
            // Only plots above level 1, here the wheat and the pasture, have a level still to be
            // reached, so only they listen for a level-up.
            if (plot.Level > 1) tile.SceneObject.AddComponent<OnPlayerLeveledUp>().onLeveledUp.Add(tile.AnimateLevelReached);
        }
        _ = xp;
        farm.SetActive(true);
    }
}
