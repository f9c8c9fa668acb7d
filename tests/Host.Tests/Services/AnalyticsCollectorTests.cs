/*
 * Sends analytics events from the shared AnalyticsEventLog over loopback HTTP to a real
 * CollectServer and compares what both ends kept. Each test gets its own folder and a server on a
 * free port; Configure then points the log at a file and the server's address. Sending goes on in
 * the background, so tests poll until the result shows. The log is shared by the whole process and
 * has to be detached before the server and the folder go.
 */
using System.Net;
using System.Text;
using Engine.Diagnostics;
using Platform.Analytics;
using Tools.Servers.Collect;

namespace Host.Tests.Services;

/// <summary>The analytics event log sending to the sample servers' collector over HTTP on loopback.</summary>
[Collection("World")]
public sealed class AnalyticsCollectorTests : IAsyncLifetime
{
    readonly string _folder = Directory.CreateTempSubdirectory("analytics-").FullName;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test.
    /// </summary>
    CollectServer _server = null!;

    public Task InitializeAsync()
    {
        _server = new CollectServer(new IPEndPoint(IPAddress.Loopback, 0), Path.Combine(_folder, "collected.jsonl"));
        _server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Detached first, so that no later event is written into a deleted folder or sent to a
        // stopped server. The server goes before the folder because its own file lies in there.
        AnalyticsEventLog.Shared.Configure(null, null);
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Polls up to 200 times, 25 ms apart, so about five seconds at most. The last check turns a
    /// timeout into a failed assertion.
    /// </summary>
    static async Task Until(Func<bool> done)
    {
        for (int i = 0; i < 200 && !done(); i++)
            await Task.Delay(25);
        Assert.True(done());
    }

    [Fact]
    public async Task EventsGoToTheFileAndToTheCollector()
    {
        string file = Path.Combine(_folder, "events.jsonl");
        AnalyticsEventLog.Shared.Configure(file, _server.Url);

        AnalyticsEventLog.Shared.Write("attribution", "purchase", new Dictionary<string, string?> { ["item"] = "sword" });
        AnalyticsEventLog.Shared.Write("activity", "u3d_call_android_td_event_login", new Dictionary<string, string?> { ["value"] = "42" });

        await Until(() => _server.Events.Count == 2);
        // The collector holds the very lines of the local file, in the same order, so nothing is
        // rewritten on the way.
        Assert.Equal(File.ReadAllLines(file), _server.Events);
        Assert.Contains("\"item\":\"sword\"", _server.Events[0]);
        Assert.Equal(_server.Events, File.ReadAllLines(Path.Combine(_folder, "collected.jsonl")));
    }

    [Fact]
    public async Task TheCollectorRefusesLinesThatAreNotEvents()
    {
        using var http = new HttpClient();
        // The first line is a valid event. Since nothing is kept afterwards, one bad line refuses
        // the whole request, not just itself.
        using var reply = await http.PostAsync(_server.Url, new StringContent("{\"event\":\"ok\"}\nnot json\n", Encoding.UTF8));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Empty(_server.Events);
    }

    [Fact]
    public async Task ACollectorThatIsDownCostsOneWarningAndTheFileKeepsEverything()
    {
        using var log = new MemoryLogSink();
        string file = Path.Combine(_folder, "events.jsonl");
        // Taken while the server still exists; afterwards the same address has nobody listening.
        string url = _server.Url;
        await _server.DisposeAsync();
        AnalyticsEventLog.Shared.Configure(file, url);

        for (int i = 0; i < 3; i++)
            AnalyticsEventLog.Shared.Write("game-analytics", "level", new Dictionary<string, string?> { ["level"] = i.ToString() });

        await Until(() => log.Contains(LogLevel.Warning, "did not take an event"));
        // The first warning may come before the other two sends have failed, so they get time to
        // log theirs before the warnings are counted.
        await Task.Delay(300);
        Assert.Single(log.Entries, e => e.Message.Contains("did not take an event", StringComparison.Ordinal));
        Assert.Equal(3, File.ReadAllLines(file).Length);
        // DisposeAsync disposes whatever the field holds, so it gets a new server in place of the
        // one already gone.
        _server = new CollectServer(new IPEndPoint(IPAddress.Loopback, 0), null);
    }
}
