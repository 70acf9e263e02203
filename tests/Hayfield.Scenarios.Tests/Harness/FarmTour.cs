using System.Globalization;
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Persistence;
using Hayfield.Game.Characters;

namespace Hayfield.Scenarios.Tests.Harness;

/// <summary>
/// A long round of the farm for a returning player with coins: buys the bridge and the fields (whose bots
/// then work on their own), chops in the grove, breaks rocks, sells at the shop, takes wheat from the silo,
/// pays into the mill, and goes round again. It is played once with the finger steered toward each stop,
/// and written down as the input script that finger made, so the same round can be replayed exactly.
/// </summary>
internal static class FarmTour
{
    public const int SeedCoins = 150;

    private static readonly Vector3 BridgeRing = new(18, 0, 0);
    private static readonly Vector3 FieldsRing = new(18, 0, -10);
    private static readonly Vector3 Silo = new(23.2f, 0, -14.9f);
    private static readonly Vector3 Wheat = new(17.5f, 0, -7.5f);
    private static readonly Vector3 MeadowSouth = new(10, 0, -14.5f);
    private static readonly Vector3 MillRing = new(10, 0, -18.2f);
    private static readonly Vector3 Tree = new(-6.5f, 0, 6.2f);
    private static readonly Vector3 Rock = new(10, 0, 7.6f);
    private static readonly Vector3 Shop = new(5, 0, -0.2f);
    private static readonly Vector3 MeadowEast = new(13, 0, -3);
    private static readonly Vector3 FieldsApproach = new(13, 0, -10);
    private static readonly Vector3 BesideShop = new(8.5f, 0, 0);

    /// <summary>The saved profile the round starts from: coins and nothing else.</summary>
    public static void SeedSave(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new PreferencesStore(folder, _ => { });
        store.Load();
        store.SetString("resources_player", "{\"list\":[{\"id\":\"coin\",\"count\":" + SeedCoins.ToString(CultureInfo.InvariantCulture) + "}]}");
        store.Save();
    }

    /// <summary>Plays the round from <see cref="SeedSave"/> for at least <paramref name="seconds"/> and returns its script, ending in a quit.</summary>
    public static List<string> Record(double seconds, int seed)
    {
        var recorder = new Recorder();
        using var play = new Play();
        SeedSave(play.Folder);
        play.Start(seed: seed);
        play.Run(0.5f);
        recorder.Walk(play, BridgeRing, 6);
        recorder.Walk(play, MeadowEast, 0);
        recorder.Walk(play, FieldsApproach, 0);
        recorder.Walk(play, FieldsRing, 8);
        while (Time.UnscaledTime < seconds)
        {
            recorder.Walk(play, Tree, 14);
            recorder.Walk(play, BesideShop, 0);
            recorder.Walk(play, Rock, 10);
            recorder.Walk(play, Shop, 6);
            recorder.Walk(play, FieldsApproach, 0);
            recorder.Walk(play, Wheat, 6);
            recorder.Walk(play, Silo, 5);
            recorder.Walk(play, MeadowSouth, 0);
            recorder.Walk(play, MillRing, 6);
            recorder.Walk(play, Shop, 6);
        }
        recorder.Lines.Add($"{{\"t\": {T(Time.UnscaledTime + 1)}, \"quit\": true}}");
        return recorder.Lines;
    }

    private static string T(double t) => t.ToString("R", CultureInfo.InvariantCulture);

    private sealed class Recorder
    {
        private bool held;
        private Vector2 last;

        public List<string> Lines { get; } = new();

        /// <summary>Steers to <paramref name="target"/> (up to 30 s, or until stuck for a second), then rests the finger there for <paramref name="stay"/> seconds.</summary>
        public void Walk(Play play, Vector3 target, float stay)
        {
            var s = play.Session!;
            var player = SceneObject.FindFirst<Humanoid_Player>()!;
            var drag = player.SceneObject.GetComponent<DragInput>()!;
            var press = new Vector2(540, 960);
            Feed(press, true);
            s.Step(1f / 60f, Play.Screen);
            var lastCheck = player.Transform.Position;
            for (int i = 0; i < 30 * 60; i++)
            {
                var to = target - player.Transform.Position;
                to.Y = 0;
                if (to.Length() <= 0.6f) break;
                if (i % 60 == 59)
                {
                    if (Vector3.Distance(lastCheck, player.Transform.Position) < 0.2f) break;
                    lastCheck = player.Transform.Position;
                }
                var from = new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y);
                Feed(from + (Vector2.Normalize(new Vector2(to.X, to.Z)) * 100f), true);
                s.Step(1f / 60f, Play.Screen);
            }
            for (int i = 0; i < stay * 60; i++)
            {
                Feed(new Vector2(drag.InitialMousePos.X, drag.InitialMousePos.Y), true);
                s.Step(1f / 60f, Play.Screen);
            }
            Feed(press, false);
            s.Step(1f / 60f, Play.Screen);
        }

        // Feeds the finger for the next frame and writes the event the script needs to do the same.
        private void Feed(Vector2 pixels, bool down)
        {
            pixels = Vector2.Clamp(pixels, Vector2.Zero, Play.Screen);
            double x = pixels.X / (double)Play.Screen.X;
            double y = 1 - (pixels.Y / (double)Play.Screen.Y);
            string at = $"\"t\": {T(Time.UnscaledTime)}, ";
            string where = $", \"x\": {T(x)}, \"y\": {T(y)}}}";
            if (down && !held) Lines.Add("{" + at + "\"pointer\": \"down\"" + where);
            else if (down && pixels != last) Lines.Add("{" + at + "\"pointer\": \"move\"" + where);
            else if (!down && held) Lines.Add("{" + at + "\"pointer\": \"up\"" + where);
            held = down;
            last = pixels;
            // What the script will feed: the fraction turned back into pixels.
            Engine.Input.Input.FeedPointer(new Vector2((float)x * Play.Screen.X, (1 - (float)y) * Play.Screen.Y), down);
        }
    }
}
