/*
 * Checks how a block of settings is put together from built-in values, a saved copy and what a
 * service fetches. A RemoteConfigManager loads each block's saved JSON from the store, gives the
 * service its defaults, starts a fetch and applies the result on the main thread. FakeService
 * stands in for the service in most tests; the later ones use FileRemoteConfigService with a real
 * file or a local web server. RemoteConfigManager.Service is static and has to be set before a
 * manager is activated.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Services;

namespace Hayfield.Game.Tests.Services;

public sealed class RemoteConfigTests : ServiceTest
{
    /// <summary>
    /// The field names are the JSON keys and the initial values are the built-in settings that the
    /// tests expect when nothing else is delivered.
    /// </summary>
    public sealed class Tuning
    {
        public int a = 30;
        public int b = 5;
        public int[] steps = [1, 2, 3];
        public Inner inner = new();
    }

    public sealed class Inner
    {
        public int x = 1;
        public int y = 2;
    }

    /// <summary>A service answering from a fixed table; its fetch completes on a thread of its own when released.</summary>
    private sealed class FakeService(Dictionary<string, string> values, bool fetchOk = true) : IRemoteConfigService
    {
        /// <summary>
        /// It starts out set, so a fetch finishes at once; a test that wants to hold the fetch back
        /// calls Reset before making the manager.
        /// </summary>
        public readonly ManualResetEventSlim Release = new(true);
        public IReadOnlyDictionary<string, string>? Defaults;
        public Thread? Worker;
        private bool active;

        public bool CheckDependencies() => true;

        public bool SetDefaults(IReadOnlyDictionary<string, string> defaults, out string? error)
        {
            // A copy keeps the defaults as they were at the time of the call, whatever the caller
            // does with its dictionary later.
            Defaults = new Dictionary<string, string>(defaults);
            error = null;
            return true;
        }

        public void Fetch(Action<bool, string?> completed)
        {
            // The thread is kept in a field so that a test can join it and know that the callback
            // has returned.
            Worker = new Thread(() =>
            {
                Release.Wait();
                completed(fetchOk, fetchOk ? null : "offline");
            });
            Worker.Start();
        }

        public void Activate() => active = true;

        /// <summary>
        /// Fetched values count only after Activate; before that, or for a key they lack, the
        /// default answers, and an empty text if there is none either.
        /// </summary>
        public string GetString(string key) => active && values.TryGetValue(key, out var v) ? v : Defaults != null && Defaults.TryGetValue(key, out var d) ? d : "";
    }

    private static RemoteConfigData<Tuning> Block() => new() { remote_key = "tuning" };

    /// <summary>
    /// Splits the list into its first block and the rest for the overload below, so at least one
    /// block is required.
    /// </summary>
    private static RemoteConfigManager Manager(FakeService service, float wait, params RemoteConfigData[] blocks) => Manager(service, wait, blocks[0], blocks.Length > 1 ? blocks[1..] : []);

    private static RemoteConfigManager Manager(FakeService? service, float wait, RemoteConfigData block, RemoteConfigData[] more, IRemoteConfigService? other = null)
    {
        var blocks = new List<RemoteConfigData> { block };
        blocks.AddRange(more);
        // The second service is used only when the first is null, which is how a test passes
        // something other than a FakeService.
        RemoteConfigManager.Service = (IRemoteConfigService?)service ?? other;
        var o = new SceneObject("Remote");
        o.SetActive(false);
        var m = o.AddComponent<RemoteConfigManager>();
        m.remoteConfigDatas.AddRange(blocks);
        // A fetch that ends within this wait is applied before activation returns, so those tests
        // read the block without stepping a frame. With 0 the result is applied in a later frame.
        m.fetchWaitSeconds = wait;
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// A new instance of the class is made for each test, so none starts with a service left by
    /// another.
    /// </summary>
    public RemoteConfigTests() => RemoteConfigManager.Service = null;

    // Built-in a=30 b=5 steps=[1,2,3] inner={1,2}; then what was saved, then what the service brings.
    [Theory]
    [InlineData(null, null, 30, 5, "1,2,3", 1, 2)]
    [InlineData("{\"a\":60}", null, 60, 5, "1,2,3", 1, 2)]
    [InlineData("{\"a\":60}", "{\"b\":7}", 60, 7, "1,2,3", 1, 2)]                     // saved, then fetched on top
    [InlineData(null, "{\"steps\":[9]}", 30, 5, "9", 1, 2)]                           // an array replaces, never appends
    [InlineData(null, "{\"a\":null,\"inner\":{\"y\":8,\"x\":null}}", 30, 5, "1,2,3", 1, 8)] // nulls ignored, objects merged
    [InlineData("{\"a\":60}", "[1,2]", 60, 5, "1,2,3", 1, 2)]                        // not an object: kept, logged
    [InlineData("{\"a\":60}", "{\"a\":\"many\"}", 60, 5, "1,2,3", 1, 2)]             // a record that cannot be read
    [InlineData("not json", "{\"b\":7}", 30, 7, "1,2,3", 1, 2)]                      // a broken saved copy: built-in values
    public void BuiltInThenSavedThenFetched(string? saved, string? fetched, int a, int b, string steps, int x, int y)
    {
        // The key in the store is "remote" followed by the block's remote_key.
        if (saved is not null) Store.SetString("remotetuning", saved);
        var block = Block();
        var values = new Dictionary<string, string>();
        if (fetched is not null) values["tuning"] = fetched;
        Manager(new FakeService(values), 2f, block);

        var t = block.data;
        // The steps are joined into text because arrays in a tuple would be compared by reference
        // and not by content. For saved {"a":60} and fetched {"b":7}, a goes from 30 to 60, b from
        // 5 to 7, and the rest stays built in.
        Assert.Equal((a, b, steps, x, y), (t.a, t.b, string.Join(",", t.steps), t.inner.x, t.inner.y));
        bool fetchBroken = fetched is "[1,2]" || fetched?.Contains("many") == true;
        bool savedBroken = saved == "not json";
        // Each broken source logs one error, and neither stops the other from being used: with a
        // saved "not json" the fetched b of 7 still arrives.
        Assert.Equal((fetchBroken ? 1 : 0) + (savedBroken ? 1 : 0), Errors.Count);
        if (fetchBroken) Assert.Contains(Errors, e => e.StartsWith("item:tuning update failed! error message:", StringComparison.Ordinal));
        if (savedBroken) Assert.Contains(Errors, e => e.StartsWith("*** loading remote data failed:tuning with error:", StringComparison.Ordinal));
        // What is current is what the next start finds.
        if (!fetchBroken) Assert.Equal(block.ToJson(), Store.GetString("remotetuning"));
    }

    [Fact]
    public void DefaultsAreKeyedByRemoteKeyAndAnUnknownKeyKeepsTheValues()
    {
        var block = Block();
        var service = new FakeService(new Dictionary<string, string>());
        Manager(service, 2f, block);
        Assert.Equal(["tuning"], service.Defaults!.Keys);
        Assert.Equal(30, block.data.a);
        // The fetch succeeded but had nothing for this key, so the service answered with the
        // default. That must not be taken for a fetched value.
        Assert.Equal(RemoteValueSource.BuiltIn, block.Source);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ListenersHearOnceEachAfterTheValuesAreSavedAndNotAfterTheyLeave()
    {
        var block = Block();
        // No manager runs in this test, so the block is given its values by hand.
        block.ResetToBuiltIn();
        var heard = new List<(int B, string Saved)>();
        Action<Tuning> listener = t => heard.Add((t.b, Store.GetString("remotetuning")));
        block.dataAfterFetch(listener);
        block.dataAfterFetch(listener); // registered twice: called at once twice, told once per update
        // The two calls at registration put two entries in the list, but one listener is kept. The
        // update below therefore adds one entry, making 3 and not 4.
        Assert.Equal(1, block.ListenerCount);

        var service = new FakeService(new() { ["tuning"] = "{\"b\":7}" });
        // The service is activated directly, without a fetch, so that its table answers at once.
        service.Activate();
        Assert.True(block.updateFromService(service));
        Assert.Equal(3, heard.Count);
        Assert.Equal(7, heard[2].B);
        Assert.Contains("\"b\":7", heard[2].Saved, StringComparison.Ordinal); // saved before it was announced

        // A single removal is enough after the double registration; the second update still
        // succeeds but adds nothing to the list.
        block.RemoveAfterFetch(listener);
        Assert.True(block.updateFromService(service));
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void AFetchFinishingOnAnotherThreadIsAppliedOnTheMainThreadAtTheNextFrame()
    {
        var block = Block();
        int mainThread = Environment.CurrentManagedThreadId;
        int appliedOn = -1;
        block.ResetToBuiltIn();
        // Registering already calls the listener once on this thread, so appliedOn holds the main
        // thread's id from here on. Applying the fetch on the worker would overwrite it with
        // another id.
        block.dataAfterFetch(_ => appliedOn = Environment.CurrentManagedThreadId);
        var service = new FakeService(new() { ["tuning"] = "{\"a\":99}" });
        // The worker is held back before the manager starts. With a wait of 0 the manager does not
        // block on it, and three frames pass with the built-in values.
        service.Release.Reset();
        var manager = Manager(service, 0f, block);
        Step(3);
        Assert.Equal(30, block.data.a);

        service.Release.Set();
        // After the join the callback has surely returned, so the result must be in the queue and
        // the count is not a matter of timing.
        service.Worker!.Join();
        Assert.Equal(1, manager.QueuedCount);
        Assert.Equal(30, block.data.a); // nothing changes off the main thread
        Step();
        Assert.Equal(99, block.data.a);
        Assert.Equal(mainThread, appliedOn);
        Assert.Equal(RemoteValueSource.Fetched, block.Source);
    }

    [Fact]
    public void AFailedFetchLogsOnceAndKeepsTheSavedValues()
    {
        Store.SetString("remotetuning", "{\"a\":60}");
        var block = Block();
        // The service has a value of 1 for a, which must not show up because the fetch reports
        // failure.
        Manager(new FakeService(new() { ["tuning"] = "{\"a\":1}" }, fetchOk: false), 2f, block);
        Assert.Equal(60, block.data.a);
        Assert.Equal(RemoteValueSource.Saved, block.Source);
        Assert.Single(Errors);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstRunsOnce()
    {
        var block = Block();
        var service = new FakeService(new() { ["tuning"] = "{\"a\":61}" });
        var first = Manager(service, 2f, block);
        // Both managers get the same block and service. The frame that follows lets the second
        // one's removal take effect.
        var second = Manager(service, 2f, block);
        Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, RemoteConfigManager.Instance);
        Assert.True(RemoteConfigManager.Initialized);
        Assert.Equal(61, block.data.a);
    }

    [Theory]
    [InlineData("{\"tuning\":{\"a\":5}}", true, 5)]
    [InlineData("{\"tuning\":{\"a\":5}", false, 30)]            // cut short
    [InlineData("{\"tuning\":7}", false, 30)]                    // a key that is not an object
    [InlineData("[]", false, 30)]
    [InlineData("", true, 30)]                                   // empty file: nothing delivered
    public void TheDesktopFileIsReadWithinBounds(string text, bool ok, int a)
    {
        // For the empty row an empty object is written, so the service reads a valid document
        // without the key: the fetch succeeds and a stays 30.
        if (text.Length > 0) File.WriteAllText(Path.Combine(Folder, FileRemoteConfigService.FileName), text);
        else File.WriteAllText(Path.Combine(Folder, FileRemoteConfigService.FileName), "{}");
        var block = Block();
        block.ResetToBuiltIn();
        RemoteConfigManager.Service = null;
        var service = new FileRemoteConfigService(Folder);
        // The default is the block's own JSON, so a key missing from the file gives back the
        // values the block already has.
        service.SetDefaults(new Dictionary<string, string> { ["tuning"] = block.ToJson() }, out _);
        bool? result = null;
        using var done = new ManualResetEventSlim();
        service.Fetch((success, _) =>
        {
            // The result is stored before the event is set, because the callback may run on
            // another thread and the test reads the result as soon as the wait ends.
            result = success;
            if (success) service.Activate();
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        // One wrong entry fails the whole fetch: {"tuning":7} is valid JSON but reports false, and
        // the block is then left alone.
        Assert.Equal(ok, result);
        if (ok) block.updateFromService(service);
        Assert.Equal(a, block.data.a);
    }

    [Fact]
    public void TooDeepOrTooLongDocumentsAreRefused()
    {
        // Forty arrays inside the object make 41 levels.
        string deep = new string('[', 40) + new string(']', 40);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => RemoteJson.ParseObject("{\"a\":" + deep + "}"));
        // The x characters alone fill MaxLength, and the eight characters around them take the
        // text over it.
        string longText = "{\"a\":\"" + new string('x', RemoteJson.MaxLength) + "\"}";
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => RemoteJson.ParseObject(longText));
    }

    [Fact]
    public void ALoopbackAddressIsReadInsteadOfTheFile()
    {
        // A live-ops tool on this machine: a one-request server on a free port.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. HttpListener needs the number in its prefix, so
        // the probe reads it and gives the port up before the server takes it.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var server = new System.Net.HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // GetContext blocks until a request arrives, so it runs on its own thread; the manager's
        // fetch is the one request it answers.
        var serving = new Thread(() =>
        {
            var ctx = server.GetContext();
            byte[] body = System.Text.Encoding.UTF8.GetBytes("{\"tuning\": {\"a\": 77}}");
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        });
        serving.Start();
        // The file has 5 and the server 77, so the value at the end tells which of the two was
        // read.
        File.WriteAllText(Path.Combine(Folder, FileRemoteConfigService.FileName), "{\"tuning\": {\"a\": 5}}");
        Assert.True(FileRemoteConfigService.IsAllowedUrl($"http://127.0.0.1:{port}/config", out var uri));
        var block = Block();
        // The wait of 5 seconds lets the answer arrive and be applied before Manager returns, so
        // no frame is stepped here.
        Manager(null, 5f, block, [], new FileRemoteConfigService(Folder, uri));
        Assert.True(serving.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(77, block.data.a);
    }

    [Theory]
    [InlineData("http://localhost:8080/config", true)]
    [InlineData("http://127.0.0.1/remote.json", true)]
    [InlineData("https://[::1]:9000/", true)]
    [InlineData("http://example.com/config", false)]
    [InlineData("http://10.0.0.2/config", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("http://user:pw@localhost/", false)]
    [InlineData("localhost:8080", false)]
    public void OnlyLoopbackAddressesAreRead(string url, bool allowed) =>
        Assert.Equal(allowed, FileRemoteConfigService.IsAllowedUrl(url, out _));
}
