using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;
using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.Scenarios.Tests.Hardening;

/// <summary>A play recorded on the real farm and played back on a fresh profile: the same state, the same save.</summary>
public sealed class ReplayScenarios
{
    /// <summary>Half a minute: chopping in the grove, over to the rocks, a pause, keys, the shop.</summary>
    private static List<string> Round()
    {
        var lines = new List<string>();
        lines.AddRange(Script.Walk(0.5, new Vector2(-6.5f, 9.5f), 1.75));
        lines.AddRange(Script.Walk(8, new Vector2(1f, 0f), 3.5));
        lines.Add("{\"t\": 13, \"pause\": true}");
        lines.Add("{\"t\": 13.5, \"pause\": false}");
        lines.Add(Script.Key(14, "S", true));
        lines.Add(Script.Key(16, "S", false));
        lines.Add("{\"t\": 17, \"debug\": \"clock +20m\"}");
        lines.AddRange(Script.Walk(18, new Vector2(1f, 0.4f), 2.5));
        return lines;
    }

    private const string Start = "2026-12-23T10:00:00Z";

    [Fact]
    public void A_recorded_play_replays_on_a_fresh_profile_to_the_same_state_and_the_same_save_bytes()
    {
        using var recorded = new Play();
        string file = Path.Combine(Path.GetTempPath(), "hayfield-replay-" + Guid.NewGuid().ToString("N") + ".jsonl");
        string saved = Path.ChangeExtension(file, ".mid.jsonl");
        try
        {
            // A profile already under way, as a player's would be: the replay must start from it, not from nothing.
            FarmTour.SeedSave(recorded.Folder);
            var session = recorded.Start(script: Round(), seed: 21, startTime: Start, configure: o =>
            {
                o.RecordPath = file;
                // Five seconds of memory: a play six times as long spills its older stretches beside the save.
                o.RecordInMemory = 300;
            });
            recorded.Run(10);
            // A command from the debug panel, as its button runs it: it lands at the start of the next frame.
            SceneObject.FindFirst<DebugConsolePanel>()!.RunCommand("coins 300");
            recorded.Run(10);
            Assert.True(session.SaveReplay(saved, out string why), why);
            Assert.True(Directory.GetFiles(Path.Combine(recorded.Folder, "replays"), "*.partial.jsonl").Length == 1, "memory did not spill");
            // It plays from the start, and a watcher is taken to the stretch memory still held.
            Assert.InRange(ReplayFile.Load(saved).Header.WatchFrom, 900, 1200);
            recorded.Run(10);
            recorded.Quit();
            Assert.Empty(Directory.GetFiles(Path.Combine(recorded.Folder, "replays"), "*.partial.jsonl"));
            Assert.Empty(recorded.Errors);
            byte[] recordedSave = File.ReadAllBytes(Path.Combine(recorded.Folder, "prefs.json"));
            string recording = File.ReadAllText(file);
            foreach (string line in new[] { "\"debug\":\"coins 300\"", "\"debug\":\"clock +20m\"", "\"pause\":true", "\"key\":\"S\"", "\"end\":\"quit\"" })
            {
                Assert.Contains(line, recording, StringComparison.Ordinal);
            }
            // The clock's pause replays with its command, not as lines of its own.
            Assert.Single(recording.Split('\n'), l => l.Contains("\"pause\":true", StringComparison.Ordinal));

            // The whole recording, then the stretch saved from memory mid-play, each on a fresh folder.
            foreach (string replay in new[] { file, saved })
            {
                using var watched = new Play();
                var r = ReplayFile.Load(replay);
                var s = watched.Start(configure: o => o.Replay = r);
                while (!s.QuitRequested) s.Step(1f / 60f, Play.Screen);
                s.Quit();
                Assert.Empty(watched.Errors);
                Assert.True(s.Outcome is { Same: true }, $"{Path.GetFileName(replay)}: {s.Outcome?.Describe()}");
                if (replay == file)
                {
                    byte[] replayedSave = File.ReadAllBytes(Path.Combine(watched.Folder, "prefs.json"));
                    Assert.True(recordedSave.AsSpan().SequenceEqual(replayedSave), "the replay saved a different profile");
                }
                watched.Quit();
            }

            // One input changed on the way: the replay says where it first parted from the recording.
            string[] lines = File.ReadAllLines(file);
            int moved = Array.FindIndex(lines, l => l.Contains("\"pointer\":\"move\"", StringComparison.Ordinal) && l.Contains("\"f\":3", StringComparison.Ordinal));
            Assert.True(moved > 0);
            lines[moved] = lines[moved].Replace("\"x\":0.", "\"x\":0.1", StringComparison.Ordinal);
            File.WriteAllLines(file, lines);
            using (var changed = new Play())
            {
                var s = changed.Start(configure: o => o.Replay = ReplayFile.Load(file));
                while (!s.QuitRequested) s.Step(1f / 60f, Play.Screen);
                s.Quit();
                Assert.False(s.Outcome!.Same);
                Assert.StartsWith("replay: differs at frame ", s.Outcome.Describe(), StringComparison.Ordinal);
                changed.Quit();
            }
        }
        finally
        {
            File.Delete(file);
            File.Delete(saved);
        }
    }

    [Fact]
    public void Ads_answering_from_a_thread_in_real_time_replay_at_the_frames_they_came_on()
    {
        string file = Path.Combine(Path.GetTempPath(), "hayfield-replay-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // The recording and its replay must both follow an earlier run of this process: the helpers' labels
            // still find the canvas an earlier runtime left (SceneObject.FindWithTag), so a process's first run
            // builds its farm a little differently from the later ones.
            using (var before = new Play())
            {
                before.Start();
                before.Run(0.1f);
                before.Quit();
            }
            using (var recorded = new Play())
            {
                // As in the window: the ad service's answers come from a timer thread, after real seconds.
                var thread = new Game.Services.Ads.ThreadAdTimer();
                Game.Services.Ads.AdUnitEngine.NotificationTimer = thread;
                var session = recorded.Start(configure: o =>
                {
                    o.RecordPath = file;
                    o.ThreadTimers = true;
                });
                for (int i = 0; i < 150; i++)
                {
                    session.Step(1f / 60f, Play.Screen);
                    Thread.Sleep(16);
                }
                recorded.Quit();
                // One process plays one run: a timer of this run still to fire would hand its answer to the next.
                for (int i = 0; i < 400 && thread.Pending > 0; i++) Thread.Sleep(10);
                Assert.Equal(0, thread.Pending);
            }
            Assert.Contains("\"timer\":", File.ReadAllText(file), StringComparison.Ordinal);

            using var watched = new Play();
            var replay = ReplayFile.Load(file);
            Assert.True(replay.Header.ThreadTimers);
            Game.Services.Ads.AdUnitEngine.NotificationTimer = new Game.Services.Ads.ReplayAdTimer();
            var s = watched.Start(configure: o => o.Replay = replay);
            while (!s.QuitRequested) s.Step(1f / 60f, Play.Screen);
            s.Quit();
            Assert.True(s.Outcome is { Same: true }, s.Outcome?.Describe());
            watched.Quit();
        }
        finally
        {
            Game.Services.Ads.AdUnitEngine.NotificationTimer = Game.Services.Ads.FrameAdTimer.Shared;
            File.Delete(file);
        }
    }

    [Fact]
    public void A_damaged_or_foreign_replay_is_refused_in_one_line()
    {
        using var play = new Play();
        string file = Path.Combine(play.Folder, "rec.jsonl");
        Directory.CreateDirectory(play.Folder);
        var session = play.Start(script: new[] { Script.Key(0.2, "W", true), Script.Key(0.5, "W", false) }, configure: o =>
        {
            o.RecordPath = file;
            o.RecordInMemory = 600;
        });
        play.Run(1);
        // A link standing where the replays go is not written through, as for the save.
        string elsewhere = Path.Combine(play.Folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateSymbolicLink(Path.Combine(play.Folder, Replays.FolderName), elsewhere);
        Assert.False(session.SaveReplay(Path.Combine(play.Folder, Replays.FolderName, "r.jsonl"), out string why));
        Assert.Contains("is a link", why, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(elsewhere));
        play.Quit();
        string[] good = File.ReadAllLines(file);

        var cases = new (string Name, Func<string[], string[]> Damage, string Expected)[]
        {
            ("an input script", _ => ["{\"t\": 0.5, \"quit\": true}"], "not a replay this game can play"),
            ("cut mid-line", l => [.. l[..^1], l[^1][..10]], "damaged"),
            ("a profile bit flipped", l => [HeaderWith(l[0], "\"seed\":1", "\"seed\":1,\"profile\":\"AAAA\",\"profileHash\":\"00\""), .. l[1..]], "damaged"),
            ("a line out of order", l => [l[0], l[^1], .. l[1..^1]], "damaged"),
            ("empty", _ => [], "it is empty"),
        };
        foreach (var (name, damage, expected) in cases)
        {
            string path = Path.Combine(play.Folder, "case.jsonl");
            File.WriteAllLines(path, damage(good));
            var e = Assert.Throws<InputScriptException>(() => ReplayFile.Load(path));
            Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{name}: {e.Message}");
            Assert.DoesNotContain('\n', e.Message);
        }

        // Another build's recording is read, then refused before anything plays.
        var foreign = ReplayFile.Parse([HeaderWith(good[0], "\"version\":\"", "\"version\":\"0.0.1-other"), .. good[1..]], "old.jsonl");
        string? refusal = foreign.Refusal(Hayfield.Content.ContentRoot.Build, "old.jsonl");
        Assert.NotNull(refusal);
        Assert.Contains("another build", refusal, StringComparison.Ordinal);
        Assert.Null(ReplayFile.Parse(good, "rec.jsonl").Refusal(Hayfield.Content.ContentRoot.Build, "rec.jsonl"));
    }

    private static string HeaderWith(string header, string find, string replace)
    {
        if (find == "\"seed\":1")
        {
            // Swap whatever profile the header holds for one whose hash cannot match.
            var node = System.Text.Json.Nodes.JsonNode.Parse(header)!.AsObject();
            node["profile"] = "AAAA";
            node["profileHash"] = "00";
            return node.ToJsonString();
        }
        return header.Replace(find, replace, StringComparison.Ordinal);
    }
}
