/*
 * Checks the analytics client that writes to a local file: calls go into a buffer, a timed flush,
 * an explicit Flush or the host's disposal writes them out as one JSON object per line, and a
 * failed write leaves them pending. Each test works in its own folder and deletes it in a finally
 * block, even when an assertion fails.
 */
using System.Text.Json;
using Tessel.Services;

namespace Wormfeed.Framework.Tests.services;

public class AnalyticsLocalLogTests
{
    [Fact]
    public void Events_are_buffered_written_as_json_lines_every_few_seconds_and_at_quit()
    {
        string folder = TestHost.NewFolder("wf");
        string file = Path.Combine(folder, LocalAnalyticsLog.FileName);
        try
        {
            var host = new Host(dataFolder: folder);
            // The quotes in the name test the JSON escaping. The name is set before Initialize
            // because the session_start line carries it.
            host.Services.ProductName = "Test \"Game\"";
            var log = host.Services.Analytics;
            log.Initialize();
            log.AddResourceCurrency("Coins");
            log.ProgressionEvent(ProgressionStatus.Start, "Level 001", "", "", null, new Dictionary<string, string> { ["time"] = "0" }, false);
            log.ResourceEvent(ResourceFlowType.Source, "Coins", 2.5f, "", "", null, false);
            log.ResourceEvent(ResourceFlowType.Source, "Gems", 1f, "", "", null, false);       // never declared
            log.ResourceEvent(ResourceFlowType.Sink, "Coins", 0f, "", "", null, false);        // nothing moved
            // JSON has no NaN, so the value must be written as null or the line could not be
            // parsed.
            log.DesignEvent("pause", float.NaN, null, false);
            host.StepSeconds(2.5f);
            // ReadAllLines throws on a missing file, so this shows the file already exists but is
            // empty at 2.5 s. The first write has to come by 3.5 s.
            Assert.Empty(File.ReadAllLines(file));

            host.StepSeconds(1f);
            var lines = File.ReadAllLines(file);
            Assert.Equal(4, lines.Length);
            var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(new[] { "session_start", "progression", "resource", "design" }, docs.Select(d => d.GetProperty("event").GetString()));
            Assert.Equal("Test \"Game\"", docs[0].GetProperty("product").GetString());
            Assert.Equal("Level 001", docs[1].GetProperty("progression01").GetString());
            Assert.Equal("0", docs[1].GetProperty("fields").GetProperty("time").GetString());
            Assert.Equal(2.5, docs[2].GetProperty("amount").GetDouble());
            Assert.Equal(JsonValueKind.Null, docs[3].GetProperty("value").ValueKind);
            Assert.Equal(1, host.Log.Count("'Gems' was never declared", LogLevel.Warning));

            log.AdEvent(AdAction.Clicked, AdType.Banner, "", "menu", null, false);
            // The host is disposed by hand because that is the step under test: the ad event is
            // still buffered and becomes the fifth line.
            host.Dispose();
            Assert.Equal(5, File.ReadAllLines(file).Length);
            Assert.Contains("\"event\":\"ad\"", File.ReadAllLines(file)[4]);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_failed_write_keeps_the_events_and_reports_once()
    {
        string folder = TestHost.NewFolder("wf");
        try
        {
            // A folder where the log file should be makes every write fail.
            Directory.CreateDirectory(Path.Combine(folder, LocalAnalyticsLog.FileName));
            using var host = new Host(dataFolder: folder);
            var log = (LocalAnalyticsLog)host.Services.Analytics;
            log.DesignEvent("a", 1, null, false);
            log.Flush();
            log.DesignEvent("b", 1, null, false);
            log.Flush();
            // Both events survive two failed flushes, yet just one error is logged. Once the
            // obstacle is gone, the next flush writes both and empties the buffer.
            Assert.Equal(2, log.PendingCount);
            Assert.Equal(1, host.Log.Count("could not write", LogLevel.Error));

            Directory.Delete(Path.Combine(folder, LocalAnalyticsLog.FileName));
            log.Flush();
            Assert.Equal(0, log.PendingCount);
            Assert.Equal(2, File.ReadAllLines(log.FilePath).Length);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
