using Hayfield.Scenarios.Tests.Harness;

namespace Hayfield.App.Tests;

/// <summary>
/// The built game run twice, one process after the other, on the same round: the same save, byte for byte, and
/// the same files beside it (analytics, notifications, services); only the log (machine times) and the lock differ.
/// </summary>
// Long: left out of the inner loop (see the README), run by .ci/run.
[Trait("Tier", "Long")]
[Collection(InProcessGame.Name)]
public sealed class DeterminismAppTests
{
    [Fact]
    public void Two_headless_runs_of_the_same_round_through_the_bots_save_the_same_bytes()
    {
        using var tmp = new TempDir();
        string script = tmp.File("round.jsonl");
        File.WriteAllLines(script, FarmTour.Record(seconds: 320, seed: 8));
        var saves = new List<byte[]>();
        var others = new List<SortedDictionary<string, byte[]>>();
        foreach (string name in new[] { "first", "second" })
        {
            string save = tmp.File(name);
            FarmTour.SeedSave(save);
            var r = AppProcess.Run(new[] { "--headless", "--save-dir", save, "--seed", "8", "--start-time", "2026-12-23T10:00:00Z", "--input-script", script }, tmp.Path, timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0 && r.Stderr.Length == 0, $"exit {r.ExitCode}: {r.Stderr}");
            saves.Add(File.ReadAllBytes(Path.Combine(save, SaveFile.FileName)));
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (string f in Directory.GetFiles(save))
            {
                string n = Path.GetFileName(f);
                if (n is not ("hayfield.log" or "hayfield.lock")) files[n] = File.ReadAllBytes(f);
            }
            others.Add(files);
        }
        Assert.True(saves[0].AsSpan().SequenceEqual(saves[1]), "the two runs saved different profiles");
        Assert.Equal(others[0].Keys, others[1].Keys);
        Assert.Contains(others[0].Keys, n => n.StartsWith("analytics-", StringComparison.Ordinal));
        foreach (var (name, bytes) in others[0]) Assert.True(bytes.AsSpan().SequenceEqual(others[1][name]), $"the two runs wrote different {name}");
        // The round got as far as the fields, whose bots filled the silo.
        Assert.Contains("resourceStorage_ac12651c-a57d-4a38-abfc-8ad68fbefb06", System.Text.Encoding.UTF8.GetString(saves[0]), StringComparison.Ordinal);
    }
}
