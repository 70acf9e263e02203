/*
 * Prepares a save on disk before the game runs, and gives scenarios short helpers to drive and
 * read a running farm. Seed, WithFields and ServicesFile write into the play folder, so the
 * scenarios call them ahead of Play.Start. Carried, Press and RunUntil work on the live scene and
 * the running session, so they come after it.
 */
using Hayfield.Content.Templates;
using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Progression;

/// <summary>Saves a farmer who has come some way, and small steps a player takes on screens.</summary>
internal static class ProgressionSeed
{
    public const string Bridge = "groundTilePaidPrice_d8e9510c-5eb7-473a-9b88-5a832ca0f18a";
    public const string Fields = "groundTilePaidPrice_f044a065-b6c2-45e1-8805-32d222b4c9b4";

    /// <summary>Coins, carried goods, XP and saved values (ints, or strings given as "s:text").</summary>
    public static void Seed(Play play, int coins, int xp = 0, string carried = "", params (string Key, object Value)[] values)
    {
        Directory.CreateDirectory(play.Folder);
        var store = new PreferencesStore(play.Folder, _ => { });
        store.Load();
        // The carried text is spliced in raw after the coin entry, so it must be empty or begin
        // with a comma, as in ,{"id":"wood","count":6}.
        store.SetString("resources_" + PlayerTemplates.PlayerId, "{\"list\":[{\"id\":\"coin\",\"count\":" + coins + "}" + carried + "]}");
        store.SetInt("playerXp", xp);
        foreach (var (key, value) in values)
        {
            // The runtime type picks the setter: a string is stored whole, and anything else is
            // unboxed as int, so a boxed long or float throws.
            if (value is string s) store.SetString(key, s);
            else store.SetInt(key, (int)value);
        }
        store.Save();
    }

    public static void WithFields(Play play, int coins, params (string, object)[] more) =>
        Seed(play, coins, 60, "", [(Bridge, 20), (Fields, 45), .. more]);

    public static void ServicesFile(Play play, string json)
    {
        Directory.CreateDirectory(play.Folder);
        File.WriteAllText(Path.Combine(play.Folder, Game.Services.Ads.ServicesFile.FileName), json);
    }

    /// <summary>
    /// Gives 0 when no pack has this id, but needs a player in the scene.
    /// </summary>
    public static int Carried(string id)
    {
        foreach (var p in SceneObject.FindFirst<Humanoid_Player>()!.Resources) if (p.ResourceInfo.Id == id) return p.Count;
        return 0;
    }

    public static void Press(Play play, Key key)
    {
        Input.FeedKey(key, true);
        play.Run(1f / 60f);
        Input.FeedKey(key, false);
        play.Run(1f / 60f);
    }

    /// <summary>Runs until the condition holds or the time is up; false then.</summary>
    public static bool RunUntil(Play play, Func<bool> condition, float seconds)
    {
        // Checks before each frame, so a condition that already holds costs no time; 3 seconds
        // allow 180 frames, and the check after the loop sees the last one's result.
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return true;
            play.Run(1f / 60f);
        }
        return condition();
    }
}
