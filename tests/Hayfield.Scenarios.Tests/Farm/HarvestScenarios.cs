/*
 * Plays the harvest loop from scripted steering to the save: a timed script walks the farmer to a
 * target, leaves him standing there to work, and quits. The inventory is then read from the saved
 * JSON and not from live objects, so harvesting and saving are tested together. The restart
 * scenario goes on to start the same Play again and compares the loaded inventory with the saved
 * text.
 */
using System.Numerics;
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Game.Resources;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Farm;

/// <summary>The core loop on the real farm: walk to something, stand by it, and the right tool works it.</summary>
public sealed class HarvestScenarios
{
    public static TheoryData<string, float, float, float, string, float> Trips => new()
    {
        // what, direction x and z, seconds of walking, the kind that must be carried, seconds north first
        { "a tree in the grove", -6.5f, 9.5f, 1.75f, "wood", 0f },
        // North past the stall first: its counter is solid.
        { "a rock in the north-east", 10f, 4.5f, 1.6f, "stone", 1f },
        { "the wheat field", 6.5f, -4.5f, 1.4f, "wheat", 0f },
        { "the grass field", -6.5f, -4.5f, 1.4f, "grass", 0f },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void WalkingToItAndStandingStillFillsTheSavedInventory(string what, float dx, float dz, float walk, string kind, float north)
    {
        _ = what;
        using var play = new Play();
        // For the rock, the first leg runs from 0.5 s to 1.5 s and the second from 1.6 s to 3.2 s,
        // which leaves over ten seconds of standing before the quit at 14 s. The 20 s run below
        // outlasts the script.
        var legs = north > 0 ? Script.Walk(0.5, new Vector2(0, 1), north).Concat(Script.Walk(0.6 + north, new Vector2(dx, dz), walk)) : Script.Walk(0.5, new Vector2(dx, dz), walk);
        var script = legs.Append(Script.Quit(14)).ToList();
        play.Start(script: script);
        play.Run(20);
        play.Quit();

        var save = play.ReadSave();
        string json = save.GetString("resources_" + PlayerTemplates.PlayerId, "");
        var packs = new List<ResourcePack.SerializableResourcePack>();
        Assert.True(InventoryJson.TryRead(json, packs), json);
        Assert.Contains(packs, p => p.Id == kind && p.Count > 0);
        // The coin entry just has to exist; its count is not checked, unlike that of the harvested
        // kind.
        Assert.Contains(packs, p => p.Id == "coin");
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void TheSavedInventoryComesBackAfterARestart()
    {
        using var play = new Play();
        play.Start(script: Script.Walk(0.5, new Vector2(-6.5f, 9.5f), 1.75).Append(Script.Quit(10)).ToList());
        play.Run(12);
        play.Quit();
        string before = play.ReadSave().GetString("resources_" + PlayerTemplates.PlayerId, "");

        // Started without a reset, so the farm loads what the first run saved.
        play.Start();
        play.Run(0.5f);
        var player = Hayfield.Engine.Core.SceneObject.FindFirst<Game.Characters.Humanoid_Player>()!;
        // Comparing the written text makes kinds, counts and their order all have to match. The
        // wood check after it rules out two inventories that agree but hold no harvest.
        Assert.Equal(before, InventoryJson.Write(player.Resources));
        Assert.Contains(player.Resources, p => p.ResourceInfo.Id == "wood" && p.Count > 0);
        _ = FarmScene.SpawnPoint;
    }
}
