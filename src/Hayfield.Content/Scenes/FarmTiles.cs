using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Content.Models;
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;
using Hayfield.Game.Progression;
using Hayfield.Game.Services;
using Hayfield.Game.World;

namespace Hayfield.Content.Scenes;

/// <summary>
/// The ring of tiles around the meadow, each bought with coins: what it costs, the level it needs and
/// what it holds. Prices grow with the order of opening; the ids are what saves refer to.
/// </summary>
public static class FarmTiles
{
    public const float TileSize = FarmScene.TileSize;

    /// <summary>XP for each tile bought.</summary>
    public const int TileXp = 12;

    /// <summary>The bots that carry the field's wheat to its storage; more are bought at the upgrade spot.</summary>
    public static readonly UpgradeInfo_Int FieldBots = new()
    {
        Name = "Field bots",
        key = "fieldBots",
        title = "Field bots",
        description = "Bots carry cut wheat to the silo.",
        values = { new(1, 0), new(2, 80), new(3, 200), new(4, 400) },
    };

    public static readonly UpgradeInfo_Int WheatSiloCapacity = new()
    {
        Name = "Wheat silo",
        key = "wheatSiloCapacity",
        title = "Wheat silo",
        description = "How much wheat the silo holds.",
        values = { new(EconomyTuning.WheatStorageCapacity, 0), new(100, 150), new(160, 350) },
    };

    private sealed record Plot(int X, int Z, string Name, Guid Id, int Price, int Level, Action<Transform> Build);

    private static IEnumerable<Plot> Plots() => new[]
    {
        new Plot(2, 0, BridgeName, new Guid("d8e9510c-5eb7-473a-9b88-5a832ca0f18a"), 20, 1, Bridge),
        new Plot(2, -1, "Fields", new Guid("f044a065-b6c2-45e1-8805-32d222b4c9b4"), 45, 1, Fields),
        new Plot(0, 2, "North grove", new Guid("c40a0ebd-923e-4597-8653-ec4d4cea804a"), 60, 1, p => Grove(p, 7)),
        new Plot(1, -2, "Mill", new Guid("36ab3bef-13f4-426a-85c8-4b9f39cf51ad"), 90, 2, Mill),
        new Plot(-2, 0, "West meadow", new Guid("25f67907-44ad-4d47-9fc4-a28fc5c67d31"), 80, 2, p => GrassField(p, 6, 5)),
        new Plot(2, 1, "Quarry", new Guid("f261d2bb-98ea-4cb7-afac-366f841e18c6"), 100, 2, p => Quarry(p, 6)),
        new Plot(-1, 2, "Old wood", new Guid("9224a045-14d6-4f9b-8f46-e29e17487397"), 120, 3, p => Grove(p, 9)),
        new Plot(1, 2, "Stony hill", new Guid("e90c60c2-7b56-4daa-a489-a976a47d5436"), 130, 3, p => { Quarry(p, 4); Grove(p, 3); }),
        new Plot(0, -2, "South field", new Guid("f7706ac0-12a9-4238-afe8-68165b20689c"), 140, 3, p => WheatField(p, 6, 5)),
        new Plot(-2, -1, "Pasture", new Guid("fcbb837d-b6eb-444b-8b5d-ddfa5d841898"), 160, 3, p => GrassField(p, 7, 6)),
        new Plot(-2, 1, "Birch corner", new Guid("603df996-ad60-4cd1-bcc3-e17713d779ee"), 180, 4, p => Grove(p, 8)),
        new Plot(-1, -2, "Long field", new Guid("422a10a7-4740-4f2a-aeb8-0c8a212b77d5"), 200, 4, p => WheatField(p, 7, 6)),
        new Plot(2, 2, "Far quarry", new Guid("443d2848-6bbb-452e-9038-dcb640f142b6"), 240, 4, p => Quarry(p, 8)),
        new Plot(2, -2, "Far field", new Guid("af6a0b5f-e750-4366-b251-1695d84f7c4b"), 260, 5, p => WheatField(p, 7, 7)),
        new Plot(-2, 2, "Deep wood", new Guid("31c8a096-43ea-436f-8d7c-15f38185bcc8"), 300, 5, p => Grove(p, 10)),
        new Plot(-2, -2, "Far pasture", new Guid("f4be9644-54e9-413a-ab57-7f6d521920ce"), 320, 5, p => GrassField(p, 7, 7)),
        new Plot(3, -1, PensZone.CowPenName, PensZone.CowPenId, PensZone.CowPenPrice, PensZone.CowPenLevel, PensZone.CowPen),
        new Plot(3, -2, PensZone.SheepPenName, PensZone.SheepPenId, PensZone.SheepPenPrice, PensZone.SheepPenLevel, PensZone.SheepPen),
        new Plot(PondZone.GridX, PondZone.GridZ, PondZone.Name, PondZone.Id, PondZone.Price, PondZone.Level, PondZone.Build),
        new Plot(WoodsZone.GridX, 0, WoodsZone.Name, WoodsZone.WoodsId, WoodsZone.Price, WoodsZone.Level, WoodsZone.Build),
        new Plot(FairgroundZone.GridX, FairgroundZone.GridZ, "Fairground", FairgroundZone.Id, FairgroundZone.Price, FairgroundZone.Level, FairgroundZone.Build),
        new Plot(ShowgroundZone.GridX, ShowgroundZone.GridZ, ShowgroundZone.Name, ShowgroundZone.Id, ShowgroundZone.Price, ShowgroundZone.Level, ShowgroundZone.Build),
    };

    /// <summary>The ids and prices of the tiles, for the content check.</summary>
    public static IEnumerable<(string Name, Guid Id, int Price, int Level)> Sheet()
    {
        foreach (var p in Plots()) yield return (p.Name, p.Id, p.Price, p.Level);
    }

    /// <summary>Which tiles of the grid are bought ones (the rest of the grid beyond is scenery).</summary>
    public static bool IsPlot(int x, int z)
    {
        foreach (var p in Plots())
        {
            if (p.X == x && p.Z == z) return true;
        }
        return false;
    }

    /// <summary>The first plot, crossing the creek east of the meadow: the first-play guide leads to it.</summary>
    public const string BridgeName = "Bridge";

    /// <summary>Places every tile, the map that rebuilds the walkable ground, and the level flips; returns the tiles.</summary>
    public static List<GroundTile> Build(XPManager xp)
    {
        ArgumentNullException.ThrowIfNull(xp);
        xp.groundTileUnlockedXp = TileXp;
        var farm = new SceneObject("Tiles");
        farm.SetActive(false);
        var map = farm.AddComponent<Map>();
        var placed = new List<GroundTile>();
        // On the parent, so prices are set before the tiles wake.
        var prices = farm.AddComponent<Data.TilePriceTuner>();
        foreach (var plot in Plots())
        {
            var centre = new Vector3(plot.X * TileSize, 0, plot.Z * TileSize);
            var plan = new TilePlan(plot.Id, plot.Name, plot.Price, plot.Level, ResourceKinds.Coin, SignSide(plot.X, plot.Z), plot.Build, GroundLayer: Layers.Ground);
            var tile = TileTemplates.LockedTile(farm.Transform, centre, plan);
            tile.SceneObject.Name = "Tile " + plot.Name;
            map.unlockables.Add(tile);
            placed.Add(tile);
            prices.tiles.Add((Data.RemoteTuning.TileKey(plot.Name), tile));
            var counter = tile.SceneObject.AddComponent<GroundTileAnalyticsManager_Counter>();
            counter.key = "groundTile";
            if (plot.Level > 1) tile.SceneObject.AddComponent<OnPlayerLeveledUp>().onLeveledUp.Add(tile.AnimateLevelReached);
        }
        // The storage-full notice covers every storage of the tiles.
        var storages = new List<ResourceStorage>();
        farm.GetComponentsInChildren(storages, includeInactive: true);
        ServiceTemplates.StorageNotice(farm.Transform, storages);
        AlertTemplates.StorageAlerter(farm.Transform, storages);
        farm.SetActive(true);
        foreach (var problem in PropsOutsideTheirTiles(farm.Transform)) Log.Error("Content: " + problem);
        return placed;
    }

    /// <summary>
    /// What a plot holds must stand inside it: any shape of a plot's contents reaching over its edge (onto
    /// the next plot, which may still be for sale) is named with its plot.
    /// </summary>
    public static List<string> PropsOutsideTheirTiles(Transform tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        const float slack = 0.05f;
        const float StandingHeight = 0.12f;
        var problems = new List<string>();
        var renderers = new List<Hayfield.Engine.Rendering.MeshRenderer>();
        for (int i = 0; i < tiles.ChildCount; i++)
        {
            var tile = tiles.GetChild(i);
            var centre = tile.Position;
            Transform? content = null;
            for (int c = 0; c < tile.ChildCount; c++)
            {
                if (tile.GetChild(c).SceneObject.Name == "Content") content = tile.GetChild(c);
            }
            if (content is null) continue;
            renderers.Clear();
            content.SceneObject.GetComponentsInChildren(renderers, true);
            foreach (var r in renderers)
            {
                // Only what stands counts: rings, soil and painted shadows lying flat on the ground may lap over.
                if (r.Color.A < 1f || SwitchedOff(r.Transform, content)) continue;
                var m = r.Transform.LocalToWorld;
                if (m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)) < StandingHeight) continue;
                // The unit shape's half extents along x and z once turned and scaled.
                float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
                float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
                float dx = MathF.Abs(m.M41 - centre.X) + hx, dz = MathF.Abs(m.M43 - centre.Z) + hz;
                if (dx > TileSize * 0.5f + slack || dz > TileSize * 0.5f + slack)
                {
                    problems.Add($"{tile.SceneObject.Name}: '{PathOf(r.Transform, tile)}' reaches {MathF.Max(dx, dz) - TileSize * 0.5f:0.00} past the tile's edge.");
                }
            }
        }
        return problems;
    }

    // A part switched off below the contents (a tree's other states, a mini-game's stage far away) is not on the plot.
    private static bool SwitchedOff(Transform t, Transform content)
    {
        for (var p = t; p is not null && p != content; p = p.Parent)
        {
            if (!p.SceneObject.ActiveSelf) return true;
        }
        return false;
    }

    private static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var p = t; p is not null && p != root; p = p.Parent) parts.Add(p.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The edge of a tile that faces ground opened before it (the meadow, or the ring tile beside).</summary>
    internal static Vector3 SignSide(int x, int z)
    {
        if (Math.Abs(x) == 2 && Math.Abs(z) <= 1) return new Vector3(-Math.Sign(x), 0, 0);
        if (Math.Abs(z) == 2 && Math.Abs(x) <= 1) return new Vector3(0, 0, -Math.Sign(z));
        if (Math.Abs(z) == 3 && x == 0) return new Vector3(0, 0, -Math.Sign(z)); // beyond the ring: faces the tile before it
        return new Vector3(-Math.Sign(x), 0, 0); // corners face the tile toward the middle column
    }

    // ---- What the tiles hold ----

    private static void Bridge(Transform tile)
    {
        Part.Box(tile, "Creek", Palette.Water, new Vector3(0, 0.02f, 0), new Vector3(2.6f, 0.04f, TileSize));
        Part.Box(tile, "Bank W", Palette.Dirt, new Vector3(-1.45f, 0.03f, 0), new Vector3(0.3f, 0.06f, TileSize));
        Part.Box(tile, "Bank E", Palette.Dirt, new Vector3(1.45f, 0.03f, 0), new Vector3(0.3f, 0.06f, TileSize));
        Part.Box(tile, "Deck", Palette.Plank, new Vector3(0, 0.18f, 0), new Vector3(3.6f, 0.12f, 2.4f));
        Part.Box(tile, "Rail N", Palette.Wood, new Vector3(0, 0.55f, 1.15f), new Vector3(3.6f, 0.1f, 0.1f));
        Part.Box(tile, "Rail S", Palette.Wood, new Vector3(0, 0.55f, -1.15f), new Vector3(3.6f, 0.1f, 0.1f));
        Grove(tile, 2, new Vector3(3.1f, 0, 2.9f), 1.2f);
    }

    private static void Fields(Transform tile)
    {
        var field = WheatField(tile, 5, 4, new Vector3(-1f, 0, 1.5f), 6.5f, 5f);
        var pen = new SceneObject("Pen", tile);
        var lo = Part.Pivot(pen.Transform, "Min", new Vector3(-4.4f, 0, -1.2f));
        var hi = Part.Pivot(pen.Transform, "Max", new Vector3(2.4f, 0, 4.4f));
        var bounds = pen.AddComponent<Bounds>();
        bounds.minPos = lo.Transform;
        bounds.maxPos = hi.Transform;
        _ = field;

        var silo = EconomyTemplates.Storage(tile, tile.TransformPoint(new Vector3(3.2f, 0, -2.5f)), new Guid("ac12651c-a57d-4a38-abfc-8ad68fbefb06"), ResourceKinds.Wheat, WheatSiloCapacity);
        var storage = silo.GetComponent<ResourceStorage>()!;
        // Bots hand in at the silo's door.
        EconomyTemplates.BotDropOff(silo.Transform, "Bot drop-off", new Vector3(1.8f, 0, -0.4f), 1.2f, storage);

        TileTemplates.BotShed(tile, tile.TransformPoint(new Vector3(-3.2f, 0, -3.3f)), TileTemplates.Bot(ResourceKinds.Wheat, Layers.Pickup), bounds, storage, FieldBots);
        UpgradeTemplates.Spot(tile, tile.TransformPoint(new Vector3(-0.2f, 0, -3.6f)), "Field upgrades", UpgradeTemplates.FieldUpgrades());
        // The second plot bought: from now on the lucky lamb visits.
        AdRewardVisitors.Spawner(tile);
    }

    private static void Mill(Transform tile)
    {
        EconomyTemplates.Mill(tile, tile.TransformPoint(new Vector3(0.5f, 0, 1f)), new Guid("bd17db35-1f44-477f-a95a-f6a81c0506bb"));
        WheatField(tile, 4, 2, new Vector3(0, 0, -3f), 7f, 2.5f);
    }

    /// <summary>Trees scattered round <paramref name="at"/> (the tile's middle) within <paramref name="spread"/>, crowns inside the tile.</summary>
    internal static void Grove(Transform tile, int trees, Vector3? at = null, float spread = 3.4f)
    {
        var grove = new SceneObject("Grove", tile);
        var centre = at ?? Vector3.Zero;
        for (int i = 0; i < trees; i++)
        {
            float a = i * 2.39996f; // golden angle: an even scatter
            float r = spread * (0.3f + 0.7f * MathF.Sqrt((i + 0.5f) / trees));
            var local = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            HarvestTemplates.Tree.Instantiate(tile.TransformPoint(local), Quaternion.Identity, grove.Transform);
        }
    }

    internal static void Quarry(Transform tile, int rocks)
    {
        var quarry = new SceneObject("Rocks", tile);
        for (int i = 0; i < rocks; i++)
        {
            float a = i * 2.39996f + 1f;
            float r = 0.9f + 2.9f * MathF.Sqrt((i + 0.5f) / rocks);
            HarvestTemplates.Rock.Instantiate(tile.TransformPoint(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r)), Quaternion.Identity, quarry.Transform);
        }
    }

    internal static SceneObject GrassField(Transform tile, int nx, int nz) => Field(tile, "Grass field", HarvestTemplates.Grass.Prototype, nx, nz, Vector3.Zero, 7.5f, 7.5f);

    internal static SceneObject WheatField(Transform tile, int nx, int nz) => WheatField(tile, nx, nz, Vector3.Zero, 7.5f, 7.5f);

    private static SceneObject WheatField(Transform tile, int nx, int nz, Vector3 centre, float width, float depth) =>
        Field(tile, "Wheat field", HarvestTemplates.Wheat.Prototype, nx, nz, centre, width, depth);

    private static SceneObject Field(Transform tile, string name, Plant plant, int nx, int nz, Vector3 centre, float width, float depth)
    {
        var o = new SceneObject(name, tile);
        o.Transform.LocalPosition = centre;
        var lo = Part.Pivot(o.Transform, "Min", new Vector3(-width * 0.5f, 0, -depth * 0.5f));
        var hi = Part.Pivot(o.Transform, "Max", new Vector3(width * 0.5f, 0, depth * 0.5f));
        Part.Box(o.Transform, "Soil", Palette.Soil, new Vector3(0, 0.01f, 0), new Vector3(width + 1.2f, 0.04f, depth + 1.2f));
        var spawner = o.AddComponent<PlantSpawner>();
        spawner.prefabs = new[] { plant };
        spawner.gridSize = new GridSize(nx, 1, nz);
        spawner.offsetRange = new Vector2(0.35f, 0.65f);
        spawner.minPos = lo.Transform;
        spawner.maxPos = hi.Transform;
        spawner.delay = 0.05f;
        return o;
    }
}
