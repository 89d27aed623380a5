/*
 * Checks remote configuration from both ends: a setter component that hands values to typed
 * callbacks, and the file-backed service that supplies values by key. The setter tests wire four
 * entries to one Sink, so a single list shows which callbacks ran, in what order and with what
 * argument. The file tests write a configuration into a temporary folder, read it through the
 * host's service and delete the folder afterwards. In both halves the outcome is also judged by
 * how often a warning reached the host's log.
 */
using Vellix.Analytics;
using Tessel.Services;
using Init = Vellix.Analytics.VX_GARemoteConfigsSetter.RemoteConfigInitializer;

namespace Wormfeed.Framework.Tests.services;

public class AnalyticsRemoteConfigTests
{
    /// <summary>
    /// The prefix on each line names the callback that ran, so a value delivered through the wrong
    /// type cannot pass for the right one.
    /// </summary>
    public class Sink : Component
    {
        public readonly List<string> Got = new();
        public void S(string v) => Got.Add("s:" + v);
        public void I(int v) => Got.Add("i:" + v);
        /// <summary>
        /// The invariant culture keeps 1.5 as "f:1.5" on machines that write decimals with a comma.
        /// </summary>
        public void F(float v) => Got.Add("f:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void B(bool v) => Got.Add("b:" + v);
        public void Done() => Got.Add("done");
    }

    /// <summary>
    /// All four typed callbacks are wired whatever the entry's type is, so a call through a wrong
    /// one would show as an extra or misprefixed line in the sink.
    /// </summary>
    private static Init Entry(Init.Type type, string key, string def, Sink sink)
    {
        var e = new Init { type = type, key = key, defaultValue = def };
        e.initializeString.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.S) });
        e.initializeInt.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.I) });
        e.initializeFloat.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.F) });
        e.initializeBool.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.B) });
        return e;
    }

    /// <summary>
    /// Needs a live host. The object stays inactive while it is filled in, so the setter is first
    /// enabled with its entries and completion callback in place.
    /// </summary>
    private static (VX_GARemoteConfigsSetter, Sink) Setter()
    {
        var go = new GameObject("Remote");
        go.SetActive(false);
        var sink = go.AddComponent<Sink>();
        var setter = go.AddComponent<VX_GARemoteConfigsSetter>();
        setter.initializers = new[]
        {
            Entry(Init.Type.String, "order", "abc", sink),
            Entry(Init.Type.Int, "count", "3", sink),
            Entry(Init.Type.Float, "speed", "1.5", sink),
            Entry(Init.Type.Bool, "on", "true", sink),
        };
        setter.onComplete.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.Done) });
        go.SetActive(true);
        return (setter, sink);
    }

    [Fact]
    public void Unreachable_service_warns_once_after_the_wait_on_unscaled_time_and_applies_the_defaults()
    {
        var (host, _) = AnalyticsRecorder.NewHost();
        using var h = host;
        // With a time scale of zero, scaled time stands still, so the defaults can arrive only if
        // the wait runs on unscaled time.
        host.Clock.TimeScale = 0f;
        var (setter, sink) = Setter();
        // Nothing may arrive by 4.9 s, and everything must have arrived by 5.1 s.
        host.StepSeconds(4.9f);
        Assert.Empty(sink.Got);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "s:abc", "i:3", "f:1.5", "b:True", "done" }, sink.Got);
        Assert.False(setter.Enabled);
        Assert.Equal(1, host.Log.Count(VX_GARemoteConfigsSetter.NotConnectedWarning, LogLevel.Warning));

        // A second setter on the same host gets its own four values and "done", yet the warning
        // count stays at 1.
        var (_, second) = Setter();
        host.StepSeconds(6f);
        Assert.Equal(5, second.Got.Count);
        Assert.Equal(1, host.Log.Count(VX_GARemoteConfigsSetter.NotConnectedWarning));
    }

    /// <summary>
    /// A null expectation means the callback must not run. "12.5" is no int, "2,5" no float, NaN is
    /// refused, and 99999999999 exceeds the int maximum of 2147483647. The bool callback runs in
    /// every row, but just "true" in lower case gives True.
    /// </summary>
    [Theory]
    [InlineData("12", "1e3", "true", "i:12", "f:1000", "b:True")]
    [InlineData("12.5", "2,5", "True", null, null, "b:False")]
    [InlineData("-7", "NaN", "1", "i:-7", null, "b:False")]
    [InlineData("99999999999", "-0.5", "", null, "f:-0.5", "b:False")]
    public void Ready_values_reach_their_callbacks_typed_and_unparsable_numbers_leave_theirs_uncalled(string count, string speed, string on, string? i, string? f, string b)
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var h = host;
        rec.IsReady = true;
        rec.Config["order"] = "cab";
        rec.Config["count"] = count;
        rec.Config["speed"] = speed;
        rec.Config["on"] = on;
        var (_, sink) = Setter();
        // The service was ready before the setter was enabled, so one frame is enough and no wait
        // applies.
        host.Step();
        var expected = new List<string> { "s:cab" };
        if (i != null) expected.Add(i);
        if (f != null) expected.Add(f);
        expected.Add(b);
        expected.Add("done");
        Assert.Equal(expected, sink.Got);
        Assert.False(host.Log.Contains(VX_GARemoteConfigsSetter.NotConnectedWarning));
    }

    private static string TempFolder() => TestHost.NewFolder("wf");

    /// <summary>
    /// A missing file is not damage. Numbers and booleans come back as text, and a list or null
    /// elsewhere in the file is tolerated. A repeated key, a top-level array or cut-off text
    /// discards the whole file.
    /// </summary>
    [Theory]
    [InlineData(null, "fallback", "fallback", "fallback", false)]
    [InlineData("""{ "order": "c a", "count": 4, "on": true, "list": [1, 2], "gone": null }""", "c a", "4", "true", false)]
    [InlineData("""{ "order": "x", "order": "y" }""", "fallback", "fallback", "fallback", true)]
    [InlineData("""[ "order" ]""", "fallback", "fallback", "fallback", true)]
    [InlineData("""{ "order": """, "fallback", "fallback", "fallback", true)]
    public void File_configuration_is_ready_at_initialisation_and_a_damaged_file_is_reported_once_and_ignored(string? file, string order, string count, string on, bool damaged)
    {
        string folder = TempFolder();
        try
        {
            using var host = new Host(dataFolder: folder);
            Directory.CreateDirectory(folder);
            if (file != null) File.WriteAllText(Path.Combine(folder, FileRemoteConfig.FileName), file);
            var config = host.Services.RemoteConfig;
            Assert.False(config.IsReady);
            Assert.Equal("fallback", config.GetValueAsString("order", "fallback"));
            config.Initialize();
            // The repeated call must change nothing: a damaged file still gives one warning, not
            // two.
            config.Initialize();
            Assert.True(config.IsReady);
            Assert.Equal(order, config.GetValueAsString("order", "fallback"));
            Assert.Equal(count, config.GetValueAsString("count", "fallback"));
            Assert.Equal(on, config.GetValueAsString("on", "fallback"));
            Assert.Equal("fallback", config.GetValueAsString("gone", "fallback"));
            Assert.Equal(damaged ? 1 : 0, host.Log.Count("is damaged", LogLevel.Warning));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void An_oversized_file_is_refused_unread()
    {
        string folder = TempFolder();
        try
        {
            using var host = new Host(dataFolder: folder);
            Directory.CreateDirectory(folder);
            // The value alone is as long as the limit, and the 12 characters around it push the
            // file over. The JSON is well formed, so size is the reason for the refusal.
            File.WriteAllText(Path.Combine(folder, FileRemoteConfig.FileName), "{\"order\":\"" + new string('a', (int)FileRemoteConfig.MaxFileBytes) + "\"}");
            host.Services.RemoteConfig.Initialize();
            Assert.Equal("d", host.Services.RemoteConfig.GetValueAsString("order", "d"));
            Assert.True(host.Log.Contains("larger than"));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
