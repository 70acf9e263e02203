/*
 * Prepares a save folder in which the four ground tiles on the way to the pens are already paid
 * for, so a scenario can start there without earning them. Seed belongs before the game starts on
 * that folder.
 */
using Hayfield.Content.Scenes;
using Hayfield.Content.Templates;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Frame;

namespace Hayfield.Scenarios.Tests.Animals;

/// <summary>A profile that has bought the way to the pens (bridge, fields, both pens) and carries hay and wheat.</summary>
internal static class PensSave
{
    public const int Xp = 300;

    public static void Seed(string folder, int grass = 60, int wheat = 60, int water = 60)
    {
        Directory.CreateDirectory(folder);
        var store = new PreferencesStore(folder, _ => { });
        store.Load();
        store.SetString("resources_" + PlayerTemplates.PlayerId,
            "{\"list\":[{\"id\":\"coin\",\"count\":0},{\"id\":\"grass\",\"count\":" + grass + "},{\"id\":\"wheat\",\"count\":" + wheat + "},{\"id\":\"water\",\"count\":" + water + "}]}");
        store.SetInt("playerXp", Xp);
        foreach (var (name, id, price, _) in FarmTiles.Sheet())
        {
            // A bought tile is one whose stored paid price equals its full price; other tiles get
            // no key here.
            if (name is "Bridge" or "Fields" or PensZone.CowPenName or PensZone.SheepPenName) store.SetInt(PrefsKeys.GroundTilePaidPrice(id), price);
        }
        store.Save();
    }
}
