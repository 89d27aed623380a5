/*
 * Tests what the log writes to a file, what it keeps in memory and how it copes with failed
 * writes. In the tests that read the file back, the inner using block disposes the host before the
 * file is read, and the finally block removes the folder even if an assertion fails.
 */
namespace Tessel.Tests.core;

public class LogFileTests
{
    [Fact]
    public void The_log_file_gets_plain_text_and_the_entries_keep_their_tags()
    {
        var dir = TestHost.NewFolder("tessel-log");
        var path = Path.Combine(dir, "log.txt");
        try
        {
            using (var host = TestHost.Create(rethrow: false))
            {
                host.Log.OpenFile(path);
                host.Log.Info("<b><color=green>Progression: 50% (9/18)</color></b>");
                host.Log.Warning("<color=#ffb8e0>Vibration <i>Light</i></color>");
                // Angle brackets that do not form a known tag must reach the file unchanged, so
                // stripping cannot simply remove everything between < and >.
                host.Log.Error("plain < text > with <angles>");
                Assert.Contains("<color=green>", host.Log.Entries[0].Message);
            }
            Assert.Equal(new[]
            {
                "Progression: 50% (9/18)",
                "[warn] Vibration Light",
                "[error] plain < text > with <angles>",
            }, File.ReadAllLines(path));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_once_and_logging_goes_on()
    {
        if (!File.Exists("/dev/full")) return;   // a device that answers every write with "no space"
        using var host = TestHost.Create(rethrow: false);
        host.Log.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) host.Log.Info("line " + i);
        // Three lines are logged but one warning is expected: trying the file again for each line
        // would repeat it.
        Assert.Equal(1, host.Log.Count("The log file could not be written", LogLevel.Warning));
        Assert.True(host.Log.Contains("line 2"));
    }

    [Fact]
    public void Lines_from_buffers_reach_the_file_without_allocating_and_memory_keeps_the_newest()
    {
        var dir = TestHost.NewFolder("tessel-log");
        var path = Path.Combine(dir, "log.txt");
        try
        {
            using (var host = TestHost.Create(rethrow: false))
            {
                host.Log.Capacity = 3;
                for (int i = 0; i < 5; i++) host.Log.Info("kept " + i);
                // With a capacity of 3, five entries push out the oldest two, "kept 0" and "kept
                // 1".
                Assert.Equal(new[] { "kept 2", "kept 3", "kept 4" }, host.Log.Entries.Select(e => e.Message));

                host.Log.OpenFile(path);
                host.Log.KeepInMemory = false;
                char[] line = "<b><color=green>Progression: 5% (1/20)</color></b>".ToCharArray();
                // This unmeasured line lets first-use work happen before the measurement. It also
                // makes the file 1 + 200 = 201 lines long.
                host.Log.Info(line);
                long bytes = Allocated.By(() => { for (int i = 0; i < 200; i++) host.Log.Info(line); });
                Assert.Equal(0, bytes);
                // KeepInMemory is off, so the 201 lines went to the file only and the three
                // earlier entries remain.
                Assert.Equal(3, host.Log.Entries.Count);
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(201, lines.Length);
            Assert.All(lines, l => Assert.Equal("Progression: 5% (1/20)", l));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
